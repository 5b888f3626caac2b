/*
 * Checks that text scale, reduced motion and toggle felting are stored when chosen and take effect
 * in the running game. The first test clicks the rows in the hall's settings panel and reads both
 * the stored value and the system it controls. The second writes the preference directly and
 * watches a tween and a spinning figure. The third walks the game's screens at 150 percent and
 * measures the drawn texts against their boxes.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Common;

/// <summary>The comfort settings: chosen in the settings panel, kept in the store, applied at once.</summary>
public sealed class ComfortTests : IDisposable
{
    /// <summary>
    /// Set by the tests that use the shared clean-up and left null by the one that disposes its own
    /// host.
    /// </summary>
    GameHost? run;

    public void Dispose() => run?.Dispose();

    GameHost Hall()
    {
        run = GameHost.WithGame(store: p =>
        {
            p.SetInt("curModelIndex_", 1);
            p.SetInt("Lattice_cat", 1);
            p.SetInt("LockStarsCount", 1);
        });
        run.Boot(SceneNumbers.Hall);
        return run;
    }

    [Fact]
    public void The_settings_rows_store_each_choice_and_it_applies_in_the_same_frame()
    {
        var w = Hall();
        w.Click(w.Find("SettingButton"));
        w.Step(10);
        var start = w.Find("StarGameButton").FindDeep("Label")!.GetComponent<Text>()!;
        float before = start.DrawnFontSize;

        w.Click(w.Find("TextSizeButton"));
        // Each click moves on one step and wraps around: 100, 125, 150, then 100 again.
        Assert.Equal(125, w.Prefs.GetInt(Comfort.TextScaleKey));
        w.Click(w.Find("TextSizeButton"));
        Assert.Equal(150, w.Prefs.GetInt(Comfort.TextScaleKey));
        Assert.Equal(1.5f, w.World.GetSystem<UiEvents>().TextScale);
        // The label already on screen must grow without being rebuilt. The bound of 1.2 is looser
        // than the full scale of 1.5.
        Assert.True(start.DrawnFontSize > before * 1.2f, $"{before} -> {start.DrawnFontSize}");
        Assert.Contains("150%", w.Find("TextSizeButton").FindDeep("Label")!.GetComponent<Text>()!.Value);
        w.Click(w.Find("TextSizeButton"));
        Assert.Equal(100, w.Prefs.GetInt(Comfort.TextScaleKey));

        w.Click(w.Find("ReducedMotionButton"));
        Assert.Equal(1, w.Prefs.GetInt(Comfort.ReducedMotionKey));
        Assert.True(w.World.GetSystem<TweenSystem>().Speed > 2f);
        w.Click(w.Find("ToggleFeltButton"));
        Assert.Equal(1, w.Prefs.GetInt(Comfort.ToggleFeltingKey));
        Assert.True(Comfort.ToggleFelting(w.Prefs));
        w.Click(w.Find("ToggleFeltButton"));
        Assert.Equal(0, w.Prefs.GetInt(Comfort.ToggleFeltingKey));
    }

    [Fact]
    public void With_reduced_motion_tweens_are_shorter_and_the_finished_figure_stands_still()
    {
        using var s = GameHost.WithFelting();
        // The applier is asked for only for its effect; preferences written later in this test are
        // to be applied in this world.
        s.World.GetSystem<ComfortApplier>();
        s.Load();
        s.World.Preferences.SetInt(Comfort.ReducedMotionKey, 1);
        var node = new Node("Mover", s.World);
        node.DOMove(new Vector3(1, 0, 0), 1f);
        // The move is set for 1 s, so being at its end after 0.4 s needs a tween speed of at least
        // 2.5.
        s.StepSeconds(0.4);
        Assert.Equal(1f, node.Position.X, 3);

        var spinner = new Node("Figure", s.World).AddComponent<Autorotate>();
        spinner.finishAutoRote = true;
        s.Step(30);
        Assert.Equal(Quaternion.Identity, spinner.Node.Rotation);
        // The same spinner starts turning once the setting is cleared, so the choice has to be
        // followed while running, not just when the component is created.
        s.World.Preferences.SetInt(Comfort.ReducedMotionKey, 0);
        s.Step(30);
        Assert.NotEqual(Quaternion.Identity, spinner.Node.Rotation);
    }

    [Fact]
    public void At_150_percent_every_text_on_every_screen_stays_inside_its_box()
    {
        // Gathers the overflowing texts instead of stopping at the first. The set drops repeats
        // from screens visited more than once and keeps the report in a fixed order.
        var cut = new SortedSet<string>(StringComparer.Ordinal);
        int grown = 0;
        run = GameHost.WalkEveryScreen("English", (w, where) =>
        {
            foreach (var root in w.World.Roots)
                foreach (var t in root.GetComponentsInChildren<Text>())
                {
                    // Hidden or empty texts have nothing to cut off, and a text that grows to fit
                    // has no fixed box to overflow.
                    if (!t.Node.ActiveInHierarchy || t.Value.Length == 0 || t.GrowsToFit) continue;
                    var size = t.RectTransform.Size;
                    if (size.X <= 0 || size.Y <= 0) continue;
                    // For a font size of 40, a drawn size of 50 is counted and measured, 44 is
                    // measured but not counted, and 40 is skipped.
                    if (t.DrawnFontSize > t.FontSize * 1.2f) grown++;
                    else if (t.DrawnFontSize <= t.FontSize) continue; // as built: the scale changed nothing here
                    float height = t.PreferredHeight;
                    float width = t.Lines.Max(l => l.Width);
                    // One unit of slack in each direction keeps rounding in the text measurement
                    // from being reported as overflow.
                    if (height > size.Y + 1 || width > size.X + 1)
                        cut.Add($"{t.Node.PathName} \"{t.Value}\" {width:0}x{height:0} in {size.X:0}x{size.Y:0}");
                }
        }, store: p => p.SetInt(Comfort.TextScaleKey, 150));
        // Guards against an empty success: if the scale had not been applied, nothing would be
        // measured and the list of cut texts would be empty too.
        Assert.True(grown > 100, $"only {grown} texts grew");
        Assert.True(cut.Count == 0, string.Join("\n", cut));
    }
}
