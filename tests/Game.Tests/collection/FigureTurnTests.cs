/*
 * Drives a PieceItemControl with simulated pointer frames and compares its two rotation holders
 * with angles worked out in the test. Figure builds the small scene and sets the starting pitch,
 * then Drag presses and moves the pointer over two frames. The assertions read YrotateParent for
 * pitch and XrotateParent for yaw. Pitch eases toward a clamped target, while yaw is applied in
 * full within the frame of the move.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Collection;
using Lintora.Game.Content;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Collection;

/// <summary>Turning the detail figure by dragging: pitch toward a clamped target, yaw by a fixed rate.</summary>
public sealed class FigureTurnTests
{
    /// <summary>
    /// The control supplies its own rotation holders as soon as it is added, so the start pitch can
    /// be set before a frame has run. The caller owns the returned host and must dispose it.
    /// </summary>
    static (GameHost World, PieceItemControl Control) Figure(float startPitch)
    {
        var w = GameHost.WithCollection();
        var cam = new Node("Main Camera", w.World) { LocalPosition = new Vector3(0, 0, -10) };
        cam.AddComponent<Camera>().IsMain = true;
        var holder = new Node("detailRoot", w.World);
        var figure = new Node("figure", w.World);
        figure.SetParent(holder, false);
        var control = figure.AddComponent<PieceItemControl>();
        // Despite its name, YrotateParent turns about the X axis and holds the pitch;
        // XrotateParent turns about Y and holds the yaw.
        control.YrotateParent!.Rotation = Rotations.AngleAxis(startPitch, Vector3.UnitX);
        return (w, control);
    }

    static void Drag(GameHost w, Vector2 d)
    {
        // The turn comes from movement between frames, so the press needs a frame of its own
        // before the move. The pointer is still down when this returns.
        var from = new Vector2(540, 960);
        w.World.Input.SetPointer(true, from);
        w.Step();
        w.World.Input.SetPointer(true, from + d);
        w.Step();
    }

    [Theory]
    [InlineData(0f, 10f, 2f)]
    [InlineData(10f, -10f, 8f)]
    [InlineData(80f, 200f, 90f)]   // would be 120
    [InlineData(280f, -400f, 270f)] // would be 200
    public void A_vertical_drag_tilts_toward_its_target_and_the_target_stays_within_a_quarter_turn(float start, float dy, float target)
    {
        // The target is the start plus a fifth of the drag, held to a quarter turn either way on a
        // 0 to 360 scale. From 80, a drag of 200 gives 80 + 40 = 120, cut to 90; from 280, -400
        // gives 200, raised to 270, which is -90.
        Assert.Equal(target, PieceItemControl.PitchTarget(start, new Vector2(0, dy)), 3);
        var (w, control) = Figure(start);
        using (w)
        {
            Drag(w, new Vector2(0, dy));
            // One frame of 1/30 s moves two thirds of the way (frame time x 20).
            var expected = Rotations.Slerp(Rotations.AngleAxis(start, Vector3.UnitX), Rotations.AngleAxis(target, Vector3.UnitX), 20f / 30f);
            Assert.True(Rotations.Angle(expected, control.YrotateParent!.Rotation) < 0.05f,
                $"pitch holder at {control.YrotateParent.EulerAngles}, expected {Rotations.ToEuler(expected)}");
            // A purely vertical drag must leave the yaw holder exactly untouched.
            Assert.Equal(Quaternion.Identity, control.XrotateParent!.LocalRotation);
        }
    }

    // The turn follows the drag's whole length, so a slightly slanted sideways drag turns a little more.
    [Theory]
    [InlineData(10f, 0f, -2f)]
    [InlineData(-10f, 0f, 2f)]
    [InlineData(10f, 3f, -2.0881f)]
    public void A_sideways_drag_spins_the_figure_a_fifth_of_a_degree_a_pixel_against_the_drag(float dx, float dy, float degrees)
    {
        var (w, control) = Figure(0);
        using (w)
        {
            Drag(w, new Vector2(dx, dy));
            // For the drag (10, 3) the length is the root of 109, about 10.44, and a fifth of that
            // is 2.0881 degrees.
            Assert.True(Rotations.Angle(Rotations.AngleAxis(degrees, Vector3.UnitY), control.XrotateParent!.LocalRotation) < 0.01f);
            // Even the slanted drag, with 3 pixels of vertical movement, must add no pitch.
            Assert.Equal(Quaternion.Identity, control.YrotateParent!.Rotation);
        }
    }

    [Theory]
    [InlineData(false, -2f)]
    [InlineData(true, 0f)]
    public void A_question_opened_over_the_view_holds_the_press_and_the_figure_stays(bool questionUp, float degrees)
    {
        var (w, control) = Figure(0);
        using (w)
        {
            var canvas = Widgets.OverlayCanvas("Views", 0);
            control.panel = Widgets.Modal(Widgets.Fill(canvas.Node, "CollectionDetailView").Node, null);
            var question = Widgets.Modal(Widgets.Fill(canvas.Node, "ExitDialog").Node, null);
            // With the question hidden the same drag turns the figure by -2 degrees, which shows
            // that the open question is what stops it.
            question.Node.SetActive(questionUp);
            w.Step();
            Drag(w, new Vector2(10, 0));
            Assert.True(Rotations.Angle(Rotations.AngleAxis(degrees, Vector3.UnitY), control.XrotateParent!.LocalRotation) < 0.01f);
        }
    }

    [Fact]
    public void A_press_made_before_the_figure_came_does_not_turn_it()
    {
        var w = GameHost.WithCollection();
        using (w)
        {
            w.World.Input.SetPointer(true, new Vector2(100, 100));
            w.Step();
            // Built by hand because the control must appear after the press. The pointer then
            // moves 300 pixels while held, which would be a turn of 60 degrees if the old press
            // counted.
            var (_, control) = (w, new Node("figure", w.World).AddComponent<PieceItemControl>());
            w.World.Input.SetPointer(true, new Vector2(400, 100));
            w.Step();
            Assert.Equal(Quaternion.Identity, control.XrotateParent!.LocalRotation);
        }
    }
}
