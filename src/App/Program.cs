/*
 * Turns the game's command line into a LaunchOptions record and hands it to Launcher.Run. The
 * option objects serve twice, first to describe the command to the parser and then as keys for
 * reading the parsed values. Values that parse but make no sense are refused with exit code 2
 * before the launcher touches any folder, log or window; otherwise the launcher's own code, 0 or 1
 * or the autoplay bot's, is passed on.
 */
using System.CommandLine;
using Lintora.App;

var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the preference store, caches, logs and settings (default: the XDG folders)." };
var assets = new Option<string?>("--assets") { Description = "The packaged assets folder (default: found next to the program)." };
var window = new Option<string?>("--window") { Description = "Window size as WxH, e.g. 540x960." };
var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in borderless fullscreen (F11 toggles)." };
var headless = new Option<bool>("--headless") { Description = "Run without a window at a fixed 1/60 s per frame." };
var quitAfter = new Option<double?>("--quit-after") { Description = "Quit after this many seconds." };
// Headless, this wins over --quit-after and the run lasts one step.
var firstFrame = new Option<bool>("--quit-after-first-frame") { Description = "Quit as soon as the first frame is shown, logging when it came (start-up measurements)." };
var frameTimes = new Option<string?>("--frame-times") { Description = "Developer: write every frame's times into this file when the window closes, with a summary per scene in the log." };
var uncapped = new Option<bool>("--uncapped") { Description = "Developer: draw as fast as possible instead of at the game's frame rate." };
var msaa = new Option<bool>("--msaa") { Description = "Smooth the figure's edges with 4x multisampling (costly under software GL)." };
var screenshots = new Option<string?>("--screenshots") { Description = "Write a PNG of the window into this folder on every scene change and every 3 seconds." };
var autoplay = new Option<int?>("--autoplay") { Description = "Let the game play this many levels by itself." };
// Only ever switches developer mode on: without it, the value in the settings file stands.
var developer = new Option<bool>("--developer") { Description = "Turn on the developer keys and answers." };
var play = new Option<string?>("--play") { Description = "Make a figure of this glTF model (.glb or .gltf), keep it in My figures and play it at once." };

// An option must be listed here as well as declared above, or the parser rejects it as unknown.
var root = new RootCommand("Lintora, a needle-felting game.")
{
    dataDir, assets, window, fullscreen, headless, quitAfter, firstFrame, frameTimes, uncapped, msaa, screenshots, autoplay, developer, play,
};
root.SetAction(parsed =>
{
    int width = 540, height = 960;
    // Without --window the pattern fails first, so TryParseWindow never runs and 540 by 960 stays;
    // with it, the out arguments overwrite both sides.
    if (parsed.GetValue(window) is string size && !LaunchOptions.TryParseWindow(size, out width, out height))
    {
        Console.Error.WriteLine($"--window wants WxH with sides from 100 to 16384 pixels, e.g. 540x960; got \"{size}\".");
        return 2;
    }
    // NaN needs its own test because NaN < 0 is false and would pass the range check. An absent
    // option is null, matches no double and skips the check; 0 is accepted.
    if (parsed.GetValue(quitAfter) is double q && (double.IsNaN(q) || q < 0))
    {
        Console.Error.WriteLine("--quit-after wants a number of seconds of at least 0.");
        return 2;
    }
    if (parsed.GetValue(autoplay) is int n && n < 0)
    {
        Console.Error.WriteLine("--autoplay wants a number of levels of at least 0.");
        return 2;
    }
    var options = new LaunchOptions
    {
        DataDir = parsed.GetValue(dataDir),
        AssetsDir = parsed.GetValue(assets),
        WindowWidth = width,
        WindowHeight = height,
        Fullscreen = parsed.GetValue(fullscreen),
        Headless = parsed.GetValue(headless),
        QuitAfterSeconds = parsed.GetValue(quitAfter),
        QuitAfterFirstFrame = parsed.GetValue(firstFrame),
        FrameTimeLog = parsed.GetValue(frameTimes),
        Uncapped = parsed.GetValue(uncapped),
        Multisampling = parsed.GetValue(msaa),
        ScreenshotDir = parsed.GetValue(screenshots),
        Autoplay = parsed.GetValue(autoplay),
        Developer = parsed.GetValue(developer),
        PlayFile = parsed.GetValue(play),
    };
    // The launcher catches exceptions itself and returns 1 for them, so a failed run still ends
    // with a plain exit code.
    return Launcher.Run(options);
});
// Invoke runs the action above only if parsing succeeded, and its result becomes the process's
// exit code.
return root.Parse(args).Invoke();
