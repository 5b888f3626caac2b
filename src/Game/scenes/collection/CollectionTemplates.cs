/*
 * Builds the nodes that the room list and the works gallery use as row and cell templates.
 * RegisterTemplates hands the builders to the world's resources under fixed names, and the code
 * that sets up either list calls it before making the list. Each row builder looks up its cell
 * template by name, so a row and its cell belong together and must agree in size. The builders
 * return their nodes inactive, with the references between the parts already set. The lists'
 * access to the player's own figures is plugged in here too.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Collection;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.MyFigures;

namespace Lintora.Game.Scenes;

public static partial class CollectionPanels
{
    /// <summary>
    /// Equals the width ListArea gives both lists, so a row fills its list; change the two
    /// together.
    /// </summary>
    const float RowWidth = 1000;
    /// <summary>
    /// Sets the cell size, the icon strip and the row height at once. The row comes to 170 + 460 =
    /// 630, the same number AddRoomListToHall sets separately as the default row height.
    /// </summary>
    const float HallIcon = 170;
    static readonly Vector2 GalleryCellPhone = new(440, 520);
    static readonly Vector2 GalleryCellPad = new(400, 480);

    /// <summary>Registers the rows and cells of both lists once per world.</summary>
    public static void RegisterTemplates(World world)
    {
        // The lists show the player's own figures the world keeps.
        GameServices.Of(world).Use<ICollectionFigures>(new FiguresOfLists(world));
        // The gallery and the room list both come through here, so a second call in the same world
        // finds the names taken and skips them. The figures service above is set again on each
        // call, which loses nothing, as its object holds only the world.
        var r = world.Resources;
        if (r.GetRegisteredTemplate(HallView.LineTemplate) == null) r.RegisterTemplate(HallView.LineTemplate, BuildHallLine);
        if (r.GetRegisteredTemplate(HallCellTemplate) == null) r.RegisterTemplate(HallCellTemplate, BuildHallCell);
        if (r.GetRegisteredTemplate(CollectionView.LineTemplate) == null) r.RegisterTemplate(CollectionView.LineTemplate, BuildCollectionLine);
        if (r.GetRegisteredTemplate(PieceItemTemplate) == null) r.RegisterTemplate(PieceItemTemplate, BuildPieceItem);
    }

    // A room row: the room's background over the whole row (touching it opens the room), its title and progress in the
    // banner, the models' icons below, and the lock over the icons while the room needs more stars.
    static Node BuildHallLine(World world)
    {
        var row = new Node(HallView.LineTemplate, world);
        // Stays inactive while it is put together, so no component is enabled before its
        // references are set.
        row.SetActive(false);
        var rt = row.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(RowWidth, HallIcon + 460);
        var line = row.AddComponent<HallLine>();

        // No sprite is chosen here; the line receives the image and a slicing border of 100 on
        // each side.
        var bg = Widgets.Fill(row, "BG").Node.AddComponent<Image>();
        bg.Type = ImageType.Sliced;
        line.BG = bg;
        line.bgBorder = new Vector4(100, 100, 100, 100);
        var button = row.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(line.OnCLickEvent);

        line.title = Widgets.Label(row, "title", "", 60, Widgets.TopLeft, new Vector2(70, -50), new Vector2(640, 100), Ink, TextAnchor.MiddleLeft);
        // With the pivot in the label's own top left corner, the offset (70, -50) is measured to
        // that corner and not to the label's middle.
        line.title.Node.GetComponent<RectTransform>()!.Pivot = Widgets.TopLeft;
        // Below the banner: the backgrounds carry one star per room at the banner's right end.
        line.progress = Widgets.Label(row, "progress", "0/0", 56, Widgets.TopRight, new Vector2(-80, -170), new Vector2(240, 90), Ink, TextAnchor.MiddleRight);
        line.progress.Node.GetComponent<RectTransform>()!.Pivot = Widgets.TopRight;

        var cells = Widgets.Rect(row, "Cells", Widgets.Bottom, new Vector2(0, 90), new Vector2(RowWidth, HallIcon), Widgets.Bottom);
        var layout = cells.Node.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        line.cellParent = layout;
        // Looked up when this builder runs, so the cell template must be registered by then.
        line.cellPrefeb = world.Resources.GetRegisteredTemplate(HallCellTemplate);
        // Five icons fill the row evenly: 39 + 5 × 170 + 4 × 18 = 961, which leaves 39 on the
        // right as on the left. Phone and pad values are the same, so the row looks alike on both.
        line.phoneItemCountPerRow = 5;
        line.padItemCountPerRow = 5;
        line.PhoneBaseSize = new Vector2(HallIcon, HallIcon);
        line.PadBaseSize = new Vector2(HallIcon, HallIcon);
        line.PhoneleftPading = 39;
        line.PhoneSpace = 18;
        line.PadleftPading = 39;
        line.PadSpace = 18;

        // The lock veils the icons and says how many stars open the room.
        var veil = Widgets.Picture(row, "Lock", "UI/panel", Widgets.Bottom, new Vector2(0, 75), new Vector2(RowWidth - 80, HallIcon + 30),
            new Color(1, 1, 1, 0.82f), PanelBorder);
        // The veil and its pictures let touches through, so the row's button is still pressed
        // while the lock shows.
        veil.RaycastTarget = false;
        line.Lock = veil.Node;
        var lockIcon = Widgets.Picture(veil.Node, "LockIcon", "UI/icon_lock", Widgets.Center, new Vector2(-110, 0), new Vector2(110, 110));
        lockIcon.RaycastTarget = false;
        var star = Widgets.Picture(veil.Node, "StarIcon", "UI/icon_star", Widgets.Center, new Vector2(10, 0), new Vector2(90, 90));
        star.RaycastTarget = false;
        line.starLeft = Widgets.Label(veil.Node, "starLeft", "", 64, Widgets.Center, new Vector2(140, 0), new Vector2(160, 100), Ink, TextAnchor.MiddleLeft);
        return row;
    }

    /// <summary>
    /// The picture is left empty here and handed to the cell as showImg; the size must match the
    /// base sizes set in the room row.
    /// </summary>
    static Node BuildHallCell(World world)
    {
        var node = new Node("HallCell", world);
        node.SetActive(false);
        var rt = node.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(HallIcon, HallIcon);
        var img = node.AddComponent<RawImage>();
        // The row takes the touch.
        img.RaycastTarget = false;
        var cell = node.AddComponent<HallCell>();
        cell.showImg = img;
        return node;
    }

    // A gallery row: two cells side by side over the row's width.
    static Node BuildCollectionLine(World world)
    {
        var row = new Node(CollectionView.LineTemplate, world);
        row.SetActive(false);
        var rt = row.AddComponent<RectTransform>();
        // 520 + 100 = 620, the default row height AddGallery sets. The top padding of 40 and a
        // phone cell of 520 leave 60 below; a pad cell of 480 leaves 100.
        rt.SizeDelta = new Vector2(RowWidth, GalleryCellPhone.Y + 100);
        var line = row.AddComponent<ListLine>();
        var cells = Widgets.Fill(row, "Cells");
        var layout = cells.Node.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.UpperLeft;
        layout.Padding = new RectOffset(0, 0, 40, 0);
        line.cellParent = layout;
        line.cellPrefeb = world.Resources.GetRegisteredTemplate(PieceItemTemplate);
        line.phoneItemCountPerRow = 2;
        line.padItemCountPerRow = 2;
        line.PhoneBaseSize = GalleryCellPhone;
        line.PadBaseSize = GalleryCellPad;
        // The margins come out even on both layouts: 40 + 2 × 440 + 40 = 960 leaves 40 on a phone,
        // and 80 + 2 × 400 + 40 = 920 leaves 80 on a pad.
        line.PhoneleftPading = 40;
        line.PhoneSpace = 40;
        line.PadleftPading = 80;
        line.PadSpace = 40;
        return row;
    }

    // A work: its background (light when finished), thumbnail, loading indicator and name; a touch opens the detail.
    static Node BuildPieceItem(World world)
    {
        var node = new Node("PieceItem", world);
        node.SetActive(false);
        // Decided once, when the template is built, and baked into the sizes below.
        var size = SAUtil.isWidthSreen() ? GalleryCellPad : GalleryCellPhone;
        var rt = node.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        var bg = node.AddComponent<Image>();
        bg.Type = ImageType.Sliced;
        var item = node.AddComponent<PieceItem>();
        item.ItemBG = bg;
        // The order matters: index 0 is the light background and index 1 the dark one, which the
        // template starts with.
        item.itemBGSp = [Widgets.LoadSprite("UI/gallery_cell_light", PanelBorder), Widgets.LoadSprite("UI/gallery_cell_dark", PanelBorder)];
        bg.Sprite = item.itemBGSp[1];
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.OnClick.AddListener(item.ClickEvent);

        // The thumbnail is a square with 30 free on each side: 380 on a phone, 340 on a pad.
        // Either way 110 remains beneath it, enough for the name, which takes 20 to 90 from the
        // bottom.
        float thumb = size.X - 60;
        var self = Widgets.Rect(node, "selfImage", Widgets.Top, new Vector2(0, -30), new Vector2(thumb, thumb)).Node.AddComponent<RawImage>();
        self.RaycastTarget = false;
        item.selfImage = self;
        var loading = Widgets.Picture(node, "loadingPic", "UI/loading", Widgets.Top, new Vector2(0, -30 - thumb / 2), new Vector2(120, 120));
        // The centred pivot puts the indicator's middle on the thumbnail's middle, at -30 - 190 =
        // -220 on a phone.
        loading.Node.GetComponent<RectTransform>()!.Pivot = Widgets.Center;
        loading.RaycastTarget = false;
        loading.Node.AddComponent<LoadingAnim>();
        item.loadingPic = loading;
        item.nameLbl = Widgets.Label(node, "nameLbl", "", 44, Widgets.Bottom, new Vector2(0, 20), new Vector2(size.X - 40, 70), Ink);
        return node;
    }

    /// <summary>
    /// Looks the figures up in the world at each call, so a list that refreshes sees the current
    /// ones; the id list is a copy made at that moment.
    /// </summary>
    sealed class FiguresOfLists(World world) : ICollectionFigures
    {
        public IReadOnlyList<string> FigureIds() => world.GetSystem<PlayerFigures>().Figures.Select(f => f.Id).ToList();
        public Texture2D? Thumbnail(string id) => world.GetSystem<PlayerFigures>().Thumbnail(id);
    }
}
