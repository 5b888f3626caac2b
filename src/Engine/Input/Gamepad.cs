using System.Numerics;

namespace Lintora.Engine;

/// <summary>Gamepad buttons the game reads, named by their place on an Xbox-style pad.</summary>
public enum PadButton
{
    /// <summary>Bottom face button (A): confirm, hold the needle.</summary>
    A,
    /// <summary>Right face button (B): back.</summary>
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    Start,
    Select,
}

/// <summary>The first gamepad's buttons and left stick this frame; the backend or a test feeds it.</summary>
public sealed class GamepadState
{
    const int ButtonCount = (int)PadButton.Select + 1;

    /// <summary>Stick deflections below this are treated as rest, so a worn stick does not drift.</summary>
    public const float DeadZone = 0.25f;

    readonly bool[] buttons = new bool[ButtonCount];
    readonly bool[] buttonsPrev = new bool[ButtonCount];
    Vector2 stick;

    /// <summary>True while a pad is connected.</summary>
    public bool Connected { get; set; }

    /// <summary>Left stick, x right and y up, each -1..1, zero inside the dead zone.</summary>
    public Vector2 Stick => stick.Length() < DeadZone ? Vector2.Zero : stick;

    /// <summary>True while a button is held.</summary>
    public bool Get(PadButton b) => buttons[(int)b];

    /// <summary>True in the frame a button went down.</summary>
    public bool Down(PadButton b) => buttons[(int)b] && !buttonsPrev[(int)b];

    /// <summary>Sets a button for the coming frame.</summary>
    public void Set(PadButton b, bool held) => buttons[(int)b] = held;

    /// <summary>Sets the left stick for the coming frame (x right, y up).</summary>
    public void SetStick(Vector2 value) => stick = Vector2.Clamp(value, -Vector2.One, Vector2.One);

    internal void EndFrame() => Array.Copy(buttons, buttonsPrev, ButtonCount);
}
