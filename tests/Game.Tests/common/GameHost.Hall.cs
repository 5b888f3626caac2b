using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Hall;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Common;

/// <summary>Whole-game set-up: every scene of the game registered, started from the boot scene as a player starts it.</summary>
public sealed partial class GameHost
{
    /// <summary>
    /// A run of the whole game over the generated assets (or others), its store written first; most cases start after
    /// the first-start consent, the consent's own cases before it. With the consent gate, nothing leaves the machine
    /// before the player has agreed, as on the desktop host.
    /// </summary>
    public static GameHost WithGame(GameSettings? settings = null, Action<IPreferences>? store = null, string? assets = null,
        bool consented = true, IPlatform? platform = null, bool consentGate = false)
    {
        var http = new HttpService();
        IPreferences? opened = null;
        var host = new GameHost(assets: assets, settings: settings, platform: platform,
            http: consentGate ? new ConsentGatedHttp(http, () => opened != null && UserChoose.HasAgreed(opened)) : http,
            store: p =>
            {
                if (consented) p.SetInt(UserChoose.AgreeKey, 1);
                store?.Invoke(p);
                opened = p;
            });
        host.AtEnd(http.Dispose);
        GameScenes.Register(host.World);
        return host;
    }

    public RoomHallManager Manager => RoomHallManager.Instance;

    /// <summary>Loads the boot scene and waits, as a person waits on the splash, until it has made its run-long objects.</summary>
    public void LoadBoot()
    {
        World.Scenes.LoadSceneNow(SceneNumbers.Boot);
        Assert.True(StepUntil(() => BootScene.ObjectsMade(World), 1), "the boot scene made nothing in a second");
    }

    /// <summary>Loads the boot scene and steps until the start step has sent the player on (within a bound).</summary>
    public void Boot(int expectScene = -1, bool realTime = false)
    {
        World.Scenes.LoadSceneNow(SceneNumbers.Boot);
        for (int i = 0; i < 600 && RoomHallManager.InstanceOrNull is not { StartStepDone: true }; i++) Step(1, realTime);
        Step(2);
        // The healthy-play notice slides in after the consent; the player puts it away before anything else.
        var notices = World.FindObjectsOfType<WarningPanel>();
        foreach (var notice in notices) notice.HidePanel();
        if (notices.Count > 0) Step(12);
        if (expectScene >= 0) Assert.Equal(expectScene, World.Scenes.ActiveIndex);
    }
}
