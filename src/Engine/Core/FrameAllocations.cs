namespace Lintora.Engine;

/// <summary>
/// Bytes the game thread allocated in each part of a frame (a component type's Update or LateUpdate, a system, the
/// routines ...), added up while set on a world; for finding what allocates when a frame should allocate nothing.
/// </summary>
public sealed class FrameAllocations
{
    readonly Dictionary<(Type Who, string What), long> bytes = new();

    /// <summary>Bytes by part, largest first.</summary>
    public IReadOnlyList<KeyValuePair<string, long>> Largest()
    {
        var list = new List<KeyValuePair<string, long>>(bytes.Count);
        foreach (var (key, value) in bytes)
            if (value > 0) list.Add(new($"{key.Who.Name}.{key.What}", value));
        list.Sort((a, b) => b.Value.CompareTo(a.Value));
        return list;
    }

    /// <summary>Total bytes counted.</summary>
    public long Total
    {
        get
        {
            long t = 0;
            foreach (var v in bytes.Values) t += v;
            return t;
        }
    }

    /// <summary>Forgets every count.</summary>
    public void Clear() => bytes.Clear();

    /// <inheritdoc/>
    public override string ToString()
    {
        var parts = Largest();
        return parts.Count == 0 ? "nothing allocated" : string.Join(", ", parts.Select(p => $"{p.Key} {p.Value} B"));
    }

    internal static long Now() => GC.GetAllocatedBytesForCurrentThread();

    internal void Add(Type who, string what, long since)
    {
        long n = GC.GetAllocatedBytesForCurrentThread() - since;
        if (n == 0) return;
        bytes.TryGetValue((who, what), out var had);
        bytes[(who, what)] = had + n;
    }
}
