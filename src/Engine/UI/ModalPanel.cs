namespace Lintora.Engine;

/// <summary>
/// Marks a panel that holds the pointer while it is shown: widgets drawn before it catch nothing, the world behind it
/// is told the pointer is over the interface, and the back key (Esc) goes to the topmost such panel.
/// </summary>
public sealed class ModalPanel : Component
{
    /// <summary>What the back key does with the panel (usually what its close control does); null keeps the panel up,
    /// for a question that must be answered with one of its buttons.</summary>
    public Action? Back { get; set; }

    /// <summary>True while the panel is on screen: its node is active and its groups neither hide it nor let the pointer through.</summary>
    public bool IsOpen
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var g = CanvasGroup.StateOf(Node);
            return g.Alpha > 0f && g.BlocksRaycasts;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => World.GetSystem<UiEvents>().Register(this);

    /// <inheritdoc/>
    protected override void OnDisable() => World.GetSystem<UiEvents>().Unregister(this);

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new ModalPanel { Back = Back };
}

/// <summary>What the back key does on a screen when no panel is open (the felting screen asks to return to the hall,
/// the hall asks to quit). The most recently enabled one on screen answers.</summary>
public sealed class BackKeyFallback : Component
{
    /// <summary>The screen's own back action.</summary>
    public Action? Back { get; set; }

    /// <inheritdoc/>
    protected override void OnEnable() => World.GetSystem<UiEvents>().Register(this);

    /// <inheritdoc/>
    protected override void OnDisable() => World.GetSystem<UiEvents>().Unregister(this);
}

/// <summary>Hides its node's widgets while a modal panel is open, for hints drawn over everything that would otherwise
/// show through a panel opened over them.</summary>
public sealed class HiddenWhileModalOpen : Component
{
    CanvasGroup? group;

    /// <inheritdoc/>
    protected override void Awake() => group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (group != null) group.Alpha = World.GetSystem<UiEvents>().ModalOpen ? 0f : 1f;
    }
}
