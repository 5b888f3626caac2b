/*
 * Tests tweens on nodes, sequences and plain values by stepping a World in frames of 0.01 s. A
 * test sets up tweens, calls Run to advance simulated time and compares positions, scales or
 * callback counts with the timeline worked out in advance. No real waiting is involved, so the
 * results do not depend on the machine's speed. Each test has its own World, disposed at the end.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.Tweens;

using Tweens = Lintora.Engine.Tweens;

public sealed class TweenTests : IDisposable
{
    const float Frame = 0.01f;
    readonly World world = new();

    public void Dispose() => world.Dispose();

    void Run(float seconds)
    {
        // Rounding matters because a float quotient may land just under a whole number, and
        // truncating it would lose a frame.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Step(Frame);
    }

    /// <summary>
    /// One loop lasts 1 s. Yoyo runs every second loop backwards, so it ends at 0 after two loops
    /// and at 1 after three. With endless loops, 11.3 s is 0.3 into a backward pass, giving 1 - 0.3
    /// = 0.7; Restart at 10.3 s gives 0.3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 1.5f, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 2.5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 3.5f, 1f)]
    [InlineData(LoopType.Restart, 3, 1.25f, 0.25f)]
    [InlineData(LoopType.Restart, 3, 5f, 1f)]
    [InlineData(LoopType.Restart, -1, 10.3f, 0.3f)]
    [InlineData(LoopType.Yoyo, -1, 11.3f, 0.7f)]
    public void Loops_restart_or_go_back_and_forth(LoopType type, int loops, float at, float x)
    {
        var node = new Node("n");
        int completed = 0;
        node.DOLocalMoveX(1, 1).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        Run(at);
        Assert.Equal(x, node.LocalPosition.X, 3);
        // A loop count of -1 never finishes, so its tween stays active and OnComplete is not
        // called.
        bool finished = loops > 0 && at >= loops;
        Assert.Equal(finished ? 1 : 0, completed);
        Assert.Equal(!finished, Tweens.IsTweening(node));
    }

    [Fact]
    public void The_pop_sequence_waits_shrinks_then_grows_and_completes_once()
    {
        var shell = new Node("shell");
        var copy = new Node("copy") { LocalScale = Vector3.Zero };
        int done = 0;
        // The wait lasts until 0.05, shell shrinks until 0.08 and copy grows until 0.11. The
        // checks at 0.04, 0.08 and 0.12 fall before, between and after the two parts.
        var seq = Tweens.Sequence()
            .AppendInterval(0.05f)
            .Append(shell.DOScale(0, 0.03f))
            .Append(copy.DOScale(new Vector3(0.4f), 0.03f))
            .OnComplete(() => done++);

        Run(0.04f);
        Assert.Equal(Vector3.One, shell.LocalScale);
        Assert.Equal(Vector3.Zero, copy.LocalScale);
        Run(0.04f);
        Assert.Equal(Vector3.Zero, shell.LocalScale);
        Assert.Equal(0, done);
        Run(0.04f);
        Assert.Equal(new Vector3(0.4f), copy.LocalScale);
        Assert.Equal(1, done);
        Assert.False(seq.IsActive);
        // More frames after the end show that OnComplete does not fire again.
        Run(0.1f);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Join_insert_and_callbacks_keep_their_places_on_the_timeline()
    {
        var a = new Node("a");
        var b = new Node("b");
        var log = new List<string>();
        // Join starts b together with a at 0, so b ends at 0.1. "after a" falls at 0.2. Insert
        // takes the absolute time 0.05 and leaves the append position alone, so the interval runs
        // from 0.2 to 0.3 and "end" falls at 0.3.
        Tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(a.DOLocalMoveX(1, 0.2f).SetEase(Ease.Linear))
            .Join(b.DOLocalMoveY(2, 0.1f).SetEase(Ease.Linear).OnComplete(() => log.Add("b done")))
            .AppendCallback(() => log.Add("after a"))
            .Insert(0.05f, a.DOLocalMoveZ(3, 0.05f))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add("end"));

        Run(0.1f);
        Assert.Equal(0.5f, a.LocalPosition.X, 3);
        Assert.Equal(2f, b.LocalPosition.Y, 3);
        Assert.Equal(3f, a.LocalPosition.Z, 3);
        Assert.Equal(["start", "b done"], log);
        Run(0.15f);
        Assert.Equal(["start", "b done", "after a"], log);
        Run(0.1f);
        Assert.Equal(["start", "b done", "after a", "end"], log);
    }

    [Fact]
    public void A_sequence_part_takes_its_start_value_when_reached()
    {
        var n = new Node("n");
        // Both parts move the same axis. At 0.15 the second is halfway from 1 to 3, which is 2; a
        // start value read at creation would be 0 and give 1.5.
        Tweens.Sequence()
            .Append(n.DOLocalMoveX(1, 0.1f).SetEase(Ease.Linear))
            .Append(n.DOLocalMoveX(3, 0.1f).SetEase(Ease.Linear));
        Run(0.05f);
        // The second part has not yet touched the node.
        Assert.Equal(0.5f, n.LocalPosition.X, 3);
        Run(0.1f);
        Assert.Equal(2f, n.LocalPosition.X, 3);
        Run(0.1f);
        Assert.Equal(3f, n.LocalPosition.X, 3);
    }

    [Fact]
    public void Kill_stops_quietly_or_completes_and_kill_by_target_reaches_sequence_parts()
    {
        var a = new Node("a");
        var b = new Node("b");
        var c = new Node("c");
        int aDone = 0, bDone = 0;
        var ta = a.DOLocalMoveX(1, 1).OnComplete(() => aDone++);
        var tb = b.DOLocalMoveX(1, 1).OnComplete(() => bDone++);
        // One part belongs to c and the other to a, so killing by target a must reach inside the
        // sequence.
        var seq = Tweens.Sequence().Append(c.DOLocalMoveX(1, 0.2f).SetEase(Ease.Linear)).Join(a.DOLocalMoveY(1, 0.2f));
        Run(0.1f);
        float ax = a.LocalPosition.X;

        // A plain kill leaves the node where it is and skips OnComplete; with complete: true it
        // jumps to the end value and calls it.
        ta.Kill();
        tb.Kill(complete: true);
        // The X tween of a is already dead, so the count of 1 is its Y part in the sequence.
        Assert.Equal(1, Tweens.Kill(a));
        Run(0.2f);

        Assert.Equal(ax, a.LocalPosition.X);
        Assert.Equal(0, aDone);
        Assert.Equal(1f, b.LocalPosition.X);
        Assert.Equal(1, bDone);
        // The sequence went on without a's part.
        Assert.Equal(1f, c.LocalPosition.X, 3);
        Assert.True(a.LocalPosition.Y < 1f);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tweens_without_callbacks_or_errors()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var n = new Node("n");
            var other = new Node("other");
            int calls = 0;
            // Adding 100 on completion makes a stray OnComplete stand out from the per-frame
            // count.
            n.DOMove(new Vector3(5, 0, 0), 1).OnUpdate(() => calls++).OnComplete(() => calls += 100);
            // The second part belongs to a living node and must still reach its end after the
            // first part's target is gone.
            var seq = Tweens.Sequence().Append(n.DOScale(2, 0.5f)).Append(other.DOScale(3, 0.5f));
            Run(0.1f);
            // Destruction lands at the end of the next frame; the node still moves in that frame.
            n.Destroy();
            world.Step(Frame);
            // Taken after the frame in which destruction lands, as OnUpdate may still run in that
            // frame.
            int before = calls;
            Run(1.2f);
            Assert.Equal(before, calls);
            Assert.Equal(new Vector3(3), other.LocalScale);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
            Assert.False(seq.IsActive);
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Delay_and_unscaled_time()
    {
        var scaled = new Node("scaled");
        var unscaled = new Node("unscaled");
        // The delay uses scaled time like the tween itself, so movement runs from 0.1 to 0.3 on
        // the scaled clock.
        scaled.DOLocalMoveX(1, 0.2f).SetEase(Ease.Linear).SetDelay(0.1f);
        unscaled.DOLocalMoveX(1, 0.2f).SetEase(Ease.Linear).SetUpdate(true);
        Run(0.1f);
        Assert.Equal(0f, scaled.LocalPosition.X);
        // The scaled clock stops at 0.1 while the other tween runs on to its end at 0.2. Another
        // 0.1 s at normal speed then brings the scaled one to 0.5.
        world.Time.TimeScale = 0;
        Run(0.1f);
        Assert.Equal(0f, scaled.LocalPosition.X);
        Assert.Equal(1f, unscaled.LocalPosition.X, 3);
        world.Time.TimeScale = 1;
        Run(0.1f);
        Assert.Equal(0.5f, scaled.LocalPosition.X, 3);
    }

    [Theory]
    // From a yaw of -300 (that is 60) to 0: the short way passes 30, not 210.
    [InlineData(-300, 0, 30)]
    // From 10 to 350: through 0.
    [InlineData(10, 350, 0)]
    [InlineData(350, 10, 0)]
    [InlineData(0, 90, 45)]
    public void Euler_rotations_turn_the_shortest_way(float fromYaw, float toYaw, float midYaw)
    {
        var n = new Node("n") { LocalRotation = Rotations.Euler(0, fromYaw, 0) };
        n.DOLocalRotate(new Vector3(0, toYaw, 0), 1).SetEase(Ease.Linear);
        Run(0.5f);
        // The angle between rotations is compared, not Euler numbers, since one rotation has
        // several Euler forms, such as -300 and 60.
        Assert.True(Rotations.Angle(Rotations.Euler(0, midYaw, 0), n.LocalRotation) < 0.1f, $"yaw {n.LocalEulerAngles.Y}");
        Run(0.6f);
        Assert.True(Rotations.Angle(Rotations.Euler(0, toYaw, 0), n.LocalRotation) < 0.01f);
    }

    [Fact]
    public void World_moves_rotations_and_value_tweens_reach_their_ends()
    {
        // The offset and scale make world and local values differ: world (0, 4, 0) is local (-5,
        // 2, 0), so writing the target as a local position would fail.
        var parent = new Node("p") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2) };
        var child = new Node("c");
        child.SetParent(parent, false);
        float value = 0;
        child.DOMove(new Vector3(0, 4, 0), 0.3f);
        child.DORotateQuaternion(Rotations.Euler(0, 170, 0), 0.3f).SetEase(Ease.OutBack);
        Tweens.To(() => value, v => value = v, 8f, 0.3f).SetEase(Ease.InOutBack);
        // One frame beyond the duration. OutBack and InOutBack overshoot on the way, yet the end
        // value must be met, exactly so for the plain float.
        Run(0.31f);
        Assert.True(Vector3.Distance(new Vector3(0, 4, 0), child.Position) < 1e-4f);
        Assert.True(Rotations.Angle(Rotations.Euler(0, 170, 0), child.Rotation) < 0.01f);
        Assert.Equal(8f, value);
    }

    [Fact]
    public void A_sequence_with_restart_loops_replays_its_parts_and_callbacks()
    {
        var n = new Node("n");
        int calls = 0;
        // One loop lasts 0.2 s, with the callback at 0.1. At 0.25 the second pass is half done, so
        // X is 0.5 after one call; this needs the part to start again from 0, not from the 1 it
        // had reached. By 0.65 all three loops are over.
        Tweens.Sequence()
            .Append(n.DOLocalMoveX(1, 0.1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .AppendInterval(0.1f)
            .SetLoops(3, LoopType.Restart);
        Run(0.25f);
        Assert.Equal(0.5f, n.LocalPosition.X, 3);
        Assert.Equal(1, calls);
        Run(0.4f);
        Assert.Equal(3, calls);
        Assert.Equal(1f, n.LocalPosition.X, 3);
    }
}
