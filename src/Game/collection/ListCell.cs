using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Collection;

/// <summary>A cell of a list row; a row hands it its data and its base size.</summary>
public class ListCell : Component
{
    bool enabledOnce;

    protected sealed override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        OnFirstEnable();
    }

    /// <summary>Runs when the cell is first shown.</summary>
    protected virtual void OnFirstEnable() { }

    /// <summary>Shows the data of a cell.</summary>
    public virtual void Init(ItemData data, MyScrollView _view) { }

    /// <summary>Fits the cell to the row's base size; cells are laid out at their own size.</summary>
    public virtual void UIAdaption(Vector2 baseSize) => Node.LocalScale = Vector3.One;
}
