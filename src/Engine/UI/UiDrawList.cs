using System.Numerics;

namespace Lintora.Engine;

/*
 How the backend draws the interface (one call a frame, after the world's own meshes):

   var list = world.GetSystem<UiEvents>().BuildDrawList();
   foreach (ref readonly var item in list.Items) ...

 Items come in drawing order: camera canvases first (by SortingOrder, then hierarchy order), overlay canvases last
 (by SortingOrder, then hierarchy order); within a canvas parents come before children and siblings in order.
 Nothing is allocated per frame: the list and its items are reused, and text lines are only re-made when a text changes.

 Every item carries its canvas kind (Mode) and four corners in two forms, in the order bottom-left, top-left,
 top-right, bottom-right:
   - World0..World3: world space. For a camera canvas they lie on the canvas plane in front of the camera: draw them as a
     3D quad, depth-tested against the world, writing no depth. For an overlay canvas world space is the screen.
   - Screen0..Screen3: screen pixels, origin bottom-left, y up (flip y for a top-down backend). Use these for overlay
     canvases, drawn last without depth.
 Triangulate a quad as (0, 1, 2) and (0, 2, 3); radial fills come as fans of such quads, some degenerate.

 Kinds:
   - Quad: Texture (null = plain colour), Uv0..Uv3 per corner (u from the left, v from the top row of the texture),
     Color (tint with the groups' alpha multiplied in). ImageType/FillMethod/FillAmount say where the quad came from;
     the fill is already cut into the corners and UVs.
   - TextLine: Line.Value is one laid-out line; its box is the corners; FontSize is in canvas units and
     ScreenFontSize in pixels (draw the line's top-left at Screen1 with that size). Color as for quads.
   - Node3D: Node is the root of a 3D subtree (a node without a rect transform under a widget, e.g. a piece copy in a
     bar cell): draw its MeshRenderers here, in place, depth-tested and depth-written. Meshes under a canvas are drawn
     only through these markers, never with the world pass (see UiEvents.IsUnderCanvas).
 Clipped/Clip: when set, clip the item to Clip (screen pixels, origin bottom-left), from a RectMask above (scroll views).
*/

/// <summary>What a draw item is.</summary>
public enum UiDrawKind
{
    /// <summary>A textured or plain quad.</summary>
    Quad,
    /// <summary>One line of text in a box.</summary>
    TextLine,
    /// <summary>A 3D subtree to draw in place.</summary>
    Node3D,
}

/// <summary>One thing for the backend to draw (see the file comment of UiDrawList.cs).</summary>
public struct UiDrawItem
{
    /// <summary>Quad, text line or 3D marker.</summary>
    public UiDrawKind Kind;
    /// <summary>Overlay or camera canvas.</summary>
    public CanvasRenderMode Mode;
    /// <summary>The root canvas.</summary>
    public Canvas Canvas;
    /// <summary>The widget node (or the 3D subtree root).</summary>
    public Node Node;
    /// <summary>The widget that made the item (null for 3D markers).</summary>
    public Graphic? Graphic;
    /// <summary>World corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3 World0, World1, World2, World3;
    /// <summary>Screen corners in pixels, origin bottom-left, same order.</summary>
    public Vector2 Screen0, Screen1, Screen2, Screen3;
    /// <summary>Texture coordinates per corner (v from the top row).</summary>
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    /// <summary>The texture, or null for a plain colour.</summary>
    public Texture2D? Texture;
    /// <summary>Colour with the groups' alpha applied.</summary>
    public Color Color;
    /// <summary>Image type of the source widget.</summary>
    public ImageType ImageType;
    /// <summary>Fill method of the source widget.</summary>
    public FillMethod FillMethod;
    /// <summary>Fill amount of the source widget (1 when not filled).</summary>
    public float FillAmount;
    /// <summary>The line of a text item.</summary>
    public TextLine Line;
    /// <summary>Font size of a text item in canvas units.</summary>
    public float FontSize;
    /// <summary>Font size of a text item in screen pixels.</summary>
    public float ScreenFontSize;
    /// <summary>True when the item must be clipped to <see cref="Clip"/>.</summary>
    public bool Clipped;
    /// <summary>Clip rectangle in screen pixels, origin bottom-left.</summary>
    public Rect Clip;
}

/// <summary>The reusable list of draw items of a frame.</summary>
public sealed class UiDrawList
{
    UiDrawItem[] items = new UiDrawItem[256];

    /// <summary>Number of items.</summary>
    public int Count { get; private set; }

    /// <summary>The items in drawing order.</summary>
    public ReadOnlySpan<UiDrawItem> Items => items.AsSpan(0, Count);

    internal void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    internal ref UiDrawItem Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[Count++];
    }
}

/// <summary>Turns widgets into draw items for one canvas at a time.</summary>
internal sealed class UiDrawBuilder(UiDrawList list)
{
    public Canvas Canvas = null!;
    public bool Clipped;
    public Rect Clip;

    public UiDrawList List => list;

    public void AddQuad(Graphic g, Node node, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Texture2D? tex, Color color) =>
        AddQuad(g, node, min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y),
            uvMin, new Vector2(uvMin.X, uvMax.Y), uvMax, new Vector2(uvMax.X, uvMin.Y), tex, color);

    public void AddQuad(Graphic g, Node node, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Texture2D? tex, Color color)
    {
        if (color.A <= 0f) return;
        ref var it = ref Begin(UiDrawKind.Quad, node, g);
        SetCorners(ref it, node.LocalToWorldMatrix, p0, p1, p2, p3);
        it.Uv0 = uv0; it.Uv1 = uv1; it.Uv2 = uv2; it.Uv3 = uv3;
        it.Texture = tex;
        it.Color = color;
        if (g is Image img)
        {
            it.ImageType = img.Type;
            it.FillMethod = img.FillMethod;
            it.FillAmount = img.Type == ImageType.Filled ? img.FillAmount : 1f;
        }
        else it.FillAmount = 1f;
    }

    public void AddTextLine(Graphic g, Node node, TextLine line, float fontSize, Color color)
    {
        if (color.A <= 0f || line.Value.Length == 0) return;
        ref var it = ref Begin(UiDrawKind.TextLine, node, g);
        var min = new Vector2(line.X, line.Y);
        var max = new Vector2(line.X + line.Width, line.Y + line.Height);
        SetCorners(ref it, node.LocalToWorldMatrix, min, new Vector2(min.X, max.Y), max, new Vector2(max.X, min.Y));
        it.Line = line;
        it.Color = color;
        it.FontSize = fontSize;
        float localH = line.Height;
        float screenH = Vector2.Distance(it.Screen0, it.Screen1);
        it.ScreenFontSize = localH > 0 ? fontSize * screenH / localH : fontSize;
        it.FillAmount = 1f;
    }

    public void AddNode3D(Node node)
    {
        ref var it = ref Begin(UiDrawKind.Node3D, node, null);
        var p = node.Position;
        it.World0 = it.World1 = it.World2 = it.World3 = p;
        var s = Canvas.WorldToScreen(p);
        it.Screen0 = it.Screen1 = it.Screen2 = it.Screen3 = s;
        it.Color = Color.White;
        it.FillAmount = 1f;
    }

    ref UiDrawItem Begin(UiDrawKind kind, Node node, Graphic? g)
    {
        ref var it = ref list.Add();
        it.Kind = kind;
        it.Mode = Canvas.IsInWorld ? CanvasRenderMode.Camera : CanvasRenderMode.Overlay;
        it.Canvas = Canvas;
        it.Node = node;
        it.Graphic = g;
        it.Clipped = Clipped;
        it.Clip = Clip;
        return ref it;
    }

    void SetCorners(ref UiDrawItem it, Matrix4x4 m, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        it.World0 = Vector3.Transform(new Vector3(p0, 0), m);
        it.World1 = Vector3.Transform(new Vector3(p1, 0), m);
        it.World2 = Vector3.Transform(new Vector3(p2, 0), m);
        it.World3 = Vector3.Transform(new Vector3(p3, 0), m);
        it.Screen0 = Canvas.WorldToScreen(it.World0);
        it.Screen1 = Canvas.WorldToScreen(it.World1);
        it.Screen2 = Canvas.WorldToScreen(it.World2);
        it.Screen3 = Canvas.WorldToScreen(it.World3);
    }
}
