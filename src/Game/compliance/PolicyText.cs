using System.Net;
using System.Text;

namespace Lintora.Game.Compliance;

/// <summary>
/// Turns a policy page's HTML into plain lines for the game's own page view: the body's text with a line per block,
/// and of the texts tagged with a language (lang="zh-CN", lang="en") only those of the chosen language.
/// </summary>
public static class PolicyText
{
    static readonly HashSet<string> Blocks = ["p", "h1", "h2", "h3", "h4", "li", "div", "tr", "br", "ul", "ol", "table", "section"];
    static readonly HashSet<string> Skipped = ["head", "style", "script", "title"];

    /// <summary>The page's title (its &lt;title&gt;), or the empty text.</summary>
    public static string Title(string html)
    {
        int a = html.IndexOf("<title>", StringComparison.OrdinalIgnoreCase);
        int b = a < 0 ? -1 : html.IndexOf("</title>", a, StringComparison.OrdinalIgnoreCase);
        return a < 0 || b < 0 ? "" : WebUtility.HtmlDecode(html[(a + 7)..b]).Trim();
    }

    /// <summary>The page's text in a language ("Chinese" or "English"; anything else keeps every language).</summary>
    public static string Body(string html, string language)
    {
        string? want = language.StartsWith("Chinese", StringComparison.OrdinalIgnoreCase) ? "zh"
            : language.StartsWith("English", StringComparison.OrdinalIgnoreCase) ? "en" : null;
        var lines = new List<string>();
        var line = new StringBuilder();
        // Open elements: their name and whether their text is shown.
        var open = new Stack<(string Tag, bool Shown)>();
        int skip = 0;
        bool inBody = html.IndexOf("<body", StringComparison.OrdinalIgnoreCase) < 0;
        bool Shown() => open.Count == 0 || open.Peek().Shown;
        void Break()
        {
            string s = WebUtility.HtmlDecode(line.ToString()).Replace('\u00a0', ' ').Trim();
            while (s.Contains("  ", StringComparison.Ordinal)) s = s.Replace("  ", " ", StringComparison.Ordinal);
            if (s.Length > 0) lines.Add(s);
            line.Clear();
        }

        int i = 0;
        while (i < html.Length)
        {
            int lt = html.IndexOf('<', i);
            string text = lt < 0 ? html[i..] : html[i..lt];
            if (inBody && skip == 0 && Shown()) line.Append(text.Replace('\n', ' ').Replace('\r', ' ').Replace('\t', ' '));
            if (lt < 0) break;
            int gt = html.IndexOf('>', lt);
            if (gt < 0) break;
            string tag = html[(lt + 1)..gt];
            i = gt + 1;
            if (tag.StartsWith('!') || tag.StartsWith('?')) continue;
            bool closing = tag.StartsWith('/');
            string name = Name(closing ? tag[1..] : tag);
            if (name == "body")
            {
                inBody = !closing;
                continue;
            }
            if (Skipped.Contains(name))
            {
                skip = Math.Max(0, skip + (closing ? -1 : 1));
                continue;
            }
            if (Blocks.Contains(name)) Break();
            // A heading starts a new section: an empty line sets it apart.
            if (!closing && inBody && name is "h1" or "h2" or "h3" or "h4" && lines.Count > 0 && lines[^1].Length > 0) lines.Add("");
            if (name == "br" || tag.EndsWith('/')) continue;
            if (closing)
            {
                // Unbalanced markup closes up to the matching element, or nothing when none is open.
                if (open.Any(o => o.Tag == name))
                    while (open.Count > 0 && open.Pop().Tag != name) { }
                continue;
            }
            if (IsVoid(name) || !inBody) continue;
            // A new paragraph or item ends an open one, as browsers read it.
            if (name is "p" or "li" && open.Count > 0 && open.Peek().Tag == name) open.Pop();
            string? lang = Lang(tag);
            bool shown = Shown() && (lang == null || want == null || lang.StartsWith(want, StringComparison.OrdinalIgnoreCase));
            open.Push((name, shown));
        }
        Break();
        return string.Join("\n", lines);
    }

    static bool IsVoid(string name) => name is "img" or "meta" or "link" or "hr" or "input" or "wbr" or "col" or "area" or "base" or "source";

    static string Name(string tag)
    {
        int n = 0;
        while (n < tag.Length && (char.IsAsciiLetterOrDigit(tag[n]))) n++;
        return tag[..n].ToLowerInvariant();
    }

    static string? Lang(string tag)
    {
        int at = tag.IndexOf("lang=", StringComparison.OrdinalIgnoreCase);
        if (at < 0) return null;
        int start = at + 5;
        if (start >= tag.Length) return null;
        char q = tag[start];
        if (q is '"' or '\'')
        {
            int end = tag.IndexOf(q, start + 1);
            return end < 0 ? null : tag[(start + 1)..end];
        }
        int stop = start;
        while (stop < tag.Length && !char.IsWhiteSpace(tag[stop]) && tag[stop] != '/') stop++;
        return tag[start..stop];
    }
}
