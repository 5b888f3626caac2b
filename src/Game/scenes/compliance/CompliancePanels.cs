using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Content;
using Lintora.Game.Hall;

namespace Lintora.Game.Scenes;

/// <summary>
/// The compliance screens: the first-start consent dialog over the boot splash, the verification panel and the
/// healthy-play warning (templates made by <see cref="AntiAddictionMgr"/>), and the hall's privacy panel.
/// </summary>
public static class CompliancePanels
{
    public const string CertifictionTemplate = "Compliance/CertifictionPanel";
    public const string WarningTemplate = "Compliance/WarningPanel";

    // Over the ad panels (1000): these must be answered before anything else.
    public const int WarningOrder = 1500;
    public const int CertifictionOrder = 1600;
    public const int ConsentOrder = 1700;

    static readonly Color Ink = new(0.42f, 0.3f, 0.36f);
    static readonly Color Link = Widgets.LinkInk;
    static readonly Color Dim = new(0.27f, 0.2f, 0.3f, 0.6f);
    static readonly Vector4 PanelBorder = new(64, 64, 64, 64);
    static readonly Vector4 ButtonBorder = new(48, 48, 48, 48);

    /// <summary>What the boot scene gets: the consent dialog, the anti-addiction manager and the splash holder.</summary>
    public sealed record Boot(UserChoose Consent, AntiAddictionMgr Manager, Splash_FXR_Holder Splash);

    /// <summary>
    /// Adds the compliance objects to the boot scene. The consent dialog (this one, or one the boot built already)
    /// opens on a first start and holds the start step (<see cref="UserChoose.ConsentPending"/>) until the user agrees;
    /// once agreed (now or earlier) the warning slides in, and the verification panel over it when a verification
    /// server is set and the player is not a verified adult. The start step then chooses the next scene as usual.
    /// </summary>
    public static Boot AddToBoot(World world)
    {
        var manager = EnsureManager(world);
        var splash = BuildSplashHolder(world);
        StartHolds.Of(world).Add(() => UserChoose.ConsentPending);
        void Then() => AfterConsent(world, manager, splash);
        // The boot may have put up its own consent dialog: the follow-up joins it instead of a second dialog.
        if (world.FindObjectOfType<UserChoose>() is { IsDestroyed: false } built)
        {
            var before = built.onConsent;
            built.onConsent = () =>
            {
                before?.Invoke();
                Then();
            };
            // Agreed at an earlier start, it has gone on already.
            if (built.isAgree) Then();
            return new Boot(built, manager, splash);
        }
        var consent = BuildConsentDialog(world, leaveThroughStartStep: true, Then);
        return new Boot(consent, manager, splash);
    }

    /// <summary>True when the player must still pass the verification: a server is set and no adult is on record.</summary>
    public static bool VerificationWanted(World world) =>
        GameSettings.Of(world).VerificationServer.Trim().Length > 0 && world.Preferences.GetInt(CertifictionPanel.AdultKey, -1) != 1;

    static void AfterConsent(World world, AntiAddictionMgr manager, Splash_FXR_Holder splash)
    {
        var settings = GameSettings.Of(world);
        if (settings.DeveloperMode && settings.CompliancePreview.Length > 0)
        {
            ShowPreview(world, manager, splash, settings.CompliancePreview);
            return;
        }
        splash.ShowAntiWarning();
        if (!manager.IsDestroyed && VerificationWanted(world)) manager.CheckCertifiction();
    }

    // Developer mode only: one compliance screen whatever the stored state, so each can be looked at in the window.
    // Nothing is stored by it.
    static void ShowPreview(World world, AntiAddictionMgr manager, Splash_FXR_Holder splash, string screen)
    {
        Log.Info($"developer preview of the compliance screen {screen}");
        switch (screen)
        {
            case "verify":
            case "minor":
                var node = world.Resources.GetRegisteredTemplate(CertifictionTemplate)!.Instantiate(world);
                world.DontDestroyOnLoad(node);
                var panel = node.GetComponent<CertifictionPanel>()!;
                panel.CertifictionWindow?.SetActive(true);
                panel.NonAdultTip?.SetActive(screen == "minor");
                panel.ShowPanel();
                manager.certifiction = panel;
                break;
            case "warning":
                splash.ShowAntiWarning();
                break;
            case "privacy":
                var canvas = Widgets.OverlayCanvas("CompliancePreview", CertifictionOrder);
                world.DontDestroyOnLoad(canvas.Node);
                AddCompliancePanel(canvas.Node, null).Node.GetComponent<CanvasGroup>()!.SetShown(true);
                break;
            default:
                Log.Warning($"no compliance screen called {screen}");
                break;
        }
    }

    /// <summary>The kept anti-addiction manager with its two templates, made once per run.</summary>
    public static AntiAddictionMgr EnsureManager(World world)
    {
        RegisterTemplates(world);
        if (AntiAddictionMgr.instance is { IsDestroyed: false } existing && existing.World == world)
        {
            // A manager made bare elsewhere gets the templates it needs.
            existing.cetifictionPrefeb ??= world.Resources.GetRegisteredTemplate(CertifictionTemplate);
            existing.warningPrefeb ??= world.Resources.GetRegisteredTemplate(WarningTemplate);
            return existing;
        }
        var node = new Node("AntiAddictionMgr", world);
        node.SetActive(false);
        var mgr = node.AddComponent<AntiAddictionMgr>();
        mgr.cetifictionPrefeb = world.Resources.GetRegisteredTemplate(CertifictionTemplate);
        mgr.warningPrefeb = world.Resources.GetRegisteredTemplate(WarningTemplate);
        node.SetActive(true);
        return mgr;
    }

    /// <summary>Registers the verification panel's and the warning's templates.</summary>
    public static void RegisterTemplates(World world)
    {
        world.Resources.RegisterTemplate(CertifictionTemplate, BuildCertifictionPanel);
        world.Resources.RegisterTemplate(WarningTemplate, BuildWarningPanel);
    }

    static Splash_FXR_Holder BuildSplashHolder(World world)
    {
        var node = new Node("Splash_FXR_Holder", world);
        node.SetActive(false);
        var holder = node.AddComponent<Splash_FXR_Holder>();
        var fx = new Node("fxr_go", world);
        fx.SetParent(node, false);
        holder.fxr_go = fx;
        node.SetActive(true);
        return holder;
    }

    /// <summary>The consent dialog on its own canvas; it asks (or goes on) when first enabled.</summary>
    public static UserChoose BuildConsentDialog(World world, bool leaveThroughStartStep, Action? onConsent)
    {
        var canvas = Widgets.OverlayCanvas("UserChooseCanvas", ConsentOrder);
        var root = canvas.Node;
        // Built switched off: the answer (or the stored consent) must find the dialog fully wired.
        root.SetActive(false);
        var choose = root.AddComponent<UserChoose>();
        choose.leaveThroughStartStep = leaveThroughStartStep;
        choose.onConsent = onConsent;

        var dialog = Widgets.Fill(root, "userChoose").Node;
        dialog.AddComponent<Image>().Color = Dim;
        // The question must be answered with Agree or Decline: the back key leaves it up.
        Widgets.Modal(dialog, null);
        var card = Widgets.Picture(dialog, "Card", "UI/panel", Widgets.Center, Vector2.Zero, new Vector2(940, 1180), border: PanelBorder).Node;
        Widgets.Label(card, "Title", Text("ID_UI_CONSENT_TITLE"), 64, Widgets.Top, new Vector2(0, -90), new Vector2(840, 110), Ink);
        Widgets.Label(card, "Body", Text("ID_UI_CONSENT_BODY"),
            42, Widgets.Top, new Vector2(0, -200), new Vector2(820, 440), Ink, TextAnchor.UpperLeft);
        LinkButton(card, "ServiceAgreementButton", new Vector2(-210, 430), Text("ID_UI_CONSENT_SERVICE"), choose.OnClickServiceAgreementButton);
        LinkButton(card, "PrivacyPolicyButton", new Vector2(210, 430), Text("ID_UI_CONSENT_PRIVACY"), choose.OnClickPrivacyPolicyButton);
        Widgets.Button(card, "AgreeButton", "UI/button_green", Widgets.Bottom, new Vector2(0, 240), new Vector2(680, 140), choose.OnClickAgree,
            Text("ID_UI_CONSENT_AGREE"), 56, border: ButtonBorder);
        Widgets.Button(card, "RefuseButton", "UI/button_grey", Widgets.Bottom, new Vector2(0, 80), new Vector2(520, 110), choose.OnClickRefuse,
            Text("ID_UI_CONSENT_REFUSE"), 40, border: ButtonBorder);
        choose.userChoose = dialog;
        dialog.SetActive(false);
        root.SetActive(true);
        return choose;
    }

    static void LinkButton(Node parent, string name, Vector2 position, string label, Action onClick)
    {
        var b = Widgets.Button(parent, name, null, Widgets.Bottom, position, new Vector2(380, 90), onClick, color: new Color(1, 1, 1, 0));
        Widgets.Label(b.Node, "Label", label, 42, Widgets.Center, Vector2.Zero, new Vector2(380, 90), Link);
    }

    /// <summary>The hall settings' privacy panel as a hidden layer; close puts it away (the hall's own show/hide).</summary>
    public static CompliancePanel AddCompliancePanel(Node parent, Action? close)
    {
        var group = Widgets.Layer(parent, "compliancePanel_canvas", false, Dim);
        var panelComponent = group.Node.AddComponent<CompliancePanel>();
        Widgets.Modal(group.Node, panelComponent.CloseButton);
        panelComponent.closePanel = close;
        var panel = Widgets.Picture(group.Node, "Panel", "UI/panel", Widgets.Center, Vector2.Zero, new Vector2(900, 1100), border: PanelBorder).Node;
        Widgets.Label(panel, "Title", Text("ID_UI_COMPLIANCE_TITLE"), 64, Widgets.Top, new Vector2(0, -70), new Vector2(800, 100), Ink);
        Widgets.Button(panel, "CloseButton", "UI/icon_close", Widgets.TopRight, new Vector2(-10, -10), new Vector2(110, 110), panelComponent.CloseButton);
        (string Key, Action Open)[] pages =
        [
            ("ID_UI_COMPLIANCE_PRIVACY", panelComponent.Privacy_policy),
            ("ID_UI_COMPLIANCE_SUMMARY", panelComponent.Privacy_policy_summary),
            ("ID_UI_COMPLIANCE_PERMISSIONS", panelComponent.system_permissions),
            ("ID_UI_COMPLIANCE_SDK", panelComponent.sdk_list),
            ("ID_UI_COMPLIANCE_CHILDREN", panelComponent.children_privacy_statement),
        ];
        for (int i = 0; i < pages.Length; i++)
            Widgets.Button(panel, "Page" + i, "UI/button_blue", Widgets.Top, new Vector2(0, -220 - i * 160), new Vector2(660, 124), pages[i].Open,
                Text(pages[i].Key), 42, border: ButtonBorder);
        return panelComponent;
    }

    /// <summary>Builds one verification panel: its canvas, the sliding window with its fields, notices and busy sign.</summary>
    public static Node BuildCertifictionPanel(World world)
    {
        var canvas = Widgets.OverlayCanvas("CertifictionPanel", CertifictionOrder);
        var root = canvas.Node;
        root.SetActive(false);
        var panel = root.AddComponent<CertifictionPanel>();
        // The backdrop keeps every touch off the game while the panel is up.
        Widgets.Fill(root, "Backdrop").Node.AddComponent<Image>().Color = Dim;
        // The back key puts away a notice over the window; the window itself must be answered.
        Widgets.Modal(root, () => CloseNotice(panel));

        var slide = Widgets.Rect(root, "allWinParent", Widgets.Center, Vector2.Zero, new Vector2(940, 1240)).Node;
        panel.allWinParent = slide;

        var window = Widgets.Picture(slide, "CertifictionWindow", "UI/panel", Widgets.Center, Vector2.Zero, new Vector2(940, 1240), border: PanelBorder).Node;
        panel.CertifictionWindow = window;
        Widgets.Label(window, "Title", Text("ID_UI_VERIFY_TITLE"), 64, Widgets.Top, new Vector2(0, -90), new Vector2(840, 110), Ink);
        Widgets.Label(window, "Body", Text("ID_UI_VERIFY_BODY") + "\n" +
            Text("ID_UI_VERIFY_PRIVACY_NOTE"), 38, Widgets.Top, new Vector2(0, -200), new Vector2(820, 200), Ink, TextAnchor.UpperLeft);
        panel.nameInput = Field(window, "nameInput", new Vector2(0, 80), Text("ID_UI_VERIFY_NAME"));
        panel.idInput = Field(window, "idInput", new Vector2(0, -100), Text("ID_UI_VERIFY_ID"));
        Widgets.Button(window, "SubmitButton", "UI/button_green", Widgets.Bottom, new Vector2(0, 150), new Vector2(620, 140), panel.submit,
            Text("ID_UI_VERIFY_SUBMIT"), 56, border: ButtonBorder);

        panel.firstTip = Notice(slide, "firstTip", Text("ID_UI_VERIFY_FAIL") + "\n" +
            Text("ID_UI_VERIFY_ONE_MORE"), (Ok(), "UI/button_green", panel.FirstConfirm));
        panel.SecondTip = Notice(slide, "SecondTip", Text("ID_UI_VERIFY_NO_TRIES"),
            (Ok(), "UI/button_green", panel.SecondConfirm));
        panel.NonFinishTip = Notice(slide, "NonFinishTip", Text("ID_UI_VERIFY_NOT_FINISHED"),
            (Ok(), "UI/button_green", panel.NonFinishTipConfirm));
        panel.NonAdultTip = Notice(slide, "NonAdultTip",
            Text("ID_UI_VERIFY_MINOR"),
            (Text("ID_UI_VERIFY_LEARN_MORE"), "UI/button_blue", panel.OnClickDetailInfo),
            (Text("ID_UI_EXIT_CONFIRM"), "UI/button_pink", panel.ChildQuit));

        // The busy sign lets touches through: a player may correct the fields and submit again, replacing the request.
        var loading = Widgets.Fill(slide, "loading").Node;
        var veil = loading.AddComponent<Image>();
        veil.Color = new Color(1, 1, 1, 0.35f);
        veil.RaycastTarget = false;
        Widgets.Picture(loading, "Spinner", "UI/loading", Widgets.Top, new Vector2(0, -330), new Vector2(110, 110)).RaycastTarget = false;
        Widgets.Label(loading, "Label", Text("ID_UI_COMMON_LOADING"), 44, Widgets.Bottom, new Vector2(0, 60), new Vector2(600, 80), Ink);
        loading.SetActive(false);
        panel.loading = loading;

        // The short tip about the fields sits in the window between the fields and the button, so it never covers them.
        var popup = Widgets.Picture(window, "tipPopup", "UI/tips_bubble", Widgets.Center, new Vector2(0, -245), new Vector2(760, 150), border: new Vector4(60, 60, 60, 60));
        popup.RaycastTarget = false;
        panel.tipPopupText = Widgets.Label(popup.Node, "Text", "", 42, Widgets.Center, Vector2.Zero, new Vector2(700, 130), Ink);
        panel.tipPopup = popup.Node;
        popup.Node.SetActive(false);

        root.SetActive(true);
        return root;
    }

    static void CloseNotice(CertifictionPanel panel)
    {
        if (panel.firstTip is { ActiveSelf: true }) panel.FirstConfirm();
        else if (panel.SecondTip is { ActiveSelf: true }) panel.SecondConfirm();
        else if (panel.NonFinishTip is { ActiveSelf: true }) panel.NonFinishTipConfirm();
    }

    static InputField Field(Node parent, string name, Vector2 position, string placeholder)
    {
        var back = Widgets.Picture(parent, name, "UI/progress_bg", Widgets.Center, position, new Vector2(780, 120), new Color(1f, 0.98f, 0.97f), new Vector4(22, 22, 22, 22));
        var field = back.Node.AddComponent<InputField>();
        field.TargetGraphic = back;
        var text = Widgets.Label(back.Node, "Text", "", 46, Widgets.Center, Vector2.Zero, new Vector2(700, 100), Ink, TextAnchor.MiddleLeft);
        text.Wrap = false;
        var hint = Widgets.Label(back.Node, "Placeholder", placeholder, 42, Widgets.Center, Vector2.Zero, new Vector2(700, 100), Widgets.HintInk, TextAnchor.MiddleLeft);
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    static Node Notice(Node parent, string name, string message, params (string Label, string Sprite, Action OnClick)[] buttons)
    {
        // The notice veils the window under it (same shape) and takes every touch meant for it.
        var cover = Widgets.Fill(parent, name).Node;
        var veil = cover.AddComponent<Image>();
        veil.Sprite = Widgets.LoadSprite("UI/panel", PanelBorder);
        veil.Type = ImageType.Sliced;
        veil.Color = new Color(0.55f, 0.45f, 0.5f, 0.55f);
        var card = Widgets.Picture(cover, "Card", "UI/panel_sky", Widgets.Center, Vector2.Zero, new Vector2(860, 620), border: PanelBorder).Node;
        Widgets.Label(card, "Text", message, 46, Widgets.Top, new Vector2(0, -70), new Vector2(760, 320), Ink);
        float width = buttons.Length > 1 ? 340 : 480;
        for (int i = 0; i < buttons.Length; i++)
        {
            float x = buttons.Length > 1 ? (i == 0 ? -200 : 200) : 0;
            Widgets.Button(card, buttons.Length == 1 ? "ConfirmButton" : "Button" + i, buttons[i].Sprite, Widgets.Bottom, new Vector2(x, 80), new Vector2(width, 130),
                buttons[i].OnClick, buttons[i].Label, 48, border: ButtonBorder);
        }
        cover.SetActive(false);
        return cover;
    }

    /// <summary>Builds one warning panel: the healthy-play notice that slides in, with its button to put it away.</summary>
    public static Node BuildWarningPanel(World world)
    {
        var canvas = Widgets.OverlayCanvas("WarningPanel", WarningOrder);
        var root = canvas.Node;
        root.SetActive(false);
        var warning = root.AddComponent<WarningPanel>();
        Widgets.Fill(root, "Backdrop").Node.AddComponent<Image>().Color = Dim;
        Widgets.Modal(root, warning.HidePanel);
        var move = Widgets.Picture(root, "movePanel", "UI/panel", Widgets.Center, Vector2.Zero, new Vector2(900, 640), border: PanelBorder).Node;
        warning.movePanel = move;
        Widgets.Label(move, "Title", Text("ID_UI_ANTI_TITLE"), 60, Widgets.Top, new Vector2(0, -80), new Vector2(800, 100), Ink);
        Widgets.Label(move, "Text", Text("ID_UI_ANTI_WARNING"),
            44, Widgets.Top, new Vector2(0, -190), new Vector2(780, 230), Ink, TextAnchor.UpperLeft);
        Widgets.Button(move, "ConfirmButton", "UI/button_green", Widgets.Bottom, new Vector2(0, 80), new Vector2(480, 130), warning.HidePanel,
            Text("ID_UI_COMMON_OK"), 50, border: ButtonBorder);
        root.SetActive(true);
        return root;
    }

    static string Ok() => Text("ID_UI_COMMON_OK");

    static string Text(string key) => UiText.Get(key);
}
