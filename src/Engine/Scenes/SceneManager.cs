namespace Lintora.Engine;

/// <summary>A scene the game can load: its index, its name and the code that builds its nodes.</summary>
public sealed record SceneDefinition(int Index, string Name, Action<World> Build);

/// <summary>A scene load in the background; activation can be held back.</summary>
public sealed class SceneLoadOperation : IYieldable
{
    internal SceneLoadOperation(SceneDefinition scene) => Scene = scene;

    /// <summary>The scene being loaded.</summary>
    public SceneDefinition Scene { get; }

    /// <summary>When false, the load stops at 0.9 and waits; setting it true activates the scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0 to 0.9 while loading, 0.9 while held, 1 when active.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene is active.</summary>
    public bool IsDone { get; internal set; }

    internal int FramesLoading;
}

/// <summary>Loads scenes by index; a load destroys every node not kept across loads.</summary>
public sealed class SceneManager
{
    readonly World world;
    readonly Dictionary<int, SceneDefinition> scenes = new();
    readonly List<SceneLoadOperation> background = new();
    SceneDefinition? pending;

    internal SceneManager(World world) => this.world = world;

    /// <summary>The active scene, or null before the first load.</summary>
    public SceneDefinition? Active { get; private set; }

    /// <summary>Index of the active scene, or -1.</summary>
    public int ActiveIndex => Active?.Index ?? -1;

    /// <summary>Name of the active scene, or the empty text.</summary>
    public string ActiveName => Active?.Name ?? "";

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<SceneDefinition>? SceneLoaded;

    /// <summary>Registers the builder of a scene.</summary>
    public void Register(int index, string name, Action<World> build) => scenes[index] = new SceneDefinition(index, name, build);

    /// <summary>The registered scene of an index.</summary>
    public SceneDefinition Get(int index) =>
        scenes.TryGetValue(index, out var s) ? s : throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} is registered.");

    /// <summary>Loads a scene at the end of this frame.</summary>
    public void LoadScene(int index) => pending = Get(index);

    /// <summary>Builds a scene now (the first scene of a run, or a test's set-up).</summary>
    public void LoadSceneNow(int index) => Activate(Get(index));

    /// <summary>Starts loading a scene in the background.</summary>
    public SceneLoadOperation LoadSceneAsync(int index)
    {
        var op = new SceneLoadOperation(Get(index));
        background.Add(op);
        return op;
    }

    // Called by the world at the end of a frame, after destruction.
    internal void EndFrame()
    {
        for (int i = 0; i < background.Count; i++)
        {
            var op = background[i];
            op.FramesLoading++;
            // Building is instant here, so a background load reports its hold point after one frame.
            if (op.FramesLoading >= 1) op.Progress = 0.9f;
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                background.RemoveAt(i--);
                pending = op.Scene;
                op.Progress = 1f;
                op.IsDone = true;
            }
        }
        if (pending != null)
        {
            var s = pending;
            pending = null;
            Activate(s);
        }
    }

    void Activate(SceneDefinition scene)
    {
        world.DestroyAllNotKept();
        Active = scene;
        Log.Info($"Scene {scene.Index} \"{scene.Name}\" loading");
        scene.Build(world);
        SceneLoaded?.Invoke(scene);
        // The old scene's meshes, pictures and their GPU copies (freed once their owners are collected) are garbage
        // now. Frames allocate nothing once warm, so without this they could wait a long time for a collection; a
        // background one costs the game thread next to nothing.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }
}
