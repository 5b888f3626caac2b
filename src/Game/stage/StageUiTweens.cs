using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Stage;

/// <summary>The few interface tweens the stage plays, made with the engine's value tweens and bound to the widget's node
/// (so killing the node's tweens stops them).</summary>
internal static class StageUiTweens
{
    /// <summary>Fades a group's alpha.</summary>
    public static Tweener<float> FadeTo(this CanvasGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group.Node);

    /// <summary>Moves a widget's anchored y.</summary>
    public static Tweener<float> AnchorYTo(this RectTransform rect, float y, float duration) =>
        Tweens.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, v), y, duration).SetTarget(rect.Node);

    /// <summary>Scrolls a view to a horizontal normalized position.</summary>
    public static Tweener<float> ScrollXTo(this ScrollRect scroll, float x, float duration) =>
        Tweens.To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, x, duration).SetTarget(scroll.Node);
}
