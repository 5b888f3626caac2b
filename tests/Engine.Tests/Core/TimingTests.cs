/*
 * Checks how the engine's frame loop drives time: delayed calls, coroutines, background scene
 * loads, posted async work, instantiation and failing components. The tests own a World and step
 * it by hand through a HeadlessHost with a fixed frame length, so results depend on the number of
 * steps and not on the wall clock. Probe records what ran in a log, often with the frame number,
 * and the tests compare that log after a chosen number of steps. Disposing the World ends each
 * test.
 */
using System.Collections;
using System.Numerics;

namespace Lintora.Engine.Tests.Core;

public sealed class TimingTests : IDisposable
{
    /// <summary>
    /// Delays below convert to steps through this value: 0.1 s is 6 frames, 0.05 s is 3 and 0.5 s
    /// is 30.
    /// </summary>
    const float Frame = 1 / 60f;
    readonly World world = new();
    readonly HeadlessHost host;

    public TimingTests() => host = new HeadlessHost(world, Frame);

    public void Dispose() => world.Dispose();

    sealed class Probe : Component
    {
        public readonly List<string> Log = new();
        public void Ping() => Log.Add($"ping@{World.Time.FrameCount}");
        public void Other() => Log.Add("other");

        /// <summary>
        /// Passes through four kinds of wait in a fixed order: one frame, half a second, a task, a
        /// nested routine. The line logged after each yield proves that wait ended, so the position
        /// of an entry in the log matters to the tests.
        /// </summary>
        public IEnumerator Steps(Task task)
        {
            Log.Add("begin");
            yield return null;
            Log.Add($"frame@{World.Time.FrameCount}");
            yield return new WaitForSeconds(0.5f);
            Log.Add($"seconds@{World.Time.FrameCount}");
            yield return task;
            Log.Add("task");
            yield return Nested();
            Log.Add("after-nested");
        }

        IEnumerator Nested()
        {
            Log.Add("nested");
            yield return null;
        }
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay_and_cancel_drops_only_that_name()
    {
        var p = new Node("p").AddComponent<Probe>();
        p.Invoke(p.Ping, 0.1f);
        p.Invoke(p.Other, 0.1f);
        p.CancelInvoke(p.Other);
        // Five steps reach about 0.083 s, short of the 0.1 s delay, so the call must still be
        // pending. The next two steps cross frame 6, where the ping is expected.
        host.Step(5);
        Assert.Empty(p.Log);
        Assert.True(p.IsInvoking(p.Ping));
        host.Step(2);
        Assert.Equal(["ping@6"], p.Log);
        host.Step(30);
        Assert.Single(p.Log);
        Assert.False(p.IsInvoking(p.Ping));
    }

    [Fact]
    public void Delayed_call_of_a_destroyed_component_is_dropped()
    {
        var p = new Node("p").AddComponent<Probe>();
        p.Invoke(p.Ping, 0.05f);
        p.Node.Destroy();
        // Ten steps go well past the third frame, when the call would have been due.
        host.Step(10);
        Assert.Empty(p.Log);
    }

    [Fact]
    public void Routine_waits_frames_seconds_tasks_and_nested_routines()
    {
        var p = new Node("p").AddComponent<Probe>();
        var tcs = new TaskCompletionSource();
        var r = p.StartCoroutine(p.Steps(tcs.Task));
        // StartCoroutine runs the routine up to its first yield before it returns, so "begin" is
        // there without a step.
        Assert.Equal(["begin"], p.Log);
        host.Step(1);
        Assert.Equal("frame@1", p.Log[^1]);
        // The wait starts on frame 1 and lasts 30 frames, so frame 30 is still too early. The two
        // steps that follow leave one frame of slack for float rounding, which is why the exact
        // frame is not asserted.
        host.Step(29);
        Assert.Equal("frame@1", p.Log[^1]);
        host.Step(2);
        Assert.StartsWith("seconds@", p.Log[^1]);
        host.Step(10);
        Assert.DoesNotContain("task", p.Log);
        tcs.SetResult();
        host.Step(1);
        // Skips begin, frame and seconds. Finishing the task and entering the nested routine
        // happen within one step.
        Assert.Equal(["task", "nested"], p.Log.Skip(3));
        host.Step(1);
        Assert.Equal("after-nested", p.Log[^1]);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Routine_stops_when_its_node_is_deactivated()
    {
        var p = new Node("p").AddComponent<Probe>();
        // The task is already complete, so it cannot be what holds the routine back.
        p.StartCoroutine(p.Steps(Task.CompletedTask));
        p.Node.SetActive(false);
        host.Step(100);
        Assert.Equal(["begin"], p.Log);
    }

    [Fact]
    public void Background_load_holds_at_point_nine_until_activation_is_allowed()
    {
        world.Scenes.Register(0, "a", _ => new Node("a"));
        world.Scenes.Register(3, "cover", _ => new Node("cover"));
        world.Scenes.LoadSceneNow(0);
        var op = world.Scenes.LoadSceneAsync(3);
        // Set before the first step, so the load cannot activate the scene before the hold is in
        // place.
        op.AllowSceneActivation = false;
        host.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("a", world.Scenes.ActiveName);
        op.AllowSceneActivation = true;
        host.Step(1);
        Assert.True(op.IsDone);
        Assert.Equal(3, world.Scenes.ActiveIndex);
    }

    [Fact]
    public void Async_continuations_resume_on_the_main_thread_inside_a_step()
    {
        var p = new Node("p").AddComponent<Probe>();
        int mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var gate = new TaskCompletionSource();
        world.Post(async () =>
        {
            await gate.Task.ConfigureAwait(true);
            resumedOn = Environment.CurrentManagedThreadId;
        });
        // Runs the posted callback as far as its await. Were the gate set earlier, the await would
        // finish at once and no resumption would be tested.
        host.Step(1);
        // Completes the gate from a pool thread, so landing back on the main thread has to come
        // from the captured context.
        Task.Run(() => gate.SetResult()).Wait();
        Assert.True(host.RunUntil(() => resumedOn != null, 200));
        Assert.Equal(mainThread, resumedOn);
        Assert.NotNull(p);
    }

    [Fact]
    public void Instantiate_copies_the_tree_with_poses_and_wakes_it_whole()
    {
        var template = new Node("t", null) { LocalPosition = new Vector3(1, 2, 3) };
        var child = new Node("c", null) { LocalScale = new Vector3(2, 2, 2) };
        child.SetParent(template, false);
        var parent = new Node("parent") { LocalPosition = new Vector3(10, 0, 0) };

        var copy = world.Instantiate(template, parent);

        // The copy keeps its local pose under the new parent: 10 + 1 gives x = 11.
        Assert.Equal(new Vector3(11, 2, 3), copy.Position);
        Assert.Equal(new Vector3(2, 2, 2), copy.Find("c")!.LocalScale);
        Assert.True(copy.Find("c")!.ActiveInHierarchy);
        Assert.NotSame(child, copy.Find("c"));
        Assert.Empty(template.Components);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        var sink = new MemoryLogSink();
        // Sinks are registered on the static Log, so the finally block must remove this one or it
        // would go on collecting messages from later tests.
        Engine.Log.AddSink(sink);
        try
        {
            new Node("bad").AddComponent<Thrower>();
            var good = new Node("good").AddComponent<Counter>();
            host.Step(3);
            Assert.Equal(3, good.Updates);
            Assert.True(sink.Contains("boom"));
        }
        finally
        {
            Engine.Log.RemoveSink(sink);
        }
    }

    sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Counter : Component
    {
        public int Updates;
        protected override void Update() => Updates++;
    }
}
