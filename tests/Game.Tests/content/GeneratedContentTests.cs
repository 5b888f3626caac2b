/*
 * Checks the repository's own assets and server folders by starting the game on them, once offline
 * and once against a local server. Both tests set the device language, add a Config component and
 * compare what it and the language table hold with the files on disk. Expected numbers are read
 * from those files, so regenerated content needs no edit here unless a text quoted in a test
 * changes.
 */
using System.Text.Json;
using Lintora.Engine;
using Lintora.Game.Content;

namespace Lintora.Game.Tests.Content;

/// <summary>The generated packaged copies and server files go through the same paths as the fixtures.</summary>
public sealed class GeneratedContentTests
{
    static readonly string Repo = GameHost.RepositoryRoot;
    static readonly string Assets = Path.Combine(Repo, "assets");
    static readonly string Server = Path.Combine(Repo, "server");

    /// <summary>
    /// Reads a top-level integer; a missing key throws, so content that lost the setting fails the
    /// test.
    /// </summary>
    static int Int(string json, string key) => JsonDocument.Parse(json).RootElement.GetProperty(key).GetInt32();

    [Fact]
    public void The_packaged_copies_give_a_playable_first_start_offline()
    {
        using var w = GameHost.WithContent(Assets);
        w.Settings.ResourceServer = "";
        w.Platform.SystemLanguage = "English";
        // Nothing steps the world after this line, so the packaged documents and the language
        // table must be in place by the time AddComponent returns.
        var c = new Node("Boot", w.World).AddComponent<Config>();

        string packaged = File.ReadAllText(Path.Combine(Assets, "Configs", "Config.json"));
        Assert.Equal(File.ReadAllText(Path.Combine(Assets, "Configs", "models_cn.json")), c.modelsText);
        Assert.Equal(Int(packaged, "goldNumber"), c.goldNumber);
        Assert.Equal(Int(packaged, "levelSpacing"), c.levelSpacing);
        Assert.Equal(Int(packaged, "interstitailInterval"), c.interstitailInterval);
        // The colon in this log text is the full-width character, and an ASCII one would not
        // match.
        Assert.True(w.Logs.Contains("===shouldShowADS："));

        var lang = GPLocalizeMgr.instance;
        Assert.True(lang.GetIsReady());
        Assert.NotEmpty(lang.localizedText);
        Assert.Equal("Pet Corner", lang.GetLocalizedValue("ID_ROOMHALL_R0"));
    }

    [Fact]
    public void The_server_copies_are_accepted_stored_and_shown()
    {
        using var w = GameHost.WithContent(Assets, Server);
        w.Platform.SystemLanguage = "Chinese";
        var c = new Node("Boot", w.World).AddComponent<Config>();
        var lang = GPLocalizeMgr.instance;
        // The downloads finish at their own pace, so the world is stepped until configuration,
        // models and language table have all arrived.
        Assert.True(w.StepUntil(() => c.ConfigLoaded && c.modelsText != null && lang.GetIsReady()));

        string served = File.ReadAllText(Path.Combine(Server, "resource/file/lintora/config_cn.json"));
        Assert.Equal(Int(served, "goldReward"), c.goldReward);
        // The configuration is stored exactly as served, not written out again from parsed values.
        Assert.Equal(served, File.ReadAllText(w.Persistent(".conf")));
        Assert.Equal(File.ReadAllText(Path.Combine(Server, "resource/file/lintora/models_cn_v3.1.json")), c.modelsText);
        Assert.True(w.Logs.Contains("use net launguage config ---------"));
        Assert.True(File.Exists(w.Persistent("Multilaunguage.db")));
        Assert.NotEqual("", lang.GetLocalizedValue("ID_ROOMHALL_R0"));

        string thumb = Directory.GetFiles(Path.Combine(Server, "resource/lintora/zuopinji"), "*.png")[0];
        // The server's addresses mirror the folder layout below its root, so the same relative
        // path names the picture on disk and online.
        string address = w.Server.Url + "/resource/lintora/zuopinji/" + Path.GetFileName(thumb);
        var image = new Node("thumb", w.World).AddComponent<RawImage>();
        var load = w.OnMain(() => AsyncTaskLoader.inst.pictureLoader(address, image, null));
        Assert.True(w.Await(load));
        Assert.NotNull(image.Texture);
        // A width above 1 rules out a single-pixel texture passing for the picture.
        Assert.True(image.Texture.Width > 1);
        // The picture is stored under its bare file name with the downloaded bytes unchanged.
        Assert.Equal(File.ReadAllBytes(thumb), File.ReadAllBytes(w.Persistent(Path.GetFileName(thumb))));
    }
}
