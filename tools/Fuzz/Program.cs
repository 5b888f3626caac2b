using System.CommandLine;
using Lintora.Engine;
using Lintora.Fuzz;

// The long run of the fuzz suite: many inputs per reader (the tests run a few thousand each).
var runs = new Option<int>("--runs") { Description = "Inputs per reader.", DefaultValueFactory = _ => 100_000 };
var only = new Option<string?>("--target") { Description = "Only this reader (by name)." };
var seed = new Option<string?>("--seed") { Description = "CsCheck seed that repeats a reported failure." };
var root = new RootCommand("Fuzzes every reader of outside bytes.") { runs, only, seed };
root.SetAction(parsed =>
{
    // The readers log every refusal; a hundred thousand of them would drown the report.
    ConsoleLogSink.Minimum = (LogLevel)int.MaxValue;
    var targets = Targets.All.Where(t => parsed.GetValue(only) is not string name || t.Name == name).ToArray();
    if (targets.Length == 0)
    {
        Console.Error.WriteLine($"No reader is named {parsed.GetValue(only)}; the readers are {string.Join(", ", Targets.All.Select(t => t.Name))}.");
        return 2;
    }
    int failed = 0;
    foreach (var target in targets)
    {
        var runner = new FuzzRunner();
        try
        {
            var report = runner.RunWatched(target, parsed.GetValue(runs), TimeSpan.FromSeconds(10), parsed.GetValue(seed));
            Console.WriteLine($"{report.Target}: {report.Inputs} inputs, slowest {report.SlowestMs:0.0} ms, most {report.MostBytes / 1024.0:0} KiB");
        }
        catch (Exception e)
        {
            failed++;
            Console.WriteLine($"{target.Name}: FAILED\n{e.Message}");
        }
    }
    Console.WriteLine($"{targets.Length - failed} passed, {failed} failed");
    return failed == 0 ? 0 : 1;
});
return root.Parse(args).Invoke();
