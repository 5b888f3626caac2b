namespace Lintora.Engine;

/// <summary>A node template loaded by path: either a detached prototype tree (a glTF figure) or a builder registered in code.</summary>
public sealed class Template
{
    readonly Node? prototype;
    readonly Func<World, Node>? factory;

    /// <summary>A template that copies a detached prototype tree.</summary>
    public Template(string path, Node prototype)
    {
        if (prototype.World != null) throw new ArgumentException("A prototype must be detached (made with no world).", nameof(prototype));
        Path = path;
        this.prototype = prototype;
    }

    /// <summary>A template whose instances are built by code.</summary>
    public Template(string path, Func<World, Node> factory)
    {
        Path = path;
        this.factory = factory;
    }

    /// <summary>The resource path the template was loaded from.</summary>
    public string Path { get; }

    /// <summary>The detached prototype, when the template has one (read only: changes would reach every later copy).</summary>
    public Node? Prototype => prototype;

    /// <summary>Makes a live copy in the world under an optional parent.</summary>
    public Node Instantiate(World world, Node? parent = null)
    {
        Node made = prototype != null ? world.Instantiate(prototype, parent) : factory!(world);
        if (prototype == null && parent != null) made.SetParent(parent, false);
        return made;
    }
}
