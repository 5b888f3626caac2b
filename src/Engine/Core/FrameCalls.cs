using System.Collections.Concurrent;
using System.Reflection;

namespace Lintora.Engine;

/// <summary>Which per-frame methods a component class overrides, found once per class.</summary>
internal readonly record struct FrameCalls(bool Update, bool LateUpdate)
{
    static readonly ConcurrentDictionary<Type, FrameCalls> Known = new();

    public static FrameCalls Of(Type type) => Known.GetOrAdd(type, static t => new(Overrides(t, "Update"), Overrides(t, "LateUpdate")));

    static bool Overrides(Type type, string name)
    {
        // A method of the same name that does not override the virtual one (`new`, or public) is not called by the engine.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var own = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (own != null && own.IsVirtual && own.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
