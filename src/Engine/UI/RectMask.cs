namespace Lintora.Engine;

/// <summary>Clips the widgets below to this node's rectangle, for drawing and for the pointer (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
    /// <inheritdoc/>
    protected override void Awake() => Node.GetOrAddComponent<RectTransform>();

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new RectMask();
}
