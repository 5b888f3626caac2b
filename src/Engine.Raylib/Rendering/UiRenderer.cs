using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Lintora.Engine.Raylib;

/// <summary>
/// Draws the interface's draw list over the world: camera canvases depth-tested against the figure without writing depth,
/// 3D nodes under widgets in place with depth, and overlay canvases last over everything.
/// </summary>
internal sealed class UiRenderer(TextureCache textures, WorldRenderer world, Action atlasGrown)
{
    enum Pass { None, CameraFlat, Overlay }

    Pass pass;
    Camera? passCamera;
    bool scissor;
    Rect scissorRect;
    int screenWidth, screenHeight;

    /// <summary>Bytes the interface's layout and draw-list building allocated in the last frame (the engine's part, not the drawing's).</summary>
    public long ListAllocatedLastFrame { get; private set; }

    /// <summary>Items drawn in the last frame.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Draws this frame's items in order.</summary>
    public void Draw(World w, FontAtlas? font)
    {
        var events = w.FindSystem<UiEvents>();
        DrawnLastFrame = 0;
        ListAllocatedLastFrame = 0;
        if (events == null || events.Canvases.Count == 0) return;
        screenWidth = w.Platform.ScreenWidth;
        screenHeight = w.Platform.ScreenHeight;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var list = events.BuildDrawList();
        // The frame's texts brought characters the atlas lacks: grow it now and lay the frame out again with their real
        // advances, so no frame shows stand-ins.
        if (font != null && font.Grow())
        {
            atlasGrown();
            list = events.BuildDrawList();
        }
        ListAllocatedLastFrame = GC.GetAllocatedBytesForCurrentThread() - before;
        pass = Pass.None;
        passCamera = null;
        scissor = false;
        worldSeeThroughDrawn = false;
        foreach (ref readonly var item in list.Items)
        {
            var camera = item.Mode == CanvasRenderMode.Camera ? CameraOf(item.Canvas) : null;
            // A camera canvas without a camera to draw through shows as an overlay, rather than not at all.
            var wanted = camera != null ? Pass.CameraFlat : Pass.Overlay;
            SetClip(item.Clipped, item.Clip);
            // The world's see-through meshes go over the camera canvases and under the overlay canvases.
            if (item.Mode != CanvasRenderMode.Camera && !worldSeeThroughDrawn) DrawWorldSeeThrough();
            switch (item.Kind)
            {
                case UiDrawKind.Quad:
                    Enter(wanted, camera);
                    DrawQuad(item, wanted == Pass.Overlay);
                    break;
                case UiDrawKind.TextLine:
                    if (font == null) break;
                    Enter(wanted, camera);
                    DrawTextLine(item, font, wanted == Pass.Overlay);
                    break;
                case UiDrawKind.Node3D:
                    Leave();
                    if (camera != null) world.DrawSubtree(item.Node, camera);
                    else world.DrawSubtree(item.Node, Matrix4x4.Identity, OverlayMeshProjection(screenWidth, screenHeight),
                        new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, -1000f), Vector3.UnitZ);
                    break;
            }
            DrawnLastFrame++;
        }
        Leave();
        SetClip(false, default);
        if (!worldSeeThroughDrawn) DrawWorldSeeThrough();
    }

    bool worldSeeThroughDrawn;

    void DrawWorldSeeThrough()
    {
        Leave();
        var clipped = scissor;
        var clip = scissorRect;
        SetClip(false, default);
        world.DrawDeferredTransparent();
        SetClip(clipped, clip);
        worldSeeThroughDrawn = true;
    }

    static Camera? CameraOf(Canvas canvas)
    {
        var c = canvas.CameraNode?.GetComponent<Camera>();
        return c is { IsActiveAndEnabled: true } ? c : Camera.Main;
    }

    void Enter(Pass wanted, Camera? camera)
    {
        if (pass == wanted && passCamera == camera) return;
        Leave();
        pass = wanted;
        passCamera = camera;
        if (wanted == Pass.CameraFlat) FlatBatch.Begin(camera!.ViewMatrix * camera.ProjectionMatrix, depthTest: true);
        else FlatBatch.Begin(ScreenProjection(screenWidth, screenHeight), depthTest: false);
    }

    void Leave()
    {
        if (pass == Pass.None) return;
        FlatBatch.End();
        pass = Pass.None;
        passCamera = null;
    }

    void SetClip(bool clipped, Rect clip)
    {
        if (clipped == scissor && (!clipped || clip == scissorRect)) return;
        // Scissoring works on whole batches: what is queued is drawn under the old rectangle first.
        Rlgl.DrawRenderBatchActive();
        if (scissor) Rlgl.DisableScissorTest();
        scissor = clipped;
        scissorRect = clip;
        if (!clipped) return;
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(clip.Y);
        int wdt = Math.Max(0, (int)MathF.Ceiling(clip.X + clip.Width) - x), hgt = Math.Max(0, (int)MathF.Ceiling(clip.Y + clip.Height) - y);
        Rlgl.EnableScissorTest();
        // OpenGL's scissor box is measured from the bottom-left, as the clip rectangle is.
        Rlgl.Scissor(x, y, wdt, hgt);
    }

    /// <summary>Pixels (origin bottom-left, y up) to clip space, z from -1000 (near) to 1000 (far).</summary>
    public static Matrix4x4 ScreenProjection(int width, int height) => new(
        2f / Math.Max(1, width), 0, 0, 0,
        0, 2f / Math.Max(1, height), 0, 0,
        0, 0, 1f / 1000f, 0,
        -1, -1, 0, 1);

    /// <summary>Pixels to clip space for meshes on an overlay canvas: their depth is squeezed just behind the near plane,
    /// so they sort among themselves yet stand in front of everything the world drew.</summary>
    public static Matrix4x4 OverlayMeshProjection(int width, int height) => new(
        2f / Math.Max(1, width), 0, 0, 0,
        0, 2f / Math.Max(1, height), 0, 0,
        0, 0, 0.01f / 2000f, 0,
        -1, -1, -1f + 0.005f, 1);

    void DrawQuad(in UiDrawItem it, bool overlay)
    {
        uint tex = it.Texture != null ? textures.Get(it.Texture).Id : 0;
        var color = ToColor(it.Color);
        if (overlay)
        {
            FlatBatch.Quad(tex, S(it.Screen0), S(it.Screen1), S(it.Screen2), S(it.Screen3), it.Uv0, it.Uv1, it.Uv2, it.Uv3, color);
            return;
        }
        FlatBatch.Quad(tex, it.World0, it.World1, it.World2, it.World3, it.Uv0, it.Uv1, it.Uv2, it.Uv3, color);
    }

    static Vector3 S(Vector2 p) => new(p.X, p.Y, 0f);

    static void DrawTextLine(in UiDrawItem it, FontAtlas font, bool overlay)
    {
        var line = it.Line;
        font.Require(line.Value);
        var (texture, tw, th) = font.Texture;
        if (tw == 0 || th == 0 || line.Width <= 0 && line.Value.Length == 0) return;
        // The line's box in its own units (canvas units of the text's node): x along the line, y up.
        Frame2D frame = overlay
            ? FrameOf(S(it.Screen0), S(it.Screen1), S(it.Screen3), line.Width, line.Height)
            : FrameOf(it.World0, it.World1, it.World3, line.Width, line.Height);
        float size = it.FontSize;
        float k = size / font.BaseSize;
        // The glyphs of a line sit in a box one font size tall, centred in the line's height.
        float lineTop = line.Height - (line.Height - size) * 0.5f;
        float pen = 0;
        var color = ToColor(it.Color);
        var text = line.Value;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp != ' ' && font.TryGetGlyph(cp, out var g))
            {
                float x0 = pen + g.Offset.X * k;
                float y1 = lineTop - g.Offset.Y * k;
                FlatBatch.Rect(frame, x0, y1 - g.Source.Height * k, x0 + g.Source.Width * k, y1, texture,
                    g.Source.X / tw, g.Source.Y / th, (g.Source.X + g.Source.Width) / tw, (g.Source.Y + g.Source.Height) / th, color);
            }
            pen += font.Advance(cp, size);
        }
    }

    static Frame2D FrameOf(Vector3 bottomLeft, Vector3 topLeft, Vector3 bottomRight, float width, float height)
    {
        var ax = width > 0 ? (bottomRight - bottomLeft) / width : Vector3.Zero;
        var ay = height > 0 ? (topLeft - bottomLeft) / height : Vector3.Zero;
        return new Frame2D(bottomLeft, ax, ay);
    }

    static RColor ToColor(Color c) => new(Color.ToByte(c.R), Color.ToByte(c.G), Color.ToByte(c.B), Color.ToByte(c.A));
}
