using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Tests.Common;

/// <summary>A returning player in the middle of a session, at a window shape and text size, and what the screen draws.</summary>
public sealed partial class GameHost
{
    /// <summary>The hall of a player who finished the first figure: the top bar shows its return button too.</summary>
    public static GameHost ReturningPlayerInHall(int width, int height, int textPercent, string language = "English")
    {
        var run = WithGame(new GameSettings { Language = language }, store: p =>
        {
            p.SetInt("curModelIndex_", 1);
            p.SetInt("Lattice_cat", 1);
            p.SetInt("LockStarsCount", 1);
            p.SetInt("LoadNextLevel", 1);
            p.SetInt(Comfort.TextScaleKey, textPercent);
        }, platform: new HeadlessPlatform { ScreenWidth = width, ScreenHeight = height });
        run.Boot(SceneNumbers.Hall);
        return run;
    }

    /// <summary>Presses Start in the hall and waits until the felting screen has settled.</summary>
    public void OpenFelting()
    {
        ClickButton("StarGameButton");
        Assert.True(StepUntil(() => World.Scenes.ActiveIndex == SceneNumbers.MainGame), "the felting screen did not open");
        StepSeconds(2);
    }

    /// <summary>Every drawn widget's screen rectangle (y up), by node: a text by its lines, a picture by its quad.</summary>
    public Dictionary<Node, Rect> DrawnRects()
    {
        var drawn = new Dictionary<Node, Rect>();
        foreach (ref readonly var item in World.GetSystem<UiEvents>().BuildDrawList().Items)
        {
            if (item.Kind is not (UiDrawKind.Quad or UiDrawKind.TextLine) || item.Color.A <= 0.01f) continue;
            var r = Rect.MinMax(MathF.Min(MathF.Min(item.Screen0.X, item.Screen1.X), MathF.Min(item.Screen2.X, item.Screen3.X)),
                MathF.Min(MathF.Min(item.Screen0.Y, item.Screen1.Y), MathF.Min(item.Screen2.Y, item.Screen3.Y)),
                MathF.Max(MathF.Max(item.Screen0.X, item.Screen1.X), MathF.Max(item.Screen2.X, item.Screen3.X)),
                MathF.Max(MathF.Max(item.Screen0.Y, item.Screen1.Y), MathF.Max(item.Screen2.Y, item.Screen3.Y)));
            drawn[item.Node] = drawn.TryGetValue(item.Node, out var d)
                ? Rect.MinMax(MathF.Min(d.XMin, r.XMin), MathF.Min(d.YMin, r.YMin), MathF.Max(d.XMax, r.XMax), MathF.Max(d.YMax, r.YMax))
                : r;
        }
        return drawn;
    }
}
