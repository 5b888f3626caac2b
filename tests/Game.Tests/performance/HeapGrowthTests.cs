/*
 * Plays twenty-five levels with the autoplay bot on a headless host and compares the managed heap
 * after level 5 with the heap after level 25. The loop steps frames until the bot asks to quit and
 * takes one reading per finished level, keyed by the bot's count. The last assertion subtracts two
 * of those readings.
 */
using System.Runtime;
using Lintora.Engine;
using Xunit.Abstractions;
using Lintora.Game.Common;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Performance;

/// <summary>A long session does not pile up memory: what a level made is gone once the next levels have been played.</summary>
public sealed class HeapGrowthTests(ITestOutputHelper output) : IDisposable
{
    readonly GameHost run = GameHost.WithGame(consented: false);

    public void Dispose() => run.Dispose();

    static long HeapAfterFullCollection()
    {
        // The setting covers one blocking full collection and then resets itself, so each reading
        // sets it again.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // Objects with finalizers outlive the first collection; once those have run, this one can
        // free them.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    [Fact]
    public void After_twenty_five_levels_the_heap_is_within_a_mebibyte_of_level_five()
    {
        var w = run.World;
        var bot = Autoplay.Install(w, 25);
        w.Scenes.LoadSceneNow(SceneNumbers.Boot);
        var host = new HeadlessHost(w);
        var heap = new Dictionary<int, long>();
        // 60 * 60 * 200 is 720,000 frames, a cap that ends the loop if the bot never quits.
        for (int frame = 0; frame < 60 * 60 * 200 && !w.Platform.QuitRequested; frame++)
        {
            host.Step();
            if (heap.ContainsKey(bot.LevelsFinished) || bot.LevelsFinished == 0) continue;
            // Measured as each figure is completed: the same moment of every level.
            heap[bot.LevelsFinished] = HeapAfterFullCollection();
            output.WriteLine($"level {bot.LevelsFinished}: {heap[bot.LevelsFinished] / 1048576.0:0.00} MiB");
        }
        Assert.Equal(0, bot.ExitCode);
        Assert.Equal(25, bot.LevelsFinished);
        long growth = heap[25] - heap[5];
        Assert.True(growth < 1 << 20, $"the heap grew by {growth / 1048576.0:0.00} MiB from level 5 to level 25");
    }
}
