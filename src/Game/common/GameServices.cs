using Lintora.Engine;

namespace Lintora.Game.Common;

/// <summary>
/// The game's services of one world: for each interface a subsystem declares for what it needs of another, the
/// implementation in force. The composition root plugs the game's own; tests plug fakes; a world where nothing was
/// plugged gets the declarer's stand-alone implementation, made once.
/// </summary>
public sealed class GameServices : IWorldSystem
{
    readonly Dictionary<Type, object> services = new();
    World? world;

    /// <summary>The services of a world.</summary>
    public static GameServices Of(World world) => world.GetSystem<GameServices>();

    /// <summary>The rooms and the figure played next, shared by every subsystem.</summary>
    public IRooms Rooms => Get<IRooms>(w => new PackagedRooms(w));

    /// <summary>Plugs in the implementation of a need, in place of any before.</summary>
    public void Use<T>(T service) where T : class
    {
        services[typeof(T)] = service;
        Version++;
    }

    /// <summary>Bumped whenever something is plugged in, so a hot path may keep what it asked for until then.</summary>
    public int Version { get; private set; }

    /// <summary>True when something is in force for a need (plugged, or made stand-alone on an earlier ask).</summary>
    public bool Has<T>() where T : class => services.ContainsKey(typeof(T));

    /// <summary>The implementation in force for a need; the stand-alone one, made once, when none was plugged.</summary>
    public T Get<T>(Func<World, T> standAlone) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = standAlone(world ?? throw new InvalidOperationException("The services are not attached to a world."));
        services[typeof(T)] = made;
        return made;
    }

    void IWorldSystem.Attach(World w) => world = w;

    void IWorldSystem.Tick(FrameStage stage) { }
}
