/*
 * Runs the room list's download against a loopback content server, with a temporary root that
 * holds both the packaged files and the served one. The constructor writes them and starts the
 * server before a game exists. Boot then points a new run at the server and steps it in real time,
 * because answers arrive by the wall clock and not by stepped frames. The two lists begin with
 * different models, so the selected model tells which list was used.
 */
using CS = Lintora.ContentServer.ContentServer;
using Lintora.Game.Common;
using Lintora.Game.Hall;

namespace Lintora.Game.Tests.Hall;

/// <summary>The room list from the resource server (a real loopback server), its fallback and the start step's wait.</summary>
public sealed class RoomListDownloadTests : IDisposable
{
    const string Packaged = "{\"HallRoom\":[{\"RoomHall_Name\":\"P0\",\"RoomHall_Star\":0,\"RoomHall_List\":[\"packaged\"]}]}";
    const string Served = "{\"HallRoom\":[{\"RoomHall_Name\":\"S0\",\"RoomHall_Star\":0,\"RoomHall_List\":[\"served\",\"other\"]}],\"Extra\":1}";

    /// <summary>
    /// xUnit makes a new instance for each case, and the GUID gives each its own folder, so no case
    /// finds another's files.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "lintora-roomlist-" + Guid.NewGuid().ToString("N"));
    readonly CS server;
    GameHost? run;

    public RoomListDownloadTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "assets", "Configs"));
        File.WriteAllText(Path.Combine(root, "assets", "Configs", "RoomHallData.json"), Packaged);
        // The boot also waits for the model catalogue; a packaged one lets it go on as soon as the rooms are there.
        File.WriteAllText(Path.Combine(root, "assets", "Configs", "models_cn.json"), "{}");
        // The folders under the server root have to match the path the game requests, or the
        // served list would not be found.
        string dir = Path.Combine(root, "server", "resource", "file", "lintora");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "rooms_cn.json"), Served);
        server = new CS(Path.Combine(root, "server"));
        server.Start();
    }

    public void Dispose()
    {
        // The game stops before the server it may still be asking, and the folder goes last, when
        // both have finished with its files.
        run?.Dispose();
        server.Dispose();
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }

    GameHost Boot(string resourceServer)
    {
        run = GameHost.WithGame(new GameSettings { ResourceServer = resourceServer }, assets: Path.Combine(root, "assets"));
        run.Boot(SceneNumbers.MainGame, realTime: true);
        return run;
    }

    string StoredCopy => Path.Combine(run!.Folders.PersistentDataPath, RoomHallData.StoredFileName);

    [Fact]
    public void A_served_list_is_used_and_stored()
    {
        var w = Boot(server.Url);
        Assert.Equal("served", w.Manager.curLatticeSelect);
        Assert.Same(RoomHallData.Instance.HallRoom, w.Manager.HallRoom);
        // Compared as text with the Extra member included, so the copy on disk must be the answer
        // as it was sent.
        Assert.Equal(Served, File.ReadAllText(StoredCopy));
        Assert.Equal(1, server.RequestCount(RoomHallData.rooms_CN_url));
    }

    public enum Fault { HttpError, NotAList, EmptyList }

    [Theory]
    [InlineData(Fault.HttpError)]
    [InlineData(Fault.NotAList)]
    [InlineData(Fault.EmptyList)]
    public void A_failed_or_unusable_download_falls_back_to_the_packaged_list(Fault fault)
    {
        // Each fault fails at a different stage: a 503 status, a body that is not JSON, and valid
        // JSON that parses but holds no rooms.
        switch (fault)
        {
            case Fault.HttpError: server.FailWith(RoomHallData.rooms_CN_url, 503); break;
            case Fault.NotAList: server.Malform(RoomHallData.rooms_CN_url, "<html>busy</html>"u8.ToArray()); break;
            case Fault.EmptyList: server.Malform(RoomHallData.rooms_CN_url, "{\"HallRoom\":[]}"u8.ToArray()); break;
        }
        var w = Boot(server.Url);
        Assert.Equal("packaged", w.Manager.curLatticeSelect);
        Assert.False(File.Exists(StoredCopy));
    }

    [Fact]
    public void Offline_the_packaged_list_is_there_at_once()
    {
        // With no resource server given, the list must be ready after LoadBoot without a Step call
        // here, and the running server must see no request.
        run = GameHost.WithGame(assets: Path.Combine(root, "assets"));
        run.LoadBoot();
        Assert.True(RoomHallData.Instance.IsLoaded);
        Assert.Equal("P0", RoomHallData.Instance.HallRoom[0].RoomHall_Name);
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void The_start_step_waits_for_a_slow_list_rather_than_run_on_an_empty_one()
    {
        server.Delay(RoomHallData.rooms_CN_url, TimeSpan.FromSeconds(3));
        var w = Boot(server.Url);
        Assert.Equal("served", w.Manager.curLatticeSelect);
        // The lower bound shows that the start waited for the 3 s answer, with 0.1 s of slack; the
        // upper one that it came within the wait limit.
        Assert.InRange(w.World.Time.Time, 2.9, RoomHallManager.RoomListWaitLimit);
    }

    [Fact]
    public void A_list_slower_than_the_time_out_starts_on_the_packaged_list()
    {
        server.Delay(RoomHallData.rooms_CN_url, TimeSpan.FromSeconds(8));
        var w = Boot(server.Url);
        Assert.Equal("packaged", w.Manager.curLatticeSelect);
        // The lower bound rules out a start that gave up at once; the upper one allows half a
        // second beyond the wait limit for the remaining boot frames.
        Assert.InRange(w.World.Time.Time, 3.9, RoomHallManager.RoomListWaitLimit + 0.5);
    }
}
