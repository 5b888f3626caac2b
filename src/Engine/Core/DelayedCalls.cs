/*
 * Queues component methods against scaled game time, so calls wait while that clock stands still.
 * Add stores entries, Cancel only flags them, and Tick runs the due ones in time order before
 * purging the finished.
 */
namespace Lintora.Engine;

/// <summary>Calls of a component's methods by name after a delay; dropped when the component dies.</summary>
public sealed class DelayedCalls
{
    sealed class Call
    {
        public required Component Owner;
        public required Action Method;
        public required string Name;
        public double Due;
        /// <summary>
        /// Zero or less means run once; Component.Invoke passes -1.
        /// </summary>
        public float Interval;
        public bool Cancelled;
    }

    readonly World world;
    readonly List<Call> calls = new();
    readonly List<Call> due = new();

    internal DelayedCalls(World world) => this.world = world;

    internal void Add(Component owner, Action method, float delay, float interval) =>
        calls.Add(new Call { Owner = owner, Method = method, Name = method.Method.Name, Due = world.Time.Time + Math.Max(0f, delay), Interval = interval });

    internal void Cancel(Component owner, string? name)
    {
        // Flagging leaves the list intact, so a method run by Tick may cancel calls, even its own.
        foreach (var c in calls)
            if (c.Owner == owner && (name == null || c.Name == name)) c.Cancelled = true;
    }

    internal bool IsPending(Component owner, string name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && c.Name == name && !c.Cancelled) return true;
        return false;
    }

    internal void Tick()
    {
        double now = world.Time.Time;
        due.Clear();
        // Copied first because methods may add calls while running; those wait for the next Tick,
        // even with zero delay.
        foreach (var c in calls)
            if (!c.Cancelled && c.Due <= now) due.Add(c);
        due.Sort((a, b) => a.Due.CompareTo(b.Due));
        foreach (var c in due)
        {
            if (c.Cancelled || c.Owner.IsDestroyed) { c.Cancelled = true; continue; }
            // Counts from the old due time, so lateness doesn't accumulate: due 1.0, interval 0.5,
            // now 1.7 gives 1.5, run next Tick.
            if (c.Interval > 0) c.Due += c.Interval;
            else c.Cancelled = true;
            try { c.Method(); }
            catch (Exception e) { Log.Error($"Delayed call {c.Name} of {c.Owner} failed: {e}"); }
        }
        calls.RemoveAll(c => c.Cancelled || c.Owner.IsDestroyed);
    }
}
