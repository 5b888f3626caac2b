namespace Lintora.Engine;

/// <summary>Frame time, game time and real time of the world.</summary>
public sealed class FrameClock
{
    /// <summary>Seconds of game time this frame took (scaled; 0 while paused).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds this frame took, unscaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled time since start, in seconds.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real time since start as the host measures it (the headless host counts fixed steps).</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Multiplier of game time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float unscaledDelta, double realtime)
    {
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        RealtimeSinceStartup = realtime;
        FrameCount++;
    }
}
