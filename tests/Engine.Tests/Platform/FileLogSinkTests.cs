/*
 * Exercises FileLogSink on real files: line format, rollover by size, concurrent writers and
 * delivery from the global Log. xUnit builds a new instance for each test, so each gets its own
 * random folder, which Dispose deletes after the test's using has closed the sink. The files are
 * read while the sink is still open, so a line must be in the file, and the file readable, once
 * Write returns.
 */
using System.Text.RegularExpressions;

namespace Lintora.Engine.Tests.Platform;

public sealed class FileLogSinkTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "lintora-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a folder that was never created does
        // not fail the clean-up.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Lines_carry_a_timestamp_and_their_channel()
    {
        using var sink = new FileLogSink(folder);
        sink.Write(LogLevel.Info, "started");
        sink.Write(LogLevel.Warning, "多语言 missing");
        sink.Write(LogLevel.Error, "broken");

        Assert.Equal(Path.Combine(folder, "logs", "lintora.log"), sink.FilePath);
        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(3, lines.Length);
        // The pattern demands milliseconds and a trailing Z, then the level in brackets.
        var pattern = new Regex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(Info|Warning|Error)\] ");
        Assert.All(lines, l => Assert.Matches(pattern, l));
        Assert.EndsWith("[Info] started", lines[0]);
        Assert.EndsWith("[Warning] 多语言 missing", lines[1]);
        Assert.EndsWith("[Error] broken", lines[2]);
    }

    [Fact]
    public void The_file_rolls_over_and_keeps_only_three_files_of_about_the_limit()
    {
        using var sink = new FileLogSink(folder, maxBytes: 1000, keptFiles: 3);
        // A line is 82 characters plus its line end, so about a dozen fit in 1000 bytes and 200
        // lines force many rollovers.
        for (int i = 0; i < 200; i++) sink.Write(LogLevel.Info, $"line {i:D4} " + new string('x', 40));

        var files = Directory.GetFiles(sink.Folder).Order(StringComparer.Ordinal).ToArray();
        // The limit of three counts the current file plus two rolled ones. Both sides are sorted
        // because GetFiles promises no order.
        Assert.Equal(new[] { sink.FilePath, sink.RolledPath(1), sink.RolledPath(2) }.Order(StringComparer.Ordinal), files);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 1000));
        // The newest lines are in the current file, the ones just before in .1, and nothing is lost between them.
        var current = File.ReadAllLines(sink.FilePath);
        var older = File.ReadAllLines(sink.RolledPath(1));
        Assert.Contains("line 0199", current[^1]);
        int firstCurrent = int.Parse(Regex.Match(current[0], @"line (\d+)").Groups[1].Value);
        int lastOlder = int.Parse(Regex.Match(older[^1], @"line (\d+)").Groups[1].Value);
        Assert.Equal(lastOlder + 1, firstCurrent);
    }

    [Fact]
    public void Writers_on_many_threads_never_mix_their_lines()
    {
        // The 2000 short lines stay far below this limit, so no rollover can split them over
        // several files.
        using var sink = new FileLogSink(folder, maxBytes: 10_000_000);
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 250; i++) sink.Write(LogLevel.Info, $"thread {t} line {i} end");
        });
        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(2000, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"\[Info\] thread \d line \d+ end$", l));
    }

    [Fact]
    public void The_sink_is_fed_by_the_engine_log()
    {
        using var sink = new FileLogSink(folder);
        Log.AddSink(sink);
        // The folder name makes the message unique, since other tests may write to the same Log.
        try { Log.Warning("through the log " + folder); }
        finally { Log.RemoveSink(sink); }
        Assert.Contains(File.ReadAllLines(sink.FilePath), l => l.EndsWith("[Warning] through the log " + folder));
    }
}
