using Lintora.Engine;
using Lintora.Game.Collection;
using Lintora.Game.Common;
using Lintora.Game.Economy;
using Lintora.Game.Hall;
using Lintora.Game.Stage;

namespace Lintora.Game.Scenes;

/// <summary>Registers the game's scenes with a world.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene's builder with the world.</summary>
    public static void Register(World world)
    {
        LinkStage();
        LinkEconomy();
        LinkCollection();
        Registered.AddOrUpdate(world, new object());
        world.GetSystem<ComfortApplier>();
        // While a piece is felted (and no panel hides the figure) the arrows and the stick steer the needle.
        FocusNavigator.Of(world).ArrowsTaken = () =>
            PrickMakerMain.InstanceOrNull is { IsDestroyed: false, finish: false } s && s.pivotRoot is { ActiveSelf: true };
        MainGameScene.Built -= AddScreensToMainGame;
        MainGameScene.Built += AddScreensToMainGame;
        world.Scenes.Register(SceneNumbers.Boot, "Boot", BootScene.Build);
        world.Scenes.Register(SceneNumbers.Hall, "RoomHall", HallScene.Build);
        world.Scenes.Register(SceneNumbers.MainGame, "MainGame", w => MainGameScene.Build(w));
        world.Scenes.Register(SceneNumbers.Cover, "Cover", CoverScene.Build);
        world.Scenes.SceneLoaded += scene =>
        {
            // The rooms belong to the kept hall object; they must not stand in the felting scene.
            if (scene.Index != SceneNumbers.Hall) RoomHallManager.InstanceOrNull?.DesTroyRoomHall();
        };
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, object> Registered = new();

    static GameScenes() => StaticResets.Register(() =>
    {
        linkedStep = null;
        linkedRooms = null;
        linkedGet = null;
        shownList = null;
        shownRooms = [];
    });

    // The felting scene of the game carries the economy's screens and the works gallery over the stage.
    static void AddScreensToMainGame(World world, MainGameScene.Parts parts)
    {
        if (!Registered.TryGetValue(world, out _)) return;
        var economy = EconomyPanels.AddToMainGame(parts);
        var gallery = CollectionPanels.AddGalleryToMainGame(parts);
        EconomyPanels.PlugCollection(economy, gallery);
        CollectionPanels.AddDeveloperGalleryKey(gallery);
        NeedleAimMarker.Add(world);
    }

    static RoomHallManager? Rooms => RoomHallManager.InstanceOrNull is { IsDestroyed: false } m ? m : null;

    static Func<RoomProgressPart, bool>? linkedStep;

    // The finish screen and the top bar run the room bookkeeping of the hall; without a room manager (a screen tried
    // on its own) they keep their stand-ins.
    static void LinkEconomy()
    {
        if (EconomyLinks.RoomProgressStep == linkedStep) return;
        var step = EconomyLinks.RoomProgressStep;
        var incomplete = EconomyLinks.RoomInfoIncomplete;
        var get = EconomyLinks.GetLatticeSelect;
        var set = EconomyLinks.SetLatticeSelect;
        var destroy = EconomyLinks.DesTroyRoomHall;
        linkedStep = part =>
        {
            if (Rooms is not { } m) return step(part);
            if (part == RoomProgressPart.FirstUnlock)
            {
                m.UnlockFirstChapter();
                return false;
            }
            return m.CompleteCurLattice();
        };
        EconomyLinks.RoomProgressStep = linkedStep;
        EconomyLinks.RoomInfoIncomplete = () => Rooms is { } m ? m.curRoomInfoIncomplete : incomplete();
        EconomyLinks.GetLatticeSelect = () => Rooms is { } m ? m.curLatticeSelect : get();
        EconomyLinks.SetLatticeSelect = name =>
        {
            if (Rooms is { } m) m.curLatticeSelect = name;
            else set(name);
        };
        EconomyLinks.DesTroyRoomHall = () =>
        {
            if (Rooms is { } m) m.DesTroyRoomHall();
            else destroy();
        };
        EconomyLinks.RefreshCollection = view => view.GetComponent<CollectionView>()?.refreshList();
    }

    static Func<IReadOnlyList<CollectionRoom>>? linkedRooms;
    static List<RoomHallInfo>? shownList;
    static IReadOnlyList<CollectionRoom> shownRooms = [];

    // The room list shows the hall's rooms and opens them in its carousel.
    static void LinkCollection()
    {
        if (CollectionLinks.Rooms == linkedRooms) return;
        var rooms = CollectionLinks.Rooms;
        var surplus = CollectionLinks.SurplusStars;
        var finished = CollectionLinks.RoomFinishCount;
        linkedRooms = () =>
        {
            if (Rooms is not { HallRoom.Count: > 0 } m) return rooms();
            if (!ReferenceEquals(shownList, m.HallRoom) || shownRooms.Count != m.HallRoom.Count)
            {
                shownList = m.HallRoom;
                shownRooms = m.HallRoom.Select(r => new CollectionRoom(r.RoomHall_Name, r.RoomHall_Star, r.RoomHall_List)).ToList();
            }
            return shownRooms;
        };
        CollectionLinks.Rooms = linkedRooms;
        CollectionLinks.SurplusStars = state => Rooms is { HallRoom.Count: > 0 } ? RM_UI_Manager.surplusStars(state) : surplus(state);
        CollectionLinks.RoomFinishCount = name =>
            Rooms is { } m && m.rooms.TryGetValue(name, out var room) ? room.CurFinishCount() : finished(name);
        CollectionLinks.EnterRoom = index => RM_UI_Manager.InstanceOrNull?.EnterRoom(index);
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
