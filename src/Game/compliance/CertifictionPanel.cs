using System.Collections;
using System.Globalization;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Platform;

namespace Lintora.Game.Compliance;

/// <summary>
/// The real-name verification panel: a name and an 18-character ID number sent, signed, to the verification server; the
/// answer decides between adult (the panel goes for good) and minor (held at a notice). Two failed attempts a day.
/// </summary>
/// <remarks>The name and the number stay in the two fields: they are sent, never logged or stored.</remarks>
public sealed class CertifictionPanel : Component
{
    public const string AdultKey = "Adult";
    public const string VerifyTimeKey = "verifyTime";
    public const string VerifyDateKey = "verifyDate";

    /// <summary>The popup for a number of the wrong length.</summary>
    public const string WrongIdText = "请输入正确的身份证号";

    /// <summary>The one text form of "verifyDate", the same on every machine and in every language.</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>Length of an ID card number.</summary>
    public const int IdLength = 18;

    /// <summary>Height from which the panel slides in, and to which it leaves.</summary>
    public const float SlideOffset = 2560f;

    public Node? allWinParent;
    public InputField? nameInput;
    public InputField? idInput;
    public Node? loading;
    public Node? firstTip;
    public Node? SecondTip;
    public Node? NonFinishTip;
    public Node? NonAdultTip;
    public Node? CertifictionWindow;

    /// <summary>The panel's own short popup (over the panel, where the hall's popup would be hidden).</summary>
    public Node? tipPopup;
    public Text? tipPopupText;

    Routine? postRoutine;
    CancellationTokenSource? postCancel;

    IPreferences Prefs => World.Preferences;

    /// <summary>True while a request of this panel is on its way.</summary>
    public bool IsPosting => postRoutine is { IsDone: false };

    /// <summary>Readies the panel for the stored state; a verified adult's panel is switched off at once.</summary>
    public void Init()
    {
        UpdateVerifyTime();
        int adult = Prefs.GetInt(AdultKey, -1);
        switch (adult)
        {
            case -1:
                CertifictionWindow?.SetActive(true);
                NonAdultTip?.SetActive(false);
                NonFinishTip?.SetActive(false);
                break;
            case 0:
                CertifictionWindow?.SetActive(true);
                NonAdultTip?.SetActive(true);
                NonFinishTip?.SetActive(false);
                break;
            default:
                Node.SetActive(false);
                break;
        }
    }

    /// <summary>Slides the panel in from above.</summary>
    public void ShowPanel()
    {
        if (allWinParent != null) AntiAddictionMgr.WindowMove(allWinParent, SlideOffset, 0.5f);
    }

    /// <summary>The submit button: checks the number's length and the day's attempts, then sends.</summary>
    public void submit()
    {
        string id = idInput?.Text ?? "";
        if (id.Length != IdLength)
        {
            ShowTip(UiText.Get("ID_UI_VERIFY_WRONG_ID"));
            Log.Info(WrongIdText);
            return;
        }
        if (Prefs.GetInt(VerifyTimeKey, 0) > 1)
        {
            SecondTip?.SetActive(true);
            return;
        }
        loading?.SetActive(true);
        SendToVerify(nameInput?.Text ?? "", id);
    }

    /// <summary>Builds the signed body and starts the request, replacing one still running.</summary>
    public void SendToVerify(string name, string id)
    {
        var settings = GameSettings.Of(World);
        if (settings.VerificationSecret.Length == 0) Log.Warning("no verification signing secret is set; the server will refuse the request");
        var postData = VerificationRequest.Body(settings.VerificationSecret, settings.PackageName, name, id, ZOSDK.Analytics.getThinkDataDistinctId());
        StopPost();
        string url = settings.VerificationServer.Trim().TrimEnd('/') + VerificationRequest.CheckPath;
        postRoutine = StartCoroutine(Post(url, postData));
    }

    void StopPost()
    {
        if (postRoutine is { IsDone: false } running) StopCoroutine(running);
        postRoutine = null;
        postCancel?.Cancel();
        postCancel?.Dispose();
        postCancel = null;
    }

    /// <summary>The request routine: sends the body, reads the answer, counts a failure, stamps the attempt's date.</summary>
    public IEnumerator Post(string url, Dictionary<string, string> postData)
    {
        bool success = false;
        if (!VerificationRequest.CheckAddress(url, out string? refusal))
        {
            Log.Warning("Http 请求失败");
            Log.Warning(refusal ?? "the verification address is refused");
        }
        else
        {
            var cancel = new CancellationTokenSource();
            postCancel = cancel;
            var headers = new Dictionary<string, string> { ["Content-Type"] = VerificationRequest.ContentType };
            // A player stuck on a slow server can submit again, which replaces this; a silent one ends at the deadline.
            var task = World.Http.PostAsync(url, VerificationRequest.Serialize(postData), headers, VerificationRequest.AnswerDeadline, cancel.Token);
            yield return task;
            var res = task.Outcome();
            if (!res.IsSuccess)
            {
                Log.Warning("Http 请求失败");
                Log.Warning(res.Error ?? $"HTTP {res.StatusCode}");
            }
            else
            {
                var answer = VerificationRequest.Read(res.Text);
                if (VerificationRequest.IsVerified(answer))
                {
                    success = true;
                    Prefs.SetInt(AdultKey, answer!.records!.adult);
                    Hide();
                }
                else
                {
                    Log.Info(answer == null ? "verification answer unreadable" : $"verification not passed (code {answer.code}, valid {answer.records?.valid})");
                }
            }
        }
        if (!success)
        {
            if (Prefs.GetInt(VerifyTimeKey, 0) != 0)
            {
                SecondTip?.SetActive(true);
                Prefs.SetInt(VerifyTimeKey, 2);
            }
            else
            {
                firstTip?.SetActive(true);
                Prefs.SetInt(VerifyTimeKey, 1);
            }
        }
        Prefs.SetString(VerifyDateKey, FormatDate(DeviceClock.Now));
        loading?.SetActive(false);
    }

    /// <summary>After a passed check: an adult's panel slides away; a minor is held at the notice.</summary>
    public void Hide()
    {
        switch (Prefs.GetInt(AdultKey, -1))
        {
            case 1:
                HidePanel();
                break;
            case 0:
                NonAdultTip?.SetActive(true);
                break;
            default:
                NonFinishTip?.SetActive(true);
                break;
        }
    }

    /// <summary>Slides the panel out, then removes it.</summary>
    public void HidePanel()
    {
        if (allWinParent == null) HideComplete();
        else AntiAddictionMgr.HideWindowMove(allWinParent, -SlideOffset, 0.3f, HideComplete);
    }

    public void HideComplete()
    {
        Node.SetActive(false);
        Node.Destroy();
    }

    /// <summary>Starts the attempt counter again on a later calendar day than the last attempt.</summary>
    public void UpdateVerifyTime()
    {
        var now = DeviceClock.Now;
        string stored = Prefs.GetString(VerifyDateKey, FormatDate(now));
        if (!TryParseDate(stored, out var last))
        {
            // An unreadable date would hold the counter for ever: start the day's attempts again.
            Log.Warning("verifyDate is not a readable date; the attempt counter starts again");
            Prefs.SetInt(VerifyTimeKey, 0);
            return;
        }
        if ((now.Date - last.Date).Days > 0) Prefs.SetInt(VerifyTimeKey, 0);
    }

    /// <summary>A date-time in the stored text form.</summary>
    public static string FormatDate(DateTime time) => time.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads the stored text form; false for anything else.</summary>
    public static bool TryParseDate(string text, out DateTime time) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    public void FirstConfirm() => firstTip?.SetActive(false);

    public void SecondConfirm() => SecondTip?.SetActive(false);

    public void NonFinishTipConfirm() => NonFinishTip?.SetActive(false);

    /// <summary>The minor's only way out.</summary>
    public void ChildQuit() => World.Platform.Quit();

    /// <summary>Opens the government's page on the protection of minors.</summary>
    public void OnClickDetailInfo()
    {
        string page = GameSettings.Of(World).GovernmentPolicyPage.Trim();
        if (page.Length == 0)
        {
            Log.Warning("no government policy page is set; nothing is opened");
            return;
        }
        PolicyViewer.Open(World, page);
    }

    public static bool isChinese(char c) => c >= '\u4E00' && c <= '\u9FA5';

    public static bool checkString(char[] chars) => Array.TrueForAll(chars, isChinese);

    public bool checkNameInput() => true;

    public bool checkIDInput() => (idInput?.Text.Length ?? 0) == IdLength;

    public string CommonMD5(string str) => VerificationRequest.CommonMD5(str);

    void ShowTip(string text)
    {
        if (tipPopupText != null) tipPopupText.Value = text;
        if (tipPopup == null) return;
        tipPopup.SetActive(true);
        CancelInvoke(HideTip);
        Invoke(HideTip, 2f);
    }

    void HideTip() => tipPopup?.SetActive(false);

    protected override void OnDestroy() => StopPost();
}
