using System.Text.RegularExpressions;

namespace Lintora.Smoke.Tests;

/// <summary>In the real window the packaged pictures live on the GPU alone once drawn: no second copy in memory.</summary>
public sealed class PictureMemoryRunTests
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
}
