using System.Numerics;

namespace Lintora.Engine.Tests.UI;

/// <summary>A modal panel holds the pointer: what was drawn before it is out of reach, the back key goes to the topmost.</summary>
public sealed class ModalPanelTests
{
    static readonly Vector2 Centre = new(540, 960);
    static readonly Vector2 Corner = new(30, 30);

    [Fact]
    public void What_is_drawn_before_an_open_modal_panel_gets_no_press_and_what_is_drawn_after_it_does()
    {
        using var ui = new UiFixture();
        var behind = UiFixture.Box(ui.CanvasNode, "Behind", 0, 0, 1080, 1920);
        // A small card, no backdrop: the pointer outside it is still held.
        var panel = UiFixture.Box(ui.CanvasNode, "Panel", 0, 300, 400, 200);
        var modal = panel.Node.AddComponent<ModalPanel>();
        var above = UiFixture.Box(ui.CanvasNode, "Above", 0, -300, 400, 200);
        ui.Step();

        Assert.Same(modal, ui.Events.TopModal);
        Assert.DoesNotContain(ui.Events.RaycastAll(Centre), h => h.Node == behind.Node);
        Assert.True(ui.Events.IsOverAnyWidget(Corner));
        Assert.Contains(ui.Events.RaycastAll(new Vector2(540, 960 - 300)), h => h.Node == above.Node);

        // Hidden through its group, the panel lets go.
        panel.Node.AddComponent<CanvasGroup>().SetShown(false);
        ui.Step();
        Assert.Null(ui.Events.TopModal);
        Assert.Contains(ui.Events.RaycastAll(Centre), h => h.Node == behind.Node);
    }

    [Fact]
    public void Esc_closes_the_modal_drawn_last_and_with_none_open_runs_the_screens_back_action()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        ui.CanvasNode.AddComponent<BackKeyFallback>().Back = () => log.Add("screen");
        var overlayNode = new Node("Overlay");
        var overlay = overlayNode.AddComponent<Canvas>();
        overlay.SortingOrder = 5;
        Node Panel(Node parent, string name)
        {
            var n = UiFixture.Box(parent, name, 0, 0, 500, 500).Node;
            n.AddComponent<ModalPanel>().Back = () =>
            {
                log.Add(name);
                n.SetActive(false);
            };
            return n;
        }
        // Made in the other order: the overlay canvas is drawn after the first canvas whatever the creation order.
        Panel(overlayNode, "upper");
        Panel(ui.CanvasNode, "lower");
        var silent = UiFixture.Box(ui.CanvasNode, "question", 0, 0, 10, 10).Node;
        silent.SetActive(false);
        silent.AddComponent<ModalPanel>();
        ui.Step();

        void Esc()
        {
            ui.World.Input.SetKey(Key.Escape, true);
            ui.Step();
            ui.World.Input.SetKey(Key.Escape, false);
            ui.Step();
        }
        Esc();
        Esc();
        Esc();
        Assert.Equal(["upper", "lower", "screen"], log);

        // A modal without a back action stays up: the back key does nothing while it is open.
        silent.SetActive(true);
        ui.Step();
        Esc();
        Assert.Equal(["upper", "lower", "screen"], log);
        Assert.True(silent.GetComponent<ModalPanel>()!.IsOpen);
    }
}
