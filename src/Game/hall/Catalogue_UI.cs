using Lintora.Engine;

namespace Lintora.Game.Hall;

/// <summary>Marks the hall's catalogue layer.</summary>
public sealed class Catalogue_UI : Component
{
}
