/*
 * Steps a World by hand at 1/60 s and checks which component methods run, in what order and at
 * what cost in bytes. The small private components append a label to the static Calls list, which
 * outlives a single test, so a test that reads it clears it first. A memory log sink is added in
 * the constructor and removed in Dispose, so that an error logged during a frame can be checked
 * too. The tween class measures whole frames in the same way through ThreadBytes.Fewest.
 */
using Lintora.Tests;

namespace Lintora.Engine.Tests.performance;

/// <summary>The engine frame visits only components with per-frame work, keeps their order, and allocates nothing.</summary>
public sealed class FrameLoopTests : IDisposable
{
    readonly World world = new();
    readonly MemoryLogSink log = new();

    public FrameLoopTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        world.Dispose();
    }

    static readonly List<string> Calls = new();

    class Updates : Component
    {
        public string Label = "";
        protected override void Update() => Calls.Add(Label + ".Update");
    }

    /// <summary>
    /// Declares no Update of its own, so it runs only if the engine also finds an override
    /// inherited from a base class.
    /// </summary>
    sealed class InheritsUpdate : Updates;

    sealed class LateOnly : Component
    {
        protected override void LateUpdate() => Calls.Add("late.LateUpdate");
    }

    sealed class Hides : Component
    {
        // Not an override: the engine never calls it.
        public new void Update() => Calls.Add("hidden.Update");
    }

    sealed class Throws : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    sealed class Allocates : Component
    {
        public object? Last;
        protected override void Update() => Last = new byte[100];
    }

    sealed class Counts : Component
    {
        public int Frames;
        protected override void Update() => Frames++;
        /// <summary>
        /// Adding zero keeps a LateUpdate override in play without touching the count, so Frames
        /// still rises by exactly one per step.
        /// </summary>
        protected override void LateUpdate() => Frames += 0;
    }

    sealed class Still : Component;

    [Fact]
    public void Only_overridden_frame_methods_run_in_creation_order_and_a_failing_one_does_not_stop_the_rest()
    {
        Calls.Clear();
        var n = new Node("n");
        n.AddComponent(new Updates { Label = "a" });
        n.AddComponent<Throws>();
        n.AddComponent<LateOnly>();
        n.AddComponent<Hides>();
        n.AddComponent(new InheritsUpdate { Label = "b" });
        world.Step(1 / 60f);
        // "b" was added after the LateOnly component yet comes before it here: the Update pass
        // covers the whole world before the LateUpdate pass begins. "b" also comes after Throws,
        // so the exception ended only that component's call.
        Assert.Equal(["a.Update", "b.Update", "late.LateUpdate"], Calls);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Throws") && l.Message.Contains("broken on purpose"));
    }

    [Fact]
    public void Components_made_or_destroyed_during_a_frame_join_or_leave_at_the_right_frame()
    {
        Calls.Clear();
        var n = new Node("n");
        var first = n.AddComponent(new Updates { Label = "first" });
        world.Step(1 / 60f);
        n.AddComponent(new Updates { Label = "second" });
        first.Destroy();
        // A component waiting for its destruction gets no more updates; the new one starts and updates next frame.
        world.Step(1 / 60f);
        Assert.True(first.IsDestroyed);
        world.Step(1 / 60f);
        // Step one gives "first", step two gives only "second" because "first" was already marked
        // for destruction, and step three gives "second" again.
        Assert.Equal(["first.Update", "second.Update", "second.Update"], Calls);
    }

    [Fact]
    public void A_warm_frame_of_many_components_allocates_nothing()
    {
        for (int i = 0; i < 300; i++)
        {
            var n = new Node("n" + i);
            n.AddComponent<Counts>();
            n.AddComponent<Still>();
        }
        Assert.Equal(0, ThreadBytes.Fewest(() => world.Step(1 / 60f)));
        // Proves that the measured steps really visited the components; a world that skipped them
        // would also allocate nothing.
        Assert.All(world.FindObjectsOfType<Counts>(), c => Assert.True(c.Frames > 100));
    }

    [Fact]
    public void The_allocation_probe_names_the_component_that_allocates()
    {
        new Node("n").AddComponent<Allocates>();
        new Node("m").AddComponent<Counts>();
        // One step runs before the probe is attached, so work done only in a component's first
        // frame is not counted.
        world.Step(1 / 60f);
        var probe = new FrameAllocations();
        world.Allocations = probe;
        for (int i = 0; i < 10; i++) world.Step(1 / 60f);
        world.Allocations = null;
        var top = probe.Largest()[0];
        Assert.Equal("Allocates.Update", top.Key);
        // Each step makes one byte[100]. With the array header that is about 128 bytes in a 64-bit
        // process, so ten steps give about 1280, inside the range of 1000 to 2000.
        Assert.InRange(top.Value, 10 * 100, 10 * 200);
        Assert.DoesNotContain(probe.Largest(), p => p.Key.StartsWith("Counts", StringComparison.Ordinal));
    }
}

/// <summary>Running tweens and sequences cost no allocation per frame, only when they are made.</summary>
public sealed class TweenFrameTests : IDisposable
{
    readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Looping_tweens_and_a_looping_sequence_allocate_nothing_per_frame()
    {
        var n = new Node("n");
        // A loop count of -1 repeats without end, so no tween finishes and drops out while the
        // frames are being measured.
        n.DOLocalMove(new System.Numerics.Vector3(1, 2, 3), 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
        n.DOScale(2f, 0.3f).SetLoops(-1, LoopType.Restart);
        n.DOLocalRotate(new System.Numerics.Vector3(0, 180, 0), 0.7f).SetLoops(-1, LoopType.Yoyo);
        var m = new Node("m");
        int called = 0;
        Lintora.Engine.Tweens.Sequence().Append(m.DOLocalMoveX(5f, 0.2f)).AppendInterval(0.1f).AppendCallback(() => called++)
            .Append(m.DOScaleY(3f, 0.2f)).SetLoops(-1);
        Assert.Equal(0, ThreadBytes.Fewest(() => world.Step(1 / 60f), calls: 300));
        // One pass of the sequence lasts 0.2 + 0.1 + 0.2 = 0.5 s, or 30 frames, and calls back
        // once, 0.3 s in. The eleventh call therefore comes near 5.3 s, after about 318 frames,
        // which shows that the loop kept restarting.
        Assert.True(called > 10);
        Assert.NotEqual(System.Numerics.Vector3.Zero, n.LocalPosition);
    }
}
