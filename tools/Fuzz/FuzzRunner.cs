using System.Diagnostics;
using CsCheck;

namespace Lintora.Fuzz;

/// <summary>What a run of one target found.</summary>
public sealed record FuzzReport(string Target, int Inputs, double SlowestMs, long MostBytes);

/// <summary>A reader fault found by the fuzzer, with the input that shows it.</summary>
public sealed class FuzzFailure(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Feeds a target mutated copies of its seeds through CsCheck, on the calling thread only (time and allocation are measured
/// there); a failing input is shrunk by CsCheck and reported with the seed that repeats it.
/// </summary>
public sealed class FuzzRunner
{
    /// <summary>The longest a single input may take.</summary>
    public static readonly TimeSpan InputTimeLimit = TimeSpan.FromSeconds(1);

    /// <summary>The input being read now, for a watchdog that sees a hang ("seed/mutations").</summary>
    public string Current { get; private set; } = "";

    long startedAt;

    /// <summary>The bytes being read now.</summary>
    public byte[] CurrentInput { get; private set; } = [];

    /// <summary>How long the input being read now has taken so far (zero between inputs).</summary>
    public TimeSpan CurrentElapsed
    {
        get
        {
            long at = Volatile.Read(ref startedAt);
            return at == 0 ? TimeSpan.Zero : Stopwatch.GetElapsedTime(at);
        }
    }

    /// <summary>Runs a target on a thread of its own, so that a reader that never returns is named, not waited for:
    /// an input past <paramref name="hang"/> fails the run with that input.</summary>
    public FuzzReport RunWatched(FuzzTarget target, int inputs, TimeSpan hang, string? seed = null)
    {
        FuzzReport? report = null;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { report = Run(target, inputs, seed); }
            catch (Exception e) { failure = e; }
        })
        { IsBackground = true, Name = "fuzz " + target.Name };
        thread.Start();
        while (!thread.Join(50))
            if (CurrentElapsed > hang)
            {
                string saved = Save(target, "hang", CurrentInput);
                throw new FuzzFailure($"{target.Name}: one input has taken over {hang.TotalSeconds:0} s and goes on (saved as {saved}): {Current}");
            }
        if (failure != null) throw failure;
        return report!;
    }

    /// <summary>Runs a number of inputs; throws (CsCheck's report around a <see cref="FuzzFailure"/>) on the first fault.</summary>
    public FuzzReport Run(FuzzTarget target, int inputs, string? seed = null)
    {
        var kinds = target.IsText
            ? Enum.GetValues<MutationKind>()
            : Enum.GetValues<MutationKind>().Where(k => k < MutationKind.InsertToken).ToArray();
        var mutation = Gen.Select(Gen.Int[0, kinds.Length - 1], Gen.UInt, Gen.UInt, Gen.Int)
            .Select((k, at, size, pick) => new Mutation(kinds[k], at, size, pick));
        var gen = Gen.Select(Gen.Int[0, target.Seeds.Count - 1], mutation.Array[1, 6]);

        // Warm the reader on its seeds so that first-call costs (JIT, static tables) count against no input.
        foreach (var s in target.Seeds) Feed(target, s, measure: false);

        double slowest = 0;
        long most = 0;
        Check.Sample(gen, (int seedIndex, Mutation[] mutations) =>
        {
            Current = $"{target.Name} seed {seedIndex} [{string.Join(", ", mutations)}]";
            byte[] input = Mutation.Apply(target.Seeds[seedIndex], mutations, target.Seeds);
            if (target.Seal != null) input = target.Seal(input);
            CurrentInput = input;
            Volatile.Write(ref startedAt, Stopwatch.GetTimestamp());
            var (ms, bytes) = Feed(target, input, measure: true);
            Volatile.Write(ref startedAt, 0);
            slowest = Math.Max(slowest, ms);
            most = Math.Max(most, bytes);
        }, seed: seed, iter: inputs, threads: 1, print: t => $"seed {t.Item1} [{string.Join(", ", t.Item2)}]");
        return new FuzzReport(target.Name, inputs, slowest, most);
    }

    // The input that showed a fault, kept for the reader's own test.
    static string Save(FuzzTarget target, string fault, byte[] input)
    {
        string file = Path.Combine(Path.GetTempPath(), $"lintora-fuzz-{target.Name}-{fault}.bin");
        File.WriteAllBytes(file, input);
        return file;
    }

    static (double Ms, long Bytes) Feed(FuzzTarget target, byte[] input, bool measure)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        try
        {
            target.Read(input);
        }
        catch (Exception e) when (target.Documented(e))
        {
            // The reader's own "not usable".
        }
        catch (Exception e)
        {
            if (!measure) throw new FuzzFailure($"{target.Name}: a seed itself fails: {e.GetType().Name}: {e.Message}", e);
            throw new FuzzFailure($"{target.Name}: {e.GetType().FullName}: {e.Message} (saved as {Save(target, "exception", input)})", e);
        }
        double ms = clock.Elapsed.TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (!measure) return (ms, bytes);
        if (ms > InputTimeLimit.TotalMilliseconds)
            throw new FuzzFailure($"{target.Name}: one input of {input.Length} bytes took {ms:0} ms (saved as {Save(target, "slow", input)})");
        long bound = target.AllocationBound(input.Length);
        if (bytes > bound)
            throw new FuzzFailure($"{target.Name}: one input of {input.Length} bytes allocated {bytes:N0} bytes (bound {bound:N0}; saved as {Save(target, "memory", input)})");
        return (ms, bytes);
    }
}
