using System.Numerics;

namespace Lintora.Engine;

/// <summary>Draws the node's <see cref="MeshFilter"/> mesh with a named material and a tint, while the component is enabled, its node active and <see cref="Visible"/> set.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The backend's material ("Standard", "Transparent", "FeltShell" for wool being felted, "Felt" for finished felt ...).</summary>
    public string MaterialName { get; set; } = "Standard";

    /// <summary>Tint multiplied with the vertex colours, RGBA 0..1.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Drawn or not, independent of the enabled flag.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>The box around the node's mesh in world space, or an empty box at the node when it has none.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Node.GetComponent<MeshFilter>()?.SharedMesh;
            return mesh == null ? new Bounds(Node.Position, default) : mesh.Bounds.Transformed(Node.LocalToWorldMatrix);
        }
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) =>
        new MeshRenderer { MaterialName = MaterialName, Color = Color, Visible = Visible };
}
