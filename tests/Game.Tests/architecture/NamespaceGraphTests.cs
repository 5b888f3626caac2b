using System.Text.RegularExpressions;
using ArchUnitNET.Loader;
using Lintora.Game.Content;

namespace Lintora.Game.Tests.Architecture;

/// <summary>
/// The game's subsystems stand in layers: common at the bottom, then the platform and its SDKs, the services, the
/// features, and the scenes that put them together on top. A subsystem reaches only those below it; the features
/// reach one another only through interfaces the one in need declares, implemented in the scenes.
/// </summary>
public sealed partial class NamespaceGraphTests
{
    // Rank of each subsystem; a dependency must point to a lower rank. Same rank: neither may use the other.
    static readonly Dictionary<string, int> Layers = new()
    {
        ["Common"] = 0,
        // The Android SDKs the game is written against (their own namespaces) and the desktop's stand-ins for them.
        ["Platform"] = 1,
        ["Content"] = 2,
        ["Sound"] = 2,
        ["Analytics"] = 3,
        ["Compliance"] = 3,
        ["Ads"] = 4,
        ["Stage"] = 5,
        ["Economy"] = 5,
        ["Hall"] = 5,
        ["Collection"] = 5,
        ["MyFigures"] = 5,
        ["Scenes"] = 6,
    };

    /// <summary>The subsystem of a namespace of the game assembly; null for namespaces outside the game.</summary>
    static string? Subsystem(string ns) => ns switch
    {
        "ZOSDK" or "Brellwick" => "Platform",
        _ when ns.StartsWith("Lintora.Game.", StringComparison.Ordinal) => ns["Lintora.Game.".Length..].Split('.')[0],
        _ => null,
    };

    static readonly Lazy<List<Edge>> CodeEdges = new(ReadCodeEdges);
    static readonly Lazy<List<Edge>> UsingEdges = new(ReadUsingEdges);

    /// <summary>One subsystem reaching another, with the place that shows it.</summary>
    public sealed record Edge(string From, string To, string Where);

    // Every type-to-type reference of the compiled game between two subsystems (signatures, fields, bodies, attributes).
    static List<Edge> ReadCodeEdges()
    {
        var architecture = new ArchLoader().LoadAssemblies(typeof(Config).Assembly).Build();
        var edges = new List<Edge>();
        foreach (var type in architecture.Types)
        {
            if (Subsystem(type.Namespace.FullName) is not { } from) continue;
            foreach (var d in type.Dependencies)
                if (Subsystem(d.Target.Namespace.FullName) is { } to && to != from)
                    edges.Add(new Edge(from, to, $"{type.FullName} -> {d.Target.FullName}"));
        }
        return edges;
    }

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^using\s+(?:static\s+)?([\w.]+?)(?:\.[A-Z]\w*Extension)?\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    // The using lines of every source file of the game: what a reader is told a file depends on.
    static List<Edge> ReadUsingEdges()
    {
        var edges = new List<Edge>();
        string root = Path.Combine(GameHost.RepositoryRoot, "src", "Game");
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(root, file);
            if (rel.StartsWith("obj", StringComparison.Ordinal) || rel.StartsWith("bin", StringComparison.Ordinal)) continue;
            string text = File.ReadAllText(file);
            if (NamespaceLine().Match(text) is not { Success: true } ns || Subsystem(ns.Groups[1].Value) is not { } from) continue;
            foreach (Match u in UsingLine().Matches(text))
                if (Subsystem(u.Groups[1].Value) is { } to && to != from)
                    edges.Add(new Edge(from, to, $"{rel}: using {u.Groups[1].Value}"));
        }
        return edges;
    }

    public static TheoryData<string> Sources => new() { "code", "using lines" };

    static List<Edge> EdgesOf(string source) => source == "code" ? CodeEdges.Value : UsingEdges.Value;

    [Theory]
    [MemberData(nameof(Sources))]
    public void Every_subsystem_has_its_place_in_the_layers(string source)
    {
        var unplaced = EdgesOf(source).SelectMany(e => new[] { e.From, e.To }).Distinct().Where(s => !Layers.ContainsKey(s)).ToList();
        Assert.True(unplaced.Count == 0, "subsystems with no layer: " + string.Join(", ", unplaced));
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void A_subsystem_reaches_only_the_layers_below_it(string source)
    {
        var upward = EdgesOf(source)
            .Where(e => Layers.TryGetValue(e.From, out int from) && Layers.TryGetValue(e.To, out int to) && to >= from)
            .Select(e => $"{e.From} -> {e.To} ({e.Where})")
            .Distinct()
            .ToList();
        Assert.True(upward.Count == 0, "dependencies that do not point down:\n" + string.Join("\n", upward));
    }

    [Theory]
    [MemberData(nameof(Sources))]
    public void No_two_subsystems_reach_each_other_round_a_cycle(string source)
    {
        // Apart from the layer table: a cycle fails even where the table were widened to let it through.
        var edges = EdgesOf(source);
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).Distinct().ToList());
        var cycle = FindCycle(next);
        Assert.True(cycle == null, "cycle: " + string.Join(" -> ", cycle ?? []) + "\n" + string.Join("\n",
            (cycle ?? []).Zip((cycle ?? []).Skip(1)).Select(p => edges.First(e => e.From == p.First && e.To == p.Second).Where)));
    }

    /// <summary>A cycle of the graph as its nodes, the first repeated at the end; null when it has none.</summary>
    internal static List<string>? FindCycle(Dictionary<string, List<string>> next)
    {
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        List<string>? Visit(string n)
        {
            state[n] = 1;
            path.Add(n);
            foreach (var m in next.GetValueOrDefault(n, []))
            {
                if (state.GetValueOrDefault(m) == 1) return [.. path.Skip(path.IndexOf(m)), m];
                if (state.GetValueOrDefault(m) == 0 && Visit(m) is { } found) return found;
            }
            path.RemoveAt(path.Count - 1);
            state[n] = 2;
            return null;
        }
        foreach (var n in next.Keys.Order(StringComparer.Ordinal))
            if (state.GetValueOrDefault(n) == 0 && Visit(n) is { } found) return found;
        return null;
    }

    public static TheoryData<string, string?> Graphs => new()
    {
        { "", null },
        { "A>B B>C", null },
        { "A>B B>A", "A B A" },
        { "A>B B>C C>A", "A B C A" },
        { "A>B A>C C>D D>C", "C D C" },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void The_cycle_finder_finds_a_cycle_exactly_when_there_is_one(string graph, string? expected)
    {
        var next = graph.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split('>'))
            .GroupBy(p => p[0]).ToDictionary(g => g.Key, g => g.Select(p => p[1]).ToList());
        Assert.Equal(expected, FindCycle(next) is { } c ? string.Join(" ", c) : null);
    }

    [Fact]
    public void The_graph_is_read_from_the_game()
    {
        // Guards the readers themselves: the game's scenes do reach its features, in code and in their using lines.
        Assert.Contains(CodeEdges.Value, e => e.From == "Scenes" && e.To == "Stage");
        Assert.Contains(UsingEdges.Value, e => e.From == "Scenes" && e.To == "Stage");
        Assert.Contains(CodeEdges.Value, e => e.From == "Platform" && e.To == "Common");
    }
}
