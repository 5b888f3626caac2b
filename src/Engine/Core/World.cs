using System.Collections.Concurrent;
using System.Diagnostics;

namespace Lintora.Engine;

/// <summary>What a world is made with: the platform, storage, network and resources it uses.</summary>
public sealed class WorldOptions
{
    /// <summary>Screen, language, browser and quitting.</summary>
    public IPlatform Platform { get; init; } = new HeadlessPlatform();

    /// <summary>The preference store.</summary>
    public IPreferences? Preferences { get; init; }

    /// <summary>The HTTP client.</summary>
    public IHttpClient? Http { get; init; }

    /// <summary>Data folders; a temporary pair when not given.</summary>
    public DataFolders? Folders { get; init; }

    /// <summary>The packaged resources folder.</summary>
    public string AssetsRoot { get; init; } = "assets";

    /// <summary>Systems the host hands the world before anything runs (a run's settings, services); one of each type.</summary>
    public IReadOnlyList<IWorldSystem> Systems { get; init; } = [];
}

/// <summary>The running engine: nodes, components, scenes, time, input and services, stepped frame by frame on one thread.</summary>
public sealed class World : IDisposable
{
    [ThreadStatic] static World? current;

    readonly List<Node> roots = new();
    readonly List<Component> live = new();
    // Only components whose class overrides Update or LateUpdate are visited each frame.
    readonly List<Component> updating = new();
    readonly List<Component> lateUpdating = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> frameBuffer = new();
    readonly List<Node> pendingNodeDestroy = new();
    readonly List<Component> pendingComponentDestroy = new();
    readonly ConcurrentQueue<Action> posted = new();
    readonly Dictionary<Type, IWorldSystem> systemsByType = new();
    readonly List<IWorldSystem> systems = new();
    readonly Stopwatch realtime = Stopwatch.StartNew();
    readonly MainThreadContext syncContext;

    /// <summary>Makes a world and makes it the current one.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Platform = options.Platform;
        Folders = options.Folders ?? DataFolders.Temporary();
        Preferences = options.Preferences ?? new MemoryPreferences();
        Http = options.Http ?? NoNetwork.Instance;
        Resources = new Resources(options.AssetsRoot);
        Time = new FrameClock();
        Input = new InputState();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Delayed = new DelayedCalls(this);
        syncContext = new MainThreadContext(this);
        current = this;
        foreach (var s in options.Systems) AddSystem(s.GetType(), s);
    }

    /// <summary>
    /// The world that this thread made or steps last, used by node constructors and code that runs inside a frame.
    /// Another thread has none: code away from the world's thread reaches its world through its nodes.
    /// </summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is made or stepped on this thread.");

    /// <summary>True when this thread has a current world.</summary>
    public static bool HasCurrent => current != null;

    /// <summary>Screen, language, browser and quitting.</summary>
    public IPlatform Platform { get; }

    /// <summary>Data folders.</summary>
    public DataFolders Folders { get; }

    /// <summary>The preference store.</summary>
    public IPreferences Preferences { get; }

    /// <summary>The HTTP client.</summary>
    public IHttpClient Http { get; }

    /// <summary>Packaged resources.</summary>
    public Resources Resources { get; }

    /// <summary>Frame and game time.</summary>
    public FrameClock Time { get; }

    /// <summary>Pointer and keys of this frame.</summary>
    public InputState Input { get; }

    /// <summary>Scene loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>Routines of components.</summary>
    public RoutineRunner Routines { get; }

    /// <summary>Named delayed calls.</summary>
    public DelayedCalls Delayed { get; }

    /// <summary>True while the app is paused (minimised).</summary>
    public bool Paused { get; private set; }

    /// <summary>The root nodes in order.</summary>
    public IReadOnlyList<Node> Roots => roots;

    /// <summary>Every awake, not yet destroyed component, in creation order.</summary>
    public IReadOnlyList<Component> LiveComponents => live;

    /// <summary>The system of a type, made and attached on first use.</summary>
    public T GetSystem<T>() where T : class, IWorldSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        systemsByType[typeof(T)] = made;
        systems.Add(made);
        made.Attach(this);
        return made;
    }

    /// <summary>Attaches a system made by the caller (a host's settings, a test's fake), found by its own type.</summary>
    public T AddSystem<T>(T system) where T : class, IWorldSystem => (T)AddSystem(system.GetType(), system);

    IWorldSystem AddSystem(Type type, IWorldSystem system)
    {
        if (!systemsByType.TryAdd(type, system)) throw new InvalidOperationException($"The world already has a {type.Name}.");
        systems.Add(system);
        system.Attach(this);
        return system;
    }

    /// <summary>The system of a type if it has been made, else null.</summary>
    public T? FindSystem<T>() where T : class, IWorldSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Queues an action for the main thread at the start of the next frame (safe from any thread).</summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>When set, each part of every frame adds the bytes it allocated on the game thread here.</summary>
    public FrameAllocations? Allocations { get; set; }

    /// <summary>Runs one frame of the given length in seconds.</summary>
    public void Step(float deltaSeconds)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(syncContext);
        current = this;
        var probe = Allocations;
        long since = 0;
        try
        {
            if (probe != null) since = FrameAllocations.Now();
            while (posted.TryDequeue(out var a))
            {
                try { a(); }
                catch (Exception e) { Log.Error($"posted action failed: {e}"); }
            }
            probe?.Add(typeof(World), "posted", since);
            Time.Advance(Paused ? 0f : deltaSeconds, realtime.Elapsed.TotalSeconds);
            Input.BeginFrame();
            TickSystems(FrameStage.BeforeUpdate);
            if (probe != null) since = FrameAllocations.Now();
            RunStarts();
            probe?.Add(typeof(World), "Start", since);
            RunPhase(updating, late: false);
            if (probe != null) since = FrameAllocations.Now();
            Routines.Tick(false);
            probe?.Add(typeof(World), "routines", since);
            if (probe != null) since = FrameAllocations.Now();
            Delayed.Tick();
            probe?.Add(typeof(World), "delayed calls", since);
            TickSystems(FrameStage.AfterUpdate);
            RunPhase(lateUpdating, late: true);
            TickSystems(FrameStage.AfterLateUpdate);
            if (probe != null) since = FrameAllocations.Now();
            Routines.Tick(true);
            probe?.Add(typeof(World), "end-of-frame routines", since);
            if (probe != null) since = FrameAllocations.Now();
            FlushDestroy();
            Scenes.EndFrame();
            probe?.Add(typeof(World), "destroy and scene loads", since);
            TickSystems(FrameStage.EndOfFrame);
            if (probe != null) since = FrameAllocations.Now();
            try { Preferences.Flush(); }
            catch (Exception e) { Log.Error($"preference store failed: {e}"); }
            probe?.Add(typeof(World), "preference store", since);
            Input.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    // Calls Update or LateUpdate of a copy of the list, so components made or destroyed meanwhile do not disturb it.
    void RunPhase(List<Component> list, bool late)
    {
        frameBuffer.Clear();
        frameBuffer.AddRange(list);
        var probe = Allocations;
        for (int i = 0; i < frameBuffer.Count; i++)
        {
            var c = frameBuffer[i];
            if (!c.Started || !c.IsActiveAndEnabled || c.IsDestroyPending) continue;
            long since = probe != null ? FrameAllocations.Now() : 0;
            try
            {
                if (late) c.CallLateUpdate();
                else c.CallUpdate();
            }
            catch (Exception e) { Log.Error($"{c} failed: {e}"); }
            probe?.Add(c.GetType(), late ? "LateUpdate" : "Update", since);
        }
        frameBuffer.Clear();
    }

    static readonly string[] StageNames = Enum.GetNames<FrameStage>();

    void TickSystems(FrameStage stage)
    {
        var probe = Allocations;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            long since = probe != null ? FrameAllocations.Now() : 0;
            try { s.Tick(stage); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed at {stage}: {e}"); }
            probe?.Add(s.GetType(), StageNames[(int)stage], since);
        }
    }

    void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        frameBuffer.Clear();
        frameBuffer.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in frameBuffer)
        {
            if (c.IsDestroyed || c.Started) continue;
            if (!c.IsActiveAndEnabled) { pendingStart.Add(c); continue; }
            c.Started = true;
            Guard(c.CallStart, c);
        }
        frameBuffer.Clear();
    }

    static void Guard(Action a, object who)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{who} failed: {e}"); }
    }

    /// <summary>Tells every component the app was paused or resumed; game time stands still while paused.</summary>
    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        foreach (var c in live.ToArray())
        {
            try { c.CallOnApplicationPause(paused); }
            catch (Exception e) { Log.Error($"{c} failed: {e}"); }
        }
    }

    /// <summary>Tells every component the app is quitting.</summary>
    public void NotifyQuit()
    {
        foreach (var c in live.ToArray()) Guard(c.CallOnApplicationQuit, c);
    }

    /// <summary>Keeps a node's root alive across scene loads.</summary>
    public void DontDestroyOnLoad(Node node) => node.Root.KeptAcrossLoads = true;

    /// <summary>Asks for a node (and everything below it) to be destroyed at the end of the frame.</summary>
    public void Destroy(Node node)
    {
        if (node.IsDestroyed || node.IsDestroyPending) return;
        node.IsDestroyPending = true;
        pendingNodeDestroy.Add(node);
    }

    /// <summary>Asks for a component to be destroyed at the end of the frame.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || c.IsDestroyPending) return;
        c.IsDestroyPending = true;
        pendingComponentDestroy.Add(c);
    }

    /// <summary>Destroys a node at once (for tools and tests; game code uses <see cref="Destroy(Node)"/>).</summary>
    public void DestroyImmediate(Node node) => node.DestroyNow();

    void FlushDestroy()
    {
        // Destroying can ask for more destruction (OnDestroy handlers); run until quiet.
        while (pendingNodeDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            var comps = pendingComponentDestroy.ToArray();
            pendingComponentDestroy.Clear();
            foreach (var c in comps)
            {
                if (c.IsDestroyed) continue;
                if (c.Node.ActiveInHierarchy) OnComponentDeactivated(c);
                DestroyComponentNow(c);
                c.Node.RemoveComponentInternal(c);
            }
            var nodes = pendingNodeDestroy.ToArray();
            pendingNodeDestroy.Clear();
            foreach (var n in nodes) n.DestroyNow();
        }
    }

    internal void DestroyAllNotKept()
    {
        foreach (var r in roots.ToArray())
            if (!r.KeptAcrossLoads) r.DestroyNow();
        FlushDestroy();
    }

    internal void OnComponentActivated(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            live.Add(c);
            var calls = FrameCalls.Of(c.GetType());
            if (calls.Update) updating.Add(c);
            if (calls.LateUpdate) lateUpdating.Add(c);
            Guard(c.CallAwake, c);
            // Awake may have turned the node or the component off.
            if (c.IsDestroyed || !c.Node.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledCalled && c.Node.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            Guard(c.CallOnEnable, c);
            if (!c.Started && !pendingStart.Contains(c)) pendingStart.Add(c);
        }
    }

    internal void OnComponentDeactivated(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Guard(c.CallOnDisable, c);
        // Routines stop with their node, not with a disabled component.
        if (!c.Node.ActiveInHierarchy) Routines.StopAll(c);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Awoken) Guard(c.CallOnDestroy, c);
        c.IsDestroyed = true;
        live.Remove(c);
        var calls = FrameCalls.Of(c.GetType());
        if (calls.Update) updating.Remove(c);
        if (calls.LateUpdate) lateUpdating.Remove(c);
        Routines.StopAll(c);
    }

    internal void AddRoot(Node n) => roots.Add(n);

    internal void RemoveRoot(Node n) => roots.Remove(n);

    internal int RootIndex(Node n) => roots.IndexOf(n);

    internal void MoveRoot(Node n, int index)
    {
        roots.Remove(n);
        roots.Insert(Math.Clamp(index, 0, roots.Count), n);
    }

    /// <summary>Copies a node tree (live or template) into this world with its built-in components; game components are not copied.</summary>
    public Node Instantiate(Node original, Node? parent = null)
    {
        var copy = CloneTree(original);
        // Assemble inactive, then activate once, so every component wakes with the whole tree in place.
        bool wasActive = copy.ActiveSelf;
        copy.SetActive(false);
        if (parent != null) copy.SetParent(parent, false);
        copy.SetActive(wasActive);
        return copy;
    }

    Node CloneTree(Node src)
    {
        var n = new Node(src.Name, this)
        {
            Layer = src.Layer,
            Tag = src.Tag,
        };
        n.SetActive(false);
        n.LocalPosition = src.LocalPosition;
        n.LocalRotation = src.LocalRotation;
        n.LocalScale = src.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CallCloneFor(n);
            if (cc != null)
            {
                cc.Enabled = c.Enabled;
                n.AddComponent(cc);
            }
        }
        foreach (var ch in src.Children)
        {
            if (ch.IsDestroyed) continue;
            var cn = CloneTree(ch);
            cn.SetParent(n, false);
        }
        n.SetActive(src.ActiveSelf);
        return n;
    }

    /// <summary>The first live component of a type, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in live)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>Every live component of a type.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in live)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Ends the world; it can no longer be stepped.</summary>
    public void Dispose()
    {
        foreach (var r in roots.ToArray()) r.DestroyNow();
        foreach (var s in systems) (s as IDisposable)?.Dispose();
        (Http as IDisposable)?.Dispose();
        try { Preferences.Save(); } catch (IOException e) { Log.Error($"Preference store not saved: {e.Message}"); }
        if (current == this) current = null;
    }

    sealed class MainThreadContext(World world) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => world.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state) => d(state);

        public override SynchronizationContext CreateCopy() => this;
    }

    sealed class NoNetwork : IHttpClient
    {
        public static readonly NoNetwork Instance = new();

        public Task<HttpResponse> GetAsync(string url, TimeSpan timeout, CancellationToken cancel = default) =>
            Task.FromResult(HttpResponse.Failed("no network client"));

        public Task<HttpResponse> PostAsync(string url, byte[] body, IReadOnlyDictionary<string, string>? headers, TimeSpan timeout, CancellationToken cancel = default) =>
            Task.FromResult(HttpResponse.Failed("no network client"));
    }
}
