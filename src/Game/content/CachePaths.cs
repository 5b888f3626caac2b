namespace Lintora.Game.Content;

/// <summary>File names for the download caches, taken from addresses.</summary>
internal static class CachePaths
{
    static readonly char[] Invalid = [.. Path.GetInvalidFileNameChars(), '\\', '/', ':', '*', '?', '"', '<', '>', '|'];

    /// <summary>The text after the last "/" of an address.</summary>
    public static string LastSegment(string address)
    {
        int slash = address.LastIndexOf('/');
        return slash >= 0 ? address[(slash + 1)..] : address;
    }

    /// <summary>
    /// The last path segment reduced to a plain file name: an address is outside input, and its name must never
    /// climb out of the cache folder (backslashes, "..", drive letters) or name a folder.
    /// </summary>
    public static string SafeFileName(string address)
    {
        string name = LastSegment(address);
        int back = name.LastIndexOf('\\');
        if (back >= 0) name = name[(back + 1)..];
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (Array.IndexOf(Invalid, chars[i]) >= 0 || char.IsControl(chars[i])) chars[i] = '_';
        name = new string(chars).Trim();
        if (name.Trim('.').Length == 0) name = "_" + name.Replace('.', '_');
        return name;
    }
}
