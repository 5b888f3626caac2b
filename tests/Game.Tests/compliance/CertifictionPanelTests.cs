/*
 * Exercises CertifictionPanel against a local server that answers the identity check, and reads
 * the outcome from the visible tips, the stored preferences and the number of checks that arrived.
 * Open gets a panel from the manager, and Submit fills it in and presses the button. Three
 * preferences carry the state from one opening to the next: "verifyTime" counts failures,
 * "verifyDate" dates them, and "Adult" is 1 for an adult, 0 for a minor and unset before a
 * successful check. Animations are waited for in stepped seconds, but answers by stepping until
 * IsPosting ends.
 */
using System.Globalization;
using Lintora.ContentServer;
using Lintora.Engine;
using Lintora.Game.Compliance;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Compliance;

public sealed class CertifictionPanelTests
{
    /// <summary>
    /// Returns after one frame, while the panel may still be sliding in, so callers step about a
    /// second more before they click or type. The null-forgiving return relies on CheckCertifiction
    /// having set the manager's panel.
    /// </summary>
    static CertifictionPanel Open(GameHost w)
    {
        var mgr = CompliancePanels.EnsureManager(w.World);
        mgr.CheckCertifiction();
        w.Step();
        return mgr.certifiction!;
    }

    /// <summary>Types into both fields and presses Submit, as a player does; then waits for the answer.</summary>
    static void Submit(GameHost w, CertifictionPanel panel, string name, string id, bool waitForAnswer = true)
    {
        // Clearing both fields keeps text left by an earlier submission out of this one.
        panel.nameInput!.Text = "";
        panel.idInput!.Text = "";
        w.Type(panel.nameInput, name);
        w.Type(panel.idInput, id);
        w.Click(panel.CertifictionWindow!.Find("SubmitButton")!);
        // Callers pass false when the input should be refused without a request, or when a second
        // submission is to overtake this one.
        if (waitForAnswer) Assert.True(w.StepUntil(() => !panel.IsPosting), "the check did not end in time");
    }

    /// <summary>
    /// Null counts as not shown, so a tip that was never created also passes the negative checks.
    /// </summary>
    static bool Shown(Node? n) => n is { ActiveInHierarchy: true };

    [Fact]
    public void Failures_show_the_first_then_the_second_tip_and_a_third_attempt_that_day_sends_nothing()
    {
        using var w = GameHost.WithIdentityCheck();
        var panel = Open(w);
        w.StepSeconds(1);
        Assert.True(w.Reachable(panel.idInput!.Node), "the slid-in panel takes the pointer");

        Submit(w, panel, "张三", GameHost.BadCheckId);
        Assert.Equal(1, w.Checks);
        Assert.True(Shown(panel.firstTip));
        Assert.False(Shown(panel.SecondTip));
        Assert.False(Shown(panel.loading));
        Assert.Equal(1, w.Prefs.GetInt("verifyTime"));
        Assert.True(CertifictionPanel.TryParseDate(w.Prefs.GetString("verifyDate", ""), out var stamped));
        // Only the dates are compared, so time that passes between the failure and this line does
        // not matter.
        Assert.Equal(w.Now.Date, stamped.Date);

        // The notice takes the touches meant for the window under it until it is confirmed.
        var submitButton = panel.CertifictionWindow!.Find("SubmitButton")!;
        Assert.False(w.Reachable(submitButton));
        Assert.True(w.Reachable(panel.firstTip!.Find("Card/ConfirmButton")!));
        w.Click(panel.firstTip!.Find("Card/ConfirmButton")!);
        Assert.False(Shown(panel.firstTip));
        Assert.True(w.Reachable(submitButton));

        Submit(w, panel, "张三", GameHost.BadCheckId);
        Assert.Equal(2, w.Checks);
        Assert.True(Shown(panel.SecondTip));
        Assert.Equal(2, w.Prefs.GetInt("verifyTime"));
        w.Click(panel.SecondTip!.Find("Card/ConfirmButton")!);
        Assert.False(Shown(panel.SecondTip));

        // Even a right number is not sent a third time today.
        Submit(w, panel, "张三", GameHost.AdultId, waitForAnswer: false);
        // The wait gives a wrongly sent request time to arrive; without it the count of 2 could be
        // read too early.
        w.StepSeconds(1);
        Assert.Equal(2, w.Checks);
        Assert.True(Shown(panel.SecondTip));
        // The number belongs to an adult, so a key that is still unset confirms that it was not
        // checked.
        Assert.Equal(-1, w.Prefs.GetInt("Adult", -1));
    }

    /// <summary>
    /// The clock stands at 2026-03-10 00:30 with two failures stored. The stamp 2026-03-09 23:59:59
    /// is only half an hour old and still resets the counter to 0, while 00:00:01 of the same day
    /// keeps it at 2: the calendar date decides, not the hours passed.
    /// </summary>
    [Theory]
    [InlineData("2026-03-09 23:59:59", 0)] // yesterday, however late
    [InlineData("2025-12-31 08:00:00", 0)]
    [InlineData("2026-03-10 00:00:01", 2)] // earlier today
    [InlineData("2026-03-11 10:00:00", 2)] // a later day (the clock was put back) is not a new day
    [InlineData("03/09/2026 10:00:00", 0)] // not the stored form: the counter starts again rather than stay stuck
    public void The_counter_starts_again_on_a_later_calendar_day(string stored, int after)
    {
        using var w = GameHost.WithIdentityCheck(now: new DateTime(2026, 3, 10, 0, 30, 0));
        w.Prefs.SetInt("verifyTime", 2);
        w.Prefs.SetString("verifyDate", stored);
        var panel = Open(w);
        // Nothing has been submitted yet, so the reset must come from opening the panel.
        Assert.Equal(after, w.Prefs.GetInt("verifyTime"));
        if (after != 0) return;

        // After a reset the next failure must count as the first again, with the first tip and a
        // counter of 1.
        w.StepSeconds(1);
        Submit(w, panel, "张三", GameHost.BadCheckId);
        Assert.Equal(1, w.Checks);
        Assert.True(Shown(panel.firstTip));
        Assert.Equal(1, w.Prefs.GetInt("verifyTime"));
    }

    [Fact]
    public void A_minor_is_held_at_the_notice_whose_only_ways_are_quitting_and_the_policy_page()
    {
        using var w = GameHost.WithIdentityCheck();
        var panel = Open(w);
        w.StepSeconds(1);
        Submit(w, panel, "小明", GameHost.MinorId);

        Assert.Equal(0, w.Prefs.GetInt("Adult", -1));
        // A minor's number is a successful check, so it must not use up one of the day's attempts.
        Assert.Equal(0, w.Prefs.GetInt("verifyTime"));
        Assert.True(Shown(panel.NonAdultTip));
        // Two seconds are longer than an adult's panel needs to slide away and be destroyed, so a
        // panel that is still here is being held.
        w.StepSeconds(2);
        Assert.False(panel.IsDestroyed);
        Assert.True(Shown(panel.CertifictionWindow));
        Assert.True(w.Reachable(panel.NonAdultTip!.Find("Card/Button0")!), "the notice lies over the window");

        w.Click(panel.NonAdultTip!.Find("Card/Button0")!);
        Assert.Equal(["https://gov.example.com/minors"], w.Platform.OpenedUrls);
        w.Click(panel.NonAdultTip.Find("Card/Button1")!);
        Assert.True(w.Platform.QuitRequested);

        // The next start shows the notice again.
        var again = Open(w);
        // No number was submitted to this panel, so the notice can only come from the stored
        // "Adult" value of 0.
        Assert.True(Shown(again.NonAdultTip));
        Assert.True(Shown(again.CertifictionWindow));
    }

    [Fact]
    public void An_adult_slides_away_for_good_and_a_stored_adult_gets_no_panel()
    {
        using var w = GameHost.WithIdentityCheck();
        var panel = Open(w);
        w.StepSeconds(1);
        Submit(w, panel, "张三", GameHost.AdultId);
        Assert.Equal(1, w.Prefs.GetInt("Adult", -1));
        // It backs down a little, then leaves upwards.
        var slide = panel.allWinParent!.GetComponent<RectTransform>()!;
        // Three frames catch the dip below 0, and a quarter of a second later the panel must
        // already be well above its resting place.
        w.Step(3);
        Assert.InRange(slide.AnchoredPosition.Y, -300f, -1f);
        w.StepSeconds(0.25);
        Assert.InRange(slide.AnchoredPosition.Y, 500f, 2560f);
        w.StepSeconds(1);
        Assert.True(panel.IsDestroyed);

        var mgr = AntiAddictionMgr.instance!;
        mgr.CheckCertifiction();
        // The manager's reference need not be null for a stored adult, so the test looks at
        // whether the node is active.
        Assert.False(mgr.certifiction!.Node.ActiveSelf);
        // Nothing may be left to take touches at this point of the screen, not even an invisible
        // widget.
        Assert.False(w.World.GetSystem<UiEvents>().IsOverAnyWidget(new System.Numerics.Vector2(540, 960)));
        Assert.Equal(1, w.Checks);
    }

    /// <summary>
    /// The lengths 17 and 19 lie on either side of the accepted 18, and the empty text must be
    /// refused in the same way.
    /// </summary>
    [Theory]
    [InlineData("11010519491231002")]   // 17
    [InlineData("11010519491231002X1")] // 19
    [InlineData("")]
    public void Numbers_not_18_characters_long_are_refused_without_counting(string id)
    {
        using var w = GameHost.WithIdentityCheck();
        var panel = Open(w);
        w.StepSeconds(1);
        Submit(w, panel, "张三", id, waitForAnswer: false);
        Assert.True(Shown(panel.tipPopup));
        Assert.Equal("请输入正确的身份证号", panel.tipPopupText!.Value);
        Assert.Contains(w.Logs.Lines, e => e.Message == "请输入正确的身份证号");
        // A request sent by mistake would have time to arrive before the count is read.
        w.StepSeconds(1);
        Assert.Equal(0, w.Checks);
        Assert.Equal(0, w.Prefs.GetInt("verifyTime"));
        Assert.False(w.Prefs.HasKey("verifyDate"));
        // At least 2.5 s have now been stepped since the refusal, and the popup must have hidden
        // itself without a click.
        w.StepSeconds(1.5);
        Assert.False(Shown(panel.tipPopup));
    }

    [Fact]
    public void Any_18_characters_are_sent_as_typed_and_pasted_including_a_chinese_name()
    {
        using var w = GameHost.WithIdentityCheck();
        var panel = Open(w);
        w.StepSeconds(1);
        // These 18 letters form no real identity number, so their arrival shows that the panel
        // tests the length and leaves the judgement to the endpoint.
        Submit(w, panel, "欧阳娜娜", "ABCDEFGHIJKLMNOPQR");
        var body = Assert.Single(w.Endpoint.Received);
        Assert.Equal("欧阳娜娜", (string?)body["name"]);
        Assert.Equal("ABCDEFGHIJKLMNOPQR", (string?)body["cardNo"]);
        Assert.Equal(GameHost.Package, (string?)body["packageName"]);
        Assert.Equal(w.World.GetSystem<AnalyticsSink>().DistinctId, (string?)body["shushuDistinctId"]);
        // The sequences are compared in order, so moving a field in the request body fails here as
        // well as renaming one.
        Assert.Equal(["packageName", "name", "cardNo", "shushuDistinctId", "sign"], body.Select(p => p.Key));
        // The endpoint found the signature right and carried the check out (a mismatch answers 4002).
        Assert.True(w.Logs.Contains("code 6000, valid 0"));
        Assert.True(Shown(panel.firstTip));
    }

    /// <summary>
    /// Only the "status" row carries a number. The others pass null, so the switch may read the
    /// value in that case alone.
    /// </summary>
    public static TheoryData<string, int?> Faults => new()
    {
        { "status", 500 },
        { "refused", null },
        { "error-code", null },
        { "broken", null },
        { "insecure", null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Network_errors_and_unreadable_answers_count_as_failures(string fault, int? status)
    {
        using var w = GameHost.WithIdentityCheck();
        switch (fault)
        {
            case "status": w.Server.FailWith(IdentityCheckEndpoint.Path, status!.Value); break;
            case "refused": w.Settings.VerificationServer = "http://127.0.0.1:1"; break;
            case "error-code": w.Endpoint.ErrorCode = "7001"; break;
            // The JSON stops after "records":, so a reply does arrive but cannot be read.
            case "broken": w.Server.Map(IdentityCheckEndpoint.Path, _ => Lintora.ContentServer.ContentReply.FromText("{\"code\":\"6000\",\"records\":")); break;
            case "insecure": w.Settings.VerificationServer = "http://verify.example.com"; break;
        }
        var panel = Open(w);
        w.StepSeconds(1);
        Submit(w, panel, "张三", GameHost.AdultId);

        Assert.True(Shown(panel.firstTip));
        Assert.False(Shown(panel.loading));
        Assert.Equal(1, w.Prefs.GetInt("verifyTime"));
        Assert.Equal(-1, w.Prefs.GetInt("Adult", -1));
        // The "error-code" and "broken" cases are left out because the server does reply in them;
        // what fails is the content of the answer.
        if (fault is "status" or "refused" or "insecure")
            Assert.Contains(w.Logs.Lines, e => e.Message == "Http 请求失败");
        if (fault == "insecure")
        {
            Assert.Equal(0, w.Checks);
            Assert.Contains(w.Logs.Lines, e => e.Message.Contains("http://verify.example.com is refused", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_second_submission_replaces_the_first_and_only_the_newer_answer_counts()
    {
        using var w = GameHost.WithIdentityCheck();
        // The delay keeps the first request open while the second is typed and sent.
        w.Server.Delay(IdentityCheckEndpoint.Path, TimeSpan.FromSeconds(1));
        var panel = Open(w);
        w.StepSeconds(1);
        Submit(w, panel, "张三", GameHost.BadCheckId, waitForAnswer: false);
        Assert.True(Shown(panel.loading));
        Submit(w, panel, "张三", GameHost.AdultId);

        // Whatever becomes of the first, failing request, it must not be counted.
        w.StepSeconds(2);
        // The first request may be dropped before or after it reaches the endpoint, so one
        // received body and two are both right.
        Assert.InRange(w.Endpoint.Received.Count, 1, 2);
        // The first number fails its check, so counting its answer would have made this 1 and
        // shown the first tip.
        Assert.Equal(0, w.Prefs.GetInt("verifyTime"));
        Assert.False(Shown(panel.firstTip));
        Assert.Equal(1, w.Prefs.GetInt("Adult", -1));
    }

    [Fact]
    public void The_secret_name_and_number_are_never_logged_or_stored_and_the_date_has_one_form()
    {
        var saved = CultureInfo.CurrentCulture;
        // This culture uses a different calendar by default, so a date written or read with the
        // current culture would not keep the year, month and day form tested below.
        CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
        try
        {
            using var w = GameHost.WithIdentityCheck();
            // The first submission fails with 502 and the second is answered, so what is logged
            // and stored is examined for both outcomes.
            w.Server.FailWith(IdentityCheckEndpoint.Path, 502);
            var panel = Open(w);
            w.StepSeconds(1);
            Submit(w, panel, "王小二", GameHost.AdultId);
            w.Server.ClearFaults();
            Submit(w, panel, "王小二", GameHost.MinorId);

            string stored = w.Prefs.GetString("verifyDate", "");
            Assert.True(CertifictionPanel.TryParseDate(stored, out var when), stored);
            Assert.Equal(w.Now.Date, when.Date);
            Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$", stored);

            string logs = string.Join("\n", w.Logs.Lines.Select(e => e.Message));
            string disk = w.StoredText();
            foreach (var secret in new[] { GameHost.Secret, "王小二", GameHost.AdultId, GameHost.MinorId })
            {
                Assert.DoesNotContain(secret, logs, StringComparison.Ordinal);
                Assert.DoesNotContain(secret, disk, StringComparison.Ordinal);
            }
        }
        finally
        {
            // Restored even after a failed assertion, so that code run later does not inherit the
            // changed culture.
            CultureInfo.CurrentCulture = saved;
        }
    }
}
