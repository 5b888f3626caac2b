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
}
