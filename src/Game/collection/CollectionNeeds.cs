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

/// <summary>The lists' needs in force for a world; on their own there is no carousel and no bar.</summary>
public static class CollectionNeeds
{
    public static ICollectionHall Hall(World world) => GameServices.Of(world).Get<ICollectionHall>(_ => new NoHall());
    public static ICollectionTopBar TopBar(World world) => GameServices.Of(world).Get<ICollectionTopBar>(_ => new NoTopBar());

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
