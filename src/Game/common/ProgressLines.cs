namespace Lintora.Game.Common;

/// <summary>Lines the game writes to the error channel although they report normal progress, by how they begin: the
/// configuration path's "===" lines, the advertising path's callbacks and its anti-addiction call, a needle chosen for a
/// video, a player short of gold. The log file keeps their channel; the console shows them as information.</summary>
public static class ProgressLines
{
    /// <summary>The beginnings of those lines.</summary>
    public static readonly IReadOnlyList<string> OnErrorChannel =
    [
        "===",
        "onImpressionDataCallback",
        "获取到的广告id",
        "调用小米联运防沉迷",
        "click pn gameObject name",
        "金币不足，无法继续购买戳针",
    ];
}
