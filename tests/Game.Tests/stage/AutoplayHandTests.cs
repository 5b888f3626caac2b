using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

/// <summary>The bot's hand is a person's: every press on the wool lands inside the piece's drawn outline, and a pressed
/// pointer never moves faster than 300 canvas units a second, while it felts and assembles the first figure.</summary>
public sealed class AutoplayHandTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1024, 768)]
    public void Presses_land_on_the_wool_and_a_pressed_pointer_moves_slowly(int width, int height)
    {
        using var w = GameHost.WithFelting("cat");
        w.Window(width, height);
        w.Load();
        var bot = Autoplay.Install(w.World, 1);
        var input = w.World.Input;
        float unit = Autorotate.CanvasUnit(w.World);
        int presses = 0;
        float fastest = 0;
        Vector2 last = input.PointerPosition;
        bool wasHeld = false;
        for (int frame = 0; frame < 60 * 60 * 4 && !w.World.Platform.QuitRequested; frame++)
        {
            w.Step();
            var stage = w.Stage;
            // The step is over, so the edge is measured against the last step here.
            if (input.PointerHeld && !wasHeld && !stage.finish && stage.curPaintMesh?.shellMesh is { } shell && shell.Node.ActiveInHierarchy)
            {
                presses++;
                Assert.True(OnOutline(w.Camera, shell, input.PointerPosition), $"press at {input.PointerPosition} is off the {stage.curPaintMesh.meshName}'s outline");
            }
            if (wasHeld && input.PointerHeld)
                fastest = MathF.Max(fastest, Vector2.Distance(input.PointerPosition, last) / unit / w.World.Time.DeltaTime);
            wasHeld = input.PointerHeld;
            last = input.PointerPosition;
        }
        Assert.True(w.World.Platform.QuitRequested, "the bot did not finish the figure");
        Assert.Equal(0, bot.ExitCode);
        Assert.True(presses >= 5, $"{presses} presses on the wool for five pieces");
        Assert.InRange(fastest, 1f, Autoplay.MaxSpeed * 1.01f);
    }

    // Inside one of the shell's triangles as the camera shows them.
    static bool OnOutline(Camera cam, MeshFilter shell, Vector2 at)
    {
        var mesh = shell.Mesh!;
        var m = shell.Node.LocalToWorldMatrix;
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Vector2 S(int i)
        {
            var p = cam.WorldToScreenPoint(Vector3.Transform(v[i], m));
            return new Vector2(p.X, p.Y);
        }
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector2 a = S(t[i]), b = S(t[i + 1]), c = S(t[i + 2]);
            float d1 = (b.X - a.X) * (at.Y - a.Y) - (b.Y - a.Y) * (at.X - a.X);
            float d2 = (c.X - b.X) * (at.Y - b.Y) - (c.Y - b.Y) * (at.X - b.X);
            float d3 = (a.X - c.X) * (at.Y - c.Y) - (a.Y - c.Y) * (at.X - c.X);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }
}
