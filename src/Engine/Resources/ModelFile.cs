namespace Lintora.Engine;

/// <summary>Reads glTF 2.0 models from anywhere on disk (a player's own file, not only the assets folder). It touches
/// no world, so a model may be read off the main thread and its tree instantiated on it.</summary>
public static class ModelFile
{
    /// <summary>The file types a model may come in.</summary>
    public static IReadOnlyList<string> Extensions { get; } = [".glb", ".gltf"];

    /// <summary>Reads a .glb or .gltf file (with the buffers and images it names beside it). Never throws: a file that
    /// cannot be used gives a failed result with the reason. What the model holds but the game leaves out is named in
    /// one logged line.</summary>
    public static ModelLoadResult Load(string file, ModelLimits? limits = null) => Load(file, Path.GetFileNameWithoutExtension(file), limits);

    /// <summary>As <see cref="Load(string, ModelLimits?)"/>, naming a root that gathers several scene roots.</summary>
    public static ModelLoadResult Load(string file, string name, ModelLimits? limits = null)
    {
        string full;
        try { full = Path.GetFullPath(file); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Refuse(name, ModelRefusal.MissingFile, $"\"{file}\" is not a file name");
        }
        return Convert(name, full, limits ?? ModelLimits.Default, (l, notes) => GltfFile.Open(full, l, notes));
    }

    /// <summary>Reads a model from the bytes of a .glb, or of a .gltf whose buffers and images are all in data: URIs.</summary>
    public static ModelLoadResult Load(byte[] bytes, string name, ModelLimits? limits = null) =>
        Convert(name, null, limits ?? ModelLimits.Default, (l, notes) => GltfFile.Parse(bytes, null, l, notes));

    static ModelLoadResult Convert(string name, string? path, ModelLimits limits, Func<ModelLimits, List<string>, SharpGLTF.Schema2.ModelRoot> open)
    {
        try
        {
            var notes = new List<string>();
            var model = open(limits, notes);
            var import = new GltfImport(model, limits, notes);
            var root = import.Read(name);
            var loaded = new LoadedModel(name, path, root, import.Unused);
            if (loaded.Meshes.Count == 0) return Refuse(name, ModelRefusal.NoMesh, "it has no mesh with triangles");
            if (loaded.Unused.Count > 0) Log.Warning($"Model {name}: not used: {string.Join("; ", loaded.Unused)}.");
            return ModelLoadResult.Success(loaded);
        }
        catch (ModelRefusedException e)
        {
            return Refuse(name, e.Kind, e.Message);
        }
        // Whatever else a damaged file provokes in the reader ends here, as a refusal, not as a crash.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Refuse(name, ModelRefusal.Damaged, $"the file is damaged ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})");
        }
    }

    static ModelLoadResult Refuse(string name, ModelRefusal kind, string reason)
    {
        Log.Warning($"Model {name} refused: {reason}.");
        return ModelLoadResult.Failure(kind, reason);
    }
}
