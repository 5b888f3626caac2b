using Lintora.Game.Content;
namespace Lintora.Game.Ads;

/// <summary>
/// The advertising fields of the remote configuration, read in one place; before the configuration exists they are its
/// defaults.
/// </summary>
public static class AdsConfig
{
    static Config? Current => Config.InstanceOrNull is { IsDestroyed: false } c ? c : null;

    /// <summary>Whether ads are shown at all.</summary>
    public static bool shouldShowADS => Current?.shouldShowADS ?? true;

    /// <summary>Minimum seconds between an ad's close and the next interstitial.</summary>
    public static int interstitailInterval => Current?.interstitailInterval ?? 0;

    /// <summary>Interstitials start once this many levels minus one are finished.</summary>
    public static int firstLevelShowInterstitial => Current?.firstLevelShowInterstitial ?? 1;

    /// <summary>Levels from one interstitial opportunity to the next.</summary>
    public static int levelSpacing => Current?.levelSpacing ?? 2;

    /// <summary>Allows the interstitial at the end of the poking phase.</summary>
    public static bool meshPanelShowInterstitial => Current?.meshPanelShowInterstitial ?? true;

    /// <summary>Allows the interstitial on the finish screen's next-level button.</summary>
    public static bool finishPanelShowInterstitial => Current?.finishPanelShowInterstitial ?? true;
}
