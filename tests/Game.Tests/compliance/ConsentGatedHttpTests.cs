/*
 * Runs ConsentGatedHttp against a real HttpListener on the loopback address and counts the
 * requests that arrive, so a blocked call is proved by the server's count as well as by the
 * client's result. The gate reads the consent through a delegate over a MemoryPreferences, so one
 * client can be tried before and after the key is stored. A file address is answered even while
 * consent is missing.
 */
using System.Net;
using System.Text;
using Lintora.Engine;

namespace Lintora.Game.Tests.compliance;

public sealed class ConsentGatedHttpTests
{
    [Fact]
    public async Task Nothing_reaches_a_server_before_consent_and_everything_after()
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
                // Stopping the listener ends a pending GetContextAsync with one of these
                // exceptions; returning here lets the test's final await finish.
                try { ctx = await listener.GetContextAsync(); }
                catch (HttpListenerException) { return; }
                catch (ObjectDisposedException) { return; }
                Interlocked.Increment(ref served);
                var bytes = Encoding.UTF8.GetBytes("ok");
                ctx.Response.OutputStream.Write(bytes);
                ctx.Response.Close();
            }
        });
        var prefs = new MemoryPreferences();
        using var http = new ConsentGatedHttp(new HttpService(), () => UserChoose.HasAgreed(prefs));
        string url = $"http://127.0.0.1:{port}/config.json";
        string file = Path.Combine(Path.GetTempPath(), "lintora-gate-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(file, "local");

        var before = await http.GetAsync(url, TimeSpan.FromSeconds(2));
        var post = await http.PostAsync(url, [1, 2], null, TimeSpan.FromSeconds(2));
        var local = await http.GetAsync(new Uri(file).AbsoluteUri, TimeSpan.FromSeconds(2));
        Assert.False(before.IsSuccess);
        Assert.False(post.IsSuccess);
        Assert.Equal(0, served);
        Assert.Equal("local", local.Text);

        prefs.SetInt("UserChooseAgree", 1);
        var after = await http.GetAsync(url, TimeSpan.FromSeconds(2));
        Assert.True(after.IsSuccess, after.Error);
        Assert.Equal(1, served);
        listener.Stop();
        await serving;
    }

    static int FreePort()
    {
        // Port 0 makes the system pick a free port. It is released again at once because the
        // HttpListener prefix needs a definite number to bind.
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
