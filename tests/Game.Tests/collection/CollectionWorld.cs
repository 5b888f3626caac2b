using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Tests.platform;
using Lintora.Game.Tests.stage;
using Lintora.Game.Collection;
using Lintora.Game.Content;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.collection;

/// <summary>
/// One test's run for the collection screens over the generated content: a fresh world with a real HTTP client, the
/// packaged language table in English, and the collection's statics reset. The felting scene (with the gallery on its
/// canvas) or a bare canvas for the room list is built on demand.
/// </summary>
internal sealed class CollectionWorld : IDisposable
{
    public static readonly string Assets = StageWorld.Assets;
    public static readonly string ServerFolder = Path.Combine(Path.GetDirectoryName(StageWorld.Assets)!, "server");

    readonly HttpService http = new();

    public CollectionWorld(int width = 1080, int height = 1920)
    {
        Reset();
        Sdk = new SdkWorld(assets: Assets, http: http);
        var platform = (HeadlessPlatform)World.Platform;
        platform.ScreenWidth = width;
        platform.ScreenHeight = height;
        ConsoleLogSink.Minimum = LogLevel.Warning;
        var texts = GPLocalizeMgr.instance;
        texts.langFileNames.Add("MultiLanguage");
        texts.LoadLocalizedText("English");
        World.DontDestroyOnLoad(texts.Node);
    }

    public SdkWorld Sdk { get; }
    public World World => Sdk.World;
    public IPreferences Prefs => World.Preferences;
    public MemoryLogSink Logs => Sdk.LogLines;
    public CollectionPanels.Gallery? Gallery { get; private set; }

    /// <summary>The felting scene of a figure with the gallery added to its canvas; the catalogue cut to its first models when asked.</summary>
    public CollectionPanels.Gallery LoadMainGame(string figure = "cat", int? models = null)
    {
        Sdk.MakeConfig();
        Sdk.BootAds(waitForAds: false);
        GameServices.Of(World).Rooms.Selected = figure;
        World.Scenes.Register(2, "MainGame", w =>
        {
            var parts = MainGameScene.Build(w);
            Gallery = CollectionPanels.AddGalleryToMainGame(parts);
        });
        World.Scenes.LoadSceneNow(2);
        Step(2);
        if (models is int n) PrickMakerMain.Instance.models.RemoveRange(n, PrickMakerMain.Instance.models.Count - n);
        return Gallery!;
    }

    /// <summary>A bare overlay canvas with a catalogue layer holding the room list.</summary>
    public HallView BuildRoomList()
    {
        var canvas = Widgets.OverlayCanvas("HallCanvas", 0);
        var layer = Widgets.Layer(canvas.Node, "Catalogue_UI", true);
        var view = CollectionPanels.AddRoomListToHall(layer.Node);
        Step(2);
        return view;
    }

    public void Step(int frames = 1) => Sdk.Step(frames);

    /// <summary>Runs an action inside the next frame, where the game's own calls run (downloads resume on the world's thread).</summary>
    public void InFrame(Action action)
    {
        World.Post(action);
        Step();
    }

    /// <summary>Opens the gallery inside a frame, as the top bar's button does.</summary>
    public void Open(CollectionPanels.Gallery g) => InFrame(() => CollectionPanels.OpenGallery(g));

    /// <summary>Steps until a condition holds (at most a number of frames, with real time for the network to answer).</summary>
    public bool StepUntil(Func<bool> done, int frames = 300)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Thread.Sleep(5);
            Step();
        }
        return done();
    }

    public void Click(Node widget) => Sdk.Click(SdkWorld.ScreenCentre(widget));

    /// <summary>The gallery cell showing a model, among the shown rows.</summary>
    public PieceItem Cell(string model) =>
        World.FindObjectsOfType<PieceItem>().Single(p => p.Node.ActiveInHierarchy && p.data?.imageName == model);

    public static void Reset()
    {
        AsyncTaskLoader.ResetInstance();
        GPLocalizeMgr.ResetInstance();
        StageWorld.ResetStage();
    }

    public void Dispose()
    {
        Sdk.Dispose();
        Reset();
    }
}
