using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Common;

namespace Lintora.Game.Compliance;

/// <summary>
/// The first-start consent dialog: agreeing is stored once per installation and asks for the phone-state permission;
/// refusing quits without storing anything, so the next start asks again.
/// </summary>
public sealed class UserChoose : Component
{
    public const string AgreeKey = "UserChooseAgree";
    public const string PhoneStatePermission = "android.permission.READ_PHONE_STATE";

    /// <summary>The dialog.</summary>
    public Node? userChoose;

    /// <summary>True once the user has agreed in this run.</summary>
    public bool isAgree;

    /// <summary>
    /// When set, the boot scene's start step chooses the next scene (the first level or the hall) and the consent only
    /// holds it; otherwise the consent loads the hall itself.
    /// </summary>
    public bool leaveThroughStartStep;

    /// <summary>Called once the user has agreed, now or at an earlier start.</summary>
    public Action? onConsent;

    /// <summary>True while the dialog waits for an answer; the boot scene's start step waits on it.</summary>
    public static bool ConsentPending { get; private set; }

    /// <summary>True when the user agreed at some start of this installation.</summary>
    public static bool HasAgreed(IPreferences prefs) => prefs.GetInt(AgreeKey, 0) != 0;

    bool enabledOnce;

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        // The dialog comes before the hall or the first level, so nothing moves on before the user has agreed.
        CheckShouldShowUserChoose();
    }

    /// <summary>Shows the dialog on a first start; otherwise goes on at once.</summary>
    public void CheckShouldShowUserChoose()
    {
        if (World.Preferences.GetInt(AgreeKey, 0) == 0)
        {
            ConsentPending = true;
            userChoose?.SetActive(true);
            return;
        }
        isAgree = true;
        userChoose?.SetActive(false);
        GoOn();
    }

    public void OnClickAgree()
    {
        userChoose?.SetActive(false);
        isAgree = true;
        World.Preferences.SetInt(AgreeKey, 1);
        World.Preferences.Save();
        if (!CommonUtils.CheckAndroidPermission(PhoneStatePermission)) CommonUtils.RequestAndroidPermission(PhoneStatePermission);
        GoOn();
    }

    /// <summary>Quits; the start step stays held, so nothing goes on meanwhile.</summary>
    public void OnClickRefuse() => World.Platform.Quit();

    public void OnClickPrivacyPolicyButton() => PolicyPages.Open(World, PolicyPages.PrivacyPolicy);

    public void OnClickServiceAgreementButton() => PolicyPages.Open(World, PolicyPages.ServiceAgreement);

    void GoOn()
    {
        ConsentPending = false;
        onConsent?.Invoke();
        if (!leaveThroughStartStep) World.Scenes.LoadScene(SceneNumbers.Hall);
    }

    protected override void OnDestroy()
    {
        // A dialog that goes away (its scene left by other means) must not hold a later start step.
        if (!isAgree) ConsentPending = false;
    }

    /// <summary>Forgets the hold (tests start each case afresh).</summary>
    static UserChoose() => StaticResets.Register(() => ConsentPending = false);
}
