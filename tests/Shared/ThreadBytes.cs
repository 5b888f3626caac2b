using Lintora.Engine;

namespace Lintora.Tests;

/// <summary>Counts what a piece of work allocates on this thread, in a way a busy machine cannot move.</summary>
internal static class ThreadBytes
{
    /// <summary>
    /// The bytes of <paramref name="calls"/> calls, the fewest of up to <paramref name="runs"/> runs after a warm-up.
    /// Only this thread's allocations count, so other threads never show; the JIT compiling or tiering up a method on
    /// this thread can add a few bytes to one run, while work that allocates adds them to every run.
    /// </summary>
    public static long Fewest(Action work, int calls = 100, int runs = 5, int warmup = 20)
    {
        for (int i = 0; i < warmup; i++) work();
        long fewest = long.MaxValue;
        for (int r = 0; r < runs && fewest > 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < calls; i++) work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    /// <summary>As <see cref="Fewest"/> for whole world frames; when they allocate, also which parts of the frame did.</summary>
    public static (long Bytes, string Where) Of(World world, Action frame, int frames = 600)
    {
        long fewest = Fewest(frame, frames, warmup: 60);
        if (fewest == 0) return (0, "");
        // One more run with the world's own probe says which parts of the frame allocated.
        var probe = new FrameAllocations();
        world.Allocations = probe;
        try
        {
            for (int i = 0; i < frames; i++) frame();
        }
        finally { world.Allocations = null; }
        return (fewest, probe.ToString());
    }
}
