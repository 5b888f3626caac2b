using Lintora.Engine;

namespace Lintora.Game.Common;

/// <summary>A single instance only while its scene lives: the newest instance stays referenced after its scene is gone.</summary>
public static class Live
{
    /// <summary>The component, or null once it is destroyed.</summary>
    public static T? Of<T>(T? component) where T : Component => component is { IsDestroyed: false } ? component : null;
}
