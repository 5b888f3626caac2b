namespace Lintora.Fuzz;

/// <summary>The packaged files the mutations start from.</summary>
public static class Seeds
{
    /// <summary>The generated assets folder of this checkout.</summary>
    public static string AssetsRoot { get; } = FindAssets();

    /// <summary>The bytes of packaged files matching a pattern under a folder of assets/, smallest first, at most a number of them.</summary>
    public static byte[][] Files(string folder, string pattern, int most = 6) =>
        Directory.GetFiles(Path.Combine(AssetsRoot, folder), pattern)
            .OrderBy(f => new FileInfo(f).Length).ThenBy(f => f, StringComparer.Ordinal)
            .Take(most).Select(File.ReadAllBytes).ToArray();

    /// <summary>One packaged file.</summary>
    public static byte[][] File1(string path) => [File.ReadAllBytes(Path.Combine(AssetsRoot, path))];

    static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lintora.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "assets", "Configs")))
                return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("No generated assets/ above the fuzzer; build the solution first.");
    }
}
