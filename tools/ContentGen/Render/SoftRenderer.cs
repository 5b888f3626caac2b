using System.Numerics;
using Lintora.ContentGen.Geometry;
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
        const int ss = 2;
        int w = size * ss;
        float yaw = yawDeg * MathF.PI / 180, pitch = pitchDeg * MathF.PI / 180;
        float cy = MathF.Cos(yaw), sy = MathF.Sin(yaw), cp = MathF.Cos(pitch), sp = MathF.Sin(pitch);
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
        float scale = w * (1 - 2 * margin) / MathF.Max(extent, 1e-4f);
        var center = (min + max) / 2;
        var depth = new float[w * w];
        Array.Fill(depth, float.MaxValue);
        var color = new Vector4[w * w];
        var light = Vector3.Normalize(new Vector3(-0.45f, 0.65f, -0.62f));
        foreach (var (positions, normals, colours, indices) in viewParts)
        {
            var sx = new Vector3[positions.Length];
            for (int i = 0; i < positions.Length; i++)
                sx[i] = new Vector3((positions[i].X - center.X) * scale + w / 2f, w / 2f - (positions[i].Y - center.Y) * scale, positions[i].Z);
            for (int t = 0; t < indices.Count; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                Raster(sx[a], sx[b], sx[c], w, (l0, l1, l2, z, px) =>
                {
                    if (z >= depth[px]) return;
                    depth[px] = z;
                    var n = Vector3.Normalize(normals[a] * l0 + normals[b] * l1 + normals[c] * l2);
                    if (n.Z > 0) n = -n;
                    var col = colours[a] * l0 + colours[b] * l1 + colours[c] * l2;
                    color[px] = Shade(col, n, light, look, px, w);
                });
            }
        }
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Vector4 acc = Vector4.Zero;
                for (int dy = 0; dy < ss; dy++)
                    for (int dx = 0; dx < ss; dx++)
                    {
                        var c = color[(y * ss + dy) * w + x * ss + dx];
                        acc += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                acc /= ss * ss;
                int o = (y * size + x) * 4;
                if (acc.W <= 0) continue;
                rgba[o] = ToByte(acc.X / acc.W);
                rgba[o + 1] = ToByte(acc.Y / acc.W);
                rgba[o + 2] = ToByte(acc.Z / acc.W);
                rgba[o + 3] = ToByte(acc.W);
            }
        return rgba;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    static Vector4 Shade(Vector4 col, Vector3 n, Vector3 light, Look look, int px, int w)
    {
        float diffuse = MathF.Max(0, (Vector3.Dot(n, light) + 0.35f) / 1.35f);
        float rim = MathF.Pow(1 - MathF.Abs(n.Z), 2.5f);
        // Wool fuzz: a fine fixed grain over the surface.
        float grain = (Noise.Hash01(px % w, px / w, 17) - 0.5f) * 0.07f;
        if (look == Look.Dark)
        {
            float k = 0.75f + 0.25f * diffuse + grain;
            return new Vector4(0.30f * k, 0.29f * k, 0.38f * k, 1);
        }
        float shade = 0.52f + 0.55f * diffuse + grain;
        var rgb = new Vector3(col.X, col.Y, col.Z) * shade + new Vector3(rim * 0.12f);
        return new Vector4(MathF.Min(1, rgb.X), MathF.Min(1, rgb.Y), MathF.Min(1, rgb.Z), 1);
    }

    delegate void Fragment(float l0, float l1, float l2, float z, int px);

    static void Raster(Vector3 a, Vector3 b, Vector3 c, int w, Fragment frag)
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-8f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1 / area;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float l1 = ((px - a.X) * (c.Y - a.Y) - (py - a.Y) * (c.X - a.X)) * inv;
                float l2 = ((b.X - a.X) * (py - a.Y) - (b.Y - a.Y) * (px - a.X)) * inv;
                float l0 = 1 - l1 - l2;
                if (l0 < 0 || l1 < 0 || l2 < 0) continue;
                frag(l0, l1, l2, a.Z * l0 + b.Z * l1 + c.Z * l2, y * w + x);
            }
        }
    }

    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bmp = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bmp.GetPixels(), rgba.Length);
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static byte[] RenderPng(IReadOnlyList<Part> parts, int size, float yaw, float pitch, Look look, float margin = 0.06f) =>
        EncodePng(RenderRgba(parts, size, yaw, pitch, look, margin), size, size);
}
