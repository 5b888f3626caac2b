/*
 * Plays the felting scene and the economy panels as one running game, from pointer input through
 * to stored preferences. The constructor builds a host, adds the economy panels and registers a
 * hall scene, so both scenes exist before any test loads one. One test drags by hand from the top
 * bar onto the figure; the other lets the bot finish a level, then clicks through to the next
 * figure. Both read results from the singletons and the preference store, and the host is disposed
 * after each test.
 */
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Economy;

/// <summary>The felting scene with the economy screens, played by the pointer bot over the generated content.</summary>
public sealed class PlayThroughTests : IDisposable
{
    readonly GameHost w;

    public PlayThroughTests()
    {
        w = GameHost.WithFelting();
        w.AddEconomyPanels();
        w.World.Scenes.Register(SceneNumbers.Hall, "RoomHall", _ => EconomyPanels.AddToHall(Widgets.OverlayCanvas("HallUI", 0).Node, null));
    }

    public void Dispose()
    {
        w.Dispose();
    }

    /// <summary>
    /// Moves the pointer to the widget's centre before pressing, holds for three frames and then
    /// releases, so hover, press and release each reach the UI on frames of their own. The widget
    /// must have a centre to find, since the result is unwrapped without a check.
    /// </summary>
    void Click(Node widget)
    {
        var at = Autoplay.CenterOf(widget)!.Value;
        w.World.Input.SetPointer(false, at);
        w.Step(2);
        w.World.Input.SetPointer(true, at);
        w.Step(3);
        w.World.Input.SetPointer(false, at);
        w.Step(2);
    }

    [Fact]
    public void A_press_on_the_top_bar_between_its_controls_does_not_poke()
    {
        w.Load();
        w.Step(30);
        var bar = w.World.Roots.Select(r => r.FindDeep("UITop")).First(n => n != null)!;
        var rt = bar.GetComponent<RectTransform>()!;
        var corners = rt.GetWorldCorners();
        var canvas = Canvas.RootOf(bar)!;
        // Left of the round controls and right of the gold, near the top edge of the bar.
        var left = canvas.WorldToScreen(corners[1]);
        var right = canvas.WorldToScreen(corners[2]);
        // The point lies 39% of the way across the bar and 40 pixels in from its top edge; on a
        // bar from x 0 to 1000 that is x 390. The assertion that follows proves no button lies
        // there, so a moved control fails here and not later with a misleading result.
        var gap = new System.Numerics.Vector2(left.X + (right.X - left.X) * 0.39f, left.Y - 40);
        Assert.DoesNotContain(w.World.GetSystem<UiEvents>().RaycastAll(gap), h => h.Node.GetComponentInParent<Button>() != null);

        w.Hold(false, w.ShellOnScreen(), 2);
        w.Hold(false, gap, 2);
        w.Hold(true, gap, 10);
        // The button stays down while the pointer slides onto the figure, so the press began on
        // the bar. The deformer must still be null after 20 frames over the shell.
        w.Hold(true, w.ShellOnScreen(), 20);

        Assert.Null(w.Input.deformer);
    }

    [Fact]
    public void A_felted_level_is_counted_on_the_finish_screen_and_Next_leads_through_the_hall_to_the_next_figure()
    {
        var prefs = w.Prefs;
        w.Load();
        var scenes = new List<string>();
        // Subscribed after the first load, so the list later holds just the scenes reached from
        // the finish screen.
        w.World.Scenes.SceneLoaded += s => scenes.Add(s.Name);
        var bot = Autoplay.Install(w.World, 1);
        Assert.Equal("cat", GameServices.Of(w.World).Rooms.Selected);
        // The stage felts with the selected needle's reach and speed.
        Assert.Equal(PokingNeedleManager.Instance.curPnRange, StageNeeds.Screens(w.World).NeedleRange());
        Assert.Equal("chuozhen0", w.Input.pnTools!.GetChild(0).Name);

        int frames = 0;
        // The cap of 30 * 60 * 6 = 10,800 frames ends a stuck run with a readable message instead
        // of a hang.
        while (frames < 30 * 60 * 6 && !w.World.Platform.QuitRequested)
        {
            w.Step();
            frames++;
        }
        Assert.True(w.World.Platform.QuitRequested, $"bot still playing after {frames} frames");
        Assert.Equal(0, bot.ExitCode);

        // The finish screen counted the level and shows one of the target needle's two marks lit.
        w.StepSeconds(1.5);
        var finish = UIFinish.Instance;
        Assert.Equal(1, prefs.GetInt("curModelIndex_"));
        Assert.Equal(1, w.Stage.curModelIndex);
        Assert.Equal(1, prefs.GetInt("Lattice_cat"));
        Assert.Equal(1, prefs.GetInt("LockStarsCount"));
        Assert.Equal("chuozhen2", finish.curPN!.pn_Name);
        Assert.Equal(1, finish.finishSlider_go.Count(m => m.GetChild(0).ActiveSelf));
        Assert.Equal(0f, finish.treasureChestCanvas!.Alpha);
        Assert.True(UITop.Instance.pokingButton!.ActiveSelf);

        Click(finish.nextBtn!.Node);
        Assert.Equal("RoomHall", w.World.Scenes.ActiveName);
        w.StepSeconds(1.2);
        Assert.Equal(["RoomHall", "MainGame"], scenes);
        Assert.Equal("dog", GameServices.Of(w.World).Rooms.Selected);
        Assert.Equal("dog", w.Stage.mainInfo!.mainModelName);
        Assert.Equal(2, prefs.GetInt("completeIndex"));
        Assert.Equal(1f, UITop.Instance.returnCanvas!.Alpha);

        // The second figure done: both marks lit, and the chest 1.5 s later.
        w.Stage.ShowFinishUI(null);
        // Waits 0.2 s beyond the chest's 1.5 s delay.
        w.StepSeconds(1.7);
        // Fetched again because the main scene was loaded anew, and the earlier variable still
        // points at the first screen.
        finish = UIFinish.Instance;
        Assert.Equal(2, finish.finishSlider_go.Count(m => m.GetChild(0).ActiveSelf));
        Assert.Equal(1f, finish.treasureChestCanvas!.Alpha);
        Assert.False(w.Stage.pivotRoot!.ActiveSelf);
        Assert.Equal(2, prefs.GetInt("curModelIndex_"));
        Assert.Equal(1, prefs.GetInt("Lattice_dog"));
    }
}
