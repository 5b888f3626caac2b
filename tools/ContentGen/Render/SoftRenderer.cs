/*
 * Renders meshes to square RGBA pictures and PNGs without a GPU. RenderRgba turns the vertices of
 * all parts into view space while gathering one shared bounding box, then scales that box into a
 * supersampled canvas. TriangleRaster walks each triangle and hands its samples to WoolFragment,
 * which does the depth test and calls Shade for the colour. Parts share one depth buffer, so they
 * hide each other correctly whatever their order. Resolve then reduces the canvas to the requested
 * size, and EncodePng can wrap the bytes.
 */
using System.Numerics;
using Lintora.ContentGen.Geometry;
using Lintora.Engine;
using Lintora.Figures;
using SkiaSharp;

namespace Lintora.ContentGen.Render;

/// <summary>A small deterministic software renderer: orthographic, depth-buffered, soft wool shading, transparent background.</summary>
public static class SoftRenderer
{
    public enum Look { Light, Dark }

    public sealed record Part(MeshData Mesh, Vector3 Offset);

    /// <summary>Renders parts seen from the front (camera at -z), turned by yaw and tilted by pitch, fitted into a square picture.</summary>
    public static byte[] RenderRgba(IReadOnlyList<Part> parts, int size, float yawDeg, float pitchDeg, Look look, float margin = 0.06f)
    {
        // Two samples per pixel along each axis: a 256 picture is drawn on a 512 canvas.
        const int ss = 2;
        int w = size * ss;
        float yaw = yawDeg * MathF.PI / 180, pitch = pitchDeg * MathF.PI / 180;
        float cy = MathF.Cos(yaw), sy = MathF.Sin(yaw), cp = MathF.Cos(pitch), sp = MathF.Sin(pitch);
        // Yaw about Y comes first, then pitch about X. Being pure rotation, it serves normals as
        // well as positions; the part offset must therefore be added before the call, and to
        // positions only.
        Vector3 View(Vector3 p)
        {
            var a = new Vector3(p.X * cy - p.Z * sy, p.Y, p.X * sy + p.Z * cy);
            return new Vector3(a.X, a.Y * cp + a.Z * sp, -a.Y * sp + a.Z * cp);
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var viewParts = new List<(Vector3[] P, Vector3[] N, Vector4[] C, List<int> I)>();
        foreach (var part in parts)
        {
            var m = part.Mesh;
            var vp = new Vector3[m.VertexCount];
            var vn = new Vector3[m.VertexCount];
            for (int i = 0; i < vp.Length; i++)
            {
                vp[i] = View(m.Positions[i] + part.Offset);
                vn[i] = View(m.Normals[i]);
                min = Vector3.Min(min, vp[i]);
                max = Vector3.Max(max, vp[i]);
            }
            viewParts.Add((vp, vn, m.Colors.ToArray(), m.Indices));
        }
        float extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        // With size 256 and margin 0.06 the longer side spans 512 * 0.88, about 450 samples. The
        // floor avoids dividing by zero for a single point, and also catches the negative extent
        // left when there are no vertices.
        float scale = w * (1 - 2 * margin) / MathF.Max(extent, 1e-4f);
        var center = (min + max) / 2;
        var fragment = new WoolFragment { Depth = new float[w * w], Color = new Vector4[w * w], Look = look, Width = w };
        Array.Fill(fragment.Depth, float.MaxValue);
        // The light is fixed in view space, from the upper left on the camera's side, so it does
        // not turn with the figure.
        fragment.Light = Vector3.Normalize(new Vector3(-0.45f, 0.65f, -0.62f));
        foreach (var (positions, normals, colours, indices) in viewParts)
        {
            // X and Y become canvas samples, Y flipped because rows grow downward. Z stays in view
            // units, since depth is only compared.
            var sx = new Vector3[positions.Length];
            for (int i = 0; i < positions.Length; i++)
                sx[i] = new Vector3((positions[i].X - center.X) * scale + w / 2f, w / 2f - (positions[i].Y - center.Y) * scale, positions[i].Z);
            fragment.Normals = normals;
            fragment.Colors = colours;
            for (int t = 0; t < indices.Count; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                (fragment.A, fragment.B, fragment.C) = (a, b, c);
                TriangleRaster.Fill(sx[a], sx[b], sx[c], w, w, ref fragment);
            }
        }
        var rgba = new byte[size * size * 4];
        TriangleRaster.Resolve(fragment.Color, ss, size, size, rgba);
        return rgba;
    }

    // The nearest surface wins (smaller z is nearer), shaded as wool.
    struct WoolFragment : ITriangleFragment
    {
        public float[] Depth;
        public Vector4[] Color;
        public Vector3[] Normals;
        public Vector4[] Colors;
        public Vector3 Light;
        public Look Look;
        /// <summary>
        /// A, B and C index the current part's Normals and Colors, so all five must be set before
        /// its triangles are filled.
        /// </summary>
        public int Width, A, B, C;

        public readonly void Shade(float l0, float l1, float l2, float z, int px)
        {
            if (z >= Depth[px]) return;
            Depth[px] = z;
            var n = Vector3.Normalize(Normals[A] * l0 + Normals[B] * l1 + Normals[C] * l2);
            // A normal pointing away from the camera is reversed, so back faces are lit like front
            // ones.
            if (n.Z > 0) n = -n;
            var col = Colors[A] * l0 + Colors[B] * l1 + Colors[C] * l2;
            Color[px] = SoftRenderer.Shade(col, n, Light, Look, px, Width);
        }
    }

    static Vector4 Shade(Vector4 col, Vector3 n, Vector3 light, Look look, int px, int w)
    {
        // Light wraps past the edge: a surface side-on to it (dot 0) still gets 0.35 / 1.35, about
        // 0.26, and zero is reached at dot -0.35.
        float diffuse = MathF.Max(0, (Vector3.Dot(n, light) + 0.35f) / 1.35f);
        float rim = MathF.Pow(1 - MathF.Abs(n.Z), 2.5f);
        // Wool fuzz: a fine fixed grain over the surface.
        float grain = (Noise.Hash01(px % w, px / w, 17) - 0.5f) * 0.07f;
        if (look == Look.Dark)
        {
            // The dark look ignores the vertex colour and tints one fixed tone, giving a near
            // silhouette.
            float k = 0.75f + 0.25f * diffuse + grain;
            return new Vector4(0.30f * k, 0.29f * k, 0.38f * k, 1);
        }
        float shade = 0.52f + 0.55f * diffuse + grain;
        var rgb = new Vector3(col.X, col.Y, col.Z) * shade + new Vector3(rim * 0.12f);
        return new Vector4(MathF.Min(1, rgb.X), MathF.Min(1, rgb.Y), MathF.Min(1, rgb.Z), 1);
    }

    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        // Marshal.Copy writes the whole array into the bitmap's memory, so rgba must hold exactly
        // width * height * 4 bytes in tightly packed rows.
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bmp.GetPixels(), rgba.Length);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static byte[] RenderPng(IReadOnlyList<Part> parts, int size, float yaw, float pitch, Look look, float margin = 0.06f) =>
        EncodePng(RenderRgba(parts, size, yaw, pitch, look, margin), size, size);
}
