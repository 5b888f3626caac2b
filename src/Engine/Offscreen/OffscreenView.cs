namespace Lintora.Engine;

/// <summary>How a picture of a node tree is taken: its size in pixels and the turn of the tree before the camera,
/// which looks at it from the front (-z) and fits it into the picture.</summary>
public readonly record struct OffscreenView(int Width, int Height, float YawDegrees, float PitchDegrees)
{
    /// <summary>Share of the picture left free at each edge.</summary>
    public float Margin { get; init; } = 0.06f;
}

/// <summary>Draws node trees into pictures away from the screen (thumbnails of figures).</summary>
public interface IOffscreenRenderer
{
    /// <summary>A picture of the tree's meshes (transparent background), or null when it could not be made.</summary>
    Texture2D? Render(OffscreenScene scene);
}

/// <summary>The world's off-screen drawing: the backend's renderer when a window has one, else the software fallback,
/// so headless runs and tests get the same pictures by the same rules.</summary>
public sealed class OffscreenRendering : IWorldSystem
{
    /// <summary>The renderer in use; the window's host sets its own.</summary>
    public IOffscreenRenderer Renderer { get; set; } = new SoftwareOffscreenRenderer();

    public void Attach(World world) { }

    public void Tick(FrameStage stage) { }

    /// <summary>A picture of a node tree (its active meshes), or null when it has none or the renderer failed.</summary>
    public Texture2D? Render(Node root, OffscreenView view)
    {
        var scene = OffscreenScene.Of(root, view);
        if (scene.TriangleCount == 0) return null;
        try
        {
            return Renderer.Render(scene);
        }
        // A picture is never worth a crash: the caller shows none.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Off-screen picture of {root.Name} failed: {e.Message}");
            return null;
        }
    }
}
