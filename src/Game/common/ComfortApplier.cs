using Lintora.Engine;

namespace Lintora.Game.Common;

/// <summary>Applies the stored comfort settings to the interface and the tweens every frame, so a change acts at once.</summary>
public sealed class ComfortApplier : IWorldSystem
{
    World world = null!;

    public void Attach(World w) => world = w;

    public void Tick(FrameStage stage)
    {
        if (stage != FrameStage.BeforeUpdate) return;
        var prefs = world.Preferences;
        world.GetSystem<UiEvents>().TextScale = Comfort.TextScale(prefs);
        world.GetSystem<TweenSystem>().Speed = Comfort.ReducedMotion(prefs) ? 1f / Comfort.ReducedTweenFactor : 1f;
    }
}
