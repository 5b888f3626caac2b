[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Lintora.Smoke.Tests;

/// <summary>The app in a real window under Xvfb: it opens, draws, writes screenshots, takes real input and quits cleanly.</summary>
public sealed class WindowRunTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    [Fact]
    public void Demo_run_writes_screenshots_that_show_a_drawn_frame_and_exits_0()
    {
        string dir = AppRunner.TempFolder("shots");
        var result = AppRunner.RunDemoInXvfb(Limit, "--data-dir", Path.Combine(dir, "data"),
            "--screenshots", Path.Combine(dir, "shots"), "--quit-after", "7");

        Assert.True(result.ExitCode == 0, result.ToString());
        var shots = Directory.GetFiles(Path.Combine(dir, "shots"), "*.png").Order().ToArray();
        // One when the scene arrives and one every 3 seconds.
        Assert.True(shots.Length >= 2, $"{shots.Length} screenshots\n{result}");
        var picture = PngProbe.Read(shots[^1]);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours > 16, $"{picture.DistinctColours} colours in {shots[^1]}");
        Assert.Contains("Font atlas:", result.Output);
        Assert.DoesNotContain("did not compile", result.Output);
        // Once warmed up, a frame that re-uploads the pulsing felt shell and draws the interface allocates nothing.
        var stats = result.Output.Split('\n').Where(l => l.Contains("Frame stats:")).ToArray();
        Assert.True(stats.Length >= 2, result.Output);
        Assert.Contains("1 uploads", stats[^1]);
        Assert.Contains("drawing allocated 0 B a frame", stats[^1]);
    }

    [Fact]
    public void The_first_frame_option_quits_after_one_frame_and_the_frame_log_holds_it()
    {
        string dir = AppRunner.TempFolder("first");
        string log = Path.Combine(dir, "frames.tsv");
        var result = AppRunner.RunInXvfb(Limit, "--data-dir", Path.Combine(dir, "data"), "--quit-after-first-frame", "--frame-times", log);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Matches(@"First frame after \d+ ms", result.Output);
        var lines = File.ReadAllLines(log);
        Assert.Equal("seconds\tscene\tframe_ms\twork_ms", lines[0]);
        var frame = Assert.Single(lines[1..]).Split('\t');
        Assert.Equal("Boot", frame[1]);
        Assert.True(double.Parse(frame[2], System.Globalization.CultureInfo.InvariantCulture) >= double.Parse(frame[3], System.Globalization.CultureInfo.InvariantCulture), lines[1]);
        Assert.Contains("Frame times in Boot: 1 frames", result.Output);
    }

    [Theory]
    [InlineData("--window", "720x640", 720, 640)]
    [InlineData("--fullscreen", null, 1280, 1024)]
    public void Window_options_set_the_size_of_the_window_and_its_screenshots(string option, string? value, int width, int height)
    {
        string dir = AppRunner.TempFolder("size");
        string[] extra = value == null ? [option] : [option, value];
        var result = AppRunner.RunDemoInXvfb(Limit, [.. extra, "--data-dir", Path.Combine(dir, "data"),
            "--screenshots", Path.Combine(dir, "shots"), "--quit-after", "2"]);

        Assert.True(result.ExitCode == 0, result.ToString());
        // Two seconds is before the first periodic shot: the one shot is the scene's arrival.
        var shot = Assert.Single(Directory.GetFiles(Path.Combine(dir, "shots"), "*.png"));
        var picture = PngProbe.Read(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        Assert.Contains($"Demo: screen {width}x{height}", result.Output);
    }

    [Fact]
    public void A_press_with_the_real_mouse_reaches_the_game_with_a_bottom_left_origin()
    {
        string dir = AppRunner.TempFolder("press");
        string data = Path.Combine(dir, "data");
        // A click within one frame is missed by a polling game; hold the button for several frames, as a finger does.
        string script = $$"""
            set -u
            {{AppRunner.StartAndFindWindow($"dotnet '{AppRunner.DemoDll}' --data-dir '{data}' --quit-after 12", 100)}}
            sleep 1.5
            xdotool mousemove --window "$win" 120 200
            sleep 0.3
            xdotool mousedown 1
            sleep 0.3
            xdotool mouseup 1
            sleep 0.5
            xdotool mousemove --window "$win" 270 830
            sleep 0.3
            xdotool mousedown 1
            sleep 0.3
            xdotool mouseup 1
            sleep 0.5
            xdotool mousemove --window "$win" 270 85
            sleep 0.3
            xdotool mousedown 1
            sleep 0.3
            xdotool mouseup 1
            sleep 0.3
            xdotool type --delay 120 'Hi 龘'
            sleep 1.2
            xdotool key --window "$win" Escape
            sleep 0.3
            xdotool windowsize "$win" 600 800
            sleep 0.8
            xdotool key --window "$win" F11
            sleep 0.8
            wait $app
            """;
        var result = AppRunner.RunScriptInXvfb(script, Limit);

        Assert.True(result.ExitCode == 0, result.ToString());
        string log = File.ReadAllText(Path.Combine(data, "demo-presses.txt"));
        Assert.Contains("Demo: pointer down at (120,760)", log);
        Assert.Contains("Demo: pointer up at (120,760)", log);
        // The press and release over the demo's button reached its click handler through the interface.
        Assert.Contains("Demo: button clicked (1)", result.Output);
        // Typed text reached the focused field, and its rare character made the font atlas grow.
        Assert.Contains("Demo: field text \"Hi 龘\"", result.Output);
        var atlases = result.Output.Split('\n').Where(l => l.Contains("Font atlas:")).ToArray();
        Assert.True(atlases.Length >= 2, result.Output);
        Assert.NotEqual(atlases[0], atlases[^1]);
        // Esc is the game's back key: it reached the game and did not close the window.
        Assert.Contains("Demo: back key", result.Output);
        Assert.Contains("Quitting after 12 s as asked.", result.Output);
        // The layout follows the window: a resize, then F11's borderless fullscreen over the whole 1280x1024 screen.
        Assert.Contains("Demo: screen 540x960", result.Output);
        Assert.Contains("Demo: screen 600x800", result.Output);
        Assert.Contains("Demo: screen 1280x1024", result.Output);
    }
}
