/*
 * Plays one long scripted visit through the game in a headless HallWorld and collects the texts it
 * meets, then checks them against the chosen language. Walk drives the visit: it taps buttons or
 * calls the managers, steps frames until a screen has settled, and calls Look to record what is
 * there. The theory then searches that list for characters or words of the wrong language and for
 * a few sentences that prove the key screens were reached. Two smaller tests check the text table
 * itself: count forms, and a stored language file that lacks a key. The steps of Walk depend on
 * each other, since each starts from the screen the last one left.
 */
using System.Text.RegularExpressions;
using Lintora.Engine;
using Lintora.Game.Tests.hall;

namespace Lintora.Game.Tests.a11y;

/// <summary>
/// Every screen and panel in one language: a returning player's whole round (consent, warning, hall and its panels,
/// the felting screen and its panels, the finish screen and chest, the gallery, the ads, the exit dialog, the
/// verification panel) walked in English and in Chinese, every text on the way read from the nodes and the draw list.
/// </summary>
public sealed partial class OneLanguageTests : IDisposable
{
    /// <summary>
    /// Set by the test before it does anything else with the world, so Dispose can release it even
    /// when an assertion fails midway.
    /// </summary>
    HallWorld? run;

    public void Dispose() => run?.Dispose();

    // Latin words a Chinese screen may show: the brand and the names of things.
    static readonly HashSet<string> ChineseMayShow = ["Lintora", "SDK"];

    /// <summary>
    /// Covers CJK punctuation and full-width forms as well as ideographs, so an English text with a
    /// full-width colon fails too.
    /// </summary>
    [GeneratedRegex(@"[\p{IsCJKUnifiedIdeographs}\p{IsCJKSymbolsandPunctuation}\p{IsHalfwidthandFullwidthForms}]")]
    private static partial Regex Cjk();

    /// <summary>
    /// Takes runs of letters only, so digits and signs split words: "SDK2" yields "SDK". The lookup
    /// in ChineseMayShow is case-sensitive, so "sdk" would be reported.
    /// </summary>
    [GeneratedRegex("[A-Za-z]+")]
    private static partial Regex LatinWord();

    [Theory]
    [InlineData("English")]
    [InlineData("Chinese")]
    public void Every_screen_speaks_only_the_chosen_language(string language)
    {
        var texts = Walk(language);
        // Guards against an empty pass: a walk that got stuck early would find no wrong text
        // either. The count is of sightings, so one text seen at several stops counts each time.
        Assert.True(texts.Count > 150, $"only {texts.Count} texts seen");
        // English fails on a single CJK character. Chinese fails on a single Latin word outside
        // the allowed set: "Lintora SDK" passes, while "Level 3" is reported because of "Level".
        var wrong = texts.Where(t => language == "English"
            ? Cjk().IsMatch(t.Text)
            : LatinWord().Matches(t.Text).Any(m => !ChineseMayShow.Contains(m.Value))).Select(t => $"{t.Where}: {t.Text}").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // The walk reached the screens whose texts are made when they show.
        string[] expected = language == "English"
            ? ["Settings", "5 stars unlock this room", "Do you want to quit the game?", "Reward earned, you can close the video", "Ad", "Finished!", "My works", "Real-name verification"]
            : ["设置", "需要 5 星解锁本套系", "确定要退出游戏吗？", "奖励已获得，可以关闭", "广告", "完成啦！", "我的作品", "实名认证"];
        foreach (var e in expected) Assert.Contains(texts, t => t.Text == e);
        // The text of the running video is matched by a fixed part, not as a whole like the texts
        // above.
        Assert.Contains(texts, t => t.Where.StartsWith("video drawn", StringComparison.Ordinal) && t.Text.StartsWith(language == "English" ? "Reward in" : "秒后", StringComparison.Ordinal) || t.Text.Contains("秒后获得奖励", StringComparison.Ordinal));
    }

    [Fact]
    public void Counts_read_naturally_in_English()
    {
        run = new HallWorld(new GameSettings { Language = "English" });
        run.World.Scenes.LoadSceneNow(GameScenes.Boot);
        run.Step(2);
        // The number picks the wording as well as filling it in: 1 takes the singular, 2 the
        // plural, and for ID_PN_UI_4 zero gives a sentence without a number.
        Assert.Equal("1 more level to earn it", UiText.Count("ID_PN_UI_1", 1));
        Assert.Equal("2 more levels to earn it", UiText.Count("ID_PN_UI_1", 2));
        Assert.Equal("Unlocked", UiText.Count("ID_PN_UI_4", 0));
        Assert.Equal("Unlocks after 1 level", UiText.Count("ID_PN_UI_4", 1));
        Assert.Equal("1 star unlocks this room", UiText.Count("ID_UI_HALL_UNLOCK_NEED", 1));
        Assert.Equal("5 stars unlock this room", UiText.Count("ID_UI_HALL_UNLOCK_NEED", 5));
    }

    [Fact]
    public void A_downloaded_language_file_without_a_new_key_still_shows_that_key_in_the_chosen_language()
    {
        run = new HallWorld(new GameSettings { Language = "English" });
        var stored = Path.Combine(run.Folders.PersistentDataPath, GPLocalizeMgr.StoredFileName);
        // Tab-separated, with a header row that names the language columns. It holds a single key
        // and must be on disk before the Boot scene loads.
        File.WriteAllText(stored, "KEY\tChinese\tEnglish\nID_UI_SETTINGS_TITLE\t设置\tOptions\n");
        run.World.Scenes.LoadSceneNow(GameScenes.Boot);
        run.Step(2);
        // "Options" comes from the stored file. The exit title is not in that file, so its English
        // text has to come from elsewhere: the stored file is laid over the other texts key by key
        // and does not replace them all.
        Assert.Equal("Options", UiText.Get("ID_UI_SETTINGS_TITLE"));
        Assert.Equal("Do you want to quit the game?", UiText.Get("ID_UI_EXIT_TITLE"));
    }

    readonly record struct Seen(string Where, string Text);

    /// <summary>
    /// Returns the texts in the order they were met, duplicates included, each with its stop and
    /// node path, so that a failure message says where to look.
    /// </summary>
    List<Seen> Walk(string language)
    {
        // Consent starts as not given, so the walk begins at the consent screen. The store is
        // filled before Boot loads, because the hall builds its controls from these saved values.
        var w = run = new HallWorld(new GameSettings { Language = language }, consented: false, store: p =>
        {
            // A returning player two figures in, so every control of the hall and the top bar is on show.
            p.SetInt("curModelIndex_", 2);
            p.SetInt("Lattice_cat", 1);
            p.SetInt("Lattice_dog", 1);
            p.SetInt("LockStarsCount", 2);
        });
        var seen = new List<Seen>();
        // Reads two sources. The node tree includes inactive panels, so texts waiting on hidden
        // panels are checked as well; the draw list holds what is put on screen in this frame. The
        // three steps first let texts that are set on showing arrive.
        void Look(string where)
        {
            w.Step(3);
            foreach (var root in w.World.Roots)
                foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
                    if (t.Value.Trim().Length > 0) seen.Add(new Seen(where + " " + t.Node.PathName, t.Value));
            var list = w.World.GetSystem<UiEvents>().BuildDrawList();
            foreach (ref readonly var item in list.Items)
                if (item.Kind == UiDrawKind.TextLine) seen.Add(new Seen(where + " drawn " + item.Node.PathName, item.Line.Value));
        }
        // The ten frames after the tap give the button's action time to take effect before the
        // next Look or Press.
        void Press(string name)
        {
            w.Tap(w.Find(name));
            w.Step(10);
        }

        w.World.Scenes.LoadSceneNow(GameScenes.Boot);
        w.Step(20);
        Look("consent");
        Press("AgreeButton");
        w.Step(30);
        Look("warning");
        foreach (var notice in w.World.FindObjectsOfType<WarningPanel>()) notice.HidePanel();
        // Waits for the scene change frame by frame. The limit of 300 keeps a load that never
        // finishes from hanging the test run.
        for (int i = 0; i < 300 && w.World.Scenes.ActiveIndex != GameScenes.Hall; i++) w.Step();
        w.Step(30);
        Look("hall");
        Press("SettingButton");
        Look("hall settings");
        // Panels are closed through their managers here; the walk needs them out of the way, not a
        // test of their close buttons.
        RoomHall_UI.Instance.ShowSettingPanel(false);
        Press("NeedleButton");
        Look("hall needles");
        RoomHall_UI.Instance.ShowPokingNeddlePanel(false);
        Press("CatalogueButton");
        w.Step(30);
        Look("catalogue");
        RM_UI_Manager.Instance.RM_SelectCanvas(true);
        w.Step(10);
        // Moves to the next room, which the saved progress leaves locked, so that the lock cover
        // and its tip can be read. LeftArrow later returns to the open room, from which the game
        // is started.
        Press("RightArrow");
        w.Step(40);
        Look("locked room");
        Press("LockCover");
        Look("lock tip");
        Press("LeftArrow");
        w.Step(40);

        AntiAddictionMgr.instance!.CheckCertifiction();
        w.Step(30);
        var cert = w.World.FindObjectOfType<CertifictionPanel>()!;
        cert.submit();
        // Switches on the four tips together, so their texts also reach the draw list without
        // playing through each case. A tip that is null is skipped.
        foreach (var tip in new[] { cert.firstTip, cert.SecondTip, cert.NonFinishTip, cert.NonAdultTip }) tip?.SetActive(true);
        Look("verification");
        // Removes the whole panel tree, so its texts are not collected again at the later stops.
        cert.Node.Root.Destroy();

        GPAdsManager.instance!.ShowBanner();
        GPAdsManager.instance.ShowInterstitial(InterstitialType.Normal);
        Look("interstitial");
        w.Tap(w.World.FindObjectOfType<AdOverlay>()!.Panels.InterstitialClose.Node);
        GPAdsManager.instance.ShowRewarded(RewardType.Normal);
        w.Step(30);
        Look("video");
        // Runs one second past the configured length, so that the text for an earned reward has
        // replaced the one shown while the video plays.
        w.RunSeconds(GameSettings.Current.RewardVideoSeconds + 1);
        Look("video done");
        w.Tap(w.World.FindObjectOfType<AdOverlay>()!.Panels.RewardClose.Node);
        GPAdsManager.instance.showExitGame();
        Look("exit");
        // Cancel, not confirm: the rest of the walk needs the game to go on.
        w.Tap(w.World.FindObjectOfType<ExitDialog>()!.Cancel.Node);

        Press("StarGameButton");
        for (int i = 0; i < 300 && w.World.Scenes.ActiveIndex != GameScenes.MainGame; i++) w.Step();
        w.RunSeconds(2);
        Look("felting");
        UITop.Instance.ShowSettingPanel();
        Look("top settings");
        UITop.Instance.HideSettingPanel();
        UITop.Instance.ShowNoCompleteTipsPanel();
        Look("not complete");
        UITop.Instance.HideNoCompleteTipsPanel();
        Press("PokingButton");
        w.Step(20);
        Look("needle list");
        UITop.Instance.ShowCollection();
        w.Step(30);
        Look("gallery");
        // Opens the finish screen directly, so no figure has to be felted first. The three seconds
        // let what appears over time on that screen come up before it is read.
        PrickMakerMain.Instance.ShowFinishUI(null);
        w.RunSeconds(3);
        Look("finish");
        return seen;
    }
}
