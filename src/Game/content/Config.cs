using System.Collections;
using System.Globalization;
using System.Text.Json;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Content;

/// <summary>The game's tunable numbers and switches and the model catalogue's text, fetched at boot with packaged fallbacks.</summary>
public sealed class Config : YaSingleton<Config>
{
    /// <summary>Path of the configuration document on the resource server.</summary>
    public const string ConfigPath = "/resource/file/lintora/config_cn.json";

    /// <summary>Path of the model catalogue on the resource server.</summary>
    public const string ModelsPath = "/resource/file/lintora/models_cn_v3.1.json";

    internal static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(4);

    public int goldNumber = 0;
    public bool shouldShowADS = true;
    public int interstitailInterval = 0;
    public int goldReward = 0;
    public int goldNumAdd = 0;
    public int firstLevelShowInterstitial = 1;
    public bool meshPanelShowInterstitial = true;
    public bool finishPanelShowInterstitial = true;
    public int levelSpacing = 2;
    public float defaultSpeed = 1;
    public float defaultRange = 1;
    public string? modelsText = null;
    public int mypics_content_isshow = 1;
    public string url = ConfigPath;
    public SceneLoadOperation? loadSceneAsyncOperation;
    public string models_CN_url = ModelsPath;

    bool duplicate;
    bool fetched;

    /// <summary>True once the configuration routine has applied a document (downloaded or packaged).</summary>
    public bool ConfigLoaded { get; private set; }

    protected override void Awake()
    {
        var first = InstanceOrNull;
        if (first != null && first != this && !first.IsDestroyed)
        {
            // A scene holding a Config was loaded again: the first one keeps its values.
            duplicate = true;
            World.DestroyImmediate(Node);
            return;
        }
        base.Awake();
        World.DontDestroyOnLoad(Node);
        GPLocalizeMgr.instance.Init();
    }

    protected override void OnEnable()
    {
        if (duplicate || fetched) return;
        fetched = true;
        StartCoroutine(RequestModelsConfigData());
        StartCoroutine(RequestConfigData());
    }

    /// <summary>Fetches the model catalogue; the packaged copy when the server cannot give a usable one.</summary>
    public IEnumerator RequestModelsConfigData()
    {
        string stored = Path.Combine(World.Folders.PersistentDataPath, "models_cn.json");
        string address = ServerAddress(models_CN_url);
        HttpResponse? response = null;
        if (address.Length > 0)
        {
            var request = World.Http.GetAsync(address, RequestTimeout);
            yield return request;
            response = request.Outcome();
            Config.LogFailedDownload("model catalogue", response);
        }
        string why = "";
        if (response is { IsSuccess: true } && IsUsableDocument(response.Text, out why) && IsCatalogue(response.Text, out why))
        {
            WriteStoredCopy(stored, response.Text);
            modelsText = response.Text;
        }
        else
        {
            if (response is { IsSuccess: true })
                Log.Error($"model catalogue download is not usable ({why}); using the packaged copy");
            modelsText = World.Resources.LoadText("Configs/models_cn");
            if (modelsText == null) Log.Error("packaged model catalogue Configs/models_cn is missing");
        }
    }

    /// <summary>Fetches the configuration document and applies it; the packaged copy when the server cannot be reached.</summary>
    public IEnumerator RequestConfigData()
    {
        string stored = Path.Combine(World.Folders.PersistentDataPath, ".conf");
        string address = ServerAddress(url);
        HttpResponse? response = null;
        if (address.Length > 0)
        {
            var request = World.Http.GetAsync(address, RequestTimeout);
            yield return request;
            response = request.Outcome();
            Config.LogFailedDownload("configuration", response);
        }
        string text;
        string why = "";
        if (response is { IsSuccess: true } && IsUsableDocument(response.Text, out why))
        {
            text = response.Text;
            WriteStoredCopy(stored, text);
        }
        else
        {
            // A document that downloads but cannot be read as an object would leave every default and the channel
            // rule unapplied for the whole run: the packaged copy takes its place, as for a failed request.
            if (response is { IsSuccess: true }) Log.Error($"configuration download is not usable ({why}); using the packaged copy");
            Log.Error("===获取cn 本地配置");
            text = World.Resources.LoadText("Configs/Config") ?? "";
        }
        try
        {
            ReadJson(text);
        }
        finally
        {
            ConfigLoaded = true;
        }
    }

    /// <summary>Applies a configuration document to the fields, then the channel rule.</summary>
    public void ReadJson(string data)
    {
        if (JsonUtil.TryParse(data, out string why) is not { } root)
        {
            Log.Error($"configuration document is not readable: {why}");
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            Log.Error("configuration document is not a JSON object");
            return;
        }

        // Keys apply in order and the reading stops at the first value that does not parse.
        if (!ReadInt(root, "goldNumber", ref goldNumber)) return;
        if (!ReadSwitch(root, "shouldShowADS", ref shouldShowADS)) return;
        if (!ReadInt(root, "interstitailInterval", ref interstitailInterval)) return;
        if (!ReadInt(root, "goldReward", ref goldReward)) return;
        if (!ReadInt(root, "goldNumAdd", ref goldNumAdd)) return;
        if (!ReadInt(root, "firstLevelShowInterstitial", ref firstLevelShowInterstitial)) return;
        if (!ReadInt(root, "levelSpacing", ref levelSpacing)) return;
        if (!ReadSwitch(root, "meshPanelShowInterstitial", ref meshPanelShowInterstitial)) return;
        if (!ReadFloat(root, "defaultSpeed", ref defaultSpeed)) return;
        if (!ReadInt(root, "mypics_content_isshow", ref mypics_content_isshow)) return;

        string channel = DeviceInfo.ChannelName();
        Log.Error("===platform：" + channel);
        string version = DeviceInfo.VersionName();
        Log.Error("===version：" + version);
        string? channelKey = channel switch
        {
            "Huawei" => "HW_V",
            "Xiaomi" => "XM_V",
            "Vivo" => "Vivo_V",
            "Oppo" => "Oppo_V",
            _ => null,
        };
        string lineVersion = "";
        if (channelKey != null)
        {
            if (!root.TryGetProperty(channelKey, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                Log.Error($"configuration document has no {channelKey}; reading stopped");
                return;
            }
            lineVersion = AsText(v);
            if (channel == "Oppo") Log.Error("===lineVersion：" + lineVersion);
        }
        shouldShowADS = channelKey == null || !string.Equals(version, lineVersion, StringComparison.Ordinal);
        Log.Error("===shouldShowADS：" + (shouldShowADS ? "True" : "False"));
    }

    /// <summary>The answer of a platform's tracking-consent question; whatever it is, the cover scene loads.</summary>
    public void IDFARequestCallBack(string result)
    {
        Log.Info("IDFA request answered: " + result);
        LoadGameScence();
    }

    /// <summary>Loads scene 3 in the background, held back, and lets it activate one second later.</summary>
    public void LoadGameScence()
    {
        loadSceneAsyncOperation = World.Scenes.LoadSceneAsync(SceneNumbers.Cover);
        loadSceneAsyncOperation.AllowSceneActivation = false;
        Invoke(LoadNextScreen_Cover, 1f);
    }

    /// <summary>Lets the pending scene load activate.</summary>
    public void LoadNextScreen_Cover()
    {
        if (loadSceneAsyncOperation != null) loadSceneAsyncOperation.AllowSceneActivation = true;
    }

    // Scheme and host come from the settings; no resource server means the packaged copies, at once.
    string ServerAddress(string path)
    {
        string server = GameSettings.Of(World).ResourceServer.TrimEnd('/');
        return server.Length == 0 ? "" : server + path;
    }

    static void WriteStoredCopy(string path, string text)
    {
        try
        {
            File.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The download is still used; only the copy for later runs is missing.
            Log.Error($"stored copy {path} not written: {e.Message}");
        }
    }

    /// <summary>Logs why a boot document's request failed; the loader then takes its fallback.</summary>
    internal static void LogFailedDownload(string what, HttpResponse response)
    {
        if (!response.IsSuccess) Log.Warning($"{what} download failed ({response.Error ?? "HTTP " + response.StatusCode}); falling back");
    }

    // The stage reads the text as a catalogue; one of another shape would leave every level unloadable for the run.
    static bool IsCatalogue(string text, out string why)
    {
        try
        {
            why = JsonUtil.FromJson<ModelJson>(text) == null ? "null" : "";
        }
        catch (Exception e) when (JsonUtil.IsReadFailure(e))
        {
            why = "not a model catalogue: " + e.Message;
        }
        return why.Length == 0;
    }

    // A JSON object whose every name and text decodes: the only kind of document the readers can take whole.
    internal static bool IsUsableDocument(string text, out string why)
    {
        if (JsonUtil.TryParse(text, out why) is not { } root) return false;
        why = root.ValueKind == JsonValueKind.Object ? "" : "not a JSON object";
        return why.Length == 0;
    }

    // A value as the document's text: numbers as written, strings as they are, anything else as a word that parses as nothing.
    static string AsText(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString() ?? "",
        JsonValueKind.Number => v.GetRawText(),
        JsonValueKind.True => "True",
        JsonValueKind.False => "False",
        _ => v.GetRawText(),
    };

    static bool ReadInt(JsonElement root, string key, ref int field)
    {
        if (!root.TryGetProperty(key, out var v)) return true;
        if (v.ValueKind != JsonValueKind.Null &&
            int.TryParse(AsText(v), NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed))
        {
            field = parsed;
            return true;
        }
        Log.Error($"configuration key {key} does not parse ({v.GetRawText()}); reading stopped");
        return false;
    }

    static bool ReadSwitch(JsonElement root, string key, ref bool field)
    {
        int value = 0;
        if (!root.TryGetProperty(key, out _)) return true;
        if (!ReadInt(root, key, ref value)) return false;
        field = value != 0;
        return true;
    }

    static bool ReadFloat(JsonElement root, string key, ref float field)
    {
        if (!root.TryGetProperty(key, out var v)) return true;
        if (v.ValueKind != JsonValueKind.Null &&
            float.TryParse(AsText(v), NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed))
        {
            field = parsed;
            return true;
        }
        Log.Error($"configuration key {key} does not parse ({v.GetRawText()}); reading stopped");
        return false;
    }
}
