using System.Text.Json.Nodes;
using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Platform;
using Lintora.Game.Sound;

namespace Lintora.Game.Tests.platform;

/// <summary>
/// A fresh game run with the desktop SDK stand-ins installed: a world on its own data folder, a durable preference store,
/// a movable device clock, and the statics the ad and analytics code share reset.
/// </summary>
public sealed class SdkWorld : IDisposable
{
    public const float Frame = 1f / 30f;

    readonly MemoryLogSink log = new();
    DateTime clock;

    public SdkWorld(DataFolders? folders = null, DateTime? now = null, IHttpClient? http = null, string? assets = null, GameSettings? settings = null)
    {
        ResetStatics();
        clock = now ?? new DateTime(2026, 3, 10, 9, 0, 0);
        DeviceClock.Use(() => clock);
        Folders = folders ?? DataFolders.Temporary();
        World = new World(new WorldOptions { Folders = Folders, Preferences = new FilePreferences(Folders.PersistentDataPath), Http = http, AssetsRoot = assets ?? "assets", Systems = [settings ?? new GameSettings()] });
        Ads = DesktopSdk.Install(World);
        Ads.Random = new Random(7);
        Sink = World.GetSystem<AnalyticsSink>();
        Log.AddSink(log);
    }

    public World World { get; }
    public DataFolders Folders { get; }
    public DesktopAdProvider Ads { get; }
    public AnalyticsSink Sink { get; }
    public IPreferences Prefs => World.Preferences;
    public MemoryLogSink LogLines => log;

    /// <summary>The device's local time; stepping frames moves it along.</summary>
    public DateTime Now
    {
        get => clock;
        set => clock = value;
    }

    /// <summary>A configuration with its defaults, without downloading anything.</summary>
    public Config MakeConfig()
    {
        var n = new Node("Config", World);
        n.SetActive(false);
        var c = n.AddComponent<Config>();
        Config.Instance = c;
        return c;
    }

    /// <summary>The boot scene's ad and analytics objects, started and given time to load their first ads.</summary>
    public (AdsManager Bridge, GPAdsManager Manager) BootAds(bool waitForAds = true)
    {
        new Node("TGAEvent", World).AddComponent<TGAEvent>();
        var bridge = new Node("Ads", World).AddComponent<AdsManager>();
        var manager = new Node("GPAdsManager", World).AddComponent<GPAdsManager>();
        Step(2);
        if (waitForAds) RunSeconds(10);
        return (bridge, manager);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            clock = clock.AddSeconds(Frame);
            World.Step(Frame);
        }
    }

    /// <summary>Presses, holds a frame and releases the pointer at a screen point.</summary>
    public void Click(System.Numerics.Vector2 screen)
    {
        World.Input.SetPointer(true, screen);
        Step();
        Step();
        World.Input.SetPointer(false, screen);
        Step();
    }

    /// <summary>The screen centre of a widget.</summary>
    public static System.Numerics.Vector2 ScreenCentre(Node widget)
    {
        var rt = widget.GetComponent<RectTransform>()!;
        var canvas = Canvas.RootOf(widget)!;
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        rt.GetWorldCorners(c);
        return (canvas.WorldToScreen(c[0]) + canvas.WorldToScreen(c[2])) * 0.5f;
    }

    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / Frame));

    /// <summary>Every "track" line of the analytics file with this event name.</summary>
    public List<JsonObject> Events(string name) =>
        Sink.ReadAll().Where(l => (string?)l["type"] == "track" && (string?)l["event"] == name).ToList();

    /// <summary>Every user-property line of the analytics file that sets this property, with its value.</summary>
    public List<JsonNode?> UserProperty(string name) =>
        Sink.ReadAll().Where(l => (string?)l["type"] == "user_set" && l["properties"]!.AsObject().ContainsKey(name))
            .Select(l => l["properties"]![name]).ToList();

    /// <summary>The property names of a line, in their order in the file.</summary>
    public static List<string> Keys(JsonObject line) => line["properties"]!.AsObject().Select(p => p.Key).ToList();

    public static void ResetStatics()
    {
        AdsManager.ResetStatics();
        GPAdsManager.ResetStatics();
        TGAEvent.ResetInstance();
        TGAEvent.ResetContext();
        SoundManager.ResetInstance();
        Config.ResetInstance();
        EnumEvent.Reset();
        DesktopTools.ResetListeners();
        DesktopActivity.ResetListeners();
        SdkBoot.Forget();
        ZOSDK.FakeAds.instance = null;
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        World.Dispose();
        DeviceClock.Use(null);
        JavaBridge.Clear();
        DesktopSdk.ResetBridgeCaches();
        ResetStatics();
    }
}
