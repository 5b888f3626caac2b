using Lintora.Engine;
using Lintora.Game.Collection;
using Lintora.Game.Common;
using Lintora.Game.Economy;

namespace Lintora.Game.Scenes;

public static partial class EconomyPanels
{
    /// <summary>Gives the felting scene's top bar the works gallery: its entry opens it, and closing it gives the bar back.</summary>
    public static void PlugCollection(MainGamePanels panels, CollectionPanels.Gallery gallery)
    {
        PlugCollection(panels.Top, gallery.Panel, gallery.Detail.Node);
        GameServices.Of(panels.Top.World).Use<IEconomyCollection>(new GalleryOfTopBar(gallery.View));
    }

    /// <summary>Gives a top bar a gallery panel (and its detail view): the entry opens it, and closing it gives the bar back.</summary>
    public static void PlugCollection(UITop top, Node view, Node? detailView = null)
    {
        top.SetCollection(view, detailView);
        GameServices.Of(top.World).Use<ICollectionTopBar>(new TopBarOfGallery(top));
    }

    // The top bar refreshes the gallery it opens.
    sealed class GalleryOfTopBar(CollectionView view) : IEconomyCollection
    {
        public void RefreshCollection(Node shown)
        {
            if (!view.IsDestroyed) view.refreshList();
        }
    }

    // The gallery opens its works in the bar's detail view and hands the bar its input back.
    sealed class TopBarOfGallery(UITop top) : ICollectionTopBar
    {
        public DetialView? CollectionDetailView() => Live.Of(top)?.CollectionDetailView?.GetComponent<DetialView>();
        public void ShowUITopPanel() => Live.Of(top)?.ShowUITopPanel();
    }
}
