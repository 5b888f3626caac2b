/*
 * Lists the interface pictures and holds the drawing code for them. All yields one record per
 * picture with its path, size, border and a draw action; nothing is painted until a caller runs
 * that action on a canvas. The private methods are those actions or helpers for them, built from
 * the brushes and shapes of Paint. Most work in fixed pixel coordinates, so a picture's size in
 * All and the numbers in its method have to change together. Later strokes cover earlier ones,
 * which makes the order of calls part of each drawing.
 */
using SkiaSharp;
using static Lintora.ContentGen.Art.Paint;

namespace Lintora.ContentGen.Art;

/// <summary>The interface pictures under "UI/"; panels and buttons carry a 9-slice border (left, top, right, bottom).</summary>
public static class UiArt
{
    /// <summary>
    /// Border is a single number for the picture, 0 where there are no corners to protect, as on
    /// icons and backdrops. On a panel, 64 covers the inset of 8 plus the corner radius of 48, so
    /// stretching leaves the corners alone.
    /// </summary>
    public sealed record Picture(string Path, int W, int H, int Border, Action<SKCanvas> Draw);

    /// <summary>
    /// An iterator: each enumeration makes new records.
    /// </summary>
    public static IEnumerable<Picture> All()
    {
        yield return new("UI/panel", 256, 256, 64, c => Panel(c, 256, 256, Cream, Pink));
        yield return new("UI/panel_mint", 256, 256, 64, c => Panel(c, 256, 256, Cream, Mint));
        yield return new("UI/panel_sky", 256, 256, 64, c => Panel(c, 256, 256, Cream, Sky));
        yield return new("UI/panel_header", 256, 96, 40, c => Soft(c, new SKRect(8, 8, 248, 82), 34, Pink));
        yield return new("UI/panel_dim", 16, 16, 0, c => { using var p = Fill(new SKColor(70, 50, 80, 150)); c.DrawRect(0, 0, 16, 16, p); });
        // The loop variables are new in each round, so every stored action keeps its own colour
        // even when it runs after the loop has ended.
        foreach (var (name, col) in new[] { ("green", Mint), ("pink", Pink), ("blue", Sky), ("yellow", Lemon), ("grey", Grey), ("lavender", Lavender) })
            yield return new($"UI/button_{name}", 256, 112, 48, c => Soft(c, new SKRect(6, 4, 250, 100), 46, col));
        yield return new("UI/bar_bg", 256, 160, 60, c => Soft(c, new SKRect(6, 6, 250, 146), 56, new SKColor(255, 255, 255, 210), new SKColor(235, 215, 230, 230)));
        yield return new("UI/cell_bg", 200, 200, 60, c => Soft(c, new SKRect(8, 6, 192, 186), 48, White, new SKColor(238, 222, 234)));
        // Only a ring is painted and the middle is left untouched, so whatever lies beneath the
        // frame still shows.
        yield return new("UI/cell_select", 200, 200, 60, c => { using var p = Stroke(Gold, 12); c.DrawRoundRect(new SKRect(10, 10, 190, 190), 46, 46, p); });
        // The 4 pixel outline runs 2 pixels inside the fill's edge, with the radius reduced by the
        // same 2, so its outer side meets that edge exactly.
        yield return new("UI/progress_bg", 256, 48, 22, c => { using var p = Fill(new SKColor(255, 255, 255, 200)); c.DrawRoundRect(new SKRect(2, 2, 254, 46), 22, 22, p); using var s = Stroke(new SKColor(230, 200, 220), 4); c.DrawRoundRect(new SKRect(4, 4, 252, 44), 20, 20, s); });
        yield return new("UI/progress_fill", 256, 48, 22, c => Soft(c, new SKRect(6, 6, 250, 40), 17, Pink));
        yield return new("UI/mark_off", 64, 64, 0, c => Circle(c, 32, 30, 24, Grey));
        // The disc has the same place and size as in mark_off, so swapping the two pictures
        // changes colour and tick without a jump.
        yield return new("UI/mark_on", 64, 64, 0, c => { Circle(c, 32, 30, 24, Gold); using var p = Stroke(White, 6); using var path = new SKPath(); path.MoveTo(20, 30); path.LineTo(29, 39); path.LineTo(44, 22); c.DrawPath(path, p); });
        yield return new("UI/tips_bubble", 256, 160, 60, c => Bubble(c));
        yield return new("UI/bg_game", 540, 960, 0, c => Backdrop(c, 540, 960, new SKColor(255, 240, 244), new SKColor(240, 232, 255)));
        yield return new("UI/bg_hall", 540, 960, 0, c => Backdrop(c, 540, 960, new SKColor(236, 248, 255), new SKColor(255, 242, 232)));
        yield return new("UI/gallery_cell_light", 256, 300, 64, c => Soft(c, new SKRect(8, 6, 248, 288), 44, White, new SKColor(246, 214, 228)));
        yield return new("UI/gallery_cell_dark", 256, 300, 64, c => Soft(c, new SKRect(8, 6, 248, 288), 44, new SKColor(205, 198, 220), new SKColor(170, 160, 190)));
        yield return new("UI/loading", 128, 128, 0, Loading);
        yield return new("UI/icon_gold", 128, 128, 0, Coin);
        yield return new("UI/icon_video", 128, 128, 0, Video);
        yield return new("UI/icon_clock", 128, 128, 0, Clock);
        yield return new("UI/icon_lock", 128, 128, 0, Lock);
        yield return new("UI/icon_star", 128, 128, 0, c => SoftStar(c, 64, 66, 54, Gold));
        yield return new("UI/icon_star_empty", 128, 128, 0, c => SoftStar(c, 64, 66, 54, Grey));
        yield return new("UI/icon_chest", 256, 256, 0, c => Chest(c, false));
        yield return new("UI/icon_chest_open", 256, 256, 0, c => Chest(c, true));
        yield return new("UI/icon_arrow_left", 128, 128, 0, c => Arrow(c, -1));
        yield return new("UI/icon_arrow_right", 128, 128, 0, c => Arrow(c, 1));
        yield return new("UI/icon_close", 128, 128, 0, Close);
        yield return new("UI/icon_settings", 128, 128, 0, Gear);
        yield return new("UI/icon_back", 128, 128, 0, Back);
        yield return new("UI/icon_home", 128, 128, 0, Home);
        yield return new("UI/icon_needle", 128, 128, 0, NeedleIcon);
        yield return new("UI/icon_gallery", 128, 128, 0, Gallery);
        yield return new("UI/icon_skip", 128, 128, 0, Skip);
        yield return new("UI/icon_check", 128, 128, 0, Check);
        // Each setting gets an on and an off picture from the same glyph; the path suffix and the
        // look both come from this one flag.
        foreach (var on in new[] { true, false })
        {
            string s = on ? "on" : "off";
            yield return new($"UI/switch_music_{s}", 128, 128, 0, c => Switch(c, on, Music));
            yield return new($"UI/switch_sound_{s}", 128, 128, 0, c => Switch(c, on, Speaker));
            yield return new($"UI/switch_vibration_{s}", 128, 128, 0, c => Switch(c, on, Phone));
        }
    }

    /// <summary>
    /// Paints from back to front: shadow, rim, face, stitched line. The body ends 14 pixels above
    /// the bottom instead of 8, which leaves room for the shadow 6 pixels lower: at height 256 the
    /// body ends at 242 and the shadow at 248.
    /// </summary>
    static void Panel(SKCanvas c, int w, int h, SKColor face, SKColor rim)
    {
        var r = new SKRect(8, 8, w - 8, h - 14);
        using (var p = Fill(Shadow)) c.DrawRoundRect(new SKRect(r.Left, r.Top + 6, r.Right, r.Bottom + 6), 48, 48, p);
        using (var p = Fill(rim)) c.DrawRoundRect(r, 48, 48, p);
        // A negative inflate shrinks the rectangle in place, so the steps add up: the face lies 10
        // pixels inside the rim and the stitches 9 further in. The radii drop along with it, 48,
        // 40, 32, to keep the corners close to parallel.
        r.Inflate(-10, -10);
        using (var p = Fill(face)) c.DrawRoundRect(r, 40, 40, p);
        using var dash = Stroke(new SKColor(rim.Red, rim.Green, rim.Blue, 150), 3);
        dash.PathEffect = SKPathEffect.CreateDash([10, 9], 0);
        r.Inflate(-9, -9);
        c.DrawRoundRect(r, 32, 32, dash);
    }

    /// <summary>
    /// Body and tail share one path, so the shadow and the white face get the same shape. The pink
    /// line follows the body alone and crosses the root of the tail.
    /// </summary>
    static void Bubble(SKCanvas c)
    {
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(8, 8, 248, 130), 44, 44);
        path.MoveTo(110, 128); path.LineTo(128, 152); path.LineTo(146, 128); path.Close();
        // Save and Restore confine the 5 pixel shift to the shadow; without them the face would
        // move down too.
        using (var p = Fill(Shadow)) { c.Save(); c.Translate(0, 5); c.DrawPath(path, p); c.Restore(); }
        using (var p = Fill(White)) c.DrawPath(path, p);
        using (var p = Stroke(Pink, 5)) c.DrawRoundRect(new SKRect(10, 10, 246, 128), 42, 42, p);
    }

    static void Backdrop(SKCanvas c, int w, int h, SKColor top, SKColor bottom)
    {
        using (var p = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [top, bottom], SKShaderTileMode.Clamp) })
            c.DrawRect(0, 0, w, h, p);
        using var dot = Fill(new SKColor(255, 255, 255, 120));
        // Every second row starts 30 pixels further right, half a step: the first has dots at x
        // 15, 75 and so on, the next at 45, 105.
        for (int y = 0; y < h; y += 60)
            for (int x = (y / 60) % 2 * 30; x < w; x += 60) c.DrawCircle(x + 15, y + 15, 7, dot);
    }

    /// <summary>
    /// Eight dots on a circle of radius 40, growing clockwise in size and opacity, so the ring
    /// looks like a trail when turned. Alpha runs from 60 at i = 0 to 60 + 195 = 255 at i = 7, the
    /// most a byte holds; the radius grows from 8 to 13.6.
    /// </summary>
    static void Loading(SKCanvas c)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            using var p = Fill(new SKColor(Rose.Red, Rose.Green, Rose.Blue, (byte)(60 + 195 * i / 7)));
            c.DrawCircle(64 + MathF.Cos(a) * 40, 64 + MathF.Sin(a) * 40, 8 + i * 0.8f, p);
        }
    }

    static void Coin(SKCanvas c)
    {
        Circle(c, 64, 64, 54, Gold);
        using (var p = Stroke(GoldDark, 6)) c.DrawCircle(64, 61, 36, p);
        // The star's points are absolute, laid around the centre of the ring above; moving the
        // ring means rewriting this string.
        using var s = SKPath.ParseSvgPathData("M64 38 L70 54 L87 55 L74 66 L78 83 L64 74 L50 83 L54 66 L41 55 L58 54 Z");
        using (var p = Fill(new SKColor(255, 236, 160))) c.DrawPath(s, p);
    }

    static void Video(SKCanvas c)
    {
        Soft(c, new SKRect(10, 26, 118, 104), 22, Coral);
        using var tri = new SKPath();
        tri.MoveTo(52, 44); tri.LineTo(84, 63); tri.LineTo(52, 82); tri.Close();
        using var p = Fill(White);
        using var r = Stroke(White, 8);
        // Outline and fill use the same white, so the 8 pixel stroke simply makes the triangle 4
        // pixels larger all round. Gear and Home thicken their shapes the same way.
        c.DrawPath(tri, r);
        c.DrawPath(tri, p);
    }

    static void Clock(SKCanvas c)
    {
        Circle(c, 64, 66, 52, Sky);
        using (var p = Fill(White)) c.DrawCircle(64, 62, 38, p);
        using var h = Stroke(Ink, 8);
        c.DrawLine(64, 62, 64, 38, h);
        c.DrawLine(64, 62, 82, 70, h);
        // The hub comes last to cover the joint where the two hands meet.
        using (var p = Fill(Ink)) c.DrawCircle(64, 62, 6, p);
    }

    static void Lock(SKCanvas c)
    {
        // The arc starts at the left, passes over the top and ends on the right at y 44, the
        // middle of its oval. The two straight legs take over at exactly that height.
        using (var p = Stroke(new SKColor(170, 160, 185), 14)) c.DrawArc(new SKRect(38, 14, 90, 74), 180, 180, false, p);
        using (var p = Stroke(new SKColor(170, 160, 185), 14)) { c.DrawLine(38, 44, 38, 60, p); c.DrawLine(90, 44, 90, 60, p); }
        // Drawn after the shackle, because the body starts at y 54 and has to hide the legs, which
        // reach down to 60.
        Soft(c, new SKRect(22, 54, 106, 118), 20, Lavender);
        using (var p = Fill(Ink)) { c.DrawCircle(64, 80, 9, p); c.DrawRoundRect(new SKRect(60, 82, 68, 100), 4, 4, p); }
    }

    /// <summary>
    /// Both states share the box below; the lid, the band and the clasp depend on the flag.
    /// </summary>
    static void Chest(SKCanvas c, bool open)
    {
        var wood = new SKColor(214, 150, 105);
        Soft(c, new SKRect(30, 112, 226, 222), 26, wood);
        if (open)
        {
            using var glow = new SKPaint { IsAntialias = true, Shader = SKShader.CreateRadialGradient(new SKPoint(128, 110), 110, [new SKColor(255, 240, 160, 230), new SKColor(255, 240, 160, 0)], SKShaderTileMode.Clamp) };
            // The glow goes over the box but under the lid and the star, so light seems to come
            // from inside.
            c.DrawCircle(128, 110, 110, glow);
            Soft(c, new SKRect(36, 40, 220, 100), 30, Darker(wood, 0.92f));
            SoftStar(c, 128, 100, 34, Gold);
        }
        else
        {
            Soft(c, new SKRect(26, 64, 230, 132), 34, Darker(wood, 0.92f));
        }
        // The band ends at the bottom of the box, y 222, in both states: 112 + 110 when open, 64 +
        // 158 when closed. It starts at the top of the box or, when closed, at the top of the lid.
        using (var p = Fill(Gold)) { c.DrawRect(118, open ? 112 : 64, 20, open ? 110 : 158, p); }
        Soft(c, new SKRect(108, open ? 126 : 112, 148, open ? 162 : 150), 10, Lemon);
        using (var p = Fill(Ink)) c.DrawCircle(128, open ? 142 : 129, 5, p);
    }

    /// <summary>
    /// Here dir is 1 for right and -1 for left, and mirrors the chevron about x 64: its tip lands
    /// at 78 or at 50. The tip's height of 61 is 3 above the disc's centre, as in Coin, Close and
    /// Gear.
    /// </summary>
    static void Arrow(SKCanvas c, int dir)
    {
        Circle(c, 64, 64, 54, Pink);
        using var p = Stroke(White, 16);
        using var path = new SKPath();
        path.MoveTo(64 - 10 * dir, 36); path.LineTo(64 + 14 * dir, 61); path.LineTo(64 - 10 * dir, 86);
        c.DrawPath(path, p);
    }

    static void Close(SKCanvas c)
    {
        Circle(c, 64, 64, 50, Coral);
        using var p = Stroke(White, 14);
        c.DrawLine(46, 43, 82, 79, p);
        c.DrawLine(82, 43, 46, 79, p);
    }

    static void Gear(SKCanvas c)
    {
        Circle(c, 64, 64, 56, Lavender);
        using var path = new SKPath();
        // Corners alternate between radius 40 and 31, giving eight teeth. The count must stay
        // even, or two outer corners would meet where the path closes.
        for (int i = 0; i < 16; i++)
        {
            float a = MathF.Tau * i / 16;
            float r = i % 2 == 0 ? 40 : 31;
            var pt = new SKPoint(64 + MathF.Cos(a) * r, 61 + MathF.Sin(a) * r);
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }
        path.Close();
        using (var s = Stroke(White, 8)) c.DrawPath(path, s);
        using (var f = Fill(White)) c.DrawPath(path, f);
        // The hole is not cut out but painted in the disc's colour, so the two colours must change
        // together.
        using (var f = Fill(Lavender)) c.DrawCircle(64, 61, 13, f);
    }

    static void Back(SKCanvas c)
    {
        Circle(c, 64, 64, 54, Sky);
        using var p = Stroke(White, 14);
        using var path = new SKPath();
        path.MoveTo(58, 38); path.LineTo(38, 60); path.LineTo(58, 82);
        c.DrawPath(path, p);
        // The shaft starts 4 pixels behind the chevron's tip at x 38, so its end does not blunt
        // the point.
        c.DrawLine(42, 60, 88, 60, p);
    }

    static void Home(SKCanvas c)
    {
        Circle(c, 64, 64, 54, Mint);
        using var path = new SKPath();
        // One outline for roof and walls: the eaves at x 32 and 96 stand 8 pixels out from the
        // walls at 40 and 88.
        path.MoveTo(64, 30); path.LineTo(96, 58); path.LineTo(88, 58); path.LineTo(88, 90); path.LineTo(40, 90); path.LineTo(40, 58); path.LineTo(32, 58); path.Close();
        using (var s = Stroke(White, 8)) c.DrawPath(path, s);
        using (var f = Fill(White)) c.DrawPath(path, f);
        using (var f = Fill(Mint)) c.DrawRoundRect(new SKRect(56, 68, 72, 90), 4, 4, f);
    }

    static void NeedleIcon(SKCanvas c)
    {
        Circle(c, 64, 64, 54, Lemon);
        // The shaft goes first, since the handle at its upper end and the round head at its lower
        // end each cover where it stops.
        using (var p = Stroke(new SKColor(150, 150, 165), 5)) c.DrawLine(40, 90, 78, 52, p);
        using (var p = Stroke(Rose, 16)) c.DrawLine(76, 54, 92, 38, p);
        using (var p = Fill(Pink)) c.DrawCircle(34, 90, 12, p);
        using (var p = Stroke(White, 3)) c.DrawCircle(34, 90, 6, p);
    }

    static void Gallery(SKCanvas c)
    {
        Circle(c, 64, 64, 54, Pink);
        Soft(c, new SKRect(32, 34, 96, 94), 12, White, new SKColor(235, 220, 230));
        // Two hills of different height on a common base line at y 84, kept inside the white card.
        using (var p = Fill(Mint)) { using var m = new SKPath(); m.MoveTo(38, 84); m.LineTo(56, 60); m.LineTo(70, 76); m.LineTo(78, 68); m.LineTo(90, 84); m.Close(); c.DrawPath(m, p); }
        using (var p = Fill(Lemon)) c.DrawCircle(80, 48, 7, p);
    }

    static void Skip(SKCanvas c)
    {
        Soft(c, new SKRect(8, 24, 120, 104), 36, Lemon);
        using var p = Fill(White);
        // The triangles are 24 wide and start 28 apart, which leaves a gap of 4 between them.
        foreach (float x in new[] { 34f, 62f })
        {
            using var t = new SKPath();
            t.MoveTo(x, 46); t.LineTo(x + 24, 63); t.LineTo(x, 80); t.Close();
            c.DrawPath(t, p);
        }
    }

    static void Check(SKCanvas c)
    {
        Circle(c, 64, 64, 50, Mint);
        using var p = Stroke(White, 14);
        using var path = new SKPath();
        path.MoveTo(40, 64); path.LineTo(57, 80); path.LineTo(88, 46);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// The glyph is a callback taking its colour, so the three settings share the disc and the
    /// strike. The strike comes after the glyph and would otherwise be hidden in part.
    /// </summary>
    static void Switch(SKCanvas c, bool on, Action<SKCanvas, SKColor> glyph)
    {
        Circle(c, 64, 64, 54, on ? Mint : Grey);
        glyph(c, White);
        if (!on)
        {
            using var p = Stroke(Coral, 10);
            c.DrawLine(36, 36, 92, 92, p);
        }
    }

    static void Music(SKCanvas c, SKColor col)
    {
        using var p = Fill(col);
        c.DrawOval(new SKRect(34, 74, 58, 92), p);
        c.DrawOval(new SKRect(70, 66, 94, 84), p);
        using var s = Stroke(col, 7);
        // Each stem starts at the right edge of its note head. The second note sits 8 pixels
        // higher, and the beam below rises by the same 8.
        c.DrawLine(55, 82, 55, 38, s);
        c.DrawLine(91, 74, 91, 30, s);
        c.DrawLine(55, 40, 91, 32, s);
    }

    static void Speaker(SKCanvas c, SKColor col)
    {
        using var path = new SKPath();
        path.MoveTo(34, 52); path.LineTo(50, 52); path.LineTo(68, 36); path.LineTo(68, 90); path.LineTo(50, 74); path.LineTo(34, 74); path.Close();
        using (var f = Fill(col)) c.DrawPath(path, f);
        using var s = Stroke(col, 6);
        // Angles count clockwise from the right, so -50 with a sweep of 100 opens evenly to the
        // right. Both ovals are centred on y 63, which keeps the two waves level with the cone.
        c.DrawArc(new SKRect(64, 46, 86, 80), -50, 100, false, s);
        c.DrawArc(new SKRect(64, 36, 100, 90), -50, 100, false, s);
    }

    static void Phone(SKCanvas c, SKColor col)
    {
        using (var s = Stroke(col, 7)) c.DrawRoundRect(new SKRect(48, 30, 80, 96), 8, 8, s);
        using (var f = Fill(col)) c.DrawCircle(64, 86, 4, f);
        using var w = Stroke(col, 5);
        // The shaking lines mirror each other 12 and 22 pixels from the phone's sides; the outer
        // pair is shorter, and both are centred on y 63 like the phone.
        c.DrawLine(36, 50, 36, 76, w);
        c.DrawLine(92, 50, 92, 76, w);
        c.DrawLine(26, 56, 26, 70, w);
        c.DrawLine(102, 56, 102, 70, w);
    }
}
