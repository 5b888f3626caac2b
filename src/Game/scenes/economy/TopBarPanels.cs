using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Economy;

namespace Lintora.Game.Scenes;

public static partial class EconomyPanels
{
    /// <summary>How far down from the screen's top the round controls reach, in canvas units.</summary>
    public const float TopBarControlsBottom = 35 + 120;

    /// <summary>How far in from the screen's left edge the gold and the return button reach, in canvas units.</summary>
    public const float TopBarLeftColumnRight = 30 + 300;

    /// <summary>
    /// The top bar: gold, needles, hall, collection and settings, and the return control.
    /// </summary>
    public static UITop AddTopBar(Node ui)
    {
        var bar = Asleep(Widgets.Rect(ui, "UITop", Widgets.Top, Vector2.Zero, new Vector2(1080, 230)));
        // Across the whole width, so gold and controls sit in the corners of a wide window too.
        bar.SetAnchors(new Vector2(0, 1), Vector2.One);
        bar.SizeDelta = new Vector2(0, 230);
        var group = bar.Node.AddComponent<CanvasGroup>();
        group.SetShown(true);
        // The bar catches presses between its controls, so they never reach the play area and jab the figure.
        bar.Node.AddComponent<Image>().Color = Color.Clear;
        var top = bar.Node.AddComponent<UITop>();
        top.uiTopCancas = group;

        var goldBg = Widgets.Picture(bar.Node, "GoldBg", "UI/bar_bg", Widgets.TopLeft, new Vector2(30, -40), new Vector2(TopBarLeftColumnRight - 30, 110), border: new Vector4(60, 60, 60, 60));
        Icon(goldBg.Node, "Coin", "UI/icon_gold", Widgets.Left, new Vector2(10, 0), 90);
        top.goldText = Widgets.Label(goldBg.Node, "GoldText", "0", 52, Widgets.Left, new Vector2(110, 0), new Vector2(180, 90), Ink, TextAnchor.MiddleLeft);

        // The round controls sit in a row from the right; a hidden one leaves no gap.
        var row = Widgets.Rect(bar.Node, "Controls", Widgets.TopRight, new Vector2(-30, -35), new Vector2(700, TopBarControlsBottom - 35));
        var layout = row.Node.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20;
        layout.ChildAlignment = TextAnchor.MiddleRight;
        var controls = row.Node;

        var collection = Widgets.Button(controls, "CollectionButton", "UI/icon_gallery", Widgets.Center, Vector2.Zero, new Vector2(120, 120), null);
        collection.OnClick.AddListener(top.ShowCollection);
        top.collectionButton = collection.Node;
        var back = Widgets.Button(controls, "BackRoomHall", "UI/icon_home", Widgets.Center, Vector2.Zero, new Vector2(120, 120), null);
        back.OnClick.AddListener(top.BackToRoomHall);
        top.BackRoomHall = back.Node;
        var needle = Widgets.Button(controls, "PokingButton", "UI/icon_needle", Widgets.Center, Vector2.Zero, new Vector2(120, 120), null);
        needle.OnClick.AddListener(() => Live.Of(PokingNeedleManager.InstanceOrNull)?.ShowPokingNeedle());
        top.pokingButton = needle.Node;
        var settings = Widgets.Button(controls, "SettingButton", "UI/icon_settings", Widgets.Center, Vector2.Zero, new Vector2(120, 120), null);
        settings.OnClick.AddListener(top.ShowSettingPanel);

        var ret = Widgets.Rect(bar.Node, "ReturnCanvas", Widgets.TopLeft, new Vector2(30, -160), new Vector2(TopBarLeftColumnRight - 30, 70));
        top.returnCanvas = ret.Node.AddComponent<CanvasGroup>();
        top.returnCanvas.SetShown(false);
        var retButton = Widgets.Button(ret.Node, "ReturnButton", "UI/button_yellow", Widgets.Center, Vector2.Zero, new Vector2(300, 80), top.BackToRoomHall,
            key: "ID_UI_HALL_BACK", fontSize: 38, border: ButtonBorder);
        Icon(retButton.Node, "Back", "UI/icon_back", Widgets.Left, new Vector2(10, 0), 64);

        bar.Node.SetActive(true);
        return top;
    }

    /// <summary>The settings panel: music, sound and vibration switches and the two policy pages.</summary>
    public static CanvasGroup AddSettingsPanel(Node ui, UITop top)
    {
        var layer = Asleep(Overlay(ui, "SettingCanvas"));
        top.settingCanvas = layer;
        Widgets.Modal(layer.Node, top.HideSettingPanel);
        var panel = Panel(layer.Node, "Panel", new Vector2(860, 1400));
        Title(panel.Node, "ID_UI_SETTINGS_TITLE", -70);
        Close(panel.Node, top.HideSettingPanel);

        top.images = [Widgets.LoadSprite("UI/switch_music_on"), Widgets.LoadSprite("UI/switch_music_off")];
        top.soundImages = [Widgets.LoadSprite("UI/switch_sound_on"), Widgets.LoadSprite("UI/switch_sound_off")];
        top.shockImages = [Widgets.LoadSprite("UI/switch_vibration_on"), Widgets.LoadSprite("UI/switch_vibration_off")];
        top.musicGO = Switch(panel.Node, "musicGO", "ID_UI_SETTINGS_MUSIC", -230);
        top.soundGO = Switch(panel.Node, "soundGO", "ID_UI_SETTINGS_SOUND", -400);
        top.shockGO = Switch(panel.Node, "shockGO", "ID_UI_SETTINGS_VIBRATION", -570);
        ComfortControls.Add(panel.Node, -760, 760);

        // The two page names are long in English: the buttons share the panel's width and take a smaller type.
        PageButton(WideButton(panel.Node, "PrivacyButton", "UI/button_blue", Widgets.Bottom, new Vector2(-200, 90), "ID_UI_SETTINGS_PRIVACY", top.OnClickPrivacyPolicyButton, 380));
        PageButton(WideButton(panel.Node, "ServiceButton", "UI/button_blue", Widgets.Bottom, new Vector2(200, 90), "ID_UI_SETTINGS_SERVICE", top.OnClickServiceAgreementButton, 380));
        layer.Node.SetActive(true);
        return layer;
    }

    static void PageButton(Button button)
    {
        var label = button.Node.GetComponentInChildren<Text>(true)!;
        label.FontSize = 40;
        label.RectTransform.SizeDelta = new Vector2(350, label.RectTransform.SizeDelta.Y);
    }

    // A switch row: its name on the left, a picture with a button on the right (the top bar wires the click at start).
    static Node Switch(Node panel, string name, string key, float y)
    {
        Widgets.Label(panel, name + "Label", "", 54, Widgets.Top, new Vector2(-140, y), new Vector2(360, 120), Ink, TextAnchor.MiddleLeft, key);
        // The picture has no sprite and the button no handler yet; the caller stores the returned
        // node so that UITop can supply both.
        return Widgets.Button(panel, name, null, Widgets.Top, new Vector2(200, y), new Vector2(140, 140), null).Node;
    }

    /// <summary>
    /// The back key's question on the felting screen: with no panel open, Esc asks whether to return to the hall; Back
    /// leaves the way the top bar's hall button does (the hall, then the felting scene one second later).
    /// </summary>
    public static CanvasGroup AddBackToHallQuestion(Node ui, UITop top)
    {
        var layer = Asleep(Overlay(ui, "BackToHallQuestion"));
        // Like every overlay over the stage, it hides the figure, which would otherwise stand in front of it.
        void Close()
        {
            if (layer.Alpha <= 0f) return;
            layer.SetShown(false);
            EconomyNeeds.Stage(layer.Node.World!).SetPivoRootState(true);
        }
        Widgets.Modal(layer.Node, Close);
        layer.Node.AddComponent<BackKeyFallback>().Back = () =>
        {
            layer.SetShown(true);
            // Drawn over every other layer of the screen.
            layer.Node.SetAsLastSibling();
            EconomyNeeds.Stage(layer.Node.World!).SetPivoRootState(false);
        };
        var panel = Panel(layer.Node, "Panel", new Vector2(820, 560));
        Widgets.Label(panel.Node, "Text", "", 54, Widgets.Top, new Vector2(0, -70), new Vector2(720, 260), Ink, key: "ID_UI_GAME_BACK_TO_HALL");
        WideButton(panel.Node, "StayButton", "UI/button_grey", Widgets.Bottom, new Vector2(-200, 80), "ID_UI_EXIT_STAY", Close, 340);
        WideButton(panel.Node, "BackButton", "UI/button_green", Widgets.Bottom, new Vector2(200, 80), "ID_UI_HALL_BACK", () =>
        {
            Close();
            top.BackToRoomHall();
        }, 340);
        layer.Node.SetActive(true);
        return layer;
    }

    /// <summary>The tips that a figure is not complete yet.</summary>
    public static CanvasGroup AddNoCompleteTips(Node ui, UITop top)
    {
        var layer = Asleep(Overlay(ui, "NoCompleteTips"));
        top.noCompleteTips = layer;
        Widgets.Modal(layer.Node, top.HideNoCompleteTipsPanel);
        var bubble = Widgets.Picture(layer.Node, "Bubble", "UI/tips_bubble", Widgets.Center, Vector2.Zero, new Vector2(820, 460), border: new Vector4(60, 60, 60, 60));
        Widgets.Label(bubble.Node, "Text", "", 52, Widgets.Top, new Vector2(0, -50), new Vector2(700, 180), Ink, key: "ID_UI_GAME_NOT_COMPLETE");
        WideButton(bubble.Node, "OkButton", "UI/button_green", Widgets.Bottom, new Vector2(0, 60), "ID_UI_COMMON_OK", top.HideNoCompleteTipsPanel, 300);
        layer.Node.SetActive(true);
        return layer;
    }
}
