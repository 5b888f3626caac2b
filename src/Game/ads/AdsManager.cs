/*
 * Passes ad calls to a Java object and hands the Java side's answers to the game as static events.
 * Awake claims the instance and finds the Java object, the first OnEnable starts the SDK, and
 * answers come back through OnJavaMessage, which picks Callback, ImpressionCallback or
 * GetIDCallback. Showing or loading an ad returns no result, so its outcome is learned from the
 * events. Without the Java object those calls do nothing and the queries answer false or an empty
 * string.
 */
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Platform;

namespace ZOSDK;

/// <summary>The ad bridge: calls the ad aggregator's Java object and turns its state strings into game events.</summary>
public sealed class AdsManager : Component, IJavaMessageReceiver
{
    /// <summary>The Java ad manager class whose static "instance" is the ad manager object.</summary>
    public const string AdsClass = "com.vexorin.ads.AdsManager";

    /// <summary>The object name the Java side addresses its messages to.</summary>
    public const string MessageObjectName = "AdsManager";

    /// <summary>The first bridge made; every ad operation goes through it.</summary>
    public static AdsManager? instance;

    /// <summary>The ad manager object, or null when the Java side lacks it.</summary>
    public AndroidJavaObject? AndroidAdsManager;

    /// <summary>Follows the latest of "INIT_SUCCEED" and "INIT_FAIL".</summary>
    public bool isInitAdsSucceed;

    /// <summary>
    /// These delegates are static, so a subscriber stays on the list after its own object is gone
    /// unless it removes itself or ResetStatics runs. A new one needs a case that raises it and an
    /// entry in ResetStatics.
    /// </summary>
    public static Action<string>? onGetAdvertismentID;
    public static Action<string>? onImpressionDataCallback;
    public static Action? onInitAdsSucceed;
    public static Action? onInitAdsFailed;
    public static Action? onSplashRequest;
    public static Action? onSplashLoadedFailed;
    public static Action? onSplashLoaded;
    public static Action? onSplashImpression;
    public static Action? onBannerImpression;
    public static Action? onBannerLoadedFailed;
    public static Action? onBannerClick;
    /// <summary>
    /// Raised by the "INTERSTITIAL_" messages. The IntersPage events further down have their own
    /// "INTERSPAGE_" messages, so a handler on one group does not hear the other.
    /// </summary>
    public static Action? onInterstitialRequest;
    public static Action? onInterstitialLoaded;
    public static Action? onInterstitialLoadedFailed;
    public static Action? onInterstitialClick;
    public static Action? onInterstitialOpen;
    public static Action? onInterstitialClose;
    public static Action? onIntersPageLoaded;
    public static Action? onIntersPageLoadedFailed;
    public static Action? onIntersPageClick;
    public static Action? onIntersPageOpen;
    public static Action? onIntersPageClose;
    public static Action? onNativeLoaded;
    public static Action? onNativeLoadedFailed;
    public static Action? onNativeClick;
    public static Action? onNativeOpen;
    public static Action? onNativeClose;
    public static Action? onRewardRequest;
    public static Action? onRewardLoaded;
    public static Action? onRewardLoadFialed;
    public static Action? onRewardOpen;
    public static Action? onRewardClick;
    public static Action? onRewardPlayError;
    /// <summary>
    /// Raised on every "REWARD_CLOSE", whatever the name suggests; that message does not say
    /// whether the video was watched to the end. Only "REWARD_COMPLETE" raises onRewardComplete.
    /// </summary>
    public static Action? onRewardInterrupt;
    public static Action? onRewardComplete;

    /// <summary>Named by the SDK; raises nothing.</summary>
    public const string NeedShowGdpr = "NEED_SHOW_GDPR";

    /// <summary>
    /// Latches on the first enable, so switching the component off and on does not start the SDK
    /// twice. It is set even when the Java object is missing, so later enables do not retry; Init
    /// can still be called directly.
    /// </summary>
    bool initialised;

    /// <summary>
    /// The first live component takes the static instance; a later one leaves it alone and keeps
    /// its own node name. A destroyed instance counts as none, so a new component may take over.
    /// </summary>
    protected override void Awake()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
            World.DontDestroyOnLoad(Node);
            // The Java side finds its receiver by object name.
            Node.Name = MessageObjectName;
        }
        // Null when the class is not found or gives no instance. This has to run before OnEnable,
        // where Init uses the result.
        AndroidAdsManager = AndroidJavaClass.Find(AdsClass)?.CallStatic<AndroidJavaObject>("instance");
    }

    protected override void OnEnable()
    {
        if (initialised) return;
        initialised = true;
        Init();
    }

    /// <summary>Starts the ad SDK; it answers later with "INIT_SUCCEED" or "INIT_FAIL".</summary>
    public void Init()
    {
        Log.Info("初始化广告");
        // Without the Java object this only logs an error: no init event is raised and
        // isInitAdsSucceed stays as it was.
        if (AndroidAdsManager != null) AndroidAdsManager.Call("initSdk");
        else Log.Error("聚合初始化异常");
    }

    /// <summary>The same start as <see cref="Init"/>.</summary>
    public void InitOM() => Init();

    /// <summary>True after "INIT_SUCCEED" until an "INIT_FAIL".</summary>
    public bool IsAdsInitSucceed() => isInitAdsSucceed;

    /// <summary>
    /// Asked for on each use and not kept, since Android may replace the activity while the game
    /// runs. When the Java object is null, ?. skips the arguments too, so this is not read.
    /// </summary>
    static AndroidJavaObject? Activity => AndroidManager.GetCurrentlyActivity();

    public void ShowBanner(bool isTop) => AndroidAdsManager?.Call("showBanner", Activity, isTop);

    public void HideBanenr() => AndroidAdsManager?.Call("hideBanner");

    /// <summary>
    /// False also covers a missing Java object, so a caller that asks before showing needs no
    /// separate test for it.
    /// </summary>
    public bool IsAvailableInterstitial() => AndroidAdsManager?.Call<bool>("hasInterstitial", Activity) ?? false;

    /// <summary>
    /// Does not ask IsAvailableInterstitial itself; that is left to the caller.
    /// </summary>
    public void ShowInterstitial(string scenes) => AndroidAdsManager?.Call("showInterstitial", Activity, scenes);

    public bool IsAvailableRewardVideo() => AndroidAdsManager?.Call<bool>("hasRewardVideo", Activity) ?? false;

    public void ShowRewardVideo(string scenes) => AndroidAdsManager?.Call("showRewardVideo", Activity, scenes);

    public void ShowFeedAd(int type) => AndroidAdsManager?.Call("showFeedAd", type);

    public void LoadInterstitialAD() => AndroidAdsManager?.Call("loadInterstitialAd", Activity);

    public void LoadRewardedAD() => AndroidAdsManager?.Call("loadRewardedAd", Activity);

    public void LoadSplash(bool isTop) => AndroidAdsManager?.Call("loadSplash", Activity, isTop);

    public void ShowSplash() => AndroidAdsManager?.Call("showSplash", Activity);

    public bool IsAvailableIntersPage() => AndroidAdsManager?.Call<bool>("hasIntersPage", Activity) ?? false;

    public void ShowIntersPage(string scenes) => AndroidAdsManager?.Call("showIntersPage", Activity, scenes);

    public void LoadNative(double weight, double height) => AndroidAdsManager?.Call("loadNativeAd", Activity, weight, height);

    public bool IsAvailableNative() => AndroidAdsManager?.Call<bool>("hasNative") ?? false;

    public void ShowNative(double x, double y) => AndroidAdsManager?.Call("showNativeAd", Activity, x, y);

    public void HideNative() => AndroidAdsManager?.Call("hideNative");

    /// <summary>
    /// The text is the answer of the Java method getRealCountry, so go by that and not by the name
    /// here. A null answer or a missing Java object gives an empty string.
    /// </summary>
    public string GetIPAddress() => AndroidAdsManager?.Call<string>("getRealCountry") ?? "";

    /// <summary>
    /// False means either that the Java side said so or that there is no Java object to ask.
    /// </summary>
    public bool CheckGdprStatus() => AndroidAdsManager?.Call<bool>("getGDPRStatus") ?? false;

    public void AgreeGDPR(bool isAuthorization) => AndroidAdsManager?.Call("agreeGDPR", isAuthorization);

    public void AgreeCOPPA(bool state) => AndroidAdsManager?.Call("agreeCOPPA", state);

    public void SetAdSoundEnable(bool isEnable) => AndroidAdsManager?.Call("setAdSoundEnable", isEnable);

    public void SetTopOnChannel(string channel) => AndroidAdsManager?.Call("setChannel", channel);

    public void SetTopOnSupChannel(string channel) => AndroidAdsManager?.Call("setSubChannel", channel);

    /// <summary>
    /// Calls a different Java method from the initSdk that Init uses, and leaves initialised and
    /// isInitAdsSucceed alone.
    /// </summary>
    public void InitSdkStart() => AndroidAdsManager?.Call("initSdkStart");

    public void SetDownloadDialog(bool isShow) => AndroidAdsManager?.Call("showAppDialog", isShow);

    /// <summary>Server-verified rewards are not used by this game.</summary>
    public void ShowRewardVideoVerify(string customString) { }

    /// <summary>The store's open-or-install dialog does not exist in this build.</summary>
    public void ShowOpenOrInstallAppDialog() { }

    /// <summary>
    /// Constant, as an IDFA is an Apple identifier and this bridge talks to Android.
    /// </summary>
    public string GetIOSIDFA() => "";

    /// <summary>The attribution tracker token of the running channel (tokens are settings).</summary>
    public string InitAdjustWithAndroid()
    {
        // Starts nothing: it logs and looks the token up, with the channel name read under
        // CHANNEL_NAME choosing among those in the settings.
        Log.Info("初始化Adjust");
        return AttributionTokens.ForChannel(GameSettings.Of(World), CommonUtils.GetChannelName("CHANNEL_NAME"));
    }

    /// <summary>A state string from the SDK: matched exactly; anything else is ignored.</summary>
    public void Callback(string message)
    {
        // Handlers run at once on the caller's thread, in the order they subscribed, and an
        // exception from one stops the rest.
        switch (message)
        {
            // The flag changes before the handlers run, so one that asks IsAdsInitSucceed gets the
            // new answer; the failure case keeps the same order.
            case "INIT_SUCCEED": isInitAdsSucceed = true; onInitAdsSucceed?.Invoke(); break;
            case "INIT_FAIL": isInitAdsSucceed = false; onInitAdsFailed?.Invoke(); break;
            case "SPLASH_REQUEST": onSplashRequest?.Invoke(); break;
            case "SPLASH_LOADED": onSplashLoaded?.Invoke(); break;
            case "SPLASH_FAILED": onSplashLoadedFailed?.Invoke(); break;
            case "SPLASH_IMPRESSION": onSplashImpression?.Invoke(); break;
            case "BANNER_IMPRESSION": onBannerImpression?.Invoke(); break;
            case "BANNER_CLICK": onBannerClick?.Invoke(); break;
            case "BANNER_FAILED": onBannerLoadedFailed?.Invoke(); break;
            case "INTERSTITIAL_REQUESTING": onInterstitialRequest?.Invoke(); break;
            case "INTERSTITIAL_LOADED": onInterstitialLoaded?.Invoke(); break;
            case "INTERSTITIAL_FAILED": onInterstitialLoadedFailed?.Invoke(); break;
            case "INTERSTITIAL_OPEN": onInterstitialOpen?.Invoke(); break;
            case "INTERSTITIAL_CLOSE": onInterstitialClose?.Invoke(); break;
            case "INTERSTITIAL_CLICK": onInterstitialClick?.Invoke(); break;
            case "REWARD_REQUESTING": onRewardRequest?.Invoke(); break;
            case "REWARD_LOADED": onRewardLoaded?.Invoke(); break;
            case "REWARD_FAILED": onRewardLoadFialed?.Invoke(); break;
            case "REWARD_OPEN": onRewardOpen?.Invoke(); break;
            case "REWARD_CLOSE": onRewardInterrupt?.Invoke(); break;
            case "REWARD_PLAY_ERROR": onRewardPlayError?.Invoke(); break;
            case "REWARD_COMPLETE": onRewardComplete?.Invoke(); break;
            case "REWARD_CLICK": onRewardClick?.Invoke(); break;
            case "NATIVE_LOADED": onNativeLoaded?.Invoke(); break;
            case "NATIVE_FAILED": onNativeLoadedFailed?.Invoke(); break;
            case "NATIVE_CLICK": onNativeClick?.Invoke(); break;
            case "NATIVE_OPEN": onNativeOpen?.Invoke(); break;
            case "NATIVE_CLOSE": onNativeClose?.Invoke(); break;
            case "INTERSPAGE_LOADED": onIntersPageLoaded?.Invoke(); break;
            case "INTERSPAGE_FAILED": onIntersPageLoadedFailed?.Invoke(); break;
            case "INTERSPAGE_OPEN": onIntersPageOpen?.Invoke(); break;
            case "INTERSPAGE_CLOSE": onIntersPageClose?.Invoke(); break;
            case "INTERSPAGE_CLICK": onIntersPageClick?.Invoke(); break;
        }
    }

    /// <summary>User-level impression data from the SDK.</summary>
    public void ImpressionCallback(string data)
    {
        Log.Info("用户级别的数据返回" + data);
        onImpressionDataCallback?.Invoke(data);
    }

    /// <summary>The advertising id from the SDK.</summary>
    public void GetIDCallback(string id) => onGetAdvertismentID?.Invoke(id);

    /// <summary>
    /// nameof ties the accepted strings to the C# names, so renaming one of these three methods
    /// also changes what the Java side has to send. True means the method was known, even when
    /// Callback ignored the state string.
    /// </summary>
    bool IJavaMessageReceiver.OnJavaMessage(string method, string argument)
    {
        switch (method)
        {
            case nameof(Callback): Callback(argument); return true;
            case nameof(ImpressionCallback): ImpressionCallback(argument); return true;
            case nameof(GetIDCallback): GetIDCallback(argument); return true;
            default: return false;
        }
    }

    protected override void OnDestroy()
    {
        // Only the current holder clears it, so destroying a spare component leaves the live
        // bridge in place. The event handlers stay subscribed.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Runs once, before the first instance is made or the first static field is touched; using the
    /// constants alone does not trigger it.
    /// </summary>
    static AdsManager() => StaticResets.Register(ResetStatics);

    /// <summary>Forgets the instance and every handler (a new run of the game starts clean).</summary>
    static void ResetStatics()
    {
        // A handler left out here would carry its subscribers into the next run. isInitAdsSucceed
        // and initialised are not listed because they belong to the component, not to the class.
        instance = null;
        onGetAdvertismentID = null; onImpressionDataCallback = null;
        onInitAdsSucceed = null; onInitAdsFailed = null;
        onSplashRequest = null; onSplashLoadedFailed = null; onSplashLoaded = null; onSplashImpression = null;
        onBannerImpression = null; onBannerLoadedFailed = null; onBannerClick = null;
        onInterstitialRequest = null; onInterstitialLoaded = null; onInterstitialLoadedFailed = null;
        onInterstitialClick = null; onInterstitialOpen = null; onInterstitialClose = null;
        onIntersPageLoaded = null; onIntersPageLoadedFailed = null; onIntersPageClick = null;
        onIntersPageOpen = null; onIntersPageClose = null;
        onNativeLoaded = null; onNativeLoadedFailed = null; onNativeClick = null; onNativeOpen = null; onNativeClose = null;
        onRewardRequest = null; onRewardLoaded = null; onRewardLoadFialed = null; onRewardOpen = null;
        onRewardClick = null; onRewardPlayError = null; onRewardInterrupt = null; onRewardComplete = null;
    }
}
