using System.Numerics;
using System.Text.Json.Nodes;
using Lintora.Engine;
using Lintora.Game.Tests.content_services;
using Lintora.Game.Tests.platform;
using Lintora.Game.Collection;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Hall;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.hall;

/// <summary>
/// One game run for the hall tests: a fresh world on its own data folder with a durable store, the generated assets,
/// the game's scenes registered and every single-instance static reset. Frames are stepped at a fixed 1/30 s.
/// </summary>
public sealed class HallWorld : IDisposable
{
    public const float Frame = 1f / 30f;

    readonly MemoryLogSink log = new();

    public HallWorld(GameSettings? settings = null, Action<IPreferences>? store = null, string? assets = null, bool consented = true,
        IPlatform? platform = null, bool consentGate = false)
    {
        ResetStatics();
        Folders = DataFolders.Temporary();
        var prefs = new FilePreferences(Folders.PersistentDataPath);
        // Most cases start after the first-start consent; the consent's own cases start before it.
        if (consented) prefs.SetInt(UserChoose.AgreeKey, 1);
        store?.Invoke(prefs);
        prefs.Save();
        World = new World(new WorldOptions
        {
            Folders = Folders,
            Preferences = prefs,
            // The desktop host's network: nothing leaves before the player has agreed to the terms.
            Http = consentGate ? new ConsentGatedHttp(new HttpService(), () => UserChoose.HasAgreed(prefs)) : new HttpService(),
            AssetsRoot = assets ?? Path.Combine(ContentWorld.RepositoryRoot(), "assets"),
            Platform = platform ?? new HeadlessPlatform(),
            Systems = [settings ?? new GameSettings()],
        });
        GameScenes.Register(World);
        Log.AddSink(log);
    }

    public World World { get; }
    public DataFolders Folders { get; }
    public IPreferences Prefs => World.Preferences;
    public MemoryLogSink Logs => log;
    public RoomHallManager Manager => RoomHallManager.Instance;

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

    public void Step(int frames = 1, bool realTime = false)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step(Frame);
            // Loopback answers arrive in real time; pacing keeps game time from running ahead of them.
            if (realTime) Thread.Sleep((int)(Frame * 1000));
        }
    }

    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / Frame));

    /// <summary>Presses and releases the pointer at a screen point, a few frames apart.</summary>
    public void Tap(Vector2 screen)
    {
        World.Input.SetPointer(true, screen);
        Step(2);
        World.Input.SetPointer(false, screen);
        Step(2);
    }

    /// <summary>Taps the middle of a widget.</summary>
    public void Tap(Node widget)
    {
        var rt = widget.GetComponent<RectTransform>()!;
        var c = rt.GetWorldCorners();
        var canvas = Canvas.RootOf(widget)!;
        Tap(canvas.WorldToScreen((c[0] + c[2]) / 2));
    }

    /// <summary>Where a world point shows on the screen through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public AnalyticsSink Sink => World.GetSystem<AnalyticsSink>();

    /// <summary>Every "track" line of the analytics file with this event name.</summary>
    public List<JsonObject> Events(string name) =>
        Sink.ReadAll().Where(l => (string?)l["type"] == "track" && (string?)l["event"] == name).ToList();

    /// <summary>Every value a user-property line of the analytics file gave this property.</summary>
    public List<int> UserProperty(string name) =>
        Sink.ReadAll().Where(l => (string?)l["type"] == "user_set" && l["properties"]!.AsObject().ContainsKey(name))
            .Select(l => (int)l["properties"]![name]!).ToList();

    /// <summary>A node of the live scene by name.</summary>
    public Node Find(string name) =>
        World.Roots.Select(r => r.Name == name ? r : r.FindDeep(name)).FirstOrDefault(n => n != null)
        ?? throw new Xunit.Sdk.XunitException($"no node {name}");

    public static void ResetStatics()
    {
        SdkWorld.ResetStatics();
        RoomHallManager.ResetInstance();
        RoomHallManager.ResetStatics();
        RoomHallData.ResetInstance();
        RoomHall_UI.ResetInstance();
        RM_UI_Manager.ResetInstance();
        TipsInfo.ResetInstance();
        GPLocalizeMgr.ResetInstance();
        AsyncTaskLoader.ResetInstance();
        UserChoose.ResetStatics();
        AntiAddictionMgr.instance = null;
        PokingNeedleData.ResetInstance();
        PokingNeedleManager.ResetInstance();
        PokingNeddleTool.ResetInstance();
        GoldManager.ResetInstance();
        UITop.ResetInstance();
        UIFinish.ResetInstance();
        PrickMakerMain.ResetInstance();
        MeshDeformerInput.ResetInstance();
        JavaBridge.Clear();
        DesktopSdk.ResetBridgeCaches();
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        World.Dispose();
        ResetStatics();
        try { Directory.Delete(Path.GetDirectoryName(Folders.PersistentDataPath)!, true); }
        catch (IOException) { }
    }
}
