using System.Numerics;

namespace Lintora.Engine;

/// <summary>The off-screen renderer of headless runs: a depth-buffered rasterizer with two-by-two supersampling.</summary>
public sealed class SoftwareOffscreenRenderer : IOffscreenRenderer
{
    const int Supersample = 2;

    public Texture2D? Render(OffscreenScene scene)
    {
        int w = scene.Width * Supersample, h = scene.Height * Supersample;
        if (w <= 0 || h <= 0) return null;
        var depth = new float[w * h];
        Array.Fill(depth, float.MinValue);
        var color = new Vector4[w * h];
        var p = scene.Corners;
        for (int t = 0; t + 2 < p.Length; t += 3)
        {
            var a = p[t] * Supersample;
            var b = p[t + 1] * Supersample;
            var c = p[t + 2] * Supersample;
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (MathF.Abs(area) < 1e-8f) continue;
            int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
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
                    float z = a.Z * l0 + b.Z * l1 + c.Z * l2;
                    int i = y * w + x;
                    if (z <= depth[i]) continue;
                    depth[i] = z;
                    color[i] = scene.Colors[t] * l0 + scene.Colors[t + 1] * l1 + scene.Colors[t + 2] * l2;
                }
            }
        }
        var picture = new Texture2D(scene.Width, scene.Height, "offscreen");
        var px8 = picture.Pixels;
        for (int y = 0; y < scene.Height; y++)
            for (int x = 0; x < scene.Width; x++)
            {
                Vector4 acc = Vector4.Zero;
                for (int dy = 0; dy < Supersample; dy++)
                    for (int dx = 0; dx < Supersample; dx++)
                    {
                        var c = color[(y * Supersample + dy) * w + x * Supersample + dx];
                        acc += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                acc /= Supersample * Supersample;
                if (acc.W <= 0) continue;
                int o = (y * scene.Width + x) * 4;
                px8[o] = ToByte(acc.X / acc.W);
                px8[o + 1] = ToByte(acc.Y / acc.W);
                px8[o + 2] = ToByte(acc.Z / acc.W);
                px8[o + 3] = ToByte(acc.W);
            }
        return picture;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
