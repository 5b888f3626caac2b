using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.MyFigures;

namespace Lintora.Game.Scenes;

public static partial class EconomyPanels
{
    /// <summary>Template name of one progress mark of the finish screen.</summary>
    public const string MarkTemplate = "FinishSlider";

    /// <summary>Template name of the needle-gift popup.</summary>
    public const string RewardPrefabTemplate = "RewardPrefab";

    /// <summary>Local scale of a needle model under an interface holder (a model is about one unit long).</summary>
    public const float NeedleModelScale = 260f;

    static readonly Color SpeedInk = Widgets.SpeedInk;
    static readonly Color RangeInk = Widgets.RangeInk;

    /// <summary>The finish screen: marks towards the next progress needle, Next, the all-done button, more gold; the chest and its popup.</summary>
    public static UIFinish AddFinishScreen(Node ui)
    {
        var resources = ui.World!.Resources;
        resources.RegisterTemplate(MarkTemplate, BuildMark);
        resources.RegisterTemplate(RewardPrefabTemplate, BuildRewardPopup);

        var screen = Asleep(Widgets.Layer(ui, "UIFinish", shown: false));
        var finish = screen.Node.AddComponent<UIFinish>();
        finish.sliderGo = resources.GetRegisteredTemplate(MarkTemplate);
        finish.rewardPrefab = resources.GetRegisteredTemplate(RewardPrefabTemplate);
        finish.background = Widgets.Picture(screen.Node, "Background", null, Widgets.Center, Vector2.Zero, new Vector2(1080, 1920), new Color(1f, 0.96f, 0.97f, 0.55f));
        finish.background.RectTransform.SetAnchors(Vector2.Zero, Vector2.One);
        finish.background.RectTransform.SizeDelta = Vector2.Zero;
        finish.background.RaycastTarget = false;

        var subject = Widgets.Layer(screen.Node, "SubjectCanvas", shown: true);
        finish.subjectCanvas = subject;
        AddFinishContent(subject.Node, finish);
        // The chest and its offer dim everything under them, the felting screen's top bar too: they are drawn over it,
        // on the canvas itself, so its controls neither shine through the dimming nor take presses meant for the chest.
        var over = Canvas.RootOf(ui)?.Node ?? screen.Node;
        AddChest(over, finish);
        AddChestOffer(over, finish);
        screen.Node.SetActive(true);
        return finish;
    }

    static void AddFinishContent(Node subject, UIFinish finish)
    {
        // Header and star line stay above the spinning figure's reach (its ears rise to about 460 units from the top),
        // and the header keeps clear of the top bar's return button, which ends 235 units down.
        var head = Widgets.Picture(subject, "Header", "UI/panel_header", Widgets.Top, new Vector2(0, -248), new Vector2(700, 110), border: new Vector4(40, 40, 40, 40));
        Widgets.Label(head.Node, "Title", "", 72, Widgets.Center, Vector2.Zero, new Vector2(680, 100), Widgets.ButtonInk, key: "ID_UI_FINISH_TITLE");
        var star = Icon(subject, "Star", "UI/icon_star", Widgets.Top, new Vector2(-260, -372), 70);
        var starText = Widgets.Label(subject, "StarText", "", 48, Widgets.Top, new Vector2(70, -370), new Vector2(520, 74), Ink, TextAnchor.MiddleLeft, "ID_UI_FINISH_STAR");
        subject.AddComponent<StarLine>().Parts = [star, starText.Node];

        // Kept low, above the buttons and the banner ad: the finished figure spins in the middle of the screen, in front of every flat widget.
        var block = Widgets.Picture(subject, "FinishContainer", "UI/panel", Widgets.Bottom, new Vector2(0, 290), new Vector2(980, 380), border: PanelBorder);
        finish.finishContainer = block.Node;
        finish.poking = Widgets.Picture(block.Node, "Poking", null, Widgets.Left, new Vector2(60, 0), new Vector2(200, 200));
        finish.poking.PreserveAspect = true;
        var marks = Widgets.Rect(block.Node, "SliderParent", Widgets.Center, new Vector2(110, 50), new Vector2(600, 110));
        var row = marks.Node.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        finish.sliderParet = marks.Node;
        finish.pokingText = Widgets.Label(block.Node, "PokingText", "", 46, Widgets.Center, new Vector2(110, -65), new Vector2(620, 100), Ink);

        // The buttons stand in a centred row: once the more-gold video is spent (or with no ads), Next stands alone in
        // the middle rather than off to one side.
        var buttons = Widgets.Rect(subject, "Buttons", Widgets.Bottom, new Vector2(0, 150), new Vector2(1000, 130));
        var line = buttons.Node.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 40;
        line.ChildAlignment = TextAnchor.MiddleCenter;
        var more = WideButton(buttons.Node, "GoldIncreaseButton", "UI/button_yellow", Widgets.Center, Vector2.Zero, "ID_UI_FINISH_DOUBLE_GOLD", finish.GoldIncrease, 440);
        finish.nextBtn = WideButton(buttons.Node, "NextButton", "UI/button_green", Widgets.Center, Vector2.Zero, "ID_UI_FINISH_NEXT", finish.OnClickNextLevel, 420)
            .Node.GetComponent<RectTransform>();
        finish.overBtn = WideButton(buttons.Node, "OverButton", "UI/button_blue", Widgets.Center, Vector2.Zero, "ID_UI_FINISH_OVER", finish.OverBtnToRm, 420)
            .Node.GetComponent<RectTransform>();
        Hide(finish.nextBtn!.Node);
        Hide(finish.overBtn!.Node);
        Icon(more.Node, "Video", "UI/icon_video", Widgets.Left, new Vector2(14, 0), 80);
        var moreLabel = more.Node.GetComponentInChildren<Text>(true)!;
        moreLabel.RectTransform.AnchoredPosition = new Vector2(45, 0);
        moreLabel.RectTransform.SizeDelta = new Vector2(320, moreLabel.RectTransform.SizeDelta.Y);
        moreLabel.FontSize = 34;
        finish.goldIncreaseBtn = more.Node;
    }

    // One mark: the unlit circle, its first child the lit look.
    static Node BuildMark(World world)
    {
        var mark = new Node("FinishSlider", world);
        mark.AddComponent<RectTransform>().SizeDelta = new Vector2(96, 96);
        mark.AddComponent<Image>().Sprite = Widgets.LoadSprite("UI/mark_off");
        var lit = Widgets.Picture(mark, "Lit", "UI/mark_on", Widgets.Center, Vector2.Zero, new Vector2(96, 96));
        // The lit look has the same 96 x 96 size as the unlit circle, so activating this child
        // covers the circle completely and no sprite has to be swapped.
        lit.Node.SetActive(false);
        return mark;
    }

    static void AddChest(Node screen, UIFinish finish)
    {
        var layer = Overlay(screen, "TreasureChestCanvas");
        finish.treasureChestCanvas = layer;
        // The back key is the chest's close control: the needle is passed over, as with Give up.
        Widgets.Modal(layer.Node, finish.CloseTreasureChestPanel);
        // Top to bottom without overlaps: title, chest, the needle model (drawn in front of flat pictures), its name
        // and bonuses, then the two buttons.
        var panel = Panel(layer.Node, "Panel", new Vector2(900, 1500), "UI/panel");
        // A little below the middle, clear of the top bar's return control.
        panel.RectTransform.AnchoredPosition = new Vector2(0, -40);
        Title(panel.Node, "ID_UI_CHEST_TITLE", -60);
        Icon(panel.Node, "Chest", "UI/icon_chest_open", Widgets.Top, new Vector2(0, -160), 240);

        var holder = Widgets.Rect(panel.Node, "go_poking", Widgets.Center, new Vector2(0, 75), new Vector2(300, 300));
        finish.go_poking = NeedleHolder(holder.Node);
        var details = Widgets.Button(panel.Node, "NeedleDetails", null, Widgets.Center, new Vector2(0, 135), new Vector2(320, 320), finish.Open_FXR_GO, color: Color.Clear);
        details.TargetGraphic = null;

        finish.TC_pnName = Widgets.Label(panel.Node, "TC_pnName", "", 60, Widgets.Center, new Vector2(0, -120), new Vector2(700, 90), Ink);
        finish.TC_pnSpeed = BonusLabel(panel.Node, "TC_pnSpeed", new Vector2(0, -205), SpeedInk);
        finish.TC_pnRange = BonusLabel(panel.Node, "TC_pnRange", new Vector2(0, -280), RangeInk);

        var receive = WideButton(panel.Node, "receiveButton", "UI/button_green", Widgets.Bottom, new Vector2(0, 250), "ID_UI_CHEST_RECEIVE", finish.ReceiveButton, VideoButtonWidth);
        VideoIcon(receive);
        WideButton(panel.Node, "closeButton", "UI/button_grey", Widgets.Bottom, new Vector2(0, 80), "ID_UI_CHEST_GIVE_UP", finish.CloseTreasureChestPanel, 360);
        var adsOff = WideButton(panel.Node, "shouldShowADS_CLoseButton", "UI/button_grey", Widgets.Bottom, new Vector2(0, 150), "ID_UI_COMMON_CLOSE", finish.CloseTreasureChestPanel, 420);
        Hide(adsOff.Node);
    }

    // The video-offer sub-panel over the chest, opened by a tap on the offered needle.
    static void AddChestOffer(Node screen, UIFinish finish)
    {
        var sub = Widgets.Layer(screen, "FXR_GO", shown: true, dim: Dim);
        finish.FXR_GO = sub.Node;
        Widgets.Modal(sub.Node, finish.Clsoe_FXR_GO);
        var panel = Panel(sub.Node, "Panel", new Vector2(760, 700), "UI/panel_sky");
        Title(panel.Node, "ID_UI_CHEST_TITLE", -60);
        Close(panel.Node, finish.Clsoe_FXR_GO);
        finish.FXR_picture = Widgets.Picture(panel.Node, "Picture", null, Widgets.Center, new Vector2(-170, 30), new Vector2(200, 200));
        finish.FXR_picture.PreserveAspect = true;
        finish.FXR_pnName = Widgets.Label(panel.Node, "pnName", "", 50, Widgets.Center, new Vector2(100, 30), new Vector2(400, 160), Ink);
        var watch = WideButton(panel.Node, "FXR_ReceiveButton", "UI/button_green", Widgets.Bottom, new Vector2(0, 90), "ID_UI_CHEST_RECEIVE", finish.FXR_ReceiveButton, VideoButtonWidth);
        VideoIcon(watch);
        Hide(sub.Node);
    }

    // A bonus label: its own text the localized name, its first child the "+N%" value.
    static Text BonusLabel(Node parent, string name, Vector2 position, Color ink)
    {
        // For position (0, -170) the name spans -220 to 40 across the panel and is aligned right,
        // so names of different length end at the same x.
        var label = Widgets.Label(parent, name, "", 46, Widgets.Center, position + new Vector2(-90, 0), new Vector2(260, 70), ink, TextAnchor.MiddleRight);
        Widgets.Label(label.Node, "Value", "", 46, Widgets.Right, new Vector2(190, 0), new Vector2(200, 70), ink, TextAnchor.MiddleLeft);
        // A centred pivot makes 190 the distance from the name's right edge to the middle of the
        // value, which then covers 90 to 290 beyond that edge.
        label.Node.GetChild(0).GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        return label;
    }

    // A 3D holder under a widget: models made under it are scaled from model units to interface units and laid in
    // the screen's plane (a needle model points along +z, into the screen), tip down to the right.
    static Node NeedleHolder(Node widget)
    {
        var tilt = new Node("Tilt", widget.World);
        tilt.SetParent(widget, false);
        // The model's origin sits near its tip: shift it so the whole needle is centred on the widget.
        tilt.LocalPosition = new Vector3(110, -60, -60);
        // Read when the holder is built, so a later change of NeedleModelScale does not reach
        // holders that already exist.
        tilt.LocalScale = new Vector3(NeedleModelScale, NeedleModelScale, NeedleModelScale);
        tilt.LocalEulerAngles = new Vector3(0, 0, 45);
        var holder = new Node("Holder", widget.World);
        holder.SetParent(tilt, false);
        // The inner turn acts first: 90 degrees about x takes the model's +z to straight down,
        // then the parent's 45 degrees about z swings that to down and right. Putting both turns
        // on one node would depend on the engine's Euler order.
        holder.LocalEulerAngles = new Vector3(90, 0, 0);
        return holder;
    }

    // The needle-gift popup shown after the chest's video; its Claim button ends it.
    static Node BuildRewardPopup(World world)
    {
        var root = new Node(RewardPrefabTemplate, world);
        root.SetActive(false);
        var rt = root.AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = Vector2.Zero;
        root.AddComponent<Image>().Color = Dim;
        var popup = root.AddComponent<RewardPrefab>();
        // The needle is already given when the popup shows: the back key claims it like the button.
        Widgets.Modal(root, popup.DestroyThisPrefab);
        var panel = Panel(root, "Panel", new Vector2(860, 1200), "UI/panel_mint");
        Title(panel.Node, "ID_UI_CHEST_GOT", -60);
        // The model stands about 60 units above its holder and 400 high: clear of the title and the name.
        var holder = Widgets.Rect(panel.Node, "go_poking", Widgets.Center, new Vector2(0, 150), new Vector2(300, 300));
        popup.go_poking = NeedleHolder(holder.Node);
        popup.TC_pnName = Widgets.Label(panel.Node, "TC_pnName", "", 60, Widgets.Center, new Vector2(0, -60), new Vector2(700, 90), Ink);
        popup.TC_pnSpeed = BonusLabel(panel.Node, "TC_pnSpeed", new Vector2(0, -150), SpeedInk);
        popup.TC_pnRange = BonusLabel(panel.Node, "TC_pnRange", new Vector2(0, -225), RangeInk);
        WideButton(panel.Node, "ClaimButton", "UI/button_green", Widgets.Bottom, new Vector2(0, 90), "ID_UI_CHEST_CLAIM", popup.DestroyThisPrefab, 400);
        root.SetActive(true);
        return root;
    }
}
