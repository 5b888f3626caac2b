using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Economy;

/// <summary>What the economy's screens need of the felting stage under them.</summary>
public interface IEconomyStage
{
    /// <summary>Shows or hides the figure while an overlay is open.</summary>
    void SetPivoRootState(bool shown);

    /// <summary>The stage shows the bar of its phase (top bar while poking, bottom bar while assembling).</summary>
    void ShowBottomORTopBar();

    /// <summary>The stage hides its top and bottom bars.</summary>
    void HideStageBars();

    /// <summary>Adds one finished level to the stage's count and gives the new count.</summary>
    int AddFinishedLevel();

    /// <summary>Sets the stage up for the next level: both progress sliders full, not finished.</summary>
    void ResetStageForNextLevel();

    /// <summary>Shows the stage's tap catcher.</summary>
    void ShowInputClick();

    /// <summary>Scales the figure's first child (wide screens after the chest).</summary>
    void ScaleFigure(float scale);

    /// <summary>The needle input's holder of the needle model; none outside the felting scene.</summary>
    Node? NeedleToolHolder();
}

/// <summary>What the top bar needs of the works gallery it opens.</summary>
public interface IEconomyCollection
{
    /// <summary>Rebuilds the gallery's list when it is shown.</summary>
    void RefreshCollection(Node view);
}

/// <summary>The economy's needs in force for a world; on its own (no stage, no gallery) its screens change nothing else.</summary>
public static class EconomyNeeds
{
    public static IEconomyStage Stage(World world) => GameServices.Of(world).Get<IEconomyStage>(w => new NoStage(w));
    public static IEconomyCollection Collection(World world) => GameServices.Of(world).Get<IEconomyCollection>(_ => new NoCollection());

    sealed class NoStage(World world) : IEconomyStage
    {
        public void SetPivoRootState(bool shown) { }
        public void ShowBottomORTopBar() { }
        public void HideStageBars() { }
        public int AddFinishedLevel() => world.Preferences.GetInt("curModelIndex_", 0) + 1;
        public void ResetStageForNextLevel() { }
        public void ShowInputClick() { }
        public void ScaleFigure(float scale) { }
        public Node? NeedleToolHolder() => null;
    }

    sealed class NoCollection : IEconomyCollection
    {
        public void RefreshCollection(Node view) { }
    }
}
