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
        world.Scenes.Register(Boot, "Boot", BuildBoot);
        world.Scenes.Register(Hall, "RoomHall", _ => new Node("RoomHall"));
        world.Scenes.Register(MainGame, "MainGame", _ => new Node("MainGame"));
        world.Scenes.Register(Cover, "Cover", _ => new Node("Cover"));
    }

    static void BuildBoot(World world) => new Node("Boot");
}
