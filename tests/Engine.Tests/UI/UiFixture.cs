/*
 * Gives UI tests a world, a canvas and a scripted pointer, with time that advances only when a
 * test asks for it. The constructor wires up the headless platform, the world and the canvas; Rect
 * and Box then add widgets below a given node. Click and Drag are sequences of Pointer calls, and
 * Pointer sets the input and runs one frame. Dispose the fixture at the end of a test, as that
 * disposes the world.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.UI;

/// <summary>A world with one canvas on a headless screen, and helpers to build widgets and move the pointer.</summary>
internal sealed class UiFixture : IDisposable
{
    /// <summary>
    /// Sixty frames make one second, so a 0.2 second tween needs 12 steps.
    /// </summary>
    public const float Frame = 1 / 60f;

    public UiFixture(int width = 1080, int height = 1920, CanvasRenderMode mode = CanvasRenderMode.Overlay)
    {
        Platform = new HeadlessPlatform { ScreenWidth = width, ScreenHeight = height };
        World = new World(new WorldOptions { Platform = Platform });
        CanvasNode = new Node("Canvas");
        Canvas = CanvasNode.AddComponent<Canvas>();
        Canvas.RenderMode = mode;
        Scaler = CanvasNode.AddComponent<CanvasScaler>();
        Scaler.MatchHeightOnWideScreens = true;
        // No RectTransform is added by hand here, so this lookup counts on the canvas components
        // having brought one.
        Root = CanvasNode.GetComponent<RectTransform>()!;
        Events = World.GetSystem<UiEvents>();
    }

    public HeadlessPlatform Platform { get; }
    public World World { get; }
    public Node CanvasNode { get; }
    public Canvas Canvas { get; }
    public CanvasScaler Scaler { get; }
    public RectTransform Root { get; }
    public UiEvents Events { get; }

    /// <summary>
    /// The size is added to the span between the anchors. With anchors (0, 1) to (1, 1), a size of
    /// (0, 2000) is as wide as the parent and 2000 high.
    /// </summary>
    public static RectTransform Rect(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var n = new Node(name);
        n.SetParent(parent, false);
        var rt = n.AddComponent<RectTransform>();
        rt.SetAnchors(anchorMin, anchorMax);
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>A centred widget with an image, at a position from the parent's centre.</summary>
    public static Image Box(Node parent, string name, float x, float y, float w, float h)
    {
        var rt = Rect(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(x, y), new(w, h));
        return rt.Node.AddComponent<Image>();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Pointer(bool held, Vector2 pos)
    {
        // Input is set before the step so that this same frame sees it.
        World.Input.SetPointer(held, pos);
        World.Step(Frame);
    }

    /// <summary>Press, hold for a frame and release at a point.</summary>
    public void Click(Vector2 pos)
    {
        Pointer(true, pos);
        Pointer(true, pos);
        Pointer(false, pos);
    }

    /// <summary>Press at a point, move in steps to another, and release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        Pointer(true, from);
        // The cast avoids integer division, which would hold the pointer at the start until the
        // last step. That last step lands on the target, so the release adds no movement.
        for (int i = 1; i <= steps; i++) Pointer(true, Vector2.Lerp(from, to, i / (float)steps));
        if (release) Pointer(false, to);
    }

    public static Vector2 ScreenCentre(RectTransform rt, Canvas canvas)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 are diagonal opposites, so their average is the centre.
        return (canvas.WorldToScreen(c[0]) + canvas.WorldToScreen(c[2])) * 0.5f;
    }

    public void Dispose() => World.Dispose();
}
