using Lintora.Engine;

namespace Lintora.Game.Content;

/// <summary>Device tests for layouts and language.</summary>
public static class Utils
{
    /// <summary>A tablet shape: width / height of at least 0.6.</summary>
    public static bool IsPad() => Ratio() >= 0.6f;

    /// <summary>A very tall phone: width / height below 0.5.</summary>
    public static bool IsNarrowScreen() => Ratio() < 0.5f;

    /// <summary>The device language is a Chinese one.</summary>
    public static bool IsChinese() => DeviceInfo.Language().Contains("Chinese", StringComparison.Ordinal);

    internal static float Ratio()
    {
        var p = World.Current.Platform;
        return p.ScreenHeight == 0 ? 0f : (float)p.ScreenWidth / p.ScreenHeight;
    }
}
