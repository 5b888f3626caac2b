/*
 * Sends analytics events through a TGAEvent component and reads back the lines they leave behind.
 * Each test builds its own host and gets its component from Start, which hands over the level
 * details before anything is sent. The host then finds the recorded lines by event name or user
 * property name, and the checks cover property names, their order and their values.
 */
using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Economy;

namespace Lintora.Game.Tests.Analytics;

public sealed class GameEventTests
{
    /// <summary>
    /// The level events take their shared properties from the InfoEvent call made here: index 3,
    /// chapters_id R0, name cat and number_of_objects 5. Changing these arguments breaks the level
    /// test that expects them.
    /// </summary>
    static TGAEvent Start(GameHost w)
    {
        var t = new Node("TGAEvent", w.World).AddComponent<TGAEvent>();
        t.InfoEvent(3, "R0", "cat", "normal", "free", 5);
        return t;
    }

    /// <summary>
    /// Keys the level events have in common, in the order they are sent. An event's own key, such
    /// as duration, is expected after them.
    /// </summary>
    static readonly string[] Level = ["index", "chapters_id", "name", "type", "unlock", "number_of_objects"];

    [Fact]
    public void A_level_of_two_minutes_five_seconds_reports_five()
    {
        using var w = GameHost.WithSdk();
        var t = Start(w);
        var start = w.Now;
        // The two times lie 125 seconds apart, yet the expected duration is 5: what is left after
        // the two whole minutes, not the total.
        t.TrackLevelFinishEvent("levelfinishi", TGAEvent.DurationSeconds(start, start.AddMinutes(2).AddSeconds(5)));

        var line = Assert.Single(w.Events("levelfinishi"));
        Assert.Equal([.. Level, "duration"], GameHost.Keys(line));
        var p = line["properties"]!;
        Assert.Equal(5, (int)p["duration"]!);
        Assert.Equal(3, (int)p["index"]!);
        Assert.Equal("R0", (string?)p["chapters_id"]);
        Assert.Equal("cat", (string?)p["name"]);
        Assert.Equal(5, (int)p["number_of_objects"]!);
    }

    /// <summary>
    /// Each row holds the name to look up, the call that sends the event and the exact keys
    /// expected, in order. An empty array means the event must carry no properties at all, so a
    /// newly added property fails the row until it is listed here.
    /// </summary>
    public static TheoryData<string, Action<TGAEvent>, string[]> Catalogue => new()
    {
        { "levelstart", t => t.TrackLevelStartEvent("levelstart"), Level },
        { "level_object_jab_finish", t => t.Level_object_Event("level_object_jab_finish", 2), [.. Level, "object_index"] },
        { "guide_step_1", t => t.TrackCommonEvent("guide_step_1"), [] },
        { "Get_needle", t => t.TrackProductGetNeddleEvent("Get_needle", 4, "Progress_PN"), ["ID", "Type2"] },
        { "Show_needle", t => t.TrackShow_needleEvent("Show_needle", 2), ["ID"] },
        { "Get_gold", t => t.GetGoldEvent("Get_gold", TrackEvent_GetGold.more_gold, 100), ["position", "amount"] },
        { "Use_gold", t => t.UseGoldEvent("Use_gold", "buy_needle", 300), ["buy_needle", "amount"] },
        { "ad_triger", t => t.Interstitial_Event("ad_triger", "next_level"), ["position"] },
        { "ad_show2", t => t.Reward_Event("ad_show2", "gift_needle"), ["position"] },
        { "chapters_list_show", t => t.Chapters_list_show("chapters_list_show", "R1"), ["chapter_id"] },
        { "chapter_switch", t => t.Chapters_switch("chapter_switch", "R2"), ["chapter_id"] },
        { "chapter_unlock", t => t.Chapters_unlock("chapter_unlock", "R0", 1), ["chapter_id", "unlock"] },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Events_carry_their_properties_in_order(string name, Action<TGAEvent> send, string[] keys)
    {
        using var w = GameHost.WithSdk();
        send(Start(w));
        // Single fails on a missing event as well as on one sent twice, and comparing the arrays
        // makes key order part of the check.
        Assert.Equal(keys, GameHost.Keys(Assert.Single(w.Events(name))));
    }

    [Fact]
    public void Event_values_are_sent_as_given()
    {
        using var w = GameHost.WithSdk();
        var t = Start(w);
        t.GetGoldEvent("Get_gold", TrackEvent_GetGold.level_finish, 40);
        t.Chapters_unlock("chapter_unlock", "R0", 1);
        var gold = Assert.Single(w.Events("Get_gold"))["properties"]!;
        Assert.Equal("level_finish", (string?)gold["position"]);
        Assert.Equal(40, (int)gold["amount"]!);
        Assert.Equal(1, (int)Assert.Single(w.Events("chapter_unlock"))["properties"]!["unlock"]!);
    }

    /// <summary>
    /// The state runs against the usual flag: 0 is reported as on and 1 as off, for music and sound
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(0, "on")]
    [InlineData(1, "off")]
    public void Switch_states_become_on_or_off(int state, string expected)
    {
        using var w = GameHost.WithSdk();
        var t = Start(w);
        t.UpLoadUserMusicState(state);
        t.UpLoadUserSoundState(state);
        Assert.Equal(expected, (string?)Assert.Single(w.UserProperty("music_state")));
        Assert.Equal(expected, (string?)Assert.Single(w.UserProperty("sound_state")));
    }

    [Fact]
    public void User_properties_keep_their_type()
    {
        using var w = GameHost.WithSdk();
        var t = Start(w);
        t.TrackUserUpdateProperty("complete_num", 7);
        t.TrackUserUpdateProperty("current_model_name", "cat");
        // This call names no property; its number is expected under the user property ID.
        t.TrackProductGetNeddle(12);
        Assert.Equal(7, (int)Assert.Single(w.UserProperty("complete_num"))!);
        Assert.Equal("cat", (string?)Assert.Single(w.UserProperty("current_model_name")));
        Assert.Equal(12, (int)Assert.Single(w.UserProperty("ID"))!);
    }

    [Fact]
    public void A_second_TGAEvent_is_destroyed_and_the_first_stays()
    {
        using var w = GameHost.WithSdk();
        var first = Start(w);
        var second = new Node("TGAEvent2", w.World).AddComponent<TGAEvent>();
        // A frame runs before the checks, so the duplicate need not be gone the moment it is
        // added.
        w.Step();
        Assert.Same(first, TGAEvent.Instance);
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }
}
