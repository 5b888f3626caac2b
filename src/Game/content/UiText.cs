using System.Globalization;
using System.Runtime.CompilerServices;
using Lintora.Engine;

namespace Lintora.Game.Content;

/// <summary>
/// The player's texts, by key, in the chosen language: the loaded language table first, and for a key it lacks (or
/// before it is ready) the packaged language file's column of the same language. Never a text of another language.
/// </summary>
public static class UiText
{
    // The packaged table per resources and language, read once.
    static readonly ConditionalWeakTable<Resources, Dictionary<string, Dictionary<string, string>>> Packaged = new();

    /// <summary>The text of a key; the empty text when no table has it.</summary>
    public static string Get(string key)
    {
        var mgr = GPLocalizeMgr.InstanceOrNull;
        if (mgr != null && mgr.GetIsReady())
        {
            string s = mgr.GetLocalizedValue(key);
            if (s.Length > 0) return s;
        }
        return PackagedTable().TryGetValue(key, out var p) ? p : "";
    }

    /// <summary>The text of a key with "{0}", "{1}" … replaced by the values.</summary>
    public static string Format(string key, params object[] values) => Fill(Get(key), values);

    /// <summary>
    /// A counted text: key + "_ZERO" for 0 and key + "_ONE" for 1 where the language file has them, else the key's
    /// own text; "{0}" becomes the count.
    /// </summary>
    public static string Count(string key, int n)
    {
        string text = n == 0 ? Get(key + "_ZERO") : n == 1 ? Get(key + "_ONE") : "";
        if (text.Length == 0) text = Get(key);
        return Fill(text, [n]);
    }

    static string Fill(string text, object[] values)
    {
        for (int i = 0; i < values.Length; i++)
            text = text.Replace("{" + i.ToString(CultureInfo.InvariantCulture) + "}",
                Convert.ToString(values[i], CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return text;
    }

    static Dictionary<string, string> PackagedTable()
    {
        if (!World.HasCurrent) return new Dictionary<string, string>();
        var resources = World.Current.Resources;
        var byLanguage = Packaged.GetOrCreateValue(resources);
        string lang = DeviceInfo.Language();
        if (byLanguage.TryGetValue(lang, out var table)) return table;
        string? source = resources.LoadText("MultiLanguage");
        string why = "it is missing";
        if (source == null || !GPLocalizeMgr.TryParse(source, lang, out table, out why))
        {
            Log.Warning("packaged language file not read: " + why);
            table = new Dictionary<string, string>();
        }
        byLanguage[lang] = table;
        return table;
    }
}
