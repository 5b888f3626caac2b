namespace Lintora.Engine;

/// <summary>Packaged resources by path, as the game asks for them ("Configs/Config", "Prefabs/cat"), found under the assets folder.</summary>
public sealed partial class Resources
{
    static readonly string[] TextExtensions = [".txt", ".json", ".html", ".db", ""];
    readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    /// <summary>Resources under an assets folder.</summary>
    public Resources(string root) => Root = Path.GetFullPath(root);

    /// <summary>The assets folder.</summary>
    public string Root { get; }

    /// <summary>The file of a resource path with one of the extensions, or null.</summary>
    public string? FindFile(string path, IEnumerable<string> extensions)
    {
        if (!IsSafe(path)) return null;
        foreach (var ext in extensions)
        {
            string f = Path.Combine(Root, path + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>A text resource (one registered in code first), or null when missing.</summary>
    public string? LoadText(string path)
    {
        if (texts.TryGetValue(path, out var registered)) return registered;
        var f = FindFile(path, TextExtensions);
        return f == null ? null : File.ReadAllText(f);
    }

    /// <summary>Registers a text made at run time under a path; it wins over a packaged file of that path.</summary>
    public void RegisterText(string path, string text) => texts[path] = text;

    /// <summary>Registers a template built by code under a path.</summary>
    public void RegisterTemplate(string path, Func<World, Node> factory) => templates[path] = new Template(path, factory);

    /// <summary>Registers a loaded or made template under its path.</summary>
    public void RegisterTemplate(Template template) => templates[template.Path] = template;

    /// <summary>A registered template, or null.</summary>
    public Template? GetRegisteredTemplate(string path) => templates.TryGetValue(path, out var t) ? t : null;

    // Resource paths come from documents that may be downloaded: they must stay inside the assets folder.
    static bool IsSafe(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Split('/', '\\').Any(p => p == "..");
}
