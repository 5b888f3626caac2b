using System.Text.Json;
using Lintora.Engine;
using Lintora.Game.Analytics;
using Lintora.Game.Hall;
using Lintora.Game.Common;

namespace Lintora.Game.Economy;

/// <summary>The finish screen's parts of the room progress step: the first-finish chapter event, then the rest.</summary>
public enum RoomProgressPart { FirstUnlock, Rest }

/// <summary>
/// What the economy screens need from the felting stage and the hall, in one place. Each hook has a safe stand-alone
/// default so the panels work on their own (tests, the hall scene); the stage and hall plug their own code in.
/// </summary>
public static class EconomyLinks
{
    // Felting stage.
    /// <summary>Shows or hides the figure while an overlay is open.</summary>
    public static Action<bool> SetPivoRootState = null!;
    /// <summary>The stage shows the bar of its phase (top bar while poking, bottom bar while assembling).</summary>
    public static Action ShowBottomORTopBar = null!;
    /// <summary>The stage hides its top and bottom bars.</summary>
    public static Action HideStageBars = null!;
    /// <summary>Adds one finished level to the stage's count and gives the new count.</summary>
    public static Func<int> AddFinishedLevel = null!;
    /// <summary>Sets the stage up for the next level: both progress sliders full, not finished.</summary>
    public static Action ResetStageForNextLevel = null!;
    /// <summary>Shows the stage's tap catcher.</summary>
    public static Action ShowInputClick = null!;
    /// <summary>Scales the figure's first child (wide screens after the chest).</summary>
    public static Action<float> ScaleFigure = null!;
    /// <summary>The needle input's holder of the needle model; none outside the felting scene.</summary>
    public static Func<Node?> NeedleToolHolder = null!;

    // Hall: the room manager's when there is one.
    /// <summary>Runs a part of the room progress step; true when it reached the all-done case.</summary>
    public static Func<RoomProgressPart, bool> RoomProgressStep = null!;
    /// <summary>The current room's unfinished models, in list order.</summary>
    public static Func<IReadOnlyList<string>> RoomInfoIncomplete = null!;
    /// <summary>The model the felting scene plays next.</summary>
    public static Func<string> GetLatticeSelect = null!;
    public static Action<string> SetLatticeSelect = null!;
    /// <summary>Destroys the hall's room instances.</summary>
    public static Action DesTroyRoomHall = null!;

    // Collection.
    /// <summary>Rebuilds the collection gallery's list when it is shown.</summary>
    public static Action<Node> RefreshCollection = null!;

    static StandInRooms rooms = new();

    static EconomyLinks()
    {
        ResetDefaults();
        StaticResets.Register(ResetDefaults);
    }

    /// <summary>Puts every hook back to its stand-alone default.</summary>
    public static void ResetDefaults()
    {
        rooms = new StandInRooms();
        SetPivoRootState = _ => { };
        ShowBottomORTopBar = () => { };
        HideStageBars = () => { };
        AddFinishedLevel = () => World.Current.Preferences.GetInt("curModelIndex_", 0) + 1;
        ResetStageForNextLevel = () => { };
        ShowInputClick = () => { };
        ScaleFigure = _ => { };
        NeedleToolHolder = () => null;
        RoomProgressStep = part => Hall is { } m
            ? part == RoomProgressPart.FirstUnlock ? FirstUnlock(m) : m.CompleteCurLattice()
            : rooms.Step(part);
        RoomInfoIncomplete = () => Hall is { } m ? m.curRoomInfoIncomplete : rooms.Incomplete;
        GetLatticeSelect = () => Hall is { } m ? m.curLatticeSelect : rooms.Select;
        SetLatticeSelect = name =>
        {
            if (Hall is { } m) m.curLatticeSelect = name;
            else rooms.Select = name;
        };
        DesTroyRoomHall = () => Hall?.DesTroyRoomHall();
        RefreshCollection = _ => { };
    }

    // The hall's room manager, kept across scenes from the boot scene on.
    static RoomHallManager? Hall => RoomHallManager.InstanceOrNull is { IsDestroyed: false } m ? m : null;

    static bool FirstUnlock(RoomHallManager m)
    {
        m.UnlockFirstChapter();
        return false;
    }

    /// <summary>
    /// The room bookkeeping used when the felting scene runs without the hall's room manager (a scene started on its
    /// own): the packaged room list's current room, its unfinished models, and a finished model marked with its star.
    /// </summary>
    sealed class StandInRooms
    {
        List<string>? incomplete;
        string select = "";

        IPreferences Prefs => World.Current.Preferences;

        public string Select
        {
            get
            {
                if (select.Length == 0 && Incomplete.Count > 0) select = Incomplete[0];
                return select;
            }
            set => select = value;
        }

        public List<string> Incomplete => incomplete ??= LoadIncomplete();

        List<string> LoadIncomplete()
        {
            var list = new List<string>();
            string? text = World.Current.Resources.LoadText("Configs/RoomHallData");
            if (text == null) return list;
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (!doc.RootElement.TryGetProperty("HallRoom", out var hall) || hall.ValueKind != JsonValueKind.Array) return list;
                int c = Prefs.GetInt("CurRoomHall", 0);
                if (c < 0 || c >= hall.GetArrayLength()) return list;
                if (hall[c].TryGetProperty("RoomHall_List", out var models) && models.ValueKind == JsonValueKind.Array)
                    foreach (var m in models.EnumerateArray())
                        if (m.GetString() is { } name && !Prefs.HasKey("Lattice_" + name)) list.Add(name);
            }
            catch (JsonException e)
            {
                Log.Error("packaged room list is not JSON: " + e.Message);
            }
            return list;
        }

        public bool Step(RoomProgressPart part)
        {
            if (part == RoomProgressPart.FirstUnlock)
            {
                if (!Prefs.HasKey("FirstUnlockLevel"))
                {
                    TGAEvent.InstanceOrNull?.Chapters_unlock("chapter_unlock", "R0", 1);
                    Prefs.SetInt("FirstUnlockLevel", 1);
                }
                return false;
            }
            string model = Select;
            if (model.Length > 0)
            {
                Prefs.SetInt("Lattice_" + model, 1);
                Incomplete.Remove(model);
            }
            Prefs.SetInt("AddStarState", 1);
            Prefs.SetInt("LockStarsCount", Prefs.GetInt("LockStarsCount", 0) + 1);
            return false;
        }
    }
}
