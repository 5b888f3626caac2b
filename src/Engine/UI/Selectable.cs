namespace Lintora.Engine;

/// <summary>Base of widgets the player operates (button, toggle, slider, input field): interactability and a press tint.</summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    Graphic? targetGraphic;
    string? targetPath;

    /// <summary>When false the widget ignores the pointer and lets it through.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the press state (the graphic on the same node by default).</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= NodeRefs.Resolve<Graphic>(Node, ref targetPath) ?? Node.GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    /// <summary>Tint while the pointer is held on the widget.</summary>
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    /// <summary>Tint while the widget cannot be used.</summary>
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True while the pointer is over the widget.</summary>
    public bool IsHovered { get; private set; }

    /// <summary>True while the pointer is held after going down on the widget.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable here and in every group above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.StateOf(Node).Interactable;

    /// <summary>The tint the target graphic is drawn with now.</summary>
    public Color CurrentTint => !IsInteractable() ? DisabledTint : IsPressed && IsHovered ? PressedTint : Color.White;

    /// <inheritdoc/>
    protected override void Awake() => Node.GetOrAddComponent<RectTransform>();

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
    }

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData e) => IsHovered = true;

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData e) => IsHovered = false;

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData e) => IsPressed = IsInteractable();

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData e) => IsPressed = false;

    /// <summary>Copies the shared fields into a clone.</summary>
    protected T CopyBase<T>(T clone) where T : Selectable
    {
        clone.Interactable = Interactable;
        clone.PressedTint = PressedTint;
        clone.DisabledTint = DisabledTint;
        clone.targetPath = NodeRefs.PathFrom(Node, TargetGraphic);
        return clone;
    }
}

/// <summary>A widget that runs its listeners when clicked.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Listeners run on every click while interactable.</summary>
    public UiEvent OnClick { get; private set; } = new();

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Clicks the button from code (as a scene's key binding does).</summary>
    public void Press()
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => CopyBase(new Button());
}
