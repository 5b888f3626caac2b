/*
 * Gives repeatable numbers in 0..1 from a seed and either a point or a pair of integers. Hash
 * mixes grid coordinates with the seed, Lattice scales the result, Value blends the eight grid
 * corners around a point, and Fbm layers three calls of Value. Seeds.Of makes a seed from a name.
 * Nothing is stored between calls.
 */
using System.Numerics;

namespace Lintora.Figures;

/// <summary>Deterministic value noise (integer hashing only, so every machine gives the same numbers).</summary>
public static class Noise
{
    static uint Hash(int x, int y, int z, uint seed)
    {
        unchecked
        {
            uint h = seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h = (h << 11) | (h >> 21);
            h ^= (uint)z * 0x27D4EB2Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return h;
        }
    }

    /// <summary>
    /// Keeps 24 bits, as many as a float holds exactly, so both 0 and 1 can come out.
    /// </summary>
    static float Lattice(int x, int y, int z, uint seed) => (Hash(x, y, z, seed) & 0xFFFFFF) / (float)0xFFFFFF;

    /// <summary>
    /// Flat at 0 and 1, so neighbouring cells meet without a crease; 0.25 gives 0.15625.
    /// </summary>
    static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>Value noise in 0..1.</summary>
    public static float Value(Vector3 p, uint seed)
    {
        // Floor, not a plain cast, keeps negatives right: -0.25 lies in cell -1 at fraction 0.75.
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float fx = Smooth(p.X - x0), fy = Smooth(p.Y - y0), fz = Smooth(p.Z - z0);
        float c000 = Lattice(x0, y0, z0, seed), c100 = Lattice(x0 + 1, y0, z0, seed);
        float c010 = Lattice(x0, y0 + 1, z0, seed), c110 = Lattice(x0 + 1, y0 + 1, z0, seed);
        float c001 = Lattice(x0, y0, z0 + 1, seed), c101 = Lattice(x0 + 1, y0, z0 + 1, seed);
        float c011 = Lattice(x0, y0 + 1, z0 + 1, seed), c111 = Lattice(x0 + 1, y0 + 1, z0 + 1, seed);
        float x00 = c000 + (c100 - c000) * fx, x10 = c010 + (c110 - c010) * fx;
        float x01 = c001 + (c101 - c001) * fx, x11 = c011 + (c111 - c011) * fx;
        float y0v = x00 + (x10 - x00) * fy, y1v = x01 + (x11 - x01) * fy;
        return y0v + (y1v - y0v) * fz;
    }

    /// <summary>Three octaves of value noise in 0..1.</summary>
    public static float Fbm(Vector3 p, uint seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < 3; o++)
        {
            sum += Value(p, seed + (uint)o * 101u) * amp;
            norm += amp;
            p *= 2.03f;
            amp *= 0.5f;
        }
        // The weights 0.5, 0.25 and 0.125 add up to 0.875; dividing by that restores 0..1.
        return sum / norm;
    }

    /// <summary>A hash of integers in 0..1, for per-item jitter.</summary>
    public static float Hash01(int a, int b, uint seed) => Lattice(a, b, 7, seed);
}

/// <summary>Seeds from names.</summary>
public static class Seeds
{
    /// <summary>FNV-1a over the name: the same on every run, unlike string hash codes.</summary>
    public static uint Of(string s)
    {
        uint h = 2166136261u;
        // Each UTF-16 unit is mixed in whole, so case and order count.
        foreach (char ch in s) h = unchecked((h ^ ch) * 16777619u);
        return h;
    }
}
