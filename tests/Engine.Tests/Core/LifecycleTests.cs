
/*
 * Checks the order of component callbacks and when activation, destruction and scene changes take
 * effect. A recording component appends each callback's name to its own list, and the tests change
 * nodes between world steps and compare the whole list. Some effects come at once, such as
 * enabling, while others wait for a step, such as Start and destruction.
 */
namespace Lintora.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    readonly World world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The full sequence is compared, so a callback that is missing, repeated or out of order fails
    /// the test.
    /// </summary>
    sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_engine_order_and_destruction_waits_for_frame_end()
    {
        var node = new Node("a");
        var rec = node.AddComponent<Recorder>();
        // Both run inside AddComponent on an active node, before any frame.
        Assert.Equal(["Awake", "OnEnable"], rec.Calls);

        world.Step(1 / 60f);
        // Switching off and on between frames adds OnDisable and OnEnable at once, but Awake and
        // Start must not run a second time.
        node.SetActive(false);
        node.SetActive(true);
        world.Step(1 / 60f);
        node.Destroy();
        // Destroy only files the request, so the node still counts as alive until the next step
        // ends.
        Assert.False(node.IsDestroyed);
        world.Step(1 / 60f);

        Assert.True(node.IsDestroyed);
        Assert.Equal(
            ["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate",
             // The frame in which destruction was asked for still runs; it takes effect at its end.
             "Update", "LateUpdate", "OnDisable", "OnDestroy"],
            rec.Calls);
    }

    [Fact]
    public void Component_on_inactive_node_wakes_on_first_activation()
    {
        var parent = new Node("p");
        // The child itself stays active; its inactive parent alone must hold back all callbacks,
        // Awake included, even across a step.
        parent.SetActive(false);
        var child = new Node("c");
        child.SetParent(parent);
        var rec = child.AddComponent<Recorder>();
        world.Step(1 / 60f);
        Assert.Empty(rec.Calls);

        parent.SetActive(true);
        world.Step(1 / 60f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], rec.Calls);
    }

    [Fact]
    public void Scene_load_destroys_every_node_not_kept()
    {
        world.Scenes.Register(0, "boot", w => new Node("boot-thing"));
        world.Scenes.Register(1, "hall", w => new Node("hall-thing"));
        world.Scenes.LoadSceneNow(0);
        var kept = new Node("kept");
        world.DontDestroyOnLoad(kept);
        // The reference is taken before the change, because the node is no longer among the roots
        // afterwards.
        var dropped = world.Roots.First(r => r.Name == "boot-thing");

        // Unlike LoadSceneNow above, this load is checked only after a step has run.
        world.Scenes.LoadScene(1);
        world.Step(1 / 60f);

        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        // The kept node stays ahead of the one the new scene creates, and boot-thing is gone.
        Assert.Equal(["kept", "hall-thing"], world.Roots.Select(r => r.Name));
        Assert.Equal("hall", world.Scenes.ActiveName);
    }
}
