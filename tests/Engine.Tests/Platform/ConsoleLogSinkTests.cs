using Lintora.Engine;

namespace Lintora.Engine.Tests.Platform;

/// <summary>What the console shows of the log: each line under its channel, errors on the error stream, and the lines
/// that a writer puts on the error channel only by convention shown as the progress they are.</summary>
public sealed class ConsoleLogSinkTests
{
    public static TheoryData<LogLevel, string, string, string> Lines => new()
    {
        // channel, line, expected standard output, expected standard error
        { LogLevel.Info, "Scene 0 \"Boot\" loading", "[Info] Scene 0 \"Boot\" loading", "" },
        { LogLevel.Warning, "No unfinished figure is left", "[Warning] No unfinished figure is left", "" },
        { LogLevel.Error, "===获取cn 本地配置", "[Info] ===获取cn 本地配置", "" },
        { LogLevel.Error, "===platform：Official", "[Info] ===platform：Official", "" },
        { LogLevel.Error, "packaged room list is missing", "", "[Error] packaged room list is missing" },
        // Only the beginning counts: a real error that mentions such a text stays an error.
        { LogLevel.Error, "stored copy not written: ===", "", "[Error] stored copy not written: ===" },
        // A progress beginning on another channel keeps that channel.
        { LogLevel.Warning, "=== odd", "[Warning] === odd", "" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_shown_under_the_channel_a_reader_should_see(LogLevel level, string line, string expectedOut, string expectedErr)
    {
        var (output, errors) = Write(level, line, progress: ["===", ""]);
        Assert.Equal(expectedOut, output);
        Assert.Equal(expectedErr, errors);
    }

    [Fact]
    public void Without_progress_beginnings_every_error_line_stays_an_error()
    {
        var (output, errors) = Write(LogLevel.Error, "===获取cn 本地配置", progress: []);
        Assert.Equal("", output);
        Assert.Equal("[Error] ===获取cn 本地配置", errors);
    }

    static (string Output, string Errors) Write(LogLevel level, string line, IReadOnlyList<string> progress)
    {
        var saved = ConsoleLogSink.ProgressOnErrorChannel;
        try
        {
            ConsoleLogSink.ProgressOnErrorChannel = progress;
            var output = new StringWriter();
            var errors = new StringWriter();
            new ConsoleLogSink(output, errors).Write(level, line);
            return (output.ToString().TrimEnd('\n', '\r'), errors.ToString().TrimEnd('\n', '\r'));
        }
        finally
        {
            ConsoleLogSink.ProgressOnErrorChannel = saved;
        }
    }
}
