namespace Lintora.Engine.Raylib;

/// <summary>The desktop platform: the window's size and density, the system language, the browser and quitting.</summary>
public sealed class RaylibPlatform : DesktopPlatformBase
{
    int width;
    int height;
    float dpi = 96f;

    /// <summary>A platform for a window of a starting size (the size the world sees until the window opens).</summary>
    public RaylibPlatform(int width, int height, string? languageOverride = null, BrowserOpener? browser = null)
        : base(browser)
    {
        this.width = width;
        this.height = height;
        SystemLanguage = string.IsNullOrEmpty(languageOverride) ? LanguageFromEnvironment() : languageOverride;
    }

    /// <inheritdoc/>
    public override int ScreenWidth => width;

    /// <inheritdoc/>
    public override void CopyToClipboard(string text) => Raylib_cs.Raylib.SetClipboardText(text);

    /// <inheritdoc/>
    public override int ScreenHeight => height;

    /// <inheritdoc/>
    public override float Dpi => dpi;

    /// <inheritdoc/>
    public override string SystemLanguage { get; }

    /// <summary>Called by the host each frame with the window's current size and density.</summary>
    internal void Update(int width, int height, float dpi)
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.dpi = dpi > 0 ? dpi : 96f;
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
}
