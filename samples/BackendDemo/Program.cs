/*
 * Runs a windowed demo scene and turns the outcome into an exit code: 0 after a normal quit, 1
 * after an exception, 2 for a refused window size. The command's action checks the size, finds the
 * font and data folder, then builds platform, world and host in that order, since the later ones
 * are built on the earlier. The file log is attached before these are made, so a failure among
 * them is recorded too.
 */
using System.CommandLine;
using Lintora.Engine;
using Lintora.Engine.Raylib;
using Lintora.Samples.BackendDemo;

// The backend's own drawing and input demo: a lit sphere, a felt shell, a panel, texts, a button and a field.
// The window smoke tests drive it to check the backend without the game on top.
var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the demo's log and its record of presses." };
var window = new Option<string?>("--window") { Description = "Window size as WxH, e.g. 540x960." };
var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen (F11 toggles)." };
var quitAfter = new Option<double?>("--quit-after") { Description = "Quit after this many seconds." };
var screenshots = new Option<string?>("--screenshots") { Description = "Write a PNG of the window into this folder on every scene change and every 3 seconds." };
var root = new RootCommand("The Lintora backend demo.") { dataDir, window, fullscreen, quitAfter, screenshots };
root.SetAction(parsed =>
{
    int width = 540, height = 960;
    if (parsed.GetValue(window) is string size)
    {
        var sides = size.Split('x');
        // TryParse writes straight into width and height, so the defaults survive only when the
        // option is absent. "540x960" gives two sides, 540 and 960; "540" gives one side and
        // "99x960" a side under 100, so both are refused.
        if (sides.Length != 2 || !int.TryParse(sides[0], out width) || !int.TryParse(sides[1], out height) || width < 100 || height < 100)
        {
            Console.Error.WriteLine($"--window wants WxH, e.g. 540x960; got \"{size}\".");
            return 2;
        }
    }
    string font = FindFont(AppContext.BaseDirectory);
    var folders = DataFolders.ForUser(parsed.GetValue(dataDir));
    using var logFile = new FileLogSink(folders.PersistentDataPath);
    Log.AddSink(logFile);
    try
    {
        var platform = new RaylibPlatform(width, height, "");
        // Disposed on leaving the try block, even with an exception on its way to the catch, so
        // the sink is still attached while the world shuts down.
        using var world = new World(new WorldOptions
        {
            Platform = platform,
            Folders = folders,
            Preferences = new FilePreferences(folders.PersistentDataPath),
            Http = new HttpService(),
        });
        DemoScene.Register(world);
        var host = new RaylibHost(world, platform, new RaylibHostOptions
        {
            Width = width,
            Height = height,
            Fullscreen = parsed.GetValue(fullscreen),
            QuitAfterSeconds = parsed.GetValue(quitAfter),
            ScreenshotFolder = parsed.GetValue(screenshots),
            FontPath = font,
            StatsInterval = 3.0,
        });
        host.Run(() => world.Scenes.LoadSceneNow(0));
        Log.Info("Demo quit normally.");
        return 0;
    }
    catch (Exception e)
    {
        Log.Error($"The demo stopped on an unexpected error: {e}");
        return 1;
    }
    finally
    {
        Log.RemoveSink(logFile);
    }
});
return root.Parse(args).Invoke();

// The game's shipped face, from the nearest assets/fonts above the program.
static string FindFont(string start)
{
    // Parent is null at the file system root, which ends the climb: from /a/b it tries /a/b, /a
    // and then /.
    for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
    {
        string candidate = Path.Combine(dir.FullName, "assets", "fonts", "WenQuanYiMicroHei.ttf");
        if (File.Exists(candidate)) return candidate;
    }
    return "";
}
