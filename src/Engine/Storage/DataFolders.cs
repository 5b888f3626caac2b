namespace Lintora.Engine;

/// <summary>Where the game keeps its files: persistent data (store, caches, logs) and a temporary cache.</summary>
public sealed class DataFolders
{
    /// <summary>Folders at explicit places (created when missing).</summary>
    public DataFolders(string persistentDataPath, string temporaryCachePath)
    {
        PersistentDataPath = persistentDataPath;
        TemporaryCachePath = temporaryCachePath;
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
    }

    /// <summary>The persistent-data folder.</summary>
    public string PersistentDataPath { get; }

    /// <summary>The temporary-cache folder.</summary>
    public string TemporaryCachePath { get; }

    /// <summary>The XDG locations on Linux ($XDG_DATA_HOME/lintora, $XDG_CACHE_HOME/lintora), or one data folder given by the host.</summary>
    public static DataFolders ForUser(string? dataDirOverride = null)
    {
        if (!string.IsNullOrEmpty(dataDirOverride))
            return new DataFolders(Path.GetFullPath(dataDirOverride), Path.Combine(Path.GetFullPath(dataDirOverride), "cache"));
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } d ? d : Path.Combine(home, ".local", "share");
        string cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".cache");
        return new DataFolders(Path.Combine(data, "lintora"), Path.Combine(cache, "lintora"));
    }

    /// <summary>A fresh pair of folders under the system temp folder, for tests.</summary>
    public static DataFolders Temporary()
    {
        string root = Path.Combine(Path.GetTempPath(), "lintora-" + Guid.NewGuid().ToString("N"));
        return new DataFolders(Path.Combine(root, "data"), Path.Combine(root, "cache"));
    }
}
