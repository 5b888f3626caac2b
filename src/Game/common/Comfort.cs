using Lintora.Engine;

namespace Lintora.Game.Common;

/// <summary>The player's comfort settings, kept in the preference store and read where they apply, so a change acts at once.</summary>
public static class Comfort
{
    /// <summary>1: a press turns the needle on and the next press turns it off, instead of holding it down.</summary>
    public const string ToggleFeltingKey = "comfortToggleFelt";

    /// <summary>Text size in percent: 100, 125 or 150.</summary>
    public const string TextScaleKey = "comfortTextScale";

    /// <summary>1: no screen shake, shorter tweens, no spinning on the finish screen.</summary>
    public const string ReducedMotionKey = "comfortReducedMotion";

    /// <summary>The text sizes offered, in percent.</summary>
    public static readonly int[] TextScales = [100, 125, 150];

    /// <summary>Tween lengths are multiplied by this when motion is reduced.</summary>
    public const float ReducedTweenFactor = 0.35f;

    static IPreferences? Prefs => World.HasCurrent ? World.Current.Preferences : null;

    public static bool ToggleFelting(IPreferences? prefs = null) => (prefs ?? Prefs)?.GetInt(ToggleFeltingKey, 0) == 1;

    public static bool ReducedMotion(IPreferences? prefs = null) => (prefs ?? Prefs)?.GetInt(ReducedMotionKey, 0) == 1;

    /// <summary>The text size in percent; a stored value the game does not offer reads as 100.</summary>
    public static int TextScalePercent(IPreferences? prefs = null)
    {
        int v = (prefs ?? Prefs)?.GetInt(TextScaleKey, 100) ?? 100;
        return Array.IndexOf(TextScales, v) >= 0 ? v : 100;
    }

    /// <summary>The text size as a factor (1, 1.25 or 1.5).</summary>
    public static float TextScale(IPreferences? prefs = null) => TextScalePercent(prefs) / 100f;

    /// <summary>A tween length as the player wants it.</summary>
    public static float TweenTime(float seconds, IPreferences? prefs = null) => ReducedMotion(prefs) ? seconds * ReducedTweenFactor : seconds;
}
