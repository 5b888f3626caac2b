/*
 * Runs ConsentGatedHttp against a real HttpListener on the loopback address and counts the
 * requests that get through before and after consent. The gate learns of consent through a
 * delegate, so the test only sets the agreed flag and gives no other signal. The flag and the
 * counter are shared between threads, which is why they go through Volatile and Interlocked.
 */
using System.Net;
using System.Text;
using Lintora.Engine;
using Lintora.Game.Compliance;

namespace Lintora.Game.Tests.Compliance;

public sealed class ConsentGatedHttpTests
{
    [Fact]
    public async Task Nothing_reaches_a_server_before_consent_and_held_downloads_go_the_moment_it_is_given()
    {
        using var listener = new HttpListener();
        int port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        int served = 0;
        var serving = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                // Stopping the listener makes the pending call throw. Catching that ends the loop
                // normally, so awaiting the task at the end of the test does not fail.
                try { ctx = await listener.GetContextAsync(); }
                catch (HttpListenerException) { return; }
                catch (ObjectDisposedException) { return; }
                Interlocked.Increment(ref served);
                var bytes = Encoding.UTF8.GetBytes("ok");
                ctx.Response.OutputStream.Write(bytes);
                ctx.Response.Close();
            }
        });
        int agreed = 0;
        using var http = new ConsentGatedHttp(new HttpService(), () => Volatile.Read(ref agreed) != 0);
        string url = $"http://127.0.0.1:{port}/config.json";
        string file = Path.Combine(Path.GetTempPath(), "lintora-gate-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, "local");

        // A download asked for before consent is held, not refused; a post fails at once; a local file passes.
        var held = http.GetAsync(url, TimeSpan.FromSeconds(2));
        var post = await http.PostAsync(url, [1, 2], null, TimeSpan.FromSeconds(2));
        var local = await http.GetAsync(new Uri(file).AbsoluteUri, TimeSpan.FromSeconds(2));
        Assert.False(post.IsSuccess);
        Assert.Equal("local", local.Text);
        // Held longer than its own time-out: the time-out counts from the moment it is sent.
        await Task.Delay(2500);
        Assert.False(held.IsCompleted);
        Assert.Equal(1, http.HeldCount);
        // A count of zero also covers the post: it was not sent, rather than sent and then
        // reported as failed.
        Assert.Equal(0, Volatile.Read(ref served));

        Volatile.Write(ref agreed, 1);
        // The limit turns a gate that misses the consent into a failed test instead of an endless
        // wait.
        var sent = await held.WaitAsync(TimeSpan.FromSeconds(3));
        Assert.True(sent.IsSuccess, sent.Error);
        Assert.Equal("ok", sent.Text);
        Assert.Equal(0, http.HeldCount);
        var after = await http.GetAsync(url, TimeSpan.FromSeconds(2));
        Assert.True(after.IsSuccess, after.Error);
        // The held download and the later one make two, so the post refused earlier was not sent
        // after consent either.
        Assert.Equal(2, Volatile.Read(ref served));
        File.Delete(file);
        listener.Stop();
        await serving;
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, which can be read only after Start. The probe is
    /// stopped before returning because the HttpListener has to bind the same port itself.
    /// </summary>
    static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
