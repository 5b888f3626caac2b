using System.Text.RegularExpressions;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Tests.Content;

/// <summary>
/// Every screen and panel in one language: a returning player's whole round (consent, warning, hall and its panels,
/// the felting screen and its panels, the finish screen and chest, the gallery, the ads, the exit dialog, the
/// verification panel) walked in English and in Chinese, every text on the way read from the nodes and the draw list.
/// </summary>
public sealed partial class OneLanguageTests : IDisposable
{
    GameHost? run;

    public void Dispose() => run?.Dispose();

    // Latin words a Chinese screen may show: the brand, the studio's name and the names of things.
    static readonly HashSet<string> ChineseMayShow = ["Lintora", "Studio", "SDK"];

    // Addresses are names too: a page's web or file address, a mail address.
    [GeneratedRegex(@"(file|https?)://\S+|\S+@\S+")]
    private static partial Regex Address();

    [GeneratedRegex(@"[\p{IsCJKUnifiedIdeographs}\p{IsCJKSymbolsandPunctuation}\p{IsHalfwidthandFullwidthForms}]")]
    private static partial Regex Cjk();

    [GeneratedRegex("[A-Za-z]+")]
    private static partial Regex LatinWord();

    [Theory]
    [InlineData("English")]
    [InlineData("Chinese")]
    public void Every_screen_speaks_only_the_chosen_language(string language)
    {
        var texts = Walk(language);
        Assert.True(texts.Count > 150, $"only {texts.Count} texts seen");
        // Whole texts are judged (a drawn line may cut an address in two); the drawn lines show the walk reached each screen.
        var wrong = texts.Where(t => !t.Where.Contains(" drawn ", StringComparison.Ordinal)).Where(t => language == "English"
            ? Cjk().IsMatch(t.Text)
            : LatinWord().Matches(Address().Replace(t.Text, "")).Any(m => !ChineseMayShow.Contains(m.Value))).Select(t => $"{t.Where}: {t.Text}").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // The walk reached the screens whose texts are made when they show.
        string[] expected = language == "English"
            ? ["Settings", "5 stars unlock this room", "Do you want to quit the game?", "Reward earned, you can close the video", "Ad", "Finished!", "My works", "Real-name verification"]
            : ["设置", "需要 5 星解锁本套系", "确定要退出游戏吗？", "奖励已获得，可以关闭", "广告", "完成啦！", "我的作品", "实名认证"];
        foreach (var e in expected) Assert.Contains(texts, t => t.Text == e);
        Assert.Contains(texts, t => t.Where.StartsWith("video drawn", StringComparison.Ordinal) && t.Text.StartsWith(language == "English" ? "Reward in" : "秒后", StringComparison.Ordinal) || t.Text.Contains("秒后获得奖励", StringComparison.Ordinal));
    }

    [Fact]
    public void Counts_read_naturally_in_English()
    {
        run = GameHost.WithGame(new GameSettings { Language = "English" });
        run.World.Scenes.LoadSceneNow(SceneNumbers.Boot);
        run.Step(2);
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
        run = GameHost.WithGame(new GameSettings { Language = "English" });
        var stored = Path.Combine(run.Folders.PersistentDataPath, GPLocalizeMgr.StoredFileName);
        File.WriteAllText(stored, "KEY\tChinese\tEnglish\nID_UI_SETTINGS_TITLE\t设置\tOptions\n");
        run.World.Scenes.LoadSceneNow(SceneNumbers.Boot);
        run.Step(2);
        Assert.Equal("Options", UiText.Get("ID_UI_SETTINGS_TITLE"));
        Assert.Equal("Do you want to quit the game?", UiText.Get("ID_UI_EXIT_TITLE"));
    }

    readonly record struct Seen(string Where, string Text);

    List<Seen> Walk(string language)
    {
        var seen = new List<Seen>();
        run = GameHost.WalkEveryScreen(language, (w, where) =>
        {
            foreach (var root in w.World.Roots)
                foreach (var t in root.GetComponentsInChildren<Text>(includeInactive: true))
                    if (t.Value.Trim().Length > 0) seen.Add(new Seen(where + " " + t.Node.PathName, t.Value));
            var list = w.World.GetSystem<UiEvents>().BuildDrawList();
            foreach (ref readonly var item in list.Items)
                if (item.Kind == UiDrawKind.TextLine) seen.Add(new Seen(where + " drawn " + item.Node.PathName, item.Line.Value));
        });
        return seen;
    }
}
