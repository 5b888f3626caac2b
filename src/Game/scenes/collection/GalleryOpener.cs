using Lintora.Engine;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Stage;

namespace Lintora.Game.Scenes;

public static partial class CollectionPanels
{
    /// <summary>
    /// Opens the gallery the way the top bar does: shown, its rows refreshed, the figure hidden, "my_pics_show" sent.
    /// </summary>
    public static void OpenGallery(Gallery gallery)
    {
        gallery.Panel.SetActive(true);
        gallery.View.refreshList();
        PrickMakerMain.InstanceOrNull?.SetPivoRootState(false);
        TGAEvent.InstanceOrNull?.TrackCommonEvent("my_pics_show");
    }

    /// <summary>In developer mode, the G key opens the gallery (for trying it where no top bar leads to it).</summary>
    public static void AddDeveloperGalleryKey(Gallery gallery)
    {
        if (gallery.Panel.Parent is not { World: { } world } holder || !GameSettings.Of(world).DeveloperMode) return;
        if (holder.GetComponent<GalleryDeveloperKey>() != null) return;
        var key = holder.AddComponent<GalleryDeveloperKey>();
        key.Gallery = gallery;
    }
}

/// <summary>Developer mode only: G opens the works gallery.</summary>
public sealed class GalleryDeveloperKey : Component
{
    public CollectionPanels.Gallery? Gallery;

    protected override void Update()
    {
        if (Gallery == null || Gallery.Panel.ActiveSelf || !World.Input.GetKeyDown(Key.G)) return;
        Log.Info("developer key: works gallery opened");
        CollectionPanels.OpenGallery(Gallery);
    }
}
