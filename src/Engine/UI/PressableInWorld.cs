namespace Lintora.Engine;

/// <summary>
/// Marks a node of the 3D world that a press on the screen reaches through its collider (a ray from the main camera),
/// such as a cell of a board: the focus navigator offers it to the keys and the pad like a button, and presses it with
/// a pointer press at its centre, as a finger would.
/// </summary>
public sealed class PressableInWorld : Component
{
    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new PressableInWorld();
}
