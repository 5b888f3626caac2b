using System.Numerics;

namespace Lintora.Engine;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    /// <summary>A box around a centre with a full size.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    /// <summary>The middle of the box.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Full edge lengths.</summary>
    public Vector3 Size { get; set; }

    /// <summary>Half the size.</summary>
    public Vector3 Extents
    {
        readonly get => Size * 0.5f;
        set => Size = value * 2f;
    }

    /// <summary>The lowest corner.</summary>
    public readonly Vector3 Min => Center - Extents;

    /// <summary>The highest corner.</summary>
    public readonly Vector3 Max => Center + Extents;

    /// <summary>The box spanning two corners.</summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>True when a point lies inside or on the box.</summary>
    public readonly bool Contains(Vector3 p)
    {
        Vector3 lo = Min, hi = Max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>Grows the box to include a point.</summary>
    public void Encapsulate(Vector3 p)
    {
        var b = FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));
        Center = b.Center;
        Size = b.Size;
    }

    /// <summary>Grows the box to include another box.</summary>
    public void Encapsulate(Bounds other)
    {
        var b = FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));
        Center = b.Center;
        Size = b.Size;
    }

    /// <summary>The box around a set of points (an empty box at the origin for none).</summary>
    public static Bounds Around(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return default;
        Vector3 lo = points[0], hi = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            lo = Vector3.Min(lo, points[i]);
            hi = Vector3.Max(hi, points[i]);
        }
        return FromMinMax(lo, hi);
    }

    /// <summary>The axis-aligned box around this box carried through a matrix (row vectors).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        Vector3 c = Vector3.Transform(Center, m);
        Vector3 e = Extents;
        // Each world extent is the sum of the absolute contributions of the local extents.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    /// <inheritdoc/>
    public readonly bool Equals(Bounds other) => Center == other.Center && Size == other.Size;

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(Center, Size);

    /// <summary>Same centre and size.</summary>
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    /// <summary>Different centre or size.</summary>
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    /// <inheritdoc/>
    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}
