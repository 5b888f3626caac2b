using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.MyFigures;

/// <summary>The finish screen's "you earned a star" line: hidden for a player's own figure, which earns none.</summary>
public sealed class StarLine : Component
{
    public Node[] Parts = [];

    protected override void Update()
    {
        bool earned = !PlayerFigures.IsPlayerFigure(GameServices.Of(World).Rooms.Selected);
        foreach (var p in Parts)
            if (p.ActiveSelf != earned) p.SetActive(earned);
    }
}
