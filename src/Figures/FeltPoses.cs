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

    /// <summary>Side (in figure units) below which a piece is scaled up for the poking phase.</summary>
    public const float JabSize = 1.1f;

    /// <summary>Most a piece is scaled up for the poking phase.</summary>
    public const float MostJabScale = 3f;

    /// <summary>The piece felted where it sits on the figure.</summary>
    public static Pose AtPlace(Vector3 place) => new(place, Vector3.Zero, Vector3.One);

    /// <summary>The piece felted in the middle of the play area, turning on its own centre, and small pieces grown
    /// so a finger covers no more of them than of a large one; the assembly places it at its true size.</summary>
    public static Pose Poking(Vector3 size)
    {
        float side = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        float scale = side > 0 ? Math.Clamp(JabSize / side, 1f, MostJabScale) : 1f;
        return new Pose(Vector3.Zero, Vector3.Zero, new Vector3(scale));
    }
}
