using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Sound;

namespace Lintora.Game.Scenes;

/// <summary>
/// The comfort rows of a settings panel: felting by toggling presses, the text size and reduced motion. Each press
/// changes the stored setting, which applies at once (<see cref="ComfortApplier"/>, the needle's aim, the tweens).
/// </summary>
public sealed class ComfortControls : Component
{
    public Text? ToggleLabel, SizeLabel, MotionLabel;

    /// <summary>The three rows' buttons, top to bottom.</summary>
    public Button? ToggleButton { get; private set; }
    public Button? SizeButton { get; private set; }
    public Button? MotionButton { get; private set; }

    /// <summary>Adds the rows to a panel, the first centred at the given height from the panel's top.</summary>
    public static ComfortControls Add(Node panel, float top, float width = 780f, float rowHeight = 110f, float gap = 24f)
    {
        var c = panel.AddComponent<ComfortControls>();
        c.ToggleButton = Row(panel, "ToggleFeltButton", top, width, rowHeight, c.ToggleFelting, out c.ToggleLabel);
        c.SizeButton = Row(panel, "TextSizeButton", top - (rowHeight + gap), width, rowHeight, c.NextTextSize, out c.SizeLabel);
        c.MotionButton = Row(panel, "ReducedMotionButton", top - 2 * (rowHeight + gap), width, rowHeight, c.ReducedMotion, out c.MotionLabel);
        c.Refresh();
        return c;
    }

    static Button Row(Node panel, string name, float y, float width, float height, Action onClick, out Text? label)
    {
        var b = Widgets.Button(panel, name, "UI/button_lavender", Widgets.Top, new Vector2(0, y), new Vector2(width, height), onClick, "", 40,
            border: new Vector4(48, 48, 48, 48));
        label = b.Node.Find("Label")!.GetComponent<Text>();
        if (label != null) label.RectTransform.SizeDelta = new Vector2(width - 60, label.RectTransform.SizeDelta.Y);
        return b;
    }

    protected override void OnEnable() => Refresh();

    IPreferences Prefs => World.Preferences;

    /// <summary>Felting by a press that turns the needle on and the next that turns it off.</summary>
    public void ToggleFelting() => Flip(Comfort.ToggleFeltingKey);

    /// <summary>The next text size: 100 → 125 → 150 → 100 %.</summary>
    public void NextTextSize()
    {
        int i = Array.IndexOf(Comfort.TextScales, Comfort.TextScalePercent(Prefs));
        Prefs.SetInt(Comfort.TextScaleKey, Comfort.TextScales[(i + 1) % Comfort.TextScales.Length]);
        Changed();
    }

    /// <summary>Less motion: no shaking, shorter tweens, a still finished figure.</summary>
    public void ReducedMotion() => Flip(Comfort.ReducedMotionKey);

    void Flip(string key)
    {
        Prefs.SetInt(key, Prefs.GetInt(key, 0) == 1 ? 0 : 1);
        Changed();
    }

    void Changed()
    {
        SoundManager.InstanceOrNull?.PlayButtonDownSound();
        Refresh();
    }

    /// <summary>Shows each setting's state on its row.</summary>
    public void Refresh()
    {
        if (ToggleLabel != null) ToggleLabel.Value = OnOff("ID_UI_SETTINGS_TOGGLE_FELT", Comfort.ToggleFelting(Prefs));
        if (SizeLabel != null) SizeLabel.Value = UiText.Format("ID_UI_SETTINGS_TEXT_SIZE", Comfort.TextScalePercent(Prefs));
        if (MotionLabel != null) MotionLabel.Value = OnOff("ID_UI_SETTINGS_REDUCED_MOTION", Comfort.ReducedMotion(Prefs));
    }

    static string OnOff(string key, bool on) =>
        UiText.Format("ID_UI_SETTINGS_STATE", UiText.Get(key), UiText.Get(on ? "ID_UI_COMMON_ON" : "ID_UI_COMMON_OFF"));
}
