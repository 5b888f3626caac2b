using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Lintora.Engine.Raylib;

/// <summary>Polls raylib's mouse, keys, typed characters and dropped files into the world's input each frame.</summary>
internal sealed class RaylibInput
{
    static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    readonly StringBuilder typed = new();
    readonly HashSet<int> pressedThisFrame = new();
    readonly bool[] keysHeld = new bool[(int)Key.F12 + 1];

    /// <summary>Feeds this frame's pointer, keys and text; the window's height flips y to the bottom-left origin.</summary>
    public void Feed(InputState input, int screenHeight)
    {
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, screenHeight - mouse.Y);
        bool held = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        if (Raylib_cs.Raylib.GetTouchPointCount() > 0)
        {
            var t = Raylib_cs.Raylib.GetTouchPosition(0);
            position = new Vector2(t.X, screenHeight - t.Y);
            held = true;
        }
        input.SetPointer(held, position);

        // A tap shorter than a frame is down and up again by the time we poll; the pressed queue still has it,
        // so it counts as held for this one frame.
        pressedThisFrame.Clear();
        for (int k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed()) pressedThisFrame.Add(k);
        // Several raylib keys can stand for one engine key (both Enter keys), so they are combined first.
        Array.Clear(keysHeld);
        foreach (var (key, rk) in KeyMap)
            keysHeld[(int)key] |= Raylib_cs.Raylib.IsKeyDown(rk) || pressedThisFrame.Contains((int)rk);
        foreach (var (key, _) in KeyMap) input.SetKey(key, keysHeld[(int)key]);

        typed.Clear();
        for (int cp = Raylib_cs.Raylib.GetCharPressed(); cp != 0; cp = Raylib_cs.Raylib.GetCharPressed())
            if (cp >= 0x20 && cp <= 0x10FFFF) typed.Append(char.ConvertFromUtf32(cp));
        bool ctrl = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (ctrl && Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.V))
        {
            string clip = Raylib_cs.Raylib.GetClipboardText_() ?? "";
            // Pasted line breaks and tabs would break a one-line field; they become spaces.
            foreach (char c in clip) typed.Append(c is '\r' or '\n' or '\t' ? ' ' : c);
        }
        if (typed.Length > 0) input.Type(typed.ToString());

        // Files dropped onto the window (a player's own model) reach the game with this frame's input.
        if (Raylib_cs.Raylib.IsFileDropped()) input.DropFiles(Raylib_cs.Raylib.GetDroppedFiles());
        FeedGamepad(input.Gamepad);
        // The pad's B is the back key.
        if (input.Gamepad.Get(PadButton.B)) input.SetKey(Key.Escape, true);
    }

    static readonly (PadButton Pad, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
    ];

    // The first pad only: raylib numbers pads from 0 in the order they were connected.
    static void FeedGamepad(GamepadState pad)
    {
        bool connected = Raylib_cs.Raylib.IsGamepadAvailable(0);
        pad.Connected = connected;
        foreach (var (b, rb) in PadMap) pad.Set(b, connected && Raylib_cs.Raylib.IsGamepadButtonDown(0, rb));
        // Raylib's stick y grows downwards; the engine's grows up like its screen.
        pad.SetStick(connected
            ? new Vector2(Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib_cs.Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero);
    }

    /// <summary>True when the key went down during the last poll (however briefly).</summary>
    public bool WasPressed(KeyboardKey key) => pressedThisFrame.Contains((int)key) || Raylib_cs.Raylib.IsKeyPressed(key);

    static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return map.ToArray();
    }
}
