using System.Diagnostics;
using System.Numerics;
using System.Text.Json.Nodes;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Platform;

namespace Lintora.Game.Tests.Common;

/// <summary>
/// One game run for a test: every process-wide game state reset, a world on its own data folder with a durable store,
/// a movable device clock that frames move along, and a log sink. The world is made on first use, so a test (or a
/// subsystem's set-up below) can arrange files, servers and settings first. Frames are stepped at a fixed length.
/// </summary>
public sealed partial class GameHost : IDisposable
{
    /// <summary>The length of one stepped frame, unless a set-up asks for another.</summary>
    public const float Frame = 1f / 30f;

    /// <summary>The repository folder (the one holding Lintora.slnx).</summary>
    public static readonly string RepositoryRoot = FindRepositoryRoot();

    /// <summary>The generated assets (tools/ContentGen writes them on the first build).</summary>
    public static readonly string Assets = Path.Combine(RepositoryRoot, "assets");

    /// <summary>The generated resource server's files.</summary>
    public static readonly string ServerFolder = Path.Combine(RepositoryRoot, "server");

    readonly List<Action> cleanups = [];
    readonly string assets;
    readonly IHttpClient? http;
    readonly IPreferences? prefs;
    readonly IPlatform platform;
    World? world;
    DateTime clock;

    /// <summary>
    /// A run over the given assets (the generated ones by default), folders, network and screen; a store set-up writes
    /// the store's first contents before the world opens it.
    /// </summary>
    public GameHost(string? assets = null, GameSettings? settings = null, DataFolders? folders = null,
        Action<IPreferences>? store = null, IHttpClient? http = null, IPlatform? platform = null, DateTime? now = null,
        int width = 1080, int height = 1920)
    {
        StaticResets.ResetAll();
        ConsoleLogSink.Minimum = LogLevel.Warning;
        this.assets = assets ?? Assets;
        this.http = http;
        Settings = settings ?? new GameSettings();
        clock = now ?? new DateTime(2026, 3, 10, 9, 0, 0);
        DeviceClock.Use(() => clock);
        Folders = folders ?? DataFolders.Temporary();
        if (folders == null) cleanups.Add(() => TryDelete(Path.GetDirectoryName(Folders.PersistentDataPath)!));
        this.platform = platform ?? new HeadlessPlatform { ScreenWidth = width, ScreenHeight = height };
        if (store != null)
        {
            var p = new FilePreferences(Folders.PersistentDataPath);
            store(p);
            p.Save();
            prefs = p;
        }
        Log.AddSink(Logs);
    }

    /// <summary>The run's world (its settings among its systems), made on first use.</summary>
    public World World
    {
        get
        {
            if (world == null)
            {
                world = new World(new WorldOptions
                {
                    Folders = Folders,
                    Preferences = prefs ?? new FilePreferences(Folders.PersistentDataPath),
                    Http = http,
                    Platform = platform,
                    AssetsRoot = assets,
                    Systems = [Settings],
                });
                foreach (var made in worldMade) made(world);
            }
            return world;
        }
    }

    // What set-ups do as soon as the world exists.
    readonly List<Action<World>> worldMade = [];

    /// <summary>Runs an action on the world once it is made (at once when it is).</summary>
    public void OnWorld(Action<World> action)
    {
        if (world != null) action(world);
        else worldMade.Add(action);
    }

    public GameSettings Settings { get; }
    public DataFolders Folders { get; }
    /// <summary>The headless platform the run made (a run given another platform has none).</summary>
    public HeadlessPlatform Platform => platform as HeadlessPlatform ?? throw new InvalidOperationException("the run has its own platform");

    /// <summary>Gives the window another size, as a player resizing it would.</summary>
    public void Window(int width, int height)
    {
        Platform.ScreenWidth = width;
        Platform.ScreenHeight = height;
    }
    public IPreferences Prefs => World.Preferences;
    public MemoryLogSink Logs { get; } = new();
    public AnalyticsSink Sink => World.GetSystem<AnalyticsSink>();
    public string AssetsFolder => assets;

    /// <summary>The length of a stepped frame (a set-up may shorten it).</summary>
    public float FrameSeconds { get; set; } = Frame;

    /// <summary>The device's local time; stepping frames moves it along.</summary>
    public DateTime Now
    {
        get => clock;
        set => clock = value;
    }

    /// <summary>Steps frames; in real time when asked, so loopback answers keep up with game time.</summary>
    public void Step(int frames = 1, bool realTime = false)
    {
        for (int i = 0; i < frames; i++)
        {
            clock = clock.AddSeconds(FrameSeconds);
            World.Step(FrameSeconds);
            if (realTime) Thread.Sleep((int)(FrameSeconds * 1000));
        }
    }

    /// <summary>Steps frames for a span of game time.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds));

    /// <summary>Steps frames, a little real time apart, until the condition holds; false when the wall-clock limit passed.</summary>
    public bool StepUntil(Func<bool> done, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Runs an action inside the next frame, where the game's own calls run (downloads resume on the world's thread).</summary>
    public void InFrame(Action action)
    {
        World.Post(action);
        Step();
    }

    /// <summary>Starts an async call inside a frame, so its continuations come back on the world's thread.</summary>
    public Task<T> OnMain<T>(Func<Task<T>> start)
    {
        Task<T>? task = null;
        World.Post(() => task = start());
        Step();
        return task!;
    }

    /// <summary>Steps until the task ends and gives its result.</summary>
    public T Await<T>(Task<T> task, double seconds = 10)
    {
        Assert.True(StepUntil(() => task.IsCompleted, seconds), "the load did not end in time");
        return task.Result;
    }

    /// <summary>Sets the pointer for a number of frames and runs them (held or not, at a screen point).</summary>
    public void Hold(bool held, Vector2 at, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Input.SetPointer(held, at);
            Step();
        }
    }

    /// <summary>Presses the pointer at a screen point and holds it there for a frame.</summary>
    public void Press(Vector2 at) => Hold(true, at);

    /// <summary>Releases the pointer at a screen point.</summary>
    public void Release(Vector2 at) => Hold(false, at);

    /// <summary>
    /// A hand's drag: presses at one point for two frames, moves there to another in even steps a frame apart, holds
    /// still for some frames, lets go and leaves the pointer up for some more.
    /// </summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 12, int settle = 8, int after = 20)
    {
        Hold(true, from, 2);
        for (int i = 1; i <= frames; i++) Hold(true, Vector2.Lerp(from, to, i / (float)frames));
        Hold(true, to, settle);
        Hold(false, to, after);
    }

    /// <summary>Presses a key for a frame and lets it go, then steps some frames.</summary>
    public void PressKey(Key key, int after = 1)
    {
        World.Input.SetKey(key, true);
        Step();
        World.Input.SetKey(key, false);
        Step(after);
    }

    /// <summary>A real click: press and release the pointer at a screen point, a few frames apart.</summary>
    public void Click(Vector2 at)
    {
        World.Input.SetPointer(true, at);
        Step(2);
        World.Input.SetPointer(false, at);
        Step(2);
    }

    /// <summary>Clicks the middle of a widget.</summary>
    public void Click(Node widget) => Click(ScreenCentre(widget));

    /// <summary>Clicks the shown button of a name in the live scene.</summary>
    public void ClickButton(string name)
    {
        var button = World.FindObjectsOfType<Button>().FirstOrDefault(b => b.Node.Name == name && b.Node.ActiveInHierarchy)
            ?? throw new Xunit.Sdk.XunitException($"no shown button {name}");
        Click(button.Node);
    }

    /// <summary>Clicks a text field and types into it (as typed keys or one paste arrive: text of one frame).</summary>
    public void Type(InputField field, string text)
    {
        Click(field.Node);
        World.Input.Type(text);
        Step();
    }

    /// <summary>The screen point at the centre of a widget.</summary>
    public static Vector2 ScreenCentre(Node widget)
    {
        var rt = widget.GetComponent<RectTransform>()!;
        var canvas = Canvas.RootOf(widget)!;
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return (canvas.WorldToScreen(c[0]) + canvas.WorldToScreen(c[2])) * 0.5f;
    }

    /// <summary>Where a world point shows on the screen through the main camera.</summary>
    public Vector2 ScreenOf(Vector3 point)
    {
        var p = Camera.Main!.WorldToScreenPoint(point);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when a click at the widget's centre would reach it (nothing over it, shown, touchable).</summary>
    public bool Reachable(Node widget)
    {
        var hits = World.GetSystem<UiEvents>().RaycastAll(ScreenCentre(widget));
        return hits.Count > 0 && (hits[0].Node == widget || hits[0].Node.IsChildOf(widget));
    }

    /// <summary>A node of the live scene by name.</summary>
    public Node Find(string name) =>
        World.Roots.Select(r => r.Name == name ? r : r.FindDeep(name)).FirstOrDefault(n => n != null)
        ?? throw new Xunit.Sdk.XunitException($"no node {name}");

    /// <summary>Every "track" line of the analytics file with this event name.</summary>
    public List<JsonObject> Events(string name) =>
        Sink.ReadAll().Where(l => (string?)l["type"] == "track" && (string?)l["event"] == name).ToList();

    /// <summary>Every value a user-property line of the analytics file gave this property, in order.</summary>
    public List<JsonNode?> UserProperty(string name) =>
        Sink.ReadAll().Where(l => (string?)l["type"] == "user_set" && l["properties"]!.AsObject().ContainsKey(name))
            .Select(l => l["properties"]![name]).ToList();

    /// <summary>The property names of a line, in their order in the file.</summary>
    public static List<string> Keys(JsonObject line) => line["properties"]!.AsObject().Select(p => p.Key).ToList();

    /// <summary>Every text the run left on disk in its data folder (the store and whatever else).</summary>
    public string StoredText()
    {
        Prefs.Flush();
        return string.Concat(Directory.EnumerateFiles(Folders.PersistentDataPath, "*", SearchOption.AllDirectories).Select(File.ReadAllText));
    }

    /// <summary>Runs an action when the run ends, after the world has gone (servers, temporary folders).</summary>
    public void AtEnd(Action cleanup) => cleanups.Add(cleanup);

    public void Dispose()
    {
        Log.RemoveSink(Logs);
        world?.Dispose();
        for (int i = cleanups.Count - 1; i >= 0; i--) cleanups[i]();
        StaticResets.ResetAll();
    }

    public static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static string FindRepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lintora.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Lintora.slnx not found above " + AppContext.BaseDirectory);
    }
}
