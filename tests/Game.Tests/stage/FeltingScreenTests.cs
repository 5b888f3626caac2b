/*
 * Measures what the felting screen draws: the piece counter's fill, the materials of figure and
 * shells, the background's size and the needle. Except for the background, which is a plain
 * calculation, each test loads the cat level and steps a few frames before it reads anything. The
 * needle tests share Bounds, which projects mesh vertices to pixels; NeedleLength turns that box
 * into canvas units so that windows of different shapes can be compared.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Stage;

/// <summary>What the felting screen shows of the level's state: the piece counter, the background and the needle.</summary>
public sealed class FeltingScreenTests
{
    [Fact]
    public void The_piece_counter_fill_covers_its_share_of_the_track_and_grows_with_each_placed_piece()
    {
        using var s = GameHost.WithFelting("cat");
        s.Load();
        s.Step(5);
        var slider = s.Stage.sliderList!;
        // The fill's parent is the full track, so its width is what a full counter would cover.
        var track = slider.FillRect!.ParentRect!.Rect.Width;
        // A function rather than a value, because the width has to be read again after the counter
        // moves.
        float Fill() => slider.FillRect!.Rect.Width;

        // With a maximum of 1 the first piece would already fill the track, and the checks for a
        // partly filled and growing bar would mean nothing.
        Assert.True(slider.MaxValue > 1);
        Assert.Equal(track * slider.Value / slider.MaxValue, Fill(), 2);
        Assert.True(Fill() < track);

        float before = Fill();
        // No piece is really placed here: the count is raised and handed to the slider by hand,
        // and one step lets the screen follow before the width is read.
        s.Stage.pinSlider++;
        slider.Value = s.Stage.pinSlider;
        s.Step();
        Assert.Equal(track * slider.Value / slider.MaxValue, Fill(), 2);
        Assert.True(Fill() > before);
    }

    [Fact]
    public void The_figure_is_drawn_as_matte_felt_and_its_shells_as_wool()
    {
        using var s = GameHost.WithFelting("cat");
        s.Load();
        s.Step(5);
        var info = s.Stage.mainInfo!;
        // Inactive nodes are included because pieces still waiting for their turn are switched
        // off, and they need the right material too.
        var figure = info.mainModel!.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var shells = info.shellModel!.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

        // Assert.All passes on an empty collection, so both lists are first shown to hold
        // something.
        Assert.NotEmpty(figure);
        Assert.All(figure, r => Assert.Equal(FeltMaterial.Finished, r.MaterialName));
        Assert.NotEmpty(shells);
        Assert.All(shells, r => Assert.Equal("FeltShell", r.MaterialName));
    }

    /// <summary>
    /// The canvas is at least 1080 by 1920, and the picture grows in its own 9:16 shape until it
    /// covers it. At 500x1100 the canvas is 1080 * 1100 / 500 = 2376 high, so the width becomes
    /// 2376 * 1080 / 1920 = 1336.5. At 768x1024 the canvas is 1440 wide, which takes a height of
    /// 2560.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(768, 1024, 1440, 2560)]
    [InlineData(500, 1100, 1336.5f, 2376)]
    public void The_background_covers_the_canvas_at_its_own_shape(int width, int height, float expectedW, float expectedH)
    {
        var size = MainGameScene.BackgroundSize(width, height);
        Assert.Equal(expectedW, size.X, 0);
        Assert.Equal(expectedH, size.Y, 0);
        Assert.Equal(1080f / 1920f, size.X / size.Y, 3);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    [InlineData(768, 1024)]
    public void The_needle_keeps_its_size_in_canvas_units_at_every_window_shape(int width, int height)
    {
        // As drawn: the needle's length in pixels over the pixels of a canvas unit, against a 540x960 window's.
        float phone = NeedleLength(540, 960, jab: false);
        // Two percent of the resting length is allowed for the camera's projection, here and in
        // the jabbing comparison.
        Assert.Equal(phone, NeedleLength(width, height, jab: false), phone * 0.02f);
        // And while jabbing: the needle turns and moves, but it keeps its size.
        Assert.Equal(NeedleLength(540, 960, jab: true), NeedleLength(width, height, jab: true), phone * 0.02f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void The_resting_needle_is_whole_inside_the_window(int width, int height)
    {
        using var s = GameHost.WithFelting("cat");
        s.Window(width, height);
        s.Load();
        s.Step(2);
        var tool = s.Input.pnTools!;
        // Switched on by hand so that the needle is there to measure without a press.
        tool.SetActive(true);
        var (min, max) = Bounds(s.Camera, tool.GetComponentsInChildren<MeshFilter>());
        Assert.True(min.X >= 0 && min.Y >= 0 && max.X <= width && max.Y <= height, $"needle drawn over {min}..{max} in {width}x{height}");
    }

    /// <summary>
    /// Loads a level of its own for each call, so a window's size or a jab cannot carry over from
    /// one measurement to the next.
    /// </summary>
    static float NeedleLength(int width, int height, bool jab)
    {
        using var s = GameHost.WithFelting("cat");
        s.Window(width, height);
        s.Load();
        s.Step(2);
        var tool = s.Input.pnTools!;
        tool.SetActive(true);
        // Ten held steps on the wool bring the needle into its jabbing pose before it is measured.
        if (jab) s.Hold(true, s.ShellOnScreen(), 10);
        // The needle lies at a slant; its length is the diagonal of its screen box.
        float pixels = Extent(s.Camera, tool.GetComponentsInChildren<MeshFilter>()).Length();
        // Dividing by the canvas scale takes the window's resolution out: twice the pixels at
        // twice the scale give the same length.
        return pixels / Canvas.RootOf(s.Stage.uiGame!)!.ScaleFactor;
    }

    static Vector2 Extent(Camera cam, IEnumerable<MeshFilter> meshes)
    {
        var (min, max) = Bounds(cam, meshes);
        return max - min;
    }

    static (Vector2 Min, Vector2 Max) Bounds(Camera cam, IEnumerable<MeshFilter> meshes)
    {
        // Starts inside out, so the first vertex sets both corners. Without any vertices the box
        // would stay that way.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in meshes)
        {
            foreach (var v in f.SharedMesh!.Vertices)
            {
                // Projecting each vertex gives a tight box even for a tilted mesh; projecting the
                // corners of a world-space box would make it larger.
                var p = cam.WorldToScreenPoint(f.Node.TransformPoint(v));
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return (min, max);
    }
}
