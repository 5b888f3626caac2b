/*
 * Checks the waiting time between ads by moving the host's clock and asking the ads manager
 * whether an interstitial may show. Closing an ad stores the time under LastPlayADSTime, and the
 * manager compares the configured interval with the time passed since then. Some tests play an ad
 * through the desktop ad window, others send the SDK's state strings straight to the bridge. The
 * volumes during an ad and the capped first-ad counters hang on the same callbacks and are checked
 * here too.
 */
using Lintora.Game.Ads;
using Lintora.Game.Economy;
using Lintora.Game.Platform;
using Lintora.Game.Sound;

namespace Lintora.Game.Tests.Ads;

public sealed class CooldownTests
{
    [Fact]
    public void A_completed_video_holds_interstitials_back_for_the_interval()
    {
        using var w = GameHost.WithSdk();
        w.MakeConfig().interstitailInterval = 60;
        var (_, ads) = w.BootAds();
        Assert.True(ads.IsAviableInterstitial("back_menu"));

        ads.ShowRewarded(RewardType.PN_Gold);
        w.StepSeconds(w.Ads.RewardVideoSeconds + 0.5);
        w.Ads.CloseRewardVideo();
        w.Step(2);
        var closedAt = w.Now;
        // An ad is loaded, so a refusal below can only come from the cooldown and not from a
        // missing ad.
        Assert.True(w.Ads.HasInterstitial);

        w.Now = closedAt.AddSeconds(30);
        Assert.False(ads.IsAviableInterstitial("back_menu"));
        Assert.Equal("back_menu", ads.backPosition);
        w.Now = closedAt.AddSeconds(59.5);
        Assert.False(ads.IsTimeMoreThanCD());
        // The interval runs from the close of the video: counted from its opening, the check at
        // 59.5 s would already be past 60.
        w.Now = closedAt.AddSeconds(60.5);
        Assert.True(ads.IsAviableInterstitial("back_menu"));
    }

    [Fact]
    public void An_interstitial_close_restarts_the_cooldown_and_the_sounds()
    {
        using var w = GameHost.WithSdk();
        w.MakeConfig().interstitailInterval = 45;
        new Lintora.Engine.Node("Sound", w.World).AddComponent<SoundManager>();
        var (_, ads) = w.BootAds();
        var sound = SoundManager.Instance;

        ads.ShowInterstitial(InterstitialType.ClickNextLevel);
        w.Step(2);
        Assert.Equal(0f, sound.audioMusicBGM!.Volume);
        Assert.Equal(0f, sound.audioSourceWin!.Volume);
        Assert.Equal(0f, sound.audioSourcePrick!.Volume);
        // The button sound keeps its volume; only the music, win and prick sources are muted while
        // the ad is up.
        Assert.Equal(1f, sound.audioMusicButtonDown!.Volume);
        Assert.Equal(1, w.Prefs.GetInt("first_two_interstitial"));

        w.StepSeconds(3);
        w.Ads.CloseInterstitial();
        w.Step(2);
        Assert.Equal(1f, sound.audioMusicBGM.Volume);
        Assert.Equal(1f, sound.audioSourceWin.Volume);
        Assert.True(StoredDate.TryParse(w.Prefs.GetString("LastPlayADSTime"), out var stored));
        // The time is kept as text and frames pass after the close, so it is compared within 1.5 s
        // and not for equality.
        Assert.True(Math.Abs((stored - w.Now).TotalSeconds) < 1.5);
        Assert.False(ads.IsTimeMoreThanCD());
    }

    [Fact]
    public void An_interval_of_zero_never_blocks()
    {
        using var w = GameHost.WithSdk();
        var (bridge, ads) = w.BootAds();
        bridge.Callback("INTERSTITIAL_CLOSE");
        // The close was stamped just now, so with an interval above zero this would be false.
        Assert.True(ads.IsTimeMoreThanCD());
        Assert.True(ads.IsAviableInterstitial("back_menu"));
    }

    [Fact]
    public void The_first_counters_stop_at_three()
    {
        using var w = GameHost.WithSdk();
        var (bridge, _) = w.BootAds();
        for (int i = 0; i < 5; i++) bridge.Callback("INTERSTITIAL_OPEN");
        bridge.Callback("REWARD_COMPLETE");
        // Five opens count 1, 2, 3 and then stay at 3. The completed video also adds to
        // first_two_ads, which is already full, and to its own counter, which goes to 1.
        Assert.Equal(3, w.Prefs.GetInt("first_two_interstitial"));
        Assert.Equal(3, w.Prefs.GetInt("first_two_ads"));
        Assert.Equal(1, w.Prefs.GetInt("first_two_rewards"));
    }
}
