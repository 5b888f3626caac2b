namespace Lintora.Engine;

// Node templates from glTF files (.glb, or .gltf with the files it names) under the assets folder.
public sealed partial class Resources
{
    static readonly string[] TemplateExtensions = [".glb", ".gltf"];

    // Held weakly: a figure's template lives while its level uses it, not for the rest of the session.
    readonly Dictionary<string, WeakReference<Template>> gltfTemplates = new(StringComparer.Ordinal);

    /// <summary>
    /// The template at a path: a template registered in code first, else assets/&lt;path&gt;.glb or .gltf, read again
    /// only once nothing uses the last copy read.
    /// Null (and a logged error) when neither exists or the file cannot be used.
    /// </summary>
    public Template? LoadTemplate(string path)
    {
        var registered = GetRegisteredTemplate(path);
        if (registered != null) return registered;
        if (gltfTemplates.TryGetValue(path, out var weak) && weak.TryGetTarget(out var cached)) return cached;
        var file = FindFile(path, TemplateExtensions);
        if (file == null)
        {
            Log.Error($"Template not found: {path}");
            return null;
        }
        var result = ModelFile.Load(file, LastSegment(path));
        if (!result.Succeeded)
        {
            // A broken or foreign file must not stop the game: the caller gets null and the log says why.
            Log.Error($"Template {path} could not be read: {result.Error}");
            return null;
        }
        var template = result.Model!.ToTemplate(path);
        gltfTemplates[path] = new WeakReference<Template>(template);
        return template;
    }

    static string LastSegment(string path)
    {
        int slash = path.LastIndexOfAny(['/', '\\']);
        return slash < 0 ? path : path[(slash + 1)..];
    }
}
