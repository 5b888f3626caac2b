using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lintora.Engine.Raylib;

/// <summary>Sounds through raylib's audio: short clips as decoded sounds (one alias per voice), looping clips as streamed music.</summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    sealed class Clip
    {
        public required AudioClip Source;
        // Decoded whole on its first play as a sound: music streams instead, and most clips wait long for their turn.
        public Sound Sound;
        public bool HasSound;
        public bool SoundTried;
        // Music decodes from this memory while it plays, so it lives as long as the clip once made.
        public byte* Native;
        public int NativeLength;
    }

    sealed class Voice
    {
        public required Clip Clip;
        public Sound Alias;
        public Music Music;
        public bool IsMusic;
        public bool Loop;
        public bool Paused;
        /// <summary>
        /// Seconds played, counted by Update for sound voices only; music voices ask the stream
        /// instead.
        /// </summary>
        public float Time;
    }

    /// <summary>
    /// A handle is the list index plus one, so entries are only appended until Dispose clears the
    /// list; removing one would shift the later handles.
    /// </summary>
    readonly List<Clip> clips = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> ended = new();
    /// <summary>
    /// Ids start at 1 because Play returns 0 for no voice.
    /// </summary>
    int nextVoice = 1;
    bool closed;

    /// <summary>Opens the sound card; null (logged once) when there is none, so the caller keeps its silent device.</summary>
    public static RaylibAudioDevice? Open()
    {
        // Probing for a card makes ALSA and raylib print a screen of errors on machines without one; the
        // game's own line below is the one that matters to a player.
        QuietAlsa();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib_cs.Raylib.InitAudioDevice();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Info("Sound device ready.");
            return new RaylibAudioDevice();
        }
        Log.Info("No sound device is available; the game runs silently.");
        return null;
    }

    static nint alsa;

    // ALSA keeps one error handler per process, shared with the copy raylib's audio opens.
    static void QuietAlsa()
    {
        if (alsa != 0 || !NativeLibrary.TryLoad("libasound.so.2", out alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint setHandler)) return;
        var set = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler;
        set(&IgnoreAlsaError);
    }

    // Declared without ALSA's trailing variadic arguments, which it never reads.
    [UnmanagedCallersOnly]
    static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    /// <summary>Voices currently held.</summary>
    public int VoiceCount => voices.Count;

    /// <inheritdoc/>
    public int Load(AudioClip clip)
    {
        // Read through once so that a clip the device cannot play is refused now, not when it is first wanted.
        Wave wave = Raylib_cs.Raylib.LoadWaveFromMemory(TypeOf(clip), clip.Data);
        bool readable = wave.SampleCount > 0;
        if (readable) Raylib_cs.Raylib.UnloadWave(wave);
        if (!readable)
        {
            Log.Warning($"Sound \"{clip.Name}\" ({clip.Format}) could not be decoded.");
            return 0;
        }
        clips.Add(new Clip { Source = clip });
        return clips.Count;
    }

    static string TypeOf(AudioClip clip) => "." + clip.Format.TrimStart('.').ToLowerInvariant();

    static bool EnsureSound(Clip c)
    {
        if (c.SoundTried) return c.HasSound;
        c.SoundTried = true;
        Wave wave = Raylib_cs.Raylib.LoadWaveFromMemory(TypeOf(c.Source), c.Source.Data);
        if (wave.SampleCount > 0)
        {
            c.Sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            c.HasSound = Raylib_cs.Raylib.IsSoundValid(c.Sound);
            Raylib_cs.Raylib.UnloadWave(wave);
        }
        if (!c.HasSound) Log.Warning($"Sound \"{c.Source.Name}\" ({c.Source.Format}) could not be decoded.");
        return c.HasSound;
    }

    /// <inheritdoc/>
    public int Play(int sound, float volume, bool loop)
    {
        if (sound <= 0 || sound > clips.Count) return 0;
        var clip = clips[sound - 1];
        var v = new Voice { Clip = clip, Loop = loop };
        if (loop && TryOpenMusic(clip, out var music))
        {
            v.IsMusic = true;
            v.Music = music;
            v.Music.Looping = true;
            Raylib_cs.Raylib.SetMusicVolume(v.Music, volume);
            Raylib_cs.Raylib.PlayMusicStream(v.Music);
        }
        else if (EnsureSound(clip))
        {
            v.Alias = Raylib_cs.Raylib.LoadSoundAlias(clip.Sound);
            Raylib_cs.Raylib.SetSoundVolume(v.Alias, volume);
            Raylib_cs.Raylib.PlaySound(v.Alias);
        }
        else
        {
            return 0;
        }
        int id = nextVoice++;
        voices[id] = v;
        return id;
    }

    bool TryOpenMusic(Clip clip, out Music music)
    {
        if (clip.Native == null)
        {
            clip.NativeLength = clip.Source.Data.Length;
            clip.Native = (byte*)NativeMemory.Alloc((nuint)clip.NativeLength);
            clip.Source.Data.AsSpan().CopyTo(new Span<byte>(clip.Native, clip.NativeLength));
        }
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(TypeOf(clip.Source) + "\0");
        fixed (byte* t = typeBytes) music = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)t, clip.Native, clip.NativeLength);
        return Raylib_cs.Raylib.IsMusicValid(music);
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Release(v);
    }

    /// <inheritdoc/>
    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (v.IsMusic)
        {
            if (paused) Raylib_cs.Raylib.PauseMusicStream(v.Music);
            else Raylib_cs.Raylib.ResumeMusicStream(v.Music);
        }
        else if (paused) Raylib_cs.Raylib.PauseSound(v.Alias);
        else Raylib_cs.Raylib.ResumeSound(v.Alias);
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib_cs.Raylib.SetMusicVolume(v.Music, volume);
        else Raylib_cs.Raylib.SetSoundVolume(v.Alias, volume);
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused;

    /// <inheritdoc/>
    public float GetTime(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return 0f;
        return v.IsMusic ? Raylib_cs.Raylib.GetMusicTimePlayed(v.Music) : v.Time;
    }

    /// <inheritdoc/>
    public void Update(float deltaSeconds)
    {
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            // raylib reports a paused sound as not playing, so without this skip a paused one-shot
            // would be released and a paused loop restarted.
            if (v.Paused) continue;
            if (v.IsMusic)
            {
                Raylib_cs.Raylib.UpdateMusicStream(v.Music);
                continue;
            }
            v.Time += deltaSeconds;
            if (Raylib_cs.Raylib.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop)
            {
                // A looping clip that could not stream restarts as a sound.
                v.Time = 0f;
                Raylib_cs.Raylib.PlaySound(v.Alias);
            }
            else
            {
                ended.Add(id);
            }
        }
        // Finished voices are removed after the loop so that the dictionary does not change while
        // it is enumerated. Until then IsPlaying still returns true for them.
        foreach (int id in ended)
            if (voices.Remove(id, out var v)) Release(v);
    }

    /// <summary>
    /// Frees only the raylib side of a voice; the caller takes it out of the dictionary, or clears
    /// that, so that it is not released twice.
    /// </summary>
    static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib_cs.Raylib.StopMusicStream(v.Music);
            Raylib_cs.Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib_cs.Raylib.StopSound(v.Alias);
            Raylib_cs.Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    /// <summary>Stops every voice, frees every clip and closes the sound card.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        // Voices go first because aliases use the clips' samples and streams read their native
        // bytes; the device closes last, once nothing uses it.
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        foreach (var c in clips)
        {
            if (c.HasSound) Raylib_cs.Raylib.UnloadSound(c.Sound);
            if (c.Native != null) NativeMemory.Free(c.Native);
            c.Native = null;
        }
        clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
