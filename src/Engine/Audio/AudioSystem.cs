namespace Lintora.Engine;

/// <summary>The world's sound: the device every audio source plays through, and the master volume and mute.</summary>
public sealed class AudioSystem : IWorldSystem, IDisposable
{
    readonly Dictionary<AudioClip, int> loaded = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> sources = new();
    World? world;
    IAudioDevice device = new RecordingAudioDevice();
    float masterVolume = 1f;
    bool masterMuted;

    /// <summary>The device; the backend sets its sound card here, headless runs keep the recording device.</summary>
    public IAudioDevice Device
    {
        get => device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == device) return;
            // Music carries over to a device that comes later (from its start); short sounds end with the old one.
            var music = sources.Where(s => s.Loop && s.IsPlaying).ToArray();
            foreach (var s in sources.ToArray()) s.StopAllVoices();
            device = value;
            loaded.Clear();
            foreach (var s in music) s.Play();
        }
    }

    /// <summary>The recording device when that is the one in use, else null.</summary>
    public RecordingAudioDevice? Recorder => device as RecordingAudioDevice;

    /// <summary>A factor on every source's volume (0..1).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == masterVolume) return;
            masterVolume = v;
            ApplyVolumes();
        }
    }

    /// <summary>Silences every source without changing their own settings (the backend sets it while the window is in the background).</summary>
    public bool MasterMuted
    {
        get => masterMuted;
        set
        {
            if (value == masterMuted) return;
            masterMuted = value;
            ApplyVolumes();
        }
    }

    /// <summary>The factor every source's own volume is multiplied by.</summary>
    public float MasterFactor => masterMuted ? 0f : masterVolume;

    /// <inheritdoc/>
    public void Attach(World world) => this.world = world;

    /// <inheritdoc/>
    public void Tick(FrameStage stage)
    {
        // Advanced before the frame's updates, so a component sees its sound end on the frame the clip's time ran out.
        if (stage == FrameStage.BeforeUpdate && world != null) device.Update(world.Time.DeltaTime);
    }

    internal int SoundOf(AudioClip clip)
    {
        if (loaded.TryGetValue(clip, out int sound)) return sound;
        sound = device.Load(clip);
        if (sound == 0) Log.Warning($"Sound \"{clip.Name}\" could not be loaded by the audio device.");
        loaded[clip] = sound;
        return sound;
    }

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    void ApplyVolumes()
    {
        foreach (var s in sources) s.ApplyVolume();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var s in sources.ToArray()) s.StopAllVoices();
        sources.Clear();
        (device as IDisposable)?.Dispose();
    }
}
