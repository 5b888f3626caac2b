/*
 * Forwards launch, page, click, show, task and user-property events to a Java object by method
 * name. The module object and the running activity are looked up together on first use and kept in
 * static fields, so later calls reuse them. Public methods go through Call, which reaches the
 * object through the property that triggers that lookup; without the object the event is dropped
 * silently. Event details given as a collection are turned into one JSON text first. Reset clears
 * the cached state, so the next use looks both up again.
 */
using System.Text.Json;
using ZOSDK;
using Lintora.Game.Platform;
using Lintora.Game.Common;

namespace Brellwick;

/// <summary>The thin bridge to the maker's Android analytics module; only the SDK's sample screens use it.</summary>
public static class BrellAnalytics
{
    /// <summary>The Java class whose static "instance" is the module object.</summary>
    public const string ModuleClass = "com.vexorin.analytics.thinking.ThinkingManager";

    /// <summary>
    /// Runs before the first use of a static method or field here, so Reset is registered before
    /// anything is cached.
    /// </summary>
    static BrellAnalytics() => StaticResets.Register(Reset);

    /// <summary>
    /// Marks that the lookup was tried, not that it succeeded; the two fields below may still be
    /// null when it is true.
    /// </summary>
    static bool resolved;
    static AndroidJavaObject? analyticsInstance;
    static AndroidJavaObject? currentlyActivity;

    static AndroidJavaObject? AnalyitcsInstance
    {
        get
        {
            Resolve();
            return analyticsInstance;
        }
    }

    static void Resolve()
    {
        if (resolved) return;
        // Set before the lookups, so a missing Java class is searched for once and not again on
        // every event until Reset.
        resolved = true;
        analyticsInstance = AndroidJavaClass.Find(ModuleClass)?.CallStatic<AndroidJavaObject>("instance");
        currentlyActivity = AndroidJavaClass.Find(AndroidManager.PlayerClass)?.GetStatic<AndroidJavaObject>("currentActivity");
    }

    /// <summary>Arguments as JSON text when there is at least one, else the empty text.</summary>
    public static string ArgsText(IReadOnlyCollection<object>? args) =>
        args == null || args.Count == 0 ? "" : JsonSerializer.Serialize(args);

    /// <summary>
    /// The args array is handed on as the argument list itself, so its order must match the Java
    /// method's parameters.
    /// </summary>
    static void Call(string method, params object?[] args) => AnalyitcsInstance?.Call(method, args);

    public static void InitBrellAnalytics(string appName, string appId, string url)
    {
        // This read also fills currentlyActivity, so it must come before the context is taken from
        // that field.
        if (AnalyitcsInstance == null) return;
        var context = currentlyActivity?.Call<AndroidJavaObject>("getApplicationContext");
        Call("initThinkingData", context, appName, appId, url);
    }

    /// <summary>
    /// With args holding "a" and 1 the last argument is ["a",1]; with null or an empty collection
    /// it is the empty text.
    /// </summary>
    public static void LogLaunchWithType(string type, string reason, IReadOnlyCollection<object>? args) =>
        Call("logLaunchEventWithType", type, reason, ArgsText(args));

    public static void LogPageViewBeginEventWithPage(string page, IReadOnlyCollection<object>? args) =>
        Call("logPageViewBeginEventWithPage", page, ArgsText(args));

    public static void LogPageViewEndEventWithPage(string page, IReadOnlyCollection<object>? args) =>
        Call("logPageViewEndEventWithPage", page, ArgsText(args));

    public static void LogClickEventWithPage(string page, string container, string action, IReadOnlyCollection<object>? args) =>
        Call("logClickEventWithPage", page, container, action, ArgsText(args));

    public static void LogShowEventWithPage(string page, string container, string action, IReadOnlyCollection<object>? args) =>
        Call("logShowEventWithPage", page, container, action, ArgsText(args));

    public static void LogTaskEventWithPageNew(string page, string container, string action, bool status, IReadOnlyCollection<object>? args) =>
        Call("logTaskEventWithPage", page, container, action, status, ArgsText(args));

    /// <summary>
    /// Unlike the overload-like method above, args goes through as given, without ArgsText, and to
    /// a different Java method.
    /// </summary>
    public static void LogTaskEventWithPage(string page, string container, string action, bool status, string args) =>
        Call("logTaskEventWithPageAds", page, container, action, status, args);

    public static void SetUserProperty(string userProperty, bool once) => Call("setUserProperty", userProperty, once);

    public static void AddUserProperty(string userProperty) => Call("addUserProperty", userProperty);

    public static void UpdateUserProperty() => Call("updateUserProperty");

    public static void ResetSession() => Call("resetSession");

    public static void IncreaseRewardShowCount() => Call("IncreaseRewardShowCount");

    public static void IncreaseInterstitialShowCount() => Call("increaseInterstitialShowCount");

    public static void IncreaseNativeShowCount() => Call("IncreaseNativeShowCount");

    public static void IncreaseBannerShowCount() => Call("IncreaseBannerShowCount");

    public static void IncreaseSplashShowCount() => Call("IncreaseSplashShowCount");

    public static void UpdateTrackerNetwork(string network, string campaign, string adGroup, string creative) =>
        Call("updateTrackerNetwork", network, campaign, adGroup, creative);

    /// <summary>Interstitial pages are not counted by the module.</summary>
    public static void InterspageShowCount() { }

    /// <summary>The module keeps no device id of its own.</summary>
    public static string GetDeviceId() => "";

    internal static void Reset()
    {
        // Cleared along with the fields: left true, it would make Resolve return early and leave
        // both null.
        resolved = false;
        analyticsInstance = null;
        currentlyActivity = null;
    }
}
