using Lintora.Engine;
using Lintora.Game.Sound;

namespace Lintora.Game.Hall;

/// <summary>A cell whose model is not finished: a touch makes its model the one to play next.</summary>
public sealed class ClickLattice : Component
{
    public void OnClick()
    {
        var manager = RoomHallManager.InstanceOrNull;
        if (manager == null || Node.ChildCount == 0) return;
        var egg = Node.GetChild(0);
        manager.curLatticeSelect = egg.Name;
        Node.GetComponentInParent<LatticeModel>()?.SetLatticeSpriteState();
        LatticeModel.PlayLoop(egg, "animation2");
        World.Preferences.SetInt("CurRoomHall", manager.midRoomIndex);
        manager.GetCurRMCompleteState();
        SoundManager.InstanceOrNull?.PlayButtonDownSound();
    }
}

/// <summary>The touch trigger of a cell: the hall's touch input raises it when the pointer is released on the cell.</summary>
public sealed class LatticeTrigger : Component
{
    /// <summary>Raised on a tap of the cell.</summary>
    public event Action? Click;

    public void Raise() => Click?.Invoke();
}
