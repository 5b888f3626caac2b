namespace Lintora.Engine.Raylib;

/// <summary>The code points a font atlas must hold: a base set plus every character of the texts seen so far.</summary>
public sealed class CodePointSet
{
    readonly HashSet<int> points = new();

    /// <summary>Number of code points held.</summary>
    public int Count => points.Count;

    /// <summary>Bumped whenever a new code point arrives.</summary>
    public int Version { get; private set; }

    /// <summary>True when the code point is held.</summary>
    public bool Contains(int codePoint) => points.Contains(codePoint);

    /// <summary>Adds every character of a text (surrogate pairs as one code point, control characters skipped); true when something was new.</summary>
    public bool AddText(ReadOnlySpan<char> text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                continue;
            }
            added |= Add(cp);
        }
        return added;
    }

    /// <summary>Adds one code point; true when it was new.</summary>
    public bool Add(int codePoint)
    {
        if (codePoint < 0x20 || codePoint is >= 0x7F and < 0xA0 || !points.Add(codePoint)) return false;
        Version++;
        return true;
    }

    /// <summary>The held code points in ascending order.</summary>
    public int[] ToSortedArray()
    {
        var a = points.ToArray();
        Array.Sort(a);
        return a;
    }

    /// <summary>Printable ASCII: what the atlas starts with (the '?' stand-in among it); every other character arrives with the texts that use it.</summary>
    public static CodePointSet PrintableAscii()
    {
        var set = new CodePointSet();
        for (int c = 0x20; c < 0x7F; c++) set.Add(c);
        return set;
    }
}
