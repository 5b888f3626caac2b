using System.Numerics;

namespace Lintora.Figures;

/// <summary>A stored pose: local position, Euler degrees (as the engine reports them) and scale.</summary>
public readonly record struct Pose(Vector3 Position, Vector3 Euler, Vector3 Scale);

/// <summary>Where a figure and its pieces stand: the level's start, the finish, each piece's poking pose.</summary>
public static class FeltPoses
{
    /// <summary>The figure during the level.</summary>
    public static readonly Pose Start = new(Vector3.Zero, Vector3.Zero, Vector3.One);

    /// <summary>The finished figure: lifted a little and grown, for its spin on the finish screen.</summary>
    public static readonly Pose Finish = new(new Vector3(0, 0.35f, 0), Vector3.Zero, new Vector3(1.05f));

    /// <summary>Smallest reach of a piece from its centre while it is felted, in world units: about 170 canvas units at
    /// the reference shape, a third of a phone screen's width across.</summary>
    public const float MinRadius = 0.45f;

    /// <summary>Largest reach while felted: about 210 canvas units, so that a plate or a car body is not twice as long
    /// to felt as a head.</summary>
    public const float MaxRadius = 0.55f;

    /// <summary>The piece felted where it sits on the figure.</summary>
    public static Pose AtPlace(Vector3 place) => new(place, Vector3.Zero, Vector3.One);

    /// <summary>The piece felted with its centre on the figure's origin (which the stage puts in the middle of the play
    /// area), turned as on the figure, a small piece scaled up so it is big enough to jab and a large one down so it is
    /// quick to felt; the assembly places it at its true size. <paramref name="positions"/> are the piece's vertices about its own centre.</summary>
    public static Pose Poking(IReadOnlyList<Vector3> positions)
    {
        float r = Radius(positions);
        float scale = r <= 0 ? 1f : MathF.Round(Math.Clamp(1f, MinRadius / r, MaxRadius / r), 3);
        return new Pose(Vector3.Zero, Vector3.Zero, new Vector3(scale));
    }

    /// <summary>The farthest vertex from the piece's centre.</summary>
    public static float Radius(IReadOnlyList<Vector3> positions)
    {
        float r2 = 0;
        foreach (var p in positions) r2 = MathF.Max(r2, p.LengthSquared());
        return MathF.Sqrt(r2);
    }
}
