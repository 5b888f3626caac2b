using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.MyFigures;
using Lintora.Game.Stage;

namespace Lintora.Game.Scenes;

/// <summary>The felting scene (scene 2, "MainGame"): the figure in front of the orthographic camera, the needle, the
/// felting screen with its bars and counters, and the finish node that the finish screen fills.</summary>
public static class MainGameScene
{
    /// <summary>Template path of one bar cell.</summary>
    public const string BarItemPath = "stage/BarItem";

    // Canvas units from the screen's top to the felt bar's box, and the least room around the level's name.
    const float ProgressTop = 250, TitleGap = 8;

    /// <summary>Resource path of the needle tool's model.</summary>
    public const string NeedleModelPath = "PokingNeddle/chuozhen0";

    /// <summary>What the scene holds, for the screens of other subsystems that hang their widgets in it.</summary>
    public sealed class Parts
    {
        public required Node CameraNode;
        public required Canvas Canvas;
        public required Node UiGame;
        public required Node UiFinish;
        public required PrickMakerMain Stage;
        public required MeshDeformerInput Input;
    }

    /// <summary>
    /// Builds the scene's nodes and widgets and starts the level of the selected figure; the screens of other
    /// subsystems are added to the parts after the scene is built and before the stage starts.
    /// </summary>
    public static Parts Build(World world, Action<Parts>? addScreens = null)
    {
        GameServices.Of(world).Use<IStageFigures>(new PlayerFiguresForStage(world));
        RegisterBarItem(world);

        var camNode = new Node("Main Camera") { Tag = Camera.MainTag, LocalPosition = new Vector3(0, 0, -10) };
        var cam = camNode.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.IsMain = true;
        cam.OrthographicSize = PrickMakerMain.OrthographicSizeFor(world.Platform.ScreenWidth, world.Platform.ScreenHeight);
        cam.ClearColor = new Vector4(0.98f, 0.93f, 0.88f, 1f);

        var pivotRoot = new Node("pivotRoot") { LocalPosition = new Vector3(0, 0.15f, 0) };
        var detailRoot = new Node("detailRoot");

        // The needle rests beside the figure, whole inside a phone's window, until the first jab places it.
        var needle = new Node("PokingNeddleTool") { LocalPosition = new Vector3(0.3f, -0.85f, -2f), LocalEulerAngles = new Vector3(-20f, -35f, 0f) };
        var needleModel = world.Resources.LoadTemplate(NeedleModelPath)?.Instantiate(world, needle) ?? NeedleStandIn(needle);
        needleModel.SetActive(false);
        needle.SetActive(false);

        // The controller node is built inactive and woken once every reference is in place.
        var controller = new Node("PrickMakerMain");
        controller.SetActive(false);
        var stage = controller.AddComponent<PrickMakerMain>();
        var input = controller.AddComponent<MeshDeformerInput>();
        input.Enabled = false;
        // The figure turns about the vertical line through the stage's centre; not under pivotRoot, which is cleared per level.
        var turner = new Node("FingerController") { LocalPosition = pivotRoot.LocalPosition };
        var finger = turner.AddComponent<FingerController>();

        var canvas = Widgets.CameraCanvas("Canvas", camNode, cam.OrthographicSize, 15f);
        // A wide window keeps the bars' reference heights, so the top bar stays clear of the figure.
        Widgets.FollowScreenShape(canvas);
        // The screen wakes once every widget and reference is in place.
        canvas.Node.SetActive(false);
        Widgets.Picture(canvas.Node, "Background", "UI/bg_game", Widgets.Center, Vector2.Zero, BackgroundSize(world.Platform.ScreenWidth, world.Platform.ScreenHeight)).RaycastTarget = false;
        var uiGame = Widgets.Layer(canvas.Node, "UIGame", true).Node;
        var uiFinishGroup = Widgets.Layer(canvas.Node, "UIFinish", false);
        var uiFinish = uiFinishGroup.Node;

        // The play area lies under every other widget of the felting screen: presses that land on it may poke.
        var play = Widgets.Fill(uiGame, "PlayArea");
        var playImage = play.Node.AddComponent<Image>();
        playImage.Color = new Color(1, 1, 1, 0);
        var inputClick = play.Node.AddComponent<InputClick>();
        var playEvents = play.Node.AddComponent<PointerEvents>();
        playEvents.Enter += _ => inputClick.InputEnter();
        playEvents.Exit += _ => inputClick.InputExit();

        // The level's name sits under the top bar's round controls, centred and clear of the gold and return button on
        // the left (and as far from the right edge), down to just above the felt bar. A name too long for that width
        // wraps onto two even lines, and the box grows down, pushing the felt bar and the part bar down with it.
        const float titleTop = EconomyPanels.TopBarControlsBottom + TitleGap, titleInset = EconomyPanels.TopBarLeftColumnRight + TitleGap;
        var levelTxt = Widgets.Label(uiGame, "LevelName", "", 60, Widgets.Top, new Vector2(0, -titleTop), new Vector2(0, ProgressTop - TitleGap - titleTop));
        levelTxt.RectTransform.SetAnchors(new Vector2(0, 1), Vector2.One);
        levelTxt.RectTransform.SizeDelta = new Vector2(-2 * titleInset, ProgressTop - TitleGap - titleTop);
        levelTxt.Balanced = true;

        // The felt bar over the piece counter, both inside the box, which keeps clear of the part bar below it (and
        // pushes it down when larger text makes the counter taller).
        var progress = Widgets.Rect(uiGame, "Progress", Widgets.Top, new Vector2(0, -ProgressTop), new Vector2(760, 112)).Node;
        var progressImg = Widgets.Picture(progress, "ProgressBg", "UI/progress_bg", Widgets.Center, new Vector2(0, 32), new Vector2(700, 44), border: new Vector4(22, 22, 22, 22));
        progressImg.RaycastTarget = false;
        // A filled picture stretches rather than slices: the fill's picture is drawn at the bar's own height so its ends stay round.
        var progressFill = Widgets.Picture(progressImg.Node, "ProgressFill", "UI/progress_fill", Widgets.Center, Vector2.Zero, new Vector2(688, 32));
        progressFill.Type = ImageType.Filled;
        progressFill.FillMethod = FillMethod.Horizontal;
        progressFill.FillAmount = 0f;
        progressFill.RaycastTarget = false;
        // The progress shows as a pill whose end moves with it; the filled picture only holds the amount.
        progressFill.Color = new Color(1, 1, 1, 0);
        var pill = Widgets.Picture(progressImg.Node, "ProgressPill", "UI/progress_fill", Widgets.Left, Vector2.Zero, new Vector2(0, 44), border: new Vector4(22, 22, 22, 22));
        pill.RaycastTarget = false;
        pill.RectTransform.Pivot = Widgets.Left;
        pill.Node.SetActive(false);
        var capsule = progressFill.Node.AddComponent<ProgressCapsule>();
        capsule.source = progressFill;
        capsule.pill = pill.RectTransform;
        capsule.track = progressImg.RectTransform;

        // The piece counter: pieces on the figure along a track, felted piece of all felted pieces at its ends.
        var counter = Widgets.Rect(progress, "PieceCounter", Widgets.Center, new Vector2(0, -26), new Vector2(420, 56));
        Widgets.Picture(counter.Node, "Track", null, Widgets.Center, Vector2.Zero, new Vector2(420, 14), new Color(0.88f, 0.82f, 0.8f)).RaycastTarget = false;
        var slider = counter.Node.AddComponent<Slider>();
        slider.Interactable = false;
        slider.WholeNumbers = true;
        // The slider drives the fill's right anchor, so the fill takes its width from its anchors alone.
        var sliderFill = Widgets.Picture(counter.Node, "Fill", null, Widgets.Left, Vector2.Zero, new Vector2(0, 14), new Color(0.55f, 0.75f, 0.55f));
        sliderFill.RaycastTarget = false;
        sliderFill.Node.GetComponent<RectTransform>()!.Pivot = Widgets.Left;
        slider.FillRect = sliderFill.Node.GetComponent<RectTransform>();
        slider.MinValue = 0;
        // The numbers sit just outside the track's ends.
        var leftText = Widgets.Label(counter.Node, "Current", "1", 44, Widgets.Left, new Vector2(-50, 0), new Vector2(80, 56));
        leftText.RectTransform.Pivot = Widgets.Center;
        var rightText = Widgets.Label(counter.Node, "Total", "1", 44, Widgets.Right, new Vector2(50, 0), new Vector2(80, 56));
        rightText.RectTransform.Pivot = Widgets.Center;

        var topBar = Bar(uiGame, "TopBar", Widgets.Top, new Vector2(0, -378), 370, layout: true);
        var bottomBar = Bar(uiGame, "BottomBar", Widgets.Bottom, new Vector2(0, 30), 380, layout: false);
        bottomBar.Bar.SetActive(false);

        // Where the progress bar stood while felting: the drag hint's hand runs from the bottom bar up to the figure,
        // and a line between them would lie under its path.
        var check = Widgets.Rect(uiGame, "CheckContainer", Widgets.Top, new Vector2(0, -250), new Vector2(900, 80)).Node;
        Widgets.Label(check, "Hint", "Drag each piece to its place on the figure", 40, Widgets.Center, Vector2.Zero, new Vector2(900, 80), key: "ID_UI_GAME_DRAG_TIP");
        check.SetActive(false);

        var gaming = controller.AddComponent<GamingUI>();
        // On the left: the needle leans to the lower right, towards the hand, and would cover a button there.
        var skip = Widgets.Button(uiGame, "SkipButton", "UI/button_yellow", Widgets.BottomLeft, new Vector2(40, 460), new Vector2(220, 110),
            gaming.CompleteCurModel, label: "Skip", fontSize: 40, key: "ID_UI_GAME_SKIP");
        skip.Node.GetComponent<RectTransform>()!.Pivot = Widgets.BottomLeft;
        skip.Node.SetActive(false);
        gaming.skipButton = skip.Node;

        var devButton = Widgets.Button(uiGame, "DeveloperSkip", "UI/button_grey", Widgets.BottomLeft, new Vector2(40, 590), new Vector2(160, 90),
            inputClick.DevloperClick, key: "ID_UI_FINISH_NEXT", fontSize: 32);
        devButton.Node.GetComponent<RectTransform>()!.Pivot = Widgets.BottomLeft;
        inputClick.devloperClickButton = devButton.Node;

        // The tutorial hand and the burst show over the figure, so they live on a canvas drawn after the world.
        var overlay = Widgets.OverlayCanvas("StageOverlay", 5);
        Widgets.FollowScreenShape(overlay);
        // A panel opened over the stage hides them with the figure.
        overlay.Node.AddComponent<HiddenWhileModalOpen>();
        var handRect = Widgets.Rect(overlay.Node, "TutorialHand", Widgets.Center, Vector2.Zero, new Vector2(400, 700));
        var handAnim = handRect.Node.AddComponent<SkeletonAnimation>();
        handAnim.SkeletonDataPath = "Spine/hand_SkeletonData";
        handAnim.RaycastTarget = false;
        var hand = handRect.Node.AddComponent<SkeletonAnimController>();
        handRect.Node.SetActive(false);

        var effectRect = Widgets.Rect(overlay.Node, "FinishEffect", Widgets.Center, new Vector2(0, 150), new Vector2(700, 700));
        var effect = effectRect.Node.AddComponent<SkeletonAnimation>();
        effect.SkeletonDataPath = "Spine/finish_SkeletonData";
        effect.RaycastTarget = false;
        effectRect.Node.SetActive(false);

        input.pnTools = needle;
        input.progressImg = progressImg;
        input.progressFillImg = progressFill;
        input.progress_Game = progress;

        stage.fingerController = finger;
        stage.finishEffect = effect;
        stage.uiGame = uiGame;
        stage.uiFinish = uiFinish;
        stage.checkContainer = check;
        stage.progress = progress;
        stage.levelTxt = levelTxt;
        stage.barItemPrefab = world.Resources.GetRegisteredTemplate(BarItemPath);
        stage.topBar = topBar.Bar;
        stage.topBarContent = topBar.Content;
        stage.bottomBar = bottomBar.Bar;
        stage.bottomBarContent = bottomBar.Content;
        stage.bottomScrollRect = bottomBar.Scroll;
        stage.pivotRoot = pivotRoot;
        stage.detailRoot = detailRoot;
        stage.sliderList = slider;
        stage.leftText_slider = leftText;
        stage.rightText_slider = rightText;
        stage.NoviceGuidanceSpine = hand;
        stage.inputClickGo = play.Node;

        var parts = new Parts { CameraNode = camNode, Canvas = canvas, UiGame = uiGame, UiFinish = uiFinish, Stage = stage, Input = input };
        addScreens?.Invoke(parts);
        canvas.Node.SetActive(true);
        controller.SetActive(true);
        return parts;
    }

    // The stage plays the player's own figures by name, when the world keeps them.
    sealed class PlayerFiguresForStage(World world) : IStageFigures
    {
        public IReadOnlyList<ModelInfo> PlayerModels() => world.FindSystem<PlayerFigures>()?.Models() ?? [];
    }

    /// <summary>The background's size in reference units: it covers the whole canvas at the picture's own 9:16 shape.</summary>
    public static Vector2 BackgroundSize(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return new Vector2(1080, 1920);
        float aspect = (float)screenWidth / screenHeight;
        // The canvas is 1080 wide on a phone and 1920 high on a wide screen; the other side follows the window.
        var canvas = aspect >= 0.7f ? new Vector2(1920f * aspect, 1920f) : new Vector2(1080f, 1080f / aspect);
        float scale = MathF.Max(canvas.X / 1080f, canvas.Y / 1920f);
        return new Vector2(1080f * scale, 1920f * scale);
    }

    sealed record BarParts(Node Bar, Node Content, ScrollRect Scroll);

    // A horizontally scrolling strip of cells; the content hangs from its top-left corner.
    static BarParts Bar(Node parent, string name, Vector2 anchor, Vector2 position, float height, bool layout)
    {
        var bar = Widgets.Picture(parent, name, "UI/bar_bg", anchor, position, new Vector2(1040, height), new Color(1, 1, 1, 0.85f), new Vector4(30, 30, 30, 30));
        bar.Node.GetComponent<RectTransform>()!.Pivot = anchor;
        // The viewport clips the cells scrolled past its edges; a dragged piece leaves it while it rides over the figure.
        var viewport = Widgets.Fill(bar.Node, "Viewport", 10);
        viewport.Node.AddComponent<RectMask>();
        var content = Widgets.Rect(viewport.Node, "Content", Widgets.TopLeft, Vector2.Zero, new Vector2(3000, height - 20), Widgets.TopLeft);
        if (layout)
        {
            var row = content.Node.AddComponent<HorizontalLayoutGroup>();
            row.Spacing = 20;
            row.Padding = new RectOffset(20, 20, 10, 10);
            row.ChildAlignment = TextAnchor.MiddleLeft;
            var fit = content.Node.AddComponent<ContentSizeFitter>();
            fit.HorizontalFit = FitMode.PreferredSize;
        }
        var scroll = bar.Node.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovement.Clamped;
        return new BarParts(bar.Node, content.Node, scroll);
    }

    // One cell: a picture with the drag handle over it; the piece copy becomes a child of the cell.
    static void RegisterBarItem(World world)
    {
        if (world.Resources.GetRegisteredTemplate(BarItemPath) != null) return;
        world.Resources.RegisterTemplate(BarItemPath, w =>
        {
            var node = new Node("BarItem", w);
            var rt = node.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(340, 340);
            var img = node.AddComponent<Image>();
            img.Sprite = Widgets.LoadSprite("UI/cell_bg");
            img.RaycastTarget = false;
            var handle = Widgets.Fill(node, "Drag");
            var handleImage = handle.Node.AddComponent<Image>();
            handleImage.Color = new Color(1, 1, 1, 0);
            handle.Node.AddComponent<UIBotbarDrag>();
            return node;
        });
    }

    // A plain needle when the needle model is missing: a thin box along the tool's forward axis.
    static Node NeedleStandIn(Node parent)
    {
        var n = new Node("Needle");
        n.SetParent(parent, false);
        var mesh = new Mesh("needle")
        {
            Vertices = [new(-0.02f, -0.02f, -1.2f), new(0.02f, -0.02f, -1.2f), new(0.02f, 0.02f, -1.2f), new(-0.02f, 0.02f, -1.2f), new(0, 0, 0)],
        };
        mesh.Triangles = [0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4, 0, 2, 1, 0, 3, 2];
        mesh.RecalculateNormals();
        n.AddComponent<MeshFilter>().SharedMesh = mesh;
        n.AddComponent<MeshRenderer>().Color = new Vector4(0.7f, 0.7f, 0.75f, 1f);
        return n;
    }
}
