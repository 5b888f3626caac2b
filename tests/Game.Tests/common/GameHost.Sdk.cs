using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Ads;
using Lintora.Game.Analytics;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Platform;

namespace Lintora.Game.Tests.Common;

/// <summary>The desktop SDK stand-ins: the ad provider, the configuration and the boot scene's ad and analytics objects.</summary>
public sealed partial class GameHost
{
    DesktopAdProvider? ads;

    /// <summary>A run with the desktop SDK stand-ins installed on its world (ads drawn from a fixed seed).</summary>
    public static GameHost WithSdk(DataFolders? folders = null, DateTime? now = null, IHttpClient? http = null, string? assets = null,
        GameSettings? settings = null, int width = 1080, int height = 1920)
    {
        var host = new GameHost(assets: assets, settings: settings, folders: folders, http: http, now: now, width: width, height: height);
        host.InstallSdk();
        return host;
    }

    /// <summary>Installs the desktop SDK stand-ins on the world.</summary>
    public DesktopAdProvider InstallSdk()
    {
        ads = DesktopSdk.Install(World);
        ads.Random = new Random(7);
        return ads;
    }

    /// <summary>The desktop ad provider of <see cref="InstallSdk"/>.</summary>
    public DesktopAdProvider Ads => ads ?? throw new InvalidOperationException("the SDK is not installed");

    /// <summary>A configuration with its defaults, without downloading anything.</summary>
    public Config MakeConfig()
    {
        var n = new Node("Config", World);
        n.SetActive(false);
        var c = n.AddComponent<Config>();
        Config.Instance = c;
        return c;
    }

    /// <summary>The boot scene's ad and analytics objects, started and given time to load their first ads.</summary>
    public (AdsManager Bridge, GPAdsManager Manager) BootAds(bool waitForAds = true)
    {
        new Node("TGAEvent", World).AddComponent<TGAEvent>();
        var bridge = new Node("Ads", World).AddComponent<AdsManager>();
        var manager = new Node("GPAdsManager", World).AddComponent<GPAdsManager>();
        Step(2);
        if (waitForAds) StepSeconds(10);
        return (bridge, manager);
    }
}
