using Lintora.Engine;

namespace Lintora.Game.Tests.performance;

/// <summary>Counts what frames allocate on the game thread, in a way a busy machine cannot move.</summary>
internal static class GameThreadBytes
{
    /// <summary>
    /// The bytes of <paramref name="frames"/> calls, the fewest of up to <paramref name="runs"/> runs after a warm-up.
    /// The count is this thread's own, so other threads never show in it; a method the JIT compiles or tiers up on
    /// this thread mid-run can add a few bytes to one run, while a frame that allocates adds them to every run.
    /// </summary>
    public static long Fewest(Action frame, int frames = 600, int runs = 5, int warmup = 60)
    {
        for (int i = 0; i < warmup; i++) frame();
        long fewest = long.MaxValue;
        for (int r = 0; r < runs && fewest > 0; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) frame();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }

    /// <summary>As <see cref="Fewest"/> for whole world frames; when they allocate, also which parts of the frame did.</summary>
    public static (long Bytes, string Where) Of(World world, Action frame, int frames = 600)
    {
        long fewest = Fewest(frame, frames);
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
