using Lintora.Engine;

namespace Lintora.Game;

/// <summary>The game's scenes by index: 0 boot, 1 hall, 2 "MainGame" (felting), 3 cover.</summary>
public static class GameScenes
{
    public const int Boot = 0;
    public const int Hall = 1;
    public const int MainGame = 2;
    public const int Cover = 3;

    /// <summary>Registers every scene's builder with the world.</summary>
    public static void Register(World world)
    {
        LinkStage();
        world.Scenes.Register(Boot, "Boot", BootScene.Build);
        world.Scenes.Register(Hall, "RoomHall", HallScene.Build);
        world.Scenes.Register(MainGame, "MainGame", w => MainGameScene.Build(w));
        world.Scenes.Register(Cover, "Cover", CoverScene.Build);
        world.Scenes.SceneLoaded += scene =>
        {
            // The rooms belong to the kept hall object; they must not stand in the felting scene.
            if (scene.Index != Hall) RoomHallManager.InstanceOrNull?.DesTroyRoomHall();
        };
    }

    static Func<string>? linkedGet;

    // The stage reads and writes the room state through its links; without a room manager they keep what they had.
    static void LinkStage()
    {
        if (StageLinks.GetLatticeSelect == linkedGet) return;
        var get = StageLinks.GetLatticeSelect;
        var set = StageLinks.SetLatticeSelect;
        var incomplete = StageLinks.RoomInfoIncomplete;
        var roomName = StageLinks.RoomHallName;
        linkedGet = () => RoomHallManager.InstanceOrNull is { IsDestroyed: false } m ? m.curLatticeSelect : get();
        StageLinks.GetLatticeSelect = linkedGet;
        StageLinks.SetLatticeSelect = name =>
        {
            if (RoomHallManager.InstanceOrNull is { IsDestroyed: false } m) m.curLatticeSelect = name;
            else set(name);
        };
        StageLinks.RoomInfoIncomplete = () =>
            RoomHallManager.InstanceOrNull is { IsDestroyed: false } m ? m.curRoomInfoIncomplete : incomplete();
        StageLinks.RoomHallName = index =>
            RoomHallManager.InstanceOrNull is { IsDestroyed: false } m && index >= 0 && index < m.HallRoom.Count
                ? m.HallRoom[index].RoomHall_Name
                : roomName(index);
    }
}
