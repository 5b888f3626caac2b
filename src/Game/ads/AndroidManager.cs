using Lintora.Game.Platform;
using Lintora.Game.Common;

namespace ZOSDK;

/// <summary>The current Android activity and its application context.</summary>
public static class AndroidManager
{
    /// <summary>The engine's Android player class, whose static field holds the running activity.</summary>
    public const string PlayerClass = "com.unity3d.player.UnityPlayer";

    static AndroidManager() => StaticResets.Register(Reset);

    static bool resolved;
    static AndroidJavaObject? currentlyActivity;

    /// <summary>The current activity, read once on first use; null when the player class is missing.</summary>
    public static AndroidJavaObject? GetCurrentlyActivity()
    {
        if (!resolved)
        {
            resolved = true;
            currentlyActivity = AndroidJavaClass.Find(PlayerClass)?.GetStatic<AndroidJavaObject>("currentActivity");
        }
        return currentlyActivity;
    }

    /// <summary>The activity's application context, asked for on every use.</summary>
    public static AndroidJavaObject? GetContext() => GetCurrentlyActivity()?.Call<AndroidJavaObject>("getApplicationContext");

    internal static void Reset()
    {
        resolved = false;
        currentlyActivity = null;
    }
}
