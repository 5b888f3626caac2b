using Lintora.Engine;

namespace Lintora.Game.Common;

/// <summary>
/// Figures are made of felt: wherever one stands (the stage, the detail view, a room's lattice) its pieces draw matte,
/// with the finished wool's fibres, whatever material name their file carries.
/// </summary>
public static class FeltMaterial
{
    /// <summary>The backend's material of finished felt.</summary>
    public const string Finished = "Felt";

    /// <summary>Gives every mesh of a figure the finished-felt look; wool still being felted and see-through outlines keep theirs.</summary>
    public static Node ApplyTo(Node figure)
    {
        foreach (var r in figure.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.MaterialName is not ("FeltShell" or "Transparent")) r.MaterialName = Finished;
        return figure;
    }
}
