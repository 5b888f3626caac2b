namespace Lintora.Engine.Raylib;

/// <summary>Measures interface text with the atlas's real glyph advances, and tells the atlas about every character it measures.</summary>
/// <remarks>The host makes a new one after each atlas rebuild: texts re-lay themselves out when their measurer changes.</remarks>
internal sealed class FontMeasurer(FontAtlas atlas) : ITextMeasurer
{
    /// <inheritdoc/>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        atlas.Require(text);
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            w += atlas.Advance(cp, fontSize);
        }
        return w;
    }

    /// <inheritdoc/>
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
