using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Collection;

/// <summary>What the room list needs of the hall: its carousel, to open a room in.</summary>
public interface ICollectionHall
{
    /// <summary>Opens a room in the hall's carousel without changing the current room.</summary>
    void EnterRoom(int index);
}

/// <summary>What the gallery needs of the bar that opened it.</summary>
public interface ICollectionTopBar
{
    /// <summary>The detail view a finished work opens in.</summary>
    DetialView? CollectionDetailView();

    /// <summary>The bar takes input again when the gallery closes.</summary>
    void ShowUITopPanel();
}

/// <summary>What the gallery needs of the felting stage it is shown over.</summary>
public interface ICollectionStage
{
    /// <summary>The catalogue's models the stage plays, in catalogue order.</summary>
    IReadOnlyList<string> CatalogueModels();

    /// <summary>Shows or hides the stage's figure (hidden while the gallery is open).</summary>
    void SetPivoRootState(bool shown);

    /// <summary>Where a finished work stands while the detail view shows it.</summary>
    Node? DetailRoot();
}

/// <summary>What the lists need of the player's own figures: their ids and the thumbnails drawn of them.</summary>
public interface ICollectionFigures
{
    IReadOnlyList<string> FigureIds();

    Texture2D? Thumbnail(string id);
}

/// <summary>The lists' needs in force for a world; on their own there is no carousel, no bar, no stage and no figure of the player's.</summary>
public static class CollectionNeeds
{
    public static ICollectionHall Hall(World world) => GameServices.Of(world).Get<ICollectionHall>(_ => new NoHall());
    public static ICollectionTopBar TopBar(World world) => GameServices.Of(world).Get<ICollectionTopBar>(_ => new NoTopBar());
    public static ICollectionStage Stage(World world) => GameServices.Of(world).Get<ICollectionStage>(_ => new NoStage());
    public static ICollectionFigures Figures(World world) => GameServices.Of(world).Get<ICollectionFigures>(_ => new NoFigures());

    sealed class NoStage : ICollectionStage
    {
        public IReadOnlyList<string> CatalogueModels() => [];
        public void SetPivoRootState(bool shown) { }
        public Node? DetailRoot() => null;
    }

    sealed class NoFigures : ICollectionFigures
    {
        public IReadOnlyList<string> FigureIds() => [];
        public Texture2D? Thumbnail(string id) => null;
    }

    sealed class NoHall : ICollectionHall
    {
        public void EnterRoom(int index) => Log.Warning($"No hall carousel to open room {index} in.");
    }

    sealed class NoTopBar : ICollectionTopBar
    {
        public DetialView? CollectionDetailView() => null;
        public void ShowUITopPanel() { }
    }
}
