using System.Numerics;
using Lintora.ContentGen.Docs;
using Lintora.ContentGen.Geometry;
using Lintora.ContentGen.Render;
using static Lintora.ContentGen.Figures.Shapes;

namespace Lintora.ContentGen.Art;

/// <summary>The felting needles: a 3D tool pointing along +z (the tip 0.45 in front of its origin) and its two pictures.</summary>
public static class NeedleArt
{
    /// <summary>The needle built upright along +y, tip at the top.</summary>
    public static MeshData Upright(Needles.Needle n, int index)
    {
        var m = new MeshData();
        var steel = Rgb(215, 220, 230);
        m.Append(ConeAt(V(0, 0.25f, 0), V(0, 0.45f, 0), 0.02f, steel, 0.1f, 10));
        m.Append(Cap(V(0, -0.6f, 0), V(0, 0.28f, 0), 0.02f, steel, 10));
        m.Append(Cap(V(0, -0.65f, 0), V(0, -0.58f, 0), 0.05f, n.Accent, 14));
        // Handles differ by kind, so a needle reads at a glance: rounder and grander as they get better.
        float r = 0.075f + 0.004f * index;
        m.Append(Cap(V(0, -1.45f, 0), V(0, -0.7f, 0), r, n.Handle, 18));
        for (int i = 0; i < 2 + index % 3; i++)
            m.Append(Primitives.Torus(r + 0.005f, 0.018f, n.Accent, 22, 8).Translate(V(0, -0.85f - i * 0.12f, 0)));
        switch (n.Type)
        {
            case Needles.GoldKind: m.Append(Ball(V(0, -1.58f, 0), r * 1.3f, Gold)); break;
            case Needles.Rewarded: m.Append(Ell(V(0, -1.58f, 0), V(r * 1.5f, r * 1.1f, r * 1.5f), n.Accent)); break;
            case Needles.Progress:
                m.Append(ConeAt(V(0, -1.5f, 0), V(0, -1.75f, 0), r * 1.3f, n.Accent, 0.35f));
                break;
            case Needles.Normal: m.Append(Ball(V(0, -1.6f, 0), r * 1.6f, Gold)); m.Append(Primitives.Torus(r * 1.6f, 0.02f, White, 22, 8).Translate(V(0, -1.6f, 0))); break;
            default: m.Append(Ball(V(0, -1.55f, 0), r * 1.05f, n.Handle)); break;
        }
        return m;
    }

    /// <summary>The tool as the game holds it: tip forward along +z.</summary>
    public static MeshData Tool(Needles.Needle n, int index) => Along(Upright(n, index), V(0, 0, 1), Vector3.Zero);

    /// <summary>The list picture: the needle lying diagonally, tip to the lower left.</summary>
    public static byte[] Picture(Needles.Needle n, int index, int size = 256)
    {
        var m = Upright(n, index).Transform(Matrix4x4.CreateRotationZ(MathF.PI / 4));
        return SoftRenderer.RenderPng([new SoftRenderer.Part(m, Vector3.Zero)], size, 0, 0, SoftRenderer.Look.Light, 0.1f);
    }

    /// <summary>The outline picture: a soft lilac silhouette with a white rim, for a needle still to be earned.</summary>
    public static byte[] Stroke(Needles.Needle n, int index, int size = 256)
    {
        var m = Upright(n, index).Transform(Matrix4x4.CreateRotationZ(MathF.PI / 4));
        var rgba = SoftRenderer.RenderRgba([new SoftRenderer.Part(m, Vector3.Zero)], size, 0, 0, SoftRenderer.Look.Light, 0.12f);
        var outp = new byte[rgba.Length];
        const int rad = 5;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int o = (y * size + x) * 4;
                int a = rgba[o + 3];
                if (a > 0)
                {
                    outp[o] = 190; outp[o + 1] = 176; outp[o + 2] = 220; outp[o + 3] = (byte)a;
                    if (a == 255) continue;
                }
                int best = 0;
                for (int dy = -rad; dy <= rad && best < 255; dy++)
                    for (int dx = -rad; dx <= rad; dx++)
                    {
                        if (dx * dx + dy * dy > rad * rad) continue;
                        int xx = x + dx, yy = y + dy;
                        if (xx < 0 || yy < 0 || xx >= size || yy >= size) continue;
                        best = Math.Max(best, rgba[(yy * size + xx) * 4 + 3]);
                    }
                if (best > a)
                {
                    float inner = a / 255f;
                    outp[o] = (byte)(255 + (190 - 255) * inner);
                    outp[o + 1] = (byte)(255 + (176 - 255) * inner);
                    outp[o + 2] = (byte)(255 + (220 - 255) * inner);
                    outp[o + 3] = (byte)best;
                }
            }
        return SoftRenderer.EncodePng(outp, size, size);
    }
}
