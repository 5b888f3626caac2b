/*
 * Builds the top bar and the two overlays that its UITop component controls, the settings and the
 * not-complete tips. AddTopBar must come first, because the other two methods take its UITop and
 * store their widgets in it. The bar is already awake by then, so UITop cannot count on those
 * fields while waking, only once both calls are done. Buttons call methods of UITop, except the
 * needle button, which looks up the needle list when tapped.
 */
using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game;

public static partial class EconomyPanels
{
    /// <summary>
    /// The top bar: gold, needles, hall, collection and settings, and the return control. In the
    /// hall only the gold, needle and settings controls are shown.
    /// </summary>
    public static UITop AddTopBar(Node ui, bool inHall)
    {
        // Kept inactive until the fields are set; both the hall's early return and the normal end
        // must activate it again.
        var bar = Asleep(Widgets.Rect(ui, "UITop", Widgets.Top, Vector2.Zero, new Vector2(1080, 230)));
        var group = bar.Node.AddComponent<CanvasGroup>();
        group.SetShown(true);
        var top = bar.Node.AddComponent<UITop>();
        top.uiTopCancas = group;

        var goldBg = Widgets.Picture(bar.Node, "GoldBg", "UI/bar_bg", Widgets.TopLeft, new Vector2(30, -40), new Vector2(300, 110), border: new Vector4(60, 60, 60, 60));
        Icon(goldBg.Node, "Coin", "UI/icon_gold", Widgets.Left, new Vector2(10, 0), 90);
        top.goldText = Widgets.Label(goldBg.Node, "GoldText", "0", 52, Widgets.Left, new Vector2(110, 0), new Vector2(180, 90), Ink, TextAnchor.MiddleLeft);

        var settings = Widgets.Button(bar.Node, "SettingButton", "UI/icon_settings", Widgets.TopRight, new Vector2(-30, -35), new Vector2(120, 120), null);
        settings.OnClick.AddListener(top.ShowSettingPanel);

        var needle = Widgets.Button(bar.Node, "PokingButton", "UI/icon_needle", Widgets.TopRight, new Vector2(-170, -35), new Vector2(120, 120), null);
        // The manager is looked up at each tap because the scene builders add the needle list
        // after the bar, so there is none to bind to yet. Without a manager the tap does nothing.
        needle.OnClick.AddListener(() => PokingNeedleManager.InstanceOrNull?.ShowPokingNeedle());
        top.pokingButton = needle.Node;

        // In the hall BackRoomHall, collectionButton and returnCanvas stay unset, so code in UITop
        // that uses them has to allow for null.
        if (inHall)
        {
            // The hall has its own way back and no collection entry here; the bar keeps gold, needles and settings.
            bar.Node.SetActive(true);
            return top;
        }

        // The buttons step left by 140, 120 for the button and 20 for the gap: -30, -170, -310,
        // -450. The two that the hall leaves out are the leftmost, so no hole appears there.
        var back = Widgets.Button(bar.Node, "BackRoomHall", "UI/icon_home", Widgets.TopRight, new Vector2(-310, -35), new Vector2(120, 120), null);
        back.OnClick.AddListener(top.BackToRoomHall);
        top.BackRoomHall = back.Node;

        var collection = Widgets.Button(bar.Node, "CollectionButton", "UI/icon_gallery", Widgets.TopRight, new Vector2(-450, -35), new Vector2(120, 120), null);
        collection.OnClick.AddListener(top.ShowCollection);
        top.collectionButton = collection.Node;

        var ret = Widgets.Rect(bar.Node, "ReturnCanvas", Widgets.TopLeft, new Vector2(30, -160), new Vector2(300, 70));
        top.returnCanvas = ret.Node.AddComponent<CanvasGroup>();
        // Hidden through its canvas group while the node stays active; UITop can reveal it through
        // returnCanvas.
        top.returnCanvas.SetShown(false);
        Widgets.Button(ret.Node, "ReturnButton", "UI/button_yellow", Widgets.Center, Vector2.Zero, new Vector2(300, 80), top.BackToRoomHall,
            key: "ID_UI_GAME_RETURN", fontSize: 38, border: ButtonBorder);

        bar.Node.SetActive(true);
        return top;
    }

    /// <summary>The settings panel: music, sound and vibration switches and the two policy pages.</summary>
    public static CanvasGroup AddSettingsPanel(Node ui, UITop top)
    {
        // The overlay starts hidden and is stored in settingCanvas, which gives UITop control over
        // showing it.
        var layer = Asleep(Overlay(ui, "SettingCanvas"));
        top.settingCanvas = layer;
        var panel = Panel(layer.Node, "Panel", new Vector2(860, 1000));
        Title(panel.Node, "ID_UI_SETTINGS_TITLE", -70);
        Close(panel.Node, top.HideSettingPanel);

        // In all three arrays index 0 is the picture for on and index 1 the one for off; keep that
        // order.
        top.images = [Widgets.LoadSprite("UI/switch_music_on"), Widgets.LoadSprite("UI/switch_music_off")];
        top.soundImages = [Widgets.LoadSprite("UI/switch_sound_on"), Widgets.LoadSprite("UI/switch_sound_off")];
        top.shockImages = [Widgets.LoadSprite("UI/switch_vibration_on"), Widgets.LoadSprite("UI/switch_vibration_off")];
        // Rows are 170 apart and a switch is 140 high, which leaves 30 between them. The nodes
        // must be stored before UITop starts, as it wires their clicks then.
        top.musicGO = Switch(panel.Node, "musicGO", "ID_UI_SETTINGS_MUSIC", -230);
        top.soundGO = Switch(panel.Node, "soundGO", "ID_UI_SETTINGS_SOUND", -400);
        top.shockGO = Switch(panel.Node, "shockGO", "ID_UI_SETTINGS_VIBRATION", -570);

        WideButton(panel.Node, "PrivacyButton", "UI/button_blue", Widgets.Bottom, new Vector2(-190, 90), "ID_UI_SETTINGS_PRIVACY", top.OnClickPrivacyPolicyButton, 340);
        WideButton(panel.Node, "ServiceButton", "UI/button_blue", Widgets.Bottom, new Vector2(190, 90), "ID_UI_SETTINGS_SERVICE", top.OnClickServiceAgreementButton, 340);
        layer.Node.SetActive(true);
        return layer;
    }

    // A switch row: its name on the left, a picture with a button on the right (the top bar wires the click at start).
    static Node Switch(Node panel, string name, string key, float y)
    {
        Widgets.Label(panel, name + "Label", "", 54, Widgets.Top, new Vector2(-140, y), new Vector2(360, 120), Ink, TextAnchor.MiddleLeft, key);
        // The picture has no sprite and the button no handler yet; the caller stores the returned
        // node so that UITop can supply both.
        return Widgets.Button(panel, name, null, Widgets.Top, new Vector2(200, y), new Vector2(140, 140), null).Node;
    }

    /// <summary>The tips that a figure is not complete yet.</summary>
    public static CanvasGroup AddNoCompleteTips(Node ui, UITop top)
    {
        // AddToHall does not build these tips, so noCompleteTips is unset in the hall.
        var layer = Asleep(Overlay(ui, "NoCompleteTips"));
        top.noCompleteTips = layer;
        var bubble = Widgets.Picture(layer.Node, "Bubble", "UI/tips_bubble", Widgets.Center, Vector2.Zero, new Vector2(820, 420), border: new Vector4(60, 60, 60, 60));
        Widgets.Label(bubble.Node, "Text", "", 52, Widgets.Center, new Vector2(0, 50), new Vector2(700, 200), Ink, key: "ID_UI_GAME_NOT_COMPLETE");
        // The bubble has no close icon, so this button is its way out.
        WideButton(bubble.Node, "OkButton", "UI/button_green", Widgets.Bottom, new Vector2(0, 80), "ID_UI_COMMON_OK", top.HideNoCompleteTipsPanel, 300);
        layer.Node.SetActive(true);
        return layer;
    }
}
