/*
 * Answers HTTP requests inside the test process, some of them badly on purpose. The constructor
 * starts the listener and the Serve loop, which hands each request to its own Answer task, so a
 * hanging answer doesn't hold up the next. Answer records the request, lets Misbehave take over
 * the hostile paths and otherwise writes a plain reply. These tasks share routes and Received with
 * the test's thread, hence the concurrent collections. Dispose cancels the waits and closes the
 * listener, which ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Lintora.Engine.Tests.Net;

/// <summary>A real HTTP listener on 127.0.0.1 with a few fixed routes, recording what it received.</summary>
sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();

    public LoopbackServer()
    {
        // An HttpListener prefix needs a definite port, so a free one is looked up first.
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string BaseUrl { get; }

    /// <summary>
    /// Keys are matched against the request's absolute path and so need the leading slash, as in
    /// "/mid". The built-in paths are tried first and can't be replaced here.
    /// </summary>
    readonly ConcurrentDictionary<string, byte[]> routes = new();

    /// <summary>Serves fixed bytes at a path.</summary>
    public void Route(string path, byte[] body) => routes[path] = body;

    public ConcurrentQueue<(string Method, string Path, byte[] Body, Dictionary<string, string> Headers)> Received { get; } = new();

    /// <summary>
    /// Port 0 lets the system choose an unused port. The probe is closed again before returning, so
    /// connecting to the port is refused until something listens there.
    /// </summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Closing the listener makes the pending call throw one of these exceptions, which is
            // how the loop ends.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    async Task Answer(HttpListenerContext ctx)
    {
        // A client that gives up makes the writes throw, and Dispose cancels the delays; both are
        // expected here and end the answer quietly.
        try
        {
            using var body = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(body);
            var headers = ctx.Request.Headers.AllKeys.Where(k => k != null).ToDictionary(k => k!, k => ctx.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
            string path = ctx.Request.Url!.AbsolutePath;
            // Queued before any reply goes out, so a test that has its reply also finds its
            // request here.
            Received.Enqueue((ctx.Request.HttpMethod, path, body.ToArray(), headers));
            (int status, byte[] reply) = path switch
            {
                "/ok" => (200, "hello"u8.ToArray()),
                "/bytes" => (200, Enumerable.Range(0, 256).Select(i => (byte)i).ToArray()),
                "/missing" => (404, "no such page"u8.ToArray()),
                "/error" => (500, "boom"u8.ToArray()),
                "/echo" => (200, body.ToArray()),
                "/slow" => (200, "late"u8.ToArray()),
                _ when routes.TryGetValue(path, out var fixedBody) => (200, fixedBody),
                _ => (404, Array.Empty<byte>()),
            };
            // The hostile paths match no built-in reply above, and the status chosen there is
            // dropped when this returns true.
            if (await Misbehave(ctx, path)) return;
            if (path == "/slow") await Task.Delay(TimeSpan.FromSeconds(5), stop.Token);
            ctx.Response.StatusCode = status;
            await ctx.Response.OutputStream.WriteAsync(reply);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException) { }
    }

    /// <summary>The bytes the "/flood" routes send: 1 GiB, streamed from one small buffer.</summary>
    public const long FloodBytes = 1L << 30;

    // The hostile answers: a body that trickles, a gigabyte, a reset connection, a server that never answers.
    async Task<bool> Misbehave(HttpListenerContext ctx, string path)
    {
        var res = ctx.Response;
        switch (path)
        {
            case "/trickle":
                res.SendChunked = true;
                // 40 bytes at half-second steps take about 20 seconds, far beyond the tests'
                // four-second deadline.
                for (int i = 0; i < 40 && !stop.IsCancellationRequested; i++)
                {
                    await res.OutputStream.WriteAsync("x"u8.ToArray(), stop.Token);
                    // Pushes each byte out at once, so the client keeps seeing progress.
                    await res.OutputStream.FlushAsync(stop.Token);
                    await Task.Delay(500, stop.Token);
                }
                res.Close();
                return true;
            case "/flood":
            case "/flood-announced":
                if (path == "/flood") res.SendChunked = true;
                else res.ContentLength64 = FloodBytes;
                byte[] block = new byte[64 * 1024];
                // 1 GiB in 64 KiB blocks makes 16,384 writes, unless the client hangs up or the
                // server stops earlier.
                for (long sent = 0; sent < FloodBytes && !stop.IsCancellationRequested; sent += block.Length)
                    await res.OutputStream.WriteAsync(block, stop.Token);
                res.Close();
                return true;
            case "/hang":
                // Ends only by cancellation, which throws and is caught in Answer.
                await Task.Delay(Timeout.Infinite, stop.Token);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A port whose server reads the request and resets the connection (a TCP RST, not a clean close) instead of answering.
    /// </summary>
    public static (int Port, IDisposable Stop) Resetter()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        _ = Task.Run(async () =>
        {
            while (true)
            {
                Socket socket;
                // Stopping the listener makes this throw and ends the task.
                try { socket = await l.AcceptSocketAsync(); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
                // Waits for the request to arrive, so the reset hits a client that is already
                // expecting its answer.
                try { await socket.ReceiveAsync(new byte[4096]); }
                catch (SocketException) { }
                // Lingering for zero seconds makes Close drop the connection with a reset instead
                // of the usual orderly shutdown.
                socket.LingerState = new LingerOption(true, 0);
                socket.Close();
            }
        });
        return (((IPEndPoint)l.LocalEndpoint).Port, new Stopper(l.Stop));
    }

    /// <summary>
    /// Wraps the stop call so that a caller can end the listener with a using declaration.
    /// </summary>
    sealed class Stopper(Action stop) : IDisposable
    {
        public void Dispose() => stop();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
    }
}
