using System.Reflection;
using Lintora.Engine;

namespace Lintora.Game;

/// <summary>The distribution channel and the app's version name as the configuration's channel rule reads them.</summary>
internal static class DeviceInfo
{
    /// <summary>The channel the build is distributed through (a setting on the desktop).</summary>
    public static string ChannelName() => GameSettings.Current.ChannelName ?? "";

    /// <summary>The device language as the language file's header cells name it; the settings may force one.</summary>
    public static string Language()
    {
        string forced = GameSettings.Current.Language ?? "";
        return forced.Length > 0 ? forced : World.Current.Platform.SystemLanguage ?? "";
    }

    /// <summary>The app's version name: the game assembly's informational version without build metadata.</summary>
    public static string VersionName()
    {
        var asm = typeof(DeviceInfo).Assembly;
        string? v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) return asm.GetName().Version?.ToString(3) ?? "";
        int plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? v[..plus] : v;
    }
}
