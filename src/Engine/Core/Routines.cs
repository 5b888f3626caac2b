using System.Collections;

namespace Lintora.Engine;

/// <summary>Wait this many seconds of game time inside a routine.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time (unaffected by pausing or time scale).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>Seconds to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until a condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Wait while a condition holds, checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resume after every LateUpdate of the frame.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>A shared instance.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Something a routine can wait for (scene loads, downloads).</summary>
public interface IYieldable
{
    /// <summary>True when the routine may go on.</summary>
    bool IsDone { get; }
}

/// <summary>A running routine; yield it from another routine to wait for it.</summary>
public sealed class Routine : IYieldable
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WaitUntilTime;
    internal bool WaitRealtime;
    internal bool EndOfFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    /// <summary>The component that owns the routine.</summary>
    public Component Owner { get; }

    /// <summary>True once finished or stopped.</summary>
    public bool IsDone { get; internal set; }
}

/// <summary>Runs the routines of every component, once per frame on the main thread.</summary>
public sealed class RoutineRunner
{
    readonly World world;
    readonly List<Routine> routines = new();
    readonly List<Routine> added = new();

    internal RoutineRunner(World world) => this.world = world;

    /// <summary>Number of live routines.</summary>
    public int Count => routines.Count + added.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        // A routine runs to its first yield at once, as callers expect.
        if (Advance(r)) added.Add(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines) if (r.Owner == owner) r.IsDone = true;
        foreach (var r in added) if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopForNode(Node node)
    {
        foreach (var r in routines) if (r.Owner.Node == node) r.IsDone = true;
        foreach (var r in added) if (r.Owner.Node == node) r.IsDone = true;
    }

    internal void Tick(bool endOfFrame)
    {
        if (!endOfFrame && added.Count > 0)
        {
            routines.AddRange(added);
            added.Clear();
        }
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.EndOfFrame != endOfFrame) continue;
            if (!Ready(r)) continue;
            if (!Advance(r)) r.IsDone = true;
        }
        if (endOfFrame) routines.RemoveAll(r => r.IsDone);
    }

    bool Ready(Routine r)
    {
        switch (r.Waiting)
        {
            case null: return true;
            case WaitForSeconds:
                return world.Time.Time >= r.WaitUntilTime;
            case WaitForSecondsRealtime:
                return world.Time.RealtimeSinceStartup >= r.WaitUntilTime;
            case WaitUntil u: return u.Condition();
            case WaitWhile w: return !w.Condition();
            case Task t: return t.IsCompleted;
            case IYieldable y: return y.IsDone;
            case WaitForEndOfFrame: return true;
            default: return true;
        }
    }

    // Runs the routine up to its next wait; false when it has finished.
    bool Advance(Routine r)
    {
        r.Waiting = null;
        r.EndOfFrame = false;
        while (r.Stack.Count > 0)
        {
            if (r.IsDone || r.Owner.IsDestroyed) return false;
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of {r.Owner} failed: {e}");
                return false;
            }
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            var cur = top.Current;
            switch (cur)
            {
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case WaitForSeconds s:
                    r.Waiting = s;
                    r.WaitUntilTime = world.Time.Time + s.Seconds;
                    return true;
                case WaitForSecondsRealtime s:
                    r.Waiting = s;
                    r.WaitUntilTime = world.Time.RealtimeSinceStartup + s.Seconds;
                    return true;
                case WaitForEndOfFrame:
                    r.Waiting = cur;
                    r.EndOfFrame = true;
                    return true;
                default:
                    r.Waiting = cur;
                    return true;
            }
        }
        r.IsDone = true;
        return false;
    }
}
