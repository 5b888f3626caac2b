namespace Lintora.Game.Platform;

/// <summary>The maker's thinner analytics module on the desktop: each call becomes a line of the analytics sink.</summary>
public static class ThinkingModule
{
    static readonly string[] Methods =
    [
        "initThinkingData", "logLaunchEventWithType", "logPageViewBeginEventWithPage", "logPageViewEndEventWithPage",
        "logClickEventWithPage", "logShowEventWithPage", "logTaskEventWithPage", "logTaskEventWithPageAds",
        "setUserProperty", "addUserProperty", "updateUserProperty", "resetSession", "IncreaseRewardShowCount",
        "increaseInterstitialShowCount", "IncreaseNativeShowCount", "IncreaseBannerShowCount",
        "IncreaseSplashShowCount", "updateTrackerNetwork",
    ];

    /// <summary>The Java object answering the module's method names.</summary>
    public static JavaPeer CreatePeer(AnalyticsSink sink)
    {
        var peer = new JavaPeer(DesktopSdk.ThinkingManagerClass);
        foreach (var m in Methods)
        {
            string method = m;
            // The context object means nothing off the phone; record the readable arguments.
            peer.Method(method, a => sink.RecordModuleCall(method, a.Where(x => x is not AndroidJavaObject).ToArray()));
        }
        return peer;
    }
}
