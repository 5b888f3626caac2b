namespace Lintora.Engine;

/// <summary>Holds the mesh a node draws and collides with. Reading <see cref="Mesh"/> gives the node its own copy, so edits never reach the shared one.</summary>
public sealed class MeshFilter : Component
{
    Mesh? shared;
    Mesh? own;

    /// <summary>The shared mesh (after <see cref="Mesh"/> was read, the node's own copy). Setting it drops the own copy.</summary>
    public Mesh? SharedMesh
    {
        get => own ?? shared;
        set
        {
            shared = value;
            own = null;
        }
    }

    /// <summary>The node's own mesh, copied from the shared one on first access; setting adopts a mesh as the node's own.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (own == null && shared != null) own = shared.Clone();
            return own;
        }
        set
        {
            own = value;
            shared = value;
        }
    }

    /// <summary>True once the node has its own copy.</summary>
    public bool HasOwnMesh => own != null;

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target)
    {
        var copy = new MeshFilter { shared = shared };
        // A copy of an edited node keeps the edits but must not share them with the original.
        if (own != null) copy.own = own.Clone();
        return copy;
    }
}
