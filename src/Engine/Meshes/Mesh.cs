using System.Numerics;

namespace Lintora.Engine;

/// <summary>Triangles with per-vertex positions, normals and colours (four floats). The backend re-uploads when <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    Vector3[] vertices = [];
    Vector3[] normals = [];
    Vector4[] colors = [];
    int[] triangles = [];

    /// <summary>An empty mesh.</summary>
    public Mesh(string name = "") => Name = name;

    /// <summary>A label for logs and lookups.</summary>
    public string Name { get; set; }

    /// <summary>The mesh's own position array (not a copy). Setting copies the values in and recomputes the bounds; after editing the array in place call <see cref="RecalculateBounds"/> and <see cref="MarkChanged"/>.</summary>
    public Vector3[] Vertices
    {
        get => vertices;
        set => SetVertices(value);
    }

    /// <summary>The mesh's own normal array (not a copy); empty or one per vertex.</summary>
    public Vector3[] Normals
    {
        get => normals;
        set => SetNormals(value);
    }

    /// <summary>The mesh's own colour array, RGBA floats (not a copy); empty (drawn white) or one per vertex.</summary>
    public Vector4[] Colors
    {
        get => colors;
        set => SetColors(value);
    }

    /// <summary>Vertex indices, three per triangle, clockwise seen from the front (left-handed).</summary>
    public int[] Triangles
    {
        get => triangles;
        set => SetTriangles(value);
    }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => vertices.Length;

    /// <summary>The box around the positions, in the mesh's own space.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Bumped on every change so drawing and colliders know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Copies positions in (reusing the array when the count is unchanged) and recomputes the bounds.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        if (vertices.Length != values.Length) vertices = new Vector3[values.Length];
        values.CopyTo(vertices);
        RecalculateBounds();
        MarkChanged();
    }

    /// <summary>Copies normals in.</summary>
    public void SetNormals(ReadOnlySpan<Vector3> values)
    {
        if (normals.Length != values.Length) normals = new Vector3[values.Length];
        values.CopyTo(normals);
        MarkChanged();
    }

    /// <summary>Copies colours in.</summary>
    public void SetColors(ReadOnlySpan<Vector4> values)
    {
        if (colors.Length != values.Length) colors = new Vector4[values.Length];
        values.CopyTo(colors);
        MarkChanged();
    }

    /// <summary>Copies triangle indices in; the count must be a multiple of three and every index a vertex.</summary>
    public void SetTriangles(ReadOnlySpan<int> values)
    {
        if (values.Length % 3 != 0) throw new ArgumentException("Triangle indices come in threes.", nameof(values));
        foreach (int i in values)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices of mesh '{Name}'.", nameof(values));
        if (triangles.Length != values.Length) triangles = new int[values.Length];
        values.CopyTo(triangles);
        MarkChanged();
    }

    /// <summary>Recomputes <see cref="Bounds"/> from the positions.</summary>
    public void RecalculateBounds() => Bounds = Bounds.Around(vertices);

    /// <summary>Recomputes smooth normals: each vertex gets the normalised sum of the area-weighted normals of its triangles.</summary>
    public void RecalculateNormals()
    {
        if (normals.Length != vertices.Length) normals = new Vector3[vertices.Length];
        else Array.Clear(normals);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // Left-handed with clockwise front faces: (b - a) x (c - a) points out of the front.
            Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-20f ? normals[i] / len : Vector3.Zero;
        }
        MarkChanged();
    }

    /// <summary>Says the arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    /// <summary>A deep copy with its own arrays.</summary>
    public Mesh Clone(string? name = null) => new(name ?? Name)
    {
        vertices = (Vector3[])vertices.Clone(),
        normals = (Vector3[])normals.Clone(),
        colors = (Vector4[])colors.Clone(),
        triangles = (int[])triangles.Clone(),
        Bounds = Bounds,
    };

    /// <inheritdoc/>
    public override string ToString() => $"Mesh({Name}, {vertices.Length} vertices, {triangles.Length / 3} triangles)";
}
