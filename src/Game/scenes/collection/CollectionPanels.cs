using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Collection;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Stage;

namespace Lintora.Game.Scenes;

/// <summary>
/// The collection's screens: the works gallery with its detail view over the felting stage, and the room list of the
/// hall's catalogue layer, with the row and cell templates of both lists.
/// </summary>
public static partial class CollectionPanels
{
    public const string HallCellTemplate = "collection/HallCell";
    public const string PieceItemTemplate = "collection/PieceItem";

    static readonly Color Ink = new(0.35f, 0.27f, 0.25f);
    static readonly Color Cream = new(0.99f, 0.95f, 0.91f);
    static readonly Vector4 PanelBorder = new(64, 64, 64, 64);

    /// <summary>What the gallery builder made: the panel the top bar shows, its list, and the detail view.</summary>
    public sealed record Gallery(Node Panel, CollectionView View, DetialView Detail);

    /// <summary>
    /// The works gallery and its detail view on a canvas of their own in front of the felting camera, drawn over the
    /// felting screen; both stay hidden until the top bar opens the gallery (it shows <see cref="Gallery.Panel"/> and
    /// refreshes <see cref="Gallery.View"/>).
    /// </summary>
    public static Gallery AddGalleryToMainGame(MainGameScene.Parts parts)
    {
        var cam = parts.CameraNode.GetComponent<Camera>();
        var canvas = Widgets.CameraCanvas("CollectionCanvas", parts.CameraNode, cam?.OrthographicSize ?? 2.5f, 15f);
        canvas.SortingOrder = 10;
        var gallery = AddGallery(canvas.Node);
        AddDeveloperGalleryKey(gallery);
        GameServices.Of(canvas.Node.World!).Use<ICollectionStage>(new StageUnderGallery(parts.Stage));
        return gallery;
    }

    // The gallery lists the stage's catalogue and hides the stage's figure while it is open.
    sealed class StageUnderGallery(PrickMakerMain stage) : ICollectionStage
    {
        public IReadOnlyList<string> CatalogueModels() => stage.models.Select(m => m.mainModelName).ToList();
        public void SetPivoRootState(bool shown) => Live.Of(stage)?.SetPivoRootState(shown);
        public Node? DetailRoot() => Live.Of(stage)?.detailRoot;
    }

    /// <summary>The gallery and the detail view under any interface node.</summary>
    public static Gallery AddGallery(Node ui)
    {
        RegisterTemplates(ui.World!);
        var panel = Widgets.Fill(ui, "CollectionView").Node;
        panel.SetActive(false);
        panel.AddComponent<Image>().Color = Cream;
        panel.AddComponent<ShowOnTop>();
        var view = panel.AddComponent<CollectionView>();
        Widgets.Modal(panel, view.Hide);

        Header(panel, "ID_UI_GALLERY_TITLE", view.Hide);
        // The bottom margin keeps the last row clear of the banner ad.
        var list = ListArea(panel, "GalleryList", top: 250, bottom: 170);
        list.list.DefaultRowHeight = 620;
        list.list.Spacing = 20;
        list.list.PaddingTop = 10;
        list.list.PaddingBottom = 40;
        view.collections = list.list;

        var detail = AddDetailView(ui);
        // Until a bar takes the gallery over, its works open in its own detail view.
        GameServices.Of(ui.World!).Use<ICollectionTopBar>(new NoBar(detail));
        return new Gallery(panel, view, detail);
    }

    sealed class NoBar(DetialView detail) : ICollectionTopBar
    {
        public DetialView? CollectionDetailView() => detail.IsDestroyed ? null : detail;
        public void ShowUITopPanel() { }
    }

    static DetialView AddDetailView(Node ui)
    {
        var node = Widgets.Fill(ui, "CollectionDetailView").Node;
        node.SetActive(false);
        node.AddComponent<Image>().Color = new Color(0.95f, 0.93f, 0.98f);
        node.AddComponent<ShowOnTop>();
        var detail = node.AddComponent<DetialView>();
        Widgets.Modal(node, detail.Hide);
        Header(node, "ID_UI_DETAIL_TITLE", detail.Hide);
        Widgets.Label(node, "DragTip", "", 36, Widgets.Bottom, new Vector2(0, 150), new Vector2(900, 56),
            new Color(0.55f, 0.5f, 0.6f), key: "ID_UI_DETAIL_DRAG_TIP");

        // The figure stands in the world in front of the panel; the texts sit below it, above the banner ad.
        var block = Widgets.Rect(node, "TextBlock", Widgets.Bottom, new Vector2(0, 200), new Vector2(1000, 600));
        detail.modelName = Widgets.Label(block.Node, "modelName", "", 72, Widgets.Center, new Vector2(0, 170), new Vector2(900, 100), Ink);
        var descPanel = Widgets.Picture(block.Node, "DescPanel", "UI/panel", Widgets.Center, new Vector2(0, -70), new Vector2(940, 320), border: PanelBorder);
        descPanel.RaycastTarget = false;
        detail.modelDesc = Widgets.Label(descPanel.Node, "modelDesc", "", 40, Widgets.Center, Vector2.Zero, new Vector2(860, 260), Ink);
        return detail;
    }

    /// <summary>
    /// The room list filling the hall's catalogue layer below its title; the list builds its rows when the layer's
    /// node first becomes active.
    /// </summary>
    public static HallView AddRoomListToHall(Node catalogueLayer)
    {
        RegisterTemplates(catalogueLayer.World!);
        var list = ListArea(catalogueLayer, "RoomList", top: 240, bottom: 40, sleep: true);
        list.list.DefaultRowHeight = 630;
        list.list.Spacing = 30;
        list.list.PaddingBottom = 40;
        var view = list.node.AddComponent<HallView>();
        view.collections = list.list;
        list.node.SetActive(true);
        return view;
    }

    // A vertical recycling list with its mask, content and flick speed, stretched between a top and a bottom margin.
    static (Node node, RecyclingListView list) ListArea(Node parent, string name, float top, float bottom, bool sleep = false)
    {
        var rt = Widgets.Rect(parent, name, Widgets.Center, Vector2.Zero, Vector2.Zero);
        // Added asleep, so the list's first enable finds every reference in place.
        if (sleep) rt.Node.SetActive(false);
        rt.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 1));
        rt.Pivot = Widgets.Center;
        rt.SizeDelta = new Vector2(1000, -(top + bottom));
        rt.AnchoredPosition = new Vector2(0, (bottom - top) / 2);
        var mask = rt.Node.AddComponent<Image>();
        mask.Color = new Color(1, 1, 1, 0);
        rt.Node.AddComponent<RectMask>();
        var scroll = rt.Node.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        var content = Widgets.Rect(rt.Node, "Content", Widgets.Top, Vector2.Zero, Vector2.Zero);
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = Widgets.Top;
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;
        scroll.Viewport = rt;
        var list = rt.Node.AddComponent<RecyclingListView>();
        var smooth = rt.Node.AddComponent<SmoothScrollView>();
        smooth.scrollRect = scroll;
        return (rt.Node, list);
    }

    static void Header(Node panel, string key, Action close)
    {
        var header = Widgets.Picture(panel, "Header", "UI/panel_header", Widgets.Top, new Vector2(0, -60), new Vector2(1000, 150), border: new Vector4(40, 40, 40, 40));
        header.RaycastTarget = false;
        Widgets.Label(header.Node, "Title", "", 64, Widgets.Center, Vector2.Zero, new Vector2(700, 120), Ink, key: key);
        Widgets.Button(header.Node, "Close", "UI/icon_close", Widgets.Right, new Vector2(-20, 0), new Vector2(110, 110), close)
            .Node.GetComponent<RectTransform>()!.Pivot = Widgets.Right;
    }
}

/// <summary>Brings a panel over its siblings whenever it is shown, so an overlay opened later draws over bars added later.</summary>
public sealed class ShowOnTop : Component
{
    protected override void OnEnable() => Node.SetAsLastSibling();
}
