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
    // The test run feeds the same inputs every time, so a green run stays green; the long runs of tools/Fuzz draw
    // new ones each time and are where new faults are found (each then becomes a reader's own test).
    const string Seed = "dRzs2TCGGPm2";
    // Far past the one second an input may take: a reader still inside one input by then is looping.
    static readonly TimeSpan Hang = TimeSpan.FromSeconds(20);

    public static TheoryData<string> Readers() => new(Targets.All.Select(t => t.Name));

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_damaged_input_ends_in_the_readers_defined_state(string reader)
    {
        var target = Targets.All.Single(t => t.Name == reader);
        var saved = ConsoleLogSink.Minimum;
        ConsoleLogSink.Minimum = (LogLevel)int.MaxValue;
        try
        {
            var report = new FuzzRunner().RunWatched(target, Inputs, Hang, Seed);
            Assert.Equal(Inputs, report.Inputs);
        }
        finally
        {
            ConsoleLogSink.Minimum = saved;
        }
    }

    [Fact]
    public void The_runner_names_an_input_that_never_returns()
    {
        var target = new FuzzTarget
        {
            Name = "loops on a zero",
            Seeds = [[1, 2, 3, 4, 5, 6, 7, 8]],
            Read = bytes => { while (bytes.Contains((byte)0)) Thread.Sleep(10); },
        };
        var e = Assert.Throws<FuzzFailure>(() => new FuzzRunner().RunWatched(target, 2000, TimeSpan.FromSeconds(1)));
        Assert.Contains("goes on", e.Message);
        Assert.Contains("loops on a zero seed 0", e.Message);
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
