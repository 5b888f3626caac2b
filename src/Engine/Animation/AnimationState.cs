namespace Lintora.Engine;

/// <summary>One animation playing (or queued) on a track.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, SkeletonAnimationClip clip, bool loop)
    {
        TrackIndex = track;
        Animation = clip;
        Loop = loop;
    }

    /// <summary>The track it plays on.</summary>
    public int TrackIndex { get; }

    /// <summary>The animation.</summary>
    public SkeletonAnimationClip Animation { get; }

    /// <summary>The animation's name.</summary>
    public string Name => Animation.Name;

    /// <summary>Starts over at the end.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds played (scaled), growing past the duration while looping.</summary>
    public float TrackTime { get; set; }

    /// <summary>Speed multiplier of this entry.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>When a queued entry starts, in seconds of the entry before it.</summary>
    public float Delay { get; internal set; }

    /// <summary>Complete passes so far.</summary>
    public int CompletedLoops { get; internal set; }

    /// <summary>Raised at the end of every pass (every loop, or once at the end).</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised for every event key passed.</summary>
    public event Action<TrackEntry, string>? Event;

    /// <summary>Raised when the entry stops being current (replaced or cleared).</summary>
    public event Action<TrackEntry>? End;

    internal TrackEntry? Next;
    internal bool EventsStarted;

    /// <summary>Where in the animation the entry is now (wrapped while looping, held at the end otherwise).</summary>
    public float AnimationTime
    {
        get
        {
            float d = Animation.Duration;
            if (d <= 0) return 0;
            if (Loop) return TrackTime % d;
            return MathF.Min(TrackTime, d);
        }
    }

    /// <summary>True once a non-looping entry has played to its end.</summary>
    public bool IsComplete => !Loop && TrackTime >= Animation.Duration;

    internal void RaiseComplete() => Complete?.Invoke(this);

    internal void RaiseEvent(string name) => Event?.Invoke(this, name);

    internal void RaiseEnd() => End?.Invoke(this);
}

/// <summary>Plays skeleton animations on numbered tracks: set one now, queue the next, hear when a pass completes.</summary>
public sealed class AnimationState
{
    readonly SkeletonData data;
    readonly List<TrackEntry?> tracks = new();

    /// <summary>State over a skeleton's animations.</summary>
    public AnimationState(SkeletonData data) => this.data = data;

    /// <summary>Speed multiplier of every track.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Raised at the end of every pass of any entry.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised for every event key any entry passes.</summary>
    public event Action<TrackEntry, string>? Event;

    /// <summary>Raised when an entry starts being current.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Raised when an entry stops being current.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>The entry playing on a track, or null.</summary>
    public TrackEntry? GetCurrent(int track) => track >= 0 && track < tracks.Count ? tracks[track] : null;

    /// <summary>Every track's current entry (nulls for empty tracks).</summary>
    public IReadOnlyList<TrackEntry?> Tracks => tracks;

    /// <summary>Plays an animation now on a track, replacing what played and dropping what was queued; null (logged) for an unknown name.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        var clip = data.FindAnimation(name);
        if (clip == null)
        {
            Log.Error($"Skeleton {data.Source} has no animation \"{name}\".");
            return null;
        }
        while (tracks.Count <= track) tracks.Add(null);
        var entry = new TrackEntry(track, clip, loop);
        var old = tracks[track];
        tracks[track] = entry;
        if (old != null) EndEntry(old);
        Start?.Invoke(entry);
        return entry;
    }

    /// <summary>Queues an animation after the last one of a track: it starts <paramref name="delay"/> seconds after the previous entry began, or, for a delay of 0 or less, when the previous one ends plus the delay.</summary>
    public TrackEntry? AddAnimation(int track, string name, bool loop, float delay = 0)
    {
        var current = GetCurrent(track);
        if (current == null)
        {
            var e = SetAnimation(track, name, loop);
            if (e != null) e.TrackTime = -MathF.Max(0, delay);
            return e;
        }
        var clip = data.FindAnimation(name);
        if (clip == null)
        {
            Log.Error($"Skeleton {data.Source} has no animation \"{name}\".");
            return null;
        }
        var last = current;
        while (last.Next != null) last = last.Next;
        var entry = new TrackEntry(track, clip, loop) { Delay = delay > 0 ? delay : last.Animation.Duration + delay };
        last.Next = entry;
        return entry;
    }

    /// <summary>Stops a track.</summary>
    public void ClearTrack(int track)
    {
        var e = GetCurrent(track);
        if (e == null) return;
        tracks[track] = null;
        EndEntry(e);
    }

    /// <summary>Stops every track.</summary>
    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++) ClearTrack(i);
    }

    void EndEntry(TrackEntry e)
    {
        e.RaiseEnd();
        End?.Invoke(e);
    }

    /// <summary>Advances every track by seconds of time (before the state's and the entries' time scales).</summary>
    public void Update(float delta)
    {
        for (int t = 0; t < tracks.Count; t++)
        {
            var e = tracks[t];
            if (e == null) continue;
            Advance(e, delta * TimeScale * e.TimeScale);
        }
    }

    void Advance(TrackEntry e, float dt)
    {
        float before = e.TrackTime;
        float after = before + dt;
        e.TrackTime = after;
        float d = e.Animation.Duration;
        FireEvents(e, before, after);
        if (d > 0 && after > before)
        {
            if (e.Loop)
            {
                // One notice per pass, however many passes a long frame covers.
                int passesBefore = before < 0 ? 0 : (int)MathF.Floor(before / d);
                int passesAfter = after < 0 ? 0 : (int)MathF.Floor(after / d);
                for (int i = passesBefore; i < passesAfter; i++) Completed(e);
            }
            else if (before < d && after >= d) Completed(e);
        }
        else if (d <= 0 && before <= 0 && after > 0 && e.CompletedLoops == 0) Completed(e);

        var next = e.Next;
        if (next != null && tracks[e.TrackIndex] == e && e.TrackTime >= next.Delay)
        {
            float over = e.TrackTime - next.Delay;
            tracks[e.TrackIndex] = next;
            EndEntry(e);
            Start?.Invoke(next);
            Advance(next, over);
        }
    }

    void Completed(TrackEntry e)
    {
        e.CompletedLoops++;
        e.RaiseComplete();
        Complete?.Invoke(e);
    }

    void FireEvents(TrackEntry e, float before, float after)
    {
        var events = e.Animation.Events;
        if (events.Count == 0 || after <= before) return;
        // A key at 0 fires on the entry's first frame.
        if (!e.EventsStarted)
        {
            e.EventsStarted = true;
            before = MathF.Min(before, 0) - 1e-6f;
        }
        float d = e.Animation.Duration;
        if (!e.Loop || d <= 0)
        {
            float hi = d > 0 ? MathF.Min(after, d) : after;
            foreach (var ev in events)
                if (ev.Time > before && ev.Time <= hi) Fire(e, ev.Name);
            return;
        }
        for (int pass = Math.Max(0, (int)MathF.Floor(before / d)); pass * d <= after; pass++)
            foreach (var ev in events)
            {
                float at = pass * d + ev.Time;
                if (at > before && at <= after) Fire(e, ev.Name);
            }
    }

    void Fire(TrackEntry e, string name)
    {
        e.RaiseEvent(name);
        Event?.Invoke(e, name);
    }
}
