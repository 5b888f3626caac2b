using System.Collections;
using Lintora.Engine;

namespace Lintora.Game;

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

    /// <summary>Forgets the instance (tests start each case from a fresh world).</summary>
    internal static void ResetInstance() => _instance = null;

    string StoredPath => Path.Combine(World.Folders.PersistentDataPath, StoredFileName);

    /// <summary>Starts loading the table: the language file from the server, else the stored or packaged copy.</summary>
    public void Init()
    {
        if (!langFileNames.Contains("MultiLanguage")) langFileNames.Add("MultiLanguage");
        World.DontDestroyOnLoad(Node);
        isReady = false;
        StartCoroutine(RequestLanguage());
    }

    IEnumerator RequestLanguage()
    {
        string server = GameSettings.Current.ResourceServer.TrimEnd('/');
        HttpResponse? response = null;
        if (server.Length > 0)
        {
            var request = World.Http.GetAsync(server + remoteconfigURL, Config.RequestTimeout);
            yield return request;
            response = request.Result;
        }
        if (response is not { IsSuccess: true })
        {
            InitMultilanguage();
            Log.Info("use local launguage config ---------");
            yield break;
        }
        string text = response.Text;
        // A broken download must not replace a good stored copy, or the game would run without texts.
        if (!TryParse(text, DeviceInfo.Language(), out _, out string why))
        {
            Log.Error($"downloaded language file rejected ({why}); keeping the earlier copy");
            InitMultilanguage();
            yield break;
        }
        Log.Info("use net launguage config ---------");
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
        string? source = unstoredDownload;
        if (source == null && File.Exists(StoredPath))
        {
            try { source = File.ReadAllText(StoredPath); }
            catch (IOException e) { Log.Error($"stored language file not read: {e.Message}"); }
        }
        source ??= World.Resources.LoadText(langFileName);
        if (source == null) return;
        Fill(source, langString, localizedText);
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

    sealed class LanguageFileException(string message) : Exception(message);
}
