using System.Globalization;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Collection;

/// <summary>A room row: background, title, finished count of the room's models and, while locked, the stars it needs.</summary>
public sealed class HallLine : ListLine
{
    public Image? BG;
    public HallLineData? data;
    public Text? title;
    public Text? progress;
    public Text? starLeft;
    public Node? Lock;
    /// <summary>Nine-slice border of the background pictures, in pixels.</summary>
    public System.Numerics.Vector4 bgBorder;

    public override void Init(lineData linedata, MyScrollView view)
    {
        base.Init(linedata, view);
        data = linedata as HallLineData;
        setUI();
    }

    /// <summary>Shows the row's room as it stands now.</summary>
    public void setUI()
    {
        if (data == null) return;
        if (BG != null) BG.Sprite = Widgets.LoadSprite("HallIcon/" + data.imageName, bgBorder);
        int finished = Math.Min(data.PerRowCount, GameServices.Of(World).Rooms.FinishCount(data.roomeName));
        if (progress != null) progress.Value = finished.ToString(CultureInfo.InvariantCulture) + "/" + data.PerRowCount.ToString(CultureInfo.InvariantCulture);
        if (title != null) title.Value = GPLocalizeMgr.InstanceOrNull?.GetLocalizedValue("ID_ROOMHALL_" + data.roomeName) ?? "";
        if (GameServices.Of(World).Rooms.SurplusStars(data.roomIndex) <= 0)
        {
            Lock?.SetActive(false);
            return;
        }
        Lock?.SetActive(true);
        var rooms = GameServices.Of(World).Rooms.All;
        if (starLeft != null && data.roomIndex < rooms.Count)
            starLeft.Value = rooms[data.roomIndex].Star.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Bound to a touch on the row: opens its room in the carousel (a locked room shows its lock panel there).</summary>
    public void OnCLickEvent()
    {
        if (data == null) return;
        Log.Info("click on : " + data.roomIndex);
        CollectionNeeds.Hall(World).EnterRoom(data.roomIndex);
    }
}
