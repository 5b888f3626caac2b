/*
 * Replays starts of the app on one temporary data folder at chosen local times, then checks what
 * TrackingEvent reports and stores. The folder carries preferences and recorded events from one
 * start to the next, so event counts add up over launches, while log lines are checked per host.
 * Each host is disposed before the next one opens the same folder. Launch does the usual boot;
 * tests that must change settings or stored values first build the host themselves.
 */
using System.Globalization;
using Lintora.Engine;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Platform;

namespace Lintora.Game.Tests.Analytics;

public sealed class LaunchTrackingTests
{
    /// <summary>
    /// Late in the evening on purpose: 07:00 the next morning is only nine and a half hours later
    /// but already the next calendar day, which tells counting dates from counting full days.
    /// </summary>
    static readonly DateTime FirstLaunch = new(2026, 3, 10, 21, 30, 0);

    /// <summary>One start of the app on a data folder at a local time: the boot objects and the launch report.</summary>
    static GameHost Launch(DataFolders folders, DateTime when)
    {
        // The caller owns the returned host and must dispose it before starting another launch on
        // the same folder.
        var w = GameHost.WithSdk(folders, when);
        new Node("TGAEvent", w.World).AddComponent<TGAEvent>();
        new Node("Tracking", w.World).AddComponent<TrackingEvent>();
        w.Step(2);
        return w;
    }

    [Fact]
    public void The_first_launch_reports_the_product_entry_date_and_versions()
    {
        var folders = DataFolders.Temporary();
        using var w = Launch(folders, FirstLaunch);

        var open = Assert.Single(w.Events("app_open"));
        Assert.Equal("lintora", (string?)open["properties"]!["name"]);
        Assert.Equal("2026-03-10 21:30:00", (string?)Assert.Single(w.UserProperty("in_date")));
        string version = DesktopTools.VersionName(GameSettings.Of(w.World));
        Assert.NotEqual("", version);
        Assert.Equal(version, (string?)Assert.Single(w.UserProperty("install_version")));
        Assert.Equal(version, (string?)Assert.Single(w.UserProperty("version")));
        Assert.Equal(DesktopTools.VersionCode(GameSettings.Of(w.World)), (int?)Assert.Single(w.UserProperty("build")));
        // The first day is stored as LoadingDays 1 but not reported; reported runs start at 2.
        Assert.Empty(w.UserProperty("loading_days"));
        Assert.DoesNotContain(w.Logs.Lines, l => l.Message.StartsWith("Adjust event", StringComparison.Ordinal));
        Assert.Equal("true", w.Prefs.GetString("FisterEnter"));
        Assert.Equal(1, w.Prefs.GetInt("LoadingDays"));

        // Every user property change is a line with exactly one key; every line carries the local time.
        Assert.All(w.Sink.ReadAll().Where(l => (string?)l["type"] == "user_set"), l => Assert.Single(GameHost.Keys(l)));
        // Compared only down to the minute, so the seconds may differ between lines.
        Assert.All(w.Sink.ReadAll(), l => Assert.StartsWith("2026-03-10 21:30", (string?)l["time"]));
    }

    [Fact]
    public void A_second_launch_keeps_the_entry_date_and_install_version()
    {
        var folders = DataFolders.Temporary();
        string installed;
        using (var w = Launch(folders, FirstLaunch)) installed = DesktopTools.VersionName(GameSettings.Of(w.World));
        using var again = GameHost.WithSdk(folders, FirstLaunch.AddHours(1));
        // Set before the tracking objects exist, because the launch report reads the version; this
        // is why Launch is not used here.
        GameSettings.Of(again.World).VersionName = "1.2.0";
        new Node("TGAEvent", again.World).AddComponent<TGAEvent>();
        new Node("Tracking", again.World).AddComponent<TrackingEvent>();
        again.Step(2);

        // Both launches' records are read from the shared folder: two app_open events but a single
        // in_date, so the second start did not send the date again.
        Assert.Single(again.UserProperty("in_date"));
        Assert.Equal(2, again.Events("app_open").Count);
        // The install version is sent on both launches and keeps its first value, while version
        // follows the new 1.2.0.
        Assert.Equal([installed, installed], again.UserProperty("install_version").Select(v => (string?)v));
        Assert.Equal("1.2.0", (string?)again.UserProperty("version").Last());
    }

    /// <summary>
    /// Each row gives the days since the first launch, the preference that marks the day as
    /// handled, the number stored in it, and the settings key of the attribution token.
    /// </summary>
    [Theory]
    [InlineData(1, "SetFirstLaunchDate", 1, "day_1")]
    [InlineData(7, "SetSeventhLaunchDate", 7, "day_7")]
    [InlineData(14, "SetFourteenthLaunchDate", 14, "day_14")]
    public void Attribution_days_are_handed_over_once(int days, string key, int value, string tokenKey)
    {
        var folders = DataFolders.Temporary();
        Launch(folders, FirstLaunch).Dispose();
        // Early in the morning of that calendar day: fewer than N full days have passed, yet it is day N.
        using (var w = GameHost.WithSdk(folders, FirstLaunch.Date.AddDays(days).AddHours(7)))
        {
            // Gives each row its own token, tok001, tok007 or tok014, so the log line below shows
            // which one was sent. It must be in place before the tracking objects run.
            GameSettings.Of(w.World).Attribution[tokenKey] = "tok" + days.ToString("000", CultureInfo.InvariantCulture);
            new Node("TGAEvent", w.World).AddComponent<TGAEvent>();
            new Node("Tracking", w.World).AddComponent<TrackingEvent>();
            w.Step(2);
            Assert.Equal(value, w.Prefs.GetInt(key));
            Assert.Single(w.Logs.Lines, l => l.Message == "Adjust event tok" + days.ToString("000", CultureInfo.InvariantCulture));
        }
        // Still the same calendar day, 13 hours after the morning launch.
        using var later = Launch(folders, FirstLaunch.Date.AddDays(days).AddHours(20));
        Assert.DoesNotContain(later.Logs.Lines, l => l.Message.StartsWith("Adjust event", StringComparison.Ordinal));
        Assert.Equal(value, later.Prefs.GetInt(key));
    }

    /// <summary>
    /// Days next to the three attribution days, to catch a count that is off by one.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(15)]
    public void Other_days_send_no_attribution_event(int days)
    {
        var folders = DataFolders.Temporary();
        Launch(folders, FirstLaunch).Dispose();
        using var w = Launch(folders, FirstLaunch.AddDays(days));
        Assert.DoesNotContain(w.Logs.Lines, l => l.Message.StartsWith("Adjust event", StringComparison.Ordinal));
        // A missed day is not made up for: a launch on day 8 leaves the key of day 7 unset.
        foreach (var k in new[] { "SetFirstLaunchDate", "SetSeventhLaunchDate", "SetFourteenthLaunchDate" })
            Assert.False(w.Prefs.HasKey(k));
        Assert.Equal(2, w.Events("app_open").Count);
    }

    // Launch days after the first, and the "loading_days" values reported on the way.
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 2, 3, 4 })]
    [InlineData(new[] { 0, 1, 1, 2 }, new[] { 2, 3 })]
    [InlineData(new[] { 1, 2, 5, 6, 7, 8 }, new[] { 2, 3, 4 })]
    [InlineData(new[] { 3, 9 }, new int[0])]
    public void Consecutive_launch_days_report_each_new_best_run(int[] launchDays, int[] reported)
    {
        // With launches on days 1, 2, 5, 6, 7 and 8, the run from day 0 reaches 3. The gap
        // restarts the count at day 5, days 6 and 7 only bring it back to 3, and day 8 reports 4.
        // A second launch on the same day changes nothing.
        var folders = DataFolders.Temporary();
        Launch(folders, FirstLaunch).Dispose();
        // The extra minutes vary the time of day without leaving the date: day 9 starts at 22:33.
        foreach (int d in launchDays) Launch(folders, FirstLaunch.AddDays(d).AddMinutes(d * 7)).Dispose();
        // This host only reads the records; without the tracking objects it adds no launch of its
        // own.
        using var w = GameHost.WithSdk(folders, FirstLaunch.AddDays(30));
        Assert.Equal(reported, w.UserProperty("loading_days").Select(v => (int)v!).ToArray());
    }

    [Fact]
    public void A_damaged_stored_date_counts_as_today()
    {
        var folders = DataFolders.Temporary();
        Launch(folders, FirstLaunch).Dispose();
        // Opened without the tracking objects, just to overwrite the stored dates before the next
        // launch reads them.
        using (var w = GameHost.WithSdk(folders, FirstLaunch))
        {
            w.Prefs.SetString("FirstLaunchDate", "not a date");
            w.Prefs.SetString("LastLoadingDay", "31/31/31");
        }
        // Day 1 would normally set SetFirstLaunchDate. That the key stays unset shows the
        // unreadable date was replaced by today, making this day 0.
        using var again = Launch(folders, FirstLaunch.AddDays(1));
        Assert.True(again.Logs.Contains("FirstLaunchDate"));
        Assert.False(again.Prefs.HasKey("SetFirstLaunchDate"));
        Assert.True(StoredDate.TryParse(again.Prefs.GetString("FirstLaunchDate"), out _));
        Assert.Equal(2, again.Events("app_open").Count);
    }
}
