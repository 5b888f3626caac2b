namespace Lintora.ContentGen;

/// <summary>Where generated files go: assets/ for packaged resources, server/ for the reference server copy.</summary>
public sealed class Output(string root)
{
    public string Root { get; } = Path.GetFullPath(root);

    public string Assets => Path.Combine(Root, "assets");

    public string Server => Path.Combine(Root, "server");

    public void Asset(string path, byte[] bytes) => Write(Path.Combine(Assets, path), bytes);

    /// <summary>A server file by its URL path ("/resource/file/lintora/config_cn.json").</summary>
    public void ServerFile(string urlPath, byte[] bytes) => Write(Path.Combine(Server, urlPath.TrimStart('/')), bytes);

    static void Write(string file, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Unchanged files are left alone, so a rebuild does not touch their times.
        if (File.Exists(file) && new FileInfo(file).Length == bytes.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) return;
        File.WriteAllBytes(file, bytes);
    }
}
