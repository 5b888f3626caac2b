using Lintora.Engine;

namespace Lintora.Game.Hall;

/// <summary>
/// What holds the hall's start step on the boot scene (a first-start dialog, content still loading): each holder adds
/// its own condition, and the step waits while any of them holds. One per world.
/// </summary>
public sealed class StartHolds : IWorldSystem
{
    readonly List<Func<bool>> holds = [];

    /// <summary>The holds of a world.</summary>
    public static StartHolds Of(World world) => world.GetSystem<StartHolds>();

    /// <summary>Adds a condition that holds the start step while it is true.</summary>
    public void Add(Func<bool> holds) => this.holds.Add(holds);

    /// <summary>True while any condition holds the start step.</summary>
    public bool Holding
    {
        get
        {
            foreach (var h in holds)
                if (h()) return true;
            return false;
        }
    }

    void IWorldSystem.Attach(World world) { }

    void IWorldSystem.Tick(FrameStage stage) { }
}
