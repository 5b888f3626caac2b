/*
 * Tests the small helpers around the felting stage: turning the figure by swipe, the idle pulse of
 * the make button, the developer skip, the autoplay bot and the play area's enter and exit. Input
 * and time come from Pointer, which sets the pointer and advances the world by one frame, so
 * durations are written as frame counts at 60 per second. Dragging state and the stage instance
 * are static, so tests set them explicitly.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

public sealed class StageHelperTests : IDisposable
{
    readonly GameHost host = new();
    readonly HeadlessPlatform platform;
    readonly World world;

    public StageHelperTests()
    {
        platform = host.Platform;
        world = host.World;
    }

    public void Dispose() => host.Dispose();

    void Pointer(bool held, float x, float y = 900)
    {
        // The pointer is set before the step so that this very frame sees it.
        world.Input.SetPointer(held, new Vector2(x, y));
        world.Step(1f / 60f);
    }

    (FingerController Finger, Node Figure) Turner()
    {
        var figure = new Node("figure");
        var finger = new Node("finger").AddComponent<FingerController>();
        finger.targetPivot = figure;
        finger.isEnabled = true;
        return (finger, figure);
    }

    /// <summary>
    /// At 320 dpi, 32 pixels are 0.1 inch and turn the figure 7 degrees against the swipe. A dpi of
    /// 0 is treated as 96, so 96 pixels make a full inch and 70 degrees.
    /// </summary>
    [Theory]
    [InlineData(320f, 32f, -7f)]
    [InlineData(320f, -64f, 14f)]
    [InlineData(0f, 96f, -70f)]
    public void A_sideways_swipe_turns_the_figure_by_70_degrees_an_inch(float dpi, float pixels, float degrees)
    {
        platform.Dpi = dpi;
        var (_, figure) = Turner();
        Pointer(false, 500);
        Pointer(true, 500);
        // The pointer also moves vertically here, which must not tilt the figure about X.
        Pointer(true, 500 + pixels / 2, 700);
        Pointer(true, 500 + pixels, 1200);
        Pointer(false, 500 + pixels);
        Assert.Equal(degrees, Rotations.Wrap180(figure.EulerAngles.Y), 3);
        Assert.Equal(0f, Rotations.Wrap180(figure.EulerAngles.X), 3);
    }

    [Fact]
    public void No_turn_while_a_piece_is_dragged_or_when_the_swipe_begins_on_a_widget()
    {
        platform.Dpi = 320;
        var (finger, figure) = Turner();
        // The flag is static and outlives the host, so it is cleared again below before the next
        // case.
        DragComponent.IsDraggingObj = true;
        Pointer(true, 500);
        Pointer(true, 600);
        Pointer(false, 600);
        Assert.Equal(Quaternion.Identity, figure.Rotation);
        DragComponent.IsDraggingObj = false;

        var canvas = Widgets.OverlayCanvas("ui", 0);
        // With its pivot at the bottom left the panel extends right from the screen's edge. The
        // swipe starts on it at 100 and ends beyond it at 700, so the starting point decides.
        Widgets.Picture(canvas.Node, "panel", null, Widgets.BottomLeft, Vector2.Zero, new Vector2(300, 1920)).Node.GetComponent<RectTransform>()!.Pivot = Widgets.BottomLeft;
        Pointer(false, 100);
        Pointer(true, 100);
        Pointer(true, 700);
        Pointer(false, 700);
        Assert.Equal(Quaternion.Identity, figure.Rotation);
        Assert.False(finger.isStarted);

        // This swipe starts at 700, clear of the panel, so only isEnabled can hold the turn back.
        finger.isEnabled = false;
        Pointer(true, 700);
        Pointer(true, 800);
        Assert.Equal(Quaternion.Identity, figure.Rotation);
    }

    [Fact]
    public void The_button_pulses_after_five_idle_seconds_once_the_hall_tutorial_is_done()
    {
        var button = new Node("make");
        var checker = new Node("checker").AddComponent<MakeBtnChecker>();
        checker.makeBtn = button;
        for (int i = 0; i < 60 * 8; i++) Pointer(false, 10);
        Assert.False(checker.shake);
        Assert.Equal(Vector3.One, button.LocalScale);

        world.Preferences.SetInt("Animation_03", 1);
        // The eight seconds before the tutorial was done do not count: four more are still too
        // few, and two beyond that pass the five-second mark.
        for (int i = 0; i < 60 * 4; i++) Pointer(false, 10);
        Assert.False(checker.shake);
        for (int i = 0; i < 60 * 2; i++) Pointer(false, 10);
        Assert.True(checker.shake);
        for (int i = 0; i < 10; i++) Pointer(false, 10);
        Assert.True(button.LocalScale.X > 1f);

        // A press stops the pulse in the same frame, restores the scale and restarts the idle
        // count, so three seconds are too few again and six suffice.
        Pointer(true, 10);
        Assert.False(checker.shake);
        Assert.Equal(Vector3.One, button.LocalScale);
        for (int i = 0; i < 60 * 3; i++) Pointer(false, 10);
        Assert.Equal(Vector3.One, button.LocalScale);
        for (int i = 0; i < 60 * 3; i++) Pointer(false, 10);
        Assert.True(checker.shake);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_developer_skip_shows_only_in_developer_mode(bool developer)
    {
        host.FakeStageAds().DevloperClick = () => developer;
        var button = new Node("dev");
        var n = new Node("click");
        // The node stays inactive until the button is assigned, because activation is when
        // InputClick shows or hides it.
        n.SetActive(false);
        var click = n.AddComponent<InputClick>();
        click.devloperClickButton = button;
        n.SetActive(true);
        Assert.Equal(developer, button.ActiveSelf);
    }

    [Fact]
    public void A_bot_asked_for_no_levels_quits_at_once_with_success()
    {
        // With zero levels to play, a single frame is enough for the quit request.
        var bot = Autoplay.Install(world, 0);
        world.Step(1f / 60f);
        Assert.True(platform.QuitRequested);
        Assert.Equal(0, bot.ExitCode);
        Assert.Equal(0, bot.LevelsFinished);
    }

    [Fact]
    public void Play_area_enter_and_exit_decide_whether_presses_may_poke()
    {
        var n = new Node("stage");
        n.SetActive(false);
        var stage = n.AddComponent<PrickMakerMain>();
        // InputClick reaches the stage through the static Instance, which is assigned by hand
        // because the stage's node is inactive.
        PrickMakerMain.Instance = stage;
        var click = new Node("play").AddComponent<InputClick>();
        click.InputExit();
        Assert.False(stage.canClick);
        click.InputEnter();
        Assert.True(stage.canClick);
    }
}
