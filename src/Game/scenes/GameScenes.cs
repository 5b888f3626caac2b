using Lintora.Engine;
using Lintora.Game.Collection;
using Lintora.Game.Common;
using Lintora.Game.Economy;
using Lintora.Game.Hall;
using Lintora.Game.Stage;

namespace Lintora.Game.Scenes;

/// <summary>
/// Registers the game's scenes with a world, and plugs the game's own implementations of what each subsystem needs of
/// another into the world's <see cref="GameServices"/>: those that live as long as the world here, those of a scene's
/// screens where the scene is built.
/// </summary>
public static class GameScenes
{
    /// <summary>Registers every scene's builder with the world.</summary>
    public static void Register(World world)
    {
        var services = GameServices.Of(world);
        services.Use<ICollectionHall>(new HallCarousel());
        services.Use<IEconomyCollection>(new ShownGallery());
        world.GetSystem<ComfortApplier>();
        // While a piece is felted (and no panel hides the figure) the arrows and the stick steer the needle.
        FocusNavigator.Of(world).ArrowsTaken = () =>
            PrickMakerMain.InstanceOrNull is { IsDestroyed: false, finish: false } s && s.pivotRoot is { ActiveSelf: true };
        world.Scenes.Register(SceneNumbers.Boot, "Boot", BootScene.Build);
        world.Scenes.Register(SceneNumbers.Hall, "RoomHall", HallScene.Build);
        world.Scenes.Register(SceneNumbers.MainGame, "MainGame", w => MainGameScene.Build(w, AddScreensToMainGame));
        world.Scenes.Register(SceneNumbers.Cover, "Cover", CoverScene.Build);
        world.Scenes.SceneLoaded += scene =>
        {
            // The rooms belong to the kept hall object; they must not stand in the felting scene.
            if (scene.Index != SceneNumbers.Hall) services.Rooms.DestroyRoomInstances();
        };
    }

    // The felting scene of the game carries the economy's screens and the works gallery over the stage.
    static void AddScreensToMainGame(MainGameScene.Parts parts)
    {
        var economy = EconomyPanels.AddToMainGame(parts);
        var gallery = CollectionPanels.AddGalleryToMainGame(parts);
        EconomyPanels.PlugCollection(economy, gallery);
        CollectionPanels.AddDeveloperGalleryKey(gallery);
        NeedleAimMarker.Add(parts.Canvas.Node.World!);
    }

    // A gallery the top bar shows rebuilds its list.
    sealed class ShownGallery : IEconomyCollection
    {
        public void RefreshCollection(Node view) => view.GetComponent<CollectionView>()?.refreshList();
    }

    // The room list opens its rooms in the hall's carousel.
    sealed class HallCarousel : ICollectionHall
    {
        public void EnterRoom(int index) => RM_UI_Manager.InstanceOrNull?.EnterRoom(index);
    }
}
