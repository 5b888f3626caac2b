namespace Lintora.App;

/// <summary>Where the app finds its packaged content and keeps its settings.</summary>
public static class AppPaths
{
    /// <summary>The assets folder: the one given, else the nearest folder named assets/ holding the font, walking up from the executable.</summary>
    public static string? FindAssets(string? given, string startDirectory)
    {
        if (!string.IsNullOrEmpty(given)) return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        for (var dir = new DirectoryInfo(startDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "fonts"))) return candidate;
        }
        return null;
    }

    /// <summary>The settings folder: the data folder when one was given, else $XDG_CONFIG_HOME/lintora (~/.config/lintora).</summary>
    public static string ConfigDirectory(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir)) return Path.GetFullPath(dataDir);
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, "lintora");
    }

    /// <summary>A "file://" address of a folder, without a closing slash, as the servers' scheme-and-host settings expect.</summary>
    public static string FileAddress(string folder) => "file://" + Path.GetFullPath(folder).TrimEnd('/');
}
