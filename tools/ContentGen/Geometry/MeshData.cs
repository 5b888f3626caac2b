using System.Numerics;

namespace Lintora.ContentGen.Geometry;

/// <summary>A triangle mesh in the engine frame (left-handed, y up, front is -z); triangles wind counter-clockwise seen from outside in a right-handed reading, the writer mirrors.</summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector4> Colors { get; } = new();
    public List<int> Indices { get; } = new();

    public int VertexCount => Positions.Count;

    public int AddVertex(Vector3 p, Vector3 n, Vector4 c)
    {
        Positions.Add(p);
        Normals.Add(Vector3.Normalize(n));
        Colors.Add(c);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Appends another mesh (its vertices after ours, in order).</summary>
    public MeshData Append(MeshData other)
    {
        int offset = Positions.Count;
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        Colors.AddRange(other.Colors);
        foreach (var i in other.Indices) Indices.Add(i + offset);
        return this;
    }

    /// <summary>Moves, turns and scales the mesh in place; normals follow with the inverse transpose.</summary>
    public MeshData Transform(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (int i = 0; i < Positions.Count; i++)
        {
            Positions[i] = Vector3.Transform(Positions[i], m);
            Normals[i] = Vector3.Normalize(Vector3.TransformNormal(Normals[i], nm));
        }
        // A mirroring transform turns the triangles inside out.
        if (m.GetDeterminant() < 0) FlipWinding();
        return this;
    }

    public MeshData Translate(Vector3 t) => Transform(Matrix4x4.CreateTranslation(t));

    public void FlipWinding()
    {
        for (int i = 0; i < Indices.Count; i += 3) (Indices[i + 1], Indices[i + 2]) = (Indices[i + 2], Indices[i + 1]);
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    public MeshData Clone()
    {
        var m = new MeshData();
        m.Positions.AddRange(Positions);
        m.Normals.AddRange(Normals);
        m.Colors.AddRange(Colors);
        m.Indices.AddRange(Indices);
        return m;
    }

    /// <summary>Recolours every vertex through a function of its position and normal.</summary>
    public MeshData Paint(Func<Vector3, Vector3, Vector4, Vector4> paint)
    {
        for (int i = 0; i < Positions.Count; i++) Colors[i] = paint(Positions[i], Normals[i], Colors[i]);
        return this;
    }
}
