using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

/// <summary>A pull that starts sideways on a piece in the bottom bar, as a hand often does: where the bar has nothing to
/// scroll it lifts the piece; where it scrolls, it scrolls until the pointer leaves the bar upwards.</summary>
public sealed class SidewaysPullTests : IDisposable
{
    GameHost w = null!;

    public void Dispose() => w?.Dispose();

    void Assemble(string figure, int width, int height)
    {
        w = GameHost.WithFelting(figure);
        w.Window(width, height);
        w.Load();
        w.SkipPoking();
    }

    Vector2 Screen(Node n)
    {
        var p = w.Camera.WorldToScreenPoint(n.Position);
        return new Vector2(p.X, p.Y);
    }

    DragComponent First => w.Stage.bottomBarContent!.GetComponentsInChildren<DragComponent>().OrderBy(d => Screen(d.Node).X).First();

    float ContentX => w.Stage.bottomBarContent!.GetComponent<RectTransform>()!.AnchoredPosition.X;

    // A hand moving sideways at 6 px a frame from a piece, held all along.
    Vector2 PullSideways(DragComponent copy, float by)
    {
        var at = Screen(copy.Node);
        w.Hold(false, at, 2);
        w.Hold(true, at, 2);
        for (float moved = 0; MathF.Abs(moved) < MathF.Abs(by); moved += MathF.Sign(by) * 6)
            w.Hold(true, at + new Vector2(moved, 0));
        return at + new Vector2(by, 0);
    }

    [Theory]
    [InlineData("donut", 1024, 768)]
    [InlineData("cat", 1920, 1080)]
    public void Where_every_cell_shows_a_sideways_pull_lifts_the_piece(string figure, int width, int height)
    {
        Assemble(figure, width, height);
        var bar = w.Stage.bottomScrollRect!;
        Assert.True(bar.Content!.Size.X <= bar.Viewport!.Size.X, "every cell should show in this window");
        var copy = First;
        float before = ContentX;
        var end = PullSideways(copy, 60);
        Assert.True(DragComponent.IsDraggingObj, "a sideways pull on a bar with nothing to scroll did not lift the piece");
        Assert.Equal(before, ContentX);
        // The piece goes on with the hand up to the figure.
        w.Hold(true, end + new Vector2(0, 200), 4);
        Assert.True(Screen(copy.Node).Y > end.Y + 150, "the lifted piece did not follow the hand");
    }

    [Fact]
    public void Where_the_bar_scrolls_a_sideways_pull_scrolls_it_and_leaving_the_bar_upwards_lifts_the_piece()
    {
        Assemble("cat", 540, 960);
        var copy = First;
        float before = ContentX;
        var at = PullSideways(copy, -90);
        Assert.False(DragComponent.IsDraggingObj, "a sideways pull on a bar that scrolls lifted the piece");
        Assert.True(ContentX < before - 40, $"the bar did not scroll: {before} -> {ContentX}");

        // Still held, the hand turns up and leaves the bar: the piece under it comes along.
        var bar = w.Stage.bottomBar!;
        var top = GameHost.ScreenCentre(bar).Y + 190 * w.Stage.uiGame!.GetComponentInParent<Canvas>()!.ScaleFactor;
        while (at.Y < top + 12)
        {
            at += new Vector2(-4, 6);
            w.Hold(true, at);
            if (DragComponent.IsDraggingObj) break;
        }
        Assert.True(DragComponent.IsDraggingObj, "leaving the bar upwards did not lift the piece");
        Assert.True(at.Y > top - 60, "the piece was lifted while the hand was still low in the bar");
        float scrolled = ContentX;
        w.Hold(true, at + new Vector2(0, 100), 4);
        Assert.True(Screen(copy.Node).Y > at.Y + 50, "the lifted piece did not follow the hand");
        Assert.Equal(scrolled, ContentX, 1f);
    }
}
