/*
 * Checks the layering on the built assemblies: a layer is picked by its name and its direct
 * references are searched for each forbidden one. A separate test requires the game to reference
 * the engine and the figures, which also shows that the lookup finds real names.
 */
using System.Reflection;
using Lintora.Engine;
using Lintora.Game.Content;

namespace Lintora.Game.Tests.Architecture;

/// <summary>The layers point one way: the engine knows nothing of the game, and nothing headless draws through raylib.</summary>
public sealed class LayerTests
{
    static readonly Assembly Engine = typeof(World).Assembly;
    static readonly Assembly Game = typeof(Config).Assembly;
    static readonly Assembly Figures = typeof(Lintora.Figures.FeltShell).Assembly;

    /// <summary>
    /// Lists direct references only, and an assembly appears here only if the code uses something
    /// from it.
    /// </summary>
    static string[] References(Assembly a) => a.GetReferencedAssemblies().Select(r => r.Name!).ToArray();

    public static TheoryData<string, string> Forbidden => new()
    {
        { "Lintora.Engine", "Lintora.Game" },
        { "Lintora.Engine", "Lintora.Figures" },
        { "Lintora.Engine", "Lintora.Engine.Raylib" },
        { "Lintora.Engine", "Raylib-cs" },
        { "Lintora.Figures", "Lintora.Game" },
        { "Lintora.Figures", "Raylib-cs" },
        { "Lintora.Figures", "Lintora.Engine.Raylib" },
        { "Lintora.Game", "Raylib-cs" },
        { "Lintora.Game", "Lintora.Engine.Raylib" },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void A_layer_does_not_reference_what_stands_above_it_or_beside_the_backend(string layer, string forbidden)
    {
        // Single throws when a row names a layer outside these three, so a new layer must be added
        // here too.
        var assembly = new[] { Engine, Game, Figures }.Single(a => a.GetName().Name == layer);
        Assert.DoesNotContain(forbidden, References(assembly));
    }

    [Fact]
    public void The_game_stands_on_the_engine()
    {
        Assert.Contains("Lintora.Engine", References(Game));
        Assert.Contains("Lintora.Figures", References(Game));
    }
}
