/*
 * Follows the needle's pointer input from the first pressed frame to the move to the next piece.
 * Tests press and release at screen points through GameHost, then read the fill, the deformer's
 * vertex colours, the stage flags and the logged events. A press is judged by where it began, so
 * tests release for a few frames before starting one that counts. Sound and screen fakes are
 * swapped in where a test needs to count calls or change the needle's range.
 */
using System.Numerics;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;
using Lintora.Tests;

namespace Lintora.Game.Tests.Stage;

public sealed class NeedleInputTests : IDisposable
{
    readonly GameHost w = GameHost.WithFelting();

    public NeedleInputTests() => w.Load();

    public void Dispose() => w.Dispose();

    float Fill => w.Input.progressFillImg!.FillAmount;

    [Fact]
    public void The_first_frame_of_a_press_already_pokes()
    {
        var at = w.ShellOnScreen();
        w.Hold(false, at, 2);
        Assert.Equal(0f, Fill);
        w.Hold(true, at);
        var d = w.Input.deformer;
        Assert.NotNull(d);
        // Felting is recorded in the Z channel of the vertex colours; one vertex above zero shows
        // that this single frame poked.
        Assert.Contains(d!.vertexColors, c => c.Z > 0f);
    }

    [Fact]
    public void A_press_that_starts_over_a_widget_never_pokes()
    {
        var stopped = 0;
        w.FakeStageSound().StopPrickSound = () => stopped++;
        var topBar = Autoplay.CenterOf(w.Stage.topBar!)!.Value;
        w.Hold(false, w.ShellOnScreen(), 2);
        w.Hold(false, topBar, 2);
        w.Hold(true, topBar);
        // The press began on the top bar, which clears canClick and stops the prick sound.
        Assert.False(w.Stage.canClick);
        Assert.True(stopped > 0);
        // Sliding onto the shell does not make the press a poke.
        w.Hold(true, w.ShellOnScreen(), 30);
        // No deformer has been picked up, even after 30 pressed frames on the shell.
        Assert.Null(w.Input.deformer);
        w.Hold(false, w.ShellOnScreen(), 2);
        // The release just before ends the barred press, so this one starts on the shell and
        // pokes.
        w.Hold(true, w.ShellOnScreen(), 3);
        Assert.NotNull(w.Input.deformer);
    }

    [Fact]
    public void Skip_is_offered_once_at_085_and_finishes_the_piece()
    {
        var at = w.ShellOnScreen();
        w.Hold(false, at, 2);
        var skip = GamingUI.Instance.skipButton!;
        int frames = 0;
        var sweep = 0f;
        // The frame cap keeps a piece that never reaches 0.85 from looping forever; the assertion
        // on the skip button then fails instead.
        while (Fill < 0.85f && frames++ < 4000)
        {
            sweep += 0.05f;
            // Two sines of different frequency sweep the press up to 400 px sideways and 500 px
            // vertically around the shell, so the needle covers the surface rather than one spot.
            w.Hold(true, at + new Vector2(400 * MathF.Sin(sweep * 2.3f), 500 * MathF.Sin(sweep * 1.7f)));
            // Fill is read again because this very frame may have crossed 0.85, and then the
            // button is rightly visible.
            if (Fill < 0.85f) Assert.False(skip.ActiveSelf);
        }
        Assert.True(skip.ActiveSelf);
        Assert.False(GamingUI.Instance.fillAmount);
        w.Hold(false, at, 2);
        var shows = w.Events("level_object_jump_show");
        // Events number pieces from 1 while curMeshIndex starts at 0, so the first piece is logged
        // as 1. Single also proves that the offer was logged only once.
        Assert.Equal(1, (int)Assert.Single(shows)["properties"]!["object_index"]!);

        // Pressing skip through the pointer levels the shell and moves on to piece 2.
        var button = Autoplay.CenterOf(skip)!.Value;
        w.Hold(false, button, 2);
        w.Hold(true, button, 2);
        w.Hold(false, button, 2);
        Assert.Equal(1f, Fill);
        Assert.False(w.Input.isCompleteTips);
        Assert.All(w.Input.deformer!.vertexColors, c => Assert.Equal(1f, c.Z));
        var clicks = w.Events("level_object_jump_click");
        Assert.Equal(1, (int)Assert.Single(clicks)["properties"]!["object_index"]!);
        // Moving on takes time; after it the flags and the fill must be reset for piece 2.
        w.StepSeconds(1.5);
        Assert.Equal(1, w.Stage.curMeshIndex);
        Assert.False(skip.ActiveSelf);
        Assert.True(GamingUI.Instance.fillAmount);
        Assert.Equal(0f, Fill);
        Assert.True(w.Input.isCompleteTips);
    }

    [Fact]
    public void A_complete_piece_advances_only_while_the_progress_display_is_shown()
    {
        var at = w.ShellOnScreen();
        w.Hold(false, at, 2);
        w.Hold(true, at);
        // Completes the piece directly, leaving the progress display as the only condition that
        // the rest of the test varies.
        w.Input.CompleteCurModel();
        Assert.False(w.Input.isCompleteTips);
        w.Input.progressImg!.Node.SetActive(false);
        // Sixty pressed frames with the display hidden: the piece stays complete, yet the stage
        // does not start to move on.
        w.Hold(true, at, 60);
        Assert.Equal(0, w.Stage.curMeshIndex);
        Assert.False(w.Stage.isProcessing);

        w.Input.progressImg.Node.SetActive(true);
        w.Hold(true, at, 5);
        Assert.True(w.Stage.isProcessing);
        // isProcessing comes on first, and the mesh index changes only after the transition has
        // run.
        w.StepSeconds(1.2);
        Assert.Equal(1, w.Stage.curMeshIndex);
    }

    [Fact]
    public void Sounds_and_vibrations_keep_their_spacing_while_poking()
    {
        var sounds = new List<double>();
        var shocks = new List<double>();
        w.FakeStageSound().PlayPrickSound = () => sounds.Add(w.World.Time.Time);
        w.FakeStageSound().PlayShock = () => shocks.Add(w.World.Time.Time);
        var at = w.ShellOnScreen();
        w.Hold(false, at, 2);
        w.Hold(true, at, 90);
        Assert.True(sounds.Count >= 5);
        // Zipping the list with itself shifted by one pairs neighbours: times 0, 0.6, 1.2 give (0,
        // 0.6) and (0.6, 1.2). The 1e-6 forgives floating-point error.
        Assert.All(sounds.Zip(sounds.Skip(1)), p => Assert.True(p.Second - p.First > 0.5 - 1e-6));
        Assert.All(shocks.Zip(shocks.Skip(1)), p => Assert.True(p.Second - p.First > 0.1 - 1e-6));
        // The press lasts 90 frames at 30 a second, so a sound in its first frame lies 89 frames
        // before now.
        Assert.Equal(w.World.Time.Time - 89 / 30.0, sounds[0], 3);
    }

    [Fact]
    public void Poking_allocates_nothing_in_the_deformer_and_the_needle_input()
    {
        var at = w.ShellOnScreen();
        w.Hold(false, at, 2);
        // Leaves the button down, so the direct HandleInput calls below see a press in progress.
        w.Hold(true, at, 2);
        var input = w.Input;
        // Keep the piece open for the whole run so every frame is a full jab.
        w.FakeStageScreens().NeedleRange = () => 0.001f;
        // The 60 warm-up calls keep one-time allocations out of the measured 600.
        Assert.Equal(0L, ThreadBytes.Fewest(input.HandleInput, calls: 600, warmup: 60));
        // Without a deformer the calls would have had nothing to poke, and zero bytes would prove
        // little.
        Assert.NotNull(input.deformer);
    }
}
