/*
 * Runs the app headless with a model file on the command line and judges it from outside, by exit
 * code, printed output and the data folder it leaves. One run gets a real model and must play it;
 * the other gets plain text and must refuse it. Both still have to end with exit code 0.
 */
using Lintora.App;

namespace Lintora.Smoke.Tests;

/// <summary>--play: a player's own model made into a level at start.</summary>
public sealed class PlayFileTests
{
    /// <summary>
    /// Leaves 40 seconds over the longest run here, which asks to quit after 200.
    /// </summary>
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(240);

    static string Model(string name) =>
        Path.Combine(AppPaths.FindAssets(null, AppContext.BaseDirectory)!, "Prefabs", name + ".glb");

    [Fact]
    public void A_model_given_with_play_is_played_by_the_bot_and_the_run_exits_0()
    {
        string data = AppRunner.TempFolder("play");
        string model = Path.Combine(data, "my chick.glb");
        // Copied under a name with a space, which the stored figure's file name below has lost.
        File.Copy(Model("chick"), model);
        var result = AppRunner.Run(Limit, "--headless", "--data-dir", data, "--autoplay", "1", "--play", model, "--quit-after", "200");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Matches(@"My figures: .*my chick\.glb -> my_[0-9a-f]{10}", result.Output);
        Assert.Matches(@"autoplay: level 1 \(my_[0-9a-f]{10}\) placed", result.Output);
        Assert.True(File.Exists(Path.Combine(data, "figures", "mychick.glb")));
    }

    [Fact]
    public void A_file_that_is_no_model_is_refused_with_its_reason_and_the_game_goes_on()
    {
        string data = AppRunner.TempFolder("playbad");
        string notes = Path.Combine(data, "notes.glb");
        File.WriteAllText(notes, "shopping: wool, needles");
        var result = AppRunner.Run(Limit, "--headless", "--data-dir", data, "--play", notes, "--quit-after", "3");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Not a glTF model (.glb or .gltf): notes", result.Output);
        Assert.Contains("Lintora quit normally.", result.Output);
        // A refused file must leave no trace, not even an empty folder.
        Assert.False(Directory.Exists(Path.Combine(data, "figures")));
    }
}
