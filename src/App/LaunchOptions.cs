/*
 * Carries the checked command line from the program's entry point to Launcher.Run, which reads it
 * to choose assets, data folder, host and bot; a null option means it was not given.
 */
namespace Lintora.App;

/// <summary>What the desktop host was asked to do on its command line.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public string? AssetsDir { get; init; }
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public bool Headless { get; init; }
    public double? QuitAfterSeconds { get; init; }
    public bool QuitAfterFirstFrame { get; init; }
    public string? FrameTimeLog { get; init; }
    public bool Uncapped { get; init; }
    public bool Multisampling { get; init; }
    public string? ScreenshotDir { get; init; }
    /// <summary>
    /// Null installs no bot, while 0 still installs one with no levels to play, and the bot's exit
    /// code then becomes the run's.
    /// </summary>
    public int? Autoplay { get; init; }
    public bool Developer { get; init; }
    public string? PlayFile { get; init; }

    /// <summary>Reads "WxH" (e.g. "540x960"); false for anything else or a side under 100 or over 16384 pixels.</summary>
    public static bool TryParseWindow(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().Split('x', 'X');
        // NumberStyles.None admits digits only, so "+540x960" and "540x 960" fail, while " 540X960
        // " passes through the trim and either-case split. After false the out values mean
        // nothing: "99x960" leaves 99 and 960 behind.
        return parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width is >= 100 and <= 16384 && height is >= 100 and <= 16384;
    }
}
