using System.Text.Json;
using SharpGLTF.Schema2;
using SharpGLTF.Validation;

namespace Lintora.Engine;

/// <summary>A model that cannot be used, with the kind of reason and the reason in words for the person who brought it.</summary>
internal sealed class ModelRefusedException(ModelRefusal kind, string reason) : Exception(reason)
{
    public ModelRefusal Kind { get; } = kind;
}

/// <summary>
/// Opens glTF files as exporters write them: a binary .glb or a text .gltf, with buffers and images in the file,
/// in data: URIs or in files beside it. Files named by a model are read only from its own folder, each within the
/// size limits, so a model cannot make the game read anything else on the machine.
/// </summary>
internal static class GltfFile
{
    /// <summary>The parsed model of a file; throws <see cref="ModelRefusedException"/> with the reason when it cannot.</summary>
    public static ModelRoot Open(string file, ModelLimits limits, ICollection<string> notes)
    {
        var info = new FileInfo(file);
        if (!info.Exists) throw new ModelRefusedException(ModelRefusal.MissingFile, "the file does not exist");
        if (info.Length > limits.MaxFileBytes) throw new ModelRefusedException(ModelRefusal.FileTooLarge, $"the file has {Mb(info.Length)}, more than the {Mb(limits.MaxFileBytes)} a model may have");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ModelRefusedException(ModelRefusal.Unreadable, $"the file could not be read ({e.Message})");
        }
        return Parse(bytes, info.DirectoryName, limits, notes);
    }

    /// <summary>The parsed model of a file's bytes; satellite files are looked for in the folder (none when null).
    /// Pictures that are missing are noted and stand in as <see cref="MissingPicture"/>.</summary>
    public static ModelRoot Parse(byte[] bytes, string? folder, ModelLimits limits, ICollection<string> notes)
    {
        if (bytes.Length > limits.MaxFileBytes) throw new ModelRefusedException(ModelRefusal.FileTooLarge, $"the file has {Mb(bytes.Length)}, more than the {Mb(limits.MaxFileBytes)} a model may have");
        bool binary = bytes.Length >= 4 && bytes[0] == 'g' && bytes[1] == 'l' && bytes[2] == 'T' && bytes[3] == 'F';
        if (!binary && !LooksLikeJson(bytes)) throw new ModelRefusedException(ModelRefusal.NotGltf, "it is not a glTF file (neither a .glb nor a .gltf)");
        if (binary) CheckChunks(bytes);
        Prescan(binary ? JsonChunk(bytes) : bytes, limits);
        var satellites = new SatelliteReader(folder, limits, bytes.Length, notes);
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
            throw new ModelRefusedException(ModelRefusal.Damaged, $"the {(binary ? ".glb" : ".gltf")} file is damaged or not glTF 2.0 ({Short(e.Message)})");
        }
        return model;
    }

    // The reader takes memory for the lengths a .glb's header and chunks claim before it reads them, so a claim past
    // the end of the file (gigabytes in a 40 KB file) is refused here.
    static void CheckChunks(byte[] glb)
    {
        if (glb.Length < 12) throw new ModelRefusedException(ModelRefusal.Damaged, "the .glb file is damaged (it ends inside its header)");
        uint total = BitConverter.ToUInt32(glb, 8);
        if (total > glb.Length) throw new ModelRefusedException(ModelRefusal.Damaged, "the .glb file is damaged (its header claims more than the file holds)");
        // Walked to the end of the bytes, not of the claimed total: the reader does not stop at the total either.
        long at = 12;
        while (at + 8 <= glb.Length)
        {
            uint length = BitConverter.ToUInt32(glb, (int)at);
            if (length > glb.Length - at - 8) throw new ModelRefusedException(ModelRefusal.Damaged, "the .glb file is damaged (a chunk runs past the end)");
            at += 8 + length;
        }
    }

    // The JSON chunk of a .glb (empty when the header is damaged: the reader then says what is wrong).
    static ReadOnlyMemory<byte> JsonChunk(byte[] glb)
    {
        if (glb.Length < 20) return default;
        uint length = BitConverter.ToUInt32(glb, 12);
        bool json = glb[16] == 'J' && glb[17] == 'S' && glb[18] == 'O' && glb[19] == 'N';
        return json && length <= glb.Length - 20 ? glb.AsMemory(20, (int)length) : default;
    }

    // A look at the document before the reader builds it: the reader's own work grows with the square of the node
    // count and it walks nested nodes by recursion, so the node count, the nesting and the tree's shape are checked
    // here first, in one linear pass.
    static void Prescan(ReadOnlyMemory<byte> json, ModelLimits limits)
    {
        if (json.IsEmpty) return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, MaxDepth = 64 }); }
        catch (JsonException e) { throw new ModelRefusedException(ModelRefusal.Damaged, $"the file is damaged (its JSON breaks off or is malformed: {Short(e.Message)})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new ModelRefusedException(ModelRefusal.NotGltf, "it is not a glTF file (its JSON is not an object)");
            if (!root.TryGetProperty("asset", out var asset) || asset.ValueKind != JsonValueKind.Object || !asset.TryGetProperty("version", out var version))
                throw new ModelRefusedException(ModelRefusal.NotGltf, "it is not a glTF file (it has no asset version)");
            string v = version.ValueKind == JsonValueKind.String ? version.GetString() ?? "" : version.GetRawText();
            if (!v.StartsWith('2')) throw new ModelRefusedException(ModelRefusal.Unsupported, $"it is glTF {v}, and only glTF 2.0 is read");
            if (root.TryGetProperty("extensionsRequired", out var required) && required.ValueKind == JsonValueKind.Array)
                foreach (var e in required.EnumerateArray())
                    if (e.ValueKind == JsonValueKind.String && e.GetString() is "KHR_draco_mesh_compression" or "EXT_meshopt_compression")
                        throw new ModelRefusedException(ModelRefusal.Unsupported, $"its meshes are compressed ({e.GetString()}), which the game does not read; export it without mesh compression");
            if (!root.TryGetProperty("nodes", out var nodes) || nodes.ValueKind != JsonValueKind.Array) return;
            int count = nodes.GetArrayLength();
            if (count > limits.MaxNodes) throw new ModelRefusedException(ModelRefusal.TooManyNodes, $"it has {count} nodes, more than the {limits.MaxNodes} a model may have");
            var parent = new int[count];
            Array.Fill(parent, -1);
            int i = 0;
            foreach (var node in nodes.EnumerateArray())
            {
                if (node.ValueKind == JsonValueKind.Object && node.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
                    foreach (var c in children.EnumerateArray())
                    {
                        if (c.ValueKind != JsonValueKind.Number || !c.TryGetInt32(out int child) || child < 0 || child >= count)
                            throw new ModelRefusedException(ModelRefusal.Damaged, $"the file is damaged (node {i} names a child that does not exist)");
                        if (parent[child] != -1 || child == i) throw new ModelRefusedException(ModelRefusal.Damaged, $"the file is damaged (node {child} hangs in the tree twice)");
                        parent[child] = i;
                    }
                i++;
            }
            var depth = new int[count];
            var path = new List<int>();
            for (int n = 0; n < count; n++)
            {
                // Walk up to a node whose depth is known (or the top), then fill in the way back down.
                path.Clear();
                int at = n;
                while (at != -1 && depth[at] == 0)
                {
                    path.Add(at);
                    if (path.Count > count) throw new ModelRefusedException(ModelRefusal.Damaged, "the file is damaged (its nodes form a loop)");
                    at = parent[at];
                }
                int d = at == -1 ? 0 : depth[at];
                for (int k = path.Count - 1; k >= 0; k--) depth[path[k]] = ++d;
                if (d > limits.MaxDepth) throw new ModelRefusedException(ModelRefusal.NestedTooDeep, $"its nodes nest deeper than {limits.MaxDepth} levels");
            }
        }
    }

    /// <summary>What a missing picture reads as: one white pixel, which leaves the base colour as it is.</summary>
    public static readonly byte[] MissingPicture = ImageCodec.EncodePng(new Texture2D(1, 1, [255, 255, 255, 255]));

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
        // The reader appends a note about the file's generator that says nothing more to a player.
        int note = message.IndexOf("Model generated by", StringComparison.Ordinal);
        if (note > 0) message = message[..note].TrimEnd(' ', '.');
        return message.Length <= 160 ? message : message[..157] + "...";
    }

    // Reads the files a model names, from its own folder only, within the limits.
    sealed class SatelliteReader(string? folder, ModelLimits limits, long mainBytes, ICollection<string> notes)
    {
        long total = mainBytes;

        public ArraySegment<byte> Read(string uri)
        {
            if (folder == null) throw new ModelRefusedException(ModelRefusal.MissingFile, $"it needs the file \"{uri}\", and a model read from memory has no folder");
            string path = Resolve(folder, uri);
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                // Without a picture the model still has its shape and base colours; without a buffer it has nothing.
                if (IsPicture(path))
                {
                    notes.Add($"the picture \"{uri}\" (it is not beside the model)");
                    return new ArraySegment<byte>(MissingPicture);
                }
                throw new ModelRefusedException(ModelRefusal.MissingFile, $"the file \"{uri}\" it needs is not beside it");
            }
            // A link could lead out of the folder even when its name does not.
            if (info.LinkTarget != null)
            {
                var target = info.ResolveLinkTarget(true);
                if (target == null || !Inside(folder, target.FullName)) throw new ModelRefusedException(ModelRefusal.OutsideFolder, $"the file \"{uri}\" it needs leads out of its folder");
                info = new FileInfo(target.FullName);
            }
            if (info.Length > limits.MaxFileBytes) throw new ModelRefusedException(ModelRefusal.FileTooLarge, $"the file \"{uri}\" has {Mb(info.Length)}, more than the {Mb(limits.MaxFileBytes)} a model's file may have");
            total += info.Length;
            if (total > limits.MaxTotalBytes) throw new ModelRefusedException(ModelRefusal.FileTooLarge, $"its files have more than the {Mb(limits.MaxTotalBytes)} a model may have");
            byte[] bytes;
            try { bytes = File.ReadAllBytes(info.FullName); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ModelRefusedException(ModelRefusal.Unreadable, $"the file \"{uri}\" could not be read ({e.Message})");
            }
            // The file may have grown since its size was looked at.
            total += bytes.Length - info.Length;
            if (bytes.Length > limits.MaxFileBytes || total > limits.MaxTotalBytes) throw new ModelRefusedException(ModelRefusal.FileTooLarge, $"the file \"{uri}\" grew past the size a model's file may have while it was read");
            return new ArraySegment<byte>(bytes);
        }

        static bool IsPicture(string path) =>
            Path.GetExtension(path).ToLowerInvariant() is ".png" or ".jpg" or ".jpeg" or ".webp" or ".ktx2" or ".dds" or ".bmp" or ".gif";

        // A relative reference (percent-escapes allowed) to a file in the folder or below it; nothing else.
        static string Resolve(string folder, string uri)
        {
            string name = Uri.UnescapeDataString(uri).Replace('\\', '/');
            bool refused = name.Length == 0 || name.Contains(':') || name.StartsWith('/') || name.Contains('\0') ||
                           name.Split('/').Any(p => p == "..") || Path.IsPathRooted(name);
            string full = refused ? "" : Path.GetFullPath(Path.Combine(folder, name));
            if (refused || !Inside(folder, full)) throw new ModelRefusedException(ModelRefusal.OutsideFolder, $"it names the file \"{uri}\", which is not in its own folder");
            return full;
        }

        static bool Inside(string folder, string path)
        {
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            return path.StartsWith(root, StringComparison.Ordinal);
        }
    }
}
