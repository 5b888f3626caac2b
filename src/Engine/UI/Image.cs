using System.Numerics;

namespace Lintora.Engine;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>9-slice: corners keep their size, edges and middle stretch.</summary>
    Sliced,
    /// <summary>Only a part shown, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled,
}

/// <summary>How a filled image grows with its amount.</summary>
public enum FillMethod
{
    /// <summary>From one side to the other (origin 0 left, 1 right).</summary>
    Horizontal,
    /// <summary>From one edge to the other (origin 0 bottom, 1 top).</summary>
    Vertical,
    /// <summary>A full turn about the centre (origin 0 bottom, 1 right, 2 top, 3 left).</summary>
    Radial360,
}

/// <summary>A widget that shows a sprite (or a plain colour), stretched, 9-sliced or filled.</summary>
public sealed class Image : Graphic
{
    float fillAmount = 1f;

    /// <summary>The picture; with none the rectangle is filled with the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Simple, sliced or filled.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>How a filled image grows.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Where a filled image starts (see <see cref="Engine.FillMethod"/> for the values).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, kept within 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Sizes the widget to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SizeDelta = Sprite.Size;
    }

    Rect DrawRect(RectTransform rt)
    {
        var r = rt.Rect;
        if (!PreserveAspect || Sprite == null || Sprite.Rect.Height <= 0 || r.Height <= 0 || Type == ImageType.Sliced) return r;
        float spriteAspect = Sprite.Rect.Width / Sprite.Rect.Height;
        float rectAspect = r.Width / r.Height;
        if (spriteAspect > rectAspect)
        {
            float h = r.Width / spriteAspect;
            return new Rect(r.X, r.Y + (r.Height - h) * rt.Pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteAspect;
        return new Rect(r.X + (r.Width - w) * rt.Pivot.X, r.Y, w, r.Height);
    }

    Vector2 Uv(float fx, float fy) => Sprite?.Uv(fx, fy) ?? new Vector2(fx, 1f - fy);

    internal override void Emit(UiDrawBuilder b, RectTransform rt, float groupAlpha)
    {
        var color = DrawColor(groupAlpha);
        var tex = Sprite?.Texture;
        var r = DrawRect(rt);
        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                EmitSliced(b, rt, r, color);
                break;
            case ImageType.Filled:
                EmitFilled(b, rt, r, color, tex);
                break;
            default:
                b.AddQuad(this, rt.Node, r.Min, r.Max, Uv(0, 0), Uv(1, 1), tex, color);
                break;
        }
    }

    void EmitSliced(UiDrawBuilder b, RectTransform rt, Rect r, Color color)
    {
        var s = Sprite!;
        var bd = s.Border;
        float left = bd.X, bottom = bd.Y, right = bd.Z, top = bd.W;
        // Borders larger than the rectangle shrink together, as a too-small button still shows its frame.
        float sx = left + right > r.Width && left + right > 0 ? r.Width / (left + right) : 1f;
        float sy = top + bottom > r.Height && top + bottom > 0 ? r.Height / (top + bottom) : 1f;
        Span<float> xs = [r.XMin, r.XMin + left * sx, r.XMax - right * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + bottom * sy, r.YMax - top * sy, r.YMax];
        float w = s.Rect.Width, h = s.Rect.Height;
        Span<float> fx = [0, left / w, 1 - right / w, 1];
        Span<float> fy = [0, bottom / h, 1 - top / h, 1];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                b.AddQuad(this, rt.Node, new(xs[i], ys[j]), new(xs[i + 1], ys[j + 1]), s.Uv(fx[i], fy[j]), s.Uv(fx[i + 1], fy[j + 1]), s.Texture, color);
            }
    }

    void EmitFilled(UiDrawBuilder b, RectTransform rt, Rect r, Color color, Texture2D? tex)
    {
        float a = fillAmount;
        if (a <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    float f0 = FillOrigin == 1 ? 1f - a : 0f, f1 = FillOrigin == 1 ? 1f : a;
                    b.AddQuad(this, rt.Node, new(r.X + r.Width * f0, r.YMin), new(r.X + r.Width * f1, r.YMax), Uv(f0, 0), Uv(f1, 1), tex, color);
                    break;
                }
            case FillMethod.Vertical:
                {
                    float f0 = FillOrigin == 1 ? 1f - a : 0f, f1 = FillOrigin == 1 ? 1f : a;
                    b.AddQuad(this, rt.Node, new(r.XMin, r.Y + r.Height * f0), new(r.XMax, r.Y + r.Height * f1), Uv(0, f0), Uv(1, f1), tex, color);
                    break;
                }
            default:
                EmitRadial(b, rt, r, color, tex, a);
                break;
        }
    }

    // The swept part of the square [-1,1]² as a fan from the centre: the start edge's middle, every corner passed,
    // and the cut point; the fan goes out as quads (centre, v[i], v[i+1], v[i+2]) that the backend splits from the centre.
    void EmitRadial(UiDrawBuilder b, RectTransform rt, Rect r, Color color, Texture2D? tex, float amount)
    {
        float startDeg = (FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = FillClockwise ? -1f : 1f;
        float sweep = 360f * amount;
        Span<Vector2> pts = stackalloc Vector2[7];
        int n = 0;
        pts[n++] = SquarePoint(startDeg);
        // Corners lie 45° past each edge middle.
        for (float c = 45f; c < sweep && n < 6; c += 90f) pts[n++] = SquarePoint(startDeg + dir * c);
        pts[n++] = SquarePoint(startDeg + dir * sweep);
        var centre = new Vector2(0, 0);
        for (int i = 0; i + 1 < n; i += 2)
        {
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = i + 2 < n ? pts[i + 2] : pts[i + 1];
            b.AddQuad(this, rt.Node, Map(r, centre), Map(r, p1), Map(r, p2), Map(r, p3), UvOf(centre), UvOf(p1), UvOf(p2), UvOf(p3), tex, color);
        }
    }

    static Vector2 SquarePoint(float deg)
    {
        float rad = deg * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }

    static Vector2 Map(Rect r, Vector2 sq) => new(r.X + (sq.X + 1f) * 0.5f * r.Width, r.Y + (sq.Y + 1f) * 0.5f * r.Height);

    Vector2 UvOf(Vector2 sq) => Uv((sq.X + 1f) * 0.5f, (sq.Y + 1f) * 0.5f);

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => CopyBase(new Image
    {
        Sprite = Sprite,
        Type = Type,
        FillMethod = FillMethod,
        FillOrigin = FillOrigin,
        FillClockwise = FillClockwise,
        fillAmount = fillAmount,
        PreserveAspect = PreserveAspect,
    });
}
