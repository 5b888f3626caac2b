namespace Lintora.Game.Common;

/// <summary>
/// How the game's process-wide state (single instances, handlers, bridge caches) returns to its first state. Each type
/// holding such state registers its reset from its static constructor, so a type is on the list as soon as it has been
/// touched; a type never touched is still in its first state. One call puts everything back, as a fresh process would
/// have it (tests start every case this way).
/// </summary>
public static class StaticResets
{
    static readonly Lock Gate = new();
    static readonly List<Action> Resets = [];

    /// <summary>Adds a type's reset; called once per type, from its static constructor.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Resets.Add(reset);
    }

    /// <summary>True when a type (or a generic type's definition) has registered a reset.</summary>
    internal static bool HasReset(Type owner)
    {
        lock (Gate) return Resets.Any(r => Owner(r) == Definition(owner));
    }

    // A reset is a method of its type or a lambda in a class the compiler nests inside it.
    static Type? Owner(Action reset)
    {
        var type = reset.Method.DeclaringType;
        while (type is { IsNested: true } && type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
            type = type.DeclaringType;
        return type == null ? null : Definition(type);
    }

    static Type Definition(Type t) => t.IsGenericType ? t.GetGenericTypeDefinition() : t;

    /// <summary>Runs every registered reset, in the order the types were first touched.</summary>
    public static void ResetAll()
    {
        Action[] all;
        lock (Gate) all = [.. Resets];
        foreach (var reset in all) reset();
    }
}
