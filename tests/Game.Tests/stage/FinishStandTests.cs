/*
 * Brings a level to its finish screen without playing it, then turns the finished figure through a
 * full circle and checks its outline on screen at each stop. The limits are the lower edge of the
 * star text, the upper edge of the progress panel and the sides of the window. Figure and widgets
 * are both converted to screen pixels with y growing upwards, the figure through the camera and
 * the widgets through their canvas, so they can be compared directly.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Economy;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

/// <summary>The finished figure on the finish screen: at every turn of its spin it stays between the star line and the
/// progress panel, and within the window's width.</summary>
public sealed class FinishStandTests
{
    [Theory]
    [InlineData("cat", 540, 960)]
    [InlineData("dog", 540, 960)]
    [InlineData("bunny", 540, 960)]
    [InlineData("bunny", 1024, 768)]
    [InlineData("bunny", 1920, 1080)]
    [InlineData("bunny", 768, 1024)]
    public void The_spinning_figure_keeps_clear_of_the_finish_screens_texts_and_panel(string figure, int width, int height)
    {
        using var w = GameHost.WithFelting(figure);
        w.Window(width, height);
        // The finish screen's own widgets are measured below, so the level is loaded together with
        // its panels.
        w.LoadWithPanels();
        w.Step(30);
        w.SkipPoking();
        // Every piece on the figure, as after the last snap.
        var stage = w.Stage;
        // The pieces are still switched off after SkipPoking, and hidden ones are left out of the
        // measurement, so the figure would otherwise seem smaller than it is.
        foreach (var piece in stage.mainInfo!.meshList) piece.mesh!.Node.SetActive(true);
        // Walks a copy, so that CheckFinished can take pieces out of remainList without breaking
        // the loop. Reporting the last one is what ends the level.
        foreach (var piece in stage.remainList.ToList()) stage.CheckFinished(piece);
        w.StepSeconds(0.5);
        // Guards the measurements: the edges mean something only once the finish screen is up.
        Assert.True(stage.uiFinish!.ActiveInHierarchy);

        var finish = UIFinish.Instance.Node;
        // Both edges are read once, before the turning; no frame is stepped in the loop, so the
        // widgets stay where they are.
        float starBottom = Bottom(finish.FindDeep("StarText")!);
        float panelTop = Top(UIFinish.Instance.finishContainer!);
        var main = stage.mainInfo.mainModel!;
        // A full turn in eight steps.
        for (int i = 0; i < 8; i++)
        {
            // Turns first and measures after, so the stops are 45, 90 and so on up to 360 degrees,
            // the last being the starting pose. The rotation is set directly, which makes the
            // angles independent of the spin's own timing.
            main.Rotate(Vector3.UnitY, 45f, Space.Self);
            var (min, max) = OnScreen(w.Camera, main);
            // One pixel of slack on both vertical limits absorbs rounding.
            Assert.True(max.Y <= starBottom + 1, $"{figure} at {width}x{height}, turn {i}: reaches {max.Y}, the star line ends at {starBottom}");
            Assert.True(min.Y >= panelTop - 1, $"{figure} at {width}x{height}, turn {i}: reaches down to {min.Y}, the panel starts at {panelTop}");
            Assert.True(min.X >= 0 && max.X <= width, $"{figure} at {width}x{height}, turn {i}: x {min.X}..{max.X}");
        }
    }

    // Screen y (from the bottom) of a widget's lower and upper edges.
    static float Bottom(Node widget) => Edges(widget).Min;

    static float Top(Node widget) => Edges(widget).Max;

    /// <summary>
    /// Corners 0 and 1 are the two ends of the widget's left side, so their heights give its
    /// vertical extent. Min and Max put them in order whichever comes first.
    /// </summary>
    static (float Min, float Max) Edges(Node widget)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        widget.GetComponent<RectTransform>()!.GetWorldCorners(c);
        var canvas = Canvas.RootOf(widget)!;
        float a = canvas.WorldToScreen(c[0]).Y, b = canvas.WorldToScreen(c[1]).Y;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    static (Vector2 Min, Vector2 Max) OnScreen(Camera cam, Node figure)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in figure.GetComponentsInChildren<MeshFilter>())
        {
            // Only what is visible counts: a hidden piece or a node without a mesh must not widen
            // the box.
            if (f.SharedMesh == null || !f.Node.ActiveInHierarchy) continue;
            foreach (var v in f.SharedMesh.Vertices)
            {
                var p = cam.WorldToScreenPoint(f.Node.TransformPoint(v));
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return (min, max);
    }
}
