using System.Text.Json;
using System.Text.Json.Serialization;
using Lintora.Engine;

namespace Lintora.Game.Common;

/// <summary>
/// The desktop build's settings: servers, identifiers and switches. Defaults play fully offline. A run's settings are
/// one of its world's systems: the host hands them over in the world's options, and code reads them from its world.
/// </summary>
public sealed class GameSettings : IWorldSystem
{
    /// <summary>Scheme and host of the maker's resource server ("https://res.example.com"); empty means offline.</summary>
    public string ResourceServer { get; set; } = "";

    /// <summary>Scheme and host of the picture server; "file://" + the packaged server copy by default, set by the host.</summary>
    public string PictureServer { get; set; } = "";

    /// <summary>Scheme and host of the policy-page server; the packaged pages by default, set by the host.</summary>
    public string PolicyServer { get; set; } = "";

    /// <summary>Scheme and host of the real-name verification server; empty means no verification.</summary>
    public string VerificationServer { get; set; } = "";

    /// <summary>Address of the analytics collector; empty keeps events in the local sink only.</summary>
    public string AnalyticsCollector { get; set; } = "";

    /// <summary>The package identifier sent with verification requests.</summary>
    public string PackageName { get; set; } = "com.lintora.felt";

    /// <summary>Signing secret of verification requests; never logged or shown.</summary>
    public string VerificationSecret { get; set; } = "";

    /// <summary>Address of the government's page on the protection of minors, opened from the verification panel.</summary>
    public string GovernmentPolicyPage { get; set; } = "https://www.nppa.gov.cn/";

    /// <summary>The distribution channel the device tools report.</summary>
    public string ChannelName { get; set; } = "Official";

    /// <summary>Turns on the development keys and developer answers.</summary>
    public bool DeveloperMode { get; set; }

    /// <summary>Developer mode only: the compliance screen shown after consent for a look ("verify", "minor", "warning", "privacy").</summary>
    public string CompliancePreview { get; set; } = "";

    /// <summary>Mutes sound while the window has lost focus.</summary>
    public bool MuteWhenUnfocused { get; set; } = true;

    /// <summary>Forces the device language ("Chinese", "English"); empty follows the system.</summary>
    public string Language { get; set; } = "";

    /// <summary>The app's Android activity class the ad manager creates (its store-SDK calls answer on the desktop).</summary>
    public string AndroidActivityClass { get; set; } = "com.lintora.felt.MainActivity";

    /// <summary>The version name the device tools report; empty takes the game assembly's version.</summary>
    public string VersionName { get; set; } = "";

    /// <summary>The version code the device tools report; 0 derives it from the game assembly's version.</summary>
    public int VersionCode { get; set; }

    /// <summary>Length in seconds of a simulated rewarded video.</summary>
    public int RewardVideoSeconds { get; set; } = 5;

    /// <summary>Attribution tokens and ids handed to the analytics bridge.</summary>
    public Dictionary<string, string> Attribution { get; set; } = new();

    /// <summary>The settings of a world's run; the defaults when its host gave none.</summary>
    public static GameSettings Of(World world) => world.GetSystem<GameSettings>();

    void IWorldSystem.Attach(World world) { }

    void IWorldSystem.Tick(FrameStage stage) { }

    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Reads a settings file; a missing file gives the defaults, a broken one is logged and gives the defaults.</summary>
    public static GameSettings Load(string path)
    {
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            return JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), Options) ?? new GameSettings();
        }
        catch (JsonException e)
        {
            Log.Warning($"Settings file {path} is not valid ({e.Message}); using the defaults.");
            return new GameSettings();
        }
    }

    /// <summary>Writes the settings file.</summary>
    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, JsonSerializer.Serialize(this, Options));
    }
}
