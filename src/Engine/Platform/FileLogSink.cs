using System.Text;

namespace Lintora.Engine;

/// <summary>Writes log lines with a timestamp and channel to logs/lintora.log in the data folder, rolling over to lintora.1.log, lintora.2.log.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly object gate = new();
    readonly long maxBytes;
    readonly int keptFiles;
    FileStream? stream;
    bool broken;

    /// <summary>A sink in a data folder: about <paramref name="maxBytes"/> a file, <paramref name="keptFiles"/> files in all.</summary>
    public FileLogSink(string dataFolder, long maxBytes = 1024 * 1024, int keptFiles = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keptFiles, 1);
        Folder = Path.Combine(dataFolder, "logs");
        FilePath = Path.Combine(Folder, "lintora.log");
        this.maxBytes = maxBytes;
        this.keptFiles = keptFiles;
    }

    /// <summary>The logs folder.</summary>
    public string Folder { get; }

    /// <summary>The current log file.</summary>
    public string FilePath { get; }

    /// <summary>The name of an older file (1 is the newest of them).</summary>
    public string RolledPath(int n) => Path.Combine(Folder, $"lintora.{n}.log");

    /// <inheritdoc/>
    public void Write(LogLevel level, string message)
    {
        byte[] line = Encoding.UTF8.GetBytes($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{level}] {message}\n");
        lock (gate)
        {
            if (broken) return;
            try
            {
                stream ??= Open();
                if (stream.Length > 0 && stream.Length + line.Length > maxBytes)
                {
                    Roll();
                    stream = Open();
                }
                stream.Write(line);
                stream.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Logging must never take the game down; say it once on the console and stop trying.
                broken = true;
                Console.Error.WriteLine($"[Error] log file {FilePath} cannot be written, file logging stops: {e.Message}");
            }
        }
    }

    FileStream Open()
    {
        Directory.CreateDirectory(Folder);
        var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return fs;
    }

    void Roll()
    {
        stream?.Dispose();
        stream = null;
        if (keptFiles == 1)
        {
            File.Delete(FilePath);
            return;
        }
        string oldest = RolledPath(keptFiles - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int n = keptFiles - 2; n >= 1; n--)
            if (File.Exists(RolledPath(n))) File.Move(RolledPath(n), RolledPath(n + 1));
        File.Move(FilePath, RolledPath(1));
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }
}
