/*
 * Builds the boot scene in a GameHost and checks which scene the start step loads, and that it
 * waits for consent. Start registers the scene builder and loads it at once, and each test then
 * steps frames until the active scene changes. The host is kept in a field so that Dispose, which
 * xUnit calls after each test, can end it.
 */
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Compliance;

/// <summary>The real boot scene with the compliance objects added as the boot builder adds them.</summary>
public sealed class BootWiringTests : IDisposable
{
    GameHost? run;

    public void Dispose() => run?.Dispose();

    GameHost Start(bool consented, Action<IPreferences>? store = null)
    {
        run = GameHost.WithGame(new GameSettings(), store, consented: consented);
        run.World.Scenes.Register(SceneNumbers.Boot, "Boot", w =>
        {
            BootScene.Build(w);
            CompliancePanels.AddToBoot(w);
        });
        run.World.Scenes.LoadSceneNow(SceneNumbers.Boot);
        return run;
    }

    [Fact]
    public void On_a_first_start_the_start_step_waits_for_the_answer_and_then_takes_a_new_player_to_the_first_level()
    {
        var r = Start(consented: false);
        // Eight seconds without leaving Boot show that the start step is held, not merely slow.
        r.StepSeconds(8);
        Assert.Equal(SceneNumbers.Boot, r.World.Scenes.ActiveIndex);
        var consent = r.World.FindObjectOfType<UserChoose>()!;
        // BootScene.Build and AddToBoot both run, so a single dialog shows that they do not each
        // add one.
        Assert.Single(r.World.FindObjectsOfType<UserChoose>());
        Assert.True(consent.userChoose!.ActiveInHierarchy);
        Assert.Null(AntiAddictionMgr.instance!.warning);
        r.Click(consent.userChoose.FindDeep("AgreeButton")!);
        Assert.Equal(1, r.Prefs.GetInt(UserChoose.AgreeKey));
        // The limit of 300 frames ends the loop if the scene never changes; the assertion below
        // then fails and the test does not hang.
        for (int i = 0; i < 300 && r.World.Scenes.ActiveIndex == SceneNumbers.Boot; i++) r.Step();
        Assert.Equal(SceneNumbers.MainGame, r.World.Scenes.ActiveIndex);
        // The warning came with the consent and stays over the first level.
        Assert.True(AntiAddictionMgr.instance!.warning is { IsDestroyed: false });
    }

    [Fact]
    public void After_an_earlier_consent_the_start_step_goes_on_at_its_usual_time()
    {
        // With curModelIndex_ stored as 1 the start step goes to the hall, whereas the first start
        // above, which stores nothing, ends in MainGame.
        var r = Start(consented: true, p => p.SetInt("curModelIndex_", 1));
        Assert.False(r.World.FindObjectOfType<UserChoose>()!.userChoose!.ActiveSelf);
        for (int i = 0; i < 300 && r.World.Scenes.ActiveIndex == SceneNumbers.Boot; i++) r.Step();
        Assert.Equal(SceneNumbers.Hall, r.World.Scenes.ActiveIndex);
        Assert.True(AntiAddictionMgr.instance!.warning is { IsDestroyed: false });
    }
}
