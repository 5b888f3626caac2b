using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Lintora.Engine;

/// <summary>A model that cannot be used, with the reason in words for the person who brought it.</summary>
internal sealed class ModelRefusedException(string reason) : Exception(reason);

/// <summary>
/// Opens glTF files as exporters write them: a binary .glb or a text .gltf, with buffers and images in the file,
/// in data: URIs or in files beside it. Files named by a model are read only from its own folder, each within the
/// size limits, so a model cannot make the game read anything else on the machine.
/// </summary>
internal static class GltfFile
{
    /// <summary>The parsed model of a file; throws <see cref="ModelRefusedException"/> with the reason when it cannot.</summary>
    public static ModelRoot Open(string file, ModelLimits limits)
    {
        var info = new FileInfo(file);
        if (!info.Exists) throw new ModelRefusedException("the file does not exist");
        if (info.Length > limits.MaxFileBytes) throw new ModelRefusedException($"the file has {Mb(info.Length)}, more than the {Mb(limits.MaxFileBytes)} a model may have");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ModelRefusedException($"the file could not be read ({e.Message})");
        }
        return Parse(bytes, info.DirectoryName, limits);
    }

    /// <summary>The parsed model of a file's bytes; satellite files are looked for in the folder (none when null).</summary>
    public static ModelRoot Parse(byte[] bytes, string? folder, ModelLimits limits)
    {
        if (bytes.Length > limits.MaxFileBytes) throw new ModelRefusedException($"the file has {Mb(bytes.Length)}, more than the {Mb(limits.MaxFileBytes)} a model may have");
        bool binary = bytes.Length >= 4 && bytes[0] == 'g' && bytes[1] == 'l' && bytes[2] == 'T' && bytes[3] == 'F';
        if (!binary && !LooksLikeJson(bytes)) throw new ModelRefusedException("it is not a glTF file (neither a .glb nor a .gltf)");
        var satellites = new SatelliteReader(folder, limits, bytes.Length);
        var context = ReadContext.Create(satellites.Read).WithSettingsFrom(new ReadSettings { Validation = ValidationMode.TryFix });
        ModelRoot model;
        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            model = binary ? context.ReadBinarySchema2(stream) : context.ReadTextSchema2(stream);
        }
        catch (ModelRefusedException) { throw; }
        // The reader throws many kinds of exception for damaged files; each of them means the same to a player.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ModelRefusedException($"the {(binary ? ".glb" : ".gltf")} file is damaged or not glTF 2.0 ({Short(e.Message)})");
        }
        if (model.LogicalNodes.Count > limits.MaxNodes)
            throw new ModelRefusedException($"it has {model.LogicalNodes.Count} nodes, more than the {limits.MaxNodes} a model may have");
        return model;
    }

    // A .gltf is JSON: an object, perhaps after a byte-order mark and white space.
    static bool LooksLikeJson(byte[] b)
    {
        int i = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        while (i < b.Length && b[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
        return i < b.Length && b[i] == '{';
    }

    internal static string Mb(long bytes) => bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MiB" : $"{bytes} bytes";

    static string Short(string message)
    {
        message = message.ReplaceLineEndings(" ");
        return message.Length <= 160 ? message : message[..157] + "...";
    }

    // Reads the files a model names, from its own folder only, within the limits.
    sealed class SatelliteReader(string? folder, ModelLimits limits, long mainBytes)
    {
        long total = mainBytes;

        public ArraySegment<byte> Read(string uri)
        {
            if (folder == null) throw new ModelRefusedException($"it needs the file \"{uri}\", and a model read from memory has no folder");
            string path = Resolve(folder, uri);
            var info = new FileInfo(path);
            if (!info.Exists) throw new ModelRefusedException($"the file \"{uri}\" it needs is not beside it");
            // A link could lead out of the folder even when its name does not.
            if (info.LinkTarget != null)
            {
                var target = info.ResolveLinkTarget(true);
                if (target == null || !Inside(folder, target.FullName)) throw new ModelRefusedException($"the file \"{uri}\" it needs leads out of its folder");
                info = new FileInfo(target.FullName);
            }
            if (info.Length > limits.MaxFileBytes) throw new ModelRefusedException($"the file \"{uri}\" has {Mb(info.Length)}, more than the {Mb(limits.MaxFileBytes)} a model's file may have");
            total += info.Length;
            if (total > limits.MaxTotalBytes) throw new ModelRefusedException($"its files have more than the {Mb(limits.MaxTotalBytes)} a model may have");
            try { return new ArraySegment<byte>(File.ReadAllBytes(info.FullName)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ModelRefusedException($"the file \"{uri}\" could not be read ({e.Message})");
            }
        }

        // A relative reference (percent-escapes allowed) to a file in the folder or below it; nothing else.
        static string Resolve(string folder, string uri)
        {
            string name = Uri.UnescapeDataString(uri).Replace('\\', '/');
            bool refused = name.Length == 0 || name.Contains(':') || name.StartsWith('/') || name.Contains('\0') ||
                           name.Split('/').Any(p => p == "..") || Path.IsPathRooted(name);
            string full = refused ? "" : Path.GetFullPath(Path.Combine(folder, name));
            if (refused || !Inside(folder, full)) throw new ModelRefusedException($"it names the file \"{uri}\", which is not in its own folder");
            return full;
        }

        static bool Inside(string folder, string path)
        {
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            return path.StartsWith(root, StringComparison.Ordinal);
        }
    }
}
