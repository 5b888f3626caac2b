namespace Lintora.Smoke.Tests;

/// <summary>The real game played by its own bot, as CI plays it: headless through two rooms, and in the window.</summary>
public sealed class GamePlayRunTests
{
    [Fact]
    public void Headless_autoplay_plays_six_levels_from_a_first_start_and_exits_0()
    {
        string dir = AppRunner.TempFolder("autoplay-headless");
        var result = AppRunner.Run(TimeSpan.FromSeconds(240), "--headless", "--autoplay", "6",
            "--data-dir", Path.Combine(dir, "data"), "--quit-after", "3600");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("autoplay: 6 levels finished", result.Output);
        // The sixth figure is the first of the second room, which opens at five stars.
        Assert.Contains("autoplay: level 6 (cupcake) placed", result.Output);
    }

    [Fact]
    public void Window_autoplay_plays_a_level_and_shows_the_felting_scene()
    {
        string dir = AppRunner.TempFolder("autoplay-window");
        string shots = Path.Combine(dir, "shots");
        var result = AppRunner.RunInXvfb(TimeSpan.FromSeconds(400), "--autoplay", "1",
            "--data-dir", Path.Combine(dir, "data"), "--screenshots", shots, "--quit-after", "360");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("autoplay: 1 levels finished", result.Output);
        var felting = Directory.GetFiles(shots, "*-MainGame.png").Order().ToArray();
        Assert.NotEmpty(felting);
        Assert.True(PngProbe.Read(felting[^1]).DistinctColours > 64, felting[^1]);
    }
}
