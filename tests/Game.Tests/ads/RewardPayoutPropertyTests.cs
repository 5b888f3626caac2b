using CsCheck;
using Lintora.Engine;
using Lintora.Game.Ads;
using Lintora.Game.Economy;
using Lintora.Game.Platform;

namespace Lintora.Game.Tests.Ads;

/// <summary>
/// Random orders of what happens around rewarded videos (the player asking for videos of two kinds, waiting, closing
/// early or late; the SDK sending unrelated states, repeating a video's last state, closing after a completion) pay
/// exactly once per completed video, to the requester of its kind, and nothing for an interrupted one.
/// </summary>
public sealed class RewardPayoutPropertyTests
{
    abstract record Step;

    /// <summary>The player presses a video control: the not-enough-gold panel's, or a needle's.</summary>
    sealed record Offer(bool Gold) : Step;

    sealed record Wait(int Seconds) : Step;

    /// <summary>The player presses the video's close button.</summary>
    sealed record Close : Step;

    /// <summary>The SDK sends a state on its own.</summary>
    sealed record Noise(string Message) : Step;

    const string Repeat = "repeat the last video's last state";
    const string CloseAfterComplete = "close after a completion";

    static readonly Gen<Step> AnyStep = Gen.Frequency(
        (3, Gen.Bool.Select(g => (Step)new Offer(g))),
        (3, Gen.Int[0, 7].Select(s => (Step)new Wait(s))),
        (3, Gen.Const((Step)new Close())),
        (2, Gen.OneOfConst("REWARD_LOADED", "REWARD_REQUESTING", "REWARD_CLICK", "REWARD_PLAY_ERROR", "REWARD_FAILED",
            "INTERSTITIAL_OPEN", "INTERSTITIAL_CLOSE", "BANNER_IMPRESSION", Repeat, CloseAfterComplete).Select(m => (Step)new Noise(m))));

    /// <summary>A needle's video offer, written as the game's reward offers are: its own kind only, reset once paid.</summary>
    sealed class NeedleOffer
    {
        public int Paid;

        public void Press(GPAdsManager ads)
        {
            if (!ads.IsAvailableRewardVideo()) return;
            GPAdsManager.OnWatchRewardedCompleted += OnComplete;
            GPAdsManager.OnCloseRewardVideo += OnClose;
            ads.ShowRewarded(RewardType.Pn_Reward);
        }

        void OnComplete()
        {
            if (GPAdsManager.rewardType != RewardType.Pn_Reward) return;
            GPAdsManager.rewardType = RewardType.Normal;
            Paid++;
        }

        void OnClose() => GPAdsManager.OnWatchRewardedCompleted -= OnComplete;
    }

    [Fact]
    public void Every_completed_video_pays_once_and_no_interrupted_one_pays()
    {
        AnyStep.Array[1, 40].Sample(Play, iter: 200, threads: 1, print: steps => string.Join(", ", steps.Select(s => s.ToString())));
    }

    static void Play(Step[] steps)
    {
        using var w = GameHost.WithSdk();
        // The provider's reload delays are random too; fixed here so a failing order replays the same way.
        w.Ads.Random = new Random(20270103);
        w.MakeConfig().goldReward = 150;
        var (bridge, ads) = w.BootAds();
        w.Ads.RewardVideoSeconds = 3;
        var gold = new Node("GoldManager", w.World).AddComponent<GoldManager>();
        var needle = new NeedleOffer();
        int goldBefore = gold.GoldNumber;
        int goldVideos = 0, needleVideos = 0;
        bool? showingGold = null;
        string? lastState = null;

        void CloseVideo()
        {
            if (w.Ads.Showing != DesktopAdShowing.RewardVideo) return;
            bool watched = w.Ads.RewardVideoWatched;
            if (watched && showingGold == true) goldVideos++;
            if (watched && showingGold == false) needleVideos++;
            w.Ads.CloseRewardVideo();
            lastState = watched ? "REWARD_COMPLETE" : "REWARD_CLOSE";
            showingGold = null;
            w.Step(2);
        }

        foreach (var step in steps)
        {
            switch (step)
            {
                case Offer offer:
                    bool available = w.Ads.HasRewardVideo;
                    if (offer.Gold) gold.SetGoldNumber();
                    else needle.Press(ads);
                    if (available)
                    {
                        showingGold = offer.Gold;
                        lastState = null;
                    }
                    w.Step(2);
                    break;
                case Wait wait:
                    w.StepSeconds(wait.Seconds);
                    break;
                case Close:
                    CloseVideo();
                    break;
                case Noise { Message: Repeat }:
                    if (lastState != null) bridge.Callback(lastState);
                    break;
                case Noise { Message: CloseAfterComplete }:
                    if (lastState == "REWARD_COMPLETE") bridge.Callback("REWARD_CLOSE");
                    break;
                case Noise noise:
                    bridge.Callback(noise.Message);
                    break;
            }
        }
        CloseVideo();

        Assert.Equal(goldVideos * 150, gold.GoldNumber - goldBefore);
        Assert.Equal(needleVideos, needle.Paid);
    }
}
