using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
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

    /// <summary>Quits once the first frame is on screen, logging how long after the process started it came (start-up measurements).</summary>
    public bool QuitAfterFirstFrame { get; init; }

    /// <summary>A file to write every frame's times into when the run ends (developer measurements); null keeps none.</summary>
    public string? FrameTimeLog { get; init; }

    /// <summary>Draws as fast as it can instead of at the game's frame rate, so frame times show the whole cost of a frame.</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Asks for a 4× multisampled window (smoother figure edges). Off by default: under software GL it multiplies the cost
    /// of every pixel (the felting screen drew at 65 frames a second with it and 117 without, the hall at 36 and 86).
    /// </summary>
    public bool Multisampling { get; init; }

    /// <summary>Folder for screenshots; null takes none.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Seconds between periodic screenshots.</summary>
    public double ScreenshotInterval { get; init; } = 3.0;

    /// <summary>The interface font (.ttf).</summary>
    public string FontPath { get; init; } = "";

    /// <summary>Mutes sound while the window has lost focus.</summary>
    public bool MuteWhenUnfocused { get; init; } = true;

    /// <summary>Seconds between "Frame stats" log lines (frame rate, meshes, uploads, interface items, bytes drawing allocated); null for none.</summary>
    public double? StatsInterval { get; init; }

    /// <summary>The window title.</summary>
    public string Title { get; init; } = "Lintora";
}

/// <summary>Runs a world in a native window: polls input, steps the world, draws it and its interface, takes screenshots.</summary>
[SuppressMessage("Design", "CA1001", Justification = "The renderers and textures live only inside Run, which disposes them when the window closes.")]
public sealed class RaylibHost
{
    // Longer frames (a hitch, a debugger stop) are cut so that game logic never jumps.
    const float MaxFrameSeconds = 0.1f;

    // Set by the constructor, or once the worker has made it when the window opens while the world is made.
    World world;
    readonly RaylibPlatform platform;
    readonly RaylibHostOptions options;
    readonly RaylibInput input = new();
    ScreenshotWriter? screenshots;
    FontAtlas? font;
    WorldRenderer? worldRenderer;
    TextureCache? textures;
    UiRenderer? uiRenderer;
    int measuredWithLoad;
    FrameStats stats;
    RaylibAudioDevice? audio;
    bool audioTried;
    readonly MemoryHousekeeping housekeeping = new();
    int appliedFrameRate = -1;

    /// <summary>A host for a world made with this platform.</summary>
    public RaylibHost(World world, RaylibPlatform platform, RaylibHostOptions options)
    {
        if (world.Platform != platform) throw new ArgumentException("The world must be made with this host's platform.", nameof(world));
        this.world = world;
        this.platform = platform;
        this.options = options;
    }

    RaylibHost(RaylibPlatform platform, RaylibHostOptions options)
    {
        world = null!;
        this.platform = platform;
        this.options = options;
    }

    /// <summary>
    /// Opens the window while <paramref name="makeWorld"/> makes the world (and may load its first scene) on a worker
    /// thread, then runs that world as <see cref="Run(Action?)"/> does. Opening the window is most of a start, spent in the display
    /// server and GL, so the world is ready by the time it is. makeWorld must not touch the window or draw; the world
    /// must be made with this platform.
    /// </summary>
    public static void Start(RaylibPlatform platform, RaylibHostOptions options, Func<World> makeWorld)
    {
        var making = Task.Factory.StartNew(() =>
        {
            var made = makeWorld();
            // The first scene's pictures are decoded here too, not in the first frame.
            made.Resources.DecodeLoadedPictures();
            return made;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        new RaylibHost(platform, options).RunWindow(making, null);
    }

    /// <summary>The interface font, once the window is open.</summary>
    public FontAtlas? Font => font;

    /// <summary>Screenshots written so far.</summary>
    public IReadOnlyList<string> Screenshots => screenshots?.Written ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Opens the window and runs until the window closes, the game quits or the time is up.</summary>
    public void Run(Action? afterWindowOpened = null) => RunWindow(null, afterWindowOpened);

    void RunWindow(Task<World>? making, Action? afterWindowOpened)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(options.Multisampling ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        try
        {
            if (making != null) world = TakeWorld(making);
        }
        catch
        {
            if (Raylib_cs.Raylib.IsWindowReady()) Raylib_cs.Raylib.CloseWindow();
            throw;
        }
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        try
        {
            // Esc is the game's back key; only the window's close button ends the run.
            Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
            Raylib_cs.Raylib.SetWindowMinSize(180, 320);
            if (options.Fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();
            font = FontAtlas.Load(options.FontPath);
            worldRenderer = new WorldRenderer();
            textures = new TextureCache();
            uiRenderer = new UiRenderer(textures, worldRenderer, UpdateMeasurer);
            // Pictures away from the screen are drawn by the GPU while the window is open.
            world.GetSystem<OffscreenRendering>().Renderer = new RaylibOffscreenRenderer();
            UpdateMeasurer();
            if (options.ScreenshotFolder != null)
            {
                screenshots = new ScreenshotWriter(options.ScreenshotFolder, options.ScreenshotInterval);
                world.Scenes.SceneLoaded += OnSceneLoaded;
                // A world made while the window opened has its first scene already.
                if (making != null) screenshots.OnSceneChanged();
            }
            UpdatePlatform();
            afterWindowOpened?.Invoke();
            Loop();
            world.NotifyQuit();
        }
        finally
        {
            world.Scenes.SceneLoaded -= OnSceneLoaded;
            world.GetSystem<OffscreenRendering>().Renderer = new SoftwareOffscreenRenderer();
            font?.Dispose();
            font = null;
            worldRenderer?.Dispose();
            worldRenderer = null;
            textures?.Dispose();
            textures = null;
            uiRenderer = null;
            if (audio != null)
            {
                world.GetSystem<AudioSystem>().Device = new RecordingAudioDevice();
                audio.Dispose();
                audio = null;
            }
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    // Waits for the worker; what it threw is thrown here, on the game thread.
    World TakeWorld(Task<World> making)
    {
        var made = making.GetAwaiter().GetResult();
        if (made.Platform != platform)
        {
            made.Dispose();
            throw new InvalidOperationException("The world must be made with this host's platform.");
        }
        return made;
    }

    // The sound card opens once the first frame is on screen, so the window shows the game without waiting for it;
    // a voice started before then stops when the card takes over.
    void OpenAudio()
    {
        audioTried = true;
        // Without a sound card the world keeps its silent device, which still times every clip.
        audio = RaylibAudioDevice.Open();
        if (audio != null) world.GetSystem<AudioSystem>().Device = audio;
    }

    void OnSceneLoaded(SceneDefinition _) => screenshots?.OnSceneChanged();

    void Loop()
    {
        var clock = Stopwatch.StartNew();
        var frameLog = options.FrameTimeLog != null ? new FrameTimeLog(options.FrameTimeLog) : null;
        double lastEnd = clock.Elapsed.TotalSeconds;
        try
        {
            LoopFrames(clock, frameLog, ref lastEnd);
        }
        finally
        {
            frameLog?.Write();
        }
    }

    void LoopFrames(Stopwatch clock, FrameTimeLog? frameLog, ref double lastEnd)
    {
        while (!Raylib_cs.Raylib.WindowShouldClose() && !platform.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            if (options.QuitAfterSeconds is double limit && now >= limit)
            {
                Log.Info($"Quitting after {limit:0.##} s as asked.");
                break;
            }
            ApplyFrameRate();
            UpdatePlatform();
            world.SetPaused(Raylib_cs.Raylib.IsWindowMinimized());
            if (audio != null) world.GetSystem<AudioSystem>().MasterMuted = options.MuteWhenUnfocused && !Raylib_cs.Raylib.IsWindowFocused();
            input.Feed(world.Input, platform.ScreenHeight);
            var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
            if (wheel != System.Numerics.Vector2.Zero) world.FindSystem<UiEvents>()?.InjectScroll(wheel);
            if (input.WasPressed(KeyboardKey.F11)) Raylib_cs.Raylib.ToggleBorderlessWindowed();
            world.Step(Math.Clamp(Raylib_cs.Raylib.GetFrameTime(), 0f, MaxFrameSeconds));
            // Each screen gets spans of its own: a scene's first frames (loading, first pictures) do not blur another's.
            if (options.StatsInterval != null && world.Scenes.ActiveName != stats.Scene) stats.Start(now, world.Scenes.ActiveName, textures, housekeeping);

            Raylib_cs.Raylib.BeginDrawing();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Draw();
            stats.Add(GC.GetAllocatedBytesForCurrentThread() - before, worldRenderer, uiRenderer);
            if (options.StatsInterval is double every && now - stats.Since >= every) stats.Report(now, textures, housekeeping);
            screenshots?.AfterDraw(now, world.Scenes.ActiveName);
            double beforeSwap = clock.Elapsed.TotalSeconds;
            Raylib_cs.Raylib.EndDrawing();
            if (frameLog != null)
            {
                double end = clock.Elapsed.TotalSeconds;
                frameLog.Add(end, world.Scenes.ActiveName, end - lastEnd, beforeSwap - now);
                lastEnd = end;
            }
            if (options.QuitAfterFirstFrame)
            {
                Log.Info($"First frame after {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms; quitting as asked.");
                break;
            }
            if (!audioTried) OpenAudio();
            font?.Refresh(now);
            UpdateMeasurer();
        }
    }

    void Draw()
    {
        var cameras = world.FindSystem<CameraSet>()?.ByDepth;
        var background = cameras is { Count: > 0 } ? cameras[0].ClearColor : new System.Numerics.Vector4(0.16f, 0.16f, 0.18f, 1f);
        Raylib_cs.Raylib.ClearBackground(ToColor(background));
        if (worldRenderer == null) return;
        worldRenderer.BeginFrame();
        if (cameras != null)
            for (int i = 0; i < cameras.Count; i++) worldRenderer.DrawWorld(world, cameras[i], IsCanvasRoot);
        uiRenderer?.Draw(world, font);
        // With no interface drawn, the world's see-through meshes still show.
        worldRenderer.DrawDeferredTransparent();
        textures?.Collect();
        housekeeping.Frame();
    }

    // Meshes under a canvas are drawn with the interface, in place among its widgets.
    static bool IsCanvasRoot(Node node) => node.GetComponent<Canvas>() is { Enabled: true };

    // Texts lay themselves out again when their measurer changes, so a rebuilt atlas gets a new one.
    void UpdateMeasurer()
    {
        if (font == null || font.Loads == measuredWithLoad) return;
        measuredWithLoad = font.Loads;
        world.GetSystem<UiEvents>().TextMeasurer = new FontMeasurer(font);
    }

    static RColor ToColor(System.Numerics.Vector4 c)
    {
        var v = System.Numerics.Vector4.Clamp(c, System.Numerics.Vector4.Zero, System.Numerics.Vector4.One) * 255f;
        return new RColor((byte)v.X, (byte)v.Y, (byte)v.Z, (byte)v.W);
    }

    // What the drawing did over a span of frames; drawing should allocate nothing once warmed up.
    struct FrameStats
    {
        public double Since;
        public string? Scene;
        long bytes, listBytes;
        int frames, meshes, uploads, items;

        public void Add(long allocated, WorldRenderer? w, UiRenderer? ui)
        {
            // The interface's own layout pass runs inside the drawing; it is counted apart.
            listBytes += ui?.ListAllocatedLastFrame ?? 0;
            bytes += allocated - (ui?.ListAllocatedLastFrame ?? 0);
            frames++;
            meshes += w?.DrawnLastFrame ?? 0;
            uploads += w?.UploadsLastFrame ?? 0;
            items += ui?.DrawnLastFrame ?? 0;
        }

        public void Report(double now, TextureCache? textures, MemoryHousekeeping housekeeping)
        {
            if (frames > 0)
            {
                double span = Math.Max(now - Since, 1e-6);
                Log.Info($"Frame stats: {frames / span:0} fps, {meshes / frames} meshes, {uploads / (double)frames:0.#} uploads and {items / frames} interface items a frame; drawing allocated {bytes / frames} B a frame, interface layout {listBytes / frames} B; {textures?.Count ?? 0} pictures on the GPU, {textures?.HoldingPixels() ?? 0} of them with their pixels in memory too, {(textures?.Bytes ?? 0) / 1048576.0:0.0} MiB there, {textures?.LetGo ?? 0} let go of undrawn so far; managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB ({GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:0.0} committed), process {Environment.WorkingSet / 1048576.0:0} MiB, {housekeeping.Compactions} compactions (last {housekeeping.LastCompactionMilliseconds:0.0} ms); in {Scene}.");
            }
            this = new FrameStats { Since = now, Scene = Scene };
        }

        // Ends the span so far (reported when it has frames) and starts one for another scene.
        public void Start(double now, string scene, TextureCache? textures, MemoryHousekeeping housekeeping)
        {
            Report(now, textures, housekeeping);
            Scene = scene;
        }
    }

    void UpdatePlatform() =>
        platform.Update(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), MonitorDpi());

    // The monitor's pixels over its physical width; 96 when the monitor reports no size.
    static float MonitorDpi()
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int pixels = Raylib_cs.Raylib.GetMonitorWidth(monitor);
        int millimetres = Raylib_cs.Raylib.GetMonitorPhysicalWidth(monitor);
        if (pixels <= 0 || millimetres <= 0) return 96f;
        float dpi = pixels / (millimetres / 25.4f);
        return dpi is > 30f and < 1000f ? dpi : 96f;
    }

    void ApplyFrameRate()
    {
        int fps = options.Uncapped ? 0 : world.Time.TargetFrameRate > 0 ? world.Time.TargetFrameRate : 60;
        if (fps == appliedFrameRate) return;
        appliedFrameRate = fps;
        Raylib_cs.Raylib.SetTargetFPS(fps);
    }
}
