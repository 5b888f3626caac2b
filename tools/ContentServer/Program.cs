/*
 * Turns the command line into a folder, a port and a list of queued server actions, then runs a
 * content server until Ctrl+C. The fault options and the identity option cannot act while
 * arguments are read, because the server is built only once root and port are final. They wait in
 * Faults.List and are applied in command-line order between construction and Start. The exit code
 * is 2 for a bad option, 1 for a missing folder and 0 after a normal stop.
 */
using Lintora.ContentServer;

// dotnet run --project tools/ContentServer -- --root server --port 8080
string root = "server";
int port = 8080;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--root" when i + 1 < args.Length:
            root = args[++i];
            break;
        // The guard only peeks at the value, so the body steps past it. A port of 70000 or "abc"
        // fails the guard and ends in the default case with exit code 2.
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out int p) && p is >= 0 and <= 65535:
            port = p;
            i++;
            break;
        case "--fail" when i + 1 < args.Length:
            AddFault(args[++i], (s, path) => s.FailWith(path));
            break;
        case "--slow" when i + 1 < args.Length:
            AddFault(args[++i], (s, path) => s.Delay(path, TimeSpan.FromSeconds(10)));
            break;
        case "--malform" when i + 1 < args.Length:
            AddFault(args[++i], (s, path) => s.Malform(path));
            break;
        case "--trickle" when i + 1 < args.Length:
            AddFault(args[++i], (s, path) => s.Trickle(path, TimeSpan.FromMilliseconds(500)));
            break;
        case "--flood" when i + 1 < args.Length:
            AddFault(args[++i], (s, path) => s.Flood(path, 1L << 30));
            break;
        case "--identity-secret" when i + 1 < args.Length:
            string secret = args[++i];
            Faults.List.Add(s => new IdentityCheckEndpoint(secret).MapOn(s));
            break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option: {args[i]}");
            Console.Error.WriteLine("Usage: ContentServer [--root DIR] [--port N (0 = free port)] [--fail PATH] [--slow PATH] [--malform PATH] [--trickle PATH] [--flood PATH] [--identity-secret SECRET]");
            return 2;
    }
}
if (!Directory.Exists(root))
{
    Console.Error.WriteLine($"No folder to serve: {Path.GetFullPath(root)}");
    return 1;
}

using var server = new ContentServer(root, port);
foreach (var f in Faults.List) f(server);
server.Start();
Console.WriteLine($"Serving {server.Root} at {server.Url} (Ctrl+C to stop)");
var done = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process at once, and the Stop call after the wait
    // would not run.
    e.Cancel = true;
    done.Set();
};
done.Wait();
server.Stop();
return 0;

// Each switch names one address path; the path is bound now, not when the server starts.
static void AddFault(string path, Action<ContentServer, string> apply) => Faults.List.Add(s => apply(s, path));

static class Faults
{
    public static readonly List<Action<ContentServer>> List = new();
}
