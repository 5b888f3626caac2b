/*
 * Launches the built app headless through AppRunner.Run and judges it by its exit code, its
 * printed text and the files it leaves in the data folder. Window-size parsing and the search for
 * the assets folder are called directly, without a process. Tests that pass a data folder make a
 * new one under the temp folder, so saves from one test do not reach another. The damaged-store
 * test runs the app twice on the same folder, because the second start has to find what the first
 * one wrote.
 */
using Lintora.App;
using Lintora.Game.Scenes;

namespace Lintora.Smoke.Tests;

/// <summary>The app's command line: headless runs, exit codes and option checks.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// A run that outlasts this is killed and reported with exit code -1, so the checks for 0 or 1
    /// fail on a hang too.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void Headless_run_plays_its_frames_and_exits_0()
    {
        string data = AppRunner.TempFolder("headless");
        var result = AppRunner.Run(Limit, "--headless", "--data-dir", data, "--quit-after", "2");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Lintora quit normally.", result.Output);
    }

    [Fact]
    public void A_first_start_prints_its_progress_as_information_and_the_log_file_keeps_the_channels()
    {
        string data = AppRunner.TempFolder("first-start-console");
        var result = AppRunner.Run(Limit, "--headless", "--data-dir", data, "--quit-after", "3");

        Assert.True(result.ExitCode == 0, result.ToString());
        // The configuration's progress lines, which the game writes to the error channel, read as what they are.
        Assert.Contains("[Info] ===platform：", result.Output);
        // Output joins standard output and standard error, so the label must be missing from both,
        // while the log file read next still has it.
        Assert.DoesNotContain("[Error]", result.Output);
        string log = File.ReadAllText(Path.Combine(data, "logs", "lintora.log"));
        Assert.Contains("[Error] ===platform：", log);
    }

    [Fact]
    public void A_store_whose_checksum_is_right_but_whose_record_is_not_starts_from_the_last_good_copy()
    {
        string data = AppRunner.TempFolder("damagedstore");
        var first = AppRunner.Run(Limit, "--headless", "--data-dir", data, "--quit-after", "1");
        Assert.True(first.ExitCode == 0, first.ToString());
        // Assert.Single also returns the file, so the test learns the store's path from the first
        // run instead of assuming a subfolder.
        string store = Assert.Single(Directory.GetFiles(data, "preferences.dat", SearchOption.AllDirectories));
        // The backup is taken while the store is still good; it is the copy the second run has to
        // restore from.
        File.Copy(store, store + ".bak", overwrite: true);
        // One key whose text length reads as -536,868,748: the checksum covers it, so only reading the record shows it.
        byte[] payload = [1, 0, 0, 0, 3, 1, (byte)'k', 0x8C, 0x8C, 0x80, 0xE0, 0x0F];
        // The file is laid out as four tag bytes, one byte of 1, a four-byte payload length, the
        // payload, then a SHA-256 over all of that. With 12 payload bytes the hash covers 21 bytes
        // and the file is 53 long. The hash has to be computed after the bad payload is in place,
        // or the checksum would reject the file before its record was read.
        byte[] head = [.. "LNTP"u8, 1, .. BitConverter.GetBytes(payload.Length), .. payload];
        File.WriteAllBytes(store, [.. head, .. System.Security.Cryptography.SHA256.HashData(head)]);

        var second = AppRunner.Run(Limit, "--headless", "--data-dir", data, "--quit-after", "2");
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("unreadable records", second.Output);
        Assert.Contains("restored from the last good copy", second.Output);
        Assert.Contains("Lintora quit normally.", second.Output);
        // The damaged store is kept beside the new one under a corrupt name, and only one such
        // file may appear.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(store)!, "preferences.dat.corrupt-*"));
    }

    [Fact]
    public void Autoplay_that_runs_out_of_time_fails_the_run()
    {
        // Half a second is far too short for a level: the run must not pass as played.
        string data = AppRunner.TempFolder("autoplay");
        var result = AppRunner.Run(Limit, "--headless", "--data-dir", data, "--quit-after", "0.5", "--autoplay", "3");

        Assert.True(result.ExitCode != 0, result.ToString());
        Assert.Contains("Autoplay asked for 3 levels.", result.Output);
        // The count ties the non-zero exit to the unfinished levels rather than to some other
        // failure.
        Assert.Contains("Autoplay finished 0 of 3 levels.", result.Output);
    }

    [Theory]
    [InlineData("--window", "wide")]
    [InlineData("--window", "10x10")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--autoplay", "-2")]
    [InlineData("--no-such-option", "1")]
    public void Bad_options_are_refused_with_a_non_zero_exit(string option, string value)
    {
        // In the --quit-after row the option is given twice, a 0 first and then the -1 under test.
        var result = AppRunner.Run(Limit, "--headless", "--quit-after", "0", option, value);
        Assert.True(result.ExitCode != 0, result.ToString());
    }

    [Fact]
    public void A_missing_assets_folder_is_logged_and_fails_the_run()
    {
        string data = AppRunner.TempFolder("noassets");
        var result = AppRunner.Run(Limit, "--headless", "--data-dir", data, "--assets", Path.Combine(data, "nowhere"), "--quit-after", "0");

        // Exactly 1, so neither a timeout's -1 nor some other failure code passes for this
        // refusal.
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("does not exist", result.Output);
    }

    [Fact]
    public void An_unexpected_failure_is_logged_and_exits_non_zero()
    {
        // A data folder that is a file cannot be opened: the run must fail loudly, not carry on without storage.
        string dir = AppRunner.TempFolder("datafile");
        string file = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(file, "x");
        var result = AppRunner.Run(Limit, "--headless", "--data-dir", file, "--quit-after", "0");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Lintora stopped on an unexpected error", result.Output);
    }

    /// <summary>
    /// A capital X and surrounding spaces are accepted, while a width of 99 is refused. The zeros
    /// in the refused rows are fillers, since the sizes are compared only when parsing succeeds.
    /// </summary>
    [Theory]
    [InlineData("540x960", true, 540, 960)]
    [InlineData("1080X1920", true, 1080, 1920)]
    [InlineData(" 800x600 ", true, 800, 600)]
    [InlineData("800x", false, 0, 0)]
    [InlineData("-800x600", false, 0, 0)]
    [InlineData("99x600", false, 0, 0)]
    [InlineData("800x600x2", false, 0, 0)]
    public void Window_sizes_are_read_as_WxH(string text, bool ok, int width, int height)
    {
        Assert.Equal(ok, LaunchOptions.TryParseWindow(text, out int w, out int h));
        if (ok) Assert.Equal((width, height), (w, h));
    }

    [Fact]
    public void Assets_are_found_by_walking_up_from_the_program()
    {
        string root = AppRunner.TempFolder("walk");
        Directory.CreateDirectory(Path.Combine(root, "assets", "fonts"));
        string deep = Path.Combine(root, "src", "App", "bin");
        Directory.CreateDirectory(deep);

        // With no folder given, the search climbs from bin through App and src to the root, where
        // assets lies.
        Assert.Equal(Path.Combine(root, "assets"), AppPaths.FindAssets(null, deep));
        // A given folder that does not exist yields null, even though climbing from the same start
        // would have found assets.
        Assert.Null(AppPaths.FindAssets(Path.Combine(root, "missing"), deep));
    }
}
