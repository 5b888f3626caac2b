using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Collection;

/// <summary>Gives a scroll area the speed of the last stroke of a drag when it is let go, so a flick carries on.</summary>
public sealed class SmoothScrollView : Component, IDragHandler, IEndDragHandler
{
    public ScrollRect? scrollRect;
    public float lastVerticalDragTime;
    /// <summary>1 up, -1 down, 0 none.</summary>
    public int lastVerticalDragDirection;
    public float lastVerticalRollBackTime;
    public Vector2 lastVerticalRollBackPosition;
    public (int x, int y) nowV;

    protected override void Awake() => scrollRect ??= GetComponent<ScrollRect>();

    // Unscaled frame time since start: every pointer event of a frame shares its frame's moment, so the stroke's length
    // and duration are measured on the same clock.
    float Now => (float)World.Time.UnscaledTime;

    public void OnDrag(PointerEventData e)
    {
        float now = Now;
        lastVerticalDragTime = now;
        bool changed = false;
        if (e.Delta.Y > 0 && lastVerticalDragDirection != 1)
        {
            lastVerticalDragDirection = 1;
            changed = true;
        }
        else if (e.Delta.Y < 0 && lastVerticalDragDirection != -1)
        {
            lastVerticalDragDirection = -1;
            changed = true;
        }
        if (changed)
        {
            lastVerticalRollBackTime = now;
            lastVerticalRollBackPosition = e.Position;
        }
        scrollRect?.OnDrag(e);
    }

    public void OnEndDrag(PointerEventData e)
    {
        float now = Now;
        lastVerticalDragDirection = 0;
        var v = ReleaseSpeed(now - lastVerticalRollBackTime, e.Position - lastVerticalRollBackPosition, now - lastVerticalDragTime);
        nowV = (v.x, v.y);
        if (scrollRect != null) scrollRect.Velocity = new Vector2(v.x, v.y);
        scrollRect?.OnEndDrag(e);
    }

    /// <summary>The speed of a stroke of <paramref name="d"/> pixels over <paramref name="dt"/> seconds, none when the finger rested before letting go.</summary>
    /// <remarks>dt x (2d / dt^2), rounded to the nearest whole pixel a second: truncating would turn the float error of
    /// an exact 6000 into 5999.</remarks>
    public static (int x, int y) ReleaseSpeed(float dt, Vector2 d, float sinceLastMove)
    {
        if (sinceLastMove > 0.07f || dt <= 0) return (0, 0);
        double t = dt;
        double vx = 2.0 * d.X / (t * t), vy = 2.0 * d.Y / (t * t);
        return ((int)Math.Round(t * vx), (int)Math.Round(t * vy));
    }
}
