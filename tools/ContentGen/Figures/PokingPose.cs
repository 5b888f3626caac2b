using System.Numerics;

namespace Lintora.ContentGen.Figures;

/// <summary>Where a piece stands while it is felted (the pose file's piece poses): its centre on the figure's origin,
/// about which the stage turns it and which the stage puts in the middle of the play area, turned as on the figure,
/// and a small piece scaled up so that it is big enough to jab. On the figure it is placed at its true size.</summary>
public static class PokingPose
{
    /// <summary>Smallest reach of a piece from its centre while it is felted, in world units: about 170 canvas units at
    /// the reference shape, a third of the width of a phone's screen across.</summary>
    public const float MinRadius = 0.45f;

    /// <summary>Largest reach while felted: about 240 canvas units, so that a plate or a car body is not twice as long
    /// to felt as a head.</summary>
    public const float MaxRadius = 0.55f;

    public static Vector3 Position(Piece piece) => Vector3.Zero;

    public static Vector3 Rotation(Piece piece) => Vector3.Zero;

    /// <summary>1 for a piece of a good size already (or one never felted); more for a small one (an ear, a fin), less
    /// for a large one.</summary>
    public static float Scale(Piece piece)
    {
        float r = Radius(piece);
        if (!piece.Felted) return 1f;
        return r <= 0 ? 1f : MathF.Round(Math.Clamp(1f, MinRadius / r, MaxRadius / r), 3);
    }

    /// <summary>The farthest point of the piece from its centre.</summary>
    public static float Radius(Piece piece)
    {
        float r2 = 0;
        foreach (var p in piece.Mesh.Positions) r2 = MathF.Max(r2, p.LengthSquared());
        return MathF.Sqrt(r2);
    }
}
