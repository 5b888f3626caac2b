using System.Collections;
using Lintora.Engine;
using Lintora.Game.Common;

namespace ZOSDK;

/// <summary>
/// A simulated ad provider that plays the SDK's part without any SDK, by raising the bridge's events itself: open, then
/// complete or interrupt, then loaded again after a random 0 to 9 seconds.
/// </summary>
public sealed class FakeAds : Component
{
    /// <summary>The first one enabled.</summary>
    public static FakeAds? instance;

    static FakeAds() => StaticResets.Register(() => instance = null);

    public Node? TopBanner;
    public Node? BottomBanner;
    public Node? Interstitial;
    public Node? RewardVideo;
    public Text? rewardVideoCountTimeText;

    /// <summary>Length of a video in seconds (set in the scene).</summary>
    public int rewardVideoTimeLength;

    public bool isCompleteWatchRewardVideo;
    public bool isStop;

    readonly Random random = new();
    Routine? countdown;

    protected override void OnEnable()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ShowBanner(bool top)
    {
        (top ? TopBanner : BottomBanner)?.SetActive(true);
        AdsManager.onBannerImpression?.Invoke();
    }

    public void HideBanner()
    {
        TopBanner?.SetActive(false);
        BottomBanner?.SetActive(false);
    }

    public void ShowInterstitial()
    {
        Interstitial?.SetActive(true);
        AdsManager.onInterstitialOpen?.Invoke();
    }

    public void OnCloseInterstitial()
    {
        Interstitial?.SetActive(false);
        AdsManager.onInterstitialClose?.Invoke();
        Invoke(InterstitialLoaded, random.Next(0, 10));
    }

    void InterstitialLoaded() => AdsManager.onInterstitialLoaded?.Invoke();

    public void ShowRewardVideo()
    {
        RewardVideo?.SetActive(true);
        AdsManager.onRewardOpen?.Invoke();
        if (countdown != null) StopCoroutine(countdown);
        countdown = StartCoroutine(CountDown());
    }

    IEnumerator CountDown()
    {
        isCompleteWatchRewardVideo = false;
        int time = rewardVideoTimeLength;
        while (time > 0)
        {
            if (rewardVideoCountTimeText != null) rewardVideoCountTimeText.Value = time.ToString(System.Globalization.CultureInfo.InvariantCulture);
            time -= 1;
            yield return new WaitForSeconds(1);
        }
        if (rewardVideoCountTimeText != null) rewardVideoCountTimeText.Value = "";
        isCompleteWatchRewardVideo = true;
        countdown = null;
    }

    public void OnClickCloseRewardVideo()
    {
        RewardVideo?.SetActive(false);
        isStop = !isCompleteWatchRewardVideo;
        // A video closed early stops counting: it can no longer complete.
        if (countdown != null)
        {
            StopCoroutine(countdown);
            countdown = null;
        }
        if (isCompleteWatchRewardVideo) AdsManager.onRewardComplete?.Invoke();
        else AdsManager.onRewardInterrupt?.Invoke();
        Invoke(RewardLoaded, random.Next(0, 10));
    }

    void RewardLoaded() => AdsManager.onRewardLoaded?.Invoke();
}
