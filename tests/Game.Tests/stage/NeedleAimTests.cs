/*
 * Checks the ways to felt other than holding the mouse button: a press that toggles, the keyboard,
 * and the gamepad, plus the plain hold for comparison. The tests feed input through GameHost, step
 * frames, then read the progress fill and NeedleAim's Held and Cursor. Stopping is proved by
 * sampling the fill, stepping on, and requiring exactly the same value.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

/// <summary>Felting without holding a mouse button: a toggling press, the keys, the gamepad.</summary>
public sealed class NeedleAimTests : IDisposable
{
    readonly GameHost w = GameHost.WithFelting();

    public NeedleAimTests() => w.Load();

    public void Dispose() => w.Dispose();

    float Fill => w.Input.progressFillImg!.FillAmount;

    [Fact]
    public void With_toggling_on_a_press_starts_the_needle_and_the_next_press_stops_it()
    {
        w.World.Preferences.SetInt(Comfort.ToggleFeltingKey, 1);
        var at = w.ShellOnScreen();
        w.Hold(false, at, 2);
        w.Hold(true, at, 2);
        // Twenty frames with the button up: the fill read next must come from a needle that kept
        // going.
        w.Hold(false, at, 20);
        float felted = Fill;
        Assert.True(felted > 0f, "the needle stopped when the button came up");
        Assert.True(NeedleAim.Of(w.World).Held);
        w.Hold(true, at, 2);
        w.Hold(false, at, 2);
        Assert.False(NeedleAim.Of(w.World).Held);
        // Sampled only after the second press has ended, since that press may itself still have
        // added a little.
        float stopped = Fill;
        w.Hold(false, at, 20);
        Assert.Equal(stopped, Fill);
    }

    [Fact]
    public void Without_toggling_the_needle_stops_when_the_button_comes_up()
    {
        var at = w.ShellOnScreen();
        w.Hold(false, at, 2);
        w.Hold(true, at, 5);
        w.Hold(false, at, 2);
        float f = Fill;
        w.Hold(false, at, 20);
        Assert.Equal(f, Fill);
    }

    public static TheoryData<string> Holds => new() { "space", "pad" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void The_keys_or_the_stick_move_the_needle_and_Space_or_A_holds_it(string hold)
    {
        var input = w.World.Input;
        // The pointer rests on the top bar, where a mouse press would never felt.
        w.Hold(false, Autoplay.CenterOf(w.Stage.topBar!)!.Value, 2);
        var aim = NeedleAim.Of(w.World);
        // Steer the cursor from the middle of the screen onto the shell.
        var target = w.ShellOnScreen();
        // Short frames while steering: a held key moves the cursor 51 px in a 30 fps frame, too far to stop within 12.
        w.FrameSeconds = 1f / 240;
        // At 1/240 s a held key moves the cursor about 51 / 8 = 6.4 px a frame, so it cannot jump
        // across the 12 px radius. The 400-frame cap turns a cursor that never arrives into a
        // failed assertion.
        for (int i = 0; i < 400 && Vector2.Distance(aim.Cursor, target) > 12; i++)
        {
            var d = target - aim.Cursor;
            // The loop runs only while the distance is above 12, so the vector is never zero when
            // normalized.
            if (hold == "pad") input.Gamepad.SetStick(Vector2.Normalize(d));
            else
            {
                // Each axis rests within 6 px: d = (40, 3) holds Right alone. With both axes at
                // rest the distance is at most about 8.5, so the loop has already ended and cannot
                // stall with no key down.
                input.SetKey(Key.Right, d.X > 6); input.SetKey(Key.Left, d.X < -6);
                input.SetKey(Key.Up, d.Y > 6); input.SetKey(Key.Down, d.Y < -6);
            }
            w.Step();
        }
        // The loop can end with a direction still held, which would carry the cursor off the shell
        // during the felting below.
        foreach (var k in new[] { Key.Left, Key.Right, Key.Up, Key.Down }) input.SetKey(k, false);
        input.Gamepad.SetStick(Vector2.Zero);
        w.FrameSeconds = GameHost.Frame;
        Assert.True(Vector2.Distance(aim.Cursor, target) <= 12, $"cursor at {aim.Cursor}, shell at {target}");
        if (hold == "pad") input.Gamepad.Set(PadButton.A, true); else input.SetKey(Key.Space, true);
        w.Step(30);
        Assert.True(Fill > 0f);
        if (hold == "pad") input.Gamepad.Set(PadButton.A, false); else input.SetKey(Key.Space, false);
        // Two frames let the release take effect before the fill is sampled.
        w.Step(2);
        float f = Fill;
        w.Step(10);
        Assert.Equal(f, Fill);
    }
}
