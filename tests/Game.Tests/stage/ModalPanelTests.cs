/*
 * Runs the felting scene in a GameHost and checks that an open panel takes the pointer away from
 * the stage, that Esc closes the right things, and that panels stay inside the window.
 * ModalPanelTests.Open turns a panel name into the node of a shown panel, and PanelFitTests calls
 * it too, so the names in both data tables must match its switch. It reaches panels through scene
 * singletons, so LoadWithPanels has to come first. Input takes effect only as frames are stepped,
 * which is why key and pointer changes are followed by steps before anything is asserted.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

/// <summary>The felting scene with its panels: a panel that is up holds the pointer, and Esc is the back key.</summary>
public sealed class ModalPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so no panel or scene state carries over from
    /// one case to the next.
    /// </summary>
    readonly GameHost w;

    public ModalPanelTests()
    {
        w = GameHost.WithFelting();
        // The hall is registered with an empty builder: the last test only needs a scene of that
        // name to become active.
        w.World.Scenes.Register(SceneNumbers.Hall, "RoomHall", _ => { });
        w.LoadWithPanels();
        w.Step(30);
    }

    public void Dispose()
    {
        w.Dispose();
    }

    UiEvents Ui => w.World.GetSystem<UiEvents>();

    float Fill => w.Input.progressFillImg!.FillAmount;

    /// <summary>
    /// Shows the named panel and returns a node at or below its modal root, so callers look upward
    /// for the ModalPanel. An unknown name throws, which catches a misspelt row in the data tables.
    /// </summary>
    internal static Node Open(string panel, World world)
    {
        switch (panel)
        {
            case "consent":
                var consent = CompliancePanels.BuildConsentDialog(world, leaveThroughStartStep: true, null);
                return consent.userChoose!;
            case "healthy-play notice":
                return world.Resources.GetRegisteredTemplate(CompliancePanels.WarningTemplate)!.Instantiate(world);
            case "verification":
                return world.Resources.GetRegisteredTemplate(CompliancePanels.CertifictionTemplate)!.Instantiate(world);
            case "settings":
                UITop.Instance.ShowSettingPanel();
                return UITop.Instance.settingCanvas!.Node;
            case "needle list":
                PokingNeedleManager.Instance.ShowPokingNeedle();
                return PokingNeedleManager.Instance.pokingNeedle!.Node;
            case "not-enough-gold":
                GoldManager.Instance.ShowUIGold();
                return GoldManager.Instance.goldCanvasGroup!.Node;
            case "not complete":
                UITop.Instance.ShowNoCompleteTipsPanel();
                return UITop.Instance.noCompleteTips!.Node;
            case "chest":
                // The finish screen is raised first, because the chest would otherwise sit under
                // parents that may be inactive or hidden.
                ShowFinishScreen();
                UIFinish.Instance.TreasureChestCanvasState(true);
                return UIFinish.Instance.treasureChestCanvas!.Node;
            case "gift":
                ShowFinishScreen();
                // Where the game puts it: where the chest was, over the top bar.
                var gift = UIFinish.Instance.rewardPrefab!.Instantiate(world, UIFinish.Instance.treasureChestCanvas!.Node.Parent);
                return gift;
            case "exit":
                // The dialog wraps a freshly built overlay, and it is its inner Panel, not the
                // overlay root, that gets returned.
                var dialog = ExitDialog.Create(AdPanels.Build(world, "ExitOverlay").Root);
                dialog.Show();
                return dialog.Panel;
            default:
                throw new ArgumentException(panel);
        }
    }

    // The chest and the gift open over the finish screen.
    internal static void ShowFinishScreen()
    {
        // Walks from the finish node up to the root, since a single inactive or faded ancestor
        // would keep the whole screen from showing.
        for (Node? n = UIFinish.Instance.Node; n != null; n = n.Parent)
        {
            n.SetActive(true);
            n.GetComponent<CanvasGroup>()?.SetShown(true);
        }
    }

    public static TheoryData<string, bool> Panels => new()
    {
        // panel, closed by the back key
        { "consent", false },
        { "healthy-play notice", true },
        { "verification", false },
        { "settings", true },
        { "needle list", true },
        { "not-enough-gold", true },
        { "not complete", true },
        { "chest", true },
        { "gift", true },
        { "exit", true },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_that_is_up_holds_the_pointer_and_Esc_closes_it(string name, bool closes)
    {
        // The shell's position is read before the panel opens, so the presses below aim at where
        // the piece was when uncovered.
        var shell = w.ShellOnScreen();
        var panel = Open(name, w.World);
        w.Step(30);
        // Open may return an inner node, such as the consent dialog's userChoose, so the modal is
        // looked for among the parents.
        var modal = panel.GetComponentInParent<ModalPanel>();
        Assert.True(modal is { IsOpen: true }, $"{name} is not a modal panel");
        Assert.Same(modal, Ui.TopModal);

        // Held still where the piece is drawn: nothing behind the panel answers, neither the needle nor the play area.
        w.Hold(false, shell, 2);
        // The two released frames before this make it a new press. It lasts 45 frames, long enough
        // for felting to show in Fill if the panel let it through.
        w.Hold(true, shell, 45);
        Assert.Equal(0f, Fill);
        Assert.True(Ui.IsOverAnyWidget(shell));
        Assert.DoesNotContain(Ui.RaycastAll(shell), h => h.Node.Name == "PlayArea");
        // The top bar lies behind it too: its controls take no press.
        var top = UITop.Instance.Node;
        var settings = GameHost.ScreenCentre(top.FindDeep("SettingButton")!);
        // A ray through the settings button may hit the panel, but nothing that belongs to the top
        // bar.
        Assert.DoesNotContain(Ui.RaycastAll(settings), h => IsUnder(h.Node, top));
        // Nor is the piece tilted by a press held low on the screen.
        var spin = w.Stage.curPaintGo!.GetComponent<Autorotate>()!;
        float tilt = spin.xRation;
        w.Hold(true, new Vector2(shell.X, 20), 5);
        Assert.Equal(tilt, spin.xRation);
        w.Hold(false, shell, 2);

        // The back key closes it (a press may have opened another panel over it: each Esc closes the one on top).
        for (int i = 0; i < 3 && modal.IsOpen && !modal.IsDestroyed; i++)
        {
            // Key down, one frame, key up makes a single Esc press; the second that follows lets a
            // closing animation finish before the loop looks again.
            w.World.Input.SetKey(Key.Escape, true);
            w.Step();
            w.World.Input.SetKey(Key.Escape, false);
            w.StepSeconds(1.0);
            // One Esc is enough to show that a panel refuses the back key.
            if (!closes) break;
        }
        // A destroyed panel counts as closed. The two sides must differ: closes = true passes only
        // with the panel gone, closes = false only with it still open.
        Assert.True(closes != (modal.IsOpen && !modal.IsDestroyed), $"{name}: open {modal.IsOpen}, top {Ui.TopModal}");
        if (!closes) return;
        // Clears whatever is still open beneath. It stops as soon as no modal is left, because one
        // more back press would bring up the question about returning to the hall.
        for (int i = 0; i < 3 && Ui.TopModal != null; i++)
        {
            Ui.PressBack();
            w.StepSeconds(1.0);
        }
        Assert.Null(Ui.TopModal);
        w.Hold(false, w.ShellOnScreen(), 2);
        w.Hold(true, w.ShellOnScreen(), 45);
        Assert.True(Fill > 0f, $"after {name} closed the stage is still held");
    }

    /// <summary>
    /// Climbs the parents comparing references; a node counts as under itself, and running past the
    /// root gives false.
    /// </summary>
    static bool IsUnder(Node n, Node ancestor)
    {
        for (Node? p = n; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void Esc_while_a_piece_is_carried_with_the_keys_puts_it_back_and_asks_nothing()
    {
        w.SkipPoking();
        var nav = FocusNavigator.Of(w.World);
        // Tabs until the focus lands on a draggable item, at most 60 times. With nothing focused
        // the lookup is null as well, so the loop goes on, and the assertion after it catches a
        // search that ran out.
        for (int i = 0; i < 60 && nav.Focused?.GetComponent<UIBotbarDrag>() == null; i++) w.PressKey(Key.Tab, after: 2);
        Assert.NotNull(nav.Focused?.GetComponent<UIBotbarDrag>());
        w.PressKey(Key.Enter, after: 2);
        Assert.True(nav.Carrying);
        w.PressKey(Key.Escape, after: 2);
        // Half a second gives a wrongly raised question time to appear, so that the null check
        // below means something.
        w.StepSeconds(0.5);
        Assert.False(nav.Carrying);
        Assert.Null(Ui.TopModal);
    }

    [Fact]
    public void Esc_with_no_panel_asks_to_return_to_the_hall_and_Back_leaves_like_the_hall_button()
    {
        Assert.Null(Ui.TopModal);
        w.World.Input.SetKey(Key.Escape, true);
        w.Step();
        w.World.Input.SetKey(Key.Escape, false);
        w.Step(5);
        var question = Ui.TopModal;
        Assert.NotNull(question);
        Assert.Equal("BackToHallQuestion", question.Node.Name);

        // A second Esc puts the question away and the level goes on.
        w.World.Input.SetKey(Key.Escape, true);
        w.Step();
        w.World.Input.SetKey(Key.Escape, false);
        w.Step(5);
        Assert.Null(Ui.TopModal);
        Assert.Equal("MainGame", w.World.Scenes.ActiveName);

        // Asks through PressBack this time instead of the key; the same question has to come up,
        // now to be answered with its button.
        Ui.PressBack();
        w.Step(5);
        var back = Ui.TopModal!.Node.FindDeep("BackButton")!;
        w.Click(GameHost.ScreenCentre(back));
        w.StepSeconds(0.5);
        Assert.Equal("RoomHall", w.World.Scenes.ActiveName);
    }
}

/// <summary>Every panel of the felting scene fits the window at the phone, tablet and landscape shapes.</summary>
public sealed class PanelFitTests
{
    /// <summary>
    /// Crosses 10 panels with 5 window shapes, giving 50 cases.
    /// </summary>
    public static TheoryData<string, int, int> Shapes()
    {
        var data = new TheoryData<string, int, int>();
        string[] panels = ["consent", "healthy-play notice", "verification", "settings", "needle list", "not-enough-gold", "not complete", "chest", "gift", "exit"];
        (int, int)[] shapes = [(540, 960), (768, 1024), (1024, 768), (1280, 720), (1920, 1080)];
        foreach (var p in panels)
            foreach (var (w, h) in shapes) data.Add(p, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_picture_and_text_of_the_panel_lies_inside_the_window(string panel, int width, int height)
    {
        var w = GameHost.WithFelting();
        try
        {
            // The size is set before the scene loads, so the panels are built at the shape under
            // test.
            w.Window(width, height);
            w.LoadWithPanels();
            w.Step(10);
            var node = ModalPanelTests.Open(panel, w.World);
            // Past the slide-ins and grow-ins.
            w.StepSeconds(1.5);
            var outside = new List<string>();
            foreach (var g in node.GetComponentsInChildren<Graphic>())
            {
                // Content under a RectMask is clipped, so a long list may run past the window
                // without being seen there; inactive graphics are not drawn at all.
                if (!g.IsActiveAndEnabled || g.Node.GetComponentInParent<RectMask>() != null) continue;
                // An empty text draws nothing, wherever its rectangle lies.
                if (g is Text t && t.Value.Length == 0) continue;
                var rt = g.Node.GetComponent<RectTransform>()!;
                var canvas = Canvas.RootOf(g.Node)!;
                var c = rt.GetWorldCorners();
                var a = canvas.WorldToScreen(c[0]);
                var b = canvas.WorldToScreen(c[2]);
                // Corners 0 and 2 are taken as a diagonal; min and max order them, so a flipped
                // axis does not matter.
                float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X), y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
                // One pixel of slack absorbs rounding: at width 540, a span from -1 to 541 still
                // passes. Offenders are collected so that one failure names them all.
                if (x0 < -1 || y0 < -1 || x1 > width + 1 || y1 > height + 1) outside.Add($"{g.Node.Name} {x0:0},{y0:0}..{x1:0},{y1:0}");
            }
            Assert.True(outside.Count == 0, $"{panel} at {width}x{height}: " + string.Join("; ", outside));
        }
        finally
        {
            // Runs on a failed assertion too, so one bad shape does not leave its host alive for
            // the next.
            w.Dispose();
        }
    }
}
