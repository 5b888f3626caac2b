using System.Diagnostics;
using System.Numerics;
using Lintora.ContentServer;
using Lintora.Engine;
using ZOSDK;
using CS = Lintora.ContentServer.ContentServer;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Content;
using Lintora.Game.Hall;
using Lintora.Game.Platform;

namespace Lintora.Game.Tests.compliance;

/// <summary>
/// One compliance test's run: a world on its own data folder with a durable preference store, the desktop SDK stand-ins,
/// a movable device clock, and the real ContentServer on 127.0.0.1 answering the identity check.
/// </summary>
internal sealed class ComplianceWorld : IDisposable
{
    public const string Secret = "0123456789abcdef0123456789abcdef";
    public const string Package = "com.lintora.felt";
    public const float Frame = 1f / 30f;

    /// <summary>Numbers with a correct check digit: an adult born 1949-12-31 and a minor born 2015-06-01.</summary>
    public const string AdultId = "11010519491231002X";
    public static readonly string MinorId = WithCheckDigit("11010520150601003");

    /// <summary>A number whose last character is not its check digit.</summary>
    public const string BadCheckId = "110105194912310021";

    readonly string serverRoot = Path.Combine(Path.GetTempPath(), "lintora-compliance-" + Guid.NewGuid().ToString("N"));
    DateTime clock;

    public ComplianceWorld(DataFolders? folders = null, DateTime? now = null)
    {
        ResetStatics();
        clock = now ?? new DateTime(2026, 3, 10, 9, 0, 0);
        DeviceClock.Use(() => clock);
        Directory.CreateDirectory(serverRoot);
        Server = new CS(serverRoot);
        Endpoint = new IdentityCheckEndpoint(Secret, Package) { Today = () => clock.Date }.MapOn(Server);
        Server.Start();
        Settings = new GameSettings
        {
            VerificationServer = Server.Url,
            VerificationSecret = Secret,
            PackageName = Package,
            PolicyServer = "https://policy.example.com",
            GovernmentPolicyPage = "https://gov.example.com/minors",
        };
        Folders = folders ?? DataFolders.Temporary();
        Platform = new HeadlessPlatform();
        Http = new HttpService();
        World = new World(new WorldOptions
        {
            Folders = Folders,
            Preferences = new FilePreferences(Folders.PersistentDataPath),
            Http = Http,
            Platform = Platform,
            AssetsRoot = Path.Combine(RepositoryRoot(), "assets"),
            Systems = [Settings],
        });
        World.Scenes.Register(SceneNumbers.Boot, "Boot", _ => new Node("Boot"));
        World.Scenes.Register(SceneNumbers.Hall, "RoomHall", _ => new Node("RoomHall"));
        World.Scenes.LoadSceneNow(SceneNumbers.Boot);
        DesktopSdk.Install(World);
        Logs = new MemoryLogSink();
        Log.AddSink(Logs);
    }

    public World World { get; }
    public DataFolders Folders { get; }
    public HeadlessPlatform Platform { get; }
    public HttpService Http { get; }
    public CS Server { get; }
    public IdentityCheckEndpoint Endpoint { get; }
    public GameSettings Settings { get; }
    public MemoryLogSink Logs { get; }
    public IPreferences Prefs => World.Preferences;

    public DateTime Now
    {
        get => clock;
        set => clock = value;
    }

    /// <summary>How many identity checks reached the server.</summary>
    public int Checks => Server.RequestCount(IdentityCheckEndpoint.Path);

    /// <summary>Makes the permission check answer as given and counts the requests for it.</summary>
    public List<string> PermissionAnswers(bool granted)
    {
        var asked = new List<string>();
        var tools = JavaBridge.Find(CommonUtils.ToolsClass)!.Statics;
        tools.Method("checkPermission", _ => (object)granted);
        tools.Method("requestPermission", a => asked.Add(a.Length > 1 ? a[1] as string ?? "" : ""));
        return asked;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            clock = clock.AddSeconds(Frame);
            World.Step(Frame);
        }
    }

    public void RunSeconds(double seconds) => Step((int)Math.Ceiling(seconds / Frame));

    /// <summary>Steps frames, in real time, until the condition holds; false when the wall-clock limit passed.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            Step();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Presses, holds a frame and releases the pointer on a widget's centre.</summary>
    public void Click(Node widget)
    {
        var at = ScreenCentre(widget);
        World.Input.SetPointer(true, at);
        Step();
        Step();
        World.Input.SetPointer(false, at);
        Step();
    }

    /// <summary>Clicks a text field and types into it (as typed keys or one paste arrive: text of one frame).</summary>
    public void Type(InputField field, string text)
    {
        Click(field.Node);
        World.Input.Type(text);
        Step();
    }

    public static Vector2 ScreenCentre(Node widget)
    {
        var rt = widget.GetComponent<RectTransform>()!;
        var canvas = Canvas.RootOf(widget)!;
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return (canvas.WorldToScreen(c[0]) + canvas.WorldToScreen(c[2])) * 0.5f;
    }

    /// <summary>True when a click at the widget's centre would reach it (nothing over it, shown, touchable).</summary>
    public bool Reachable(Node widget)
    {
        var hits = World.GetSystem<UiEvents>().RaycastAll(ScreenCentre(widget));
        return hits.Count > 0 && (hits[0].Node == widget || hits[0].Node.IsChildOf(widget));
    }

    public static string WithCheckDigit(string first17) => first17 + IdentityCheckEndpoint.CheckDigit(first17);

    public static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lintora.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Lintora.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Every text the run left on disk in its data folder (the preference store and whatever else).</summary>
    public string StoredText()
    {
        Prefs.Flush();
        return string.Concat(Directory.EnumerateFiles(Folders.PersistentDataPath, "*", SearchOption.AllDirectories).Select(File.ReadAllText));
    }

    public static void ResetStatics()
    {
        UserChoose.ResetStatics();
        RoomHallManager.ResetStatics();
        RoomHall_UI.ResetInstance();
        AntiAddictionMgr.instance = null;
        GPLocalizeMgr.ResetInstance();
        DesktopTools.ResetListeners();
        DesktopActivity.ResetListeners();
    }

    public void Dispose()
    {
        Log.RemoveSink(Logs);
        World.Dispose();
        Server.Dispose();
        Http.Dispose();
        DeviceClock.Use(null);
        JavaBridge.Clear();
        DesktopSdk.ResetBridgeCaches();
        ResetStatics();
        try { Directory.Delete(serverRoot, true); }
        catch (IOException) { }
    }
}
