/*
 * Plays the game with the autoplay bot through a headless host and judges each run by what it
 * leaves behind: the exit code, the saved preferences and, where they matter, the scenes loaded or
 * the console output. The tests share one order of work: prepare a save, install the bot,
 * subscribe to events where needed, load the boot scene, then step until the game asks to quit or
 * the frame budget runs out. The starting saves range from a player who has not consented to one
 * with every figure finished, and one run also answers a local verification server.
 */
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Hall;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

/// <summary>The pointer bot plays a new player's first six levels from boot: the whole first room and into the second.</summary>
public sealed class AutoplayLongPlayTests : IDisposable
{
    /// <summary>
    /// Starts without consent, so the six-level run has to pass the agreement by itself. The other
    /// tests need a different save or different settings and build their own host beside this one.
    /// </summary>
    readonly GameHost run = GameHost.WithGame(consented: false);

    public void Dispose() => run.Dispose();

    [Fact]
    public void Six_levels_from_a_first_start_finish_room_0_and_play_the_first_figure_of_room_1()
    {
        var w = run.World;
        var bot = Autoplay.Install(w, 6);
        var played = new List<string>();
        // Subscribed before the boot scene loads so that no level is missed. The figure is read at
        // the moment MainGame loads, because curLatticeSelect moves on to another figure for the
        // next level.
        w.Scenes.SceneLoaded += s =>
        {
            if (s.Name == "MainGame") played.Add(RoomHallManager.Instance.curLatticeSelect);
        };
        w.Scenes.LoadSceneNow(SceneNumbers.Boot);

        // Fixed 1/60 s frames: the bot's timing is that of the window build.
        var host = new HeadlessHost(w);
        // The budget is 60 * 60 * 45 = 162,000 frames, or 45 minutes of game time at 60 frames a
        // second. A bot that gets stuck therefore ends as a failed assertion instead of an endless
        // loop.
        bool quit = host.RunUntil(() => w.Platform.QuitRequested, 60 * 60 * 45);
        Assert.True(quit, $"the bot was still playing after {bot.LevelsFinished} levels; figures loaded: {string.Join(", ", played)}");
        Assert.Equal(0, bot.ExitCode);
        Assert.Equal(6, bot.LevelsFinished);

        var prefs = run.Prefs;
        Assert.Equal(1, prefs.GetInt(UserChoose.AgreeKey, 0));
        var rooms = RoomHallData.Instance.HallRoom;
        var firstRoom = rooms[0].RoomHall_List;
        Assert.Equal(5, firstRoom.Count);
        // The second room asks for 5 stars and the first holds five figures, so finishing the
        // first room is just enough to open it; the sixth level then brings the count to 6.
        Assert.Equal(5, rooms[1].RoomHall_Star);
        Assert.All(firstRoom, figure => Assert.True(prefs.HasKey("Lattice_" + figure), $"{figure} is not recorded as finished"));
        Assert.Equal(6, prefs.GetInt("LockStarsCount", 0));
        Assert.Equal(1, prefs.GetInt("CurRoomHall", 0));
        Assert.True(prefs.HasKey("Lattice_" + rooms[1].RoomHall_List[0]));
        // Each level was played once, in room order, the sixth being the second room's first figure.
        Assert.Equal([.. firstRoom, rooms[1].RoomHall_List[0]], played);

        // The chest came up on the way; its video was watched to the end, so its needle was given, not passed over.
        var chestNeedle = PokingNeedleData.Instance!.pn_Models.First(n => n.pn_Type == (int)PokingNeedleEnum.Progress_PN).pn_Name;
        Assert.True(prefs.GetInt("Show_needle", 0) >= 1);
        Assert.True(prefs.HasKey("Unlock_" + chestNeedle), $"the chest's needle {chestNeedle} was not given");
    }

    [Fact]
    public void A_returning_player_starts_from_the_hall_and_the_bot_presses_start()
    {
        using var returning = GameHost.WithGame(consented: true);
        var w = returning.World;
        var prefs = returning.Prefs;
        // The three values have to agree with each other: one figure finished, one star earned,
        // and the index standing at 1, so that the next figure to play is the dog.
        prefs.SetInt("curModelIndex_", 1);
        prefs.SetInt("Lattice_cat", 1);
        prefs.SetInt("LockStarsCount", 1);
        var bot = Autoplay.Install(w, 1);
        string? firstScene = null;
        // Boot yields null, which leaves firstScene unset, so the ??= keeps the name of the first
        // scene after it and ignores later ones.
        w.Scenes.SceneLoaded += s => firstScene ??= s.Index == SceneNumbers.Boot ? null : s.Name;
        w.Scenes.LoadSceneNow(SceneNumbers.Boot);

        bool quit = new HeadlessHost(w).RunUntil(() => w.Platform.QuitRequested, 60 * 60 * 10);

        Assert.True(quit, "the bot never got out of the hall");
        Assert.Equal("RoomHall", firstScene);
        Assert.Equal(0, bot.ExitCode);
        Assert.True(prefs.HasKey("Lattice_dog"), "the room's next figure was not played");
        Assert.Equal(2, prefs.GetInt("LockStarsCount", 0));
    }

    [Fact]
    public void On_a_save_with_every_figure_finished_the_bot_says_so_and_exits_0()
    {
        // Read straight from the assets because the save must name every figure before the host
        // exists; the store callback below then fills the preferences from it.
        var catalogue = JsonUtil.FromJson<ModelJson>(File.ReadAllText(Path.Combine(GameHost.Assets, "Configs", "models_cn.json")))!;
        using var done = GameHost.WithGame(consented: true, store: prefs =>
        {
            foreach (var figure in catalogue.order.mainModelName) prefs.SetInt("Lattice_" + figure, 1);
            prefs.SetInt("curModelIndex_", catalogue.order.mainModelName.Count);
            prefs.SetInt("LockStarsCount", catalogue.order.mainModelName.Count);
        });
        var w = done.World;
        var bot = Autoplay.Install(w, 3);
        var output = new StringWriter();
        // Console.Out belongs to the whole process, so the old writer is put back in the finally
        // block even when the run fails; otherwise later tests would write into this buffer.
        var saved = Console.Out;
        Console.SetOut(output);
        try
        {
            w.Scenes.LoadSceneNow(SceneNumbers.Boot);
            bool quit = new HeadlessHost(w).RunUntil(() => w.Platform.QuitRequested, 60 * 60 * 2);
            Assert.True(quit, "the bot did not stop on a finished save");
        }
        finally
        {
            Console.SetOut(saved);
        }
        Assert.Equal(0, bot.ExitCode);
        // Three levels were asked for, yet none may be counted: the bot has to notice that nothing
        // is left instead of replaying a figure.
        Assert.Equal(0, bot.LevelsFinished);
        Assert.Contains(Autoplay.AllFinishedLine, output.ToString());
    }

    [Fact]
    public void With_a_verification_server_the_bot_types_its_name_and_number_into_the_panel_and_plays_on()
    {
        // Declared before the game host, so it is disposed after it and stays up for as long as
        // the game may call it. The Guid gives each run a folder of its own.
        using var server = new Lintora.ContentServer.ContentServer(Path.Combine(Path.GetTempPath(), "lintora-bot-verify-" + Guid.NewGuid().ToString("N")));
        const string secret = "0123456789abcdef0123456789abcdef", package = "com.lintora.felt";
        var endpoint = new Lintora.ContentServer.IdentityCheckEndpoint(secret, package).MapOn(server);
        server.Start();
        // The game gets the same secret and package name as the endpoint above; the two sides have
        // to match for the check to go through.
        using var first = GameHost.WithGame(new GameSettings { VerificationServer = server.Url, VerificationSecret = secret, PackageName = package }, consented: false);
        var w = first.World;
        var bot = Autoplay.Install(w, 1);
        w.Scenes.LoadSceneNow(SceneNumbers.Boot);

        bool quit = new HeadlessHost(w).RunUntil(() => w.Platform.QuitRequested, 60 * 60 * 8);

        Assert.True(quit, $"the bot was still playing: {string.Join(" | ", first.Logs.Lines.Select(l => l.Message).Where(m => m.StartsWith("autoplay", StringComparison.Ordinal)))}");
        Assert.Equal(0, bot.ExitCode);
        // Exactly one request may arrive, so a panel that submits twice fails here as well as one
        // that never submits.
        var request = Assert.Single(endpoint.Received);
        Assert.Contains(Autoplay.VerifyId, request.ToJsonString());
        // The fallback of -1 cannot be mistaken for a stored answer, so a missing key fails the
        // comparison.
        Assert.Equal(1, first.Prefs.GetInt(CertifictionPanel.AdultKey, -1));
        Assert.Equal(1, first.Prefs.GetInt(UserChoose.AgreeKey, 0));
    }
}
