using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;

namespace Lintora.Engine.Raylib;

/// <summary>Draws the world's meshes through its cameras with the named materials, keeping one GPU copy per engine mesh.</summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    // A GPU copy not drawn for this many frames is freed (its mesh was destroyed or hidden for good).
    const int StaleFrames = 180;
    // The key light travels down, right and away from the viewer (the camera looks along +z).
    static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.45f, -0.7f, 0.55f));

    readonly Dictionary<Mesh, (GpuMesh Gpu, int LastUsed)> cache = new(ReferenceEqualityComparer.Instance);
    readonly List<Node> stack = new();
    readonly List<MeshRenderer> opaque = new();
    readonly List<(float Distance, MeshRenderer Renderer)> transparent = new();
    // The world's see-through meshes wait for the camera canvases' flat widgets, which write no depth and would
    // otherwise paint over them (a dragged piece's outline over the background).
    readonly List<(float Distance, MeshRenderer Renderer)> deferred = new();

    /// <summary>Opacity of a mesh drawn with the "Transparent" material.</summary>
    public const float SeeThroughAlpha = 0.4f;

    /// <summary>Opacity of the part of a "Transparent" mesh that lies behind other meshes: a piece's place hidden behind
    /// the figure still shows, faintly, where it is.</summary>
    public const float HiddenSeeThroughAlpha = 0.2f;

    /// <summary>World units by which that faint pass is brought towards the eye: through a figure (about two units
    /// deep) but not through what rides in front of it (a dragged piece, three units nearer than the figure's centre).</summary>
    public const float HiddenSeeThroughReach = 1.5f;

    // The see-through opacity of the pass being drawn, and the world shift of its meshes.
    float seeThrough = SeeThroughAlpha;
    Vector3 passShift;
    Vector3 viewForward = Vector3.UnitZ;
    Camera? deferredCamera;
    readonly HashSet<string> unknownMaterials = new();
    Shader lit;
    Shader felt;
    RMaterial standardMaterial;
    // Shells and finished pieces alike; the program's "finished" uniform tells them apart.
    RMaterial feltMaterial;
    int litLight, litView, feltLight, feltView, feltFinished;
    // The felt program's "finished" uniform as last sent; NaN before the first.
    float sentFinished = float.NaN;
    // Made when the world is first drawn: compiling them costs software GL a good share of the first frame's time and
    // memory, and the boot screen draws only the interface.
    bool materialsMade;
    bool uniformsSent;
    Vector3 sentEye;
    int frame;
    int cullFace = CullBack;
    const int CullFront = 0;
    const int CullBack = 1;

    void MakeMaterials()
    {
        materialsMade = true;
        lit = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.StandardFragment);
        felt = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.FeltFragment);
        if (!Raylib_cs.Raylib.IsShaderValid(lit) || !Raylib_cs.Raylib.IsShaderValid(felt))
            Log.Error("A world shader did not compile; meshes draw with raylib's default shader.");
        standardMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        standardMaterial.Shader = lit;
        feltMaterial = Raylib_cs.Raylib.LoadMaterialDefault();
        feltMaterial.Shader = felt;
        litLight = Raylib_cs.Raylib.GetShaderLocation(lit, "lightDirection");
        litView = Raylib_cs.Raylib.GetShaderLocation(lit, "viewPosition");
        feltLight = Raylib_cs.Raylib.GetShaderLocation(felt, "lightDirection");
        feltView = Raylib_cs.Raylib.GetShaderLocation(felt, "viewPosition");
        feltFinished = Raylib_cs.Raylib.GetShaderLocation(felt, "finished");
    }

    /// <summary>GPU copies currently held.</summary>
    public int CachedMeshes => cache.Count;

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Meshes sent to the GPU in the last frame.</summary>
    public int UploadsLastFrame { get; private set; }

    /// <summary>Called once a frame before any camera draws.</summary>
    public void BeginFrame()
    {
        frame++;
        DrawnLastFrame = 0;
        UploadsLastFrame = 0;
        if (frame % 60 == 0) PruneStale();
    }

    /// <summary>Draws every opaque mesh outside the skipped subtrees through one camera; the transparent ones of the
    /// first camera wait for <see cref="DrawDeferredTransparent"/> (other cameras draw theirs at once, far to near).</summary>
    public void DrawWorld(World world, Camera camera, Func<Node, bool> skipSubtree)
    {
        opaque.Clear();
        transparent.Clear();
        var eye = camera.Node.Position;
        var forward = camera.Node.Forward;
        // Indexed: a foreach over the read-only list interface would box its enumerator every frame.
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], skipSubtree, eye, forward);
        if (opaque.Count == 0 && transparent.Count == 0) return;
        Begin(camera);
        foreach (var r in opaque) DrawRenderer(r);
        if (deferredCamera == null && transparent.Count > 0)
        {
            deferredCamera = camera;
            deferred.AddRange(transparent);
            transparent.Clear();
        }
        DrawTransparent();
        End();
    }

    /// <summary>Draws the world's see-through meshes held back by <see cref="DrawWorld"/>: after the camera canvases'
    /// flat widgets, before the overlay canvases. Does nothing when none wait.</summary>
    public void DrawDeferredTransparent()
    {
        var camera = deferredCamera;
        deferredCamera = null;
        if (camera == null || deferred.Count == 0) return;
        opaque.Clear();
        transparent.Clear();
        transparent.AddRange(deferred);
        deferred.Clear();
        Begin(camera);
        DrawTransparent();
        End();
    }

    /// <summary>Draws the meshes of one subtree in place with depth (3D nodes under interface widgets).</summary>
    public void DrawSubtree(Node node, Camera camera) =>
        DrawSubtree(node, camera.ViewMatrix, camera.ProjectionMatrix, camera.Node.Position, camera.Node.Forward);

    /// <summary>Draws the meshes of one subtree through explicit matrices (an overlay canvas's pixel space).</summary>
    public void DrawSubtree(Node node, Matrix4x4 view, Matrix4x4 projection, Vector3 eye, Vector3 forward)
    {
        opaque.Clear();
        transparent.Clear();
        Collect(node, static _ => false, eye, forward);
        if (opaque.Count == 0 && transparent.Count == 0) return;
        viewForward = forward;
        Begin(view, projection, eye);
        foreach (var r in opaque) DrawRenderer(r);
        DrawTransparent();
        End();
    }

    void Collect(Node root, Func<Node, bool> skipSubtree, Vector3 eye, Vector3 forward)
    {
        stack.Clear();
        stack.Add(root);
        while (stack.Count > 0)
        {
            var node = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            if (!node.ActiveSelf || node.IsDestroyed || skipSubtree(node)) continue;
            var r = node.GetComponent<MeshRenderer>();
            if (r != null && r.Enabled && r.Visible && node.GetComponent<MeshFilter>()?.SharedMesh is { VertexCount: > 0 })
            {
                if (r.MaterialName == "Transparent" || r.Color.W < 0.999f)
                    transparent.Add((Vector3.Dot(r.WorldBounds.Center - eye, forward), r));
                else
                    opaque.Add(r);
            }
            for (int i = node.ChildCount - 1; i >= 0; i--) stack.Add(node.GetChild(i));
        }
    }

    void DrawTransparent()
    {
        if (transparent.Count == 0) return;
        transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        // See-through surfaces must not hide what is drawn after them; each shows its far side first, then its near
        // side, which orders a convex shape's own triangles correctly.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var (_, r) in transparent)
        {
            if (r.MaterialName == "Transparent")
            {
                // Its near side first, faintly and brought nearer the eye, so it shows through the figure in front of
                // it; the passes below add to it where nothing covers it.
                seeThrough = HiddenSeeThroughAlpha;
                passShift = -viewForward * HiddenSeeThroughReach;
                SetCull(CullBack);
                DrawRenderer(r);
                seeThrough = SeeThroughAlpha;
                passShift = Vector3.Zero;
            }
            SetCull(CullFront);
            DrawRenderer(r);
            SetCull(CullBack);
            DrawRenderer(r);
        }
        Rlgl.EnableDepthMask();
    }

    void Begin(Camera camera)
    {
        viewForward = camera.Node.Forward;
        Begin(camera.ViewMatrix, camera.ProjectionMatrix, camera.Node.Position);
    }

    void Begin(Matrix4x4 view, Matrix4x4 projection, Vector3 eye)
    {
        if (!materialsMade) MakeMaterials();
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        // raylib's camera is replaced by the engine's own matrices, transposed into raylib's layout.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // A program keeps its uniforms: they are sent again only when the eye moved (each one switches programs).
        if (!uniformsSent || eye != sentEye)
        {
            var light = LightDirection;
            Raylib_cs.Raylib.SetShaderValue(lit, litLight, light, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(lit, litView, eye, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(felt, feltLight, light, ShaderUniformDataType.Vec3);
            Raylib_cs.Raylib.SetShaderValue(felt, feltView, eye, ShaderUniformDataType.Vec3);
            uniformsSent = true;
            sentEye = eye;
        }
    }

    static void End() => Raylib_cs.Raylib.EndMode3D();

    void DrawRenderer(MeshRenderer r)
    {
        var mesh = r.Node.GetComponent<MeshFilter>()!.SharedMesh!;
        if (!cache.TryGetValue(mesh, out var entry)) entry = (new GpuMesh(), frame);
        if (entry.Gpu.Sync(mesh)) UploadsLastFrame++;
        cache[mesh] = (entry.Gpu, frame);
        ref RMaterial material = ref MaterialFor(r.MaterialName);
        if (material.Shader.Id == felt.Id) SendFinished(r.MaterialName == "Felt" ? 1f : 0f);
        var tint = Vector4.Clamp(r.Color, Vector4.Zero, Vector4.One);
        // The see-through material shows a piece's place as an outline of itself: the figure shows through it.
        if (r.MaterialName == "Transparent") tint.W *= seeThrough;
        var c = tint * 255f;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
        var model = Matrix4x4.Transpose(r.Node.LocalToWorldMatrix * Matrix4x4.CreateTranslation(passShift));
        // A mirrored node (negative scale) turns its triangles inside out.
        bool mirrored = r.Node.LocalToWorldMatrix.GetDeterminant() < 0;
        if (mirrored) Rlgl.SetCullFace(cullFace == CullBack ? CullFront : CullBack);
        for (int i = 0; i < entry.Gpu.Count; i++) Raylib_cs.Raylib.DrawMesh(entry.Gpu[i], material, model);
        if (mirrored) Rlgl.SetCullFace(cullFace);
        DrawnLastFrame++;
    }

    void SendFinished(float finished)
    {
        if (finished == sentFinished) return;
        Raylib_cs.Raylib.SetShaderValue(felt, feltFinished, finished, ShaderUniformDataType.Float);
        sentFinished = finished;
    }

    void SetCull(int face)
    {
        cullFace = face;
        Rlgl.SetCullFace(face);
    }

    ref RMaterial MaterialFor(string name)
    {
        switch (name)
        {
            case "Standard":
            case "Transparent":
                return ref standardMaterial;
            case "FeltShell":
            case "Felt":
                return ref feltMaterial;
            default:
                // Figures made in a modelling tool carry their own material names; they draw as lit vertex colour.
                if (unknownMaterials.Add(name)) Log.Info($"Material \"{name}\" draws as \"Standard\".");
                return ref standardMaterial;
        }
    }

    void PruneStale()
    {
        foreach (var (mesh, entry) in cache)
        {
            if (frame - entry.LastUsed < StaleFrames) continue;
            entry.Gpu.Dispose();
            cache.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var (_, entry) in cache) entry.Gpu.Dispose();
        cache.Clear();
        if (!materialsMade) return;
        // Each material unloads its shader with it.
        Raylib_cs.Raylib.UnloadMaterial(standardMaterial);
        Raylib_cs.Raylib.UnloadMaterial(feltMaterial);
        materialsMade = false;
        uniformsSent = false;
        sentFinished = float.NaN;
    }
}
