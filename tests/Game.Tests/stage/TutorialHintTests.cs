using Lintora.Engine;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

/// <summary>The first tutorial hints as a new player meets them: under the healthy-play notice, then on the stage.</summary>
public sealed class TutorialHintTests : IDisposable
{
    readonly GameHost w = GameHost.WithFelting();

    public void Dispose() => w.Dispose();

    Node Hand => ((Component)w.Stage.NoviceGuidanceSpine!).Node;

    [Fact]
    public void The_jab_hint_waits_for_the_notice_and_goes_with_the_first_jab()
    {
        CompliancePanels.RegisterTemplates(w.World);
        var notice = w.World.Resources.GetRegisteredTemplate(CompliancePanels.WarningTemplate)!.Instantiate(w.World);
        w.Load();
        w.Step(30);
        Assert.False(Hand.ActiveSelf);
        Assert.Equal(0, w.Prefs.GetInt("Animation_01"));

        // The notice's OK, pressed where it is drawn: the press is the notice's, and the hint comes once it is gone.
        var ok = notice.FindDeep("ConfirmButton")!;
        w.Click(GameHost.ScreenCentre(ok));
        Assert.False(Hand.ActiveSelf);
        w.StepSeconds(1.0);
        Assert.True(notice.IsDestroyed);
        Assert.True(Hand.ActiveSelf);
        Assert.Equal(1, w.Prefs.GetInt("Animation_01"));

        var shell = w.ShellOnScreen();
        w.Hold(false, shell, 2);
        w.Hold(true, shell, 10);
        w.Hold(false, shell, 2);
        Assert.False(Hand.ActiveSelf);
        w.Hold(true, shell, 10);
        w.Hold(false, shell, 2);
        Assert.False(Hand.ActiveSelf);
    }

    [Fact]
    public void Each_guide_step_is_reported_once_however_many_levels_are_played()
    {
        w.Load();
        w.SkipPoking();
        Assert.Single(w.Events("guide_step_1"));
        Assert.Single(w.Events("guide_step_2"));
        // The drag hint is still due (no piece was placed), so the next level shows it again, but the steps are not
        // counted twice.
        w.World.Scenes.LoadSceneNow(2);
        w.Step(2);
        w.SkipPoking();
        Assert.Equal(0, w.Prefs.GetInt("Animation_02"));
        Assert.True(Hand.ActiveSelf);
        Assert.Single(w.Events("guide_step_1"));
        Assert.Single(w.Events("guide_step_2"));
    }

    [Fact]
    public void The_progress_bar_returns_to_its_place_for_the_next_level_and_stays_away_after_felting()
    {
        w.FakeStageScreens().ProgressBar = () => w.Stage.progress?.GetComponent<RectTransform>();
        w.FakeRooms().Incomplete = () => ["cat"];
        w.Load();
        var bar = w.Stage.progress!.GetComponent<RectTransform>()!;
        var home = bar.AnchoredPosition;
        w.SkipPoking();
        Assert.False(bar.Node.ActiveSelf);
        // An overlay opened and closed after felting leaves the bar hidden (no strip of it at the top).
        w.Stage.SetPivoRootState(false);
        w.Stage.SetPivoRootState(true);
        Assert.False(bar.Node.ActiveSelf);

        w.Stage.LoadNextLevel();
        w.StepSeconds(1.5);
        Assert.True(bar.Node.ActiveInHierarchy);
        Assert.Equal(home, bar.AnchoredPosition);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1024, 768)]
    public void The_drag_hints_hand_never_passes_over_the_drag_hint_text(int width, int height)
    {
        w.Window(width, height);
        w.Load();
        w.SkipPoking();
        Assert.True(Hand.ActiveInHierarchy);
        var hint = w.Stage.checkContainer!;
        Assert.True(hint.ActiveInHierarchy);
        int seen = 0;
        // One whole pass of the hand's loop and a little more.
        for (int frame = 0; frame < 130; frame++)
        {
            w.Step();
            var text = Drawn(w, hint, UiDrawKind.TextLine);
            var hand = Drawn(w, Hand, UiDrawKind.Quad);
            if (text.Width <= 0) continue;
            Assert.True(text.Width > 100, $"the hint is drawn {text.Width} px wide");
            if (hand.Width <= 0) continue;
            seen++;
            bool apart = hand.XMax <= text.XMin || hand.XMin >= text.XMax || hand.YMax <= text.YMin || hand.YMin >= text.YMax;
            Assert.True(apart, $"frame {frame}: the hand at {hand} covers the hint at {text}");
        }
        Assert.True(seen > 60, $"the hand showed in only {seen} frames");
    }

    // The screen rectangle of what a node and its children draw of one kind (visible quads only).
    static Rect Drawn(GameHost w, Node root, UiDrawKind kind)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var i in w.World.GetSystem<UiEvents>().BuildDrawList().Items)
        {
            if (i.Kind != kind || i.Color.A < 0.05f || (i.Node != root && !i.Node.IsChildOf(root))) continue;
            foreach (var p in new[] { i.Screen0, i.Screen1, i.Screen2, i.Screen3 })
            {
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        }
        return x1 < x0 ? default : Rect.MinMax(x0, y0, x1, y1);
    }
}
