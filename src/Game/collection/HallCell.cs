using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Collection;

/// <summary>A model's icon in a room row, dark while the model is unfinished.</summary>
public sealed class HallCell : ListCell
{
    static readonly Color Unfinished = new(0, 0, 0, 0.6f);

    public HallCellData? data;
    public RawImage? showImg;
    public bool unlock;

    public override void Init(ItemData _data, MyScrollView _view)
    {
        data = _data as HallCellData;
        string model = _data.imageName;
        unlock = World.Preferences.GetInt("Lattice_" + model, 0) == 1;
        if (showImg == null) return;
        // A player's own figure has no packaged icon: its thumbnail, drawn off-screen, stands in.
        showImg.Texture = PlayerOwn.IsFigure(model)
            ? CollectionNeeds.Figures(World).Thumbnail(model)
            : World.Resources.LoadTexture("HallIcon/" + model + "_ICON");
        showImg.Color = unlock ? Color.White : Unfinished;
    }

    /// <summary>Bound to a touch on the icon; the row takes the touch.</summary>
    public void ClickEvent() { }
}
