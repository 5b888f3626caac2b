using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Lintora.Engine.Raylib;
/// <summary>Writes PNGs of the window into a folder: a few frames after each scene change and at a fixed interval.</summary>
internal sealed class ScreenshotWriter
{
    // The first frames of a scene are often still empty; wait for it to draw itself.
    const int FramesAfterSceneChange = 10;

    readonly string folder;
    readonly double interval;
    double lastShot;
    int sceneChangeCountdown = -1;
    int count;

    public ScreenshotWriter(string folder, double intervalSeconds)
    {
        this.folder = Path.GetFullPath(folder);
        interval = intervalSeconds;
        Directory.CreateDirectory(this.folder);
    }

    /// <summary>Paths written so far.</summary>
    public List<string> Written { get; } = new();

    public void OnSceneChanged() => sceneChangeCountdown = FramesAfterSceneChange;

    /// <summary>Called after the frame is drawn and before it is shown; writes a shot when one is due.</summary>
    public void AfterDraw(double now, string sceneName)
    {
        bool due = now - lastShot >= interval;
        if (sceneChangeCountdown >= 0 && sceneChangeCountdown-- == 0) due = true;
        if (!due) return;
        lastShot = now;
        Capture(Path.Combine(folder, $"{++count:D4}-{Sanitize(sceneName)}.png"));
    }

    /// <summary>Reads the back buffer and writes it as a PNG at a full path.</summary>
    public void Capture(string path)
    {
        // Everything queued in the batch must reach the framebuffer before it is read.
        Rlgl.DrawRenderBatchActive();
        RImage shot = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib_cs.Raylib.ExportImage(shot, path)) Written.Add(path);
            else Log.Warning($"Screenshot {path} could not be written.");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(shot);
        }
    }

    static string Sanitize(string name)
    {
        if (name.Length == 0) return "none";
        var chars = name.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray();
        return new string(chars);
    }
}
