/*
 * Holds the generator's small 2D animations as data, and draws the pictures they are made of.
 * Pictures yields each part image with its size and a drawing callback, and All yields the
 * skeletons, whose parts refer to those images by path. Json turns one skeleton into text for the
 * engine. Image paths, picture sizes and track names are repeated by hand between these places and
 * nothing here checks them, so a change to one must be carried to the others.
 */
using System.Globalization;
using System.Text;
using SkiaSharp;
using static Lintora.ContentGen.Art.Paint;

namespace Lintora.ContentGen.Art;

/// <summary>Skeleton animation data (parts drawn from pictures, keyed tracks) and the pictures of their parts.</summary>
public static class Skeletons
{
    /// <summary>
    /// One moment of a track, with T in the same time scale as Anim.Duration. A channel left null
    /// is not written at all, which differs from zero: new(0.4f, Y: -5) yields just "t" and "y".
    /// </summary>
    public sealed record Key(float T, float? X = null, float? Y = null, float? Rot = null, float? Sx = null, float? Sy = null, float? A = null);

    /// <summary>
    /// Image must equal the Path of a PartPicture, and W and H repeat that picture's size. The
    /// pivot is a fraction of the size, with the middle as default.
    /// </summary>
    public sealed record PartDef(string Name, string Image, float X, float Y, int W, int H, float PivotX = 0.5f, float PivotY = 0.5f);

    /// <summary>
    /// Tracks is keyed by part name; a part that does not move in an animation has no track there,
    /// such as the shadow in the egg's "animation1". In the data below each track starts at 0, its
    /// keys rise in time, and the last one is no later than Duration.
    /// </summary>
    public sealed record Anim(string Name, float Duration, Dictionary<string, Key[]> Tracks);

    public sealed record Skeleton(string Path, int Width, int Height, float PixelsPerUnit, PartDef[] Parts, Anim[] Anims);

    public sealed record PartPicture(string Path, int W, int H, Action<SKCanvas> Draw);

    /// <summary>
    /// The pictures are produced lazily, and each is painted just when a caller runs its Draw on a
    /// canvas of the given size.
    /// </summary>
    public static IEnumerable<PartPicture> Pictures()
    {
        yield return new("EggSpine/dan_shadow", 200, 60, c => { using var p = Fill(new SKColor(120, 90, 120, 70)); c.DrawOval(new SKRect(10, 10, 190, 50), p); });
        yield return new("EggSpine/dan_body", 200, 240, Egg);
        yield return new("Spine/hand", 160, 200, Hand);
        yield return new("Spine/ripple", 160, 160, c => { using var p = Stroke(new SKColor(255, 255, 255, 230), 10); c.DrawCircle(80, 80, 64, p); using var q = Stroke(new SKColor(255, 170, 200, 200), 5); c.DrawCircle(80, 80, 52, q); });
        // Canvas transforms apply to the drawing in reverse order: the hand's middle (80,100)
        // first moves to (100,80), then everything turns a quarter counter-clockwise about that
        // point. The 160x200 hand thus fits the 200x160 picture with its finger pointing left.
        yield return new("Spine/pointer", 200, 160, c => { c.Save(); c.RotateDegrees(-90, 100, 80); c.Translate(20, -20); Hand(c); c.Restore(); });
        // A five-pointed star reaches 86 above its centre but only about 70 below, so a centre at
        // 104 brings the shape nearer the middle of the picture.
        yield return new("Spine/star", 200, 200, c => SoftStar(c, 100, 104, 86, Gold));
        yield return new("Spine/sparkle", 64, 64, c => { using var p = Star(32, 32, 30, 7, 4); using var f = Fill(new SKColor(255, 246, 200)); c.DrawPath(p, f); });
        yield return new("Spine/burst", 300, 300, c => { using var p = Stroke(new SKColor(255, 220, 120, 220), 14); c.DrawCircle(150, 150, 120, p); using var q = Stroke(new SKColor(255, 180, 210, 200), 8); c.DrawCircle(150, 150, 96, q); });
    }

    /// <summary>
    /// The outline is four curves, clockwise from the top. It is filled once with the dark shell
    /// colour and then serves as the clip for the decoration.
    /// </summary>
    static void Egg(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(100, 10);
        path.CubicTo(160, 10, 192, 110, 190, 150);
        path.CubicTo(188, 205, 150, 232, 100, 232);
        path.CubicTo(50, 232, 12, 205, 10, 150);
        path.CubicTo(8, 110, 40, 10, 100, 10);
        path.Close();
        using (var p = Fill(new SKColor(232, 214, 196))) c.DrawPath(path, p);
        // The zigzag runs from 0 to 200, wider than the egg, and the clip cuts it at the shell.
        // Save and Restore keep the clip from outliving this drawing.
        c.Save();
        c.ClipPath(path, antialias: true);
        // This lighter oval sits a little up and to the left, so the darker shell stays visible as
        // shading along the lower right.
        using (var p = Fill(new SKColor(255, 250, 240))) c.DrawOval(new SKRect(4, 0, 186, 224), p);
        using (var p = Fill(Pink)) { c.DrawCircle(60, 80, 16, p); c.DrawCircle(140, 120, 20, p); c.DrawCircle(90, 170, 14, p); }
        using (var p = Fill(Mint)) { c.DrawCircle(130, 60, 11, p); c.DrawCircle(50, 140, 12, p); c.DrawCircle(150, 190, 10, p); }
        using (var p = Fill(Sky)) { c.DrawCircle(100, 110, 9, p); c.DrawCircle(60, 200, 8, p); }
        using (var zig = Stroke(Lavender, 9))
        {
            using var z = new SKPath();
            z.MoveTo(0, 150);
            for (int i = 0; i <= 10; i++) z.LineTo(i * 20, i % 2 == 0 ? 140 : 156);
            c.DrawPath(z, zig);
        }
        using (var p = Fill(new SKColor(255, 255, 255, 150))) c.DrawOval(new SKRect(50, 30, 86, 76), p);
        c.Restore();
    }

    static void Hand(SKCanvas c)
    {
        var skin = new SKColor(255, 226, 205);
        var rim = new SKColor(214, 160, 140);
        using var s = Stroke(rim, 8);
        using var f = Fill(skin);
        var finger = new SKRect(58, 8, 92, 110);
        c.DrawRoundRect(finger, 17, 17, f);
        c.DrawRoundRect(finger, 17, 17, s);
        var palm = new SKRect(36, 78, 140, 190);
        c.DrawRoundRect(palm, 38, 38, f);
        c.DrawRoundRect(palm, 38, 38, s);
        // Must come after the palm: it paints over the palm's outline where that crosses the
        // finger, joining the two. Its sides at 62 and 88 are the inner edges of the finger's 8
        // pixel outline, which therefore survives.
        c.DrawRoundRect(new SKRect(62, 12, 88, 100), 13, 13, f);
        using (var k = Stroke(Darker(rim, 1), 5)) { c.DrawLine(96, 98, 96, 120, k); c.DrawLine(118, 100, 118, 122, k); }
        using (var n = Fill(new SKColor(255, 240, 236))) c.DrawRoundRect(new SKRect(64, 14, 86, 34), 9, 9, n);
        using (var sleeve = Fill(Sky)) c.DrawRoundRect(new SKRect(40, 176, 136, 200), 10, 10, sleeve);
    }

    /// <summary>
    /// Each skeleton gives its path, size, pixels per unit, parts and animations. Json keeps the
    /// parts in the order of the array.
    /// </summary>
    public static IEnumerable<Skeleton> All()
    {
        // The egg's pivot lies near its foot, and its Y of -115 is close to the shadow's -118, so
        // squashing and rocking happen about the point where it stands. The tracks repeat -115 as
        // the resting height, and the hop in "animation2" peaks at -70 while the shadow narrows
        // and fades.
        yield return new("EggSpine/dan_sp_SkeletonData", 300, 300, 100,
            [new("shadow", "EggSpine/dan_shadow", 0, -118, 200, 60), new("egg", "EggSpine/dan_body", 0, -115, 200, 240, 0.5f, 0.05f)],
            [
                new("animation1", 1.6f, new()
                {
                    ["egg"] = [new(0, Y: -115, Rot: 0, Sx: 1, Sy: 1), new(0.4f, Rot: 4, Sx: 1.02f, Sy: 0.98f), new(0.8f, Rot: 0, Sx: 1, Sy: 1), new(1.2f, Rot: -4, Sx: 1.02f, Sy: 0.98f), new(1.6f, Rot: 0, Sx: 1, Sy: 1)],
                }),
                new("animation2", 0.8f, new()
                {
                    ["egg"] = [new(0, Y: -115, Sx: 1, Sy: 1), new(0.12f, Y: -115, Sx: 1.12f, Sy: 0.88f), new(0.4f, Y: -70, Sx: 0.94f, Sy: 1.08f), new(0.62f, Y: -115, Sx: 1.08f, Sy: 0.92f), new(0.8f, Y: -115, Sx: 1, Sy: 1)],
                    ["shadow"] = [new(0, Sx: 1, A: 1), new(0.4f, Sx: 0.75f, A: 0.6f), new(0.8f, Sx: 1, A: 1)],
                }),
            ]);
        // The pivot at 0.44 and 0.95 is the fingertip, so the hand shrinks towards the spot it
        // taps. In "animation" the ripple turns opaque at 0.25, the moment the hand reaches its
        // press position.
        yield return new("Spine/hand_SkeletonData", 400, 700, 100,
            [new("ripple", "Spine/ripple", 0, 0, 160, 160), new("hand", "Spine/hand", 40, -90, 160, 200, 0.44f, 0.95f)],
            [
                new("animation", 0.8f, new()
                {
                    ["hand"] = [new(0, Y: -60, Sx: 1, Sy: 1), new(0.25f, Y: -5, Sx: 0.95f, Sy: 0.95f), new(0.4f, Y: -5), new(0.8f, Y: -60, Sx: 1, Sy: 1)],
                    ["ripple"] = [new(0, Sx: 0.2f, Sy: 0.2f, A: 0), new(0.25f, Sx: 0.3f, Sy: 0.3f, A: 1), new(0.7f, Sx: 1.1f, Sy: 1.1f, A: 0), new(0.8f, A: 0)],
                }),
                new("animation2", 1.8f, new()
                {
                    ["hand"] = [new(0, X: 40, Y: -330, A: 0), new(0.2f, A: 1), new(0.5f, Y: -330), new(1.4f, X: 40, Y: 250, A: 1), new(1.8f, Y: 250, A: 0)],
                    ["ripple"] = [new(0, A: 0, Sx: 0.4f, Sy: 0.4f, Y: -240), new(1.8f, A: 0)],
                }),
            ]);
        // The first and last keys are equal, so the sway can repeat without a jump.
        yield return new("Spine/pointer_SkeletonData", 300, 200, 100,
            [new("pointer", "Spine/pointer", 0, 0, 200, 160)],
            [new("animation", 0.9f, new() { ["pointer"] = [new(0, X: -20), new(0.45f, X: 20), new(0.9f, X: -20)] })]);
        // The star overshoots to 1.3 before settling at 1. Its key at 1.0 repeats A: 1 so that the
        // fade is confined to the last 0.2; the sparkles peak one after another at 0.4, 0.5 and
        // 0.6.
        yield return new("Spine/star_SkeletonData", 400, 400, 100,
            [new("star", "Spine/star", 0, 0, 200, 200), new("sparkle1", "Spine/sparkle", -120, 90, 64, 64), new("sparkle2", "Spine/sparkle", 130, 60, 64, 64), new("sparkle3", "Spine/sparkle", 60, -130, 64, 64)],
            [
                new("animation", 1.2f, new()
                {
                    ["star"] = [new(0, Sx: 0, Sy: 0, Rot: -90, A: 1), new(0.35f, Sx: 1.3f, Sy: 1.3f, Rot: 10), new(0.55f, Sx: 1, Sy: 1, Rot: 0), new(1.0f, A: 1), new(1.2f, A: 0)],
                    ["sparkle1"] = [new(0, A: 0, Sx: 0.3f, Sy: 0.3f), new(0.4f, A: 1, Sx: 1, Sy: 1), new(0.9f, A: 0, Rot: 90)],
                    ["sparkle2"] = [new(0, A: 0, Sx: 0.3f, Sy: 0.3f), new(0.5f, A: 1, Sx: 1.2f, Sy: 1.2f), new(1.0f, A: 0, Rot: -90)],
                    ["sparkle3"] = [new(0, A: 0, Sx: 0.3f, Sy: 0.3f), new(0.6f, A: 1, Sx: 0.9f, Sy: 0.9f), new(1.1f, A: 0, Rot: 60)],
                }),
            ]);
        // The burst grows as it fades while the three sparkles travel outwards from near the
        // middle, s1 from (-30,20) to (-150,90).
        yield return new("Spine/finish_SkeletonData", 400, 400, 100,
            [new("burst", "Spine/burst", 0, 0, 300, 300), new("s1", "Spine/sparkle", -110, 60, 64, 64), new("s2", "Spine/sparkle", 100, 90, 64, 64), new("s3", "Spine/sparkle", 20, -120, 64, 64)],
            [
                new("animation", 0.9f, new()
                {
                    ["burst"] = [new(0, Sx: 0.2f, Sy: 0.2f, A: 1), new(0.6f, Sx: 1.2f, Sy: 1.2f, A: 0.3f), new(0.9f, A: 0)],
                    ["s1"] = [new(0, A: 0, X: -30, Y: 20), new(0.3f, A: 1), new(0.9f, A: 0, X: -150, Y: 90)],
                    ["s2"] = [new(0, A: 0, X: 30, Y: 30), new(0.3f, A: 1), new(0.9f, A: 0, X: 140, Y: 120)],
                    ["s3"] = [new(0, A: 0, X: 0, Y: -30), new(0.3f, A: 1), new(0.9f, A: 0, X: 30, Y: -160)],
                }),
            ]);
    }

    /// <summary>
    /// Invariant culture keeps the decimal point a point, as JSON demands, on machines whose
    /// language writes a comma. At most three decimals are kept: 0.05 stays "0.05" and 1 becomes
    /// "1".
    /// </summary>
    static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The data in the engine's skeleton format; "pixelsPerUnit" tells a world-space player how big a pixel is.</summary>
    public static byte[] Json(Skeleton s)
    {
        // The text is put together by hand, so names and paths go in unescaped and must not
        // contain quotes or backslashes.
        var sb = new StringBuilder();
        sb.Append("{\n  \"width\": ").Append(s.Width).Append(", \"height\": ").Append(s.Height).Append(", \"pixelsPerUnit\": ").Append(F(s.PixelsPerUnit)).Append(",\n  \"parts\": [\n");
        for (int i = 0; i < s.Parts.Length; i++)
        {
            var p = s.Parts[i];
            sb.Append("    { \"name\": \"").Append(p.Name).Append("\", \"image\": \"").Append(p.Image).Append("\", \"x\": ").Append(F(p.X)).Append(", \"y\": ").Append(F(p.Y))
                .Append(", \"w\": ").Append(p.W).Append(", \"h\": ").Append(p.H).Append(", \"pivotX\": ").Append(F(p.PivotX)).Append(", \"pivotY\": ").Append(F(p.PivotY)).Append(" }")
                .Append(i + 1 < s.Parts.Length ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"animations\": {\n");
        for (int a = 0; a < s.Anims.Length; a++)
        {
            var an = s.Anims[a];
            sb.Append("    \"").Append(an.Name).Append("\": { \"duration\": ").Append(F(an.Duration)).Append(",\n      \"tracks\": {\n");
            // A list gives the tracks an index, which is needed to leave out the comma after the
            // last one; JSON allows no trailing comma. Parts and animations follow the same rule.
            var names = an.Tracks.Keys.ToList();
            for (int t = 0; t < names.Count; t++)
            {
                sb.Append("        \"").Append(names[t]).Append("\": [");
                var keys = an.Tracks[names[t]];
                for (int k = 0; k < keys.Length; k++)
                {
                    var key = keys[k];
                    sb.Append(k == 0 ? " " : ", ").Append("{ \"t\": ").Append(F(key.T));
                    // Tests for a value, not for zero: X: 0 is written as "x": 0, while an omitted
                    // channel leaves no trace. The "t" before it is always present, so the leading
                    // comma is right even for the first channel.
                    void Ch(string n, float? v) { if (v.HasValue) sb.Append(", \"").Append(n).Append("\": ").Append(F(v.Value)); }
                    Ch("x", key.X); Ch("y", key.Y); Ch("rot", key.Rot); Ch("sx", key.Sx); Ch("sy", key.Sy); Ch("a", key.A);
                    sb.Append(" }");
                }
                sb.Append(" ]").Append(t + 1 < names.Count ? ",\n" : "\n");
            }
            sb.Append("      } }").Append(a + 1 < s.Anims.Length ? ",\n" : "\n");
        }
        sb.Append("  }\n}\n");
        return Encoding.UTF8.GetBytes(sb.ToString());
    }
}
