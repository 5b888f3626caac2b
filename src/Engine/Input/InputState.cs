using System.Numerics;

namespace Lintora.Engine;

/// <summary>Pointer and keyboard state of the current frame; the backend or a test feeds it before each step.</summary>
public sealed class InputState
{
    const int KeyCount = (int)Key.F12 + 1;

    readonly bool[] keys = new bool[KeyCount];
    readonly bool[] keysPrev = new bool[KeyCount];
    bool pointer;
    bool pointerPrev;
    Vector2 pointerPosition;
    Vector2 pointerPositionPrev;
    string typedPending = "";
    bool driven, drivenHeld;
    Vector2 drivenPosition;
    List<string> droppedPending = new();
    List<string> dropped = new();

    /// <summary>Primary pointer position in pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition => pointerPosition;

    /// <summary>Movement of the pointer since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>True while the primary pointer is held.</summary>
    public bool PointerHeld => pointer;

    /// <summary>True in the frame the primary pointer went down.</summary>
    public bool PointerDown => pointer && !pointerPrev;

    /// <summary>True in the frame the primary pointer went up.</summary>
    public bool PointerUp => !pointer && pointerPrev;

    /// <summary>Number of touches (1 while the pointer is held, else 0).</summary>
    public int TouchCount => pointer ? 1 : 0;

    /// <summary>The first gamepad.</summary>
    public GamepadState Gamepad { get; } = new();

    /// <summary>Text typed this frame (characters and pasted text), in order.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Paths of the files dropped onto the window this frame, in order.</summary>
    public IReadOnlyList<string> DroppedFiles => dropped;

    /// <summary>True while a key is held.</summary>
    public bool GetKey(Key key) => keys[(int)key];

    /// <summary>True in the frame a key went down.</summary>
    public bool GetKeyDown(Key key) => keys[(int)key] && !keysPrev[(int)key];

    /// <summary>True in the frame a key went up.</summary>
    public bool GetKeyUp(Key key) => !keys[(int)key] && keysPrev[(int)key];

    /// <summary>Sets the primary pointer for the coming frame.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        pointer = held;
        pointerPosition = position;
    }

    /// <summary>
    /// Lets the keys or a gamepad drive the primary pointer (a press where the focus is, a carried piece): from the next
    /// frame on the pointer is this one, whatever the device says, until <see cref="StopDrivingPointer"/>.
    /// </summary>
    public void DrivePointer(bool held, Vector2 position)
    {
        driven = true;
        drivenHeld = held;
        drivenPosition = position;
    }

    /// <summary>Gives the primary pointer back to the device.</summary>
    public void StopDrivingPointer() => driven = false;

    /// <summary>True while the keys or a gamepad drive the primary pointer.</summary>
    public bool PointerDriven => driven;

    /// <summary>Moves the primary pointer without changing whether it is held.</summary>
    public void MovePointer(Vector2 position) => pointerPosition = position;

    /// <summary>Sets a key for the coming frame.</summary>
    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    /// <summary>Adds typed or pasted text for the coming frame.</summary>
    public void Type(string text) => typedPending += text;

    /// <summary>Adds files dropped onto the window for the coming frame.</summary>
    public void DropFiles(IEnumerable<string> paths) => droppedPending.AddRange(paths);

    // Called by the world at the start of a step: this frame's edges are measured against the last step.
    internal void BeginFrame()
    {
        if (driven)
        {
            pointer = drivenHeld;
            pointerPosition = drivenPosition;
        }
        PointerDelta = pointerPosition - pointerPositionPrev;
        TypedText = typedPending;
        typedPending = "";
        (dropped, droppedPending) = (droppedPending, dropped);
        droppedPending.Clear();
    }

    // Called by the world at the end of a step.
    internal void EndFrame()
    {
        pointerPrev = pointer;
        pointerPositionPrev = pointerPosition;
        Array.Copy(keys, keysPrev, KeyCount);
        Gamepad.EndFrame();
    }
}
