using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Stage;

/// <summary>Where the finished figure spins on the finish screen: at its finish pose, moved down or shrunk only as far
/// as it takes to keep the whole figure, at every turn, between the screen's star line and its progress panel.</summary>
public static class FinishStand
{
    /// <summary>Canvas units from the top of the finish screen kept clear of the figure: the header and the star line's
    /// box end 445 units down.</summary>
    public const float TopClear = 460f;

    /// <summary>Canvas units from the bottom kept clear of the figure: the progress panel reaches 670 units up.</summary>
    public const float BottomClear = 690f;

    /// <summary>Canvas units kept clear at the canvas's left and right edges.</summary>
    public const float SideClear = 40f;

    /// <summary>The local position and scale of the figure at its finish pose, fitted to the room the finish screen
    /// leaves it; the pose as it is when the screen has no canvas.</summary>
    public static (Vector3 Position, Vector3 Scale) Fit(PrickMakerMain stage, Node figure, TransformExtension.TransformInfo end)
    {
        var canvas = stage.uiFinish != null ? Canvas.RootOf(stage.uiFinish) : null;
        if (canvas == null) return (end.position, end.scale);
        Span<Vector3> c = stackalloc Vector3[4];
        canvas.RectTransform.GetWorldCorners(c);
        float unit = canvas.Node.LossyScale.Y;
        float top = c[1].Y - TopClear * unit, bottom = c[0].Y + BottomClear * unit;
        float halfWidth = (c[2].X - c[0].X) * 0.5f - SideClear * unit;
        float middle = (c[0].X + c[2].X) * 0.5f;
        if (top <= bottom || halfWidth <= 0f) return (end.position, end.scale);

        // Measured at the finish pose, then put back: the tweens take it there.
        var (p, r, s) = (figure.LocalPosition, figure.LocalRotation, figure.LocalScale);
        figure.CopyTransform(end);
        var pivot = figure.Position;
        bool any = false;
        float yMin = float.MaxValue, yMax = float.MinValue, reach = 0f;
        foreach (var filter in figure.GetComponentsInChildren<MeshFilter>())
        {
            if (filter.SharedMesh is not { } mesh || !filter.Node.ActiveInHierarchy) continue;
            var m = filter.Node.LocalToWorldMatrix;
            foreach (var v in mesh.Vertices)
            {
                var w = Vector3.Transform(v, m);
                yMin = MathF.Min(yMin, w.Y);
                yMax = MathF.Max(yMax, w.Y);
                // It spins about the vertical line through its origin: its reach is the farthest point from that line.
                reach = MathF.Max(reach, new Vector2(w.X - pivot.X, w.Z - pivot.Z).Length() + MathF.Abs(pivot.X - middle));
                any = true;
            }
        }
        var parent = figure.Parent;
        figure.LocalPosition = p;
        figure.LocalRotation = r;
        figure.LocalScale = s;
        if (!any) return (end.position, end.scale);

        // Shrunk about its origin, never enlarged.
        float k = MathF.Min(1f, MathF.Min((top - bottom) / MathF.Max(yMax - yMin, 1e-6f), halfWidth / MathF.Max(reach, 1e-6f)));
        float low = pivot.Y + (yMin - pivot.Y) * k, high = pivot.Y + (yMax - pivot.Y) * k;
        float shift = high > top ? top - high : low < bottom ? bottom - low : 0f;
        if (k >= 1f && shift == 0f) return (end.position, end.scale);
        var world = pivot + new Vector3(0f, shift, 0f);
        var local = parent != null ? parent.InverseTransformPoint(world) : world;
        return (local, end.scale * k);
    }
}
