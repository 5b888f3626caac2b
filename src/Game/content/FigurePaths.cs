namespace Lintora.Game.Content;

/// <summary>Where a figure's resources lie, for the catalogue's figures and the player's own alike.</summary>
public static class FigurePaths
{
    /// <summary>Folder of the hall's cell models (the figure standing in its cell), by model name.</summary>
    public const string Lattice = "LatticePrefabs/";
}
