using System.Diagnostics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Lintora.Engine.Raylib;

/// <summary>How the window host runs.</summary>
public sealed class RaylibHostOptions
{
    /// <summary>Window width in pixels (the 1080x1920 reference at half size by default).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>Starts in borderless fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Quits after this many seconds of real time; null runs until closed.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>Folder for screenshots; null takes none.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Seconds between periodic screenshots.</summary>
    public double ScreenshotInterval { get; init; } = 3.0;

    /// <summary>The interface font (.ttf).</summary>
    public string FontPath { get; init; } = "";

    /// <summary>Mutes sound while the window has lost focus.</summary>
    public bool MuteWhenUnfocused { get; init; } = true;

    /// <summary>The window title.</summary>
    public string Title { get; init; } = "Lintora";
}

/// <summary>Runs a world in a native window: polls input, steps the world, draws it and its interface, takes screenshots.</summary>
public sealed class RaylibHost
{
    // Longer frames (a hitch, a debugger stop) are cut so that game logic never jumps.
    const float MaxFrameSeconds = 0.1f;

    readonly World world;
    readonly RaylibPlatform platform;
    readonly RaylibHostOptions options;
    readonly RaylibInput input = new();
    ScreenshotWriter? screenshots;
    FontAtlas? font;
    int appliedFrameRate;

    /// <summary>A host for a world made with this platform.</summary>
    public RaylibHost(World world, RaylibPlatform platform, RaylibHostOptions options)
    {
        if (world.Platform != platform) throw new ArgumentException("The world must be made with this host's platform.", nameof(world));
        this.world = world;
        this.platform = platform;
        this.options = options;
    }

    /// <summary>The interface font, once the window is open.</summary>
    public FontAtlas? Font => font;

    /// <summary>Screenshots written so far.</summary>
    public IReadOnlyList<string> Screenshots => screenshots?.Written ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Opens the window and runs until the window closes, the game quits or the time is up.</summary>
    public void Run(Action? afterWindowOpened = null)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        try
        {
            // Esc is the game's back key; only the window's close button ends the run.
            Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
            Raylib_cs.Raylib.SetWindowMinSize(180, 320);
            if (options.Fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
            font = FontAtlas.Load(options.FontPath);
            if (options.ScreenshotFolder != null)
            {
                screenshots = new ScreenshotWriter(options.ScreenshotFolder, options.ScreenshotInterval);
                world.Scenes.SceneLoaded += OnSceneLoaded;
            }
            UpdatePlatform();
            afterWindowOpened?.Invoke();
            Loop();
            world.NotifyQuit();
        }
        finally
        {
            world.Scenes.SceneLoaded -= OnSceneLoaded;
            font?.Dispose();
            font = null;
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    void OnSceneLoaded(SceneDefinition _) => screenshots?.OnSceneChanged();

    void Loop()
    {
        var clock = Stopwatch.StartNew();
        while (!Raylib_cs.Raylib.WindowShouldClose() && !platform.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (options.QuitAfterSeconds is double limit && now >= limit)
            {
                Log.Info($"Quitting after {limit:0.##} s as asked.");
                break;
            }
            ApplyFrameRate();
            if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
            UpdatePlatform();
            world.SetPaused(Raylib_cs.Raylib.IsWindowMinimized());
            input.Feed(world.Input, platform.ScreenHeight);
            world.Step(Math.Clamp(Raylib_cs.Raylib.GetFrameTime(), 0f, MaxFrameSeconds));

            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(new RColor(40, 40, 46, 255));
            Draw(now);
            screenshots?.AfterDraw(now, world.Scenes.ActiveName);
            Raylib_cs.Raylib.EndDrawing();
            font?.Refresh(now);
        }
    }

    void Draw(double now)
    {
        _ = now;
    }

    void UpdatePlatform()
    {
        var scale = Raylib_cs.Raylib.GetWindowScaleDPI();
        platform.Update(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), 96f * Math.Max(scale.X, 1f));
    }

    void ApplyFrameRate()
    {
        int fps = world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : 60;
        if (fps == appliedFrameRate) return;
        appliedFrameRate = fps;
        Raylib_cs.Raylib.SetTargetFPS(fps);
    }
}
