using System.Numerics;

namespace Lintora.Engine;

/// <summary>Where a rotation or translation is expressed.</summary>
public enum Space { Self, World }

/// <summary>An object of a scene: a name, a place in the hierarchy, a transform and its components.</summary>
public sealed partial class Node
{
    readonly List<Node> children = new();
    readonly List<Component> components = new();
    Node? parent;
    bool activeSelf = true;
    bool activeInHierarchy;

    /// <summary>A node in the current world, at the root of the active scene.</summary>
    public Node(string name = "Node") : this(name, World.Current) { }

    /// <summary>A node in the given world; with no world it is a detached template that never runs.</summary>
    public Node(string name, World? world)
    {
        Name = name;
        World = world;
        activeInHierarchy = world != null;
        world?.AddRoot(this);
    }

    /// <summary>The world this node lives in; null for a template.</summary>
    public World? World { get; private set; }

    /// <summary>The node's name, used by path lookups.</summary>
    public string Name { get; set; }

    /// <summary>Physics and drawing layer (0 by default; 8 is "checkBack").</summary>
    public int Layer { get; set; }

    /// <summary>A free label, as some content uses.</summary>
    public string Tag { get; set; } = "";

    /// <summary>True once the node has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once destruction has been asked for in this frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True when the node is a root kept across scene loads.</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>The parent node, or null for a root.</summary>
    public Node? Parent => parent;

    /// <summary>The child nodes in order.</summary>
    public IReadOnlyList<Node> Children => children;

    /// <summary>Number of children.</summary>
    public int ChildCount => children.Count;

    /// <summary>The child at an index.</summary>
    public Node GetChild(int index) => children[index];

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The topmost ancestor (the node itself for a root).</summary>
    public Node Root
    {
        get
        {
            Node n = this;
            while (n.parent != null) n = n.parent;
            return n;
        }
    }

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active and every ancestor active (and part of a world).</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Sets the node's own active flag, enabling or disabling components below it.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    void RefreshActive()
    {
        bool should = World != null && !IsDestroyed && activeSelf && (parent == null || parent.activeInHierarchy);
        if (should == activeInHierarchy) return;
        activeInHierarchy = should;
        if (should)
        {
            // Parents wake before children, as in a scene file.
            for (int i = 0; i < components.Count; i++) World!.OnComponentActivated(components[i]);
            for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
        }
        else
        {
            for (int i = 0; i < children.Count; i++) children[i].RefreshActive();
            for (int i = 0; i < components.Count; i++) World!.OnComponentDeactivated(components[i]);
        }
    }

    /// <summary>Makes this node a child of another (or a root with null), keeping its world pose by default.</summary>
    public void SetParent(Node? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (Node? a = newParent; a != null; a = a.parent)
            if (a == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        if (newParent != null && newParent.World != World)
            throw new InvalidOperationException($"'{Name}' and '{newParent.Name}' live in different worlds.");

        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        if (parent != null) parent.children.Remove(this);
        else World?.RemoveRoot(this);
        parent = newParent;
        if (parent != null)
        {
            parent.children.Add(this);
            KeptAcrossLoads = false;
        }
        else World?.AddRoot(this);
        MarkDirty();

        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        RefreshActive();
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Index among the parent's children (or among the roots).</summary>
    public int GetSiblingIndex() => parent != null ? parent.children.IndexOf(this) : World?.RootIndex(this) ?? 0;

    /// <summary>Moves the node to an index among its siblings (drawing order of widgets follows it).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null) { World?.MoveRoot(this, index); return; }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Moves the node to the end of its siblings, drawn last.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves the node to the start of its siblings, drawn first.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by a slash-separated path of names ("Panel/Button"), or null.</summary>
    public Node? Find(string path)
    {
        Node? cur = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Node? next = null;
            foreach (var c in cur!.children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>The first descendant (depth first) with a name, or null.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>True when this node is other or lies below it.</summary>
    public bool IsChildOf(Node other)
    {
        for (Node? n = this; n != null; n = n.parent)
            if (n == other) return true;
        return false;
    }

    /// <summary>Adds a component; it wakes at once when the node is active.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a constructed component; it wakes at once when the node is active.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("A component belongs to one node.");
        component.Attach(this);
        components.Add(component);
        if (World != null && activeInHierarchy) World.OnComponentActivated(component);
        return component;
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    /// <summary>The first component of a type, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>True and the component when the node has one of the type.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The component of a type, added when missing.</summary>
    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>All components of a type on this node.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of a type on this node or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && World != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of a type on this node and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && World != null) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in children) ch.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of a type on this node or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Node? n = this; n != null; n = n.parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Asks for the node to be destroyed at the end of the frame.</summary>
    public void Destroy()
    {
        if (World == null) { IsDestroyed = true; return; }
        World.Destroy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, so a parent's OnDestroy still sees a consistent tree above it.
        for (int i = children.Count - 1; i >= 0; i--) children[i].DestroyNow();
        if (activeInHierarchy)
        {
            activeInHierarchy = false;
            for (int i = 0; i < components.Count; i++) World!.OnComponentDeactivated(components[i]);
        }
        for (int i = 0; i < components.Count; i++) World!.DestroyComponentNow(components[i]);
        IsDestroyed = true;
        if (parent != null) parent.children.Remove(this);
        else World!.RemoveRoot(this);
        parent = null;
    }

    internal void Adopt(World world)
    {
        World = world;
        foreach (var c in children) c.Adopt(world);
    }

    /// <summary>The path of names from the root, for log lines.</summary>
    public string PathName => parent == null ? Name : parent.PathName + "/" + Name;

    /// <inheritdoc/>
    public override string ToString() => $"Node({PathName})";
}
