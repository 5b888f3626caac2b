namespace Lintora.Engine;

/// <summary>The channel of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>Receives log lines.</summary>
public interface ILogSink
{
    /// <summary>Writes one line.</summary>
    void Write(LogLevel level, string message);
}

/// <summary>The engine log: info, warning and error channels, fanned out to every sink.</summary>
public static class Log
{
    static readonly object Gate = new();
    static ILogSink[] sinks = [new ConsoleLogSink()];

    /// <summary>Adds a sink.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    /// <summary>Removes a sink.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Writes to the info channel.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes to the warning channel.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes to the error channel.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line to a channel.</summary>
    public static void Write(LogLevel level, string message)
    {
        var current = sinks;
        foreach (var s in current)
        {
            try { s.Write(level, message); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }
}

/// <summary>Writes log lines to standard output (errors to standard error), each led by its channel.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly TextWriter? output, errors;
    readonly LogLevel? minimum;

    /// <summary>A sink on the process's console, from <see cref="Minimum"/> up.</summary>
    public ConsoleLogSink() { }

    /// <summary>A sink on two writers, one for information and warnings, one for errors, from its own lowest channel up.</summary>
    public ConsoleLogSink(TextWriter output, TextWriter errors, LogLevel minimum = LogLevel.Info)
    {
        this.output = output;
        this.errors = errors;
        this.minimum = minimum;
    }

    /// <summary>Lowest channel the console sink writes; tests raise it to keep their output short.</summary>
    public static LogLevel Minimum { get; set; } = LogLevel.Info;

    /// <summary>Beginnings of lines that their writers put on the error channel although they report normal progress
    /// (a convention the log file keeps). The console shows them as information, so a newcomer does not read them as
    /// faults and a real error still stands out.</summary>
    public static IReadOnlyList<string> ProgressOnErrorChannel { get; set; } = [];

    /// <summary>The channel the console shows a line under.</summary>
    public static LogLevel ShownAs(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return level;
        foreach (var start in ProgressOnErrorChannel)
            if (start.Length > 0 && message.StartsWith(start, StringComparison.Ordinal)) return LogLevel.Info;
        return level;
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        var shown = ShownAs(level, message);
        if (shown < (minimum ?? Minimum)) return;
        var w = shown == LogLevel.Error ? errors ?? Console.Error : output ?? Console.Out;
        w.WriteLine($"[{shown}] {message}");
    }
}

/// <summary>Keeps log lines in memory, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> lines = new();

    /// <summary>A copy of the lines so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (lines) return lines.ToList(); }
    }

    /// <summary>True when some line contains the text.</summary>
    public bool Contains(string text)
    {
        lock (lines) return lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));
    }

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }
}
