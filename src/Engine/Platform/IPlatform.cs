namespace Lintora.Engine;

/// <summary>What the device offers beyond drawing: screen, language, browser, quitting.</summary>
public interface IPlatform
{
    /// <summary>Screen width in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Screen height in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>Pixel density in dots per inch, or 0 when the screen reports none.</summary>
    float Dpi { get; }

    /// <summary>The system language named as the language file's header cells name it ("Chinese", "English", ...).</summary>
    string SystemLanguage { get; }

    /// <summary>Opens an address in the system browser; false when no browser could be started for it.</summary>
    bool OpenUrl(string url);

    /// <summary>Raised (on any thread) when a browser that did start gave up on an address.</summary>
    event Action<string>? OpenUrlFailed;

    /// <summary>Puts a text on the system clipboard.</summary>
    void CopyToClipboard(string text);

    /// <summary>Asks the host to quit after this frame.</summary>
    void Quit();

    /// <summary>True once Quit was asked for.</summary>
    bool QuitRequested { get; }
}

/// <summary>A platform without a window: a fixed screen, a recorded browser, a quit flag. Tests and the headless host use it.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    /// <inheritdoc/>
    public int ScreenWidth { get; set; } = 1080;

    /// <inheritdoc/>
    public int ScreenHeight { get; set; } = 1920;

    /// <inheritdoc/>
    public float Dpi { get; set; } = 96f;

    /// <inheritdoc/>
    public string SystemLanguage { get; set; } = "Chinese";

    /// <summary>Addresses opened so far.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <inheritdoc/>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether addresses open (false plays a machine without a browser).</summary>
    public bool BrowserAvailable { get; set; } = true;

    /// <summary>The text last copied to the clipboard.</summary>
    public string Clipboard { get; private set; } = "";

    /// <inheritdoc/>
    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return BrowserAvailable;
    }

    /// <inheritdoc/>
    public event Action<string>? OpenUrlFailed;

    /// <summary>Plays a browser that started and then gave up on an address.</summary>
    public void FailOpenedUrl(string url) => OpenUrlFailed?.Invoke(url);

    /// <inheritdoc/>
    public void CopyToClipboard(string text) => Clipboard = text;

    /// <inheritdoc/>
    public void Quit() => QuitRequested = true;
}
