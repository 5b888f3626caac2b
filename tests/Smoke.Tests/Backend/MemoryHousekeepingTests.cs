using Lintora.Engine.Raylib;

namespace Lintora.Smoke.Tests.Backend;

/// <summary>The window's housekeeping compacts the managed heap only after enough was allocated, and then gives pages back.</summary>
public sealed class MemoryHousekeepingTests
{
    const long MiB = 1 << 20;

    [Theory]
    // Megabytes allocated before each round, and the compactions expected after all of them.
    [InlineData(new long[] { 0, 0, 0 }, 0)]
    [InlineData(new long[] { 1, 0 }, 0)]
    [InlineData(new long[] { 2 }, 1)]
    [InlineData(new long[] { 1, 1 }, 1)]
    [InlineData(new long[] { 20, 0, 0, 1 }, 1)]
    [InlineData(new long[] { 3, 1, 1 }, 2)]
    public void Compacts_once_enough_was_allocated_since_the_last_compaction(long[] allocatedBeforeRounds, int compactions)
    {
        long allocated = 100 * MiB;
        var housekeeping = new MemoryHousekeeping(() => allocated);
        foreach (long mib in allocatedBeforeRounds)
        {
            allocated += mib * MiB;
            housekeeping.Round();
        }
        Assert.Equal(compactions, housekeeping.Compactions);
    }

    [Fact]
    public void A_round_runs_every_sixty_frames()
    {
        long allocated = 0;
        var housekeeping = new MemoryHousekeeping(() => allocated);
        allocated = 64 * MiB;
        for (int i = 1; i < MemoryHousekeeping.EveryFrames; i++) housekeeping.Frame();
        Assert.Equal(0, housekeeping.Compactions);
        housekeeping.Frame();
        Assert.Equal(1, housekeeping.Compactions);
    }

    [Fact]
    public void Compacting_after_garbage_gives_committed_memory_back()
    {
        var housekeeping = new MemoryHousekeeping();
        Garbage(96 * MiB);
        long before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        housekeeping.Round();
        long after = GC.GetGCMemoryInfo(GCKind.Any).TotalCommittedBytes;
        Assert.Equal(1, housekeeping.Compactions);
        Assert.True(after < before, $"committed {before / MiB} MiB before the round, {after / MiB} MiB after");
    }

    // Small arrays, as a level's temporaries are: they stay in the young generations the collector keeps committed.
    static void Garbage(long bytes)
    {
        object? last = null;
        for (long made = 0; made < bytes; made += 16 * 1024) last = new byte[16 * 1024];
        GC.KeepAlive(last);
    }
}
