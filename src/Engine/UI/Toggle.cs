namespace Lintora.Engine;

/// <summary>An on/off switch: a click flips it and its mark graphic follows.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;

    Graphic? graphic;
    string? graphicPath;

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic ??= NodeRefs.Resolve<Graphic>(Node, ref graphicPath);
        set => graphic = value;
    }

    /// <summary>Listeners told the new state on every change.</summary>
    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>On or off; a change tells the listeners.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        if (Graphic != null) Graphic.Enabled = value;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (Graphic != null) Graphic.Enabled = isOn;
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => CopyBase(new Toggle { isOn = isOn, graphicPath = NodeRefs.PathFrom(Node, Graphic) });
}
