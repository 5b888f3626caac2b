using System.Numerics;

namespace Lintora.Engine;

/// <summary>
/// A node tree made ready to draw into a picture: every triangle of its active meshes in picture space (x right and y
/// down in pixels, z towards the viewer), three corners each, with the light already in the corner colours. Every
/// renderer draws the same triangles, so the pictures agree whichever draws them.
/// </summary>
public sealed class OffscreenScene
{
    /// <summary>Corner positions, three per triangle: x, y in pixels from the top-left, z larger nearer the viewer.</summary>
    public required Vector3[] Corners { get; init; }

    /// <summary>Corner colours, lit, RGBA 0..1.</summary>
    public required Vector4[] Colors { get; init; }

    public required int Width { get; init; }
    public required int Height { get; init; }

    public int TriangleCount => Corners.Length / 3;

    static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.65f, 0.62f));

    /// <summary>The tree's meshes as the view sees them, fitted into the picture.</summary>
    public static OffscreenScene Of(Node root, OffscreenView view)
    {
        var turn = Matrix4x4.CreateFromYawPitchRoll(view.YawDegrees * MathF.PI / 180, view.PitchDegrees * MathF.PI / 180, 0);
        var rootInverse = Matrix4x4.Invert(root.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        var corners = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Vector4>();
        Collect(root, rootInverse * turn, corners, normals, colors);

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        float w = view.Width, h = view.Height;
        float extent = MathF.Max((max.X - min.X) / w, (max.Y - min.Y) / h);
        float scale = extent > 0 ? (1 - 2 * view.Margin) / extent : 1;
        var centre = (min + max) / 2;
        var picture = new Vector3[corners.Count];
        var lit = new Vector4[corners.Count];
        for (int i = 0; i < corners.Count; i++)
        {
            var p = corners[i] - centre;
            // The engine looks along +z, so nearer the viewer is smaller z: the picture's z grows towards the viewer.
            picture[i] = new Vector3(w / 2 + p.X * scale, h / 2 - p.Y * scale, -p.Z * scale);
            var n = normals[i];
            // Seen from the front the normal points at -z; it is turned to the viewer's side for double-sided light.
            var toViewer = new Vector3(n.X, n.Y, -n.Z);
            if (toViewer.Z < 0) toViewer = -toViewer;
            float diffuse = MathF.Max(0, Vector3.Dot(toViewer, Light));
            float shade = 0.55f + 0.5f * diffuse;
            var c = colors[i];
            lit[i] = new Vector4(MathF.Min(1, c.X * shade), MathF.Min(1, c.Y * shade), MathF.Min(1, c.Z * shade), 1);
        }
        return new OffscreenScene { Corners = picture, Colors = lit, Width = view.Width, Height = view.Height };
    }

    static void Collect(Node node, Matrix4x4 toView, List<Vector3> corners, List<Vector3> normals, List<Vector4> colors)
    {
        if (!node.ActiveSelf) return;
        var mesh = node.GetComponent<MeshFilter>()?.SharedMesh;
        var renderer = node.GetComponent<MeshRenderer>();
        if (mesh != null && mesh.VertexCount > 0 && (renderer == null || renderer.Visible))
        {
            var m = node.LocalToWorldMatrix * toView;
            var tint = renderer?.Color ?? Vector4.One;
            var v = mesh.Vertices;
            var nrm = mesh.Normals;
            var col = mesh.Colors;
            var t = mesh.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                var a = Vector3.Transform(v[t[i]], m);
                var b = Vector3.Transform(v[t[i + 1]], m);
                var c = Vector3.Transform(v[t[i + 2]], m);
                var face = Vector3.Cross(b - a, c - a);
                for (int k = 0; k < 3; k++)
                {
                    int idx = t[i + k];
                    corners.Add(k == 0 ? a : k == 1 ? b : c);
                    var n = nrm.Length == v.Length ? Vector3.TransformNormal(nrm[idx], m) : face;
                    normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -Vector3.UnitZ);
                    colors.Add((col.Length == v.Length ? col[idx] : Vector4.One) * tint);
                }
            }
        }
        foreach (var child in node.Children) Collect(child, toView, corners, normals, colors);
    }
}
