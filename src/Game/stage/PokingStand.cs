using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Stage;

/// <summary>Where the piece being felted stands: its centre in the middle of the play area between the top bar and the
/// bottom bar, shrunk (never enlarged) when the window leaves it too little room. The pose file gives the piece its
/// size at the reference shape; this only fits it to the window in hand.</summary>
public static class PokingStand
{
    /// <summary>Room kept free between the turning piece and the edges of the play area, in canvas units.</summary>
    public const float Margin = 30f;

    /// <summary>The play area of the felting screen in world x and y (min x, min y, width, height): the whole width of
    /// the canvas, from the bottom bar's upper edge to the top bar's lower edge. False when the screen has no bars.</summary>
    public static bool TryPlayArea(PrickMakerMain stage, out Rect area)
    {
        area = default;
        var top = stage.topBar?.GetComponent<RectTransform>();
        var bottom = stage.bottomBar?.GetComponent<RectTransform>();
        var canvas = stage.uiGame != null ? Canvas.RootOf(stage.uiGame) : null;
        if (top == null || bottom == null || canvas == null) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        top.GetWorldCorners(c);
        float yMax = MathF.Min(c[0].Y, c[3].Y);
        bottom.GetWorldCorners(c);
        float yMin = MathF.Max(c[1].Y, c[2].Y);
        canvas.RectTransform.GetWorldCorners(c);
        float xMin = c[0].X, xMax = c[2].X;
        if (yMax <= yMin || xMax <= xMin) return false;
        area = new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
        return true;
    }

    /// <summary>World units per canvas unit of the felting screen.</summary>
    public static float CanvasUnitInWorld(PrickMakerMain stage)
    {
        var canvas = stage.uiGame != null ? Canvas.RootOf(stage.uiGame) : null;
        return canvas != null ? canvas.Node.LossyScale.Y : 1f;
    }

    /// <summary>Farthest distance of a shell vertex from its bounds' centre, in the mesh's own units: the reach of the
    /// piece however it turns.</summary>
    public static float TurningRadius(Mesh mesh)
    {
        var centre = mesh.Bounds.Center;
        float r2 = 0f;
        foreach (var v in mesh.Vertices) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, centre));
        return MathF.Sqrt(r2);
    }

    /// <summary>Moves and scales the shell figure so the piece's shell stands in the play area. The shell figure keeps
    /// its start pose's rotation; the piece turns about the figure's origin, where its poking pose puts its centre.</summary>
    public static void Place(PrickMakerMain stage, MeshInfo piece)
    {
        var figure = stage.mainInfo?.shellModel;
        var shell = piece.shellMesh;
        var mesh = shell?.SharedMesh;
        if (figure == null || shell == null || mesh == null) return;
        // The bars are read where this frame's window puts them.
        Canvas.ForceUpdateCanvases();
        if (!TryPlayArea(stage, out var area)) return;
        var start = stage.mainInfo!.startPose ?? new TransformExtension.TransformInfo { scale = Vector3.One };
        figure.CopyTransform(start);

        var s = shell.Node.LossyScale;
        float radius = TurningRadius(mesh) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        float room = MathF.Min(area.Width, area.Height) * 0.5f - Margin * CanvasUnitInWorld(stage);
        if (radius > 1e-6f && room > 0f && radius > room) figure.LocalScale = start.scale * (room / radius);

        var centre = shell.Node.TransformPoint(mesh.Bounds.Center);
        var target = new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);
        figure.Position += new Vector3(target.X - centre.X, target.Y - centre.Y, 0f);
    }
}
