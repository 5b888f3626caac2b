/*
 * Runs the objects that CompliancePanels.AddToBoot creates through a GameHost and checks what the
 * player meets between the consent question, the warning and the identity panel. These tests set
 * preferences and settings first, then add the objects, step a frame so that they start, and only
 * then click or let time pass. One test leaves the boot objects out and measures the
 * AntiAddictionMgr window animations on a plain box. Positions and scales are read between steps,
 * so the stepped times are part of what is tested.
 */
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Content;
using Lintora.Game.Hall;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Compliance;

public sealed class BootComplianceTests
{
    /// <summary>
    /// A destroyed component can still be referenced, so a null test alone would not do. A node
    /// that is active itself but lies under an inactive parent counts as not alive too.
    /// </summary>
    static bool Alive(Component? c) => c is { IsDestroyed: false } && c.Node.ActiveInHierarchy;

    /// <summary>
    /// The adult number is the stored "Adult" preference, and -1 leaves the key unset. The panel is
    /// wanted only with a verification server and a value other than 1: (true, 0) shows it to a
    /// stored minor, (true, 1) does not, and (false, -1) does not although no answer is stored.
    /// </summary>
    [Theory]
    [InlineData(true, -1, true)]
    [InlineData(true, 0, true)]
    [InlineData(true, 1, false)]
    [InlineData(false, -1, false)]
    public void After_consent_the_warning_slides_in_and_the_verification_panel_over_it_when_wanted(bool server, int adult, bool panelShown)
    {
        using var w = GameHost.WithIdentityCheck();
        if (!server) w.Settings.VerificationServer = "";
        if (adult != -1) w.Prefs.SetInt("Adult", adult);
        var boot = CompliancePanels.AddToBoot(w.World);
        w.Step();
        Assert.True(UserChoose.ConsentPending);
        Assert.True(StartHolds.Of(w.World).Holding, "the start step waits for the answer");
        // Null, rather than inactive, is required: neither panel may even be created while the
        // question is open.
        Assert.Null(boot.Manager.warning);
        Assert.Null(boot.Manager.certifiction);
        Assert.False(boot.Splash.fxr_go!.ActiveSelf);

        w.Click(boot.Consent.userChoose!.Find("Card/AgreeButton")!);
        Assert.False(UserChoose.ConsentPending);
        Assert.False(StartHolds.Of(w.World).Holding);
        Assert.True(Alive(boot.Manager.warning));
        Assert.Equal(panelShown, Alive(boot.Manager.certifiction));

        // Both survive the start step's scene load.
        w.World.Scenes.LoadScene(SceneNumbers.Hall);
        w.StepSeconds(1);
        Assert.Equal("RoomHall", w.World.Scenes.ActiveName);
        Assert.True(Alive(boot.Manager.warning));
        Assert.Equal(panelShown, Alive(boot.Manager.certifiction));
        Assert.True(Alive(AntiAddictionMgr.instance));
        if (!panelShown) return;
        // The panel lies over the warning: a minor reaches only the notice's buttons, anyone else the fields.
        var panel = boot.Manager.certifiction!;
        var target = adult == 0 ? panel.NonAdultTip!.Find("Card/Button1")! : panel.idInput!.Node;
        Assert.True(w.Reachable(target));
        if (adult == 0) Assert.False(w.Reachable(panel.idInput!.Node));
    }

    [Fact]
    public void The_warning_slides_in_from_above_and_out_again_when_dismissed()
    {
        using var w = GameHost.WithIdentityCheck();
        // Stored consent and an empty server address leave the warning as the only panel, and it
        // comes in without a click.
        w.Prefs.SetInt("UserChooseAgree", 1);
        w.Settings.VerificationServer = "";
        var boot = CompliancePanels.AddToBoot(w.World);
        w.Step();
        var warning = boot.Manager.warning!;
        var move = warning.movePanel!.GetComponent<RectTransform>()!;
        // A frame has already run and may have moved the panel off its start height, so a range is
        // tested instead of one value.
        Assert.InRange(move.AnchoredPosition.Y, 1500f, 2560f);
        w.StepSeconds(0.6);
        Assert.Equal(0f, move.AnchoredPosition.Y, 0.5f);

        w.Click(warning.movePanel.Find("ConfirmButton")!);
        // The two waits bracket the exit: 0.2 s after the click the warning must still exist, and
        // by 0.5 s it must be gone.
        w.StepSeconds(0.2);
        Assert.False(warning.IsDestroyed);
        w.StepSeconds(0.3);
        Assert.True(warning.IsDestroyed);
    }

    [Fact]
    public void The_window_animations_overshoot_on_the_way_in_and_back_up_before_leaving()
    {
        using var w = GameHost.WithIdentityCheck();
        var canvas = Widgets.OverlayCanvas("Test", 0);
        var box = Widgets.Rect(canvas.Node, "Box", Widgets.Center, Vector2Zero, new System.Numerics.Vector2(100, 100));
        AntiAddictionMgr.WindowMove(box.Node, 1000f, 0.5f);
        // No frame has run since the call, so WindowMove itself must put the box at its start
        // offset.
        Assert.Equal(1000f, box.AnchoredPosition.Y);
        float lowest = float.MaxValue;
        // The lowest point is collected frame by frame because the overshoot below 0 is over by
        // the time the box rests.
        for (int i = 0; i < 20; i++) { w.Step(); lowest = MathF.Min(lowest, box.AnchoredPosition.Y); }
        Assert.True(lowest < -1f, "back-out passes the end a little");
        Assert.Equal(0f, box.AnchoredPosition.Y, 0.01f);

        AntiAddictionMgr.WindowScaleShow(box.Node, 0.3f);
        Assert.Equal(0f, box.Node.LocalScale.X);
        w.StepSeconds(0.4);
        Assert.Equal(1f, box.Node.LocalScale.X, 0.01f);

        bool done = false;
        AntiAddictionMgr.HideWindowScale(box.Node, 0.3f, () => done = true);
        // A single frame catches the growth above 1; once the 0.3 s have passed the scale is back
        // at 0 and the callback has run.
        w.Step();
        Assert.True(box.Node.LocalScale.X > 1f, "back-in grows a little first");
        w.StepSeconds(0.4);
        Assert.True(done);
        Assert.Equal(0f, box.Node.LocalScale.X, 0.01f);
    }

    [Theory]
    [InlineData("verify")]
    [InlineData("minor")]
    [InlineData("warning")]
    [InlineData("privacy")]
    public void The_developer_preview_shows_a_screen_after_consent_and_stores_nothing(string screen)
    {
        using var w = GameHost.WithIdentityCheck();
        w.Settings.DeveloperMode = true;
        w.Settings.CompliancePreview = screen;
        var boot = CompliancePanels.AddToBoot(w.World);
        w.Step();
        w.Click(boot.Consent.userChoose!.Find("Card/AgreeButton")!);
        w.StepSeconds(1);
        var shown = w.World.GetSystem<UiEvents>().RaycastAll(new System.Numerics.Vector2(540, 960));
        Assert.NotEmpty(shown);
        // The raycast above only proves that some widget is up; this line tells the minor's notice
        // from the other three screens.
        Assert.Equal(screen == "minor", boot.Manager.certifiction?.NonAdultTip?.ActiveInHierarchy == true);
        // A stored "Adult" value would decide at later starts whether the panel appears, so a
        // preview must not leave one behind.
        Assert.False(w.Prefs.HasKey("Adult"));
        Assert.False(w.Prefs.HasKey("verifyTime"));
    }

    static readonly System.Numerics.Vector2 Vector2Zero = System.Numerics.Vector2.Zero;
}
