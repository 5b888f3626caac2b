/*
 * Builds three overlay panels in code: the needle list, the not-enough-gold panel and the offer of
 * a video needle. Each Add method creates a layer, attaches the component that runs it, hands that
 * component the nodes and labels it will change, and activates the layer as the last step. The
 * needle rows and the flying gold are registered as templates by name, each with its own build
 * method, instead of being placed under a layer. Each Add method returns its controlling
 * component, so a caller such as AddToMainGame can connect it to the stage.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Content;
using Lintora.Game.Economy;

namespace Lintora.Game.Scenes;

public static partial class EconomyPanels
{
    /// <summary>
    /// Three cells fill a row exactly: with 15 between them their centres stand at -305, 0 and 305,
    /// so the outer edges reach 305 + 145 = 450 on each side, which is half of RowWidth. Change one
    /// of these widths or the gap and the others must follow.
    /// </summary>
    const float CellWidth = 290, CellHeight = 424, RowWidth = 900;

    /// <summary>The needle list: a three-per-row grid over a recycling list view, and the entry to the needle-offer panel.</summary>
    public static PokingNeedleManager AddNeedlePanel(Node ui)
    {
        // The same name registers the template here, names its root node and is given to the list
        // as RowTemplate below, so all three have to agree.
        ui.World!.Resources.RegisterTemplate(ListViewManager.RowTemplateName, BuildNeedleRow);
        var layer = Asleep(Overlay(ui, "PokingNeedle"));
        var manager = layer.Node.AddComponent<PokingNeedleManager>();
        // The layer's alpha tells the stage whether the list is open: NeedlePanelOpen reads it
        // through this field.
        manager.pokingNeedle = layer;
        Widgets.Modal(layer.Node, manager.HidePokingNeedle);

        var panel = Panel(layer.Node, "Panel", new Vector2(1000, 1560), "UI/panel_mint");
        Title(panel.Node, "ID_UI_NEEDLE_TITLE", -60);
        Close(panel.Node, manager.HidePokingNeedle);
        var balance = Widgets.Picture(panel.Node, "GoldBalance", "UI/bar_bg", Widgets.TopLeft, new Vector2(40, -40), new Vector2(250, 96), border: new Vector4(60, 60, 60, 60));
        Icon(balance.Node, "Coin", "UI/icon_gold", Widgets.Left, new Vector2(8, 0), 76);
        var shown = balance.Node.AddComponent<GoldBalance>();
        shown.label = Widgets.Label(balance.Node, "Balance", "", 44, Widgets.Left, new Vector2(92, 0), new Vector2(150, 80), Ink, TextAnchor.MiddleLeft);

        var view = Widgets.Rect(panel.Node, "ListView", Widgets.Top, new Vector2(0, -170), new Vector2(RowWidth, 1180));
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = Widgets.Rect(view.Node, "Content", Widgets.Top, Vector2.Zero, new Vector2(RowWidth, 0));
        // Both vertical anchors lie on the view's top edge and the horizontal ones on its sides,
        // so a zero SizeDelta means the view's full width and no height yet.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;
        scroll.Viewport = view;
        var list = view.Node.AddComponent<RecyclingListView>();
        list.RowTemplate = ListViewManager.RowTemplateName;
        list.DefaultRowHeight = CellHeight + 20;
        list.Spacing = 10;
        list.SameRowHeights = true;
        var grid = view.Node.AddComponent<ListViewManager>();
        grid.mLoopListView = list;
        manager.pn_ListViewManager = grid;

        var offer = WideButton(panel.Node, "VideoNeedleButton", "UI/button_pink", Widgets.Bottom, new Vector2(0, 70), "ID_UI_COMMON_WATCH_VIDEO", () => { }, 520);
        VideoIcon(offer);
        var entry = offer.Node.AddComponent<VideoNeedleOffer>();
        entry.button = offer;
        layer.Node.SetActive(true);
        return manager;
    }

    // The row template "ListItem": three cells side by side, each a tap target with the needle's picture and state.
    static Node BuildNeedleRow(World world)
    {
        var row = new Node(ListViewManager.RowTemplateName, world);
        row.SetActive(false);
        var rt = row.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(RowWidth, CellHeight);
        var item = row.AddComponent<ListItem>();
        // Cells are added from left to right, so index 0 of items is the left column and index 2
        // the right one.
        for (int i = 0; i < 3; i++)
            item.items.Add(BuildNeedleCell(row, i, new Vector2((i - 1) * (CellWidth + 15), 0)));
        return row;
    }

    static PokingNeedleItem BuildNeedleCell(Node row, int index, Vector2 position)
    {
        var bg = Widgets.Button(row, "Cell" + index, "UI/cell_bg", Widgets.Center, position, new Vector2(CellWidth, CellHeight), null, border: CellBorder);
        // A cell is as tall as its row, and every row of the grid as tall as the tallest: the cells line up.
        var box = bg.Node.GetComponent<RectTransform>()!;
        // The anchors meet in x but span the row in y, so SizeDelta means two things: 290 is the
        // real width, while 0 is the difference from the row's height. The position is written
        // again because it is measured from the anchors, which have just changed.
        box.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 1));
        box.SizeDelta = new Vector2(CellWidth, 0);
        box.AnchoredPosition = position;
        var cell = bg.Node.AddComponent<PokingNeedleItem>();
        cell.m_Button = bg;
        var n = bg.Node;

        // The field names do not follow the pictures: lockState holds the pale plate behind the
        // needle's name, and the padlock goes into unLockState.
        var owned = Widgets.Picture(n, "lockState", "UI/progress_bg", Widgets.Top, new Vector2(0, -200), new Vector2(276, 66), new Color(0.8f, 0.95f, 0.88f), new Vector4(22, 22, 22, 22));
        cell.lockState = owned.Node;
        cell.unLockState = Icon(n, "unLockState", "UI/icon_lock", Widgets.TopLeft, new Vector2(14, -14), 64);

        cell.SketchMap = Widgets.Picture(n, "SketchMap", null, Widgets.Top, new Vector2(0, -25), new Vector2(170, 170));
        cell.SketchMap.PreserveAspect = true;
        cell.SketchMap.RaycastTarget = false;
        cell.clock_image = Icon(n, "clock_image", "UI/icon_clock", Widgets.Top, new Vector2(0, -45), 130);

        cell.pnName = Widgets.Label(n, "pnName", "???", 40, Widgets.Top, new Vector2(0, -205), new Vector2(270, 56), Ink);
        // The bonus and unlock lines stack under the name: a needle with only a range bonus shows it right under the
        // name, not a line lower with a gap; the unlock line is shown only while the bonuses are not.
        var lines = Widgets.Rect(n, "Lines", Widgets.Top, new Vector2(0, -262), new Vector2(270, 84));
        // The box is 84 units high: the speed and range lines need 40 + 40 = 80, and the unlock
        // line of 44 would not fit with them. It ends 346 below the cell's top, 8 above the price
        // row in a cell of 424.
        var column = lines.Node.AddComponent<VerticalLayoutGroup>();
        column.ChildAlignment = TextAnchor.UpperCenter;
        cell.pnSpeed = Widgets.Label(lines.Node, "pnSpeed", "", 32, Widgets.Top, Vector2.Zero, new Vector2(270, 40), Widgets.SpeedInk);
        cell.pnRange = Widgets.Label(lines.Node, "pnRange", "", 32, Widgets.Top, Vector2.Zero, new Vector2(270, 40), Widgets.RangeInk);
        cell.levelUnlock = Widgets.Label(lines.Node, "levelUnlock", "", 30, Widgets.Top, Vector2.Zero, new Vector2(270, 44), Ink);

        // The price row and the video icon share the bottom centre of the cell and would cover
        // each other if both were active.
        var price = Widgets.Rect(n, "goldGo", Widgets.Bottom, new Vector2(0, 14), new Vector2(220, 56));
        Icon(price.Node, "Coin", "UI/icon_gold", Widgets.Left, Vector2.Zero, 56);
        cell.goldText = Widgets.Label(price.Node, "goldText", "0", 40, Widgets.Left, new Vector2(64, 0), new Vector2(150, 56), Widgets.GoldInk, TextAnchor.MiddleLeft);
        cell.goldGo = price.Node;
        cell.rewardGo = Icon(n, "rewardGo", "UI/icon_video", Widgets.Bottom, new Vector2(0, 8), 72);

        var select = Widgets.Picture(n, "selectGo", "UI/cell_select", Widgets.Center, Vector2.Zero, new Vector2(CellWidth, CellHeight), border: CellBorder);
        select.RaycastTarget = false;
        // Stretching the frame over the cell replaces the fixed size given above, so it still fits
        // when a row grows taller than CellHeight.
        var frame = select.Node.GetComponent<RectTransform>()!;
        frame.SetAnchors(Vector2.Zero, Vector2.One);
        frame.SizeDelta = Vector2.Zero;
        cell.selectGo = select.Node;
        cell.selectGo_image = Icon(n, "selectGo_image", "UI/icon_check", Widgets.TopRight, new Vector2(-10, -10), 70);
        return cell;
    }

    /// <summary>The not-enough-gold panel with its video, and the flying gold shown after it pays.</summary>
    public static GoldManager AddGoldPanel(Node ui)
    {
        // Registration has to come first: gold.goldPrefab is fetched by the same name further
        // down.
        ui.World!.Resources.RegisterTemplate("GoldPrefab", BuildFlyingGold);
        var layer = Asleep(Overlay(ui, "GoldCanvas"));
        var gold = layer.Node.AddComponent<GoldManager>();
        gold.goldCanvasGroup = layer;
        Widgets.Modal(layer.Node, gold.HideUIGold);
        gold.goldPrefab = ui.World.Resources.GetRegisteredTemplate("GoldPrefab");

        var panel = Panel(layer.Node, "Panel", new Vector2(820, 760), "UI/panel");
        Title(panel.Node, "ID_UI_GOLD_TITLE", -70);
        Close(panel.Node, gold.HideUIGold);
        Icon(panel.Node, "Coin", "UI/icon_gold", Widgets.Center, new Vector2(-90, 50), 170);
        // The coin is 170 wide around x -90 and ends at -5. Once the pivot is on the label's left
        // edge, x 10 starts the amount 15 units after it.
        gold.getGoldText = Widgets.Label(panel.Node, "getGoldText", "0", 90, Widgets.Center, new Vector2(10, 50), new Vector2(260, 140), Widgets.GoldInk, TextAnchor.MiddleLeft);
        // Left-aligned from just right of the coin, whatever the amount's width.
        gold.getGoldText.RectTransform.Pivot = Widgets.Left;
        var watch = WideButton(panel.Node, "WatchButton", "UI/button_green", Widgets.Bottom, new Vector2(0, 110), "ID_UI_GOLD_GET", gold.SetGoldNumber, VideoButtonWidth);
        VideoIcon(watch);
        layer.Node.SetActive(true);
        return gold;
    }

    /// <summary>
    /// Coin and amount share out the width of 420: the coin covers 20 to 150, the label 160 to 420.
    /// The node is inactive while it is put together, so GoldPrefab has its goldText before it
    /// wakes.
    /// </summary>
    static Node BuildFlyingGold(World world)
    {
        var node = new Node("GoldPrefab", world);
        node.SetActive(false);
        var rt = node.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(420, 160);
        node.AddComponent<CanvasGroup>();
        var fly = node.AddComponent<GoldPrefab>();
        Icon(node, "Coin", "UI/icon_gold", Widgets.Left, new Vector2(20, 0), 130);
        fly.goldText = Widgets.Label(node, "goldText", "", 80, Widgets.Left, new Vector2(160, 0), new Vector2(260, 140), new Color(0.95f, 0.7f, 0.15f), TextAnchor.MiddleLeft);
        node.SetActive(true);
        return node;
    }

    /// <summary>The panel offering one video needle, opened from the needle list's video button.</summary>
    public static FXR_Reward AddRewardPanel(Node ui)
    {
        var layer = Asleep(Overlay(ui, "FXR_Reward"));
        var reward = layer.Node.AddComponent<FXR_Reward>();
        reward.panel = layer;
        Widgets.Modal(layer.Node, reward.Clsoe_FXR_GO);
        var panel = Panel(layer.Node, "Panel", new Vector2(800, 900), "UI/panel_sky");
        Title(panel.Node, "ID_UI_COMMON_WATCH_VIDEO", -70);
        Close(panel.Node, reward.Clsoe_FXR_GO);
        reward.SketchMap = Widgets.Picture(panel.Node, "SketchMap", null, Widgets.Center, new Vector2(0, 130), new Vector2(260, 260));
        reward.SketchMap.PreserveAspect = true;
        reward.pnName = Widgets.Label(panel.Node, "pnName", "", 54, Widgets.Center, new Vector2(0, -40), new Vector2(600, 80), Ink);
        reward.pnSpeed = Widgets.Label(panel.Node, "pnSpeed", "", 42, Widgets.Center, new Vector2(0, -110), new Vector2(600, 60), Widgets.SpeedInk);
        reward.pnRange = Widgets.Label(panel.Node, "pnRange", "", 42, Widgets.Center, new Vector2(0, -170), new Vector2(600, 60), Widgets.RangeInk);
        // This button leads to FXR_ReceiveButton, while the close button and the modal's way out
        // both run Clsoe_FXR_GO.
        var watch = WideButton(panel.Node, "ReceiveButton", "UI/button_green", Widgets.Bottom, new Vector2(0, 100), "ID_UI_CHEST_RECEIVE", reward.FXR_ReceiveButton, VideoButtonWidth);
        VideoIcon(watch);
        layer.Node.SetActive(true);
        return reward;
    }
}
