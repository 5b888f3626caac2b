using System.Collections;

namespace Lintora.Engine;

/// <summary>Behaviour attached to a node; the engine calls its lifecycle methods on the main thread.</summary>
public abstract class Component
{
    bool enabled = true;
    Node? node;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;

    /// <summary>The node this component is attached to.</summary>
    public Node Node => node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    /// <summary>The world of the node (throws for a template).</summary>
    public World World => Node.World ?? throw new InvalidOperationException($"{GetType().Name} lives on a template, not in a world.");

    /// <summary>True once the component has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True once destruction has been asked for.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Enables or disables the component (OnEnable and OnDisable follow when the node is active).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (node?.World == null || !node.ActiveInHierarchy) return;
            if (value) node.World.OnComponentActivated(this);
            else node.World.OnComponentDeactivated(this);
        }
    }

    /// <summary>Enabled and on an active node.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && node != null && node.ActiveInHierarchy;

    internal bool IsAttached => node != null;

    internal void Attach(Node n) => node = n;

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();
    internal Component? CallCloneFor(Node target) => CloneFor(target);

    /// <summary>Called once when the component first becomes part of an active node.</summary>
    protected virtual void Awake() { }

    /// <summary>Called every time the component becomes enabled on an active node.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called once, before the first Update.</summary>
    protected virtual void Start() { }

    /// <summary>Called once per frame while enabled.</summary>
    protected virtual void Update() { }

    /// <summary>Called once per frame after every component's Update.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Called when the component stops being enabled on an active node.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called once when the component is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Called when the app is paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called when the app is about to quit.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>Copy of a built-in component for a duplicated node; game components return null and are not copied.</summary>
    protected virtual Component? CloneFor(Node target) => null;

    /// <summary>Shortcut for the node's first component of a type.</summary>
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>Asks for this component to be destroyed at the end of the frame.</summary>
    public void Destroy() => World.DestroyComponent(this);

    /// <summary>Calls a method of this component by name after a delay in seconds of game time.</summary>
    public void Invoke(Action method, float delaySeconds) => World.Delayed.Add(this, method, delaySeconds, -1f);

    /// <summary>Calls a method after a delay and then again every interval.</summary>
    public void InvokeRepeating(Action method, float delaySeconds, float intervalSeconds) =>
        World.Delayed.Add(this, method, delaySeconds, intervalSeconds);

    /// <summary>Drops every pending call of this method name.</summary>
    public void CancelInvoke(Action method) => World.Delayed.Cancel(this, method.Method.Name);

    /// <summary>Drops every pending delayed call of this component.</summary>
    public void CancelInvoke() => World.Delayed.Cancel(this, null);

    /// <summary>True while a call of this method name is pending.</summary>
    public bool IsInvoking(Action method) => World.Delayed.IsPending(this, method.Method.Name);

    /// <summary>Starts a routine owned by this component; it stops when the node is deactivated or destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>Stops one routine of this component.</summary>
    public void StopCoroutine(Routine? routine)
    {
        // The runner drops a done routine at its next step.
        if (routine != null) routine.IsDone = true;
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllCoroutines() => World.Routines.StopAll(this);

    /// <inheritdoc/>
    public override string ToString() => $"{GetType().Name}({node?.PathName})";
}
