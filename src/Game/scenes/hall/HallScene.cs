/*
 * Puts the screens of the room hall together in code. Build makes the camera, the backdrop and an
 * inactive canvas, then runs the private builders, which add their nodes and store those that
 * change at run time in component fields, chiefly those of RM_UI_Manager and RoomHall_UI. The
 * static class keeps no changing state itself, so those two components carry what the builders
 * share. Activating the canvas must come after all the builders, because the components under it
 * wake then and need their fields filled. HideWhenDone, attached to the star animation, switches
 * that node off when the animation ends.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Hall;

namespace Lintora.Game.Scenes;

/// <summary>
/// Scene 1, the room hall: a camera on the carousel of 3D rooms (children of the kept <see cref="RoomHallManager"/>),
/// a backdrop behind them, and over them the carousel layer (title, stars, arrows, lock panel, start and all-done
/// buttons, tip, settings, needle and policy panels) and the catalogue layer.
/// </summary>
public static class HallScene
{
    /// <summary>Where the camera stands, looking along +z at the middle room.</summary>
    public static readonly Vector3 CameraPosition = new(0, -0.6f, -33f);

    static readonly Color Ink = new(0.42f, 0.3f, 0.36f);
    static readonly Vector4 PanelBorder = new(64, 64, 64, 64);
    static readonly Vector4 ButtonBorder = new(48, 48, 48, 48);

    public static void Build(World world)
    {
        var camNode = new Node("Main Camera", world) { Tag = Camera.MainTag };
        camNode.Position = CameraPosition;
        var cam = camNode.AddComponent<Camera>();
        cam.IsMain = true;
        cam.FieldOfView = 40f;
        cam.FarClip = 400f;
        cam.ClearColor = new Vector4(0.93f, 0.96f, 1f, 1f);

        // The negative order puts the backdrop under canvases of order 0 and above. Its image
        // fills the screen, so it must not take touches meant for the rooms.
        var backdrop = Widgets.CameraCanvas("HallBackdrop", camNode, 5f, 150f);
        backdrop.WorldCamera = cam;
        backdrop.SortingOrder = -10;
        var bg = Widgets.Fill(backdrop.Node, "Backdrop").Node.AddComponent<Image>();
        bg.Sprite = Widgets.LoadSprite("UI/bg_hall");
        bg.RaycastTarget = false;

        var canvas = Widgets.OverlayCanvas("HallCanvas", 0);
        var root = canvas.Node;
        // The layer switch builds the carousel when enabled, so it is put together on an inactive canvas and sits
        // after the layers, whose screen components must be awake when the carousel is built.
        root.SetActive(false);
        // The node goes under the inactive root before the component is added. On an active node
        // the manager would be enabled at once, before its layers exist.
        var switchNode = new Node("RM_UI_Manager", world);
        switchNode.SetParent(root, false);
        var manager = switchNode.AddComponent<RM_UI_Manager>();

        // The last argument sets whether a layer starts shown, so the hall opens on the carousel.
        // RM_SelectCanvas swaps the two: true brings the carousel, false the catalogue.
        var hallLayer = Widgets.Layer(root, "RoomHall_UI", true);
        var catalogueLayer = Widgets.Layer(root, "Catalogue_UI", false);
        catalogueLayer.Node.AddComponent<Catalogue_UI>();
        // The catalogue covers the carousel; the back key returns to it.
        Widgets.Modal(catalogueLayer.Node, () => manager.RM_SelectCanvas(true));
        manager.RoomHall_UI = hallLayer;
        manager.Catalogue_UI = catalogueLayer;

        var ui = hallLayer.Node.AddComponent<RoomHall_UI>();
        // The order of the builder calls is also the drawing order, as later siblings cover
        // earlier ones: the settings, needle and policy panels lie over both layers, and the tip
        // bubble, built last, lies over them.
        BuildTopBar(hallLayer.Node, manager, ui);
        BuildCarouselControls(hallLayer.Node, ui);
        BuildTips(hallLayer.Node, ui);
        BuildSettings(root, ui);
        BuildNeedlePanel(root, ui);
        BuildPolicyPanel(root, ui);
        BuildCatalogue(catalogueLayer.Node, manager);
        BuildTipsInfo(root);

        new Node("LatticeTouch", world).AddComponent<LatticeTouch>();
        // With no panel open, the back key asks whether to quit.
        switchNode.AddComponent<BackKeyFallback>().Back = () => GPAdsManager.instance?.showExitGame();
        // switchNode was the first child put under root; without this move it would wake before
        // the layers.
        switchNode.SetAsLastSibling();
        root.SetActive(true);
    }

    /// <summary>
    /// The string is looked up once, while the scene is being built, and the label keeps the text
    /// and not the key.
    /// </summary>
    static string Text(string key) => UiText.Get(key);

    static void BuildTopBar(Node layer, RM_UI_Manager manager, RoomHall_UI ui)
    {
        var bar = Widgets.Picture(layer, "StarBar", "UI/bar_bg", Widgets.TopLeft, new Vector2(40, -60), new Vector2(300, 120), border: new Vector4(60, 60, 60, 60));
        var star = Widgets.Picture(bar.Node, "StarIcon", "UI/icon_star", Widgets.Left, new Vector2(20, 0), new Vector2(96, 96));
        star.RaycastTarget = false;
        var pop = star.Node.AddComponent<PopAnimation>();
        pop.Amount = 0.3f;
        manager.starAni = pop;
        manager.StarsCountText = Widgets.Label(bar.Node, "StarsCountText", "0", 64, Widgets.Left, new Vector2(130, 0), new Vector2(150, 100), Ink, TextAnchor.MiddleLeft);
        bar.RaycastTarget = false;

        // The node starts inactive. To play the animation it has to be activated through
        // manager.starSpine, and HideWhenDone switches it off at the end, ready for the next time.
        var starSpine = Widgets.Rect(layer, "starSpine", Widgets.Top, new Vector2(0, -560), new Vector2(420, 420)).Node.AddComponent<SkeletonAnimation>();
        starSpine.SkeletonDataPath = "Spine/star_SkeletonData";
        starSpine.RaycastTarget = false;
        starSpine.Node.AddComponent<HideWhenDone>().Skeleton = starSpine;
        starSpine.Node.SetActive(false);
        manager.starSpine = starSpine;

        // The three buttons run leftwards from the corner with gaps of 20: settings takes 40 to
        // 160 from the right edge, the needles 180 to 300, the catalogue 320 to 540. A fourth
        // would start at 560.
        Widgets.Button(layer, "SettingButton", "UI/icon_settings", Widgets.TopRight, new Vector2(-40, -60), new Vector2(120, 120), () => ui.ShowSettingPanel(true));
        // The panel is shown first and its list refreshed afterwards. Without a
        // PokingNeedleManager instance the refresh is skipped and the panel call still runs.
        Widgets.Button(layer, "NeedleButton", "UI/icon_needle", Widgets.TopRight, new Vector2(-180, -60), new Vector2(120, 120), () =>
        {
            ui.ShowPokingNeddlePanel(true);
            PokingNeedleManager.InstanceOrNull?.RefreshItem();
        });
        Widgets.Button(layer, "CatalogueButton", "UI/button_lavender", Widgets.TopRight, new Vector2(-320, -64), new Vector2(220, 112),
            () => manager.RM_SelectCanvas(false), Text("ID_UI_HALL_CATALOGUE"), 46, border: ButtonBorder);

        var title = Widgets.Picture(layer, "TitlePlate", "UI/panel_header", Widgets.Top, new Vector2(0, -230), new Vector2(620, 130), border: new Vector4(40, 40, 40, 40));
        title.RaycastTarget = false;
        ui.RoomName = Widgets.Label(title.Node, "RoomName", "", 62, Widgets.Center, new Vector2(0, 4), new Vector2(600, 110), Widgets.ButtonInk);
    }

    /// <summary>
    /// The lock layer is created first, so the arrows and bottom buttons lie over it: a locked room
    /// blocks its own cells, but the player can still move on to the next one.
    /// </summary>
    static void BuildCarouselControls(Node layer, RoomHall_UI ui)
    {
        // The lock panel lies over the room and takes its touches: a locked room's cells cannot be chosen.
        var lockGroup = Widgets.Layer(layer, "UnlockStarCanvas", false);
        // Sized to lie within the room's frame on phone and wide screens alike.
        var cover = Widgets.Picture(lockGroup.Node, "LockCover", null, Widgets.Center, new Vector2(0, 50), new Vector2(950, 1100), new Color(0.55f, 0.5f, 0.65f, 0.35f));
        var coverButton = cover.Node.AddComponent<Button>();
        coverButton.TargetGraphic = cover;
        // The handler reads the label at the moment of the tap, not now: starUnlockText is
        // assigned further down, and the pop-up then repeats whatever text the plate shows.
        coverButton.OnClick.AddListener(() =>
        {
            ui.UnlockStarClock();
            if (ui.starUnlockText != null) TipsInfo.InstanceOrNull?.ShowUnlockTipPopUp(ui.starUnlockText.Value);
        });
        var plate = Widgets.Picture(cover.Node, "LockPlate", "UI/panel", Widgets.Center, new Vector2(0, 0), new Vector2(760, 360), border: PanelBorder);
        // Plate and icon let touches through, so a tap on the middle of the lock panel still
        // reaches coverButton.
        plate.RaycastTarget = false;
        var lockIcon = Widgets.Picture(plate.Node, "LockIcon", "UI/icon_lock", Widgets.Top, new Vector2(0, -40), new Vector2(150, 150));
        lockIcon.RaycastTarget = false;
        var shake = lockIcon.Node.AddComponent<PopAnimation>();
        shake.Shake = 14f;
        shake.Amount = 0.15f;
        ui.StarClockAni = shake;
        ui.starUnlockText = Widgets.Label(plate.Node, "starUnlockText", "", 52, Widgets.Bottom, new Vector2(0, 70), new Vector2(700, 100), Ink);
        ui.UnlockStarCanvas = lockGroup;

        Widgets.Button(layer, "LeftArrow", "UI/icon_arrow_left", Widgets.Left, new Vector2(20, 40), new Vector2(130, 130), ui.ClickManipulationLeft);
        var right = Widgets.Button(layer, "RightArrow", "UI/icon_arrow_right", Widgets.Right, new Vector2(-20, 40), new Vector2(130, 130), ui.ClickManipulationRight);

        var pointer = Widgets.Rect(layer, "rightButtonSpine", Widgets.Right, new Vector2(-150, 40), new Vector2(240, 160)).Node.AddComponent<SkeletonAnimation>();
        pointer.SkeletonDataPath = "Spine/pointer_SkeletonData";
        pointer.RaycastTarget = false;
        pointer.Node.SetActive(false);
        ui.rightButtonSpine = pointer;
        _ = right;

        var bottom = Widgets.Layer(layer, "rm_buttom_canvas", true);
        ui.rm_buttom_canvas = bottom;
        ui.StarGameButton = Widgets.Button(bottom.Node, "StarGameButton", "UI/button_green", Widgets.Bottom, new Vector2(0, 200), new Vector2(560, 170),
            ui.StartNextScreen, Text("ID_UI_HALL_START"), 64, border: ButtonBorder).Node;
        // This button has exactly the place and size of the start button, so whoever activates one
        // must deactivate the other. Its tap starts no room and just shows a tip.
        var over = Widgets.Button(bottom.Node, "overButton", "UI/button_yellow", Widgets.Bottom, new Vector2(0, 200), new Vector2(560, 170),
            () => TipsInfo.InstanceOrNull?.ShowUnlockTipPopUp(Text("ID_UI_HALL_COMPLETE_ALL")),
            Text("ID_UI_HALL_ALL_DONE"), 64, border: ButtonBorder).Node;
        over.SetActive(false);
        ui.overButton = over;
    }

    static void BuildTips(Node layer, RoomHall_UI ui)
    {
        var tip = Widgets.Picture(layer, "complete_F_L_S_T", "UI/tips_bubble", Widgets.Right, new Vector2(-60, 330), new Vector2(700, 420), border: new Vector4(60, 60, 60, 60));
        Widgets.Label(tip.Node, "TipText", Text("ID_UI_HALL_FIRST_TIP"), 44,
            Widgets.Top, new Vector2(0, -40), new Vector2(620, 230), Ink);
        Widgets.Button(tip.Node, "CloseTips", "UI/button_pink", Widgets.Bottom, new Vector2(0, 80), new Vector2(260, 100), ui.CloseShowTips,
            Text("ID_UI_COMMON_OK"), 44, border: ButtonBorder);
        tip.Node.SetActive(false);
        ui.complete_F_L_S_T = tip.Node;
    }

    /// <summary>
    /// Makes a hidden layer that dims the screen behind a titled panel. The same close action
    /// serves the modal and the close button, so both ways out leave the same state. The child must
    /// keep the name Panel, as BuildSettings finds it by that name.
    /// </summary>
    static CanvasGroup Panel(Node root, string name, string titleKey, Action close, float height)
    {
        var group = Widgets.Layer(root, name, false, new Color(0.27f, 0.2f, 0.3f, 0.55f));
        Widgets.Modal(group.Node, close);
        var panel = Widgets.Picture(group.Node, "Panel", "UI/panel", Widgets.Center, Vector2.Zero, new Vector2(900, height), border: PanelBorder);
        Widgets.Label(panel.Node, "Title", Text(titleKey), 64, Widgets.Top, new Vector2(0, -70), new Vector2(800, 100), Ink);
        Widgets.Button(panel.Node, "CloseButton", "UI/icon_close", Widgets.TopRight, new Vector2(-10, -10), new Vector2(110, 110), close);
        return group;
    }

    static void BuildSettings(Node root, RoomHall_UI ui)
    {
        var group = Panel(root, "settingPanel_canvas", "ID_UI_SETTINGS_TITLE", () => ui.ShowSettingPanel(false), 1440);
        var panel = group.Node.Find("Panel")!;
        ui.settingPanelImages = [Widgets.LoadSprite("UI/switch_music_on"), Widgets.LoadSprite("UI/switch_music_off")];
        ui.soundPanelImages = [Widgets.LoadSprite("UI/switch_sound_on"), Widgets.LoadSprite("UI/switch_sound_off")];
        ui.shockPanelImages = [Widgets.LoadSprite("UI/switch_vibration_on"), Widgets.LoadSprite("UI/switch_vibration_off")];
        ui.musicGO = Switch(panel, "musicGO", -250, Text("ID_UI_SETTINGS_MUSIC"));
        ui.soundGO = Switch(panel, "soundGO", 0, Text("ID_UI_SETTINGS_SOUND"));
        ui.shockGO = Switch(panel, "shockGO", 250, Text("ID_UI_SETTINGS_VIBRATION"));
        // The switch labels end 450 + 70 = 520 below the panel's top and the page buttons begin at
        // 1440 - 250 - 110 = 1080, so what is added at -600 has 480 units at most.
        ComfortControls.Add(panel, -600);
        Widgets.Button(panel, "PrivacyButton", "UI/button_blue", Widgets.Bottom, new Vector2(-205, 250), new Vector2(380, 110), ui.OnClickPrivacyPolicyButton,
            Text("ID_UI_SETTINGS_PRIVACY"), 42, border: ButtonBorder);
        Widgets.Button(panel, "ServiceButton", "UI/button_blue", Widgets.Bottom, new Vector2(205, 250), new Vector2(380, 110), ui.OnClickServiceAgreementButton,
            Text("ID_UI_SETTINGS_SERVICE"), 42, border: ButtonBorder);
        var agreement = Widgets.Label(panel, "ServiceAgreement", Text("ID_UI_COMPLIANCE_SUMMARY"), 36, Widgets.Bottom, new Vector2(0, 150), new Vector2(800, 60), Ink);
        ui.ServiceAgreement = agreement.Node;
        Widgets.Label(panel, "Version", UiText.Format("ID_UI_SETTINGS_VERSION", DeviceInfo.VersionName()), 34, Widgets.Bottom, new Vector2(0, 80), new Vector2(800, 60), Ink);
        ui.settingPanel_canvas = group;
    }

    /// <summary>
    /// The button has neither picture nor click action yet. Its Image is returned so that ui can
    /// set the on or off sprite from the pairs loaded in BuildSettings.
    /// </summary>
    static Image Switch(Node panel, string name, float x, string label)
    {
        var b = Widgets.Button(panel, name, null, Widgets.Top, new Vector2(x, -260), new Vector2(180, 180), null);
        Widgets.Label(panel, name + "Label", label, 44, Widgets.Top, new Vector2(x, -450), new Vector2(220, 70), Ink);
        return b.Node.GetComponent<Image>()!;
    }

    static void BuildNeedlePanel(Node root, RoomHall_UI ui)
    {
        // The economy's needle list, the gold panel it sends a short purse to and the panel of its video needle.
        EconomyPanels.AddToHall(root, ui);
    }

    static void BuildPolicyPanel(Node root, RoomHall_UI ui)
    {
        var panel = CompliancePanels.AddCompliancePanel(root, () => ui.ShowCompliancePanel(false));
        ui.compliancePanel_canvas = panel.Node.GetComponent<CanvasGroup>();
    }

    static void BuildCatalogue(Node layer, RM_UI_Manager manager)
    {
        // Added first, so the title, back button and room list lie over it. Full-span anchors with
        // a zero SizeDelta then replace 1080 by 1920 with the size of the layer, whatever the
        // screen's shape.
        var back = Widgets.Picture(layer, "CatalogueBackdrop", "UI/bg_hall", Widgets.Center, Vector2.Zero, new Vector2(1080, 1920));
        back.Node.GetComponent<RectTransform>()!.SetAnchors(Vector2.Zero, Vector2.One);
        back.Node.GetComponent<RectTransform>()!.SizeDelta = Vector2.Zero;
        Widgets.Label(layer, "CatalogueTitle", Text("ID_UI_HALL_CATALOGUE"), 72, Widgets.Top, new Vector2(0, -120), new Vector2(800, 120), Ink);
        Widgets.Button(layer, "CatalogueBack", "UI/icon_back", Widgets.TopLeft, new Vector2(40, -60), new Vector2(120, 120), () => manager.RM_SelectCanvas(true));
        CollectionPanels.AddRoomListToHall(layer);
    }

    static void BuildTipsInfo(Node root)
    {
        // The component sits on the holder, which stays active, and only the bubble inside is
        // switched off. Were the holder inactive, TipsInfo would not wake and could not show a
        // tip.
        var holder = Widgets.Rect(root, "TipsInfo", Widgets.Center, new Vector2(0, -300), new Vector2(800, 200));
        var tips = holder.Node.AddComponent<TipsInfo>();
        var bubble = Widgets.Picture(holder.Node, "ScaleParent", "UI/tips_bubble", Widgets.Center, Vector2.Zero, new Vector2(800, 200), border: new Vector4(60, 60, 60, 60));
        bubble.RaycastTarget = false;
        tips.tipText = Widgets.Label(bubble.Node, "tipText", "", 46, Widgets.Center, new Vector2(0, 10), new Vector2(740, 150), Ink);
        tips.ScaleParent = bubble.Node;
        bubble.Node.SetActive(false);
    }
}

/// <summary>Hides a skeleton's node when its one-shot animation has played to the end.</summary>
public sealed class HideWhenDone : Component
{
    public SkeletonAnimation? Skeleton;

    /// <summary>
    /// Runs only while the node is active, so hiding it also ends the check until someone activates
    /// the node again.
    /// </summary>
    protected override void Update()
    {
        // The entry is null when the skeleton is unset, has no state yet or plays nothing on track
        // 0; the node is then left alone.
        var entry = Skeleton?.AnimationState?.GetCurrent(0);
        // A looping entry never hides the node. For a one-shot of 1.5 seconds, a TrackTime of 1.49
        // leaves it shown and 1.5 hides it.
        if (entry != null && !entry.Loop && entry.TrackTime >= entry.Animation.Duration) Node.SetActive(false);
    }
}
