using System.Collections;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Content;

/// <summary>Turns text keys into texts of the device's language, from a tab-separated file with a column per language.</summary>
public sealed class GPLocalizeMgr : Component
{
    /// <summary>Path of the language file on the resource server.</summary>
    public const string LanguagePath = "/resource/file/lintora/language/language.txt";

    /// <summary>Name of the stored copy in the persistent-data folder.</summary>
    public const string StoredFileName = "Multilaunguage.db";

    static GPLocalizeMgr? _instance;

    public List<string> langFileNames = new();
    public Dictionary<string, string> localizedText = new(StringComparer.Ordinal);
    public bool isReady = false;
    public string missingTextString = "";
    public string remoteconfigURL = LanguagePath;

    // A download that checked out but could not be stored is still used for this run.
    string? unstoredDownload;

    /// <summary>The single instance, made on first use.</summary>
    public static GPLocalizeMgr instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
                _instance = new Node("GPLocalizeMgr").AddComponent<GPLocalizeMgr>();
            return _instance;
        }
    }

    /// <summary>The instance if one has been made, else null (it is never made by asking).</summary>
    public static GPLocalizeMgr? InstanceOrNull => _instance is { IsDestroyed: false } m ? m : null;

    static GPLocalizeMgr() => StaticResets.Register(() =>
    {
        _instance = null;
        RunTimeText = null;
    });

    string StoredPath => Path.Combine(World.Folders.PersistentDataPath, StoredFileName);

    /// <summary>Starts loading the table: the language file from the server, else the stored or packaged copy.</summary>
    public void Init()
    {
        if (!langFileNames.Contains(PackagedName)) langFileNames.Add(PackagedName);
        World.DontDestroyOnLoad(Node);
        isReady = false;
        StartCoroutine(RequestLanguage());
    }

    IEnumerator RequestLanguage()
    {
        string server = GameSettings.Of(World).ResourceServer.TrimEnd('/');
        HttpResponse? response = null;
        if (server.Length > 0)
        {
            var request = World.Http.GetAsync(server + remoteconfigURL, Config.RequestTimeout);
            yield return request;
            response = request.Outcome();
            Config.LogFailedDownload("language file", response);
        }
        if (response is not { IsSuccess: true })
        {
            InitMultilanguage();
            Log.Info("use local launguage config ---------");
            yield break;
        }
        string text = response.Text;
        // A broken download must not replace a good stored copy, or the game would run without texts.
        if (!TryParse(text, DeviceInfo.Language(), out var downloaded, out string why) || !RowsAreWhole(text, out why))
        {
            Log.Error($"downloaded language file rejected ({why}); keeping the earlier copy");
            InitMultilanguage();
            yield break;
        }
        Log.Info("use net launguage config ---------");
        // A key the download lacks (a file cut short, a row dropped on the server) keeps the text it had, so no
        // screen is left without its words; the stored copy carries those rows on for later runs too.
        text = WithMissingRows(text, downloaded, [ReadStored(), World.Resources.LoadText(langFileNames.Count > 0 ? langFileNames[0] : PackagedName)], out int kept);
        if (kept > 0) Log.Warning($"downloaded language file lacks {kept} keys; they keep their stored or packaged text");
        try
        {
            File.WriteAllText(StoredPath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"language file not stored at {StoredPath}: {e.Message}");
            unstoredDownload = text;
        }
        InitMultilanguage();
    }

    /// <summary>Loads the table in the device's language.</summary>
    public void InitMultilanguage() => LoadLocalizedText(DeviceInfo.Language());

    /// <summary>Clears the table and fills it from every language file; ready only when every row loaded.</summary>
    public void LoadLocalizedText(string langString)
    {
        localizedText.Clear();
        try
        {
            foreach (var name in langFileNames) AddLocalFile(name, langString);
        }
        catch (LanguageFileException e)
        {
            // The rows before the bad one stay; the table is not called ready.
            Log.Error("language file stopped loading: " + e.Message);
            return;
        }
        isReady = true;
    }

    /// <summary>Adds the rows of one language file's column for a language; the stored copy wins over the packaged one.</summary>
    public void AddLocalFile(string langFileName, string langString)
    {
        string? packaged = World.Resources.LoadText(langFileName);
        string? source = unstoredDownload ?? ReadStored();
        if (source != null && !TryParse(source, langString, out _, out string why))
        {
            // Only whole files are ever stored; one that no longer loads was damaged on disk, and the packaged copy
            // is a defined table where the damaged one would leave the game without texts.
            Log.Error($"stored language file {StoredPath} does not load ({why}); using the packaged copy");
            source = null;
        }
        if (source == null)
        {
            if (packaged != null) Fill(packaged, langString, localizedText);
            return;
        }
        Fill(source, langString, localizedText);
        // A copy stored by an earlier build may lack keys the packaged file has: those keep the packaged text.
        if (packaged != null && TryParse(packaged, langString, out var fallback, out _))
        {
            int added = 0;
            foreach (var (key, value) in fallback)
                if (localizedText.TryAdd(key, value)) added++;
            if (added > 0) Log.Warning($"stored language file lacks {added} keys; they keep their packaged text");
        }
    }

    const string PackagedName = "MultiLanguage";

    // The stored copy's text, or null when there is none or it cannot be read.
    string? ReadStored()
    {
        try
        {
            return File.Exists(StoredPath) ? File.ReadAllText(StoredPath) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"stored language file not read: {e.Message}");
            return null;
        }
    }

    /// <summary>Texts made at run time (the names of the player's own figures), asked when the table lacks a key.</summary>
    public static Func<string, string?>? RunTimeText;

    /// <summary>The text of a key, or the empty text when it is absent or nothing is loaded yet.</summary>
    public string GetLocalizedValue(string key) =>
        localizedText.TryGetValue(key, out var v) ? v : RunTimeText?.Invoke(key) ?? missingTextString;

    /// <summary>True once a table has been loaded.</summary>
    public bool GetIsReady() => isReady;

    /// <summary>The language column: the first header cell after the key's that begins with the language, else column 1.</summary>
    internal static int ChooseColumn(string[] header, string langString)
    {
        for (int c = 1; c < header.Length; c++)
            if (header[c].StartsWith(langString, StringComparison.Ordinal)) return c;
        return 1;
    }

    // Fills a table from a file's text; throws at the first duplicate key or short row, leaving the earlier rows in.
    static void Fill(string source, string langString, Dictionary<string, string> table)
    {
        var lines = source.Split('\n');
        var header = lines[0].Split('\t');
        int column = ChooseColumn(header, langString);
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length <= 1) continue;
            var cells = line.Split('\t');
            if (cells.Length <= column)
                throw new LanguageFileException($"line {i + 1} has {cells.Length} cells, column {column} is missing");
            if (!table.TryAdd(cells[0], cells[column].Replace("\\n", "\n", StringComparison.Ordinal)))
                throw new LanguageFileException($"line {i + 1} repeats the key \"{cells[0]}\"");
        }
    }

    /// <summary>Whether a language file loads whole for a language, with a reason when it does not.</summary>
    internal static bool TryParse(string source, string langString, out Dictionary<string, string> table, out string why)
    {
        table = new Dictionary<string, string>(StringComparer.Ordinal);
        why = "";
        if (source.Split('\n')[0].Split('\t').Length < 2)
        {
            why = "no language column in the header";
            return false;
        }
        try
        {
            Fill(source, langString, table);
        }
        catch (LanguageFileException e)
        {
            why = e.Message;
            return false;
        }
        if (table.Count == 0)
        {
            why = "no rows";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Whether every row of a downloaded file has as many cells as its header: a file cut off inside a row still loads
    /// for the first column, but its last text is cut too.
    /// </summary>
    internal static bool RowsAreWhole(string source, out string why)
    {
        var lines = source.Split('\n');
        int columns = lines[0].Split('\t').Length;
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length <= 1) continue;
            int cells = lines[i].Split('\t').Length;
            if (cells < columns)
            {
                why = $"line {i + 1} has {cells} cells, the header {columns}: the file is cut short";
                return false;
            }
        }
        why = "";
        return true;
    }

    /// <summary>
    /// A downloaded file with the rows of the earlier files (first the stored copy, then the packaged one) appended for
    /// every key it lacks; their cells are matched to the download's columns by header name, an unknown column taking
    /// the earlier file's first language.
    /// </summary>
    internal static string WithMissingRows(string download, Dictionary<string, string> downloaded, IEnumerable<string?> earlier, out int kept)
    {
        kept = 0;
        var header = Cells(download.Split('\n')[0]);
        var have = new HashSet<string>(downloaded.Keys, StringComparer.Ordinal);
        var added = new System.Text.StringBuilder();
        foreach (var source in earlier)
        {
            if (source == null) continue;
            var lines = source.Split('\n');
            var theirs = Cells(lines[0]);
            if (theirs.Length < 2) continue;
            var map = new int[header.Length];
            for (int c = 1; c < header.Length; c++)
            {
                int j = Array.IndexOf(theirs, header[c], 1);
                map[c] = j >= 1 ? j : 1;
            }
            for (int i = 1; i < lines.Length; i++)
            {
                if (lines[i].Length <= 1) continue;
                var cells = Cells(lines[i]);
                // A short row (a damaged earlier copy) would give a key an empty text: it is left out.
                if (cells.Length < theirs.Length || !have.Add(cells[0])) continue;
                added.Append(cells[0]);
                for (int c = 1; c < header.Length; c++) added.Append('\t').Append(cells[map[c]]);
                added.Append('\n');
                kept++;
            }
        }
        if (kept == 0) return download;
        return (download.EndsWith('\n') ? download : download + "\n") + added;
    }

    static string[] Cells(string line) => line.TrimEnd('\r').Split('\t');

    sealed class LanguageFileException(string message) : Exception(message);
}
