using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Hall;

/// <summary>
/// The hall's touch input for the 3D cells: a tap (press and release close together, not on a widget) casts a ray from
/// the main camera and raises the touch trigger of the cell it meets.
/// </summary>
public sealed class LatticeTouch : Component
{
    const float TapSlop = 20f;
    Vector2 pressAt;
    bool pressed;

    protected override void Update()
    {
        var input = World.Input;
        var ui = World.GetSystem<UiEvents>();
        if (input.PointerDown)
        {
            // A press on a widget (a panel, the lock panel over a locked room) belongs to the widget.
            pressed = !ui.IsOverAnyWidget(input.PointerPosition);
            pressAt = input.PointerPosition;
        }
        if (!input.PointerUp || !pressed) return;
        pressed = false;
        if (Vector2.Distance(input.PointerPosition, pressAt) > TapSlop) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(input.PointerPosition);
        if (!World.GetSystem<PhysicsWorld>().Raycast(ray, out var hit, 1000f, ~0)) return;
        hit.Node?.GetComponentInParent<LatticeTrigger>()?.Raise();
    }
}
