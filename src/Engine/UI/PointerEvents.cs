using System.Numerics;

namespace Lintora.Engine;

/// <summary>What the pointer did, as handed to widget handlers.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down, in pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The node that took the press (its down or click handler), or null.</summary>
    public Node? PointerPress { get; internal set; }

    /// <summary>The node that takes the drag, or null.</summary>
    public Node? PointerDrag { get; internal set; }

    /// <summary>The topmost widget node under the pointer, or null.</summary>
    public Node? PointerEnter { get; internal set; }

    /// <summary>The widget node first hit by the press, or null.</summary>
    public Node? PressTarget { get; internal set; }

    /// <summary>True while a drag is under way.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>False once the press moved into a drag (no click follows).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Real time of the last click, in seconds since start.</summary>
    public double ClickTime { get; internal set; }

    /// <summary>Clicks in a row (a second click within 0.3 s counts 2).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Set by a handler to say the event was dealt with.</summary>
    public bool Used { get; set; }

    /// <summary>Marks the event as dealt with.</summary>
    public void Use() => Used = true;
}

/// <summary>Receives the pointer entering the widget or a child of it.</summary>
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }

/// <summary>Receives the pointer leaving the widget and its children.</summary>
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }

/// <summary>Receives the pointer going down on the widget.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }

/// <summary>Receives the pointer going up after it went down on the widget.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }

/// <summary>Receives a press and release on the same widget without a drag between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }

/// <summary>Receives the start of a drag (once the pointer moved past the drag threshold).</summary>
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }

/// <summary>Receives every frame of a drag in which the pointer moved.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>Receives the end of a drag.</summary>
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>Receives a scroll wheel turn over the widget.</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e, Vector2 scrollDelta); }

/// <summary>The pointer event kinds.</summary>
public enum PointerEventKind { Enter, Exit, Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>A handler that takes only some of the events its interfaces name.</summary>
internal interface ISelectiveHandler
{
    bool Wants(PointerEventKind kind);
}

/// <summary>Pointer events as C# events, for wiring a scene's handlers to a widget.</summary>
/// <remarks>An event kind with no subscriber is not taken, so a click-only widget inside a scroll view still lets the view be dragged.
/// A subclass that overrides handlers says which kinds it takes with <see cref="Takes"/>.</remarks>
public class PointerEvents : Component, ISelectiveHandler,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The pointer entered the widget.</summary>
    public event Action<PointerEventData>? Enter;

    /// <summary>The pointer left the widget.</summary>
    public event Action<PointerEventData>? Exit;

    /// <summary>The pointer went down on the widget.</summary>
    public event Action<PointerEventData>? Down;

    /// <summary>The pointer went up after going down here.</summary>
    public event Action<PointerEventData>? Up;

    /// <summary>A click on the widget.</summary>
    public event Action<PointerEventData>? Click;

    /// <summary>A drag started on the widget.</summary>
    public event Action<PointerEventData>? BeginDrag;

    /// <summary>A drag frame.</summary>
    public event Action<PointerEventData>? Drag;

    /// <summary>The drag ended.</summary>
    public event Action<PointerEventData>? EndDrag;

    /// <summary>Kinds a subclass takes whether or not anyone subscribed (none by default).</summary>
    protected virtual bool Takes(PointerEventKind kind) => false;

    bool ISelectiveHandler.Wants(PointerEventKind kind) => Takes(kind) || kind switch
    {
        PointerEventKind.Enter => Enter != null,
        PointerEventKind.Exit => Exit != null,
        PointerEventKind.Down => Down != null,
        PointerEventKind.Up => Up != null,
        PointerEventKind.Click => Click != null,
        // A drag goes to whoever wants any part of it, so begin, drag and end stay together.
        PointerEventKind.BeginDrag or PointerEventKind.Drag or PointerEventKind.EndDrag => BeginDrag != null || Drag != null || EndDrag != null,
        _ => false,
    };

    /// <inheritdoc/>
    public virtual void OnPointerEnter(PointerEventData e) => Enter?.Invoke(e);

    /// <inheritdoc/>
    public virtual void OnPointerExit(PointerEventData e) => Exit?.Invoke(e);

    /// <inheritdoc/>
    public virtual void OnPointerDown(PointerEventData e) => Down?.Invoke(e);

    /// <inheritdoc/>
    public virtual void OnPointerUp(PointerEventData e) => Up?.Invoke(e);

    /// <inheritdoc/>
    public virtual void OnPointerClick(PointerEventData e) => Click?.Invoke(e);

    /// <inheritdoc/>
    public virtual void OnBeginDrag(PointerEventData e) => BeginDrag?.Invoke(e);

    /// <inheritdoc/>
    public virtual void OnDrag(PointerEventData e) => Drag?.Invoke(e);

    /// <inheritdoc/>
    public virtual void OnEndDrag(PointerEventData e) => EndDrag?.Invoke(e);

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => GetType() == typeof(PointerEvents) ? new PointerEvents() : null;
}
