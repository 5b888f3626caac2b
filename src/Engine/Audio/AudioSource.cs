namespace Lintora.Engine;

/// <summary>Plays a clip on its node: looping music, or one-shot effects layered over it.</summary>
public sealed class AudioSource : Component
{
    readonly List<(int Voice, float Scale)> oneShots = new();
    AudioSystem? system;
    int voice;
    bool paused;
    bool playedSinceEnable;
    float volume = 1f;
    bool mute;

    /// <summary>The clip that <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Whether <see cref="Play"/> repeats the clip (read when playing starts).</summary>
    public bool Loop { get; set; }

    /// <summary>Plays the clip when the source starts and on every later enable. Off by default, so a source added by code plays only when asked.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The source's volume, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silences the source; it keeps playing in silence, so unmuting resumes at the right place.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the clip started by <see cref="Play"/> is sounding (not paused, not finished).</summary>
    public bool IsPlaying => voice != 0 && !paused && system != null && system.Device.IsPlaying(voice);

    /// <summary>Seconds into the clip started by <see cref="Play"/>.</summary>
    public float Time => voice != 0 && system != null ? system.Device.GetTime(voice) : 0f;

    AudioSystem System
    {
        get
        {
            if (system == null)
            {
                system = World.GetSystem<AudioSystem>();
                system.Register(this);
            }
            return system;
        }
    }

    float EffectiveVolume(float scale) => mute ? 0f : Math.Clamp(volume * scale, 0f, 1f) * System.MasterFactor;

    /// <summary>Plays the clip from its beginning, replacing what <see cref="Play"/> played before.</summary>
    public void Play()
    {
        playedSinceEnable = true;
        StopMain();
        if (Clip == null || IsDestroyed) return;
        int sound = System.SoundOf(Clip);
        if (sound == 0) return;
        voice = System.Device.Play(sound, EffectiveVolume(1f), Loop);
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop() => StopAllVoices();

    /// <summary>Holds the clip where it is.</summary>
    public void Pause()
    {
        if (voice == 0 || paused) return;
        paused = true;
        System.Device.SetPaused(voice, true);
    }

    /// <summary>Resumes a held clip.</summary>
    public void UnPause()
    {
        if (voice == 0 || !paused) return;
        paused = false;
        System.Device.SetPaused(voice, false);
    }

    /// <summary>Plays a clip once over whatever is playing, at the source's volume times a scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || IsDestroyed) return;
        int sound = System.SoundOf(clip);
        if (sound == 0) return;
        oneShots.RemoveAll(s => !System.Device.IsPlaying(s.Voice));
        int v = System.Device.Play(sound, EffectiveVolume(volumeScale), false);
        if (v != 0) oneShots.Add((v, volumeScale));
    }

    internal void ApplyVolume()
    {
        if (system == null) return;
        if (voice != 0) system.Device.SetVolume(voice, EffectiveVolume(1f));
        foreach (var (v, scale) in oneShots) system.Device.SetVolume(v, EffectiveVolume(scale));
    }

    internal void StopAllVoices()
    {
        StopMain();
        if (system == null) return;
        foreach (var (v, _) in oneShots) system.Device.Stop(v);
        oneShots.Clear();
    }

    void StopMain()
    {
        if (voice != 0 && system != null) system.Device.Stop(voice);
        voice = 0;
        paused = false;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        playedSinceEnable = false;
        if (PlayOnAwake && Clip != null) Play();
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        // A source built by code gets its clip after it was enabled; starting is its first chance to play.
        if (PlayOnAwake && !playedSinceEnable) Play();
    }

    /// <inheritdoc/>
    protected override void OnDisable() => StopAllVoices();

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        StopAllVoices();
        system?.Unregister(this);
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new AudioSource
    {
        Clip = Clip,
        Loop = Loop,
        PlayOnAwake = PlayOnAwake,
        volume = volume,
        mute = mute,
    };
}
