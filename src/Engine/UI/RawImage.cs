namespace Lintora.Engine;

/// <summary>A widget that shows a whole texture (or a part of it) stretched over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown; with none the rectangle is filled with the colour.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture in 0..1 coordinates (X from the left, Y from the top row).</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Sizes the widget to the texture's pixels.</summary>
    public void SetNativeSize()
    {
        if (Texture != null) RectTransform.SizeDelta = new System.Numerics.Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height);
    }

    internal override void Emit(UiDrawBuilder b, RectTransform rt, float groupAlpha)
    {
        var r = rt.Rect;
        var uv = UvRect;
        b.AddQuad(this, rt.Node, r.Min, r.Max, new(uv.XMin, uv.YMax), new(uv.XMax, uv.YMin), Texture, DrawColor(groupAlpha));
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => CopyBase(new RawImage { Texture = Texture, UvRect = UvRect });
}
