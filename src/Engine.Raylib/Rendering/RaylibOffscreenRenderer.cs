using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMesh = Raylib_cs.Mesh;

namespace Lintora.Engine.Raylib;

/// <summary>Off-screen pictures drawn by the GPU into a render texture and read back. Called between frames (the world
/// steps before the window is drawn), so it never interrupts the frame's own drawing.</summary>
internal sealed unsafe class RaylibOffscreenRenderer : IOffscreenRenderer
{
    // Vertices of one raylib mesh: 16-bit counts, whole triangles.
    const int ChunkTriangles = 65535 / 3;

    public Texture2D? Render(OffscreenScene scene)
    {
        int w = scene.Width, h = scene.Height;
        if (w <= 0 || h <= 0 || scene.TriangleCount == 0) return null;
        var target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        if (target.Id == 0) return null;
        var meshes = new List<RMesh>();
        try
        {
            // Picture pixels become world units around the origin, small enough for the camera's depth range.
            float unit = MathF.Max(w, h) / 2f;
            for (int start = 0; start < scene.TriangleCount; start += ChunkTriangles)
                meshes.Add(Upload(scene, start, Math.Min(ChunkTriangles, scene.TriangleCount - start), unit));
            var camera = new Camera3D
            {
                Position = new Vector3(0, 0, 5),
                Target = Vector3.Zero,
                Up = Vector3.UnitY,
                FovY = h / unit,
                Projection = CameraProjection.Orthographic,
            };
            // Its maps are the C heap's until unloaded (raylib's default shader and texture stay).
            var material = Raylib_cs.Raylib.LoadMaterialDefault();
            try
            {
                Draw(target, camera, meshes, material);
            }
            finally
            {
                Raylib_cs.Raylib.UnloadMaterial(material);
            }

            var image = Raylib_cs.Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Render textures are stored bottom row first.
                Raylib_cs.Raylib.ImageFlipVertical(ref image);
                Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var picture = new Texture2D(w, h, "offscreen");
                new ReadOnlySpan<byte>(image.Data, w * h * 4).CopyTo(picture.Pixels);
                return picture;
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            foreach (var m in meshes) Raylib_cs.Raylib.UnloadMesh(m);
            Raylib_cs.Raylib.UnloadRenderTexture(target);
        }
    }

    static void Draw(RenderTexture2D target, Camera3D camera, List<RMesh> meshes, Material material)
    {
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib_cs.Raylib.BeginMode3D(camera);
        // The corners are drawn as the picture gives them, either winding.
        Rlgl.DisableBackfaceCulling();
        foreach (var m in meshes) Raylib_cs.Raylib.DrawMesh(m, material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndMode3D();
        Raylib_cs.Raylib.EndTextureMode();
    }

    static RMesh Upload(OffscreenScene scene, int firstTriangle, int triangles, float unit)
    {
        var m = new RMesh(triangles * 3, triangles);
        m.AllocVertices();
        m.AllocColors();
        var vertices = m.VerticesAs<Vector3>();
        var colors = m.ColorsAs<RColor>();
        float cx = scene.Width / 2f, cy = scene.Height / 2f;
        for (int i = 0; i < triangles * 3; i++)
        {
            var p = scene.Corners[firstTriangle * 3 + i];
            vertices[i] = new Vector3((p.X - cx) / unit, (cy - p.Y) / unit, p.Z / unit);
            var c = Vector4.Clamp(scene.Colors[firstTriangle * 3 + i], Vector4.Zero, Vector4.One) * 255f;
            colors[i] = new RColor((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }
}
