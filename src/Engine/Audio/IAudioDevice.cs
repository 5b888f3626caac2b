namespace Lintora.Engine;

/// <summary>What plays sounds: the backend's sound card, or the recording device in tests. Handles are ints; 0 means none.</summary>
public interface IAudioDevice
{
    /// <summary>Prepares a clip; returns a sound handle, or 0 when the clip cannot be played.</summary>
    int Load(AudioClip clip);

    /// <summary>Starts a sound from its beginning; returns a voice handle, or 0.</summary>
    int Play(int sound, float volume, bool loop);

    /// <summary>Stops a voice for good.</summary>
    void Stop(int voice);

    /// <summary>Holds or resumes a voice where it is.</summary>
    void SetPaused(int voice, bool paused);

    /// <summary>Sets a voice's volume (0..1, already including every mute and master factor).</summary>
    void SetVolume(int voice, float volume);

    /// <summary>True while a voice is sounding (a paused or finished voice is not).</summary>
    bool IsPlaying(int voice);

    /// <summary>Seconds into the clip of a voice.</summary>
    float GetTime(int voice);

    /// <summary>Called once a frame with the frame's game time (streams refill, finished voices end).</summary>
    void Update(float deltaSeconds);
}
