/*
 * Computes a sphere mesh and a WAV tone from a few numbers, keeping no state between calls. Sphere
 * lays out a grid of points from pole to pole, then joins neighbours into triangles by index. Tone
 * writes a 44-byte header and then the samples, whose count must be known first because the header
 * states sizes.
 */
using System.Numerics;
using Lintora.Engine;

namespace Lintora.Samples.BackendDemo;

/// <summary>Meshes for the drawing demo.</summary>
internal static class DemoMeshes
{
    /// <summary>A UV sphere, triangles clockwise seen from outside, coloured per vertex by a function of the unit position.</summary>
    public static Mesh Sphere(float radius, int rings, int segments, Func<Vector3, Vector4> colour)
    {
        // The three lists grow together, so one index means the same vertex in each.
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colours = new List<Vector4>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // The last column repeats the first one's position, closing the seam; 24 rings and 48
            // segments give 25 × 49 = 1225 vertices.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                vertices.Add(n * radius);
                normals.Add(n);
                colours.Add(colour(n));
            }
        }
        var triangles = new List<int>();
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // Corners of one grid cell, c and d lying one ring below a and b; with stride 49,
                // cell (1, 2) is 51, 52, 100, 101.
                int a = r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                triangles.AddRange([a, b, c, b, d, c]);
            }
        var mesh = new Mesh("DemoSphere") { Vertices = vertices.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.Colors = colours.ToArray();
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }
}

/// <summary>Sounds for the drawing demo.</summary>
internal static class DemoSounds
{
    /// <summary>A soft sine tone as a 16-bit mono WAV clip.</summary>
    public static AudioClip Tone(string name, float hertz, float seconds, float volume = 0.2f)
    {
        const int rate = 22050;
        int samples = (int)(rate * seconds);
        using var ms = new MemoryStream();
        // Disposing the writer flushes it before ToArray, and leaveOpen leaves the stream to the
        // outer using.
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            // Byte literals avoid the length prefix that writing a string would add.
            w.Write("RIFF"u8);
            w.Write(36 + samples * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(samples * 2);
            for (int i = 0; i < samples; i++)
            {
                // Faded in and out so the loop has no click.
                float env = MathF.Min(1f, MathF.Min(i, samples - i) / (rate * 0.02f));
                // Volume must stay within 0 to 1 to fit a short; 0.2 peaks near 6553.
                w.Write((short)(MathF.Sin(2 * MathF.PI * hertz * i / rate) * env * volume * short.MaxValue));
            }
        }
        return new AudioClip(name, "wav", ms.ToArray(), seconds);
    }
}
