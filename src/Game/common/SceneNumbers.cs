namespace Lintora.Game.Common;

/// <summary>The game's scenes by index: 0 boot, 1 hall, 2 "MainGame" (felting), 3 cover.</summary>
public static class SceneNumbers
{
    public const int Boot = 0;
    public const int Hall = 1;
    public const int MainGame = 2;
    public const int Cover = 3;
}
