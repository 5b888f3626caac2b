/*
 * Serves fixed HTTP replies on a free loopback port, so tests can drive a real client and then
 * inspect what it sent. The constructor starts listening and launches Serve, which hands each
 * accepted request to its own Answer task, so a slow reply does not hold up the others. Answer
 * queues a request in Received before replying, so a client that has its response will find the
 * request recorded. Dispose ends both the accept loop and any pending delay.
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
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string BaseUrl { get; }

    public ConcurrentQueue<(string Method, string Path, byte[] Body, Dictionary<string, string> Headers)> Received { get; } = new();

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port, readable only after Start; it is
    /// released so the caller can bind it.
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
            // Closing the listener makes the pending accept throw, which is how the loop normally
            // ends.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Answer(ctx));
        }
    }

    async Task Answer(HttpListenerContext ctx)
    {
        try
        {
            using var body = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(body);
            var headers = ctx.Request.Headers.AllKeys.Where(k => k != null).ToDictionary(k => k!, k => ctx.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
            string path = ctx.Request.Url!.AbsolutePath;
            Received.Enqueue((ctx.Request.HttpMethod, path, body.ToArray(), headers));
            (int status, byte[] reply) = path switch
            {
                "/ok" => (200, "hello"u8.ToArray()),
                "/bytes" => (200, Enumerable.Range(0, 256).Select(i => (byte)i).ToArray()),
                "/missing" => (404, "no such page"u8.ToArray()),
                "/error" => (500, "boom"u8.ToArray()),
                "/echo" => (200, body.ToArray()),
                "/slow" => (200, "late"u8.ToArray()),
                _ => (404, Array.Empty<byte>()),
            };
            // The token lets Dispose cut the wait short; the cancellation is swallowed below and
            // no reply is sent.
            if (path == "/slow") await Task.Delay(TimeSpan.FromSeconds(5), stop.Token);
            ctx.Response.StatusCode = status;
            await ctx.Response.OutputStream.WriteAsync(reply);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or OperationCanceledException or IOException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Close();
    }
}
