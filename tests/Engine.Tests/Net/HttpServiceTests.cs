/*
 * Runs HttpService against a LoopbackServer and against file addresses, and checks that failures
 * come back as a reply with an Error text and not as an exception. xUnit makes a new instance of
 * the class for each test case, so each gets its own server and client and starts with an empty
 * Received queue. The time-out tests lean on the server's own delays being longer than the
 * time-out passed in. The last test steps a World by hand to see on which thread a reply resumes.
 */
using System.Diagnostics;
using System.Text;

namespace Lintora.Engine.Tests.Net;

public sealed class HttpServiceTests : IDisposable
{
    readonly LoopbackServer server = new();
    readonly HttpService http = new();
    static readonly TimeSpan FourSeconds = TimeSpan.FromSeconds(4);

    /// <summary>
    /// xUnit calls this after each test case, failed ones included, so the port and the server's
    /// waiting tasks don't pile up.
    /// </summary>
    public void Dispose()
    {
        http.Dispose();
        server.Dispose();
    }

    [Theory]
    [InlineData("ok", 200, true, "hello")]
    [InlineData("missing", 404, false, "no such page")]
    [InlineData("error", 500, false, "boom")]
    public async Task Get_reports_the_status_and_body(string path, int status, bool success, string body)
    {
        var reply = await http.GetAsync(server.BaseUrl + path, FourSeconds);
        Assert.Equal(status, reply.StatusCode);
        Assert.Equal(success, reply.IsSuccess);
        // A failed status still delivers its body: the 404 keeps "no such page" in Text, while
        // Error carries the number.
        Assert.Equal(body, reply.Text);
        Assert.Equal(success, reply.Error == null);
        if (!success) Assert.Contains(status.ToString(), reply.Error);
    }

    [Fact]
    public async Task Get_returns_binary_bodies_byte_for_byte()
    {
        var reply = await http.GetAsync(server.BaseUrl + "bytes", FourSeconds);
        Assert.True(reply.IsSuccess);
        // All 256 byte values occur, so a detour through text decoding would damage those from
        // 0x80 up and show here.
        Assert.Equal(Enumerable.Range(0, 256).Select(i => (byte)i), reply.Body);
    }

    [Fact]
    public async Task A_reply_slower_than_the_time_out_fails_near_the_time_out()
    {
        var clock = Stopwatch.StartNew();
        // The route waits five seconds before it answers, so the 500 ms time-out comes first by a
        // wide margin.
        var reply = await http.GetAsync(server.BaseUrl + "slow", TimeSpan.FromMilliseconds(500));
        clock.Stop();
        Assert.False(reply.IsSuccess);
        Assert.Contains("timed out", reply.Error);
        // The lower bound sits just under 0.5 s to allow for timer rounding. The upper one leaves
        // room for a busy machine, yet stays well below the server's five seconds.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.45, 2.5);
    }

    // Whatever the server does, the request ends in a failure within half a second of its 4-second deadline.
    [Theory]
    [InlineData("refused")]
    [InlineData("error")]
    [InlineData("hang")]
    [InlineData("trickle")]
    [InlineData("reset")]
    [InlineData("flood")]
    [InlineData("flood-announced")]
    public async Task Every_hostile_answer_fails_within_the_deadline(string fault)
    {
        var resetter = LoopbackServer.Resetter();
        // Stops the resetting listener when the test ends, even if an assertion throws.
        using var stopResetter = resetter.Stop;
        // The fault names double as server paths, except for the two that need a port of their
        // own.
        string url = fault switch
        {
            "refused" => $"http://127.0.0.1:{LoopbackServer.FreePort()}/ok",
            "reset" => $"http://127.0.0.1:{resetter.Port}/ok",
            _ => server.BaseUrl + fault,
        };
        // Counts what all threads of the process allocate, including the server's share and
        // buffers already collected, so the bound further down is loose on purpose.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        var reply = await http.GetAsync(url, FourSeconds);
        clock.Stop();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;

        Assert.False(reply.IsSuccess);
        Assert.NotNull(reply.Error);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 4.5);
        // The trickle sends a byte every half second, so a time-out restarted by each read would
        // not fire; only a deadline over the whole request does.
        if (fault is "hang" or "trickle") Assert.Contains("timed out", reply.Error);
        // Covers both floods: one announces its length up front, the other is chunked and shows
        // its size only as it is read.
        if (fault.StartsWith("flood"))
        {
            Assert.Contains("limit", reply.Error);
            Assert.Empty(reply.Body);
            // The gigabyte was never held: the client read at most a little past the document limit.
            Assert.InRange(allocated, 0, 64L << 20);
        }
    }

    [Fact]
    public async Task The_byte_limit_follows_the_kind_of_download()
    {
        // Halfway is over the document limit and under the picture limit, so the same bytes must
        // fail as one kind and pass as the other, whatever the two values are.
        long between = (DownloadLimits.Document + DownloadLimits.Picture) / 2;
        server.Route("/mid", new byte[between]);
        var asDocument = await http.GetAsync(server.BaseUrl + "mid", FourSeconds);
        var asPicture = await http.GetAsync(server.BaseUrl + "mid", FourSeconds, DownloadKind.Picture);
        Assert.False(asDocument.IsSuccess);
        Assert.Contains("limit", asDocument.Error);
        Assert.True(asPicture.IsSuccess, asPicture.Error);
        Assert.Equal(between, asPicture.Body.Length);

        string file = Path.Combine(Path.GetTempPath(), "lintora-big-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(file, new byte[between]);
        try
        {
            // File addresses must keep the same limits as HTTP ones, with the document limit
            // applied when no kind is given.
            Assert.Contains("limit", (await http.GetAsync(new Uri(file).AbsoluteUri, FourSeconds)).Error);
            Assert.True((await http.GetAsync(new Uri(file).AbsoluteUri, FourSeconds, DownloadKind.Picture)).IsSuccess);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task A_refused_connection_fails_without_throwing()
    {
        int closedPort = LoopbackServer.FreePort();
        var reply = await http.GetAsync($"http://127.0.0.1:{closedPort}/ok", FourSeconds);
        Assert.False(reply.IsSuccess);
        // Zero stands for no HTTP answer at all, unlike the 404 and 500 replies, which keep their
        // status.
        Assert.Equal(0, reply.StatusCode);
        Assert.NotNull(reply.Error);

        var posted = await http.PostAsync($"http://127.0.0.1:{closedPort}/echo", [1], null, FourSeconds);
        Assert.False(posted.IsSuccess);
    }

    /// <summary>
    /// Three different failures: text that is no absolute address, an empty one, and a well-formed
    /// address with a scheme that isn't served.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/x")]
    public async Task A_malformed_address_fails_without_throwing(string url)
    {
        var reply = await http.GetAsync(url, FourSeconds);
        Assert.False(reply.IsSuccess);
        Assert.NotNull(reply.Error);
    }

    [Fact]
    public async Task Post_sends_the_raw_body_and_headers()
    {
        // The Chinese characters take three bytes each in UTF-8, so a body re-encoded on the way
        // would differ from these bytes.
        byte[] body = Encoding.UTF8.GetBytes("{\"ai\":\"test-1\",\"name\":\"张三\"}");
        var headers = new Dictionary<string, string>
        {
            ["Content-Type"] = "application/json; charset=utf-8",
            ["appId"] = "app-42",
            ["timestamps"] = "1700000000000",
        };
        var reply = await http.PostAsync(server.BaseUrl + "echo", body, headers, FourSeconds);

        Assert.True(reply.IsSuccess, reply.Error);
        Assert.Equal(body, reply.Body);
        // The server queues a request before it answers, so the entry is there once PostAsync has
        // returned. Single also proves that the body was sent only once.
        var got = Assert.Single(server.Received);
        Assert.Equal("POST", got.Method);
        Assert.Equal(body, got.Body);
        Assert.Equal("application/json; charset=utf-8", got.Headers["Content-Type"]);
        Assert.Equal("app-42", got.Headers["appId"]);
        Assert.Equal("1700000000000", got.Headers["timestamps"]);
    }

    [Fact]
    public async Task File_addresses_are_read_from_disk_and_a_missing_file_fails()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lintora-http-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The space becomes %20 in AbsoluteUri, so the service has to unescape the path before
            // it opens the file.
            string file = Path.Combine(dir, "room list.json");
            File.WriteAllText(file, "[1,2,3]");
            var reply = await http.GetAsync(new Uri(file).AbsoluteUri, FourSeconds);
            Assert.True(reply.IsSuccess, reply.Error);
            Assert.Equal("[1,2,3]", reply.Text);

            var missing = await http.GetAsync(new Uri(Path.Combine(dir, "nothing.json")).AbsoluteUri, FourSeconds);
            Assert.False(missing.IsSuccess);
            Assert.Contains("not found", missing.Error);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public async Task A_picture_download_decodes_to_a_texture()
    {
        var tex = new Texture2D(2, 1);
        // Four bytes a pixel, red first: the left pixel is opaque red, the right one blue with
        // alpha 128. Premultiplying by alpha would turn that blue from 255 into 128 and fail the
        // comparison.
        tex.Pixels[0] = 255; tex.Pixels[3] = 255; tex.Pixels[6] = 255; tex.Pixels[7] = 128;
        string file = Path.Combine(Path.GetTempPath(), "lintora-pic-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(file, ImageCodec.EncodePng(tex));
        try
        {
            var got = await http.GetTextureAsync(new Uri(file).AbsoluteUri, FourSeconds);
            Assert.NotNull(got);
            Assert.Equal(tex.Pixels, got!.Pixels);
            Assert.Null(await http.GetTextureAsync(server.BaseUrl + "ok", FourSeconds)); // "hello" is no PNG
            Assert.Null(await http.GetTextureAsync(server.BaseUrl + "missing", FourSeconds));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Replies_resume_on_the_world_main_thread()
    {
        using var world = new World(new WorldOptions { Http = http });
        // The test isn't async, so it stays on this thread from start to end and the number
        // remains comparable.
        int mainThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        string? text = null;
        world.Post(async () =>
        {
            var reply = await world.Http.GetAsync(server.BaseUrl + "ok", FourSeconds);
            text = reply.Text;
            resumedOn = Environment.CurrentManagedThreadId;
        });
        var host = new HeadlessHost(world);
        var clock = Stopwatch.StartNew();
        // The test keeps stepping the world while it waits, as blocking on the reply would leave
        // its main thread unable to resume the posted work. The time limit turns a lost reply into
        // a failed assertion instead of an endless loop.
        while (text == null && clock.Elapsed < FourSeconds)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal("hello", text);
        Assert.Equal(mainThread, resumedOn);
    }
}
