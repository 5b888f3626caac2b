namespace Lintora.Engine;

/// <summary>An audio device without sound: it records what was played and treats a clip as playing for its length of game time.</summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    sealed class Voice(int id, AudioClip clip, float volume, bool loop)
    {
        public readonly int Id = id;
        public readonly AudioClip Clip = clip;
        public readonly bool Loop = loop;
        public float Volume = volume;
        public double Time;
        public bool Paused;
    }

    /// <summary>One Play request.</summary>
    public sealed record PlayRecord(int Voice, string Clip, float Volume, bool Loop, int Frame);

    readonly List<AudioClip> sounds = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly List<PlayRecord> played = new();
    readonly List<string> events = new();
    int nextVoice = 1;
    int frame;

    /// <summary>Every Play request so far, in order.</summary>
    public IReadOnlyList<PlayRecord> Played => played;

    /// <summary>Every call as a short line ("play ui/click 0.8", "stop 3", "pause 3", "volume 3 0"), in order.</summary>
    public IReadOnlyList<string> Events => events;

    /// <summary>The clips sounding now (not paused, not finished).</summary>
    public IEnumerable<string> Sounding => voices.Values.Where(v => !v.Paused).Select(v => v.Clip.Name);

    /// <summary>The volume a voice is at now, or null when it has ended.</summary>
    public float? VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : null;

    /// <summary>The clip of a voice that has not ended, or null.</summary>
    public string? ClipOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Clip.Name : null;

    /// <inheritdoc/>
    public int Load(AudioClip clip)
    {
        sounds.Add(clip);
        events.Add($"load {clip.Name}");
        return sounds.Count;
    }

    /// <inheritdoc/>
    public int Play(int sound, float volume, bool loop)
    {
        if (sound <= 0 || sound > sounds.Count) return 0;
        var v = new Voice(nextVoice++, sounds[sound - 1], volume, loop);
        // A clip of no length still counts as one play, but never as sounding.
        if (v.Clip.Length > 0 || loop) voices[v.Id] = v;
        played.Add(new PlayRecord(v.Id, v.Clip.Name, volume, loop, frame));
        events.Add($"play {v.Clip.Name} {volume:0.###}{(loop ? " loop" : "")}");
        return v.Id;
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (voices.Remove(voice)) events.Add($"stop {voice}");
    }

    /// <inheritdoc/>
    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        events.Add($"{(paused ? "pause" : "resume")} {voice}");
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Volume == volume) return;
        v.Volume = volume;
        events.Add($"volume {voice} {volume:0.###}");
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused;

    /// <inheritdoc/>
    public float GetTime(int voice) => voices.TryGetValue(voice, out var v) ? (float)v.Time : 0f;

    /// <inheritdoc/>
    public void Update(float deltaSeconds)
    {
        frame++;
        List<int>? ended = null;
        foreach (var v in voices.Values)
        {
            if (v.Paused) continue;
            v.Time += deltaSeconds;
            if (v.Time < v.Clip.Length) continue;
            if (v.Loop && v.Clip.Length > 0) v.Time %= v.Clip.Length;
            else if (!v.Loop) (ended ??= new()).Add(v.Id);
        }
        if (ended != null)
            foreach (int id in ended) voices.Remove(id);
    }
}
