using System.Numerics;
using System.Runtime.CompilerServices;
using Lintora.Engine;

namespace Lintora.Game.Content;

/// <summary>The one builder every scene uses for its canvases, layers, pictures, labels and buttons.</summary>
/// <remarks>Positions and sizes are in reference pixels of the 1080x1920 canvas; an anchor is the point of the parent
/// the widget hangs from (0,0 bottom-left, 1,1 top-right), and the widget's pivot sits on it unless given.</remarks>
public static class Widgets
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    static readonly ConditionalWeakTable<Resources, Dictionary<string, Sprite>> Sprites = new();

    /// <summary>A picture resource as a sprite (cached per path and border); null when the picture is missing.</summary>
    public static Sprite? LoadSprite(string path, Vector4 border = default)
    {
        var resources = World.Current.Resources;
        var cache = Sprites.GetOrCreateValue(resources);
        string key = border == default ? path : $"{path}#{border}";
        if (cache.TryGetValue(key, out var s)) return s;
        var tex = resources.LoadTexture(path);
        if (tex == null) return null;
        s = Sprite.FromTexture(tex, border);
        cache[key] = s;
        return s;
    }

    /// <summary>Makes a panel modal: while shown it holds the pointer (nothing behind it is pressed, felted or turned) and
    /// the back key runs <paramref name="back"/> (null: the back key leaves it up, for a question that must be answered).</summary>
    public static ModalPanel Modal(Node panel, Action? back)
    {
        var m = panel.GetComponent<ModalPanel>() ?? panel.AddComponent<ModalPanel>();
        m.Back = back;
        return m;
    }

    /// <summary>A root canvas drawn over everything, scaled from the reference resolution.</summary>
    public static Canvas OverlayCanvas(string name, int sortingOrder)
    {
        var node = new Node(name);
        var canvas = node.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Overlay;
        canvas.SortingOrder = sortingOrder;
        AddScaler(node);
        return canvas;
    }

    /// <summary>A root canvas in the world in front of an orthographic camera, so 3D nodes can live under widgets.</summary>
    public static Canvas CameraCanvas(string name, Node cameraNode, float orthographicSize, float planeDistance)
    {
        var node = new Node(name);
        var canvas = node.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Camera;
        canvas.CameraNode = cameraNode;
        canvas.CameraOrthographic = true;
        canvas.CameraOrthographicSize = orthographicSize;
        canvas.PlaneDistance = planeDistance;
        AddScaler(node);
        return canvas;
    }

    /// <summary>The interface roots' scale rule: on a wide screen the canvas follows the screen's height fully, on a phone its width.</summary>
    public static void FollowScreenShape(Canvas canvas)
    {
        // Decided on every resize rather than once at build: a window turned from landscape to portrait goes back to width.
        if (canvas.Node.GetComponent<CanvasScaler>() is not { } scaler) return;
        scaler.MatchWidthOrHeight = 0f;
        scaler.MatchHeightOnWideScreens = true;
    }

    static void AddScaler(Node node)
    {
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0f;
        // Every screen fits a wide window by its height, re-checked when the window changes shape.
        scaler.MatchHeightOnWideScreens = true;
    }

    /// <summary>An empty widget hung from an anchor point of its parent.</summary>
    public static RectTransform Rect(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        var rt = node.AddComponent<RectTransform>();
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = pivot ?? anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>An empty widget filling its parent, less an inset on every side.</summary>
    public static RectTransform Fill(Node parent, string name, float inset = 0f)
    {
        var node = new Node(name);
        node.SetParent(parent, false);
        var rt = node.AddComponent<RectTransform>();
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.Pivot = Center;
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return rt;
    }

    /// <summary>A screen layer filling its parent, shown or hidden through its group (alpha and touchability together).</summary>
    public static CanvasGroup Layer(Node parent, string name, bool shown, Color? dim = null)
    {
        var rt = Fill(parent, name);
        var group = rt.Node.AddComponent<CanvasGroup>();
        group.SetShown(shown);
        if (dim is { } d)
        {
            // A dimming backdrop also keeps touches from reaching what lies under the layer.
            var img = rt.Node.AddComponent<Image>();
            img.Color = d;
        }
        return group;
    }

    /// <summary>A picture widget; a missing picture leaves a plain coloured rectangle.</summary>
    public static Image Picture(Node parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, Vector4 border = default)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var img = rt.Node.AddComponent<Image>();
        if (sprite != null) img.Sprite = LoadSprite(sprite, border);
        if (border != default) img.Type = ImageType.Sliced;
        img.Color = color ?? Color.White;
        return img;
    }

    /// <summary>A text widget; with a key it is filled from the language file when first shown.</summary>
    public static Text Label(Node parent, string name, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, string? key = null)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var label = rt.Node.AddComponent<Text>();
        // A keyed label shows its key's text in the chosen language from the start, even before the table is ready.
        string keyed = key != null ? UiText.Get(key) : "";
        label.Value = keyed.Length > 0 ? keyed : text;
        label.FontSize = fontSize;
        label.Alignment = align;
        label.Color = color ?? new Color(0.35f, 0.27f, 0.25f);
        label.Wrap = true;
        label.RaycastTarget = false;
        if (key != null)
        {
            // The text is filled when the component is first enabled, which on an active node is at once: give it its key first.
            bool active = rt.Node.ActiveSelf;
            rt.Node.SetActive(false);
            rt.Node.AddComponent<GPLocalizedText>().key = key;
            rt.Node.SetActive(active);
        }
        return label;
    }

    // The interface's inks, each reading at 4.5:1 or better on the pictures it is used on (a test measures it).

    /// <summary>Ink of a button's label: dark plum, which reads on every pastel button face.</summary>
    public static readonly Color ButtonInk = new(0.3f, 0.18f, 0.25f);

    /// <summary>Ink of a label on a button's face (kept for the yellow face's callers).</summary>
    public static readonly Color OnYellowInk = ButtonInk;

    /// <summary>Ink of a needle's speed bonus.</summary>
    public static readonly Color SpeedInk = new(0.16f, 0.36f, 0.58f);

    /// <summary>Ink of a needle's range bonus.</summary>
    public static readonly Color RangeInk = new(0.62f, 0.2f, 0.34f);

    /// <summary>Ink of a gold amount.</summary>
    public static readonly Color GoldInk = new(0.55f, 0.33f, 0.02f);

    /// <summary>Ink of a link.</summary>
    public static readonly Color LinkInk = new(0.13f, 0.3f, 0.6f);

    /// <summary>Ink of an empty field's hint.</summary>
    public static readonly Color HintInk = new(0.45f, 0.38f, 0.42f);


    /// <summary>A button with a picture (or a plain colour) and an optional label, calling onClick when pressed.</summary>
    public static Button Button(Node parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick,
        string? label = null, int fontSize = 44, string? key = null, Color? color = null, Vector4 border = default)
    {
        var img = Picture(parent, name, sprite, anchor, position, size, color, border);
        var button = img.Node.AddComponent<Button>();
        button.TargetGraphic = img;
        if (onClick != null) button.OnClick.AddListener(onClick);
        if (label != null || key != null)
            // The label keeps off the rounded ends of its face and, on a tall face, off its top and bottom rims: a
            // label that larger text breaks onto two lines grows the face with a margin instead of touching them.
            Label(img.Node, "Label", label ?? "", fontSize, Center, Vector2.Zero,
                new Vector2(Math.Max(size.X * 0.5f, size.X - 36), size.Y - 2 * Math.Clamp((size.Y - 80) / 2, 0, 20)), ButtonInk, TextAnchor.MiddleCenter, key);
        return button;
    }
}
