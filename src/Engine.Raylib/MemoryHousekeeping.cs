using System.Diagnostics;

namespace Lintora.Engine.Raylib;

/// <summary>
/// Gives memory the game has finished with back to the system, every second on the game thread. Play itself
/// allocates nothing, so the temporaries of building a level or a scene (decoded files, parsed models) would sit in the
/// managed heap as committed garbage until some later allocation set off a collection; once that much has been
/// allocated, the heap is compacted and its free pages released. The C heap's free pages go back each time.
/// </summary>
internal sealed class MemoryHousekeeping
{
    /// <summary>Frames between two rounds (a second at the game's rate).</summary>
    public const int EveryFrames = 60;

    /// <summary>
    /// Bytes allocated since the last compaction that make the next round compact again. A compaction of the game's few
    /// live megabytes holds the thread about 3 ms; a level's building allocates some 15 MB, play nothing.
    /// </summary>
    public const long CompactAfterAllocated = 2L << 20;

    readonly Func<long> allocatedBytes;
    int frames;
    long allocatedAtCompaction;

    /// <summary>Housekeeping that reads the bytes allocated so far from <paramref name="allocatedBytes"/> (the process's count by default).</summary>
    public MemoryHousekeeping(Func<long>? allocatedBytes = null)
    {
        this.allocatedBytes = allocatedBytes ?? (() => GC.GetTotalAllocatedBytes());
        allocatedAtCompaction = this.allocatedBytes();
    }

    /// <summary>Compactions so far.</summary>
    public int Compactions { get; private set; }

    /// <summary>How long the last compaction held the game thread, in milliseconds.</summary>
    public double LastCompactionMilliseconds { get; private set; }

    /// <summary>Counts a frame; every <see cref="EveryFrames"/> frames runs a round.</summary>
    public void Frame()
    {
        if (++frames < EveryFrames) return;
        frames = 0;
        Round();
    }

    /// <summary>One round: compacts the managed heap when enough was allocated since the last time, then trims the C heap.</summary>
    public void Round()
    {
        long allocated = allocatedBytes();
        if (allocated - allocatedAtCompaction >= CompactAfterAllocated)
        {
            long started = Stopwatch.GetTimestamp();
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            LastCompactionMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Compactions++;
            allocatedAtCompaction = allocatedBytes();
        }
        NativeHeap.Trim();
    }
}
