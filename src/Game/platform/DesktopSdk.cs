using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Common;

namespace Lintora.Game.Platform;

/// <summary>
/// Puts the desktop stand-ins behind the Java class names the SDK bridge calls: the current activity, the app's activity
/// class, the ad aggregator, the analytics services and the device tools. The host calls it once per run, before the boot
/// scene; the bridge's cached Java objects are looked up afresh after it.
/// </summary>
public static class DesktopSdk
{
    /// <summary>The Java class behind the second analytics bridge.</summary>
    public const string ThinkingManagerClass = "com.vexorin.analytics.thinking.ThinkingManager";

    /// <summary>Registers every stand-in for a world; returns the ad provider so the window can give it its panels.</summary>
    public static DesktopAdProvider Install(World world)
    {
        JavaBridge.Clear();
        ResetBridgeCaches();

        var settings = GameSettings.Of(world);
        DesktopActivity.Register(settings);
        DesktopTools.Register(settings);

        var ads = world.GetSystem<DesktopAdProvider>();
        ads.RewardVideoSeconds = settings.RewardVideoSeconds;
        var adPeer = ads.CreatePeer();
        JavaBridge.Register(AdsManager.AdsClass).Statics.Method("instance", _ => adPeer);

        var sink = world.GetSystem<AnalyticsSink>();
        var analyticsPeer = sink.CreatePeer();
        JavaBridge.Register(ZOSDK.Analytics.AnalyticsClass).Statics.Method("instance", _ => analyticsPeer);

        var thinking = ThinkingModule.CreatePeer(sink);
        JavaBridge.Register(ThinkingManagerClass).Statics.Method("instance", _ => thinking);
        return ads;
    }

    /// <summary>Forgets the Java objects the bridge classes looked up, so the next use finds the current ones.</summary>
    public static void ResetBridgeCaches()
    {
        AndroidManager.Reset();
        ZOSDK.Analytics.Reset();
        CommonUtils.Reset();
        Brellwick.BrellAnalytics.Reset();
    }
}
