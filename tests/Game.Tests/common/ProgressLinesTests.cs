using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Common;

namespace Lintora.Game.Tests.Common;

/// <summary>What a newcomer's console shows of a normal start: the progress lines the game puts on the error channel
/// read as information, while the log keeps their channel and a real failure still reads as an error.</summary>
public sealed class ProgressLinesTests : IDisposable
{
    readonly IReadOnlyList<string> saved = ConsoleLogSink.ProgressOnErrorChannel;

    public ProgressLinesTests() => ConsoleLogSink.ProgressOnErrorChannel = ProgressLines.OnErrorChannel;

    public void Dispose() => ConsoleLogSink.ProgressOnErrorChannel = saved;

    [Fact]
    public void A_normal_start_and_the_ad_callbacks_put_nothing_on_the_console_as_an_error()
    {
        using var run = GameHost.WithGame(store: p => p.SetInt("curModelIndex_", 1));
        run.Boot(SceneNumbers.Hall);
        AdsManager.instance!.GetIDCallback("a1b2");
        AdsManager.instance.ImpressionCallback("{}");
        run.StepSeconds(0.5);

        var errors = run.Logs.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // The configuration's own lines, on the error channel as the game's conventions have them.
        Assert.Contains(errors, m => m.StartsWith("===platform：", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("获取到的广告id", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.StartsWith("onImpressionDataCallback", StringComparison.Ordinal));
        Assert.All(errors, m => Assert.Equal(LogLevel.Info, ConsoleLogSink.ShownAs(LogLevel.Error, m)));
    }

    [Theory]
    [InlineData("configuration document is not a JSON object")]
    [InlineData("聚合初始化异常")]
    [InlineData("文件写入失败:/tmp/x Error:disk full")]
    public void A_real_failure_still_reads_as_an_error(string line)
    {
        Assert.Equal(LogLevel.Error, ConsoleLogSink.ShownAs(LogLevel.Error, line));
    }
}
