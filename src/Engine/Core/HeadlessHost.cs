namespace Lintora.Engine;

/// <summary>Runs a world without a window at a fixed frame time, as fast as it can.</summary>
public sealed class HeadlessHost(World world, float frameSeconds = 1f / 60f)
{
    /// <summary>The world being run.</summary>
    public World World { get; } = world;

    /// <summary>Seconds of game time per frame.</summary>
    public float FrameSeconds { get; } = frameSeconds;

    /// <summary>Runs one frame.</summary>
    public void Step() => World.Step(FrameSeconds);

    /// <summary>Runs a number of frames.</summary>
    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameSeconds);
    }

    /// <summary>Runs frames covering a span of game time.</summary>
    public void Run(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds));

    /// <summary>Runs until the condition holds or the frame budget is spent; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(FrameSeconds);
        }
        return condition();
    }

    /// <summary>Runs until the platform asks to quit or the game time is spent; true when quit was asked.</summary>
    public bool RunUntilQuit(double maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames && !World.Platform.QuitRequested; i++) World.Step(FrameSeconds);
        return World.Platform.QuitRequested;
    }
}
