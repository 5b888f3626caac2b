/*
 * Tests the local content server over real connections: serving files, refusing paths outside its
 * folder, simulated faults, mapped handlers and stopping. For each test the constructor builds a
 * small site with a secret beside it and starts a server on a free port; Dispose takes both down.
 * Ordinary requests go through HttpClient, while path tricks are written to a socket by hand.
 */
using System.Net.Sockets;
using System.Text;
using CS = Lintora.ContentServer.ContentServer;
using Lintora.ContentServer;

namespace Lintora.Game.Tests.Content;

public sealed class ContentServerTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "lintora-cs-" + Guid.NewGuid().ToString("N"));
    readonly string secret;
    readonly CS server;
    readonly HttpClient http = new();

    public ContentServerTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "site", "a"));
        File.WriteAllText(Path.Combine(root, "site", "a", "doc.json"), "{\"ok\": true}");
        // Lies one level above the served folder, exactly where a single ".." from the site would
        // lead.
        secret = Path.Combine(root, "secret.txt");
        File.WriteAllText(secret, "outside the served folder");
        server = new CS(Path.Combine(root, "site"));
        server.Start();
    }

    public void Dispose()
    {
        // The server goes first, so that it no longer uses the folder when it is deleted.
        server.Dispose();
        http.Dispose();
        Directory.Delete(root, true);
    }

    // Sends the request line exactly as written, so no client tidies the path first.
    string Raw(string target)
    {
        using var tcp = new TcpClient("127.0.0.1", server.Port);
        using var stream = tcp.GetStream();
        // Connection: close matters: the reader below reads until the server ends the connection.
        stream.Write(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [Fact]
    public void A_free_port_is_chosen_and_files_are_served_by_path()
    {
        Assert.NotEqual(0, server.Port);
        Assert.Equal($"http://127.0.0.1:{server.Port}", server.Url);
        var res = http.GetAsync(server.Url + "/a/doc.json").Result;
        Assert.Equal(200, (int)res.StatusCode);
        Assert.Equal("{\"ok\": true}", res.Content.ReadAsStringAsync().Result);
        Assert.Equal(404, (int)http.GetAsync(server.Url + "/a/none.json").Result.StatusCode);
        // The log keeps arrival order and includes the request that was answered with 404.
        Assert.Equal(["/a/doc.json", "/a/none.json"], server.Requests);
    }

    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/a/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/a/..%2f..%2fsecret.txt")]
    [InlineData("/a/..%5c..%5csecret.txt")]
    public void Paths_that_leave_the_folder_are_refused(string target)
    {
        string reply = Raw(target);
        Assert.DoesNotContain("outside the served folder", reply);
        // Any of the three refusals will do, since a malformed path may be turned down before it
        // is looked up.
        Assert.Matches("^HTTP/1.1 (400|403|404)", reply);
    }

    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/a/..%2F..%2Fsecret.txt")]
    [InlineData("/a\\..\\..\\secret.txt")]
    [InlineData("/a/%00doc.json")]
    public void Resolve_never_names_a_file_outside_the_root(string path) => Assert.Null(server.Resolve(path));

    [Fact]
    public void Fault_switches_answer_with_an_error_a_broken_body_or_late()
    {
        server.FailWith("/a/doc.json", 503);
        Assert.Equal(503, (int)http.GetAsync(server.Url + "/a/doc.json").Result.StatusCode);
        // Faults stay set until cleared; without this the 503 would hide the broken body tested
        // next.
        server.ClearFaults();

        server.Malform("/a/doc.json");
        string broken = http.GetStringAsync(server.Url + "/a/doc.json").Result;
        // The body must begin correctly and yet differ from the file.
        Assert.StartsWith("{\"ok\"", broken);
        Assert.NotEqual("{\"ok\": true}", broken);
        server.ClearFaults();

        server.Delay("/a/doc.json", TimeSpan.FromMilliseconds(600));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(200, (int)http.GetAsync(server.Url + "/a/doc.json").Result.StatusCode);
        // The limit is 50 ms below the requested delay, to allow for timer inaccuracy.
        Assert.True(clock.Elapsed.TotalMilliseconds >= 550);
    }

    [Fact]
    public void A_mapped_path_answers_posts_with_its_handler()
    {
        // Filled in by the handler while the request is served, so it may be read only after the
        // reply has arrived.
        ContentRequest? seen = null;
        server.Map("/anti/identity/check", r =>
        {
            seen = r;
            return ContentReply.FromText("{\"errcode\": 0}");
        });
        using var body = new StringContent("{\"name\": \"x\"}", Encoding.UTF8, "application/json");
        var res = http.PostAsync(server.Url + "/anti/identity/check", body).Result;
        Assert.Equal("{\"errcode\": 0}", res.Content.ReadAsStringAsync().Result);
        Assert.NotNull(seen);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("{\"name\": \"x\"}", seen.Text);
        Assert.StartsWith("application/json", seen.Headers["Content-Type"]);
        // Without a mapping, a POST to an existing file is refused.
        Assert.Equal(405, (int)http.PostAsync(server.Url + "/a/doc.json", new StringContent("")).Result.StatusCode);
    }

    [Fact]
    public void A_stopped_server_refuses_connections_and_a_slow_answer_is_cut_short()
    {
        server.Delay("/a/doc.json", TimeSpan.FromSeconds(30));
        var pending = http.GetAsync(server.Url + "/a/doc.json");
        // Gives the request time to reach the server, so that Stop meets an answer already
        // waiting.
        Thread.Sleep(200);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        server.Stop();
        // Waiting on the handle does not throw when the request faults, so both outcomes can be
        // examined below.
        bool ended = ((IAsyncResult)pending).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(5));
        Assert.True(ended, "the slow answer was not cut short");
        Assert.True(pending.IsFaulted || (int)pending.Result.StatusCode >= 500, pending.IsFaulted ? "" : $"status {(int)pending.Result.StatusCode} {pending.Result.Content.ReadAsStringAsync().Result} {string.Join(",", server.Requests)} {clock.ElapsedMilliseconds}");
        Assert.True(clock.Elapsed.TotalSeconds < 5);
        // Wait returns false on a timeout without throwing, so a connection that merely hangs
        // fails this check too.
        Assert.ThrowsAny<Exception>(() => http.GetAsync(server.Url + "/a/doc.json").Wait(TimeSpan.FromSeconds(5)));
    }
}
