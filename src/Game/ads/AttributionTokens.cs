using Lintora.Game.Common;

namespace ZOSDK;

/// <summary>
/// Attribution event and tracker tokens, read from <see cref="GameSettings.Attribution"/> by key; a key the settings do
/// not name falls back to the project's own token.
/// </summary>
public static class AttributionTokens
{
    public const string InterstitialCheck = "interstitial_check";
    public const string InterstitialOpen = "interstitial_open";
    public const string BannerImpression = "banner_impression";
    public const string RewardOpen = "reward_open";
    public const string Day1 = "day_1";
    public const string Day7 = "day_7";
    public const string Day14 = "day_14";
    public const string TrackerPrefix = "tracker_";
    public const string TrackerDefault = "tracker_default";

    static readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal)
    {
        [InterstitialCheck] = "k3v9qa",
        [InterstitialOpen] = "p7d2xe",
        [BannerImpression] = "b4n8rw",
        [RewardOpen] = "r6w1tz",
        [Day1] = "d1q5mh",
        [Day7] = "d7c3ju",
        [Day14] = "d4f8ny",
        ["tracker_Huawei"] = "hw3k9p2",
        ["tracker__233"] = "g2x7m4q",
        ["tracker_Oppo"] = "op5v1c8",
        ["tracker_Vivo"] = "vi8n2d6",
        ["tracker_Taptap"] = "tt4j7r1",
        ["tracker_Douyin"] = "dy6p3s9",
        ["tracker_XiaoMi"] = "xm1w5h7",
        ["tracker_Yingyongbao"] = "yb9e4k2",
        ["tracker_Douyin_01"] = "dz2m8u5",
        ["tracker_Kuaishou"] = "ks7b3f6",
        [TrackerDefault] = "df0a6c3",
    };

    static readonly HashSet<string> Channels =
        ["Huawei", "_233", "Oppo", "Vivo", "Taptap", "Douyin", "XiaoMi", "Yingyongbao", "Douyin_01", "Kuaishou"];

    /// <summary>The token of a key; the empty text for a key nobody knows.</summary>
    public static string Get(GameSettings settings, string key) =>
        settings.Attribution.TryGetValue(key, out var t) ? t : Defaults.GetValueOrDefault(key, "");

    /// <summary>The tracker token of a channel; unlisted channels share the default token.</summary>
    public static string ForChannel(GameSettings settings, string channel) =>
        Get(settings, Channels.Contains(channel) ? TrackerPrefix + channel : TrackerDefault);
}
