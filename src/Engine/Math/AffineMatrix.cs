using System.Numerics;

namespace Lintora.Engine;

/// <summary>Node transforms are affine (last column 0 0 0 1); inverting one needs only its 3×3 part, a few times cheaper than a general 4×4 inverse.</summary>
public static class AffineMatrix
{
    /// <summary>The determinant of an affine matrix, from its 3×3 part (any other matrix: the general 4×4 one).</summary>
    public static float Determinant(in Matrix4x4 m)
    {
        if (m.M14 != 0f || m.M24 != 0f || m.M34 != 0f || m.M44 != 1f) return m.GetDeterminant();
        return m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) + m.M12 * (m.M23 * m.M31 - m.M21 * m.M33) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
    }

    /// <summary>The inverse of an affine matrix (row vectors); false when its linear part is singular or the matrix is not affine.</summary>
    public static bool TryInvert(in Matrix4x4 m, out Matrix4x4 inverse) => TryInvert(m, out inverse, out _);

    /// <summary>The inverse of an affine matrix and its determinant (as <see cref="Determinant"/> gives it), for callers that also test how flat the matrix is.</summary>
    public static bool TryInvert(in Matrix4x4 m, out Matrix4x4 inverse, out float determinant)
    {
        if (m.M14 != 0f || m.M24 != 0f || m.M34 != 0f || m.M44 != 1f)
        {
            determinant = m.GetDeterminant();
            return Matrix4x4.Invert(m, out inverse);
        }
        // Cofactors of the 3×3 part.
        float c11 = m.M22 * m.M33 - m.M23 * m.M32;
        float c12 = m.M23 * m.M31 - m.M21 * m.M33;
        float c13 = m.M21 * m.M32 - m.M22 * m.M31;
        float det = m.M11 * c11 + m.M12 * c12 + m.M13 * c13;
        determinant = det;
        if (!(MathF.Abs(det) > 1e-30f) || !float.IsFinite(det))
        {
            inverse = default;
            return false;
        }
        float k = 1f / det;
        float i11 = c11 * k, i21 = c12 * k, i31 = c13 * k;
        float i12 = (m.M13 * m.M32 - m.M12 * m.M33) * k;
        float i22 = (m.M11 * m.M33 - m.M13 * m.M31) * k;
        float i32 = (m.M12 * m.M31 - m.M11 * m.M32) * k;
        float i13 = (m.M12 * m.M23 - m.M13 * m.M22) * k;
        float i23 = (m.M13 * m.M21 - m.M11 * m.M23) * k;
        float i33 = (m.M11 * m.M22 - m.M12 * m.M21) * k;
        float tx = m.M41, ty = m.M42, tz = m.M43;
        inverse = new Matrix4x4(
            i11, i12, i13, 0f,
            i21, i22, i23, 0f,
            i31, i32, i33, 0f,
            -(tx * i11 + ty * i21 + tz * i31), -(tx * i12 + ty * i22 + tz * i32), -(tx * i13 + ty * i23 + tz * i33), 1f);
        return true;
    }
}
