using System.Collections;
using System.Globalization;
using System.Text.Json;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Economy;

/// <summary>Loads the needle catalogue: the resource server's copy when it answers with a usable one, else the packaged copy.</summary>
public sealed class PokingNeedleData : Component
{
    /// <summary>Path of the catalogue on the resource server.</summary>
    public const string CataloguePath = "/resource/file/lintora/PN_models_cn.json";

    /// <summary>The packaged catalogue.</summary>
    public const string PackagedPath = "Configs/pn_Models";

    /// <summary>Name of the default needle, the catalogue's first row.</summary>
    public const string DefaultNeedle = "chuozhen0";

    static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(4);

    static PokingNeedleData? instance;

    /// <summary>The first live instance.</summary>
    public static PokingNeedleData? Instance => instance is { IsDestroyed: false } d ? d : null;

    static PokingNeedleData() => StaticResets.Register(() => instance = null);

    public List<PokingNeedleInfo> pn_Models = new();

#pragma warning disable IDE0052 // kept as the record of where the catalogue came from
    string url = CataloguePath;
#pragma warning restore IDE0052

    /// <summary>True once a catalogue has been built (downloaded or packaged).</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Raised once the catalogue is built.</summary>
    public event Action? Loaded;

    /// <summary>The number of rows.</summary>
    public int TotalItemCount => pn_Models.Count;

    /// <summary>The row at an index, or null outside the catalogue.</summary>
    public PokingNeedleInfo? GetItemDataByIndex(int index) =>
        index >= 0 && index < pn_Models.Count ? pn_Models[index] : null;

    protected override void Awake()
    {
        if (Instance == null) instance = this;
        StartCoroutine(LoadCatalogue());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    IEnumerator LoadCatalogue()
    {
        string server = GameSettings.Of(World).ResourceServer.TrimEnd('/');
        HttpResponse? response = null;
        // No resource server: the packaged copy at once, with no frame or time-out to wait for.
        if (server.Length > 0)
        {
            yield return null;
            url = server + CataloguePath;
            var request = World.Http.GetAsync(url, RequestTimeout);
            yield return request;
            response = request.Outcome();
            Config.LogFailedDownload("needle catalogue", response);
        }

        FinishLoading(response);
    }

    // Ends every load in a defined catalogue: the download, else the packaged copy, else the default needle alone,
    // so the needle list and manager waiting on IsLoaded always go on.
    void FinishLoading(HttpResponse? response)
    {
        List<PokingNeedleInfo>? rows = null;
        try
        {
            rows = Choose(response);
        }
        catch (Exception e) when (JsonUtil.IsReadFailure(e) || e is IOException)
        {
            Log.Error($"needle catalogue not built ({e.Message}); only the default needle is offered");
        }
        pn_Models = rows ?? [DefaultRow()];
        IsLoaded = true;
        Loaded?.Invoke();
    }

    List<PokingNeedleInfo> Choose(HttpResponse? response)
    {
        List<PokingNeedleInfo>? rows = null;
        if (response is { IsSuccess: true })
        {
            Log.Info(" pn_Models.json start load ");
            rows = Build(response.Text, out string why);
            if (rows == null)
                Log.Error($"downloaded needle catalogue is not usable ({why}); using the packaged copy");
            else
                WriteStoredCopy(response.Text);
        }
        if (rows == null)
        {
            string? packaged = World.Resources.LoadText(PackagedPath);
            rows = packaged == null ? null : Build(packaged, out string why);
            if (rows == null)
            {
                // The needle list and the stage need a default needle whatever happens.
                Log.Error($"packaged needle catalogue {PackagedPath} is missing or broken; only the default needle is offered");
                rows = [DefaultRow()];
            }
        }
        return rows;
    }

    void WriteStoredCopy(string text)
    {
        string path = Path.Combine(World.Folders.PersistentDataPath, "pn_Models.json");
        try
        {
            File.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"stored needle catalogue {path} not written: {e.Message}");
        }
    }

    static PokingNeedleInfo DefaultRow() => new()
    {
        pn_Name = DefaultNeedle,
        pn_Type = (int)PokingNeedleEnum.Free_PN,
        pn_index = 1,
        pn_path = "PokingNeddle/" + DefaultNeedle,
        pn_Name_Interpret = Localize("ID_MODEL_NAME_" + DefaultNeedle),
    };

    /// <summary>
    /// Builds the rows of a catalogue document, or null (with the reason) when it is not a JSON object with a non-empty
    /// "PN_Data" array of complete rows whose first row is the default needle.
    /// </summary>
    public static List<PokingNeedleInfo>? Build(string text, out string why)
    {
        // Every name and text of the result decodes, so reading the rows below cannot throw.
        if (JsonUtil.TryParse(text, out why) is not { } root) return null;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("PN_Data", out var data) || data.ValueKind != JsonValueKind.Array)
        {
            why = "no \"PN_Data\" array";
            return null;
        }
        int runningTotal = 0;
        var rows = new List<PokingNeedleInfo>();
        int n = 0;
        foreach (var item in data.EnumerateArray())
        {
            n++;
            if (item.ValueKind != JsonValueKind.Object
                || !Text(item, "pn_Name", out string name)
                || !Int(item, "pn_Type", out int type)
                || !Int(item, "pn_index", out int index)
                || !Text(item, "pn_path", out string path)
                || !Int(item, "pn_gold", out int gold)
                || !Int(item, "pn_unlockProgress", out int progress)
                || !Float(item, "pn_speed", out float speed)
                || !Float(item, "pn_range", out float range))
            {
                why = $"row {n} lacks a key or holds a value that is not a number";
                return null;
            }
            runningTotal += progress;
            rows.Add(new PokingNeedleInfo
            {
                pn_levelIndex = runningTotal,
                pn_Name_Interpret = Localize("ID_MODEL_NAME_" + name),
                pn_Name = name,
                pn_Type = type,
                pn_index = index,
                pn_path = path,
                pn_gold = gold,
                pn_unlockProgress = progress,
                pn_speed = speed,
                pn_range = range,
            });
        }
        if (rows.Count == 0 || rows[0].pn_Name != DefaultNeedle)
        {
            why = $"the first row is not the default needle \"{DefaultNeedle}\"";
            return null;
        }
        why = "";
        return rows;
    }

    static string Localize(string key) => GPLocalizeMgr.InstanceOrNull?.GetLocalizedValue(key) ?? "";

    // Values are read as the text of the JSON value, so "3" and 3 both give 3.
    static bool Raw(JsonElement row, string key, out string text)
    {
        text = "";
        if (!row.TryGetProperty(key, out var v)) return false;
        switch (v.ValueKind)
        {
            case JsonValueKind.String: text = v.GetString() ?? ""; return true;
            case JsonValueKind.Number: text = v.GetRawText(); return true;
            default: return false;
        }
    }

    static bool Text(JsonElement row, string key, out string text) => Raw(row, key, out text);

    static bool Int(JsonElement row, string key, out int value)
    {
        value = 0;
        return Raw(row, key, out string t) && int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    static bool Float(JsonElement row, string key, out float value)
    {
        value = 0;
        return Raw(row, key, out string t) && float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }
}
