using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Stage;

/// <summary>
/// Where the felting needle points this frame and whether it is down: the held pointer, or the pointer's presses
/// toggling it when the player chose that, or a cursor that the arrow keys and the gamepad's stick move with Space
/// or A holding it. The needle input reads this instead of the raw pointer.
/// </summary>
public sealed class NeedleAim : IWorldSystem
{
    /// <summary>How far the key cursor travels in a second, as a share of the screen's height.</summary>
    public const float CursorSpeed = 0.8f;

    World world = null!;
    bool held, heldPrev, toggledOn;
    Vector2 cursor = new(float.NaN, float.NaN);

    /// <summary>The aim of a world.</summary>
    public static NeedleAim Of(World world) => world.GetSystem<NeedleAim>();

    /// <summary>True while the needle is down.</summary>
    public bool Held => held;

    /// <summary>True in the frame the needle went down.</summary>
    public bool Down => held && !heldPrev;

    /// <summary>True in the frame the needle came up.</summary>
    public bool Up => !held && heldPrev;

    /// <summary>True while the keys or the gamepad aim (their cursor is the position), not the pointer.</summary>
    public bool FromKeys { get; private set; }

    /// <summary>Screen point the needle aims at, pixels from the bottom-left.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The key cursor's screen point (the middle of the screen until the keys first move it).</summary>
    public Vector2 Cursor => float.IsNaN(cursor.X) ? ScreenMiddle() : cursor;

    /// <summary>Turning asked for by Q/E or the shoulder buttons: -1 (left), 0 or 1 (right).</summary>
    public float Turn { get; private set; }

    /// <summary>Puts the needle up and forgets a toggled press (a new phase or screen starts clean).</summary>
    public void Release() => toggledOn = false;

    public void Attach(World w) => world = w;

    public void Tick(FrameStage stage)
    {
        if (stage != FrameStage.BeforeUpdate) return;
        var input = world.Input;
        var pad = input.Gamepad;
        heldPrev = held;

        Turn = (input.GetKey(Key.E) || pad.Get(PadButton.RightShoulder) ? 1f : 0f) - (input.GetKey(Key.Q) || pad.Get(PadButton.LeftShoulder) ? 1f : 0f);

        var move = Vector2.Zero;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A) || pad.Get(PadButton.DpadLeft)) move.X -= 1;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D) || pad.Get(PadButton.DpadRight)) move.X += 1;
        if (input.GetKey(Key.Up) || input.GetKey(Key.W) || pad.Get(PadButton.DpadUp)) move.Y += 1;
        if (input.GetKey(Key.Down) || input.GetKey(Key.S) || pad.Get(PadButton.DpadDown)) move.Y -= 1;
        if (move != Vector2.Zero) move = Vector2.Normalize(move);
        move += pad.Stick;
        bool keyHold = input.GetKey(Key.Space) || pad.Get(PadButton.A);
        bool toggle = Comfort.ToggleFelting(world.Preferences);

        if (move != Vector2.Zero || keyHold || input.GetKeyDown(Key.Space) || pad.Down(PadButton.A))
        {
            if (!FromKeys) toggledOn = false;
            FromKeys = true;
            float h = world.Platform.ScreenHeight;
            var next = Cursor + move * (CursorSpeed * h * world.Time.DeltaTime);
            cursor = Vector2.Clamp(next, Vector2.Zero, new Vector2(world.Platform.ScreenWidth, h));
        }
        else if (input.PointerDown || input.PointerDelta != Vector2.Zero)
        {
            if (FromKeys) toggledOn = false;
            FromKeys = false;
        }

        if (FromKeys)
        {
            if (toggle && (input.GetKeyDown(Key.Space) || pad.Down(PadButton.A))) toggledOn = !toggledOn;
            held = toggle ? toggledOn : keyHold;
            Position = Cursor;
            return;
        }
        // A toggling press only turns the needle on over the play area; anywhere it turns it off.
        if (toggle && input.PointerDown) toggledOn = !toggledOn && (PrickMakerMain.InstanceOrNull?.canClick ?? true);
        if (!toggle) toggledOn = false;
        held = toggle ? toggledOn : input.PointerHeld;
        Position = input.PointerPosition;
    }

    Vector2 ScreenMiddle() => new(world.Platform.ScreenWidth / 2f, world.Platform.ScreenHeight / 2f);
}
