using Lintora.Engine;

namespace Lintora.Game.Common;

/// <summary>Base of the game's single-instance components: the newest one made becomes <see cref="Instance"/>.</summary>
public abstract class YaSingleton<T> : Component where T : YaSingleton<T>
{
    static T? instance;

    static YaSingleton() => StaticResets.Register(() => instance = null);

    /// <summary>The newest instance; reading it before one exists is a programming error.</summary>
    public static T Instance
    {
        get => instance ?? throw new InvalidOperationException($"No {typeof(T).Name} exists yet.");
        set => instance = value;
    }

    /// <summary>The newest instance, or null before the first is made (or after <see cref="StaticResets.ResetAll"/>).</summary>
    public static T? InstanceOrNull => instance;

    /// <inheritdoc/>
    protected override void Awake() => instance = (T)this;
}
