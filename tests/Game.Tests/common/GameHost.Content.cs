using System.Text;
using Lintora.Engine;
using CS = Lintora.ContentServer.ContentServer;
using Lintora.Game.Common;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Common;

/// <summary>Content set-up: fixture asset and server folders, the real ContentServer on 127.0.0.1 serving the latter.</summary>
public sealed partial class GameHost
{
    /// <summary>The version name the device tools report in the content runs.</summary>
    public const string AppVersion = "2.3.4";

    CS? server;
    string? serverRoot;

    /// <summary>
    /// A run over fixture folders (or the given assets and server folders), with the server started, the game's scenes
    /// registered and the device tools answering channel and version from the settings, as on the desktop. Frames are
    /// 1/60 s.
    /// </summary>
    public static GameHost WithContent(string? assets = null, string? serverRoot = null)
    {
        string root = Path.Combine(Path.GetTempPath(), "lintora-content-" + Guid.NewGuid().ToString("N"));
        assets ??= Path.Combine(root, "assets");
        Directory.CreateDirectory(assets);
        var http = new HttpService();
        var host = new GameHost(assets: assets, http: http) { FrameSeconds = 1f / 60f };
        host.AtEnd(http.Dispose);
        host.AtEnd(() => TryDelete(root));
        host.StartServer(serverRoot ?? Path.Combine(root, "server"));
        host.Settings.ResourceServer = host.Server.Url;
        host.Settings.ChannelName = "Official";
        host.Settings.VersionName = AppVersion;
        host.OnWorld(w =>
        {
            GameScenes.Register(w);
            JavaBridge.Clear();
            DesktopTools.Register(host.Settings);
        });
        return host;
    }

    /// <summary>Starts the real ContentServer on 127.0.0.1 over a folder; it stops when the run ends.</summary>
    public CS StartServer(string root)
    {
        Directory.CreateDirectory(root);
        serverRoot = root;
        server = new CS(root);
        server.Start();
        AtEnd(server.Dispose);
        return server;
    }

    public CS Server => server ?? throw new InvalidOperationException("no server started");
    public string ServerRoot => serverRoot ?? throw new InvalidOperationException("no server started");

    public string Persistent(string name) => Path.Combine(Folders.PersistentDataPath, name);

    public void Persist(string name, string text) => File.WriteAllText(Persistent(name), text);

    public void Asset(string path, string text) => WriteFile(Path.Combine(AssetsFolder, path), Encoding.UTF8.GetBytes(text));

    public void Serve(string urlPath, string text) => Serve(urlPath, Encoding.UTF8.GetBytes(text));

    public void Serve(string urlPath, byte[] bytes) => WriteFile(Path.Combine(ServerRoot, urlPath.TrimStart('/')), bytes);

    static void WriteFile(string file, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }
}
