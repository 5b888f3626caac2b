/*
 * Checks the consent dialog and the panel of policy pages by clicking their buttons in a GameHost
 * and reading what was stored, opened or asked for. BuildConsentDialog is tested in both its
 * modes: with leaveThroughStartStep false the dialog loads the hall itself, and with true it only
 * releases the start step. UserChoose.ConsentPending is the static flag that tells whether the
 * answer is still outstanding. PermissionAnswers is called before the dialog is built, so that the
 * permission requests are recorded from the start.
 */
using Lintora.Engine;
using Lintora.Game.Compliance;
using Lintora.Game.Content;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Compliance;

public sealed class ConsentTests
{
    static Node Button(UserChoose c, string name) => c.userChoose!.Find("Card/" + name)!;

    [Fact]
    public void Agreeing_on_a_first_start_stores_the_key_asks_the_permission_once_and_goes_to_the_hall()
    {
        // Both hosts use this one folder, so the second reads the preferences that the first wrote
        // and stands for a later start of the same installation.
        var folders = DataFolders.Temporary();
        using (var w = GameHost.WithIdentityCheck(folders))
        {
            var asked = w.PermissionAnswers(granted: false);
            var consent = CompliancePanels.BuildConsentDialog(w.World, leaveThroughStartStep: false, null);
            w.Step();
            Assert.True(consent.userChoose!.ActiveInHierarchy);
            Assert.True(UserChoose.ConsentPending);
            Assert.Equal("Boot", w.World.Scenes.ActiveName);

            w.Click(Button(consent, "AgreeButton"));
            Assert.True(consent.isAgree);
            Assert.False(UserChoose.ConsentPending);
            // The permission check answers false, which is why a request is made. The hall is
            // loaded all the same, so consent does not depend on the permission being granted.
            Assert.Equal(["android.permission.READ_PHONE_STATE"], asked);
            Assert.Equal("RoomHall", w.World.Scenes.ActiveName);
        }
        // The answer is on disk at once, and the next start asks nothing.
        Assert.Equal(1, new FilePreferences(folders.PersistentDataPath).GetInt("UserChooseAgree"));
        using (var w = GameHost.WithIdentityCheck(folders))
        {
            var asked = w.PermissionAnswers(granted: false);
            // Counting the calls, instead of setting a flag, shows that the callback runs exactly
            // once even though the dialog is never shown.
            int settled = 0;
            var consent = CompliancePanels.BuildConsentDialog(w.World, leaveThroughStartStep: false, () => settled++);
            w.Step();
            Assert.False(consent.userChoose!.ActiveSelf);
            Assert.False(UserChoose.ConsentPending);
            Assert.True(consent.isAgree);
            Assert.Equal(1, settled);
            // The permission is still not granted in this run, so an empty list shows that an
            // earlier consent also prevents a second request.
            Assert.Empty(asked);
            Assert.Equal("RoomHall", w.World.Scenes.ActiveName);
        }
    }

    [Fact]
    public void A_granted_permission_is_not_asked_for_and_the_start_step_chooses_the_scene()
    {
        using var w = GameHost.WithIdentityCheck();
        var asked = w.PermissionAnswers(granted: true);
        int settled = 0;
        var consent = CompliancePanels.BuildConsentDialog(w.World, leaveThroughStartStep: true, () => settled++);
        w.Step();
        w.Click(Button(consent, "AgreeButton"));
        Assert.Empty(asked);
        Assert.Equal(1, settled);
        Assert.False(UserChoose.ConsentPending);
        // Leaving is the start step's to do: the consent only held it.
        w.Step(3);
        Assert.Equal("Boot", w.World.Scenes.ActiveName);
        Assert.Equal(1, w.Prefs.GetInt("UserChooseAgree"));
    }

    [Fact]
    public void Refusing_quits_stores_nothing_and_keeps_the_start_step_held()
    {
        using var w = GameHost.WithIdentityCheck();
        var asked = w.PermissionAnswers(granted: false);
        var consent = CompliancePanels.BuildConsentDialog(w.World, leaveThroughStartStep: true, null);
        w.Step();
        w.Click(Button(consent, "RefuseButton"));
        Assert.True(w.Platform.QuitRequested);
        // The key itself must be absent: a refusal leaves the same state as no answer, so the next
        // start asks again.
        Assert.False(w.Prefs.HasKey("UserChooseAgree"));
        // The run goes on after the quit request here, so the hold has to stay in place and must
        // not be released by the refusal.
        Assert.True(UserChoose.ConsentPending);
        Assert.Empty(asked);
        Assert.False(consent.isAgree);
    }

    [Theory]
    [InlineData("ServiceAgreementButton", "/resource/file/service_policy/lintora/service-policy.html")]
    [InlineData("PrivacyPolicyButton", "/resource/file/service_policy/lintora/privacy-policy.html")]
    public void The_dialog_opens_its_pages_in_the_browser_and_stays(string button, string path)
    {
        using var w = GameHost.WithIdentityCheck();
        var consent = CompliancePanels.BuildConsentDialog(w.World, leaveThroughStartStep: true, null);
        w.Step();
        w.Click(Button(consent, button));
        Assert.Equal(["https://policy.example.com" + path], w.Platform.OpenedUrls);
        // Reading a policy page is not an answer, so the dialog stays up and the start step stays
        // held.
        Assert.True(consent.userChoose!.ActiveInHierarchy);
        Assert.True(UserChoose.ConsentPending);
    }

    /// <summary>
    /// The addresses are compared as exact strings, so the apostrophe in the path of page 4 must
    /// reach the platform unescaped.
    /// </summary>
    [Theory]
    [InlineData(0, "/resource/file/service_policy/lintora/privacy-policy.html")]
    [InlineData(1, "/resource/file/service_policy/lintora/lintora_privacy_policy_summary.html")]
    [InlineData(2, "/resource/file/service_policy/lintora/lintora_system_permissions.html")]
    [InlineData(3, "/resource/file/service_policy/lintora/sdk_list.html")]
    [InlineData(4, "/resource/file/service_policy/children's_privacy_statement.html")]
    public void The_privacy_panel_opens_each_page_at_its_address(int page, string path)
    {
        using var w = GameHost.WithIdentityCheck();
        w.Settings.PolicyServer = "file:///opt/lintora/server/";
        var canvas = Widgets.OverlayCanvas("Hall", 0);
        int closed = 0;
        var panel = CompliancePanels.AddCompliancePanel(canvas.Node, () => closed++);
        // The group is shown by hand because no hall is there to open the panel, and its buttons
        // have to be reachable for the clicks.
        panel.Node.GetComponent<CanvasGroup>()!.SetShown(true);
        w.Step();
        w.Click(panel.Node.Find("Panel/Page" + page)!);
        Assert.Equal(["file:///opt/lintora/server" + path], w.Platform.OpenedUrls);
        w.Click(panel.Node.Find("Panel/CloseButton")!);
        // The close button hands over to the callback given to AddCompliancePanel, and one click
        // must call it once.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Without_a_policy_server_no_page_is_opened_and_it_is_logged()
    {
        using var w = GameHost.WithIdentityCheck();
        w.Settings.PolicyServer = "";
        var canvas = Widgets.OverlayCanvas("Hall", 0);
        // Passing null for the callback leaves closing to the panel itself, which the last lines
        // check.
        var panel = CompliancePanels.AddCompliancePanel(canvas.Node, null);
        var group = panel.Node.GetComponent<CanvasGroup>()!;
        group.SetShown(true);
        w.Step();
        w.Click(panel.Node.Find("Panel/Page0")!);
        Assert.Empty(w.Platform.OpenedUrls);
        Assert.True(w.Logs.Contains("no policy-page server"));
        // The player still sees something: the page view, saying the page cannot be read; they put it away.
        w.Step(3);
        var viewer = w.World.FindObjectOfType<PolicyViewer>()!;
        Assert.True(viewer.IsShown);
        Assert.Equal(UiText.Get("ID_UI_POLICY_UNREADABLE"), viewer.BodyText);
        w.Click(viewer.CloseButton!.Node);
        Assert.False(viewer.IsShown);
        // Without the hall's own switch the panel puts itself away.
        w.Click(panel.Node.Find("Panel/CloseButton")!);
        // Both values matter: a group that is transparent but still blocks raycasts would go on
        // taking the touches meant for what lies under it.
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
    }
}
