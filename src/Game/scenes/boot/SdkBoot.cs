using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Economy;
using Lintora.Game.Sound;
using Lintora.Game.Common;
using Lintora.Game.Platform;

namespace Lintora.Game.Scenes;

/// <summary>
/// The boot scene's advertising, analytics and sound objects, on the desktop stand-ins of the phone SDK. The boot scene
/// builder calls it once; every object made here stays alive across scene loads.
/// </summary>
public static class SdkBoot
{
    static World? installedFor;

    /// <summary>Installs the desktop SDK for the world (once) and makes the objects in start-up order.</summary>
    public static void Build(World world)
    {
        if (installedFor != world)
        {
            var ads = DesktopSdk.Install(world);
            var overlay = AdOverlay.Create(world, ads);
            ExitDialog.Create(overlay.Node);
            installedFor = world;
        }
        if (TGAEvent.InstanceOrNull is not { IsDestroyed: false }) new Node("TGAEvent", world).AddComponent<TGAEvent>();
        if (SoundManager.InstanceOrNull is not { IsDestroyed: false }) new Node("SoundManager", world).AddComponent<SoundManager>();
        if (AdsManager.instance is not { IsDestroyed: false }) new Node(AdsManager.MessageObjectName, world).AddComponent<AdsManager>();
        if (GPAdsManager.instance is not { IsDestroyed: false }) new Node("GPAdsManager", world).AddComponent<GPAdsManager>();
        // The launch report belongs to the boot scene itself and goes with it.
        new Node("TrackingEvent", world).AddComponent<TrackingEvent>();
    }

    static SdkBoot() => StaticResets.Register(() => installedFor = null);
}
