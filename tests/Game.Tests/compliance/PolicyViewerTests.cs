/*
 * Drives the policy pages through a headless game: a browser that is absent, one that works, one
 * that fails after opening, and a page that cannot be read. Two helpers carry the browser tests:
 * Hall boots the game into its hall scene, and OpenPrivacyPolicy clicks through to the page. The
 * fake platform records opened addresses and the clipboard, which the tests compare with what the
 * viewer shows. Page text arrives some steps after the viewer opens, so WaitForPage must run
 * before BodyText is judged. The last theory skips the game and feeds markup straight to
 * PolicyText.Body.
 */
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Content;

namespace Lintora.Game.Tests.Compliance;

/// <summary>A policy button always shows something: the browser, or the page inside the game with its address to copy.</summary>
public sealed class PolicyViewerTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose can shut the game down even when an assertion throws halfway
    /// through a test.
    /// </summary>
    GameHost? run;
    readonly HeadlessPlatform platform = new();

    public void Dispose() => run?.Dispose();

    /// <summary>
    /// A file address lets the viewer read the repository's own policy pages from disk, with no web
    /// server running.
    /// </summary>
    static readonly string Server = "file://" + Path.Combine(GameHost.RepositoryRoot, "server");

    GameHost Hall(string language, bool browser)
    {
        // Browser and language are set before the game is built, so booting already sees them.
        platform.BrowserAvailable = browser;
        platform.SystemLanguage = language;
        run = GameHost.WithGame(new GameSettings { PolicyServer = Server }, platform: platform, store: p =>
        {
            p.SetInt("curModelIndex_", 1);
            p.SetInt("Lattice_cat", 1);
            p.SetInt("LockStarsCount", 1);
        });
        run.Boot(SceneNumbers.Hall);
        return run;
    }

    void OpenPrivacyPolicy(GameHost w)
    {
        w.Click(w.Find("SettingButton"));
        w.Step(10);
        w.Click(w.Find("PrivacyButton"));
        w.Step(10);
        // The click targets are looked up one at a time because a panel's buttons can be found
        // once the click before it has been stepped through.
        w.Click(w.Find("Page0"));
        w.Step(10);
    }

    [Theory]
    [InlineData("English", "We use it to keep your progress")]
    [InlineData("Chinese", "我们使用这些信息来")]
    public void Without_a_browser_the_page_shows_in_the_game_in_the_chosen_language_with_its_address_to_copy(string language, string expected)
    {
        var w = Hall(language, browser: false);
        OpenPrivacyPolicy(w);
        var url = Server + PolicyPages.PrivacyPolicy;
        // The address goes to the platform once even though no browser is available; the viewer is
        // the fallback after that attempt.
        Assert.Equal(url, Assert.Single(platform.OpenedUrls));
        var viewer = w.World.FindObjectOfType<PolicyViewer>()!;
        Assert.True(viewer.IsShown);
        WaitForPage(w, viewer);
        Assert.Contains(expected, viewer.BodyText);
        if (language == "English") Assert.DoesNotMatch(@"\p{IsCJKUnifiedIdeographs}", viewer.BodyText);
        else Assert.DoesNotContain("We use it", viewer.BodyText);
        // The text is longer than its window: it scrolls.
        var content = w.Find("PolicyViewer").FindDeep("Content")!.GetComponent<RectTransform>()!;
        var area = w.Find("PolicyViewer").FindDeep("Scroll")!.GetComponent<RectTransform>()!;
        // Strictly larger content is what makes scrolling necessary; the message prints both
        // heights when the page text becomes too short.
        Assert.True(content.Size.Y > area.Size.Y, $"content {content.Size.Y}, window {area.Size.Y}");

        w.Click(viewer.CopyButton!.Node);
        Assert.Equal(url, platform.Clipboard);
        w.Click(viewer.CloseButton!.Node);
        Assert.False(viewer.IsShown);
    }

    // The page is read from a file on a worker thread: give it real time on a busy machine, within a bound.
    static void WaitForPage(GameHost w, PolicyViewer viewer)
    {
        string loading = UiText.Get("ID_UI_COMMON_LOADING");
        // Stops as soon as the loading text is replaced, or after 500 steps; the NotEqual below
        // then turns a page that did not arrive into a failure.
        for (int i = 0; i < 500 && viewer.BodyText == loading; i++) w.Step(1, realTime: true);
        w.Step(3);
        Assert.NotEqual(loading, viewer.BodyText);
    }

    [Fact]
    public void A_browser_that_opens_the_page_needs_no_page_view_and_one_that_gives_up_gets_it()
    {
        var w = Hall("English", browser: true);
        OpenPrivacyPolicy(w);
        var viewer = w.World.FindObjectOfType<PolicyViewer>();
        // The viewer may be missing altogether or present but hidden; a null counts as not shown,
        // so both pass.
        Assert.False(viewer?.IsShown ?? false);
        // Reports the failure after the address was accepted, so the viewer has to appear later
        // without another click.
        platform.FailOpenedUrl(platform.OpenedUrls[^1]);
        w.Step(10);
        viewer = w.World.FindObjectOfType<PolicyViewer>()!;
        Assert.True(viewer.IsShown);
        Assert.Equal(platform.OpenedUrls[^1], viewer.Url);
    }

    [Fact]
    public void A_page_that_cannot_be_read_says_so_under_its_address()
    {
        platform.BrowserAvailable = false;
        platform.SystemLanguage = "English";
        run = GameHost.WithGame(new GameSettings { PolicyServer = "file:///nonexistent-lintora" }, platform: platform);
        // Loads the boot scene directly and opens the page by code, since this case needs neither
        // the hall nor its buttons.
        run.World.Scenes.LoadSceneNow(SceneNumbers.Boot);
        run.Step(2);
        PolicyPages.Open(run.World, PolicyPages.SdkList);
        run.Step(2);
        var viewer = run.World.FindObjectOfType<PolicyViewer>()!;
        WaitForPage(run, viewer);
        Assert.True(viewer.IsShown);
        Assert.Equal("file:///nonexistent-lintora" + PolicyPages.SdkList, viewer.Url);
        Assert.Equal(UiText.Get("ID_UI_POLICY_UNREADABLE"), viewer.BodyText);
    }

    /// <summary>
    /// An element marked with the other language is dropped, while unmarked text such as "Both 两"
    /// stays in both. The zh-CN mark on the html element does not hide the page from an English
    /// reader. In the third case "a &amp;amp; b" is marked English, so a Chinese reader gets just
    /// "c": the unclosed paragraph ends where the next begins, and script and style contribute
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("<html lang=\"zh-CN\"><body><h1><span lang=\"zh-CN\">标题</span><br><small lang=\"en\">Title</small></h1><p>Both 两</p></body></html>",
        "English", "Title\nBoth 两")]
    [InlineData("<html lang=\"zh-CN\"><body><h1><span lang=\"zh-CN\">标题</span><br><small lang=\"en\">Title</small></h1><p>Both 两</p></body></html>",
        "Chinese", "标题\nBoth 两")]
    [InlineData("<body><p lang=en>a &amp; b<p>c</p><script>x()</script><style>p{}</style></body>", "Chinese", "c")]
    [InlineData("<body><p>unclosed <b>bold<p>next</body>", "English", "unclosed bold\nnext")]
    [InlineData("no markup at all", "English", "no markup at all")]
    public void Page_text_keeps_one_language_and_survives_loose_markup(string html, string language, string expected) =>
        Assert.Equal(expected, PolicyText.Body(html, language));
}
