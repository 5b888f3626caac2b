/*
 * Turns game moments into calls on ZOSDK.Analytics: named events go to SetThinkTrackEvent with a
 * dictionary of properties, and user properties go to SetThinkUser. The level events take no level
 * data from their callers; they read a static context that InfoEvent or the static properties must
 * fill first, or they report the previous level or the blank start values. LevelProperties copies
 * that context into a dictionary for each event, and the finish and object events add their own
 * key before sending. The context is cleared through StaticResets.
 */
using Lintora.Game.Common;

namespace Lintora.Game.Analytics;

/// <summary>The game's analytics vocabulary: game moments become named events with properties, and user properties.</summary>
public sealed class TGAEvent : YaSingleton<TGAEvent>
{
    /// <summary>
    /// The level context is static, so it belongs to the type and outlives any one component;
    /// values stay until InfoEvent, a setter or ResetContext replaces them.
    /// </summary>
    static int _index;
    static string _name = "";
    static string _type = "";
    static string _unlock = "";
    static int _number_of_objects;
    static string _chapters_id = "";

    public static int _Index { get => _index; set => _index = value; }
    public static string _Name { get => _name; set => _name = value; }
    public static string _Type { get => _type; set => _type = value; }
    public static string _Unlock { get => _unlock; set => _unlock = value; }
    public static int _Number_of_objects { get => _number_of_objects; set => _number_of_objects = value; }
    public static string _Chapters_id { get => _chapters_id; set => _chapters_id = value; }

    protected override void Awake()
    {
        // Matches only a live instance other than this one, so a destroyed predecessor does not
        // stop a new component from taking over.
        if (InstanceOrNull is { IsDestroyed: false } first && first != this)
        {
            Node.Destroy();
            // Leaving here keeps the duplicate from running base.Awake and from being marked to
            // survive scene loads.
            return;
        }
        base.Awake();
        World.DontDestroyOnLoad(Node);
    }

    /// <summary>The seconds field (0 to 59) of the time between two moments, which the level-finish events report.</summary>
    public static int DurationSeconds(DateTime start, DateTime end) => end < start ? 0 : (end - start).Seconds;

    /// <summary>Stores the level context read by the level events.</summary>
    public void InfoEvent(int index, string chapters_id, string name, string type, string unlock, int number_of_objects)
    {
        _index = index;
        _chapters_id = chapters_id;
        _name = name;
        _type = type;
        _unlock = unlock;
        _number_of_objects = number_of_objects;
    }

    public void TrackCommonEvent(string eventName) => ZOSDK.Analytics.SetThinkTrackEvent(eventName, null);

    public void TrackProductNameEvent(string productName) =>
        ZOSDK.Analytics.SetThinkTrackEvent("app_open", new Dictionary<string, object> { ["name"] = productName });

    /// <summary>
    /// The number is boxed as an int and so handed over as a number; the string overload hands over
    /// text under the same kind of key.
    /// </summary>
    public void TrackUserUpdateProperty(string propertyName, int latestNum) =>
        ZOSDK.Analytics.SetThinkUser(new Dictionary<string, object> { [propertyName] = latestNum });

    public void TrackUserUpdateProperty(string propertyName, string latestValue) =>
        ZOSDK.Analytics.SetThinkUser(new Dictionary<string, object> { [propertyName] = latestValue });

    /// <summary>The music switch (0 = on).</summary>
    public void UpLoadUserMusicState(int isOn) => TrackUserUpdateProperty("music_state", isOn == 0 ? "on" : "off");

    /// <summary>The sound switch (0 = on).</summary>
    public void UpLoadUserSoundState(int isOn) => TrackUserUpdateProperty("sound_state", isOn == 0 ? "on" : "off");

    public void TrackProductGetNeddle(int id) => TrackUserUpdateProperty("ID", id);

    public void TrackProductGetNeddleEvent(string eventName, int ID, string Type2) =>
        ZOSDK.Analytics.SetThinkTrackEvent(eventName, new Dictionary<string, object> { ["ID"] = ID, ["Type2"] = Type2 });

    public void TrackShow_needleEvent(string eventName, int ID) =>
        ZOSDK.Analytics.SetThinkTrackEvent(eventName, new Dictionary<string, object> { ["ID"] = ID });

    public void TrackLevelStartEvent(string eventName) => ZOSDK.Analytics.SetThinkTrackEvent(eventName, LevelProperties());

    /// <summary>A level-finish event; <paramref name="s"/> is the seconds field of the level's time.</summary>
    public void TrackLevelFinishEvent(string eventName, int s)
    {
        var p = LevelProperties();
        // A value from DurationSeconds holds no minutes: a level of 2 minutes 5 seconds gives 5.
        p["duration"] = s;
        ZOSDK.Analytics.SetThinkTrackEvent(eventName, p);
    }

    public void Level_object_Event(string eventName, int object_index)
    {
        var p = LevelProperties();
        p["object_index"] = object_index;
        ZOSDK.Analytics.SetThinkTrackEvent(eventName, p);
    }

    /// <summary>
    /// The position is the enum member's name, for example "level_finish", so renaming a member
    /// changes the reported value.
    /// </summary>
    public void GetGoldEvent(string eventName, TrackEvent_GetGold goldType, int gold) =>
        ZOSDK.Analytics.SetThinkTrackEvent(eventName, new Dictionary<string, object> { ["position"] = goldType.ToString(), ["amount"] = gold });

    public void UseGoldEvent(string eventName, string buy_needle, int gold) =>
        ZOSDK.Analytics.SetThinkTrackEvent(eventName, new Dictionary<string, object> { ["buy_needle"] = buy_needle, ["amount"] = gold });

    /// <summary>
    /// Unlike GetGoldEvent, this takes the position as ready text, so the caller converts any enum
    /// value.
    /// </summary>
    public void Reward_Event(string eventName, string position) =>
        ZOSDK.Analytics.SetThinkTrackEvent(eventName, new Dictionary<string, object> { ["position"] = position });

    public void Interstitial_Event(string eventName, string position) =>
        ZOSDK.Analytics.SetThinkTrackEvent(eventName, new Dictionary<string, object> { ["position"] = position });

    public void Chapters_switch(string eventName, string chapter_id) =>
        ZOSDK.Analytics.SetThinkTrackEvent(eventName, new Dictionary<string, object> { ["chapter_id"] = chapter_id });

    public void Chapters_list_show(string eventName, string chapter_id) =>
        ZOSDK.Analytics.SetThinkTrackEvent(eventName, new Dictionary<string, object> { ["chapter_id"] = chapter_id });

    /// <summary>
    /// The star count goes under "unlock" as an int, while level events use that same key for a
    /// string.
    /// </summary>
    public void Chapters_unlock(string eventName, string chapter_id, int stars) =>
        ZOSDK.Analytics.SetThinkTrackEvent(eventName, new Dictionary<string, object> { ["chapter_id"] = chapter_id, ["unlock"] = stars });

    /// <summary>
    /// Builds a new dictionary on each call, so a caller can add keys without touching another
    /// event, and a later InfoEvent does not alter one already built.
    /// </summary>
    static Dictionary<string, object> LevelProperties() => new()
    {
        ["index"] = _index,
        ["chapters_id"] = _chapters_id,
        ["name"] = _name,
        ["type"] = _type,
        ["unlock"] = _unlock,
        ["number_of_objects"] = _number_of_objects,
    };

    /// <summary>
    /// Runs once, before the type is first used, so the reset is registered a single time however
    /// many components are created.
    /// </summary>
    static TGAEvent() => StaticResets.Register(ResetContext);

    /// <summary>Clears the level context (a new run starts clean).</summary>
    static void ResetContext()
    {
        _index = 0;
        // Empty strings match the field initialisers, leaving the context as it was before any
        // level was stored.
        _name = _type = _unlock = _chapters_id = "";
        _number_of_objects = 0;
    }
}
