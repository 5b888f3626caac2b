using System.Text.RegularExpressions;

namespace Lintora.Smoke.Tests;

/// <summary>What the window lets go of once the GPU has its copy: picture pixels and the vertex arrays of meshes that never change.</summary>
public sealed class GpuCopyRunTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    [Fact]
    public void Drawn_pictures_keep_no_pixels_in_memory()
    {
        string dir = AppRunner.TempFolder("pixels");
        // A first start: the splash and the consent dialog, each with its pictures.
        var result = AppRunner.RunInXvfb(Limit, "--data-dir", Path.Combine(dir, "data"), "--developer", "--quit-after", "7");

        Assert.True(result.ExitCode == 0, result.ToString());
        var last = result.Output.Split('\n').Last(l => l.Contains("Frame stats:"));
        var m = Regex.Match(last, @"(\d+) pictures on the GPU, (\d+) of them with their pixels in memory too");
        Assert.True(m.Success, last);
        Assert.True(int.Parse(m.Groups[1].Value) >= 6, last);
        Assert.Equal("0", m.Groups[2].Value);
    }

    [Fact]
    public void A_mesh_that_never_changes_is_drawn_whole_from_its_gpu_copy()
    {
        string dir = AppRunner.TempFolder("meshes");
        var result = AppRunner.RunDemoInXvfb(Limit, "--data-dir", Path.Combine(dir, "data"),
            "--screenshots", Path.Combine(dir, "shots"), "--quit-after", "4");

        Assert.True(result.ExitCode == 0, result.ToString());
        string shot = Directory.GetFiles(Path.Combine(dir, "shots"), "*.png").Order().Last();
        var picture = PngProbe.Read(shot);
        // The demo's finished felt: an orange ball of radius about 92 pixels around (98, 692) in the 540x960 window,
        // uploaded once. Every point well inside it is orange, none the pale background.
        for (int dy = -50; dy <= 50; dy += 10)
            for (int dx = -50; dx <= 50; dx += 10)
            {
                if (dx * dx + dy * dy > 50 * 50) continue;
                var (r, g, b) = picture.At(98 + dx, 692 + dy);
                Assert.True(r > 150 && b < 120 && r > g, $"({98 + dx}, {692 + dy}) is {r},{g},{b} in {shot}");
            }
    }
}
