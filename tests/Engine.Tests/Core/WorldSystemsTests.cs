/*
 * Checks two promises of World: it keeps one system per type, handed over in the options or made
 * on first request, and it is the current world only on its own thread. Creating or stepping a
 * world makes it current there, and disposing it clears that, so the order of those calls decides
 * each result.
 */
namespace Lintora.Engine.Tests.Core;

/// <summary>A world's systems and its place as the current world: given by the host, found by type, and never another thread's.</summary>
public sealed class WorldSystemsTests
{
    /// <summary>
    /// A minimal system that records the world it was attached to. Its parameterless constructor
    /// lets a world make one itself.
    /// </summary>
    sealed class Settings : IWorldSystem
    {
        public string Server = "";
        public World? AttachedTo;

        public void Attach(World world) => AttachedTo = world;

        public void Tick(FrameStage stage) { }
    }

    [Fact]
    public void Systems_handed_over_in_the_options_are_the_ones_the_world_finds()
    {
        var given = new Settings { Server = "https://res.example.com" };
        using var world = new World(new WorldOptions { Systems = [given] });

        Assert.Same(given, world.FindSystem<Settings>());
        Assert.Same(given, world.GetSystem<Settings>());
        Assert.Same(world, given.AttachedTo);
    }

    [Fact]
    public void Two_worlds_do_not_share_a_system()
    {
        using var first = new World(new WorldOptions { Systems = [new Settings { Server = "a" }] });
        using var second = new World();

        // The first world returns the instance it was given; the second has none and makes its
        // own.
        Assert.Equal("a", first.GetSystem<Settings>().Server);
        Assert.Equal("", second.GetSystem<Settings>().Server);
    }

    [Fact]
    public void A_second_system_of_a_type_is_refused()
    {
        using var world = new World();
        // This request creates the system, so the AddSystem below is the second of its type.
        world.GetSystem<Settings>();

        Assert.Throws<InvalidOperationException>(() => world.AddSystem(new Settings()));
    }

    [Fact]
    public void Another_thread_has_no_current_world()
    {
        using var world = new World();
        // Null until the thread has run, and Assert.False fails on null, so a thread that never
        // set it cannot pass.
        bool? seen = null;
        var other = new Thread(() => seen = World.HasCurrent);
        other.Start();
        other.Join();

        Assert.False(seen);
        Assert.Same(world, World.Current);
    }

    [Fact]
    public void The_world_stepped_last_on_a_thread_is_its_current_one()
    {
        using var a = new World();
        using var b = new World();
        Assert.Same(b, World.Current);

        // b was created last and is current; one step of a takes the place back.
        a.Step(0.02f);

        Assert.Same(a, World.Current);
    }

    [Fact]
    public void A_disposed_world_is_no_longer_current()
    {
        // On a thread of its own, so no world another test left behind stands in.
        bool? current = null;
        Exception? asked = null;
        var thread = new Thread(() =>
        {
            new World().Dispose();
            current = World.HasCurrent;
            try { _ = World.Current; }
            catch (InvalidOperationException e) { asked = e; }
        });
        thread.Start();
        thread.Join();

        Assert.False(current);
        Assert.NotNull(asked);
    }
}
