namespace Lintora.Game.Tests.Architecture;

/// <summary>The game's tests stand in the folder of the subsystem they test, and each folder is one namespace.</summary>
public sealed class TestLayoutTests
{
    // Folders for what no one subsystem holds: the rules between the layers, and the whole game's frame and heap figures.
    static readonly string[] CrossCutting = ["architecture", "performance"];

    static readonly string[] Built = ["bin", "obj"];

    [Fact]
    public void Every_test_folder_is_a_folder_of_the_game_or_a_cross_cutting_one_and_names_its_namespace()
    {
        string tests = Path.Combine(GameHost.RepositoryRoot, "tests", "Game.Tests");
        var game = Directory.GetDirectories(Path.Combine(GameHost.RepositoryRoot, "src", "Game"))
            .Select(d => Path.GetFileName(d)).Except(Built).ToHashSet(StringComparer.Ordinal);
        const string prefix = "namespace Lintora.Game.Tests.";
        var faults = new List<string>();
        foreach (var dir in Directory.GetDirectories(tests))
        {
            string folder = Path.GetFileName(dir);
            if (Built.Contains(folder)) continue;
            if (!game.Contains(folder) && !CrossCutting.Contains(folder)) faults.Add($"{folder}/ is no folder of src/Game");
            foreach (var file in Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories))
            {
                string? line = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
                string name = line != null && line.StartsWith(prefix, StringComparison.Ordinal) ? line[prefix.Length..].TrimEnd(';') : "";
                // The folder's namespace is its name with capitals (stage: Stage, myfigures: MyFigures).
                if (!name.Equals(folder, StringComparison.OrdinalIgnoreCase) || name == folder)
                    faults.Add($"{Path.GetRelativePath(tests, file)}: {line ?? "no namespace"}");
            }
        }
        Assert.Empty(faults);
    }
}
