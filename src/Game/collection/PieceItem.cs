using Lintora.Engine;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Collection;

/// <summary>A work of the gallery: its name and its thumbnail, light when finished and dark while not.</summary>
public sealed class PieceItem : ListCell
{
    /// <summary>Folder of the work thumbnails on the picture server.</summary>
    public const string ThumbFolder = "/resource/lintora/zuopinji/";

    public Text? nameLbl;
    public RawImage? selfImage;
    public ItemData? data;
    public Image? loadingPic;
    public Image? ItemBG;
    /// <summary>Backgrounds: 0 for a finished model, 1 for an unfinished one.</summary>
    public Sprite?[] itemBGSp = new Sprite?[2];
    public bool unlock;

    protected override void OnFirstEnable() { }

    public override void Init(ItemData _data, MyScrollView _view)
    {
        // A recycled cell that now shows another model drops the old picture, so a download that fails leaves the
        // indicator over an empty frame rather than over another model's work.
        if (data != null && data.imageName != _data.imageName && selfImage != null) selfImage.Texture = null;
        data = _data;
        if (nameLbl != null) nameLbl.Value = data.name;
        unlock = World.Preferences.GetInt("Lattice_" + data.imageName, 0) == 1;
        _ = LoadGameThumb(data.imageName, selfImage, unlock);
    }

    /// <summary>The thumbnail address of a model on the picture server.</summary>
    public static string ThumbAddress(GameSettings settings, string modelName, bool isLight) =>
        settings.PictureServer.TrimEnd('/') + ThumbFolder + modelName + (isLight ? "_F1" : "_F2") + ".png";

    /// <summary>Shows the loading indicator and the background of the model's state, then loads its thumbnail.</summary>
    public async Task LoadGameThumb(string modelName, RawImage? targetRawImage, bool isLight)
    {
        try
        {
            loadingPic?.Node.SetActive(true);
            if (ItemBG != null && itemBGSp.Length >= 2) ItemBG.Sprite = itemBGSp[isLight ? 0 : 1];
            // A player's own figure has no picture on the server: its thumbnail is drawn here.
            if (PlayerOwn.IsFigure(modelName))
            {
                if (CollectionNeeds.Figures(World).Thumbnail(modelName) is { } own && targetRawImage != null) targetRawImage.Texture = own;
                loadingPic?.Node.SetActive(false);
                return;
            }
            if (GameSettings.Of(World).PictureServer.Length == 0)
            {
                Log.Warning($"No picture server is set; the thumbnail of {modelName} is not loaded.");
                return;
            }
            await AsyncTaskLoader.inst.pictureLoader(ThumbAddress(GameSettings.Of(World), modelName, isLight), targetRawImage, loadingPic?.Node);
        }
        // A thumbnail never stops the gallery: the cell stays as it is.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"thumbnail of {modelName} failed: {e.Message}");
        }
    }

    /// <summary>Bound to a touch on the cell: a finished work opens in the detail view.</summary>
    public void ClickEvent()
    {
        if (!unlock || data == null) return;
        var detail = CollectionNeeds.TopBar(World).CollectionDetailView();
        if (detail == null)
        {
            Log.Warning("The gallery has no detail view.");
            return;
        }
        detail.Init(data.imageName);
        detail.Show();
        TGAEvent.InstanceOrNull?.TrackCommonEvent("my_pics_detail_show");
    }
}
