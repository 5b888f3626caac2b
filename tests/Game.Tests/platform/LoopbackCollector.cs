/*
 * Listens on a free loopback port and answers posts from a single background loop that the
 * constructor starts. The first failFirst requests get 503 and their bodies are dropped; later
 * ones get 200 and are kept. With failFirst 2 and three posts, Requests is 3 and Bodies holds one
 * entry.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lintora.Game.Tests.Platform;

/// <summary>A real HTTP collector on 127.0.0.1 that keeps every posted body; it can fail its first answers.</summary>
public sealed class LoopbackCollector : IDisposable
{
    readonly HttpListener listener = new();
    /// <summary>
    /// This list is also the lock for contentTypes, so an entry is added to both under one lock;
    /// the getters return copies taken under it.
    /// </summary>
    readonly List<string> bodies = new();
    readonly List<string> contentTypes = new();
    int failuresLeft;
    int requests;

    public LoopbackCollector(int failFirst = 0)
    {
        failuresLeft = failFirst;
        // HttpListener needs a port number in its prefix, so port 0 lets the system pick one, and
        // the probe must stop before the listener can take it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/collect/";
        listener.Prefixes.Add(Url);
        listener.Start();
        _ = Serve();
    }

    public string Url { get; }

    public List<string> Bodies { get { lock (bodies) return bodies.ToList(); } }

    public List<string> ContentTypes { get { lock (bodies) return contentTypes.ToList(); } }

    public int Requests => Volatile.Read(ref requests);

    async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending wait throw, which is how the loop ends on
            // Dispose.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            Interlocked.Increment(ref requests);
            if (failuresLeft > 0)
            {
                failuresLeft--;
                ctx.Response.StatusCode = 503;
            }
            else
            {
                // The body is stored before the response closes, so a client that has its 200 can
                // already find it in Bodies.
                lock (bodies)
                {
                    bodies.Add(body);
                    contentTypes.Add(ctx.Request.ContentType ?? "");
                }
                ctx.Response.StatusCode = 200;
            }
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
