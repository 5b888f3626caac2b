// Writes the game's packaged content into assets/ and the reference server copy into server/.
using Lintora.ContentGen;

// Returns the argument right after the first exact match of the name. The result is null when the
// option is absent or stands last with nothing after it, so each caller picks its own fallback
// with ?? or passes the null on.
static string? Option(string[] args, string name)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

if (args.Length == 0)
{
    Console.Error.WriteLine("usage: Lintora.ContentGen generate --root DIR | render-figures --root DIR --out DIR | capture --root DIR --figure NAME --out DIR | record-pose --root DIR --figure NAME --out DIR [--start x,y,z,rx,ry,rz,s] [--finish ...]");
    return 2;
}
string root = Option(args, "--root") ?? ".";
switch (args[0])
{
    case "generate":
        Generator.Generate(root, Console.Out);
        return 0;
    case "render-figures":
        Generator.RenderFigures(Option(args, "--out") ?? "out/figures", Console.Out);
        return 0;
    case "record-pose":
        try
        {
            // A missing --figure becomes an empty name, which Record rejects with an
            // ArgumentException. The catch below turns that into a one-line message and exit code
            // 2, the same code as a usage error.
            PoseRecorder.Record(root, Option(args, "--figure") ?? "", Option(args, "--out") ?? "out/poses",
                Option(args, "--start"), Option(args, "--finish"), Console.Out);
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or FileNotFoundException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    case "capture":
        Generator.Capture(Option(args, "--figure"), Option(args, "--out") ?? "out/capture", Console.Out);
        return 0;
    default:
        Console.Error.WriteLine($"unknown command {args[0]}");
        return 2;
}
