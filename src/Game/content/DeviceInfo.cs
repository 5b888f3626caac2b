using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Common;

namespace Lintora.Game.Content;

/// <summary>The device facts the content services read: channel, version and language.</summary>
internal static class DeviceInfo
{
    /// <summary>The distribution channel, as the device tools store it under "CHANNEL_NAME".</summary>
    public static string ChannelName() => CommonUtils.GetChannelName("CHANNEL_NAME");

    /// <summary>The app's version name from the device tools.</summary>
    public static string VersionName() => CommonUtils.GetVerName();

    /// <summary>The device language as the language file's header cells name it; the settings may force one.</summary>
    public static string Language()
    {
        string forced = GameSettings.Of(World.Current).Language ?? "";
        return forced.Length > 0 ? forced : World.Current.Platform.SystemLanguage ?? "";
    }
}
