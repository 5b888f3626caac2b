/*
 * Drives the real hall with single Escape presses and checks which layer each one removes. One
 * model is stored as finished so that the boot ends in the hall, and a click opens the settings
 * panel. Three presses then run in order: the first closes the panel, the second raises the quit
 * question and the third dismisses it without quitting.
 */
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Hall;

/// <summary>Esc in the hall: the panel on top goes first; with none open the game asks whether to quit.</summary>
public sealed class HallBackKeyTests
{
    /// <summary>
    /// Keeps the key down across one Step call and then runs ten more frames, so a panel has time
    /// to open or close before the caller asserts.
    /// </summary>
    static void Esc(GameHost w)
    {
        w.World.Input.SetKey(Key.Escape, true);
        w.Step();
        w.World.Input.SetKey(Key.Escape, false);
        w.Step(10);
    }

    [Fact]
    public void Esc_closes_the_hall_panel_on_top_then_asks_to_quit_and_closes_that_question_too()
    {
        using var w = GameHost.WithGame(store: p =>
        {
            p.SetInt("curModelIndex_", 1);
            p.SetInt("Lattice_cat", 1);
            p.SetInt("LockStarsCount", 1);
        });
        w.Boot(SceneNumbers.Hall);
        var ui = w.World.GetSystem<UiEvents>();
        var platform = (HeadlessPlatform)w.World.Platform;
        w.Click(w.Find("SettingButton"));
        w.Step(10);
        Assert.Equal("settingPanel_canvas", ui.TopModal?.Node.Name);

        Esc(w);
        Assert.Null(ui.TopModal);
        Esc(w);
        var dialog = w.World.FindObjectOfType<ExitDialog>()!;
        Assert.True(dialog.Panel.ActiveInHierarchy);
        Assert.Same(dialog.Panel, ui.TopModal?.Node);
        // The carousel behind the question takes no press.
        Assert.True(ui.IsOverAnyWidget(new System.Numerics.Vector2(5, 5)));

        Esc(w);
        Assert.False(dialog.Panel.ActiveInHierarchy);
        Assert.False(platform.QuitRequested);
        Assert.Equal(SceneNumbers.Hall, w.World.Scenes.ActiveIndex);
    }
}
