/*
 * Render passes each triangle to TriangleRaster.Fill, which calls Shade back for each covered
 * sample to update enlarged depth and colour buffers, and Resolve then averages the colours into
 * the picture.
 */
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
        var fragment = new NearestColour { Depth = new float[w * h], Color = new Vector4[w * h], Colors = scene.Colors };
        // Scene depths are centred on zero, so buffers left at zero would hide the far half of a
        // figure.
        Array.Fill(fragment.Depth, float.MinValue);
        var p = scene.Corners;
        for (int t = 0; t + 2 < p.Length; t += 3)
        {
            // Shade finds its corner colours through this index, so it must be set before Fill
            // runs.
            fragment.First = t;
            TriangleRaster.Fill(p[t] * Supersample, p[t + 1] * Supersample, p[t + 2] * Supersample, w, h, ref fragment);
        }
        var picture = new Texture2D(scene.Width, scene.Height, "offscreen");
        // Uncovered samples lower only the alpha: one opaque sample of four keeps its full colour
        // at alpha 64.
        TriangleRaster.Resolve(fragment.Color, Supersample, scene.Width, scene.Height, picture.Pixels);
        return picture;
    }

    // The nearest surface wins (larger z is nearer); its colour is the corners' colours blended.
    struct NearestColour : ITriangleFragment
    {
        public float[] Depth;
        public Vector4[] Color;
        public Vector4[] Colors;
        public int First;

        public readonly void Shade(float l0, float l1, float l2, float z, int pixel)
        {
            // On equal depth the earlier triangle stays.
            if (z <= Depth[pixel]) return;
            Depth[pixel] = z;
            Color[pixel] = Colors[First] * l0 + Colors[First + 1] * l1 + Colors[First + 2] * l2;
        }
    }
}
