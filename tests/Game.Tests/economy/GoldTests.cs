/*
 * Checks the gold balance and the video that pays for it, against a simulated game world with real
 * preference storage and recorded analytics events. Each test builds its own host, boots
 * advertising, starts the main game and then drives the gold panel through clicks or direct calls.
 * A reward takes two steps: asking for the video subscribes a handler, and the video's completion
 * runs it. Tests therefore look at state both between and after these steps.
 */
using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Economy;

namespace Lintora.Game.Tests.Economy;

public sealed class GoldTests
{
    [Fact]
    public void Balance_follows_the_starting_gold_until_the_first_write_and_every_change_is_counted()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        var gold = e.StartMainGame().Gold;

        Assert.Equal(100, gold.GoldNumber);
        // Nothing has been written yet, so the balance is read live from the configuration. It
        // goes back to 100 before the first write, which the sums below start from.
        e.Config.goldNumber = 120;
        Assert.Equal(120, gold.GoldNumber);
        e.Config.goldNumber = 100;

        gold.GoldAdd(50);
        Assert.Equal(150, e.Prefs.GetInt("GoldNumber"));
        // The counter takes in the starting gold: 100 + 50 = 150, not 50.
        Assert.Equal(150, e.Prefs.GetInt("CumulativeGold_Add"));
        gold.GoldDel(30);
        gold.GoldDel(20);
        Assert.Equal(100, gold.GoldNumber);
        Assert.Equal(50, e.Prefs.GetInt("CumulativeGold_Del"));

        // Both properties carry running totals, so the two spends of 30 and 20 are reported as 30
        // and then 50.
        Assert.Equal([150], e.UserProperty("Get_gold_num").Select(v => (int)v!));
        Assert.Equal([30, 50], e.UserProperty("Use_gold_num").Select(v => (int)v!));
        var uses = e.Events("Use_gold");
        Assert.Equal(2, uses.Count);
        // The balance is on disk at once, not only at the end of the frame.
        Assert.Equal(100, new FilePreferences(e.Folders.PersistentDataPath).GetInt("GoldNumber"));
    }

    [Fact]
    public void The_gold_video_pays_once_however_often_its_control_was_used()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        var panels = e.StartMainGame();
        var gold = panels.Gold;
        Assert.Equal("50", gold.getGoldText!.Value);

        gold.ShowUIGold();
        Assert.Equal(1f, gold.goldCanvasGroup!.Alpha);
        Assert.Equal(0f, panels.Needles.pokingNeedle!.Alpha);
        var watch = gold.goldCanvasGroup.Node.FindDeep("WatchButton")!;
        e.Click(watch);
        // A second request before the video ends. If the handler were subscribed twice, the
        // balance below would be 200 instead of 150.
        gold.SetGoldNumber();
        Assert.Equal(0f, gold.goldCanvasGroup.Alpha);
        Assert.Equal(0f, panels.Needles.pokingNeedle.Alpha);
        e.WatchVideo();
        Assert.Equal(150, gold.GoldNumber);
        Assert.Equal("150", panels.Top.goldText!.Value);
        Assert.Equal(TrackEvent_Reward.gold, EnumEvent.track_Reward);
        Assert.Single(e.Events("Get_gold"));

        // The handler stays subscribed after paying; a second use subscribes it again and the next video still pays once.
        gold.ShowUIGold();
        e.Click(watch);
        e.WatchVideo();
        Assert.Equal(200, gold.GoldNumber);
        Assert.Equal(200, e.Prefs.GetInt("CumulativeGold_Add"));
        Assert.Equal(2, e.Events("Get_gold").Count);
        // Three matches the uses of the watch control (click, direct call, click), whereas the
        // panel was opened twice.
        Assert.Equal(3, e.Logs.Lines.Count(l => l.Message == "金币不足，无法继续购买戳针"));
    }

    [Fact]
    public void A_video_of_another_kind_or_an_aborted_one_pays_no_gold()
    {
        using var e = GameHost.WithEconomy();
        var ads = e.BootAds();
        var gold = e.StartMainGame().Gold;
        gold.SetGoldNumber();
        e.AbortVideo();
        Assert.Equal(100, gold.GoldNumber);

        gold.SetGoldNumber();
        // Changing the shared reward kind after the request leaves the gold handler subscribed, so
        // this shows that the kind is checked when the video completes.
        GPAdsManager.rewardType = RewardType.Pn_Reward;
        e.WatchVideo();
        Assert.Equal(100, gold.GoldNumber);
        Assert.Empty(e.Events("Get_gold"));
        _ = ads;
    }

    [Fact]
    public void The_flying_gold_shows_the_reward_then_hands_the_stage_back()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        var panels = e.StartMainGame();
        var figure = new List<bool>();
        e.FakeEconomyStage().SetPivoRootState = figure.Add;
        panels.Top.HideUITopPanel();

        panels.Gold.SetGoldNumber();
        e.WatchVideo();
        // The video took more than the flight: the flying gold is already gone, and the stage came back.
        Assert.Null(e.World.FindObjectOfType<GoldPrefab>());
        Assert.Equal([true], figure);
        Assert.True(panels.Top.uiTopCancas!.BlocksRaycasts);

        // A second copy is made without a video, so the text can be read while it is still in
        // flight.
        var fly = panels.Gold.goldPrefab!.Instantiate(e.World, panels.Gold.Node.Parent).GetComponent<GoldPrefab>()!;
        e.Step();
        Assert.Equal(" + 50", fly.goldText!.Value);
        e.StepSeconds(fly.flightSeconds + 0.2);
        Assert.True(fly.IsDestroyed);
    }
}
