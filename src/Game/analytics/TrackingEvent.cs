using System.Globalization;
using Lintora.Engine;
using Lintora.Game.Common;
using ZOSDK;
using Lintora.Game.Platform;

namespace Lintora.Game.Analytics;

/// <summary>
/// Reports each launch: the product, the first-entry date, the versions, the consecutive launch days, and the first,
/// seventh and fourteenth day after the first launch to the attribution service. All its memory is in the store.
/// </summary>
public sealed class TrackingEvent : Component
{
    /// <summary>The product code word of the launch event.</summary>
    public const string ProductName = "lintora";

    static readonly DateTime Epoch2000 = new(2000, 1, 1, 0, 0, 0);

    IPreferences Prefs => World.Preferences;

    static TGAEvent? Events => TGAEvent.InstanceOrNull is { IsDestroyed: false } t ? t : null;

    protected override void Start()
    {
        TrackThinkEvent();
        RetainedDate();
    }

    /// <summary>The launch event and the user properties of a launch.</summary>
    public void TrackThinkEvent()
    {
        var events = Events;
        if (events == null)
        {
            Log.Warning("TGAEvent is missing; the launch is not reported.");
            return;
        }
        var now = DeviceClock.Now;
        events.TrackProductNameEvent(ProductName);
        if (!Prefs.HasKey("FisterEnter"))
        {
            events.TrackUserUpdateProperty("in_date", now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            Prefs.SetString("FisterEnter", "true");
            Prefs.Save();
        }
        UpLoadUserLoadingDays(now);
        string verName = CommonUtils.GetVerName();
        if (!Prefs.HasKey("install_version"))
        {
            Prefs.SetString("install_version", verName);
            Prefs.Save();
        }
        VersionCode(verName);
        events.TrackUserUpdateProperty("build", CommonUtils.GetVerCode());
    }

    /// <summary>The install version (when known) and the running version as user properties.</summary>
    public void VersionCode(string versionCode)
    {
        var events = Events;
        if (events == null) return;
        if (Prefs.HasKey("install_version")) events.TrackUserUpdateProperty("install_version", Prefs.GetString("install_version"));
        events.TrackUserUpdateProperty("version", versionCode);
    }

    /// <summary>The day-1, day-7 and day-14 attribution events, each handed over once.</summary>
    public void RetainedDate()
    {
        var now = DeviceClock.Now;
        var first = ReadDate("FirstLaunchDate", now);
        Prefs.SetString("FirstLaunchDate", StoredDate.Format(first));
        Prefs.Save();
        int a = DaysFrom2000(now) - DaysFrom2000(first);
        if (a == 14) Retained("SetFourteenthLaunchDate", 14, AttributionTokens.Day14);
        else if (a == 7) Retained("SetSeventhLaunchDate", 7, AttributionTokens.Day7);
        else if (a == 1) Retained("SetFirstLaunchDate", 1, AttributionTokens.Day1);
    }

    void Retained(string key, int day, string tokenKey)
    {
        if (Prefs.HasKey(key)) return;
        ZOSDK.Analytics.LogAdjustEvent(AttributionTokens.Get(GameSettings.Of(World), tokenKey));
        Prefs.SetInt(key, day);
        Prefs.Save();
    }

    /// <summary>
    /// Consecutive launch days. The count includes the day of the launch: the first launch ever starts it at 1, a launch
    /// on the calendar day after the last one adds 1 and reports "loading_days" when the count rises above the best run
    /// reported so far ("MaxLoadingDays"), a launch after a gap of more than one day starts a new run at 1, and further
    /// launches on the same day change nothing.
    /// </summary>
    public void UpLoadUserLoadingDays(DateTime dateTime)
    {
        var last = LoadLastLoadingDay(dateTime);
        int gap = DaysFrom2000(dateTime) - DaysFrom2000(last);
        if (gap == 1)
        {
            if (LoadLoadingDays() < 1) RestartLoadingDays();
            SaveLoadingDays();
            int days = LoadLoadingDays();
            if (days > LoadMaxLoadingDays())
            {
                Events?.TrackUserUpdateProperty("loading_days", days);
                SaveMaxLoadingDays(days);
            }
        }
        else if (gap > 1 || !Prefs.HasKey("LoadingDays"))
        {
            RestartLoadingDays();
        }
        SaveLastLoadingDay(dateTime);
    }

    /// <summary>Whole days from 2000-01-01 00:00:00 to a time, truncated.</summary>
    public static int DaysFrom2000(DateTime time) => (int)Math.Floor((time - Epoch2000).TotalDays);

    public DateTime LoadLastLoadingDay(DateTime fallback) => ReadDate("LastLoadingDay", fallback);

    public void SaveLastLoadingDay(DateTime time)
    {
        Prefs.SetString("LastLoadingDay", StoredDate.Format(time));
        Prefs.Save();
    }

    public int LoadLoadingDays() => Prefs.GetInt("LoadingDays", 0);

    /// <summary>Adds one day to the count.</summary>
    public void SaveLoadingDays()
    {
        Prefs.SetInt("LoadingDays", LoadLoadingDays() + 1);
        Prefs.Save();
    }

    void RestartLoadingDays()
    {
        Prefs.SetInt("LoadingDays", 1);
        Prefs.Save();
    }

    public int LoadMaxLoadingDays() => Prefs.GetInt("MaxLoadingDays", 0);

    public void SaveMaxLoadingDays(int days)
    {
        Prefs.SetInt("MaxLoadingDays", days);
        Prefs.Save();
    }

    DateTime ReadDate(string key, DateTime fallback)
    {
        if (!Prefs.HasKey(key)) return fallback;
        string text = Prefs.GetString(key);
        if (StoredDate.TryParse(text, out var d)) return d;
        // A damaged date must not stop the launch report; the launch counts as today.
        Log.Warning($"Stored date {key} \"{text}\" is unreadable; using the current time.");
        return fallback;
    }
}
