/*
 * Walks every screen at a chosen language, window and text size, and inspects the draw list at
 * each stop. The drawn items are sorted into texts, buttons and sliced panels, each with its
 * screen rectangle. Texts are checked for size and for being cut, buttons and panels for leaving
 * the screen, and texts and buttons for overlapping within one layer. Faults gather over the whole
 * walk and are asserted together at the end, so one run reports them all.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Tests.Scenes;

/// <summary>
/// The larger text sizes on every screen and panel, as drawn: each text at the size the player chose, none cut by its
/// box or the screen, no two texts or buttons over each other, every panel on the screen, in a phone and a wide window.
/// </summary>
public sealed class ReflowTests : IDisposable
{
    GameHost? run;

    public void Dispose() => run?.Dispose();

    /// <summary>
    /// Screen is in pixels; Clip is the area that cuts the item, used only when Clipped is set.
    /// </summary>
    sealed record Drawn(Node Node, Rect Screen, bool Clipped, Rect Clip);

    [Theory]
    [InlineData("English", 540, 960, 150)]
    [InlineData("English", 1024, 768, 150)]
    [InlineData("Chinese", 540, 960, 150)]
    [InlineData("English", 540, 960, 125)]
    [InlineData("English", 1024, 768, 100)]
    public void Every_panel_makes_room_for_the_larger_text(string language, int width, int height, int percent)
    {
        // A set, so a fault met again at the same stop name is listed once, and ordinal order
        // keeps the message stable.
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        int texts = 0, grown = 0;
        var screen = new Rect(0, 0, width, height);
        run = GameHost.WalkEveryScreen(language, (w, where) =>
        {
            var ui = w.World.GetSystem<UiEvents>();
            var list = ui.BuildDrawList();
            var lines = new Dictionary<Node, Drawn>();
            var buttons = new Dictionary<Node, Drawn>();
            var panels = new List<Drawn>();
            foreach (ref readonly var item in list.Items)
            {
                var r = Bounds(item.Screen0, item.Screen1, item.Screen2, item.Screen3);
                // A text of several lines arrives as several items, which are joined into one
                // rectangle; the clip data stays that of its first line.
                if (item.Kind == UiDrawKind.TextLine)
                    lines[item.Node] = lines.TryGetValue(item.Node, out var d) ? d with { Screen = Union(d.Screen, r) } : new Drawn(item.Node, r, item.Clipped, item.Clip);
                else if (item.Kind == UiDrawKind.Quad && item.Node.GetComponent<Button>() != null) buttons[item.Node] = new Drawn(item.Node, r, item.Clipped, item.Clip);
                else if (item.Kind == UiDrawKind.Quad && item.ImageType == ImageType.Sliced) panels.Add(new Drawn(item.Node, r, item.Clipped, item.Clip));
            }

            foreach (var (node, d) in lines)
            {
                var t = node.GetComponent<Text>()!;
                string name = $"{where}: {node.PathName} \"{Short(t.Value)}\"";
                texts++;
                // A font size of 40 at 150 percent should be drawn at 60, and 59.5 still passes.
                float want = t.FontSize * percent / 100f;
                // A smaller size is excused only when some word is wider than the box at the
                // wanted size. Words are split at spaces and line breaks alone, so a run of
                // Chinese without spaces is measured as one word.
                if (t.DrawnFontSize >= want - 0.5f) grown++;
                else if (!WordTooWide(t, want, ui.TextMeasurer)) faults.Add($"{name} drawn at {t.DrawnFontSize:0.#}, not {want:0.#}");
                var box = t.RectTransform.Rect;
                // Lines and box share the text's local units, with one unit of slack for rounding;
                // the break keeps it to one fault per text.
                foreach (var l in t.Lines)
                    if (l.Y < box.YMin - 1 || l.Y + l.Height > box.YMax + 1 || l.X < box.XMin - 1 || l.X + l.Width > box.XMax + 1)
                    {
                        faults.Add($"{name} cut by its box");
                        break;
                    }
                // Clipped items are left out, as a row scrolled out of its view may lie beyond the
                // screen.
                if (!d.Clipped && !Inside(d.Screen, screen)) faults.Add($"{name} cut by the screen");
            }
            foreach (var b in buttons.Values)
                if (!b.Clipped && !Inside(b.Screen, screen)) faults.Add($"{where}: button {b.Node.PathName} off the screen");
            foreach (var p in panels)
                if (!p.Clipped && !Inside(p.Screen, screen)) faults.Add($"{where}: panel {p.Node.PathName} off the screen");

            // What stands over what inside one layer; a layer laid over another hides what is under it.
            var shown = lines.Values.Concat(buttons.Values).Select(d => d.Clipped ? d with { Screen = d.Screen.Intersect(d.Clip) } : d).ToList();
            // Starting j after i looks at each pair once.
            for (int i = 0; i < shown.Count; i++)
                for (int j = i + 1; j < shown.Count; j++)
                {
                    var (a, b) = (shown[i], shown[j]);
                    // A label on its own button overlaps it by design, so parent and child pairs
                    // are skipped, as are items whose nearest layers differ.
                    if (a.Node == b.Node || a.Node.IsChildOf(b.Node) || b.Node.IsChildOf(a.Node) || LayerOf(a.Node) != LayerOf(b.Node)) continue;
                    var o = a.Screen.Intersect(b.Screen);
                    // Both sides must exceed 2 pixels, so neighbours that only touch along an edge
                    // pass.
                    if (o.Width > 2 && o.Height > 2) faults.Add($"{where}: {a.Node.PathName} over {b.Node.PathName}");
                }
        }, store: p => p.SetInt(Comfort.TextScaleKey, percent), screen: new HeadlessPlatform { ScreenWidth = width, ScreenHeight = height });
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // Guards against a hollow pass: the walk must have met over 150 texts, and more than nine
        // in ten must have reached the full size, so the excuse for wide words cannot cover for
        // many small texts.
        Assert.True(texts > 150 && grown > texts * 0.9, $"{grown} of {texts} drawn texts at {percent} %");
    }

    static string Short(string s) => s.Length > 30 ? s[..30] + "…" : s.Replace('\n', ' ');

    // A word longer than the box is wide can only be drawn smaller.
    static bool WordTooWide(Text t, float size, ITextMeasurer m) =>
        t.Value.Split([' ', '\n']).Any(word => m.MeasureWidth(word, size) > t.RectTransform.Rect.Width + 0.5f);

    /// <summary>
    /// The search starts at the parent, so a node that is a layer itself belongs to the one around
    /// it. Nodes with no layer above them share null and are compared with each other.
    /// </summary>
    static Node? LayerOf(Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            // A layer, a canvas, or a veil stretched over its parent hides what was drawn before it.
            if (p.GetComponent<CanvasGroup>() != null || p.GetComponent<Canvas>() != null) return p;
            else if (p.GetComponent<Image>() != null && p.GetComponent<RectTransform>() is { AnchorMin: { X: 0, Y: 0 }, AnchorMax: { X: 1, Y: 1 } }) return p;
        return null;
    }

    /// <summary>
    /// Takes the extremes of all four corners, so a rotated item still gets an upright box that
    /// holds it.
    /// </summary>
    static Rect Bounds(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));

    static Rect Union(Rect a, Rect b) => Rect.MinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));

    /// <summary>
    /// One pixel of slack on each side absorbs rounding in the layout.
    /// </summary>
    static bool Inside(Rect r, Rect screen) =>
        r.XMin >= screen.XMin - 1 && r.YMin >= screen.YMin - 1 && r.XMax <= screen.XMax + 1 && r.YMax <= screen.YMax + 1;
}
