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
        world.Scenes.Register(Boot, "Boot", BootScene.Build);
        world.Scenes.Register(Hall, "RoomHall", HallScene.Build);
        world.Scenes.Register(MainGame, "MainGame", BuildMainGame);
        world.Scenes.Register(Cover, "Cover", CoverScene.Build);
        world.Scenes.SceneLoaded += scene =>
        {
            // The rooms belong to the kept hall object; they must not stand in the felting scene.
            if (scene.Index != Hall) RoomHallManager.InstanceOrNull?.DesTroyRoomHall();
        };
    }

    // Seam: the felting scene builder of the stage (MainGameScene.Build) replaces this once it lands.
    static void BuildMainGame(World world)
    {
        var canvas = Widgets.OverlayCanvas("MainGameCanvas", 0);
        Widgets.Label(canvas.Node, "Model", RoomHallManager.InstanceOrNull?.curLatticeSelect ?? "", 80, Widgets.Center, new System.Numerics.Vector2(0, 200), new System.Numerics.Vector2(900, 200));
        Widgets.Button(canvas.Node, "BackRoomHall", "UI/icon_home", Widgets.TopLeft, new System.Numerics.Vector2(40, -60), new System.Numerics.Vector2(120, 120),
            () => world.Scenes.LoadScene(Hall));
    }
}
