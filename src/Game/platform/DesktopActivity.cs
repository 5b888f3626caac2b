using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Common;

namespace Lintora.Game.Platform;

/// <summary>The running activity and the app's own activity class (the store SDK's calls) on the desktop.</summary>
public static class DesktopActivity
{
    /// <summary>Raised when the store SDK's exit dialog is asked for; the window shows a confirmation. Without a listener it is a log line.</summary>
    public static event Action? ExitDialogRequested;

    /// <summary>The current activity object, also the first argument of most ad calls.</summary>
    public static JavaPeer? Current { get; private set; }

    /// <summary>Registers the engine's player class with the current activity, and the app's activity class of the run's settings.</summary>
    public static void Register(GameSettings settings)
    {
        var context = new JavaPeer("android.content.Context");
        Current = new JavaPeer(settings.AndroidActivityClass).Method("getApplicationContext", _ => context);
        JavaBridge.Register(AndroidManager.PlayerClass).Statics.Field("currentActivity", Current);

        JavaBridge.Register(settings.AndroidActivityClass).Constructor = _ =>
            new JavaPeer(settings.AndroidActivityClass)
                .Method("adsInitDevice", _ => Log.Info("Ad device registered."))
                .Method("initSdk", _ => Log.Info("Store SDK started."))
                .Method("showExitGame", _ => ShowExitGame())
                .Method("DevloperClick", _ => (object)settings.DeveloperMode);
    }

    static void ShowExitGame()
    {
        var handlers = ExitDialogRequested;
        if (handlers != null) handlers();
        else Log.Info("Exit dialog asked for; no window to show it.");
    }

    static DesktopActivity() => StaticResets.Register(() =>
    {
        ExitDialogRequested = null;
        Current = null;
    });
}
