using System.Globalization;
using System.Text.RegularExpressions;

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
    public void Asked_for_more_levels_than_there_are_the_bot_plays_every_figure_says_so_and_exits_0()
    {
        string dir = AppRunner.TempFolder("autoplay-all");
        string data = Path.Combine(dir, "data");
        var result = AppRunner.Run(TimeSpan.FromSeconds(400), "--headless", "--autoplay", "50", "--data-dir", data, "--quit-after", "7200");

        Assert.True(result.ExitCode == 0, result.ToString());
        var lines = result.Output.Split('\n');
        Assert.Equal(25, lines.Count(l => l.Contains("autoplay: level ", StringComparison.Ordinal) && l.Contains(" placed", StringComparison.Ordinal)));
        Assert.Contains("autoplay: every figure is finished", result.Output);
        // Every piece was felted by holding still, each within the bot's limit, and the time of each is in the log.
        var times = lines.Where(l => l.Contains(" felted in ", StringComparison.Ordinal)).ToList();
        Assert.True(times.Count >= 25 * 2, result.Output);

        // Started again on that save, there is nothing left to play: the same line, exit 0.
        var again = AppRunner.Run(TimeSpan.FromSeconds(120), "--headless", "--autoplay", "3", "--data-dir", data, "--quit-after", "600");
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Contains("autoplay: every figure is finished", again.Output);
        Assert.DoesNotContain(" felted in ", again.Output);
    }

    [Fact]
    public void Window_autoplay_plays_a_level_and_shows_the_felting_scene()
    {
        string dir = AppRunner.TempFolder("autoplay-window");
        string shots = Path.Combine(dir, "shots");
        var result = AppRunner.RunInXvfb(TimeSpan.FromSeconds(400), "--autoplay", "1", "--developer",
            "--data-dir", Path.Combine(dir, "data"), "--screenshots", shots, "--quit-after", "360");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("autoplay: 1 levels finished", result.Output);
        var felting = Directory.GetFiles(shots, "*-MainGame.png").Order().ToArray();
        Assert.NotEmpty(felting);
        Assert.True(PngProbe.Read(felting[^1]).DistinctColours > 64, felting[^1]);
        // Drawing the felting, the assembly and the finish screen allocates nothing once warm: a new piece's first
        // frames may, so the span that allocated least (three seconds each) is the one that counts.
        var spans = result.Output.Split('\n').Where(l => l.Contains("Frame stats:") && l.Contains("in MainGame.")).ToArray();
        Assert.True(spans.Length >= 5, result.Output);
        Assert.Equal(0, spans.Min(l => int.Parse(Regex.Match(l, @"drawing allocated (\d+) B a frame").Groups[1].Value, CultureInfo.InvariantCulture)));
        // The splash's and the consent dialog's pictures go undrawn through the level: their GPU copies are let go of.
        Assert.True(int.Parse(Regex.Match(spans[^1], @"(\d+) let go of undrawn so far").Groups[1].Value, CultureInfo.InvariantCulture) > 0, spans[^1]);
    }
}
