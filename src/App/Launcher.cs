using Lintora.Engine;
using Lintora.Engine.Raylib;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.MyFigures;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.App;

/// <summary>Boots the engine with the game in a window or headless.</summary>
public static class Launcher
{
    /// <summary>Runs the app; 0 on a normal quit, 1 when something failed (the error is logged).</summary>
    public static int Run(LaunchOptions options)
    {
        // Covers what happens outside the inner handler, such as a failure to resolve the data
        // folders or open the log file.
        try
        {
            return RunUnguarded(options);
        }
        catch (Exception e)
        {
            return Failed(e);
        }
    }

    static int Failed(Exception e)
    {
        Log.Error($"Lintora stopped on an unexpected error: {e}");
        return 1;
    }

    static int RunUnguarded(LaunchOptions options)
    {
        ConsoleLogSink.ProgressOnErrorChannel = ProgressLines.OnErrorChannel;
        string? assets = AppPaths.FindAssets(options.AssetsDir, AppContext.BaseDirectory);
        if (assets == null)
        {
            Log.Error(options.AssetsDir != null
                ? $"The assets folder {options.AssetsDir} does not exist."
                : $"No assets folder found above {AppContext.BaseDirectory}; give one with --assets.");
            return 1;
        }
        string repoRoot = Path.GetDirectoryName(assets)!;
        var folders = DataFolders.ForUser(options.DataDir);
        using var logFile = new FileLogSink(folders.PersistentDataPath);
        Log.AddSink(logFile);
        try
        {
            return RunWithLog(options, assets, repoRoot, folders);
        }
        catch (Exception e)
        {
            // Caught here too, so the error reaches the log file before the sink goes.
            return Failed(e);
        }
        finally
        {
            Log.RemoveSink(logFile);
        }
    }

    static int RunWithLog(LaunchOptions options, string assets, string repoRoot, DataFolders folders)
    {
        string configDir = AppPaths.ConfigDirectory(options.DataDir);

        var settings = GameSettings.Load(Path.Combine(configDir, "settings.json"));
        string server = Path.Combine(repoRoot, "server");
        if (settings.PictureServer.Length == 0) settings.PictureServer = AppPaths.FileAddress(server);
        if (settings.PolicyServer.Length == 0) settings.PolicyServer = AppPaths.FileAddress(server);
        if (options.Developer) settings.DeveloperMode = true;

        IPlatform platform = options.Headless
            ? new HeadlessPlatform { ScreenWidth = options.WindowWidth, ScreenHeight = options.WindowHeight, SystemLanguage = LanguageOf(settings) }
            : new RaylibPlatform(options.WindowWidth, options.WindowHeight, settings.Language);

        World? world = null;
        Autoplay? bot = null;
        // The world, the game's scenes and the boot scene, ready to be stepped.
        World MakeWorld()
        {
            var preferences = new FilePreferences(folders.PersistentDataPath);
            world = new World(new WorldOptions
            {
                Platform = platform,
                Folders = folders,
                Preferences = preferences,
                // Nothing is sent to any server before the player has agreed to the terms on a first start.
                Http = new ConsentGatedHttp(new HttpService(), () => UserChoose.HasAgreed(preferences)),
                AssetsRoot = assets,
                // The run's settings travel with its world; nothing outside it holds them.
                Systems = [settings],
            });
            Log.Info($"Lintora starting: assets {assets}, data {folders.PersistentDataPath}, {(options.Headless ? "headless" : $"window {options.WindowWidth}x{options.WindowHeight}")}.");

            GameScenes.Register(world);
            if (options.PlayFile != null)
            {
                // A model that cannot be a figure is refused with its message; the game then starts as it always does.
                var figures = world.GetSystem<PlayerFigures>();
                var import = figures.Import(options.PlayFile);
                if (import.Figure != null) figures.PlayNow = import.Figure.Id;
                else Console.Error.WriteLine(import.Message);
            }
            if (options.Autoplay is int levels)
            {
                Log.Info($"Autoplay asked for {levels} levels.");
                // The bot is one of this world's systems: nothing outside the world, and nothing in the game, knows of it.
                bot = Autoplay.Install(world, levels);
            }
            world.Scenes.LoadSceneNow(0);
            return world;
        }

        try
        {
            if (options.Headless)
            {
                if (options.ScreenshotDir != null) Log.Warning("--screenshots needs a window; no screenshots are taken headless.");
                var host = new HeadlessHost(MakeWorld());
                // Headless, the first frame is one step.
                host.RunUntilQuit(options.QuitAfterFirstFrame ? host.FrameSeconds : options.QuitAfterSeconds ?? double.PositiveInfinity);
                world!.NotifyQuit();
            }
            else
            {
                // The world is made while the window opens.
                RaylibHost.Start((RaylibPlatform)platform, new RaylibHostOptions
                {
                    Width = options.WindowWidth,
                    Height = options.WindowHeight,
                    Fullscreen = options.Fullscreen,
                    QuitAfterSeconds = options.QuitAfterSeconds,
                    QuitAfterFirstFrame = options.QuitAfterFirstFrame,
                    FrameTimeLog = options.FrameTimeLog,
                    Uncapped = options.Uncapped,
                    Multisampling = options.Multisampling,
                    ScreenshotFolder = options.ScreenshotDir,
                    FontPath = Path.Combine(assets, "fonts", "WenQuanYiMicroHei.ttf"),
                    MuteWhenUnfocused = settings.MuteWhenUnfocused,
                    StatsInterval = options.Developer ? 3.0 : null,
                }, MakeWorld);
            }
        }
        finally
        {
            world?.Dispose();
        }
        if (bot != null)
        {
            // The bot quits the game itself; a run that ends any other way did not play its levels.
            if (bot.ExitCode != 0) Log.Error($"Autoplay finished {bot.LevelsFinished} of {options.Autoplay} levels.");
            else Log.Info($"Autoplay finished {bot.LevelsFinished} levels.");
            return bot.ExitCode;
        }
        Log.Info("Lintora quit normally.");
        return 0;
    }

    /// <summary>
    /// A language saved in the settings wins; an empty one falls back to the environment. Only the
    /// headless platform uses this, as the window platform is given the raw setting.
    /// </summary>
    static string LanguageOf(GameSettings settings) =>
        settings.Language.Length > 0 ? settings.Language : RaylibPlatform.LanguageFromEnvironment();
}
