using System.Numerics;
using System.Text;

namespace Lintora.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Measures text for layout; the backend supplies one that knows its font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of a run of text at a font size, in the same units as the size.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between baselines of two lines at a font size, before the widget's line spacing.</summary>
    float LineHeight(float fontSize);
}

/// <summary>A headless stand-in: CJK and other wide characters are one em wide, the rest a little over half.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>The shared instance.</summary>
    public static readonly ApproximateTextMeasurer Instance = new();

    /// <inheritdoc/>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        foreach (var ch in text)
        {
            if (char.IsLowSurrogate(ch)) continue;
            w += IsWide(ch) ? fontSize : ch == ' ' ? fontSize * 0.3f : fontSize * 0.55f;
        }
        return w;
    }

    /// <inheritdoc/>
    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>True for characters drawn a full em wide (CJK, kana, hangul, full-width forms, surrogate pairs).</summary>
    public static bool IsWide(char ch) =>
        ch >= '\u1100' && (ch <= '\u115F' || (ch >= '\u2E80' && ch <= '\uA4CF') || (ch >= '\uAC00' && ch <= '\uD7A3') ||
                           (ch >= '\uF900' && ch <= '\uFAFF') || (ch >= '\uFE30' && ch <= '\uFE4F') || (ch >= '\uFF00' && ch <= '\uFF60') ||
                           (ch >= '\uFFE0' && ch <= '\uFFE6') || char.IsHighSurrogate(ch));
}

/// <summary>One laid-out line of a text widget, in the widget's local space.</summary>
public readonly record struct TextLine(string Value, float X, float Y, float Width, float Height);

/// <summary>A widget that shows text: font size, colour, alignment, wrapping and explicit line breaks.</summary>
public sealed class Text : Graphic
{
    readonly List<TextLine> lines = new();
    string value = "";
    int fontSize = 28;
    TextAnchor alignment = TextAnchor.UpperLeft;
    bool wrap = true;
    bool balanced;
    float lineSpacing = 1f;
    Vector2 laidOutSize = new(float.NaN, float.NaN);
    ITextMeasurer? laidOutWith;
    bool dirty = true;
    int version;
    int needVersion = -1;
    float needWidth = float.NaN, needScale = float.NaN, needAtSize, needAtScale;
    ITextMeasurer? needWith;

    /// <summary>The text shown ("\n" breaks lines).</summary>
    public string Value
    {
        get => value;
        set { var v = value ?? ""; if (v != this.value) { this.value = v; dirty = true; version++; } }
    }

    /// <summary>Font size in canvas units.</summary>
    public int FontSize
    {
        get => fontSize;
        set { if (value != fontSize) { fontSize = Math.Max(1, value); dirty = true; version++; } }
    }

    /// <summary>Where the text block sits in the rectangle.</summary>
    public TextAnchor Alignment
    {
        get => alignment;
        set { if (value != alignment) { alignment = value; dirty = true; version++; } }
    }

    /// <summary>Wraps long lines at the rectangle's width (at spaces, or anywhere in CJK text).</summary>
    public bool Wrap
    {
        get => wrap;
        set { if (value != wrap) { wrap = value; dirty = true; version++; } }
    }

    /// <summary>
    /// Wrapped lines are made as even as the line count allows, so a heading does not leave one word or character
    /// alone on its last line.
    /// </summary>
    public bool Balanced
    {
        get => balanced;
        set { if (value != balanced) { balanced = value; dirty = true; version++; } }
    }

    /// <summary>Multiplier of the distance between lines.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set { if (value != lineSpacing) { lineSpacing = value; dirty = true; version++; } }
    }

    /// <summary>The lines as last laid out (call <see cref="Layout"/> first when the text just changed).</summary>
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Width the text wants on one line per explicit break.</summary>
    public float PreferredWidth
    {
        get
        {
            var m = Measurer;
            float best = 0;
            foreach (var seg in value.Split('\n')) best = MathF.Max(best, m.MeasureWidth(seg, fontSize));
            return best;
        }
    }

    /// <summary>Height of the laid-out lines.</summary>
    public float PreferredHeight
    {
        get
        {
            Layout();
            return lines.Count == 0 ? 0 : lines.Count * Measurer.LineHeight(drawnSize) * lineSpacing;
        }
    }

    ITextMeasurer Measurer => Node.World?.FindSystem<UiEvents>()?.TextMeasurer ?? ApproximateTextMeasurer.Instance;

    float Scale => Node.World?.FindSystem<UiEvents>()?.TextScale ?? 1f;

    float drawnSize;
    float laidOutScale = 1f;

    /// <summary>True when the rectangle grows to fit the text (a page in a scroll view): only its width limits the text size.</summary>
    public bool GrowsToFit { get; set; }

    /// <summary>The size the text is drawn at: its font size, larger by the interface's text scale as far as it fits.</summary>
    public float DrawnFontSize
    {
        get
        {
            Layout();
            return drawnSize > 0 ? drawnSize : fontSize;
        }
    }

    /// <summary>Lays the text out in the current rectangle if anything changed since the last time.</summary>
    public void Layout()
    {
        var size = RectTransform.Size;
        var m = Measurer;
        float scale = Scale;
        if (!dirty && size == laidOutSize && ReferenceEquals(m, laidOutWith) && scale == laidOutScale) return;
        dirty = false;
        laidOutSize = size;
        laidOutWith = m;
        laidOutScale = scale;
        lines.Clear();
        drawnSize = fontSize;
        if (value.Length == 0) return;

        var raw = new List<(string text, float width)>();
        float target = fontSize * Math.Max(1f, scale);
        // Larger text steps down until it fits its rectangle (a text that did not fit at its own size keeps that size).
        for (float s = target; ; s = Math.Max(fontSize, s * 0.92f))
        {
            drawnSize = s;
            bool split = Break(raw, size, s, m);
            if (s <= fontSize || !split && Fits(raw, GrowsToFit ? new Vector2(size.X, float.MaxValue) : size, m.LineHeight(s) * lineSpacing)) break;
        }
        float lineHeight = m.LineHeight(drawnSize) * lineSpacing;
        var r = RectTransform.Rect;
        float blockHeight = raw.Count * lineHeight;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.YMax - (r.Height - blockHeight) * 0.5f,
            _ => r.YMin + blockHeight,
        };
        for (int i = 0; i < raw.Count; i++)
        {
            var (t, w) = raw[i];
            float x = col switch { 0 => r.XMin, 1 => r.XMin + (r.Width - w) * 0.5f, _ => r.XMax - w };
            lines.Add(new TextLine(t, x, top - (i + 1) * lineHeight, w, lineHeight));
        }
    }

    /// <summary>
    /// Heights the text needs at a width when wrapped at its own font size and at the interface's text scale; the
    /// reflow grows the rectangle by the difference. A word wider than the width at the larger size counts at the
    /// size it is drawn at, which steps down until it fits that width.
    /// </summary>
    internal (float AtSize, float AtScale) HeightsAt(float width)
    {
        var m = Measurer;
        float scale = Math.Max(1f, Scale);
        if (needVersion == version && needWidth == width && needScale == scale && ReferenceEquals(needWith, m)) return (needAtSize, needAtScale);
        needVersion = version;
        needWidth = width;
        needScale = scale;
        needWith = m;
        var raw = new List<(string text, float width)>();
        var size = new Vector2(width, float.MaxValue);
        Break(raw, size, fontSize, m);
        needAtSize = value.Length == 0 ? 0 : raw.Count * m.LineHeight(fontSize) * lineSpacing;
        needAtScale = needAtSize;
        if (value.Length == 0 || scale <= 1f) return (needAtSize, needAtScale);
        for (float s = fontSize * scale; ; s = Math.Max(fontSize, s * 0.92f))
        {
            bool split = Break(raw, size, s, m);
            float lh = m.LineHeight(s) * lineSpacing;
            if (s <= fontSize || !split && Fits(raw, size, lh))
            {
                needAtScale = raw.Count * lh;
                break;
            }
        }
        return (needAtSize, needAtScale);
    }

    // Returns true when a word had to be cut in two (larger text then steps down until every word fits whole).
    bool Break(List<(string, float)> raw, Vector2 size, float s, ITextMeasurer m)
    {
        raw.Clear();
        bool split = false;
        foreach (var para in value.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || size.X <= 0) { raw.Add((para, m.MeasureWidth(para, s))); continue; }
            int first = raw.Count;
            split |= BreakParagraph(para, size.X, s, m, raw);
            int count = raw.Count - first;
            if (balanced && count > 1 && !split) Balance(para, size.X, s, m, raw, first, count);
        }
        return split;
    }

    // Breaks the paragraph again at the narrowest width that still takes no more lines.
    static void Balance(string para, float maxWidth, float size, ITextMeasurer m, List<(string, float)> raw, int first, int count)
    {
        var trial = new List<(string, float)>();
        float lo = maxWidth / count, hi = maxWidth;
        for (int i = 0; i < 12 && hi - lo > 0.5f; i++)
        {
            float mid = (lo + hi) * 0.5f;
            trial.Clear();
            if (!BreakParagraph(para, mid, size, m, trial) && trial.Count <= count) hi = mid;
            else lo = mid;
        }
        if (hi >= maxWidth) return;
        trial.Clear();
        BreakParagraph(para, hi, size, m, trial);
        raw.RemoveRange(first, count);
        raw.InsertRange(first, trial);
    }

    static bool Fits(List<(string text, float width)> raw, Vector2 size, float lineHeight)
    {
        // A rectangle without a size says nothing about fitting; a long text in a scrolling area grows its own.
        if (size.X <= 0 || size.Y <= 0) return true;
        if (raw.Count * lineHeight > size.Y + 0.5f) return false;
        foreach (var (_, w) in raw) if (w > size.X + 0.5f) return false;
        return true;
    }

    const string NoLineStart = "，。、；：！？）」』】》〉”’…,.;:!?)";

    // Greedy breaking: after a space for western text, between any two characters of CJK text.
    static bool BreakParagraph(string para, float maxWidth, float size, ITextMeasurer m, List<(string, float)> outLines)
    {
        if (para.Length == 0) { outLines.Add(("", 0)); return false; }
        bool split = false;
        int start = 0;
        while (start < para.Length)
        {
            int end = start, lastBreak = -1;
            while (end < para.Length)
            {
                int next = end + (char.IsHighSurrogate(para[end]) && end + 1 < para.Length ? 2 : 1);
                if (end > start && m.MeasureWidth(para.AsSpan(start, next - start), size) > maxWidth) break;
                if (para[end] == ' ' || ApproximateTextMeasurer.IsWide(para[end])) lastBreak = next;
                end = next;
            }
            // Break after the last space or wide character when the cut fell inside a word.
            if (end < para.Length && para[end] != ' ' && !ApproximateTextMeasurer.IsWide(para[end]))
            {
                if (lastBreak > start) end = lastBreak;
                else if (!ApproximateTextMeasurer.IsWide(para[end - 1])) split = true;
            }
            // A comma or a full stop never opens a line: the character before it goes down with it.
            if (end < para.Length && end - start > 1 && NoLineStart.Contains(para[end]) && ApproximateTextMeasurer.IsWide(para[end - 1]) &&
                !char.IsLowSurrogate(para[end - 1])) end--;
            string line = para[start..end].TrimEnd(' ');
            outLines.Add((line, m.MeasureWidth(line, size)));
            start = end;
            while (start < para.Length && para[start] == ' ') start++;
        }
        return split;
    }

    internal override void Emit(UiDrawBuilder b, RectTransform rt, float groupAlpha)
    {
        Layout();
        var color = DrawColor(groupAlpha);
        for (int i = 0; i < lines.Count; i++) b.AddTextLine(this, rt.Node, lines[i], drawnSize, color);
    }

    /// <summary>Marks the layout stale (after a change the widget cannot see, such as a new measurer).</summary>
    public void SetDirty() { dirty = true; version++; }

    /// <summary>A readable dump of the lines, for logs and tests.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var l in lines) sb.Append(l.Value).Append('|');
        return sb.ToString();
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => CopyBase(new Text
    {
        value = value,
        fontSize = fontSize,
        alignment = alignment,
        wrap = wrap,
        GrowsToFit = GrowsToFit,
        balanced = balanced,
        lineSpacing = lineSpacing,
    });
}
