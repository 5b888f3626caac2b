using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Lintora.Engine.Raylib;

/// <summary>How far a character moves the pen at a size.</summary>
internal interface IGlyphMetrics
{
    float Advance(int codePoint, float size);
}

/// <summary>Lays a text out in a rectangle (wrapping at spaces and between Chinese characters, breaking at new lines) and draws it on a frame.</summary>
internal sealed class TextLayout
{
    readonly List<int> points = new();
    readonly List<(int Start, int End, float Width)> lines = new();

    /// <summary>Lines of the last layout.</summary>
    public int LineCount => lines.Count;

    /// <summary>The text of a line of the last layout, for tests and logs.</summary>
    public string LineText(int line)
    {
        var (start, end, _) = lines[line];
        var sb = new System.Text.StringBuilder();
        for (int i = start; i < end; i++) sb.Append(char.ConvertFromUtf32(points[i]));
        return sb.ToString();
    }

    /// <summary>Width of the widest line of the last layout.</summary>
    public float Width { get; private set; }

    /// <summary>Line height for a font size and spacing factor.</summary>
    public static float LineHeight(float size, float spacing) => size * 1.2f * (spacing > 0 ? spacing : 1f);

    /// <summary>Breaks a text into lines no wider than the width (when wrapping).</summary>
    public void Layout(IGlyphMetrics atlas, string text, float size, float maxWidth, bool wrap)
    {
        points.Clear();
        lines.Clear();
        Width = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\r') continue;
            points.Add(cp);
        }
        int start = 0;
        float width = 0;
        int lastBreak = -1;
        for (int i = 0; i < points.Count; i++)
        {
            int cp = points[i];
            if (cp == '\n')
            {
                AddLine(atlas, size, start, i);
                start = i + 1;
                width = 0;
                lastBreak = -1;
                continue;
            }
            float adv = atlas.Advance(cp, size);
            if (wrap && maxWidth > 0 && width + adv > maxWidth && i > start)
            {
                if (cp == ' ')
                {
                    // A space at the edge ends the line and is dropped.
                    AddLine(atlas, size, start, i);
                    start = i + 1;
                    width = 0;
                    lastBreak = -1;
                    continue;
                }
                int breakAt = lastBreak > start ? lastBreak : i;
                AddLine(atlas, size, start, breakAt);
                start = breakAt;
                while (start < i && points[start] == ' ') start++;
                width = 0;
                for (int k = start; k < i; k++) width += atlas.Advance(points[k], size);
                lastBreak = -1;
            }
            // A line may break before a space or a wide (Chinese) character, and after a wide character.
            if (cp == ' ' || IsWide(cp)) lastBreak = i;
            width += adv;
            if (IsWide(cp)) lastBreak = i + 1;
        }
        AddLine(atlas, size, start, points.Count);
    }

    void AddLine(IGlyphMetrics atlas, float size, int start, int end)
    {
        // Trailing spaces do not count towards alignment.
        while (end > start && points[end - 1] == ' ') end--;
        float width = 0;
        for (int i = start; i < end; i++) width += atlas.Advance(points[i], size);
        lines.Add((start, end, width));
        if (width > Width) Width = width;
    }

    static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    /// <summary>Draws the last layout in a rectangle of a frame, aligned (0 left/bottom, 0.5 centre, 1 right/top).</summary>
    public void Draw(FontAtlas atlas, in Frame2D frame, float x0, float y0, float x1, float y1, float size, float lineSpacing,
        float alignX, float alignY, RColor color)
    {
        var (texture, tw, th) = atlas.Texture;
        if (tw == 0 || th == 0) return;
        float k = size / atlas.BaseSize;
        float lineHeight = LineHeight(size, lineSpacing);
        float total = lines.Count * lineHeight;
        float top = y0 + total + (y1 - y0 - total) * alignY;
        // The glyph box of a line is one font size tall; centre it in the line's height.
        float inset = (lineHeight - size) * 0.5f;
        for (int l = 0; l < lines.Count; l++)
        {
            var (start, end, width) = lines[l];
            float lineTop = top - l * lineHeight - inset;
            float pen = x0 + (x1 - x0 - width) * alignX;
            for (int i = start; i < end; i++)
            {
                int cp = points[i];
                if (cp != ' ' && atlas.TryGetGlyph(cp, out var g))
                {
                    float gx0 = pen + g.Offset.X * k;
                    float gy1 = lineTop - g.Offset.Y * k;
                    FlatBatch.Rect(frame, gx0, gy1 - g.Source.Height * k, gx0 + g.Source.Width * k, gy1, texture,
                        g.Source.X / tw, g.Source.Y / th, (g.Source.X + g.Source.Width) / tw, (g.Source.Y + g.Source.Height) / th, color);
                }
                pen += atlas.Advance(cp, size);
            }
        }
    }
}
