/*
 * Builds the widget tree for simulated ads and keeps references to the nodes, buttons and texts
 * that its user needs. Build makes the canvas first, then both banners, the interstitial and the
 * rewarded video, each switched off once its children exist. Buttons are created without click
 * handlers, which the caller adds afterwards. Fixed texts pass through Keyed, which records the
 * label with its key so that RefreshTexts can look it up again, whereas the countdown and its hint
 * change with the seconds and are written by ShowRewardCountdown.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Content;
using Lintora.Game.Platform;

namespace Lintora.Game.Scenes;

/// <summary>
/// The simulated ads' panels on an overlay canvas drawn over everything: a banner at the top and one at the bottom, a
/// full-screen interstitial with a close button, and a rewarded video with its countdown and a close button. All start
/// hidden; they are drawn with the game's own panel and button pictures, and their texts come from the language file.
/// </summary>
public sealed class AdPanels
{
    /// <summary>
    /// The exit dialog draws with these colours and borders too, so a change here restyles it as
    /// well.
    /// </summary>
    internal static readonly Color Ink = new(0.3f, 0.2f, 0.25f);
    internal static readonly Color Dim = new(0.27f, 0.2f, 0.3f, 0.82f);
    /// <summary>
    /// Widths of the picture's edges that keep their size when it is stretched, so one small
    /// picture serves panels of many sizes without distorted corners.
    /// </summary>
    internal static readonly Vector4 PanelBorder = new(64, 64, 64, 64);
    internal static readonly Vector4 ButtonBorder = new(48, 48, 48, 48);

    /// <summary>
    /// Grows only while the panels are built; a label left out of it keeps its first text when
    /// RefreshTexts runs.
    /// </summary>
    readonly List<(Text Label, string Key)> keyed = new();

    /// <summary>
    /// Private because the properties below are still null at this point; Build fills them before
    /// it hands the object out.
    /// </summary>
    AdPanels(Node root) => Root = root;

    public Node Root { get; }
    public Node TopBanner { get; private set; } = null!;
    public Node BottomBanner { get; private set; } = null!;
    public Node Interstitial { get; private set; } = null!;
    public Node RewardVideo { get; private set; } = null!;
    public Button TopBannerButton { get; private set; } = null!;
    public Button BottomBannerButton { get; private set; } = null!;
    public Button InterstitialClose { get; private set; } = null!;
    public Button InterstitialOffer { get; private set; } = null!;
    public Button RewardVideoScreen { get; private set; } = null!;
    public Button RewardClose { get; private set; } = null!;
    public Text RewardCountdown { get; private set; } = null!;
    public Node RewardDone { get; private set; } = null!;
    /// <summary>
    /// Not in the keyed list, because its text depends on the seconds left.
    /// </summary>
    public Text RewardHint { get; private set; } = null!;

    /// <summary>Makes the canvas and its panels under a root kept across scene loads.</summary>
    public static AdPanels Build(World world, string name = "AdOverlay")
    {
        var root = new Node(name, world);
        // The nodes and their listeners outlive a scene change, so the panels need building only
        // once.
        world.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Overlay;
        // Above consent and verification dialogs: an ad on screen owns it until closed.
        canvas.SortingOrder = 1000;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.MatchHeightOnWideScreens = true;

        var p = new AdPanels(root);
        (p.TopBanner, p.TopBannerButton) = p.Banner(root, "TopBanner", top: true);
        (p.BottomBanner, p.BottomBannerButton) = p.Banner(root, "BottomBanner", top: false);
        p.BuildInterstitial();
        p.BuildRewardVideo();
        return p;
    }

    /// <summary>Fills the keyed texts again (the panels are built at boot, perhaps before the language table is loaded).</summary>
    public void RefreshTexts()
    {
        foreach (var (label, key) in keyed)
        {
            string s = UiText.Get(key);
            // An empty lookup leaves the label as it was, so a refresh before the table is ready
            // can't wipe a text that is already showing.
            if (s.Length > 0) label.Value = s;
        }
    }

    (Node, Button) Banner(Node parent, string name, bool top)
    {
        // Anchors count from the bottom, so 1 is the parent's top edge and 0 its bottom edge.
        float y = top ? 1 : 0;
        var img = Widgets.Picture(parent, name, "UI/bar_bg", new Vector2(0.5f, y), Vector2.Zero, new Vector2(1080, 150), border: new Vector4(60, 60, 60, 60));
        var rt = img.Node.GetComponent<RectTransform>()!;
        // Replaces the single anchor point with a span over the parent's full width, so the banner
        // follows the window's shape.
        rt.SetAnchors(new Vector2(0, y), new Vector2(1, y));
        // Between stretched anchors the size is added to the span: 0 means exactly the parent's
        // width, while the 1080 given above would make a 1080-wide parent's banner 2160 wide.
        rt.SizeDelta = new Vector2(0, 150);
        var n = img.Node;
        var button = n.AddComponent<Button>();
        button.TargetGraphic = img;
        var badge = Widgets.Picture(n, "Badge", "UI/button_pink", Widgets.Left, new Vector2(24, 0), new Vector2(110, 64), border: ButtonBorder);
        // Leaves presses on the badge to the banner behind it, whose picture is the button's
        // target.
        badge.RaycastTarget = false;
        Keyed(Widgets.Label(badge.Node, "Label", "", 32, Widgets.Center, Vector2.Zero, new Vector2(110, 64), Ink), "ID_UI_ADS_BADGE");
        var copy = Widgets.Fill(n, "Copy").Node;
        var copyRt = copy.GetComponent<RectTransform>()!;
        // Makes room for the badge: 200 narrower than the banner and, about a centred pivot, moved
        // 70 to the right, the copy starts 170 from the left edge and ends 30 from the right.
        copyRt.SizeDelta = new Vector2(-200, 0);
        copyRt.AnchoredPosition = new Vector2(70, 0);
        var copyText = Keyed(Widgets.Label(copy, "Label", "", 38, Widgets.Center, Vector2.Zero, Vector2.Zero, Ink, TextAnchor.MiddleLeft), "ID_UI_ADS_BANNER_COPY");
        var copyLabelRt = copyText.Node.GetComponent<RectTransform>()!;
        // The label is made with no size and then stretched over the copy area, so its width
        // follows the banner's.
        copyLabelRt.SetAnchors(Vector2.Zero, Vector2.One);
        copyLabelRt.SizeDelta = Vector2.Zero;
        n.SetActive(false);
        return (n, button);
    }

    void BuildInterstitial()
    {
        Interstitial = Widgets.Layer(Root, "Interstitial", true, Dim).Node;
        var card = Widgets.Picture(Interstitial, "Card", "UI/panel", Widgets.Center, Vector2.Zero, new Vector2(860, 1180), border: PanelBorder).Node;
        var art = Widgets.Picture(card, "Art", "UI/panel_mint", Widgets.Top, new Vector2(0, -140), new Vector2(620, 620), border: PanelBorder);
        art.RaycastTarget = false;
        Widgets.Picture(art.Node, "Egg", "EggSpine/dan_body", Widgets.Center, new Vector2(0, 40), new Vector2(300, 360)).RaycastTarget = false;
        Widgets.Label(art.Node, "Brand", "Lintora", 96, Widgets.Bottom, new Vector2(0, 40), new Vector2(600, 120), new Color(0.62f, 0.22f, 0.38f));
        Keyed(Widgets.Label(card, "Title", "", 48, Widgets.Bottom, new Vector2(0, 300), new Vector2(780, 120), Ink), "ID_UI_ADS_INTERSTITIAL_TITLE");
        // The null is the click handler, which the caller adds later through InterstitialOffer.
        InterstitialOffer = Widgets.Button(card, "Install", "UI/button_green", Widgets.Bottom, new Vector2(0, 110), new Vector2(520, 130), null,
            "", 48, border: ButtonBorder);
        // The button makes its own child named "Label"; the lookup relies on that name, and a
        // missing child would fail here during the build.
        Keyed(InterstitialOffer.Node.Find("Label")!.GetComponent<Text>()!, "ID_UI_ADS_LEARN_MORE");
        // Hangs on the card, so it stays at the card's corner on any window shape, unlike the
        // rewarded video's close button, which hangs on the full-screen layer.
        InterstitialClose = CloseButton(card);
        Interstitial.SetActive(false);
    }

    void BuildRewardVideo()
    {
        RewardVideo = Widgets.Layer(Root, "RewardVideo", true, new Color(0.16f, 0.12f, 0.18f, 0.97f)).Node;
        var frame = Widgets.Picture(RewardVideo, "Frame", "UI/panel", Widgets.Center, new Vector2(0, 120), new Vector2(1000, 620), border: PanelBorder).Node;
        var screen = Widgets.Picture(frame, "Video", "UI/panel_sky", Widgets.Center, Vector2.Zero, new Vector2(940, 560), border: PanelBorder);
        Widgets.Picture(screen.Node, "Egg", "EggSpine/dan_body", Widgets.Center, new Vector2(0, 60), new Vector2(260, 312)).RaycastTarget = false;
        Keyed(Widgets.Label(screen.Node, "Label", "", 64, Widgets.Bottom, new Vector2(0, 50), new Vector2(900, 100), Ink), "ID_UI_ADS_VIDEO");
        // Turns the whole video picture into a button, so a press anywhere on it counts as a click
        // on the ad.
        RewardVideoScreen = screen.Node.AddComponent<Button>();
        RewardVideoScreen.TargetGraphic = screen;
        var count = Widgets.Picture(RewardVideo, "Countdown", "UI/panel", Widgets.Center, new Vector2(0, -330), new Vector2(220, 180), border: PanelBorder);
        count.RaycastTarget = false;
        RewardCountdown = Widgets.Label(count.Node, "Label", "", 110, Widgets.Center, Vector2.Zero, new Vector2(220, 180), Ink);
        // Once the seconds have run out the box holds a tick, not an empty frame.
        var done = Widgets.Picture(count.Node, "Done", "UI/icon_check", Widgets.Center, Vector2.Zero, new Vector2(120, 120));
        done.RaycastTarget = false;
        RewardDone = done.Node;
        // Starts hidden to match a running countdown; ShowRewardCountdown swaps it with the
        // number.
        RewardDone.SetActive(false);
        RewardHint = Widgets.Label(RewardVideo, "Hint", "", 40, Widgets.Center, new Vector2(0, -500), new Vector2(980, 120), new Color(0.96f, 0.93f, 0.95f));
        RewardClose = CloseButton(RewardVideo);
        RewardVideo.SetActive(false);
    }

    /// <summary>The video's seconds left in its box and the line under it; at 0 the box shows a tick and the line says the reward is earned.</summary>
    public void ShowRewardCountdown(int secondsLeft)
    {
        // Zero and negative values both count as finished, so an overshoot shows the tick and not
        // a number such as -1.
        bool counting = secondsLeft > 0;
        RewardCountdown.Value = counting ? secondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        // Switches the tick only when its state is wrong. At 5 seconds the tick is off and
        // counting is true, so nothing happens; at 0 both are false and the tick comes on. A new
        // video's first count turns it off again.
        if (RewardDone.ActiveSelf == counting) RewardDone.SetActive(!counting);
        RewardHint.Value = counting ? UiText.Count("ID_UI_ADS_REWARD_IN", secondsLeft) : UiText.Get("ID_UI_ADS_REWARD_DONE");
    }

    /// <summary>
    /// Shared by both full-screen ads; it sits 30 in from the parent's top right corner, and its
    /// label joins the keyed list like the others.
    /// </summary>
    Button CloseButton(Node parent)
    {
        var b = Widgets.Button(parent, "Close", "UI/button_grey", Widgets.TopRight, new Vector2(-30, -30), new Vector2(200, 100), null, "", 40, border: ButtonBorder);
        Keyed(b.Node.Find("Label")!.GetComponent<Text>()!, "ID_UI_ADS_CLOSE");
        return b;
    }

    Text Keyed(Text label, string key)
    {
        // Fills the label at once, so it has its text without a refresh if the language table is
        // already loaded.
        label.Value = UiText.Get(key);
        keyed.Add((label, key));
        return label;
    }
}
