namespace Lintora.Engine.Raylib;

/// <summary>Deals a mesh's triangles into parts of at most a number of vertices (raylib's meshes take 16-bit indices).</summary>
internal static class MeshSplitter
{
    /// <summary>One part: the global vertex behind each of its vertices, and its triangles in its own numbering.</summary>
    public sealed record Part(int[] Vertices, int[] Triangles);

    /// <summary>The parts, in triangle order; a vertex used by triangles of several parts is copied into each.</summary>
    public static List<Part> Split(ReadOnlySpan<int> triangles, int vertexCount, int maxVertices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        var parts = new List<Part>();
        var local = new int[vertexCount];
        Array.Fill(local, -1);
        var map = new List<int>();
        var tris = new List<int>();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            int fresh = (local[a] < 0 ? 1 : 0) + (local[b] < 0 && b != a ? 1 : 0) + (local[c] < 0 && c != a && c != b ? 1 : 0);
            if (map.Count + fresh > maxVertices) Flush(parts, map, tris, local);
            for (int k = 0; k < 3; k++)
            {
                int g = triangles[i + k];
                if (local[g] < 0)
                {
                    local[g] = map.Count;
                    map.Add(g);
                }
                tris.Add(local[g]);
            }
        }
        Flush(parts, map, tris, local);
        return parts;
    }

    static void Flush(List<Part> parts, List<int> map, List<int> tris, int[] local)
    {
        if (tris.Count == 0) return;
        parts.Add(new Part(map.ToArray(), tris.ToArray()));
        foreach (int g in map) local[g] = -1;
        map.Clear();
        tris.Clear();
    }
}
