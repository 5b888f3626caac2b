using Lintora.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Lintora.Fuzz.Tests;

/// <summary>
/// Every reader of outside bytes, fed a few thousand damaged copies of its packaged inputs: each ends in its defined
/// state (no exception but its documented one), within a second and an allocation bound per input.
/// `dotnet run --project tools/Fuzz -c Release` runs a hundred thousand per reader.
/// </summary>
public sealed class ReaderFuzzTests
{
    const int Inputs = 3000;
    // A reader stuck in a loop never returns to the runner's clock; the watchdog names the input instead.
    static readonly TimeSpan Watchdog = TimeSpan.FromMinutes(2);

    public static TheoryData<string> Readers() => new(Targets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_damaged_input_ends_in_the_readers_defined_state(string reader)
    {
        var target = Targets.All.Single(t => t.Name == reader);
        var runner = new FuzzRunner();
        FuzzReport? report = null;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            var saved = ConsoleLogSink.Minimum;
            ConsoleLogSink.Minimum = (LogLevel)int.MaxValue;
            try { report = runner.Run(target, Inputs); }
            catch (Exception e) { failure = e; }
            finally { ConsoleLogSink.Minimum = saved; }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(Watchdog), $"{reader} did not return; last input: {runner.Current}");
        Assert.True(failure == null, failure?.ToString());
        Assert.Equal(Inputs, report!.Inputs);
    }

    [Fact]
    public void The_runner_reports_a_reader_that_throws_outside_its_documented_error()
    {
        var target = new FuzzTarget
        {
            Name = "throws on a short input",
            Seeds = ["abcdefgh"u8.ToArray()],
            Read = bytes => { if (bytes.Length < 8) throw new IndexOutOfRangeException("short"); },
            IsText = true,
        };
        var e = Assert.ThrowsAny<Exception>(() => new FuzzRunner().Run(target, 500));
        Assert.Contains("IndexOutOfRangeException", e.ToString());
    }

    [Fact]
    public void The_runner_reports_an_input_that_allocates_past_the_readers_bound()
    {
        var target = new FuzzTarget
        {
            Name = "grows with the input",
            Seeds = ["0123456789"u8.ToArray()],
            Read = bytes => GC.KeepAlive(new byte[bytes.Length * 1000]),
            AllocationBound = length => 100L * length + 10_000,
        };
        var e = Assert.ThrowsAny<Exception>(() => new FuzzRunner().Run(target, 500));
        Assert.Contains("allocated", e.ToString());
    }
}
