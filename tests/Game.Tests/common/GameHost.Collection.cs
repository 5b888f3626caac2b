using Lintora.Engine;
using Lintora.Game.Collection;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Common;

/// <summary>Collection set-up: the gallery on the felting scene's canvas, or the room list on a bare canvas.</summary>
public sealed partial class GameHost
{
    public CollectionPanels.Gallery? Gallery { get; private set; }

    /// <summary>A run over the generated content with a real network and the packaged language table in English.</summary>
    public static GameHost WithCollection(int width = 1080, int height = 1920)
    {
        var http = new HttpService();
        var host = WithSdk(http: http, width: width, height: height);
        host.AtEnd(http.Dispose);
        var texts = GPLocalizeMgr.instance;
        texts.langFileNames.Add("MultiLanguage");
        texts.LoadLocalizedText("English");
        host.World.DontDestroyOnLoad(texts.Node);
        return host;
    }

    /// <summary>The felting scene of a figure with the gallery added to its canvas; the catalogue cut to its first models when asked.</summary>
    public CollectionPanels.Gallery LoadMainGame(string figure = "cat", int? models = null)
    {
        MakeConfig();
        BootAds(waitForAds: false);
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

    /// <summary>Opens the gallery inside a frame, as the top bar's button does.</summary>
    public void Open(CollectionPanels.Gallery g) => InFrame(() => CollectionPanels.OpenGallery(g));

    /// <summary>The gallery cell showing a model, among the shown rows.</summary>
    public PieceItem Cell(string model) =>
        World.FindObjectsOfType<PieceItem>().Single(p => p.Node.ActiveInHierarchy && p.data?.imageName == model);
}
