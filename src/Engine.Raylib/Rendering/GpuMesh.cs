using System.Numerics;
using RMesh = Raylib_cs.Mesh;

namespace Lintora.Engine.Raylib;

/// <summary>An engine mesh in GPU memory: one or more raylib meshes (16-bit indices, so at most 65,535 vertices each), refreshed in place when the mesh's version changes.</summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    const int MaxChunkVertices = 65535;

    readonly List<Chunk> chunks = new();
    int vertexCount = -1;
    int indexCount = -1;
    int uploadedVersion = int.MinValue;
    // A mesh keeps CPU copies of its buffers (to rewrite them in place) only once it has changed after its first upload:
    // most meshes never do, and their copies would only take memory.
    bool changes;

    sealed class Chunk
    {
        public RMesh Mesh;
        // Global vertex index of each chunk vertex; null when the chunk is the whole mesh in order.
        public int[]? Map;
    }

    /// <summary>Number of raylib meshes the mesh was split into.</summary>
    public int ChunkCount => chunks.Count;

    /// <summary>Times the vertex data was sent to the GPU.</summary>
    public int Uploads { get; private set; }

    /// <summary>Brings the GPU copy up to date: rebuilt when the counts change, buffers rewritten when only values changed; true when it sent anything.</summary>
    public bool Sync(Mesh mesh)
    {
        if (mesh.Version == uploadedVersion && (chunks.Count > 0 || vertexCount == 0)) return false;
        if (mesh.VertexCount != vertexCount || mesh.Triangles.Length != indexCount || chunks.Count == 0) Rebuild(mesh);
        else if (!changes)
        {
            changes = true;
            Rebuild(mesh);
        }
        else Update(mesh);
        uploadedVersion = mesh.Version;
        Uploads++;
        return true;
    }

    /// <summary>Number of drawable raylib meshes.</summary>
    public int Count => chunks.Count;

    /// <summary>A drawable raylib mesh by index.</summary>
    public RMesh this[int i] => chunks[i].Mesh;

    void Rebuild(Mesh mesh)
    {
        Free();
        vertexCount = mesh.VertexCount;
        indexCount = mesh.Triangles.Length;
        if (vertexCount == 0 || indexCount == 0) return;
        if (vertexCount <= MaxChunkVertices)
        {
            AddChunk(mesh, null, mesh.Triangles);
            return;
        }
        foreach (var part in MeshSplitter.Split(mesh.Triangles, vertexCount, MaxChunkVertices))
            AddChunk(mesh, part.Vertices, part.Triangles);
    }

    void AddChunk(Mesh mesh, int[]? map, int[] triangles)
    {
        int n = map?.Length ?? mesh.VertexCount;
        var m = new RMesh(n, triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocIndices();
        // The engine's front faces are clockwise; OpenGL's are counter-clockwise, so each triangle is reversed.
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            m.Indices[i] = (ushort)triangles[i];
            m.Indices[i + 1] = (ushort)triangles[i + 2];
            m.Indices[i + 2] = (ushort)triangles[i + 1];
        }
        var chunk = new Chunk { Mesh = m, Map = map };
        Fill(mesh, chunk);
        Raylib_cs.Raylib.UploadMesh(ref chunk.Mesh, changes);
        if (!changes) DropCopies(ref chunk.Mesh);
        chunks.Add(chunk);
    }

    // The GPU draws from its own buffers; raylib frees a null array as nothing when the mesh is unloaded. The indices
    // stay: raylib draws a mesh without them as a plain list of triangles.
    static void DropCopies(ref RMesh m)
    {
        Raylib_cs.Raylib.MemFree(m.Vertices);
        Raylib_cs.Raylib.MemFree(m.Normals);
        Raylib_cs.Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.Colors = null;
    }

    /// <summary>True while the CPU copies of the buffers are kept (the mesh has changed since its first upload).</summary>
    public bool KeepsCopies => changes;

    void Update(Mesh mesh)
    {
        foreach (var c in chunks)
        {
            Fill(mesh, c);
            int n = c.Mesh.VertexCount;
            Raylib_cs.Raylib.UpdateMeshBuffer(c.Mesh, 0, c.Mesh.Vertices, n * 3 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(c.Mesh, 2, c.Mesh.Normals, n * 3 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(c.Mesh, 3, c.Mesh.Colors, n * 4, 0);
        }
    }

    static void Fill(Mesh mesh, Chunk c)
    {
        int n = c.Mesh.VertexCount;
        var pos = new Span<Vector3>(c.Mesh.Vertices, n);
        var nor = new Span<Vector3>(c.Mesh.Normals, n);
        var col = new Span<uint>(c.Mesh.Colors, n);
        var vs = mesh.Vertices;
        var ns = mesh.Normals;
        var cs = mesh.Colors;
        bool hasNormals = ns.Length == vs.Length;
        bool hasColors = cs.Length == vs.Length;
        var map = c.Map;
        for (int i = 0; i < n; i++)
        {
            int g = map == null ? i : map[i];
            pos[i] = vs[g];
            nor[i] = hasNormals ? ns[g] : Vector3.Zero;
            col[i] = hasColors ? Pack(cs[g]) : 0xFFFFFFFFu;
        }
    }

    static uint Pack(Vector4 c)
    {
        var v = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return (uint)v.X | (uint)v.Y << 8 | (uint)v.Z << 16 | (uint)v.W << 24;
    }

    void Free()
    {
        foreach (var c in chunks) Raylib_cs.Raylib.UnloadMesh(c.Mesh);
        chunks.Clear();
    }

    /// <summary>Frees the GPU buffers and the CPU copies.</summary>
    public void Dispose()
    {
        Free();
        vertexCount = indexCount = -1;
    }
}
