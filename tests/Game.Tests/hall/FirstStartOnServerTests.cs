/*
 * Runs a first start against a real content server in the same process. The constructor copies the
 * repository's resource files into a temporary folder, edits four documents so that they differ
 * from the packaged ones, and starts the server on that folder. The test then boots the game with
 * consent pending, checks that the server saw no request, agrees, and steps until the start is
 * done. The edited values in the session prove that the downloads were used.
 */
using Lintora.Engine;
using CS = Lintora.ContentServer.ContentServer;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Hall;

namespace Lintora.Game.Tests.Hall;

/// <summary>A first start with the servers set: nothing leaves before consent, and the session then runs on the servers' documents.</summary>
public sealed class FirstStartOnServerTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance keeps parallel or repeated runs out of each other's
    /// folder.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "lintora-firststart-" + Guid.NewGuid().ToString("N"));
    readonly CS server;
    GameHost? run;

    public FirstStartOnServerTests()
    {
        string from = Path.Combine(GameHost.RepositoryRoot, "server", "resource", "file");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, "resource", "file", Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // The server's documents differ from the packaged copies in ways the session shows.
        Edit(Config.ConfigPath, t => t.Replace("\"goldNumber\": 200", "\"goldNumber\": 777", StringComparison.Ordinal));
        // Puts the dog first in the room list, so the first level selects it where the packaged
        // list would select the cat.
        Edit(RoomHallData.rooms_CN_url, t => t.Replace("\"cat\",\n        \"dog\"", "\"dog\",\n        \"cat\"", StringComparison.Ordinal));
        Edit(GPLocalizeMgr.LanguagePath, t => t.Replace("\tPet Corner", "\tServer Corner", StringComparison.Ordinal));
        Edit(PokingNeedleData.CataloguePath, t => t.Replace("\"pn_gold\": 0,", "\"pn_gold\": 5,", StringComparison.Ordinal));
        server = new CS(root);
        server.Start();
    }

    /// <summary>
    /// Fails when the change alters nothing. A replace that finds no match returns the same text,
    /// and the session would then be checked against documents no different from the packaged ones.
    /// </summary>
    void Edit(string urlPath, Func<string, string> change)
    {
        string file = Path.Combine(root, urlPath.TrimStart('/'));
        string before = File.ReadAllText(file);
        string after = change(before);
        Assert.NotEqual(before, after);
        File.WriteAllText(file, after);
    }

    public void Dispose()
    {
        // The game goes first, as it may still be using the server, and the folder last, as the
        // server reads from it. A folder that cannot be deleted is left behind without failing the
        // test.
        run?.Dispose();
        server.Dispose();
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }

    [Fact]
    public void Downloads_held_for_consent_go_when_the_player_agrees_and_the_first_level_runs_on_them()
    {
        run = GameHost.WithGame(new GameSettings { ResourceServer = server.Url }, consented: false, consentGate: true,
            platform: new HeadlessPlatform { SystemLanguage = "English" });
        var w = run.World;
        w.Scenes.LoadSceneNow(SceneNumbers.Boot);
        // The player reads the terms for longer than any download's wait would last.
        run.Step(210, realTime: true);
        Assert.True(UserChoose.ConsentPending);
        Assert.Equal(SceneNumbers.Boot, w.Scenes.ActiveIndex);
        Assert.Empty(server.Requests);

        run.Click(run.Find("AgreeButton"));
        // The pattern also matches while the manager does not exist yet, so the loop covers the
        // whole start. It steps in real time because the downloads run over a real connection, and
        // gives up after 300 frames.
        for (int i = 0; i < 300 && RoomHallManager.InstanceOrNull is not { StartStepDone: true }; i++) run.Step(1, realTime: true);

        Assert.Equal(SceneNumbers.MainGame, w.Scenes.ActiveIndex);
        Assert.Equal("dog", run.Manager.curLatticeSelect);
        Assert.Equal(777, Config.Instance.goldNumber);
        Assert.Equal("Server Corner", GPLocalizeMgr.instance.GetLocalizedValue("ID_ROOMHALL_R0"));
        Assert.Equal(5, PokingNeedleData.Instance!.pn_Models[0].pn_gold);
        // One request for each path shows that the held downloads were released once, neither
        // dropped nor repeated after consent.
        foreach (var path in new[] { Config.ConfigPath, Config.ModelsPath, GPLocalizeMgr.LanguagePath, PokingNeedleData.CataloguePath, RoomHallData.rooms_CN_url })
            Assert.Equal(1, server.RequestCount(path));
    }
}
