/*
 * Builds the demo's camera canvas and overlay canvas in code and computes the pictures they show.
 * Build creates the nine-slice sprite once and passes it to BuildSlider and BuildOverlay, so the
 * boxes share one texture. Rectangles on both canvases come from Widget, which parents a node and
 * pins it to a single anchor point, while the 3D spheres are plain nodes placed by local position
 * and scale. At its end Build attaches a Ticker to the canvas root, and from then on Ticker.Update
 * moves the bars and the marquee from accumulated time. Pictures writes RGBA bytes directly, its
 * rounded shapes going through Shape with a per-pixel coverage function.
 */
using System.Numerics;
using Lintora.Engine;

namespace Lintora.Samples.BackendDemo;

/// <summary>The demo's interface: a camera canvas behind the spheres (panel, texts, bars, a dial, a slider, a button, a 3D
/// node in a cell) and an overlay canvas on top.</summary>
internal static class DemoInterface
{
    /// <summary>
    /// The projection and field of view are read from the camera once, here, so the camera must be
    /// set up before this call, as DemoScene does.
    /// </summary>
    public static void Build(Node cameraNode, Camera camera)
    {
        var canvasNode = new Node("Canvas");
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.Camera;
        canvas.CameraNode = cameraNode;
        canvas.CameraOrthographic = camera.Orthographic;
        canvas.CameraFieldOfView = camera.FieldOfView;
        // The scene's camera stands at z -10 and its spheres around z 0, so a plane 20 units away
        // lies at z 10, behind them.
        canvas.PlaneDistance = 20f;
        canvasNode.AddComponent<CanvasScaler>().MatchHeightOnWideScreens = true;
        var root = canvasNode.GetComponent<RectTransform>()!;

        // The border equals the corner radius, so each slice corner holds one whole rounded corner
        // and only the middle 16 of the 64 pixels stretch.
        var rounded = Sprite.FromTexture(Pictures.RoundedBox(64, 64, 24), new Vector4(24, 24, 24, 24));
        var disc = Sprite.FromTexture(Pictures.Disc(128));

        // A 9-sliced panel filling the upper middle, behind the spheres.
        var panel = Widget(root.Node, "Panel", new(0.5f, 0.5f), new(0, 300), new(960, 900));
        var panelImage = panel.Node.AddComponent<Image>();
        panelImage.Sprite = rounded;
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = new Color(1f, 0.98f, 0.94f, 1f);

        var title = Widget(panel.Node, "Title", new(0.5f, 1f), new(0, -70), new(900, 100)).Node.AddComponent<Text>();
        title.Value = "羊毛毡 Lintora";
        title.FontSize = 72;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = new Color(0.35f, 0.22f, 0.2f);

        var body = Widget(panel.Node, "Body", new(0.5f, 0f), new(0, 110), new(880, 160)).Node.AddComponent<Text>();
        body.Value = "戳一戳，把羊毛变成可爱的小动物。Felt the wool into little animals, one piece at a time.";
        body.FontSize = 38;
        body.Alignment = TextAnchor.MiddleCenter;
        body.Color = new Color(0.3f, 0.3f, 0.32f);

        // Progress bars: a horizontal fill and a radial dial, driven by the Ticker below.
        var barBack = Widget(root.Node, "Bar", new(0.5f, 0.5f), new(-120, -380), new(600, 56));
        var back = barBack.Node.AddComponent<Image>();
        back.Sprite = rounded;
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.25f, 0.25f, 0.3f, 0.6f);
        // It has the same size as its background, so a fill amount of 1 covers the bar exactly.
        var fill = Widget(barBack.Node, "Fill", new(0.5f, 0.5f), Vector2.Zero, new(600, 56)).Node.AddComponent<Image>();
        fill.Sprite = rounded;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = new Color(0.95f, 0.55f, 0.35f);

        var dial = Widget(root.Node, "Dial", new(0.5f, 0.5f), new(300, -380), new(160, 160)).Node.AddComponent<Image>();
        dial.Sprite = disc;
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.Color = new Color(0.35f, 0.65f, 0.9f);

        // A group at half alpha with a raw picture in it.
        var group = Widget(root.Node, "Faded", new(0.5f, 0.5f), new(-300, -560), new(200, 200));
        group.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        group.Node.AddComponent<RawImage>().Texture = Pictures.Checker(64, 8);

        var slider = BuildSlider(root.Node, rounded);

        // A masked strip with a text gliding through it: whatever leaves the strip is cut off.
        var strip = Widget(root.Node, "Strip", new(0.5f, 0.5f), new(0, -830), new(560, 70));
        var stripImage = strip.Node.AddComponent<Image>();
        stripImage.Color = new Color(0.3f, 0.3f, 0.36f, 0.85f);
        strip.Node.AddComponent<RectMask>();
        var marquee = Widget(strip.Node, "Marquee", new(0.5f, 0.5f), Vector2.Zero, new(900, 70));
        var marqueeText = marquee.Node.AddComponent<Text>();
        marqueeText.Value = "新的针 New needle ★ 金币 +30 Gold ★ 房间解锁 Room unlocked";
        marqueeText.FontSize = 36;
        // Without wrapping the text stays on one line, which is all that the strip's height of 70
        // has room for.
        marqueeText.Wrap = false;
        marqueeText.Alignment = TextAnchor.MiddleLeft;
        marqueeText.Color = new Color(1f, 0.9f, 0.55f);

        // A cell holding a 3D sphere drawn in place, over the cell.
        var cell = Widget(root.Node, "Cell", new(0.5f, 0.5f), new(250, -600), new(220, 220));
        var cellImage = cell.Node.AddComponent<Image>();
        cellImage.Sprite = rounded;
        cellImage.Type = ImageType.Sliced;
        cellImage.Color = new Color(0.85f, 0.9f, 0.8f);
        // A plain node without a RectTransform, placed in canvas units: radius 1 scaled by 80
        // gives a sphere 160 across inside the 220 cell, and the negative z brings its centre
        // towards the camera.
        var piece = new Node("Piece");
        piece.SetParent(cell.Node, false);
        piece.LocalPosition = new Vector3(0, 0, -60);
        piece.LocalScale = new Vector3(80, 80, 80);
        piece.AddComponent<MeshFilter>().SharedMesh = DemoMeshes.Sphere(1f, 16, 32, n => new Vector4(0.9f, 0.75f + 0.2f * n.Y, 0.3f, 1f));
        piece.AddComponent<MeshRenderer>();

        var buttonRect = Widget(root.Node, "Button", new(0.5f, 0f), new(0, 260), new(420, 130));
        var buttonImage = buttonRect.Node.AddComponent<Image>();
        buttonImage.Sprite = rounded;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = new Color(0.4f, 0.7f, 0.45f);
        var button = buttonRect.Node.AddComponent<Button>();
        var label = Widget(buttonRect.Node, "Label", new(0.5f, 0.5f), Vector2.Zero, new(420, 130)).Node.AddComponent<Text>();
        label.Value = "开始 Start";
        label.FontSize = 52;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        // The listener captures this local, so the count lives as long as the listener and starts
        // from zero each time the scene is built.
        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            label.Value = $"点了 {clicks} 次";
            Log.Info($"Demo: button clicked ({clicks})");
        });

        // The fields can only be filled after AddComponent has made the component; Update checks
        // each one it uses for null and skips a missing widget.
        var ticker = root.Node.AddComponent<Ticker>();
        ticker.Fill = fill;
        ticker.Dial = dial;
        ticker.Slider = slider;
        ticker.Marquee = marquee;

        BuildOverlay(rounded);
    }

    /// <summary>
    /// The fill and the handle are children of the track, so their anchors are relative to it and
    /// they move with it.
    /// </summary>
    static Slider BuildSlider(Node parent, Sprite rounded)
    {
        var track = Widget(parent, "Slider", new(0.5f, 0.5f), new(-120, -470), new(600, 24));
        var trackImage = track.Node.AddComponent<Image>();
        trackImage.Sprite = rounded;
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = new Color(0.6f, 0.6f, 0.65f);
        var fillArea = Widget(track.Node, "Fill", new(0f, 0f), Vector2.Zero, Vector2.Zero);
        // Replaces the point anchor from Widget with a span over the left half of the track. A
        // zero size delta then makes the fill match the span exactly: 300 by 24 of the 600 by 24
        // track, which agrees with the starting value of 0.5.
        fillArea.SetAnchors(new(0, 0), new(0.5f, 1));
        fillArea.SizeDelta = Vector2.Zero;
        var fillImage = fillArea.Node.AddComponent<Image>();
        fillImage.Sprite = rounded;
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = new Color(0.55f, 0.45f, 0.85f);
        var handle = Widget(track.Node, "Handle", new(0.5f, 0.5f), Vector2.Zero, new(56, 56));
        handle.Node.AddComponent<Image>().Sprite = Sprite.FromTexture(Pictures.Disc(64));
        var slider = track.Node.AddComponent<Slider>();
        slider.FillRect = fillArea;
        slider.HandleRect = handle;
        // The limits are set before the value, so 0.5 is assigned against the final range of 0 to
        // 1.
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 0.5f;
        return slider;
    }

    /// <summary>
    /// Needs no camera, unlike the canvas in Build, because overlay mode works in screen space.
    /// </summary>
    static void BuildOverlay(Sprite rounded)
    {
        var overlayNode = new Node("Overlay");
        var overlay = overlayNode.AddComponent<Canvas>();
        overlay.RenderMode = CanvasRenderMode.Overlay;
        overlay.SortingOrder = 10;
        overlayNode.AddComponent<CanvasScaler>().MatchHeightOnWideScreens = true;
        // Hung from the top centre with a central pivot: at y -60 and 90 high it covers 15 to 105
        // units below the top edge. The field further down covers 130 to 210, so moving or
        // resizing one means checking the other.
        var tip = Widget(overlayNode, "Tip", new(0.5f, 1f), new(0, -60), new(620, 90));
        var tipImage = tip.Node.AddComponent<Image>();
        tipImage.Sprite = rounded;
        tipImage.Type = ImageType.Sliced;
        tipImage.Color = new Color(0.1f, 0.1f, 0.12f, 0.75f);
        var text = Widget(tip.Node, "Text", new(0.5f, 0.5f), Vector2.Zero, new(600, 90)).Node.AddComponent<Text>();
        text.Value = "提示：总在最上面 Always on top";
        text.FontSize = 36;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = new Color(1f, 0.95f, 0.8f);
        // A 3D bead on the overlay: drawn in the overlay's pixel space, in front of everything.
        var bead = new Node("Bead");
        bead.SetParent(tip.Node, false);
        // With radius 30 the bead reaches x -300, just inside the tip's left edge at -310, and
        // spans z -70 to -10, so the whole of it stays in front of the tip's plane.
        bead.LocalPosition = new Vector3(-270, 0, -40);
        bead.LocalScale = new Vector3(30, 30, 30);
        bead.AddComponent<MeshFilter>().SharedMesh = DemoMeshes.Sphere(1f, 12, 24, n => new Vector4(1f, 0.45f + 0.3f * n.Y, 0.5f, 1f));
        bead.AddComponent<MeshRenderer>();

        // A text field: typed and pasted characters show in it, and unusual ones grow the font atlas.
        var field = Widget(overlayNode, "Field", new(0.5f, 1f), new(0, -170), new(620, 80));
        var fieldImage = field.Node.AddComponent<Image>();
        fieldImage.Sprite = rounded;
        fieldImage.Type = ImageType.Sliced;
        fieldImage.Color = new Color(1f, 1f, 1f, 0.9f);
        // No value is set here, since the InputField below writes into this text. The width of 580
        // leaves a margin of 20 on either side of the 620 field.
        var typed = Widget(field.Node, "Text", new(0.5f, 0.5f), Vector2.Zero, new(580, 80)).Node.AddComponent<Text>();
        typed.FontSize = 40;
        typed.Alignment = TextAnchor.MiddleLeft;
        typed.Color = new Color(0.2f, 0.2f, 0.25f);
        var hint = Widget(field.Node, "Placeholder", new(0.5f, 0.5f), Vector2.Zero, new(580, 80)).Node.AddComponent<Text>();
        hint.Value = "点这里输入… Type here";
        hint.FontSize = 36;
        hint.Alignment = TextAnchor.MiddleLeft;
        hint.Color = new Color(0.55f, 0.55f, 0.6f);
        var input = field.Node.AddComponent<InputField>();
        input.TextComponent = typed;
        input.Placeholder = hint;
        input.CharacterLimit = 24;
        input.OnValueChanged.AddListener(v => Log.Info($"Demo: field text \"{v}\""));
    }

    /// <summary>
    /// Both anchors are the same point, so the size is fixed and the position runs from that point
    /// of the parent to the widget's centre. The title, for example, is 100 high at y -70 from the
    /// panel's top, so its upper edge is 20 below it.
    /// </summary>
    static RectTransform Widget(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var n = new Node(name);
        // Passing false keeps the local values instead of preserving the world pose, so the new
        // node takes on its parent's position and scale.
        n.SetParent(parent, false);
        var rt = n.AddComponent<RectTransform>();
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>Moves the demo's bars so that changes of fill and value are seen to redraw.</summary>
    public sealed class Ticker : Component
    {
        public Image? Fill;
        public Image? Dial;
        public Slider? Slider;
        public RectTransform? Marquee;
        /// <summary>
        /// Seconds since the first update; it only accumulates, and the motions below are all
        /// derived from it.
        /// </summary>
        float t;

        protected override void Update()
        {
            t += World.Time.DeltaTime;
            // Swings between 0.05 and 0.95, so the bar is never quite empty or full; one cycle
            // takes 2π / 0.8, about 7.9 seconds.
            float wave = 0.5f + 0.45f * MathF.Sin(t * 0.8f);
            if (Fill != null) Fill.FillAmount = wave;
            // Runs against the bar, from 0.96 down to 0.24 as the wave rises.
            if (Dial != null) Dial.FillAmount = 1f - wave * 0.8f;
            // Glides left at 120 units a second and wraps every 1500 units, or 12.5 seconds. Just
            // before the wrap x is near -1200, where the 900-wide rectangle ends at -750, well
            // left of the strip's edge at -280, so the jump back to 300 starts from out of view.
            if (Marquee != null) Marquee.AnchoredPosition = new Vector2(300f - (t * 120f % 1500f), 0f);
        }
    }
}

/// <summary>Small generated pictures for the demo.</summary>
internal static class Pictures
{
    /// <summary>A white box with rounded corners and soft edges.</summary>
    public static Texture2D RoundedBox(int w, int h, float radius) => Shape(w, h, (x, y) =>
    {
        // How far the pixel lies beyond the inner box that is inset by the radius; zero between
        // the corners, so only corner pixels have both parts and get rounded.
        float dx = MathF.Max(MathF.Max(radius - x, x - (w - radius)), 0);
        float dy = MathF.Max(MathF.Max(radius - y, y - (h - radius)), 0);
        // With size 64 and radius 24, the pixel centre (0.5, 0.5) is 33.2 from the inner corner
        // and gets 0, while (0.5, 32) is 23.5 away and gets 1.
        return Math.Clamp(radius - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
    });

    /// <summary>A white disc with a soft edge.</summary>
    public static Texture2D Disc(int size) => Shape(size, size, (x, y) =>
    {
        float r = size * 0.5f;
        // Coverage falls from 1 at half a pixel inside the radius to 0 at half a pixel outside it,
        // which gives a one-pixel soft edge.
        return Math.Clamp(r - Vector2.Distance(new Vector2(x, y), new Vector2(r, r)) + 0.5f, 0f, 1f);
    });

    /// <summary>A two-colour checker board.</summary>
    public static Texture2D Checker(int size, int cells)
    {
        var t = new Texture2D(size, size, "demo/checker");
        // Integer division, so cells must not exceed size, or the cell width is zero and the
        // division below throws. A size that is not a multiple leaves a partial cell at the far
        // edges.
        int cell = size / cells;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Neighbouring cells differ by one in the sum, so parity alternates: with 8-pixel
                // cells (0, 0) is dark, (8, 0) light and (8, 8) dark again.
                bool dark = (x / cell + y / cell) % 2 == 0;
                int i = (y * size + x) * 4;
                t.Pixels[i] = dark ? (byte)70 : (byte)240;
                t.Pixels[i + 1] = dark ? (byte)90 : (byte)200;
                t.Pixels[i + 2] = dark ? (byte)160 : (byte)120;
                t.Pixels[i + 3] = 255;
            }
        return t;
    }

    /// <summary>
    /// Coverage is sampled at pixel centres, hence the added halves, and must return 0 to 1 for the
    /// byte cast to hold; both callers clamp it.
    /// </summary>
    static Texture2D Shape(int w, int h, Func<float, float, float> coverage)
    {
        var t = new Texture2D(w, h, "demo/shape");
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Colour stays white even where alpha is 0, so an Image tint gives the shape its
                // colour and filtered edges pick up no dark fringe.
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = (byte)(coverage(x + 0.5f, y + 0.5f) * 255);
            }
        return t;
    }
}
