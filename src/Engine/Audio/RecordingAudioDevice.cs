using System.Globalization;

namespace Lintora.Engine;

/// <summary>
/// An audio device without sound: it records what was played and treats a clip as playing for its length of game time.
/// It keeps the most recent <see cref="HistoryLimit"/> plays and calls, and allocates nothing once warm, so a long
/// headless run neither grows nor churns through it.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    /// <summary>How many plays (and how many calls) the history keeps; older ones are dropped.</summary>
    public const int HistoryLimit = 4096;

    sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public bool Loop;
        public float Volume;
        public double Time;
        public bool Paused;
    }

    enum Call { Load, Play, Stop, Pause, Resume, Volume }

    readonly record struct CallRecord(Call Kind, int Voice, string Clip, float Volume, bool Loop);

    /// <summary>One Play request.</summary>
    public readonly record struct PlayRecord(int Voice, string Clip, float Volume, bool Loop, int Frame);

    readonly List<AudioClip> sounds = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly Stack<Voice> spare = new();
    readonly List<int> ended = new();
    readonly List<PlayRecord> played = new();
    readonly List<CallRecord> calls = new();
    int nextVoice = 1;
    int frame;

    /// <summary>The most recent Play requests, in order.</summary>
    public IReadOnlyList<PlayRecord> Played => played;

    /// <summary>The most recent calls as short lines ("play ui/click 0.8", "stop 3", "pause 3", "volume 3 0"), in order.</summary>
    public IReadOnlyList<string> Events => calls.Select(Describe).ToList();

    /// <summary>The clips sounding now (not paused, not finished).</summary>
    public IEnumerable<string> Sounding => voices.Values.Where(v => !v.Paused).Select(v => v.Clip.Name);

    /// <summary>The volume a voice is at now, or null when it has ended.</summary>
    public float? VolumeOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Volume : null;

    /// <summary>The clip of a voice that has not ended, or null.</summary>
    public string? ClipOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Clip.Name : null;

    static string Describe(CallRecord c) => c.Kind switch
    {
        Call.Load => $"load {c.Clip}",
        Call.Play => string.Create(CultureInfo.InvariantCulture, $"play {c.Clip} {c.Volume:0.###}{(c.Loop ? " loop" : "")}"),
        Call.Stop => $"stop {c.Voice}",
        Call.Pause => $"pause {c.Voice}",
        Call.Resume => $"resume {c.Voice}",
        _ => string.Create(CultureInfo.InvariantCulture, $"volume {c.Voice} {c.Volume:0.###}"),
    };

    // Keeps the history bounded without reallocating: the older half goes when it is full.
    static void Append<T>(List<T> list, T item)
    {
        if (list.Count >= HistoryLimit) list.RemoveRange(0, HistoryLimit / 2);
        if (list.Capacity < HistoryLimit && list.Count == list.Capacity) list.Capacity = HistoryLimit;
        list.Add(item);
    }

    /// <inheritdoc/>
    public int Load(AudioClip clip)
    {
        sounds.Add(clip);
        Append(calls, new CallRecord(Call.Load, 0, clip.Name, 0, false));
        return sounds.Count;
    }

    /// <inheritdoc/>
    public int Play(int sound, float volume, bool loop)
    {
        if (sound <= 0 || sound > sounds.Count) return 0;
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Id = nextVoice++;
        v.Clip = sounds[sound - 1];
        v.Volume = volume;
        v.Loop = loop;
        v.Time = 0;
        v.Paused = false;
        // A clip of no length still counts as one play, but never as sounding.
        if (v.Clip.Length > 0 || loop) voices[v.Id] = v;
        else spare.Push(v);
        Append(played, new PlayRecord(v.Id, v.Clip.Name, volume, loop, frame));
        Append(calls, new CallRecord(Call.Play, v.Id, v.Clip.Name, volume, loop));
        return v.Id;
    }

    /// <inheritdoc/>
    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        spare.Push(v);
        Append(calls, new CallRecord(Call.Stop, voice, "", 0, false));
    }

    /// <inheritdoc/>
    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        Append(calls, new CallRecord(paused ? Call.Pause : Call.Resume, voice, "", 0, false));
    }

    /// <inheritdoc/>
    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Volume == volume) return;
        v.Volume = volume;
        Append(calls, new CallRecord(Call.Volume, voice, "", volume, false));
    }

    /// <inheritdoc/>
    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var v) && !v.Paused;

    /// <inheritdoc/>
    public float GetTime(int voice) => voices.TryGetValue(voice, out var v) ? (float)v.Time : 0f;

    /// <inheritdoc/>
    public void Update(float deltaSeconds)
    {
        frame++;
        ended.Clear();
        foreach (var v in voices.Values)
        {
            if (v.Paused) continue;
            v.Time += deltaSeconds;
            if (v.Time < v.Clip.Length) continue;
            if (v.Loop && v.Clip.Length > 0) v.Time %= v.Clip.Length;
            else if (!v.Loop) ended.Add(v.Id);
        }
        foreach (int id in ended)
            if (voices.Remove(id, out var v)) spare.Push(v);
    }
}
