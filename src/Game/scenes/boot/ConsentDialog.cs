using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game;

/// <summary>
/// The first-start consent dialog over the boot splash. Until the player agrees the start step waits; agreeing lets it
/// go on to the first level or the hall, refusing quits.
/// </summary>
public static class ConsentDialog
{
    static readonly Color Ink = new(0.42f, 0.3f, 0.36f);
    static readonly Vector4 ButtonBorder = new(48, 48, 48, 48);

    public static UserChoose Build(World world)
    {
        var canvas = Widgets.OverlayCanvas("ConsentCanvas", 10);
        var root = canvas.Node;
        // Put together asleep: the consent looks at the store when it is first enabled.
        root.SetActive(false);
        var choose = root.AddComponent<UserChoose>();
        choose.leaveThroughStartStep = true;

        var dialog = Widgets.Layer(root, "UserChoose", true, new Color(0.27f, 0.2f, 0.3f, 0.55f));
        var panel = Widgets.Picture(dialog.Node, "Panel", "UI/panel", Widgets.Center, Vector2.Zero, new Vector2(920, 1200), border: new Vector4(64, 64, 64, 64));
        Widgets.Label(panel.Node, "Title", "用户协议与隐私政策", 60, Widgets.Top, new Vector2(0, -80), new Vector2(820, 100), Ink, key: "ID_UI_CONSENT_TITLE");
        Widgets.Label(panel.Node, "Body", "欢迎来到戳戳羊毛毡！在您开始游戏前，请仔细阅读《用户协议》和《隐私政策》。", 42, Widgets.Top, new Vector2(0, -390),
            new Vector2(780, 480), Ink, TextAnchor.UpperLeft, "ID_UI_CONSENT_BODY");
        Widgets.Button(panel.Node, "PrivacyButton", "UI/button_blue", Widgets.Bottom, new Vector2(-190, 400), new Vector2(340, 110),
            choose.OnClickPrivacyPolicyButton, "《隐私政策》", 40, "ID_UI_CONSENT_PRIVACY", border: ButtonBorder);
        Widgets.Button(panel.Node, "ServiceButton", "UI/button_blue", Widgets.Bottom, new Vector2(190, 400), new Vector2(340, 110),
            choose.OnClickServiceAgreementButton, "《用户协议》", 40, "ID_UI_CONSENT_SERVICE", border: ButtonBorder);
        Widgets.Button(panel.Node, "AgreeButton", "UI/button_green", Widgets.Bottom, new Vector2(0, 230), new Vector2(560, 140),
            choose.OnClickAgree, "同意", 56, "ID_UI_CONSENT_AGREE", border: ButtonBorder);
        Widgets.Button(panel.Node, "RefuseButton", "UI/button_grey", Widgets.Bottom, new Vector2(0, 90), new Vector2(560, 100),
            choose.OnClickRefuse, "不同意并退出", 40, "ID_UI_CONSENT_REFUSE", border: ButtonBorder);
        dialog.Node.SetActive(false);
        choose.userChoose = dialog.Node;

        // A run the host hands to the autoplay bot agrees for it, as a player would, so the bot reaches the stage.
        if (world.FindSystem<Autoplay>() != null || AppContext.GetData(MainGameScene.AutoplayKey) is int)
            root.AddComponent<AgreeForAutoplay>().Choose = choose;

        root.SetActive(true);
        return choose;
    }
}

/// <summary>Agrees to the consent on the autoplay bot's behalf once the dialog is up.</summary>
public sealed class AgreeForAutoplay : Component
{
    public UserChoose? Choose;

    protected override void Update()
    {
        if (Choose == null || !UserChoose.ConsentPending) return;
        Log.Info("autoplay: the consent dialog is agreed to for the bot");
        Choose.OnClickAgree();
        Choose = null;
    }
}
