using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Sound;

namespace Lintora.Game.Hall;

/// <summary>The hall's layer switch: the carousel layer or the catalogue of rooms; the star total and its animation.</summary>
public sealed class RM_UI_Manager : YaSingleton<RM_UI_Manager>
{
    public CanvasGroup? RoomHall_UI;
    public CanvasGroup? Catalogue_UI;
    public Text? StarsCountText;
    public SkeletonAnimation? starSpine;
    public PopAnimation? starAni;

    /// <summary>Times the star animation has been played in this hall (tests and the window check read it).</summary>
    public int StarSpinePlays { get; private set; }

    static RoomHallManager? Manager => RoomHallManager.InstanceOrNull;

    protected override void OnEnable() => Manager?.CreatRoomHall();

    protected override void Start()
    {
        if (StarsCountText != null && Manager is { } m) StarsCountText.Value = m.LockStarsCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        starAni?.Play();
        GPAdsManager.instance?.InitSDk_xiaomi();
    }

    /// <summary>True shows the carousel layer (and builds it); false shows the catalogue of rooms.</summary>
    public void RM_SelectCanvas(bool _canvas)
    {
        SoundManager.InstanceOrNull?.PlayButtonDownSound();
        var m = Manager;
        if (_canvas)
        {
            Catalogue_UI?.SetShown(false);
            RoomHall_UI?.SetShown(true);
            m?.CreatRoomHall();
            return;
        }
        RoomHall_UI?.SetShown(false);
        Catalogue_UI?.SetShown(true);
        if (m == null) return;
        m.DesTroyRoomHall();
        if (m.midRoomIndex >= 0 && m.midRoomIndex < m.HallRoom.Count)
            TGAEvent.InstanceOrNull?.Chapters_list_show("chapters_list_show", m.HallRoom[m.midRoomIndex].RoomHall_Name);
    }

    /// <summary>Opens a room of the catalogue in the carousel; the current room and the choice stay.</summary>
    public void EnterRoom(int roomID)
    {
        var m = Manager;
        if (m == null) return;
        m.DesTroyRoomHall();
        m.EnterRoom(roomID);
        Catalogue_UI?.SetShown(false);
        RoomHall_UI?.SetShown(true);
    }

    /// <summary>The stars still missing for a room (0 or less: open).</summary>
    public static int surplusStars(int state)
    {
        var m = Manager;
        if (m == null || state < 0 || state >= m.HallRoom.Count) return 0;
        return m.HallRoom[state].RoomHall_Star - m.LockStarsCount;
    }

    /// <summary>Shows the star animation once.</summary>
    public void AddStarSpine()
    {
        StarSpinePlays++;
        if (starSpine == null) return;
        starSpine.Node.SetActive(true);
        starSpine.AnimationState?.SetAnimation(0, "animation", false);
    }
}
