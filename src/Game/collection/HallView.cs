using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Collection;

/// <summary>The hall catalogue's room list: one row per room with its models' icons, progress and lock.</summary>
public sealed class HallView : MyScrollView
{
    /// <summary>Row template of an ordinary room row.</summary>
    public const string LineTemplate = "HallLine";

    public override void InitData()
    {
        lines.Clear();
        var rooms = GameServices.Of(World).Rooms.All;
        for (int r = 0; r < rooms.Count; r++)
        {
            var room = rooms[r];
            if (room.Models.Count == 0) Log.Warning($"Room {room.Name} lists no model and gets no row in the room list.");
            HallLineData? line = null;
            for (int m = 0; m < room.Models.Count; m++)
            {
                var cell = new HallCellData { imageName = room.Models[m] };
                if (line == null || line.datas.Count >= line.PerRowCount)
                {
                    line = new HallLineData
                    {
                        height = 460,
                        lineType = cell.type,
                        // The player's rooms stand in the first room's cabinet, so they take its banner too.
                        imageName = "room" + (PlayerOwn.IsRoom(room.Name) ? 1 : r + 1) + "BG",
                        roomIndex = lines.Count,
                        roomeName = room.Name,
                    };
                    if (line.lineType == 0)
                    {
                        line.lineName = LineTemplate;
                        line.PerRowCount = room.Models.Count;
                    }
                    lines.Add(line);
                }
                line.datas.Add(cell);
            }
        }
        InitListView(lines.Count, false);
    }

    /// <summary>Hides the list.</summary>
    public void Hide() => Node.SetActive(false);
}
