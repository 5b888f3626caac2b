using System.Numerics;

namespace Lintora.Engine;

/// <summary>A widget that draws something in its rectangle and can catch the pointer.</summary>
public abstract class Graphic : Component
{
    /// <summary>Tint and opacity of the widget.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When false, the pointer passes through this widget.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The widget's rect transform (added when missing).</summary>
    public RectTransform RectTransform => Node.GetOrAddComponent<RectTransform>();

    /// <inheritdoc/>
    protected override void Awake() => Node.GetOrAddComponent<RectTransform>();

    /// <summary>Adds this widget's draw items; alpha is what the groups above leave.</summary>
    internal abstract void Emit(UiDrawBuilder builder, RectTransform rt, float groupAlpha);

    /// <summary>The colour to draw with: own colour, tint of a selectable on the node, and group alpha.</summary>
    protected Color DrawColor(float groupAlpha)
    {
        var c = Color;
        var sel = Node.GetComponent<Selectable>();
        if (sel != null && sel.TargetGraphic == this) c *= sel.CurrentTint;
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>True when a point in the widget's local space counts as on it (the rectangle by default).</summary>
    public virtual bool ContainsLocalPoint(Vector2 local) => RectTransform.Rect.Contains(local);

    /// <summary>Copies the shared fields into a clone.</summary>
    protected T CopyBase<T>(T clone) where T : Graphic
    {
        clone.Color = Color;
        clone.RaycastTarget = RaycastTarget;
        return clone;
    }
}
