/*
 * Builds the node tree for the simulated ads in code and exposes the nodes, buttons and texts that
 * AdOverlay switches and listens to. Build makes the root canvas, then the two banners, the
 * interstitial and the rewarded video, and returns the object only once every property is filled.
 * All panels are composed from two helpers: Box places a rectangle by anchors, pivot, offset and
 * size, and Label fills a box with text. Nothing here reacts to presses or decides when an ad
 * appears.
 */
using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game;

/// <summary>
/// The simulated ads' panels on an overlay canvas drawn over everything: a banner at the top and one at the bottom, a
/// full-screen interstitial with a close button, and a rewarded video with its countdown and a close button. All start hidden.
/// </summary>
public sealed class AdPanels
{
    internal static readonly Color Paper = new(0.99f, 0.95f, 0.89f);
    internal static readonly Color Ink = new(0.25f, 0.18f, 0.14f);
    internal static readonly Color Accent = new(0.91f, 0.45f, 0.38f);

    /// <summary>
    /// Private, so instances come only from Build; this is what makes the null! starting values of
    /// the properties below acceptable.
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
    public Text RewardHint { get; private set; } = null!;

    /// <summary>Makes the canvas and its panels under a root kept across scene loads.</summary>
    public static AdPanels Build(World world, string name = "AdOverlay")
    {
        var root = new Node(name, world);
        world.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Overlay;
        // Above consent and verification dialogs: an ad on screen owns it until closed.
        canvas.SortingOrder = 1000;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.MatchHeightOnWideScreens = true;

        var p = new AdPanels(root);
        (p.TopBanner, p.TopBannerButton) = Banner(root, "TopBanner", top: true);
        (p.BottomBanner, p.BottomBannerButton) = Banner(root, "BottomBanner", top: false);
        p.BuildInterstitial();
        p.BuildRewardVideo();
        return p;
    }

    static (Node, Button) Banner(Node parent, string name, bool top)
    {
        // One number puts anchors and pivot on the same edge: 1 holds the banner against the top,
        // 0 against the bottom. The anchors span the full width, so the size of 0 by 150 means
        // full width and 150 high.
        float y = top ? 1 : 0;
        var n = Box(parent, name, new Vector2(0, y), new Vector2(1, y), new Vector2(0.5f, y), Vector2.Zero, new Vector2(0, 150), Paper);
        var button = n.AddComponent<Button>();
        // The badge is pinned to the left edge and covers 24 to 120 across.
        var badge = Box(n, "Badge", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(96, 56), Accent);
        Label(badge, "广告", 30, Color.White, TextAnchor.MiddleCenter);
        // On a stretched box the size is added to the parent's: 180 narrower and shifted right by
        // 70 leaves 160 free on the left and 20 on the right, so the text starts 40 past the
        // badge.
        var copy = Box(n, "Copy", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(70, 0), new Vector2(-180, 0), Color.Clear);
        Label(copy, "羊毛毡材料包 · 新品上市  Felting kits, new colours", 36, Ink, TextAnchor.MiddleLeft);
        n.SetActive(false);
        return (n, button);
    }

    void BuildInterstitial()
    {
        Interstitial = Box(Root, "Interstitial", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.82f));
        // The card's parts are stacked by hand in its height of 1180. From the bottom, the button
        // covers 110 to 240, the title 300 to 420 and the art 420 to 1040. The close button ends
        // 120 below the top, 20 clear of the art. Changing one size or offset means checking its
        // neighbours.
        var card = Box(Interstitial, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 1180), Paper);
        var art = Box(card, "Art", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(620, 620), new Color(0.96f, 0.78f, 0.70f));
        Label(art, "Lintora", 96, Color.White, TextAnchor.MiddleCenter);
        var title = Box(card, "Title", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(-80, 120), Color.Clear);
        Label(title, "毛毡工坊 · 示例插屏广告", 48, Ink, TextAnchor.MiddleCenter);
        var cta = Box(card, "Install", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(520, 130), Accent);
        Label(cta, "了解更多", 44, Color.White, TextAnchor.MiddleCenter);
        InterstitialOffer = cta.AddComponent<Button>();
        // The close button belongs to the card, so it sits in the card's corner; the rewarded
        // video's belongs to the full-screen panel and sits in the screen's corner.
        InterstitialClose = CloseButton(card);
        Interstitial.AddComponent<CanvasGroup>();
        Interstitial.SetActive(false);
    }

    void BuildRewardVideo()
    {
        RewardVideo = Box(Root, "RewardVideo", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.05f, 0.07f, 0.96f));
        // Measured from the screen's centre, the video covers -150 to 390, the countdown -380 to
        // -220 and the hint -485 to -395, so none of them overlap.
        var screen = Box(RewardVideo, "Video", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(960, 540), new Color(0.36f, 0.56f, 0.62f));
        Label(screen, "激励视频", 72, Color.White, TextAnchor.MiddleCenter);
        RewardVideoScreen = screen.AddComponent<Button>();
        var count = Box(RewardVideo, "Countdown", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(400, 160), Color.Clear);
        // Countdown and hint start empty and are kept as properties because their text changes
        // while the ad runs.
        RewardCountdown = Label(count, "", 120, Color.White, TextAnchor.MiddleCenter);
        var hint = Box(RewardVideo, "Hint", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -440), new Vector2(900, 90), Color.Clear);
        RewardHint = Label(hint, "", 40, new Color(0.85f, 0.85f, 0.85f), TextAnchor.MiddleCenter);
        RewardClose = CloseButton(RewardVideo);
        RewardVideo.AddComponent<CanvasGroup>();
        RewardVideo.SetActive(false);
    }

    static Button CloseButton(Node parent)
    {
        // Anchors and pivot all lie at the top right corner, so the offset of -30, -30 is an inner
        // margin of 30 on both sides.
        var n = Box(parent, "Close", Vector2.One, Vector2.One, Vector2.One, new Vector2(-30, -30), new Vector2(150, 90), new Color(0.2f, 0.2f, 0.2f, 0.85f));
        Label(n, "关闭", 40, Color.White, TextAnchor.MiddleCenter);
        return n.AddComponent<Button>();
    }

    internal static Node Box(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var n = new Node(name, parent.World);
        n.SetParent(parent, false);
        var rt = n.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        // A fully transparent colour means a box for layout only, with no image. Every button in
        // this class is therefore put on a coloured box.
        if (color.A > 0) n.AddComponent<Image>().Color = color;
        return n;
    }

    internal static Text Label(Node parent, string value, int size, Color color, TextAnchor alignment)
    {
        var n = Box(parent, "Label", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Color.Clear);
        var t = n.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        // The text covers its whole parent, so it must not take pointer hits; otherwise it would
        // lie in front of the button it labels.
        t.RaycastTarget = false;
        return t;
    }
}
