using System.Numerics;

namespace Lintora.Engine;

/// <summary>
/// Tweens of interface widgets, on the engine's tween system. Rect transform tweens have the widget's node as their
/// target (as node tweens do, so killing a node's tweens stops them too); the others target their component.
/// </summary>
public static class UiTweens
{
    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static Vector2 Snap(Vector2 v, bool snapping) => snapping ? new Vector2(MathF.Round(v.X), MathF.Round(v.Y)) : v;

    /// <summary>Fades a group's alpha (kept within 0..1).</summary>
    public static Tweener<float> DOFade(this CanvasGroup group, float end, float duration) =>
        Tweens.To(() => group.Alpha, v => group.Alpha = v, end, duration).SetTarget(group);

    /// <summary>Fades a widget's colour alpha.</summary>
    public static Tweener<float> DOFade(this Graphic graphic, float end, float duration) =>
        Tweens.To(() => graphic.Color.A, v => graphic.Color = graphic.Color with { A = Math.Clamp(v, 0f, 1f) }, end, duration).SetTarget(graphic);

    /// <summary>Blends a widget's colour.</summary>
    public static Tweener<Color> DOColor(this Graphic graphic, Color end, float duration) =>
        Tweens.To(() => graphic.Color, v => graphic.Color = v, end, duration, Color.Lerp).SetTarget(graphic);

    /// <summary>Fills a filled image to an amount.</summary>
    public static Tweener<float> DOFillAmount(this Image image, float end, float duration) =>
        Tweens.To(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetTarget(image);

    /// <summary>Moves the anchored position (rounded to whole units when snapping).</summary>
    public static Tweener<Vector2> DOAnchorPos(this RectTransform rt, Vector2 end, float duration, bool snapping = false) =>
        Tweens.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = Snap(v, snapping), end, duration).SetTarget(rt.Node);

    /// <summary>Moves the anchored x.</summary>
    public static Tweener<float> DOAnchorPosX(this RectTransform rt, float end, float duration, bool snapping = false) =>
        Tweens.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = snapping ? MathF.Round(v) : v }, end, duration).SetTarget(rt.Node);

    /// <summary>Moves the anchored y.</summary>
    public static Tweener<float> DOAnchorPosY(this RectTransform rt, float end, float duration, bool snapping = false) =>
        Tweens.To(() => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = rt.AnchoredPosition with { Y = snapping ? MathF.Round(v) : v }, end, duration).SetTarget(rt.Node);

    /// <summary>Moves the anchored position with depth.</summary>
    public static Tweener<Vector3> DOAnchorPos3D(this RectTransform rt, Vector3 end, float duration) =>
        Tweens.To(() => rt.AnchoredPosition3D, v => rt.AnchoredPosition3D = v, end, duration).SetTarget(rt.Node);

    /// <summary>Resizes the size delta.</summary>
    public static Tweener<Vector2> DOSizeDelta(this RectTransform rt, Vector2 end, float duration, bool snapping = false) =>
        Tweens.To(() => rt.SizeDelta, v => rt.SizeDelta = Snap(v, snapping), end, duration).SetTarget(rt.Node);

    /// <summary>Scrolls both axes to a normalized position (0 left or bottom, 1 right or top).</summary>
    public static Tweener<Vector2> DONormalizedPos(this ScrollRect scroll, Vector2 end, float duration) =>
        Tweens.To(() => scroll.NormalizedPosition, v => { scroll.StopMovement(); scroll.NormalizedPosition = v; }, end, duration).SetTarget(scroll);

    /// <summary>Scrolls horizontally to a normalized position (0 left, 1 right).</summary>
    public static Tweener<float> DOHorizontalNormalizedPos(this ScrollRect scroll, float end, float duration) =>
        Tweens.To(() => scroll.HorizontalNormalizedPosition, v => { scroll.StopMovement(); scroll.HorizontalNormalizedPosition = v; }, end, duration).SetTarget(scroll);

    /// <summary>Scrolls vertically to a normalized position (0 bottom, 1 top).</summary>
    public static Tweener<float> DOVerticalNormalizedPos(this ScrollRect scroll, float end, float duration) =>
        Tweens.To(() => scroll.VerticalNormalizedPosition, v => { scroll.StopMovement(); scroll.VerticalNormalizedPosition = v; }, end, duration).SetTarget(scroll);
}
