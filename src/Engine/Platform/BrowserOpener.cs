using System.ComponentModel;
using System.Diagnostics;

namespace Lintora.Engine;

/// <summary>Opens web and file addresses in the desktop's browser with xdg-open, passing the address as one argument (no shell).</summary>
public sealed class BrowserOpener
{
    static readonly string[] AllowedSchemes = ["http", "https", "file"];
    readonly Func<ProcessStartInfo, bool> start;

    /// <summary>An opener that starts the real program.</summary>
    public BrowserOpener() => start = StartWatched;

    /// <summary>An opener with its own way of starting the program (tests record the start request).</summary>
    public BrowserOpener(Func<ProcessStartInfo, bool> start) => this.start = start;

    /// <summary>Raised on a pool thread when the program started but ended in failure (no browser behind it).</summary>
    public event Action<string>? Failed;

    /// <summary>The program that opens addresses.</summary>
    public string Program { get; init; } = OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>True when the address is absolute and of a scheme we open.</summary>
    public static bool IsAllowed(string url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri)
        && AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase)
        // A bare "/path" parses as a file address on Unix; only a written scheme counts.
        && url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase);

    /// <summary>Opens the address; false (and a log line) when it is refused or the program cannot start.</summary>
    public bool Open(string url)
    {
        if (string.IsNullOrWhiteSpace(url) || !IsAllowed(url.Trim(), out var uri))
        {
            // Addresses come from downloaded documents: anything but a web or file address could start other programs.
            Log.Warning($"Refused to open \"{url}\": only http, https and file addresses are opened.");
            return false;
        }
        var psi = new ProcessStartInfo(Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(uri!.AbsoluteUri);
        try
        {
            if (start(psi)) return true;
            Log.Warning($"Could not open \"{uri.AbsoluteUri}\": {Program} did not start.");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open \"{uri.AbsoluteUri}\" with {Program}: {e.Message}");
        }
        return false;
    }

    // xdg-open starts even where no browser is installed and then exits with an error: that is watched for.
    bool StartWatched(ProcessStartInfo psi)
    {
        var p = Process.Start(psi);
        if (p == null) return false;
        string url = psi.ArgumentList.Count > 0 ? psi.ArgumentList[0] : "";
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) =>
        {
            int code;
            try { code = p.ExitCode; }
            catch (InvalidOperationException) { code = 0; }
            p.Dispose();
            if (code != 0)
            {
                Log.Warning($"{Program} could not open \"{url}\" (exit code {code}).");
                Failed?.Invoke(url);
            }
        };
        return true;
    }
}

/// <summary>The parts of a desktop platform that do not depend on the window: the browser and the quit request.</summary>
public abstract class DesktopPlatformBase : IPlatform
{
    /// <summary>A platform opening addresses with an opener (the real one when not given).</summary>
    protected DesktopPlatformBase(BrowserOpener? browser = null)
    {
        Browser = browser ?? new BrowserOpener();
        Browser.Failed += url => OpenUrlFailed?.Invoke(url);
    }

    /// <inheritdoc/>
    public event Action<string>? OpenUrlFailed;

    /// <inheritdoc/>
    public virtual void CopyToClipboard(string text) => Log.Info("no clipboard on this platform; the text was not copied");

    /// <summary>What opens addresses.</summary>
    public BrowserOpener Browser { get; }

    /// <inheritdoc/>
    public abstract int ScreenWidth { get; }

    /// <inheritdoc/>
    public abstract int ScreenHeight { get; }

    /// <inheritdoc/>
    public abstract float Dpi { get; }

    /// <inheritdoc/>
    public virtual string SystemLanguage => SystemLanguages.FromCulture(System.Globalization.CultureInfo.CurrentUICulture);

    /// <inheritdoc/>
    public bool QuitRequested { get; private set; }

    /// <inheritdoc/>
    public virtual bool OpenUrl(string url) => Browser.Open(url);

    /// <inheritdoc/>
    public virtual void Quit() => QuitRequested = true;
}

/// <summary>Maps the desktop's culture to the language names the language file uses.</summary>
public static class SystemLanguages
{
    /// <summary>"Chinese" for any Chinese culture, "English" for English, else the culture's English language name.</summary>
    public static string FromCulture(System.Globalization.CultureInfo culture)
    {
        if (culture.Name.Length == 0) return "English";
        string two = culture.TwoLetterISOLanguageName;
        return two switch
        {
            "zh" => "Chinese",
            "en" => "English",
            _ => System.Globalization.CultureInfo.GetCultureInfo(two).EnglishName,
        };
    }
}
