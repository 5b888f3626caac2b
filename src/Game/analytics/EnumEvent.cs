using Lintora.Game.Common;

namespace Lintora.Game.Analytics;

/// <summary>Where a gold grant came from; the member names are sent as text.</summary>
public enum TrackEvent_GetGold { normal = 0, level_finish = 1, needle_page = 2, more_gold = 3 }

/// <summary>Which offer asked for a rewarded video; the member names are sent as text.</summary>
public enum TrackEvent_Reward { normal = 0, more_gold = 1, needle = 2, gold = 3, gift_needle = 4 }

/// <summary>Which moment asked for an interstitial; the member names are sent as text.</summary>
public enum TrackEvent_Interstitial { normal = 0, next_level = 1, jab_finish = 2 }

/// <summary>The pending analytics positions of the next ad: set just before a request, kept afterwards.</summary>
public static class EnumEvent
{
    public static TrackEvent_GetGold track_GetGold;
    public static TrackEvent_Reward track_Reward;
    public static TrackEvent_Interstitial track_Interstitial;

    static EnumEvent() => StaticResets.Register(Reset);

    /// <summary>Back to the start-of-run values.</summary>
    static void Reset()
    {
        track_GetGold = TrackEvent_GetGold.normal;
        track_Reward = TrackEvent_Reward.normal;
        track_Interstitial = TrackEvent_Interstitial.normal;
    }
}
