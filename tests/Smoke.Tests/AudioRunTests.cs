namespace Lintora.Smoke.Tests;

/// <summary>Sound in the real app: through the sound card when there is one, silently (and said once) when there is none.</summary>
public sealed class AudioRunTests
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    [Fact]
    public void With_a_sound_device_the_looping_music_keeps_playing()
    {
        string home = AppRunner.TempFolder("home");
        // ALSA's null device takes the samples and throws them away: a real playback device, no file written.
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        var result = AppRunner.RunDemoInXvfb(Limit, new Dictionary<string, string> { ["HOME"] = home },
            "--data-dir", Path.Combine(home, "data"), "--quit-after", "3");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Sound device ready.", result.Output);
        Assert.Contains("Demo: music playing after 1.5 s", result.Output);
    }

    [Fact]
    public void Without_a_sound_device_the_game_runs_silently_and_says_so_once()
    {
        string home = AppRunner.TempFolder("mute");
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 99 }\n");
        var result = AppRunner.RunDemoInXvfb(Limit, new Dictionary<string, string> { ["HOME"] = home },
            "--data-dir", Path.Combine(home, "data"), "--quit-after", "3");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Single(result.Output.Split('\n'), l => l.Contains("No sound device is available; the game runs silently."));
        // The sound library's own probing errors stay out of the console.
        Assert.DoesNotContain("ALSA lib", result.Output);
        Assert.DoesNotContain("AUDIO:", result.Output);
        // The silent device still times the clip, so the game sees its music as playing.
        Assert.Contains("Demo: music playing after 1.5 s", result.Output);
        Assert.Contains("Demo quit normally.", result.Output);
    }
}
