namespace Lintora.ContentGen;

/// <summary>Where generated files go: assets/ for packaged resources, server/ for the reference server copy.</summary>
public sealed class Output(string root)
{
    public string Root { get; } = Path.GetFullPath(root);

    public string Assets => Path.Combine(Root, "assets");

    public string Server => Path.Combine(Root, "server");

    readonly HashSet<string> written = new(StringComparer.Ordinal);

    const string ManifestName = ".content-manifest";

    public void Asset(string path, byte[] bytes) => Write(Path.Combine(Assets, path), bytes);

    /// <summary>A server file by its URL path ("/resource/file/lintora/config_cn.json").</summary>
    public void ServerFile(string urlPath, byte[] bytes) => Write(Path.Combine(Server, urlPath.TrimStart('/')), bytes);

    /// <summary>Removes what an earlier run made and this one did not, then records this run's files. Only files the
    /// generator itself listed are ever removed, so committed files beside them (the fonts) are safe.</summary>
    public void Finish()
    {
        string manifest = Path.Combine(Assets, ManifestName);
        var now = written.Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/')).Order(StringComparer.Ordinal).ToList();
        if (File.Exists(manifest))
        {
            var keep = now.ToHashSet(StringComparer.Ordinal);
            foreach (var old in File.ReadAllLines(manifest))
            {
                if (old.Length == 0 || keep.Contains(old) || old.Contains("..", StringComparison.Ordinal)) continue;
                var f = Path.Combine(Root, old);
                if (File.Exists(f)) File.Delete(f);
            }
        }
        Write(manifest, System.Text.Encoding.UTF8.GetBytes(string.Join("\n", now) + "\n"), record: false);
    }

    void Write(string file, byte[] bytes, bool record = true)
    {
        if (record) lock (written) written.Add(file);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Unchanged files are left alone, so a rebuild does not touch their times.
        if (File.Exists(file) && new FileInfo(file).Length == bytes.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(file, bytes);
    }
}
