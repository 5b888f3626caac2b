using System.Collections;
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Content;

namespace Lintora.Game.Compliance;

/// <summary>
/// Opens policy pages: in the system browser, and where none can be started (or it gives up) in the game itself, the
/// page's text in a scrolling panel with its address to copy, so a press on a policy button always shows something.
/// </summary>
public sealed class PolicyViewer : Component
{
    /// <summary>Over the consent dialog (1700): the consent's own policy links open it.</summary>
    public const int SortingOrder = 1800;

    /// <summary>Pages longer than this are not shown (a policy page is a few kilobytes).</summary>
    public const int MaxPageBytes = 512 * 1024;

    static readonly Color Ink = new(0.3f, 0.2f, 0.25f);
    static readonly Color Link = new(0.13f, 0.3f, 0.6f);

    CanvasGroup? group;
    Text? title, address, body, copyLabel;
    RectTransform? content;
    ScrollRect? scroll;
    float laidOutFor = -1;
    int request;

    /// <summary>The address on show.</summary>
    public string Url { get; private set; } = "";

    /// <summary>True while the panel is on screen.</summary>
    public bool IsShown => group != null && group.Alpha > 0f;

    /// <summary>The page's text as shown.</summary>
    public string BodyText => body?.Value ?? "";

    /// <summary>The copy button.</summary>
    public Button? CopyButton { get; private set; }

    /// <summary>The close button.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>Opens an address in the browser, or the game's own page view when no browser takes it.</summary>
    public static void Open(World world, string url)
    {
        var viewer = Of(world);
        if (world.Platform.OpenUrl(url)) return;
        viewer.Show(url);
    }

    /// <summary>The world's viewer, made on first use and kept across scene loads.</summary>
    public static PolicyViewer Of(World world)
    {
        var found = world.FindObjectOfType<PolicyViewer>();
        if (found is { IsDestroyed: false }) return found;
        var canvas = Widgets.OverlayCanvas("PolicyViewer", SortingOrder);
        world.DontDestroyOnLoad(canvas.Node);
        var viewer = canvas.Node.AddComponent<PolicyViewer>();
        viewer.Build(canvas.Node);
        // A browser that started and then gave up tells us from its own thread.
        world.Platform.OpenUrlFailed += viewer.BrowserGaveUp;
        return viewer;
    }

    void BrowserGaveUp(string url)
    {
        var world = World;
        world.Post(() =>
        {
            if (!IsDestroyed) Show(url);
        });
    }

    protected override void OnDestroy() => World.Platform.OpenUrlFailed -= BrowserGaveUp;

    void Build(Node root)
    {
        group = Widgets.Layer(root, "Page", false, new Color(0.27f, 0.2f, 0.3f, 0.6f));
        Widgets.Modal(group.Node, Hide);
        var panel = Widgets.Picture(group.Node, "Panel", "UI/panel", Widgets.Center, Vector2.Zero, new Vector2(960, 1640), border: new Vector4(64, 64, 64, 64)).Node;
        title = Widgets.Label(panel, "Title", "", 52, Widgets.Top, new Vector2(-30, -50), new Vector2(760, 130), Ink);
        CloseButton = Widgets.Button(panel, "CloseButton", "UI/icon_close", Widgets.TopRight, new Vector2(-10, -10), new Vector2(110, 110), Hide);
        Widgets.Label(panel, "Note", "", 34, Widgets.Top, new Vector2(0, -190), new Vector2(860, 100), Ink, key: "ID_UI_POLICY_NO_BROWSER");
        address = Widgets.Label(panel, "Address", "", 30, Widgets.Top, new Vector2(0, -290), new Vector2(860, 100), Link);
        CopyButton = Widgets.Button(panel, "CopyButton", "UI/button_blue", Widgets.Top, new Vector2(0, -395), new Vector2(420, 100), CopyAddress,
            "", 38, border: new Vector4(48, 48, 48, 48));
        copyLabel = CopyButton.Node.Find("Label")!.GetComponent<Text>();

        var area = Widgets.Rect(panel, "Scroll", Widgets.Center, Vector2.Zero, Vector2.Zero);
        area.SetAnchors(Vector2.Zero, Vector2.One);
        area.Pivot = Widgets.Center;
        area.SizeDelta = new Vector2(-100, -(500 + 50));
        area.AnchoredPosition = new Vector2(0, -(500 - 50) / 2f);
        var mask = area.Node.AddComponent<Image>();
        mask.Color = new Color(1, 1, 1, 0.35f);
        area.Node.AddComponent<RectMask>();
        scroll = area.Node.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        content = Widgets.Rect(area.Node, "Content", Widgets.Top, Vector2.Zero, Vector2.Zero);
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = Widgets.Top;
        scroll.Content = content;
        scroll.Viewport = area;
        body = Widgets.Label(content.Node, "Body", "", 34, Widgets.Top, Vector2.Zero, Vector2.Zero, Ink, TextAnchor.UpperLeft);
        body.GrowsToFit = true;
        var bodyRt = body.Node.GetComponent<RectTransform>()!;
        bodyRt.SetAnchors(Vector2.Zero, Vector2.One);
        bodyRt.SizeDelta = new Vector2(-30, -30);
    }

    /// <summary>Shows a page's address at once and its text when it has been read.</summary>
    public void Show(string url)
    {
        Url = url;
        if (title != null) title.Value = "";
        if (address != null) address.Value = url;
        if (copyLabel != null) copyLabel.Value = UiText.Get("ID_UI_POLICY_COPY");
        if (body != null) body.Value = UiText.Get("ID_UI_COMMON_LOADING");
        laidOutFor = -1;
        group?.SetShown(true);
        Node.SetAsLastSibling();
        StartCoroutine(Read(url, ++request));
    }

    public void Hide() => group?.SetShown(false);

    /// <summary>Puts the address on the clipboard and says so.</summary>
    public void CopyAddress()
    {
        if (Url.Length == 0) return;
        World.Platform.CopyToClipboard(Url);
        if (copyLabel != null) copyLabel.Value = UiText.Get("ID_UI_POLICY_COPIED");
    }

    IEnumerator Read(string url, int id)
    {
        var get = World.Http.GetAsync(url, Config.RequestTimeout);
        yield return get;
        if (id != request || IsDestroyed) yield break;
        var r = get.Result;
        string text = "";
        string heading = "";
        if (r.IsSuccess && r.Body.Length <= MaxPageBytes)
        {
            string html = r.Text;
            text = PolicyText.Body(html, DeviceInfo.Language());
            heading = OneLanguage(PolicyText.Title(html));
        }
        else Log.Warning($"policy page not read for the page view: {(r.IsSuccess ? $"{r.Body.Length} bytes is too long" : r.Error)}");
        if (body != null) body.Value = text.Length > 0 ? text : UiText.Get("ID_UI_POLICY_UNREADABLE");
        if (title != null) title.Value = heading;
        laidOutFor = -1;
        scroll?.StopMovement();
        if (scroll != null) scroll.VerticalNormalizedPosition = 1f;
    }

    // Titles read "中文 / English": the half in the chosen language.
    static string OneLanguage(string title)
    {
        int cut = title.IndexOf(" / ", StringComparison.Ordinal);
        if (cut < 0) return title;
        bool chinese = DeviceInfo.Language().StartsWith("Chinese", StringComparison.OrdinalIgnoreCase);
        return (chinese ? title[..cut] : title[(cut + 3)..]).Trim();
    }

    protected override void LateUpdate()
    {
        if (body == null || content == null || !IsShown) return;
        // The width and the text size decide the page's height.
        float width = content.Size.X * World.GetSystem<UiEvents>().TextScale;
        if (width == laidOutFor) return;
        laidOutFor = width;
        body.SetDirty();
        content.SizeDelta = new Vector2(0, body.PreferredHeight + 40);
    }
}
