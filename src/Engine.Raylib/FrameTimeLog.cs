using System.Globalization;
using System.Text;

namespace Lintora.Engine.Raylib;

/// <summary>
/// A developer's record of every frame: when it ended, the scene, the whole frame (end to end, what the player waits) and
/// the work before the buffer swap. Kept in memory (nothing allocated per frame) and written as tab-separated lines when
/// the window closes, with a summary per scene in the log.
/// </summary>
public sealed class FrameTimeLog
{
    const int Capacity = 1 << 18;

    readonly string path;
    readonly float[] at = new float[Capacity];
    readonly float[] frameMs = new float[Capacity];
    readonly float[] workMs = new float[Capacity];
    readonly string[] scene = new string[Capacity];
    int count;

    /// <summary>A log written to a file when the run ends.</summary>
    public FrameTimeLog(string path) => this.path = path;

    /// <summary>Frames recorded.</summary>
    public int Count => count;

    /// <summary>Records one frame; frames past the capacity (over an hour at 60 fps) are dropped.</summary>
    public void Add(double seconds, string sceneName, double frame, double work)
    {
        if (count >= Capacity) return;
        at[count] = (float)seconds;
        frameMs[count] = (float)(frame * 1000.0);
        workMs[count] = (float)(work * 1000.0);
        scene[count] = sceneName;
        count++;
    }

    /// <summary>Writes the file and logs each scene's frame rate and frame-time percentiles.</summary>
    public void Write()
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            var sb = new StringBuilder("seconds\tscene\tframe_ms\twork_ms\n");
            for (int i = 0; i < count; i++)
                sb.Append(CultureInfo.InvariantCulture, $"{at[i]:0.0000}\t{scene[i]}\t{frameMs[i]:0.000}\t{workMs[i]:0.000}\n");
            File.WriteAllText(path, sb.ToString());
            Log.Info($"Frame times of {count} frames written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Frame times could not be written to {path}: {e.Message}");
        }
        foreach (var name in scene.Take(count).Distinct())
        {
            var times = Enumerable.Range(0, count).Where(i => scene[i] == name).Select(i => frameMs[i]).Order().ToArray();
            if (times.Length == 0) continue;
            double seconds = times.Sum() / 1000.0;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Frame times in {name}: {times.Length} frames, {times.Length / Math.Max(seconds, 1e-9):0.0} fps, p50 {Percentile(times, 0.5):0.0} ms, p90 {Percentile(times, 0.9):0.0} ms, p99 {Percentile(times, 0.99):0.0} ms, over 16.7 ms {times.Count(t => t > 16.7f) * 100.0 / times.Length:0.0}%."));
        }
    }

    /// <summary>The value below which the share p of the sorted values lies (nearest rank).</summary>
    public static float Percentile(float[] sorted, double p) =>
        sorted.Length == 0 ? 0f : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
