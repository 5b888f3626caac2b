/*
 * Kills a separate writer process again and again and checks that the store it leaves is whole.
 * The writer prints the index of each finished write; the test notes the last one seen, kills the
 * process after a random pause and opens the same folder. Keys k0, k1 and so on must be present
 * without gaps and cover at least the acknowledged writes. The runs share one folder, so the count
 * must never fall between them.
 */
using System.Diagnostics;

namespace Lintora.Engine.Tests.Storage;

public sealed class PreferencesKillTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "lintora-kill-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();

    public PreferencesKillTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_prefix_of_its_writes()
    {
        var random = new Random(20261224);
        string child = Path.Combine(AppContext.BaseDirectory, "Lintora.PrefsKillChild.dll");
        Assert.True(File.Exists(child), child);
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var budget = Stopwatch.StartNew();
        int acknowledged = -1;
        int kills = 0;

        // The time budget is checked only before a run starts; at least ten kills must fit in it.
        for (int run = 0; run < 30 && budget.Elapsed < TimeSpan.FromSeconds(25); run++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(child);
            psi.ArgumentList.Add(folder);
            using var p = Process.Start(psi)!;
            var firstLine = new TaskCompletionSource();
            int lastSeen = -1;
            // The handler runs on another thread, hence the volatile access, and fires for every
            // line, hence TrySetResult, as SetResult would throw the second time.
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && int.TryParse(line, out int i))
                {
                    Volatile.Write(ref lastSeen, i);
                    firstLine.TrySetResult();
                }
            };
            // Draining stderr keeps a full pipe from blocking the writer.
            var stderr = p.StandardError.ReadToEndAsync();
            p.BeginOutputReadLine();
            Assert.True(firstLine.Task.Wait(TimeSpan.FromSeconds(10)), "the writer never wrote: " + (p.HasExited ? stderr.Result : "still starting"));

            // Kill somewhere inside the write loop: sometimes at once, sometimes after many writes.
            Thread.Sleep(random.Next(0, 120));
            p.Kill(entireProcessTree: false); // SIGKILL on Linux
            // Without a timeout this also waits for redirected output to end, so lastSeen is
            // final.
            p.WaitForExit();
            kills++;
            // This is a lower bound, as a write can finish before its number is printed: after
            // seeing 41, the store must hold 42 keys or more.
            acknowledged = Math.Max(acknowledged, Volatile.Read(ref lastSeen));

            var store = new FilePreferences(folder);
            int count = store.GetInt("count", -1);
            // Every write the writer saw finish is there ...
            Assert.True(count >= acknowledged + 1, $"run {run}: store holds {count} keys, the writer had finished {acknowledged + 1}");
            // ... and what is there is exactly the first writes, nothing torn or skipped.
            for (int i = 0; i < count; i++) Assert.Equal(i, store.GetInt("k" + i, -1));
            Assert.False(store.HasKey("k" + count));
            Assert.Equal("value " + (count - 1), store.GetString("last"));
            acknowledged = count - 1;
        }

        Console.WriteLine($"kills {kills}, writes {acknowledged + 1}, {budget.Elapsed.TotalSeconds:F1} s");
        Assert.True(kills >= 10, $"only {kills} kills fitted in the time");
        Assert.True(acknowledged > kills, "the writer made almost no progress");
        // A warning would mean a store needed recovery, even if its values looked right.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(folder) && l.Level != LogLevel.Info);
    }
}
