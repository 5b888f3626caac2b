using System.Diagnostics;
using System.Text;
using Lintora.Engine;
using CS = Lintora.ContentServer.ContentServer;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.content_services;

/// <summary>
/// One test's world: its own data folders, a fixture assets folder (packaged copies), a fixture server folder served
/// by the real ContentServer on 127.0.0.1, and the content singletons reset.
/// </summary>
internal sealed class ContentWorld : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "lintora-content-" + Guid.NewGuid().ToString("N"));
    World? world;

    /// <summary>A world over fixture folders, or over given assets and server folders (the generated content).</summary>
    public ContentWorld(string? assets = null, string? serverRoot = null)
    {
        Assets = assets ?? Path.Combine(root, "assets");
        ServerRoot = serverRoot ?? Path.Combine(root, "server");
        Directory.CreateDirectory(Assets);
        Directory.CreateDirectory(ServerRoot);
        Server = new CS(ServerRoot);
        Server.Start();
        Settings = new GameSettings { ResourceServer = Server.Url, ChannelName = "Official", VersionName = AppVersion };
        Platform = new HeadlessPlatform();
        Folders = DataFolders.Temporary();
        Http = new HttpService();
        Logs = new MemoryLogSink();
        Log.AddSink(Logs);
        ConsoleLogSink.Minimum = LogLevel.Warning;
        ResetSingletons();
    }

    public string Assets { get; }
    public string ServerRoot { get; }
    public CS Server { get; }
    public GameSettings Settings { get; }
    public HeadlessPlatform Platform { get; }
    public DataFolders Folders { get; }
    public HttpService Http { get; }

    /// <summary>The version name the device tools report in these tests.</summary>
    public const string AppVersion = "2.3.4";
    public MemoryLogSink Logs { get; }

    /// <summary>The world, made on first use with the settings as they stand then.</summary>
    public World World
    {
        get
        {
            if (world == null)
            {
                world = new World(new WorldOptions { AssetsRoot = Assets, Folders = Folders, Http = Http, Platform = Platform, Systems = [Settings] });
                GameScenes.Register(world);
                // The device tools answer channel and version from the settings, as on the desktop.
                JavaBridge.Clear();
                DesktopSdk.ResetBridgeCaches();
                DesktopTools.Register(Settings);
            }
            return world;
        }
    }

    /// <summary>The repository folder (the one holding Lintora.slnx).</summary>
    public static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lintora.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Lintora.slnx not found above " + AppContext.BaseDirectory);
    }

    public string Persistent(string name) => Path.Combine(Folders.PersistentDataPath, name);

    public void Persist(string name, string text) => File.WriteAllText(Persistent(name), text);

    public void Asset(string path, string text) => WriteFile(Path.Combine(Assets, path), Encoding.UTF8.GetBytes(text));

    public void Serve(string urlPath, string text) => Serve(urlPath, Encoding.UTF8.GetBytes(text));

    public void Serve(string urlPath, byte[] bytes) => WriteFile(Path.Combine(ServerRoot, urlPath.TrimStart('/')), bytes);

    static void WriteFile(string file, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>Steps frames of 1/60 s, in real time, until the condition holds; false when the wall-clock limit passed.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            World.Step(1f / 60f);
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Starts an async call inside a frame, so its continuations come back on the world's thread.</summary>
    public Task<T> OnMain<T>(Func<Task<T>> start)
    {
        Task<T>? task = null;
        World.Post(() => task = start());
        World.Step(1f / 60f);
        return task!;
    }

    /// <summary>Runs frames until the task ends and gives its result.</summary>
    public T Await<T>(Task<T> task, double seconds = 10)
    {
        Assert.True(RunUntil(() => task.IsCompleted, seconds), "the load did not end in time");
        return task.Result;
    }

    public static void ResetSingletons()
    {
        Config.ResetInstance();
        GPLocalizeMgr.ResetInstance();
        AsyncTaskLoader.ResetInstance();
    }

    public void Dispose()
    {
        world?.Dispose();
        Server.Dispose();
        JavaBridge.Clear();
        DesktopSdk.ResetBridgeCaches();
        Log.RemoveSink(Logs);
        ResetSingletons();
        TryDelete(root);
        TryDelete(Path.GetDirectoryName(Folders.PersistentDataPath)!);
    }

    static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
