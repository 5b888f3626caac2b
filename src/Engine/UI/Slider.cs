using System.Numerics;

namespace Lintora.Engine;

/// <summary>Which way a slider grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between a minimum and a maximum, shown by a fill and a handle, set by the pointer while interactable.</summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    float minValue;
    float maxValue = 1f;
    float value;

    RectTransform? fillRect, handleRect;
    string? fillPath, handlePath;

    /// <summary>The fill, stretched from the start to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect ??= NodeRefs.Resolve<RectTransform>(Node, ref fillPath);
        set => fillRect = value;
    }

    /// <summary>The handle, placed at the value.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect ??= NodeRefs.Resolve<RectTransform>(Node, ref handlePath);
        set => handleRect = value;
    }

    /// <summary>Which way the slider grows.</summary>
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>When set, the value is rounded to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Listeners told the new value on every change.</summary>
    public UiEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>The smallest value.</summary>
    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(this.value, true); }
    }

    /// <summary>The largest value.</summary>
    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(this.value, true); }
    }

    /// <summary>The value, kept between the minimum and the maximum.</summary>
    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float nv = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        if (WholeNumbers) nv = MathF.Round(nv);
        bool changed = nv != value;
        value = nv;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    /// <summary>Moves the fill and the handle to the value.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = horizontal ? 0 : 1;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            if (reversed) { Set(ref min, axis, 1f - t); Set(ref max, axis, 1f); }
            else { Set(ref min, axis, 0f); Set(ref max, axis, t); }
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect != null)
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            float at = reversed ? 1f - t : t;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            HandleRect.SetAnchors(min, max);
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    /// <inheritdoc/>
    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.Position);
    }

    void SetFromPointer(Vector2 screen)
    {
        var canvas = Canvas.RootOf(Node);
        if (canvas == null) return;
        var area = FillRect?.ParentRect ?? Node.GetComponent<RectTransform>();
        if (area == null) return;
        var local = canvas.ScreenToLocal(area, screen);
        var r = area.Rect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float t = horizontal ? (r.Width > 0 ? (local.X - r.XMin) / r.Width : 0) : (r.Height > 0 ? (local.Y - r.YMin) / r.Height : 0);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => CopyBase(new Slider
    {
        minValue = minValue,
        maxValue = maxValue,
        value = value,
        Direction = Direction,
        WholeNumbers = WholeNumbers,
        fillPath = NodeRefs.PathFrom(Node, FillRect),
        handlePath = NodeRefs.PathFrom(Node, HandleRect),
    });
}
