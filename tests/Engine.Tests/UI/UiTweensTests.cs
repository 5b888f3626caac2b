/*
 * Checks that tweens on UI components reach their exact targets, leave other values alone and stop
 * when killed. The tests start a tween on a canvas group, graphic, rect or scroll view, then step
 * the fixture's 1/60 second frames for longer than the duration before comparing end values.
 * Stepping for less time shows a tween halfway.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.UI;

public sealed class UiTweensTests
{
    [Fact]
    public void A_layer_fades_out_over_its_duration_and_ends_exactly()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Box(ui.CanvasNode, "panel", 0, 0, 400, 400);
        var group = panel.Node.AddComponent<CanvasGroup>();
        var done = false;
        group.DOFade(0, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        // 31 frames are about 0.517 seconds, so a linear fade from 1 stands near 0.48. The next 40
        // frames pass the one second mark.
        ui.Step(31);
        Assert.InRange(group.Alpha, 0.45f, 0.55f);
        Assert.False(done);
        ui.Step(40);
        Assert.Equal(0f, group.Alpha);
        Assert.True(done);
        // A fully faded group must also drop out of the draw list, not just be drawn with zero
        // alpha.
        var item = ui.Events.BuildDrawList().Items.ToArray();
        Assert.DoesNotContain(item, i => i.Node == panel.Node);
    }

    [Fact]
    public void Graphic_fade_and_colour_blend_touch_only_what_they_name()
    {
        using var ui = new UiFixture();
        var img = UiFixture.Box(ui.CanvasNode, "bg", 0, 0, 100, 100);
        // Red with zero alpha shows whether the fade changes alpha alone: the expected result is
        // the same red at alpha 1.
        img.Color = new Color(1, 0, 0, 0);
        img.DOFade(1, 0.3f);
        ui.Step(30);
        Assert.Equal(new Color(1, 0, 0, 1), img.Color);
        img.DOColor(new Color(0, 0, 1, 0.5f), 0.2f).SetEase(Ease.Linear);
        ui.Step(30);
        Assert.Equal(new Color(0, 0, 1, 0.5f), img.Color);
    }

    [Fact]
    public void Anchored_moves_and_resizes_reach_their_ends_and_die_with_their_node()
    {
        using var ui = new UiFixture();
        var bar = UiFixture.Rect(ui.CanvasNode, "progress", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -800), new(600, 80));
        // InBack first moves away from its target, yet the end position must still be exact. Ten
        // frames, about 0.167 seconds, outlast both this tween and the resize.
        bar.DOAnchorPosY(100, 0.03f).SetEase(Ease.InBack);
        bar.DOSizeDelta(new Vector2(300, 40), 0.1f);
        ui.Step(10);
        Assert.Equal(new Vector2(0, 100), bar.AnchoredPosition);
        Assert.Equal(new Vector2(300, 40), bar.SizeDelta);

        bar.DOAnchorPos(new Vector2(50, 50), 1f);
        ui.Step(10);
        // Tweens started on the rect are found through its node. The count is 1 because the two
        // earlier ones have already finished.
        Assert.Equal(1, Lintora.Engine.Tweens.Kill(bar.Node));
        var stopped = bar.AnchoredPosition;
        ui.Step(10);
        Assert.Equal(stopped, bar.AnchoredPosition);
    }

    [Fact]
    public void A_strip_tweened_to_its_end_shows_its_last_cell()
    {
        using var ui = new UiFixture();
        var view = UiFixture.Box(ui.CanvasNode, "bar", 0, 0, 1000, 300);
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Content = UiFixture.Rect(view.Node, "content", new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(2500, 0));
        ui.Step();
        scroll.DOHorizontalNormalizedPos(1, 0.03f);
        ui.Step(5);
        Assert.Equal(1, scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(-1500, scroll.Content.AnchoredPosition.X, 1);

        var list = UiFixture.Box(ui.CanvasNode, "list", 0, 0, 600, 800);
        var vs = list.Node.AddComponent<ScrollRect>();
        vs.Content = UiFixture.Rect(list.Node, "content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 2000));
        ui.Step();
        vs.DOVerticalNormalizedPos(0, 0.2f);
        ui.Step(20);
        // Vertical position 0 is the bottom, 2000 - 800 = 1200 down. The last tween's Y of 1
        // brings the content back to the top.
        Assert.Equal(1200, vs.Content.AnchoredPosition.Y, 1);
        vs.DONormalizedPos(new Vector2(0, 1), 0.2f);
        ui.Step(20);
        Assert.Equal(0, vs.Content.AnchoredPosition.Y, 1);
    }
}
