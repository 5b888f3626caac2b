using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Platform;
using Lintora.Game.Sound;

namespace Lintora.Game.Ads;

/// <summary>Kinds of rewarded video; the completion handler of the matching requester pays out.</summary>
public enum RewardType { Normal = 0, PN_Gold = 1, Pn_Reward = 2, Pn_Cumulative = 3, Pn_MultipleGold = 4 }

/// <summary>Kinds of interstitial (kept for reference).</summary>
public enum InterstitialType { Normal = 0, LoadNextMesh = 1, ClickNextLevel = 2 }

/// <summary>
/// The game's face of advertising: interstitial cooldown and pacing, reward dispatch, the ads-off switch, and the relay of
/// the SDK's ad events to sound and analytics.
/// </summary>
public sealed class GPAdsManager : Component
{
    /// <summary>The first one made; every caller uses it.</summary>
    public static GPAdsManager? instance;

    /// <summary>Kind of the rewarded video last requested; the handler that pays out sets it back to Normal.</summary>
    public static RewardType rewardType;

    /// <summary>Kind of the interstitial last requested.</summary>
    public static InterstitialType interstitialType;

    /// <summary>Raised when a rewarded video pays out.</summary>
    public static Action? OnWatchRewardedCompleted;

    /// <summary>Raised when a rewarded video is closed by "REWARD_CLOSE": its requesters drop their completion handlers.</summary>
    public static Action? OnCloseRewardVideo;

    public static Action? OnBannerShow;
    public static Action? OnCloseInterstitial;
    public static Action? OnRewardLoaded;
    public static Action? OnRewardOpen;

    /// <summary>Starting cooldown clock: long ago, so the first interstitial of a run is never held back.</summary>
    public static readonly DateTime CooldownEpoch = new(2019, 9, 16, 0, 0, 0);

    /// <summary>The app's own activity object (the store SDK's calls).</summary>
    public AndroidJavaObject? AndroidPlayerManager;

    /// <summary>When the last ad closed; the cooldown runs from it.</summary>
    public DateTime dt = CooldownEpoch;

    /// <summary>The placement last asked about.</summary>
    public string backPosition = "";

    bool monitoring;

    IPreferences Prefs => World.Preferences;

    static SoundManager? Sound => SoundManager.InstanceOrNull is { IsDestroyed: false } s ? s : null;

    static TGAEvent? Events => TGAEvent.InstanceOrNull is { IsDestroyed: false } t ? t : null;

    static AdsManager? Sdk => AdsManager.instance is { IsDestroyed: false } a ? a : null;

    protected override void Awake()
    {
        AndroidPlayerManager = AndroidJavaObject.Create(GameSettings.Of(World).AndroidActivityClass);
        AndroidPlayerManager?.Call("adsInitDevice", AndroidManager.GetCurrentlyActivity());
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
            World.DontDestroyOnLoad(Node);
        }
    }

    protected override void OnEnable()
    {
        if (monitoring) return;
        dt = CooldownEpoch;
        // Only the instance listens: a second manager would count and relay every ad event twice.
        if (instance != this) return;
        monitoring = true;
        AdsStateMonitor();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    void AdsStateMonitor()
    {
        AdsManager.onImpressionDataCallback += data => Log.Error("onImpressionDataCallback  data : " + data);
        AdsManager.onGetAdvertismentID = id => Log.Error("获取到的广告id" + id);
        AdsManager.onBannerLoadedFailed += () => Log.Info("Banner加载失败");
        AdsManager.onBannerImpression += () =>
        {
            OnBannerShow?.Invoke();
            ZOSDK.Analytics.LogAdjustEvent(AttributionTokens.Get(GameSettings.Of(World), AttributionTokens.BannerImpression));
        };
        AdsManager.onBannerClick += () => Log.Info("Banner点击");
        AdsManager.onInterstitialRequest += () => Log.Info("插屏广告正在加载中");
        AdsManager.onInterstitialLoaded += () => Log.Info("插屏广告加载成功");
        AdsManager.onInterstitialLoadedFailed += () => Log.Info("插屏广告加载失败");
        AdsManager.onInterstitialOpen += InterstitialOpened;
        AdsManager.onInterstitialClose += InterstitialClosed;
        AdsManager.onRewardRequest += () => Log.Info("激励视频正在加载中");
        AdsManager.onRewardLoadFialed += () => Log.Info("激励视频加载失败");
        AdsManager.onRewardLoaded += () =>
        {
            Log.Info("激励加载成功");
            OnRewardLoaded?.Invoke();
        };
        AdsManager.onRewardOpen += RewardOpened;
        AdsManager.onRewardInterrupt += RewardClosed;
        AdsManager.onRewardPlayError += () => Log.Info("激励视频播放失败");
        AdsManager.onRewardComplete += RewardCompleted;
    }

    void InterstitialOpened()
    {
        Log.Info("插屏广告打开");
        Sound?.PlayADSSound(false);
        Events?.Interstitial_Event("ad_triger", EnumEvent.track_Interstitial.ToString());
        ZOSDK.Analytics.LogAdjustEvent(AttributionTokens.Get(GameSettings.Of(World), AttributionTokens.InterstitialOpen));
        CountUpTo2("first_two_interstitial");
        CountUpTo2("first_two_ads");
    }

    void InterstitialClosed()
    {
        Log.Info("插屏广告关闭");
        OnCloseInterstitial?.Invoke();
        AdClosed();
        Events?.Interstitial_Event("ad_show", EnumEvent.track_Interstitial.ToString());
    }

    void RewardOpened()
    {
        Log.Info("激励打开");
        OnRewardOpen?.Invoke();
        Sound?.PlayADSSound(false);
        Events?.Reward_Event("ad_triger2", EnumEvent.track_Reward.ToString());
        ZOSDK.Analytics.LogAdjustEvent(AttributionTokens.Get(GameSettings.Of(World), AttributionTokens.RewardOpen));
    }

    void RewardClosed()
    {
        Log.Info("中途关闭广告");
        AdClosed();
        OnCloseRewardVideo?.Invoke();
    }

    void RewardCompleted()
    {
        Log.Info("激励观看完成");
        OnWatchRewardedCompleted?.Invoke();
        AdClosed();
        Events?.Reward_Event("ad_show2", EnumEvent.track_Reward.ToString());
        CountUpTo2("first_two_rewards");
        CountUpTo2("first_two_ads");
    }

    // Every close and every payout restarts the cooldown and brings the game sounds back.
    void AdClosed()
    {
        var now = DeviceClock.Now;
        Prefs.SetString("LastPlayADSTime", StoredDate.Format(now));
        Prefs.Save();
        dt = now;
        Sound?.PlayADSSound(true);
    }

    void CountUpTo2(string key)
    {
        int v = Prefs.GetInt(key, 0);
        if (v <= 2) Prefs.SetInt(key, v + 1);
    }

    /// <summary>True when the SDK has a rewarded video ready.</summary>
    public bool IsAvailableRewardVideo() => Sdk?.IsAvailableRewardVideo() ?? false;

    /// <summary>Requests a rewarded video of a kind; with ads off it pays out before returning.</summary>
    public void ShowRewarded(RewardType type)
    {
        rewardType = type;
        string label = RewardLabel(type);
        Prefs.SetInt("ShowRewardedCount", Prefs.GetInt("ShowRewardedCount", 0) + 1);
        if (AdsConfig.shouldShowADS)
        {
            Sdk?.ShowRewardVideo(label);
        }
        else
        {
            Log.Info("激励观看完成");
            OnWatchRewardedCompleted?.Invoke();
        }
    }

    /// <summary>The scene label the SDK is given with a rewarded request.</summary>
    public static string RewardLabel(RewardType type) => type switch
    {
        RewardType.PN_Gold => "PN_Gold",
        RewardType.Pn_Reward => "Pn_Reward",
        RewardType.Pn_Cumulative => "Pn_Cumulative",
        _ => "",
    };

    /// <summary>The scene label the SDK is given with an interstitial request.</summary>
    public static string InterstitialLabel(InterstitialType type) => type switch
    {
        InterstitialType.LoadNextMesh => "LoadNextMesh",
        InterstitialType.ClickNextLevel => "ClickNextLevel",
        _ => "",
    };

    /// <summary>False while the cooldown runs; otherwise whether the SDK has an interstitial ready.</summary>
    public bool IsAviableInterstitial(string pos)
    {
        backPosition = pos;
        if (!IsTimeMoreThanCD()) return false;
        ZOSDK.Analytics.LogAdjustEvent(AttributionTokens.Get(GameSettings.Of(World), AttributionTokens.InterstitialCheck));
        return Sdk?.IsAvailableInterstitial() ?? false;
    }

    /// <summary>True once <c>interstitailInterval</c> seconds have passed since the last ad closed.</summary>
    public bool IsTimeMoreThanCD() => (DeviceClock.Now - dt).TotalSeconds >= AdsConfig.interstitailInterval;

    /// <summary>Asks the SDK for an interstitial of a kind.</summary>
    public void ShowInterstitial(InterstitialType type)
    {
        interstitialType = type;
        Sdk?.ShowInterstitial(InterstitialLabel(type));
    }

    /// <summary>
    /// An interstitial opportunity of a level (end of poking, or Next on the finish screen): paced by the finished-level
    /// count, its own gate key moved on before the SDK is asked, so a missed chance waits for the next spacing.
    /// True when an interstitial was asked for.
    /// </summary>
    public bool TryLevelInterstitial(InterstitialType point)
    {
        bool isFinish = point == InterstitialType.ClickNextLevel;
        bool pointSwitch = isFinish ? AdsConfig.finishPanelShowInterstitial : AdsConfig.meshPanelShowInterstitial;
        if (!AdsConfig.shouldShowADS || !pointSwitch) return false;
        int f = AdsConfig.firstLevelShowInterstitial;
        string gateKey = isFinish ? "show_FPSI_Index" : "show_MPSI_Index";
        int m = Prefs.GetInt("curModelIndex_", 0);
        if (m < f - 1 || m < Prefs.GetInt(gateKey, f - 1)) return false;
        Prefs.SetInt(gateKey, m + AdsConfig.levelSpacing);
        if (!IsAviableInterstitial("back_menu")) return false;
        EnumEvent.track_Interstitial = isFinish ? TrackEvent_Interstitial.next_level : TrackEvent_Interstitial.jab_finish;
        ShowInterstitial(point);
        return true;
    }

    /// <summary>Asks for the banner at the bottom.</summary>
    public void ShowBanner() => Sdk?.ShowBanner(false);

    /// <summary>Hides the banner.</summary>
    public void DestoryBanner() => Sdk?.HideBanenr();

    /// <summary>Starts the store SDK.</summary>
    public void InitSDk_xiaomi() => AndroidPlayerManager?.Call("initSdk", AndroidManager.GetCurrentlyActivity());

    /// <summary>The store SDK's exit dialog.</summary>
    public void showExitGame()
    {
        Log.Error("调用小米联运防沉迷");
        AndroidPlayerManager?.Call("showExitGame");
    }

    /// <summary>Whether the developer skip button is shown.</summary>
    public bool DevloperClick() => AndroidPlayerManager?.Call<bool>("DevloperClick") ?? false;

    /// <summary>Accepted and ignored: no Firebase event is sent.</summary>
    public void loadFireBaseEvent(string eventName) { }

    static GPAdsManager() => StaticResets.Register(ResetStatics);

    /// <summary>Forgets the instance, the pending kinds and every handler (a new run starts clean).</summary>
    static void ResetStatics()
    {
        instance = null;
        rewardType = RewardType.Normal;
        interstitialType = InterstitialType.Normal;
        OnWatchRewardedCompleted = null;
        OnCloseRewardVideo = null;
        OnBannerShow = null;
        OnCloseInterstitial = null;
        OnRewardLoaded = null;
        OnRewardOpen = null;
    }
}
