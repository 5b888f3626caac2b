using Lintora.Game.Collection;
using Lintora.Game.Economy;

namespace Lintora.Game.Scenes;

public static partial class EconomyPanels
{
    /// <summary>Gives the felting scene's top bar the works gallery: its entry opens it, and closing it gives the bar back.</summary>
    public static void PlugCollection(MainGamePanels panels, CollectionPanels.Gallery gallery)
    {
        panels.Top.SetCollection(gallery.Panel, gallery.Detail.Node);
        var view = gallery.View;
        EconomyLinks.RefreshCollection = _ => { if (!view.IsDestroyed) view.refreshList(); };
        CollectionLinks.CollectionDetailView = () => Live.Of(UITop.InstanceOrNull)?.CollectionDetailView?.GetComponent<DetialView>();
    }
}
