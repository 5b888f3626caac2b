using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

/// <summary>A piece's see-through place on the figure reads against the figure it sits on and the light background,
/// also where piece and figure are both white.</summary>
public sealed class PlaceLookTests
{
    /// <summary>Opacity at which the window draws a see-through place.</summary>
    const float SeeThrough = 0.4f;

    /// <summary>Least contrast (WCAG ratio) between a place as drawn and what lies behind it; a white place on the white
    /// bunny had 1.0.</summary>
    const double Least = 1.5;

    [Theory]
    [InlineData("cat")]
    [InlineData("dog")]
    [InlineData("bunny")]
    [InlineData("chick")]
    [InlineData("panda")]
    public void Every_place_stands_out_from_the_body_and_the_background(string figure)
    {
        using var w = GameHost.WithFelting(figure);
        w.Window(540, 960);
        w.Load();
        w.SkipPoking();
        var info = w.Stage.mainInfo!;
        var body = MeanColour(info.meshList[0].mesh!.Node);
        var background = w.Camera.ClearColor;
        var failures = new List<string>();
        foreach (var piece in info.meshList.Skip(1))
        {
            var node = piece.mesh!.Node;
            var renderer = node.GetComponent<MeshRenderer>()!;
            Assert.Equal("Transparent", renderer.MaterialName);
            var own = MeanColour(node) * renderer.Color;
            foreach (var (what, behind) in new[] { ("body", body), ("background", background) })
            {
                var drawn = own * SeeThrough + behind * (1 - SeeThrough);
                double ratio = Ratio(drawn, behind);
                if (ratio < Least) failures.Add($"{figure}/{piece.meshName} on the {what}: {ratio:0.00}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    static Vector4 MeanColour(Node node)
    {
        var mesh = node.GetComponent<MeshFilter>()!.SharedMesh!;
        var colours = mesh.Colors;
        if (colours.Length == 0) return Vector4.One;
        var sum = Vector4.Zero;
        foreach (var c in colours) sum += c;
        return sum / colours.Length;
    }

    static double Ratio(Vector4 a, Vector4 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    static double Luminance(Vector4 c) => 0.2126 * Linear(c.X) + 0.7152 * Linear(c.Y) + 0.0722 * Linear(c.Z);

    static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
}
