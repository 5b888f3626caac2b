using System.IO.MemoryMappedFiles;
using System.Numerics;
using Raylib_cs;

namespace Lintora.Engine.Raylib;

/// <summary>One glyph of the atlas: its picture (atlas pixels), its offset from the pen's top-left and its advance, at the atlas's base size.</summary>
public readonly record struct GlyphPlacement(Rectangle Source, Vector2 Offset, float Advance);

/// <summary>
/// The interface font in GPU memory: printable ASCII plus the code points of every text laid out or drawn so far, rebuilt
/// when new ones arrive. Starting small keeps the first frame quick and the atlas a fraction of the whole common set's
/// 4096×4096 page. The font file is mapped only while an atlas is built: kept in memory, its 4.6 MB stayed resident for
/// the rare moments new characters arrive, though a build reads only the tables and glyphs it needs.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    const double ReloadInterval = 0.5;

    readonly string fontPath;
    readonly CodePointSet wanted;
    readonly Dictionary<int, int> glyphIndex = new();
    Font font;
    bool loaded;
    int loadedVersion = -1;
    double lastReload = double.NegativeInfinity;

    FontAtlas(string fontPath, int baseSize, CodePointSet wanted)
    {
        this.fontPath = fontPath;
        BaseSize = baseSize;
        this.wanted = wanted;
    }

    /// <summary>Pixel size the glyphs are rasterised at; drawing scales from it.</summary>
    public int BaseSize { get; }

    /// <summary>Glyphs in the current atlas.</summary>
    public int GlyphCount => loaded ? font.GlyphCount : 0;

    /// <summary>Number of atlas loads so far.</summary>
    public int Loads { get; private set; }

    /// <summary>Reads a .ttf and makes the first atlas (needs the window); null with an error logged when the file is unusable.</summary>
    public static FontAtlas? Load(string path, int baseSize = 40)
    {
        if (!File.Exists(path))
        {
            Log.Error($"Font file {path} is missing; text is drawn with the built-in font.");
            return null;
        }
        var atlas = new FontAtlas(path, baseSize, CodePointSet.PrintableAscii());
        atlas.Reload();
        if (!atlas.loaded)
        {
            atlas.Dispose();
            return null;
        }
        return atlas;
    }

    /// <summary>Notes the characters of a text so the next refresh puts them in the atlas.</summary>
    public void Require(ReadOnlySpan<char> text) => wanted.AddText(text);

    /// <summary>True when characters arrived that the atlas does not hold yet.</summary>
    public bool Lacking => wanted.Version != loadedVersion;

    /// <summary>Rebuilds the atlas when new characters arrived and the last build is old enough.</summary>
    public void Refresh(double now)
    {
        if (!Lacking || now - lastReload < ReloadInterval) return;
        lastReload = now;
        Reload();
    }

    /// <summary>Rebuilds the atlas at once when new characters arrived; true when it was rebuilt.</summary>
    public bool Grow()
    {
        if (!Lacking) return false;
        int loads = Loads;
        Reload();
        return Loads != loads;
    }

    void Reload()
    {
        int version = wanted.Version;
        int[] points = wanted.ToSortedArray();
        var started = System.Diagnostics.Stopwatch.StartNew();
        if (!TryBuild(points, out Font made))
        {
            loadedVersion = version;
            return;
        }
        // A file raylib cannot parse quietly yields its built-in font, which still reports as valid.
        if (made.GlyphCount < points.Length / 2 || made.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id)
        {
            Log.Error($"The interface font did not load ({made.GlyphCount} of {points.Length} glyphs).");
            loadedVersion = version;
            return;
        }
        Raylib_cs.Raylib.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
        if (loaded) Raylib_cs.Raylib.UnloadFont(font);
        font = made;
        loaded = true;
        loadedVersion = version;
        Loads++;
        glyphIndex.Clear();
        for (int i = 0; i < font.GlyphCount; i++) glyphIndex[font.Glyphs[i].Value] = i;
        Log.Info($"Font atlas: {font.GlyphCount} glyphs at {BaseSize} px in {started.ElapsedMilliseconds} ms ({font.Texture.Width}x{font.Texture.Height}).");
    }

    // Builds an atlas straight from the mapped file; false, with the reason logged, when the file cannot be read.
    bool TryBuild(int[] points, out Font made)
    {
        made = default;
        try
        {
            using var stream = new FileStream(fontPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            long length = stream.Length;
            if (length <= 0 || length > int.MaxValue) throw new InvalidDataException($"{length} bytes");
            using var file = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: true);
            using var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            try
            {
                sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
                fixed (int* p = points)
                    made = Raylib_cs.Raylib.LoadFontFromMemory(type, data + view.PointerOffset, (int)length, BaseSize, p, points.Length);
            }
            finally
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Log.Error($"The interface font {fontPath} could not be read ({e.Message}).");
            return false;
        }
    }

    /// <summary>Horizontal advance of a code point at a pixel size.</summary>
    public float Advance(int codePoint, float size)
    {
        if (!glyphIndex.TryGetValue(codePoint, out int i)) i = FallbackIndex(codePoint);
        if (i < 0) return size * 0.5f;
        var g = font.Glyphs[i];
        float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        return adv * size / BaseSize;
    }

    /// <summary>Where a code point's picture is in the atlas (pixels), where it sits from the pen (top-left offset, in atlas pixels) and how far it moves the pen.</summary>
    public bool TryGetGlyph(int codePoint, out GlyphPlacement glyph)
    {
        if (!glyphIndex.TryGetValue(codePoint, out int i)) i = FallbackIndex(codePoint);
        if (i < 0 || !loaded)
        {
            glyph = default;
            return false;
        }
        var rec = font.Recs[i];
        var g = font.Glyphs[i];
        float pad = font.GlyphPadding;
        glyph = new GlyphPlacement(
            new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
            new Vector2(g.OffsetX - pad, g.OffsetY - pad),
            g.AdvanceX != 0 ? g.AdvanceX : rec.Width);
        return true;
    }

    /// <summary>The atlas texture's id and size.</summary>
    public (uint Id, int Width, int Height) Texture => (font.Texture.Id, font.Texture.Width, font.Texture.Height);

    // Characters the font itself lacks draw as its '?' rather than vanishing.
    int FallbackIndex(int codePoint) => glyphIndex.TryGetValue('?', out int q) ? q : -1;

    /// <summary>Frees the atlas.</summary>
    public void Dispose()
    {
        if (loaded) Raylib_cs.Raylib.UnloadFont(font);
        loaded = false;
    }
}
