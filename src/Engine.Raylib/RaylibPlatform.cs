using System.Diagnostics;

namespace Lintora.Engine.Raylib;

/// <summary>The desktop platform: the window's size and density, the system language, the browser and quitting.</summary>
public sealed class RaylibPlatform : IPlatform
{
    /// <summary>A platform for a window of a starting size (the size the world sees until the window opens).</summary>
    public RaylibPlatform(int width, int height, string? languageOverride = null)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        SystemLanguage = string.IsNullOrEmpty(languageOverride) ? LanguageFromEnvironment() : languageOverride;
    }

    /// <inheritdoc/>
    public int ScreenWidth { get; private set; }

    /// <inheritdoc/>
    public int ScreenHeight { get; private set; }

    /// <inheritdoc/>
    public float Dpi { get; private set; } = 96f;

    /// <inheritdoc/>
    public string SystemLanguage { get; }

    /// <inheritdoc/>
    public bool QuitRequested { get; private set; }

    /// <summary>Opens addresses; replaceable so tests and other desktops can supply their own.</summary>
    public Action<string> UrlOpener { get; set; } = OpenWithXdg;

    /// <inheritdoc/>
    public void OpenUrl(string url)
    {
        try { UrlOpener(url); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open {url}: {e.Message}");
        }
    }

    /// <inheritdoc/>
    public void Quit() => QuitRequested = true;

    /// <summary>Called by the host each frame with the window's current size and density.</summary>
    internal void Update(int width, int height, float dpi)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        Dpi = dpi > 0 ? dpi : 96f;
    }

    /// <summary>"Chinese" for a zh* locale in LC_ALL, LC_MESSAGES or LANG, else "English".</summary>
    public static string LanguageFromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(v)) continue;
            return v.StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? "Chinese" : "English";
        }
        return "English";
    }

    static void OpenWithXdg(string url)
    {
        // Only web addresses go to the desktop opener; the address is one argument, never parsed by a shell.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "file"))
        {
            Log.Warning($"Not opening {url}: only http, https and file addresses are opened.");
            return;
        }
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(uri.AbsoluteUri);
        using var p = Process.Start(start);
    }
}
