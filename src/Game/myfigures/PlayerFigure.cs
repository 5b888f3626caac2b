using Lintora.Figures;

namespace Lintora.Game.MyFigures;

/// <summary>A player's own model made into a figure: its id (from the file's bytes, so its progress survives
/// renames and restarts), the name shown for it, the file it lives in and its plan.</summary>
public sealed record PlayerFigure(string Id, string Name, string File, FigurePlan Plan);

/// <summary>What became of a model handed to the game: a figure, or a refusal with the message shown for it.</summary>
public sealed record FigureImport(PlayerFigure? Figure, FigureRefusal? Refusal, string Message)
{
    public bool Ok => Figure != null;
}
