/*
 * Drives the ad panels and the exit dialog in a headless game through clicks at screen positions,
 * and checks both what is shown and which callbacks run. Each test boots its own host, subscribes
 * to the static events it counts, asks GPAdsManager to show something, and steps a frame before it
 * looks at the panel. Clicks go to the centre of a button's node, so they pass through the same
 * hit testing that decides which panel is on top.
 */
using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Content;
using Lintora.Game.Platform;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Platform;

public sealed class AdOverlayTests
{
    /// <summary>
    /// Loads the SDK boot scene as scene 0 and runs ten seconds of game time before looking up the
    /// overlay. The caller owns the returned host and must dispose it, which the tests do with
    /// "using var _ = w".
    /// </summary>
    static (GameHost W, AdOverlay Overlay) Boot()
    {
        var w = GameHost.WithSdk();
        w.World.Scenes.Register(0, "Boot", SdkBoot.Build);
        w.World.Scenes.LoadSceneNow(0);
        w.StepSeconds(10);
        return (w, w.World.FindObjectOfType<AdOverlay>()!);
    }

    [Fact]
    public void A_rewarded_video_counts_down_and_its_close_button_pays()
    {
        var (w, overlay) = Boot();
        using var _ = w;
        var p = overlay.Panels;
        int paid = 0;
        // Counts a completion only while the reward type is still PN_Gold, then sets it to Normal,
        // so the reward is used up by whoever pays it.
        GPAdsManager.OnWatchRewardedCompleted += () => { if (GPAdsManager.rewardType == RewardType.PN_Gold) { GPAdsManager.rewardType = RewardType.Normal; paid++; } };

        GPAdsManager.instance!.ShowRewarded(RewardType.PN_Gold);
        w.Step();
        Assert.True(p.RewardVideo.ActiveInHierarchy);
        Assert.Equal(w.Ads.RewardVideoSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), p.RewardCountdown.Value);
        // The extra 0.2 s keeps the check away from the moment the number changes: a 15-second
        // video would read 13 here.
        w.StepSeconds(2.2);
        Assert.Equal((w.Ads.RewardVideoSeconds - 2).ToString(System.Globalization.CultureInfo.InvariantCulture), p.RewardCountdown.Value);
        // Together with the 2.2 s already passed this goes beyond the full length, so the
        // countdown has surely ended and its text is empty.
        w.StepSeconds(w.Ads.RewardVideoSeconds);
        Assert.Equal("", p.RewardCountdown.Value);
        Assert.Equal(UiText.Get("ID_UI_ADS_REWARD_DONE"), p.RewardHint.Value);
        // The seconds' box is not left as an empty frame once they have run out.
        Assert.True(DrawnInside(w, p.RewardCountdown.Node.Parent!) > 0, "the countdown box is drawn empty after the reward is earned");

        w.Click(GameHost.ScreenCentre(p.RewardClose.Node));
        w.Step();
        Assert.False(p.RewardVideo.ActiveInHierarchy);
        Assert.Equal(1, paid);
    }

    // What the draw list shows inside a box, the box's own picture left out.
    static int DrawnInside(GameHost w, Node box)
    {
        // The box itself is not counted, because its own picture would let an empty frame pass the
        // caller's "greater than zero" check.
        int n = 0;
        foreach (ref readonly var item in w.World.GetSystem<UiEvents>().BuildDrawList().Items)
            if (item.Node != box && item.Node.IsChildOf(box)) n++;
        return n;
    }

    [Fact]
    public void Closing_a_video_early_with_its_button_pays_nothing()
    {
        var (w, overlay) = Boot();
        using var _ = w;
        int paid = 0, closed = 0;
        GPAdsManager.OnWatchRewardedCompleted += () => paid++;
        GPAdsManager.OnCloseRewardVideo += () => closed++;
        GPAdsManager.instance!.ShowRewarded(RewardType.Pn_Reward);
        // This wait must stay shorter than RewardVideoSeconds, or the video would be earned and
        // the test would no longer show an early close.
        w.StepSeconds(1);
        w.Click(GameHost.ScreenCentre(overlay.Panels.RewardClose.Node));
        w.Step();
        Assert.False(overlay.Panels.RewardVideo.ActiveInHierarchy);
        // Both counts are compared as one pair: the close event must come once, and the completion
        // event not at all.
        Assert.Equal((0, 1), (paid, closed));
    }

    [Fact]
    public void The_interstitial_covers_the_screen_until_its_close_button()
    {
        var (w, overlay) = Boot();
        using var _ = w;
        var p = overlay.Panels;
        GPAdsManager.instance!.ShowInterstitial(InterstitialType.LoadNextMesh);
        w.Step();
        Assert.True(p.Interstitial.ActiveInHierarchy);

        // A game button under the ad gets no press while the ad is up.
        var game = new Node("GameCanvas", w.World);
        game.AddComponent<Canvas>();
        var buttonNode = new Node("Play", w.World);
        buttonNode.SetParent(game, false);
        var rt = buttonNode.AddComponent<RectTransform>();
        // Anchors from zero to one stretch the button with its canvas, so the point clicked below
        // lies on it.
        rt.AnchorMin = System.Numerics.Vector2.Zero;
        rt.AnchorMax = System.Numerics.Vector2.One;
        buttonNode.AddComponent<Image>();
        int pressed = 0;
        buttonNode.AddComponent<Button>().OnClick.AddListener(() => pressed++);
        w.Step();
        // The point is kept and clicked again after the ad has closed. That second click does
        // press the button, which proves that the ad, and not a missed target, held back the first
        // one.
        var centre = GameHost.ScreenCentre(p.Interstitial);
        w.Click(centre);
        Assert.Equal(0, pressed);
        // A click on the offer is reported but leaves the ad open; only the close button below
        // takes it down.
        int offerClicks = 0;
        ZOSDK.AdsManager.onInterstitialClick += () => offerClicks++;
        w.Click(GameHost.ScreenCentre(p.InterstitialOffer.Node));
        w.Step();
        Assert.Equal(1, offerClicks);
        Assert.True(p.Interstitial.ActiveInHierarchy);

        w.Click(GameHost.ScreenCentre(p.InterstitialClose.Node));
        w.Step();
        Assert.False(p.Interstitial.ActiveInHierarchy);
        Assert.Single(w.Events("ad_show"));
        w.Click(centre);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void The_banner_sits_at_the_bottom_and_reports_clicks()
    {
        var (w, overlay) = Boot();
        using var _ = w;
        var p = overlay.Panels;
        int clicks = 0;
        ZOSDK.AdsManager.onBannerClick += () => clicks++;
        GPAdsManager.instance!.ShowBanner();
        w.Step();
        Assert.True(p.BottomBanner.ActiveInHierarchy);
        Assert.False(p.TopBanner.ActiveInHierarchy);
        var centre = GameHost.ScreenCentre(p.BottomBanner);
        // Screen y grows upward, so a small value means near the bottom edge.
        Assert.True(centre.Y < 200, $"banner centre at {centre}");

        w.Click(centre);
        w.Step();
        Assert.Equal(1, clicks);
        // No frame is stepped before the next check, so the banner has to be hidden within this
        // call.
        GPAdsManager.instance.DestoryBanner();
        Assert.False(p.BottomBanner.ActiveInHierarchy);
    }

    [Fact]
    public void The_exit_dialog_asks_before_quitting()
    {
        var (w, overlay) = Boot();
        using var _ = w;
        var dialog = overlay.Node.GetComponent<ExitDialog>()!;
        // QuitRequested is read from the headless platform, which records the request instead of
        // ending the test process.
        var platform = (HeadlessPlatform)w.World.Platform;

        GPAdsManager.instance!.showExitGame();
        w.Step();
        Assert.True(dialog.Panel.ActiveInHierarchy);
        Assert.True(w.Logs.Contains("调用小米联运防沉迷"));
        w.Click(GameHost.ScreenCentre(dialog.Cancel.Node));
        Assert.False(dialog.Panel.ActiveInHierarchy);
        Assert.False(platform.QuitRequested);

        // Cancel closed the dialog, so it is opened a second time to try the other button.
        GPAdsManager.instance.showExitGame();
        w.Step();
        w.Click(GameHost.ScreenCentre(dialog.Confirm.Node));
        Assert.True(platform.QuitRequested);
    }
}
