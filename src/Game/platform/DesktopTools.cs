using System.Reflection;
using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Common;

namespace Lintora.Game.Platform;

/// <summary>The device tools of the desktop build: channel and version from the settings and the assembly, vibration, permissions.</summary>
public static class DesktopTools
{
    /// <summary>Raised on a vibration with its length in milliseconds; the window shakes the view. Without a listener it is a log line.</summary>
    public static event Action<long>? Vibrated;

    /// <summary>The app's version name: the setting, else the game assembly's version.</summary>
    public static string VersionName(GameSettings settings)
    {
        if (settings.VersionName.Length > 0) return settings.VersionName;
        var asm = typeof(DesktopTools).Assembly;
        string? info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
        var v = asm.GetName().Version;
        return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    /// <summary>The app's version code: the setting, else major·10000 + minor·100 + build of the assembly.</summary>
    public static int VersionCode(GameSettings settings)
    {
        if (settings.VersionCode > 0) return settings.VersionCode;
        var v = typeof(DesktopTools).Assembly.GetName().Version;
        return v == null ? 1 : Math.Max(1, v.Major * 10000 + v.Minor * 100 + Math.Max(0, v.Build));
    }

    /// <summary>The Java tools class answering the tools' static method names from the run's settings.</summary>
    public static void Register(GameSettings settings)
    {
        var def = JavaBridge.Register(CommonUtils.ToolsClass);
        def.Statics
            .Method("getChannelName", a => a.Length > 1 && a[1] is "CHANNEL_NAME" ? settings.ChannelName : null)
            .Method("getVerName", _ => VersionName(settings))
            .Method("getVersionCode", _ => (object)VersionCode(settings))
            .Method("vibrator", a => Vibrate(a.Length > 1 && a[1] is long ms ? ms : 0))
            .Method("checkPermission", _ => (object)true)
            .Method("requestPermission", a => Log.Info($"Permission {(a.Length > 1 ? a[1] : null)} granted."));
    }

    static long lastLogTicks = long.MinValue;
    static int unlogged;

    static void Vibrate(long ms)
    {
        var handlers = Vibrated;
        // A player who asked for less motion gets no shaking view, only the log line.
        if (handlers != null && !Comfort.ReducedMotion())
        {
            handlers(ms);
            return;
        }
        // Every jab vibrates: without a window, one line now and then says so without flooding the log.
        long now = Environment.TickCount64;
        if (lastLogTicks != long.MinValue && now - lastLogTicks < 10_000)
        {
            unlogged++;
            return;
        }
        Log.Info(unlogged > 0 ? $"Vibrate {ms} ms ({unlogged} more since the last line)" : $"Vibrate {ms} ms");
        lastLogTicks = now;
        unlogged = 0;
    }

    static DesktopTools() => StaticResets.Register(ResetListeners);

    static void ResetListeners()
    {
        Vibrated = null;
        lastLogTicks = long.MinValue;
        unlogged = 0;
    }
}
