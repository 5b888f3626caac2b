using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Lintora.Engine.Raylib;

/// <summary>A plane in the world (or on the screen) with 2D coordinates: a widget's rectangle, x to the right and y up in its own units.</summary>
internal readonly struct Frame2D(Vector3 origin, Vector3 axisX, Vector3 axisY)
{
    public Vector3 Map(float x, float y) => origin + axisX * x + axisY * y;

    public Vector3 Map(Vector2 p) => origin + axisX * p.X + axisY * p.Y;
}

/// <summary>Draws textured, coloured quads and triangles in a 3D space through raylib's batch, with the engine's matrices.</summary>
internal static class FlatBatch
{
    /// <summary>Starts drawing with a view-projection (engine layout); depth is tested when asked and never written.</summary>
    public static void Begin(Matrix4x4 viewProjection, bool depthTest)
    {
        Raylib_cs.Raylib.BeginMode3D(new Camera3D(Vector3.UnitZ, Vector3.Zero, Vector3.UnitY, 45f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        if (!depthTest) Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Sends what is queued, then restores the screen's 2D state.</summary>
    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib_cs.Raylib.EndMode3D();
    }

    /// <summary>A quad through four points (in order around it) with texture coordinates (u right, v down).</summary>
    public static void Quad(uint texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, RColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        // Untextured shapes sample raylib's 1x1 white texture.
        Rlgl.SetTexture(texture != 0 ? texture : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(ta.X, ta.Y); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(tb.X, tb.Y); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(tc.X, tc.Y); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(td.X, td.Y); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>An axis-aligned rectangle of a frame (x0,y0 bottom-left to x1,y1 top-right) showing a texture region (u0,v0 top-left to u1,v1 bottom-right).</summary>
    public static void Rect(in Frame2D f, float x0, float y0, float x1, float y1, uint texture, float u0, float v0, float u1, float v1, RColor color)
    {
        if (x1 <= x0 || y1 <= y0) return;
        Quad(texture,
            f.Map(x0, y1), f.Map(x0, y0), f.Map(x1, y0), f.Map(x1, y1),
            new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), color);
    }
}
