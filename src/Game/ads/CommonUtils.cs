using Lintora.Game.Platform;
using Lintora.Game.Common;

namespace ZOSDK;

/// <summary>Device tools of the maker's Android SDK: channel, version, vibration and permissions.</summary>
public static class CommonUtils
{
    /// <summary>The Java tools class; its methods are static.</summary>
    public const string ToolsClass = "com.vexorin.tools.CommonUtils";

    static CommonUtils() => StaticResets.Register(Reset);

    static bool resolved;
    static AndroidJavaClass? commonUtils;

    static AndroidJavaClass? Tools
    {
        get
        {
            if (!resolved)
            {
                resolved = true;
                commonUtils = AndroidJavaClass.Find(ToolsClass);
            }
            return commonUtils;
        }
    }

    /// <summary>The distribution channel stored under a key; the empty text without the tools class or an answer.</summary>
    public static string GetChannelName(string channelKey) =>
        Tools?.CallStatic<string>("getChannelName", AndroidManager.GetCurrentlyActivity(), channelKey) ?? "";

    /// <summary>The app's version name; the empty text when unknown.</summary>
    public static string GetVerName() => Tools?.CallStatic<string>("getVerName", AndroidManager.GetContext()) ?? "";

    /// <summary>The app's version code.</summary>
    public static int GetVerCode() => Tools?.CallStatic<int>("getVersionCode", AndroidManager.GetContext()) ?? 0;

    /// <summary>Vibrates for a number of milliseconds.</summary>
    public static void Vibrator(long millisecond)
    {
        var tools = Tools;
        if (tools == null) return;
        // Every jab vibrates: the application context and the boxed length are made once, not on every jab.
        if (vibratorArgs == null || vibratorArgs[0] == null || (long)vibratorArgs[1]! != millisecond)
            vibratorArgs = [AndroidManager.GetContext(), millisecond];
        tools.CallStatic("vibrator", vibratorArgs);
    }

    static object?[]? vibratorArgs;

    /// <summary>True when the permission is granted.</summary>
    public static bool CheckAndroidPermission(string permission) =>
        Tools?.CallStatic<bool>("checkPermission", AndroidManager.GetContext(), permission) ?? false;

    /// <summary>Asks for a permission; the answer is not reported back.</summary>
    public static void RequestAndroidPermission(string permission) =>
        Tools?.CallStatic("requestPermission", AndroidManager.GetCurrentlyActivity(), permission);

    internal static void Reset()
    {
        resolved = false;
        commonUtils = null;
        vibratorArgs = null;
    }
}
