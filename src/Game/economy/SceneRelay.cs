using Lintora.Engine;

namespace Lintora.Game.Economy;

/// <summary>Carries a scene load across a scene change: a kept node that loads a scene after a delay, then goes.</summary>
public sealed class SceneRelay : Component
{
    int scene;

    /// <summary>Loads a scene after some seconds, whatever scene is active by then.</summary>
    public static SceneRelay LoadLater(World world, int scene, float seconds)
    {
        var node = new Node("SceneRelay", world);
        world.DontDestroyOnLoad(node);
        var relay = node.AddComponent<SceneRelay>();
        relay.scene = scene;
        relay.Invoke(relay.Load, seconds);
        return relay;
    }

    void Load()
    {
        World.Scenes.LoadScene(scene);
        Node.Destroy();
    }
}
