/*
 * Draws the flat pictures of the generator with SkiaSharp. Png owns the surface and hands its
 * canvas to a callback, and the other methods are called from such callbacks. Soft, Circle and
 * SoftStar layer shadow, rim, face and highlight in that order, each covering part of the one
 * before. Fill, Stroke and Star return native objects that the caller must dispose.
 */
using SkiaSharp;

namespace Lintora.ContentGen.Art;

/// <summary>Drawing helpers for the interface art: one soft pastel style, rounded shapes, gentle shadows.</summary>
public static class Paint
{
    public static readonly SKColor Ink = new(108, 86, 110), Cream = new(255, 249, 240), Pink = new(255, 182, 200), Rose = new(240, 130, 160),
        Mint = new(150, 220, 190), MintDark = new(90, 180, 150), Sky = new(150, 200, 245), SkyDark = new(100, 160, 220),
        Lemon = new(255, 226, 130), Gold = new(250, 196, 70), GoldDark = new(215, 150, 40), Lavender = new(200, 180, 240),
        Grey = new(205, 200, 210), Coral = new(250, 150, 130), White = new(255, 255, 255), Shadow = new(120, 90, 120, 60);

    /// <summary>
    /// The canvas starts transparent, so whatever the callback leaves unpainted stays see-through
    /// in the PNG. The canvas belongs to the surface and must not be kept after the callback
    /// returns.
    /// </summary>
    public static byte[] Png(int w, int h, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        draw(c);
        c.Flush();
        using var img = surface.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>A rounded body with a darker rim below and a soft highlight above, the look of every button and badge.</summary>
    public static void Soft(SKCanvas c, SKRect r, float radius, SKColor face, SKColor? rim = null)
    {
        var rimC = rim ?? Darker(face, 0.8f);
        using (var p = Fill(Shadow)) c.DrawRoundRect(new SKRect(r.Left, r.Top + 6, r.Right, r.Bottom + 6), radius, radius, p);
        using (var p = Fill(rimC)) c.DrawRoundRect(r, radius, radius, p);
        // The face ends above the bottom of the rim by 8% of the height, but at least 4 pixels, so
        // small shapes keep a visible lip. At a height of 430 the lip is 34.4 pixels.
        var top = new SKRect(r.Left, r.Top, r.Right, r.Bottom - MathF.Max(4, r.Height * 0.08f));
        using (var p = Fill(face)) c.DrawRoundRect(top, radius, radius, p);
        var hi = new SKRect(r.Left + radius * 0.5f, r.Top + r.Height * 0.1f, r.Right - radius * 0.5f, r.Top + r.Height * 0.32f);
        using (var p = Fill(new SKColor(255, 255, 255, 70))) c.DrawRoundRect(hi, hi.Height / 2, hi.Height / 2, p);
    }

    public static void Circle(SKCanvas c, float x, float y, float r, SKColor face, bool soft = true)
    {
        if (soft)
        {
            using (var p = Fill(Shadow)) c.DrawCircle(x, y + r * 0.08f, r, p);
            using (var p = Fill(Darker(face, 0.82f))) c.DrawCircle(x, y, r, p);
            // The smaller face is shifted up, which leaves a rim of 0.02 r at the top and 0.14 r
            // at the bottom.
            using (var p = Fill(face)) c.DrawCircle(x, y - r * 0.06f, r * 0.92f, p);
            using (var p = Fill(new SKColor(255, 255, 255, 80))) c.DrawOval(new SKRect(x - r * 0.5f, y - r * 0.78f, x + r * 0.2f, y - r * 0.35f), p);
        }
        else using (var p = Fill(face)) c.DrawCircle(x, y, r, p);
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha. k belongs in 0 to 1, since a larger one can push
    /// a channel past what a byte holds.
    /// </summary>
    public static SKColor Darker(SKColor c, float k) => new((byte)(c.Red * k), (byte)(c.Green * k), (byte)(c.Blue * k), c.Alpha);

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Starts straight up, as y grows downwards on the canvas, and turns by half a point's
            // angle each step. Five points make ten corners 36 degrees apart, even ones on the
            // outer radius and odd ones on the inner.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            var pt = new SKPoint(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }
        path.Close();
        return path;
    }

    /// <summary>A star with rounded points: the stroke of the same colour softens the tips.</summary>
    public static void SoftStar(SKCanvas c, float cx, float cy, float r, SKColor face)
    {
        using var path = Star(cx, cy, r, r * 0.5f);
        using (var p = Fill(Shadow)) { c.Save(); c.Translate(0, r * 0.08f); c.DrawPath(path, p); c.Restore(); }
        // Half of the stroke's width falls outside the path, so the rim reaches 0.11 r beyond it.
        // The face is filled afterwards and covers the inner half.
        using (var p = Stroke(Darker(face, 0.85f), r * 0.22f)) c.DrawPath(path, p);
        using (var p = Fill(face)) c.DrawPath(path, p);
        using var hi = Star(cx - r * 0.06f, cy - r * 0.08f, r * 0.45f, r * 0.22f);
        using (var p = Fill(new SKColor(255, 255, 255, 90))) c.DrawPath(hi, p);
    }
}
