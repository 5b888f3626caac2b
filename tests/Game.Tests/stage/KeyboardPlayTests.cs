using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Economy;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

/// <summary>
/// A whole level played with the keyboard alone, as a player who cannot use a mouse would: the arrows steer the
/// needle onto the wool and Space holds it, Tab finds a piece in the bottom bar, Enter picks it up, the arrows carry
/// it onto its place and Enter puts it down, and Tab and Enter press Next on the finish screen.
/// </summary>
public sealed class KeyboardPlayTests : IDisposable
{
    readonly GameHost w = GameHost.WithGame();

    public void Dispose() => w.Dispose();

    InputState Keys => w.World.Input;

    // Holds the arrows that bring a point towards a target; false once it is within reach.
    bool Steer(Vector2 from, Vector2 to, float reach)
    {
        var d = to - from;
        Keys.SetKey(Key.Right, d.X > reach * 0.5f);
        Keys.SetKey(Key.Left, d.X < -reach * 0.5f);
        Keys.SetKey(Key.Up, d.Y > reach * 0.5f);
        Keys.SetKey(Key.Down, d.Y < -reach * 0.5f);
        return d.Length() > reach;
    }

    void LetGoOfArrows()
    {
        foreach (var k in new[] { Key.Left, Key.Right, Key.Up, Key.Down }) Keys.SetKey(k, false);
    }

    Node TabTo(Func<Node, bool> wanted, string what)
    {
        var nav = FocusNavigator.Of(w.World);
        for (int i = 0; i < 60; i++)
        {
            w.PressKey(Key.Tab);
            if (nav.Focused is { } f && wanted(f)) return f;
        }
        throw new Xunit.Sdk.XunitException($"Tab never reached {what}; last focus {nav.Focused?.PathName ?? "none"}");
    }

    [Fact]
    public void A_whole_level_is_played_with_the_keys_only()
    {
        // A first start goes straight into the first figure.
        w.Boot(SceneNumbers.MainGame);
        w.StepSeconds(2);
        var stage = PrickMakerMain.Instance;
        var needle = MeshDeformerInput.Instance;
        var aim = NeedleAim.Of(w.World);

        // Felting: steer onto the wool, then hold Space while working the needle round it; a held needle moves on to
        // the next piece.
        int frames = 0;
        for (; frames < 30 * 240 && !stage.finish; frames++)
        {
            float t = frames / 30f;
            var round = new Vector2(450f * MathF.Sin(t * 1.1f), 720f * MathF.Sin(t * 0.7f + 0.5f));
            // The skip the game offers at 0.85 is taken with Tab and Enter, as any player may.
            if (GamingUI.Instance.skipButton is { ActiveInHierarchy: true } skip && needle.isCompleteTips)
            {
                Keys.SetKey(Key.Space, false);
                LetGoOfArrows();
                TabTo(n => n == skip, "Skip");
                w.PressKey(Key.Enter);
                w.StepSeconds(1.5);
                continue;
            }
            bool far = Steer(aim.Cursor, w.ScreenOf(needle.GetCenterPos()) + round, 20f);
            Keys.SetKey(Key.Space, !far || Keys.GetKey(Key.Space));
            w.Step();
        }
        Keys.SetKey(Key.Space, false);
        LetGoOfArrows();
        Assert.True(stage.finish, $"still felting after {frames} frames; cursor {aim.Cursor}, shell {w.ScreenOf(needle.GetCenterPos())}, held {aim.Held}, fill {needle.progressFillImg?.FillAmount}, piece {stage.curMeshIndex}, canPaint {needle.canPaint}, taken {FocusNavigator.Of(w.World).ArrowsTaken?.Invoke()}");
        w.StepSeconds(2);

        // Assembly: every piece in the bottom bar, picked, carried and put down with the keys.
        var nav = FocusNavigator.Of(w.World);
        for (int piece = 0; piece < 12 && stage.remainList.Count > 0; piece++)
        {
            var cell = TabTo(n => n.GetComponent<UIBotbarDrag>() is { dragItem: { IsDestroyed: false } }, "a piece in the bottom bar");
            Assert.True(nav.RingShown);
            var copy = cell.GetComponent<UIBotbarDrag>()!.dragItem!;
            w.PressKey(Key.Enter);
            Assert.True(nav.Carrying);
            for (int i = 0; i < 20 && !DragComponent.IsDraggingObj; i++)
            {
                Keys.SetKey(Key.Up, true);
                w.Step();
            }
            Assert.True(DragComponent.IsDraggingObj, "the piece did not leave the bar");
            var target = copy.targetMeshObj!;
            for (int i = 0; i < 30 * 20 && Steer(w.ScreenOf(copy.Node.Position), w.ScreenOf(target.Position), 14f); i++) w.Step();
            LetGoOfArrows();
            w.Step(2);
            w.PressKey(Key.Enter);
            w.StepSeconds(0.6);
            Assert.True(copy.IsDestroyed, $"piece {copy.Node.Name} was not placed");
        }
        Assert.Empty(stage.remainList);

        // The finish screen counts the figure; Next is pressed with Tab and Enter.
        w.StepSeconds(3);
        Assert.Equal(1, w.Prefs.GetInt("curModelIndex_"));
        Assert.Equal(1, w.Prefs.GetInt("Lattice_cat"));
        var next = UIFinish.Instance.nextBtn!.Node;
        TabTo(n => n == next, "Next");
        w.PressKey(Key.Enter);
        w.Step(5);
        Assert.Equal(SceneNumbers.Hall, w.World.Scenes.ActiveIndex);
        w.StepSeconds(1.5);
        Assert.Equal(SceneNumbers.MainGame, w.World.Scenes.ActiveIndex);
        Assert.Equal("dog", PrickMakerMain.Instance.mainInfo!.mainModelName);
    }
}
