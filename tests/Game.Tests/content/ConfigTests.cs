/*
 * Tests how Config gets the game's settings and the model catalogue: from the server, or from the
 * packaged copies when the server is absent, failing, slow or sends a broken catalogue. Most of
 * the download tests start from Packaged, which gives the two sources different values so that an
 * assertion can tell which one won. Boot then creates the component, which starts loading at once,
 * and StepUntil runs the game until both documents are there. The parsing tests turn the server
 * off and call ReadJson directly on a booted Config. The last two tests cover its lifetime: a
 * duplicate removes itself, and the first survives the change to the cover scene.
 */
using System.Diagnostics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Content;

public sealed class ConfigTests
{
    /// <summary>
    /// The two catalogues differ in their source member, so comparing the text is enough to see
    /// which was taken.
    /// </summary>
    const string PackagedCatalogue = "{\"source\":\"packaged\",\"models\":[]}";
    const string ServedCatalogue = "{\"source\":\"server\",\"models\":[]}";
    const string Version = GameHost.AppVersion;

    /// <summary>
    /// Nearly every value here differs from the default Config starts with, for example goldNumber
    /// 150 against 0 and levelSpacing 4 against 2, so a key that was not read shows up. The HW_V
    /// argument lets a test choose whether the Huawei rule matches the running version.
    /// </summary>
    static string PackagedConfig(string hwVersion) =>
        "{\"goldNumber\": 150, \"shouldShowADS\": 1, \"interstitailInterval\": 45, \"goldReward\": 60, \"goldNumAdd\": 7," +
        " \"firstLevelShowInterstitial\": 3, \"levelSpacing\": 4, \"meshPanelShowInterstitial\": 0, \"defaultSpeed\": 1.5," +
        " \"mypics_content_isshow\": 0, \"HW_V\": \"" + hwVersion + "\", \"XM_V\": \"0.0.1\"}";

    /// <summary>
    /// Mixes plain numbers with numbers in strings, and leaves out keys the packaged document has,
    /// so that any mixing of the two documents would be seen.
    /// </summary>
    const string ServedConfig = "{\"goldNumber\": 999, \"goldReward\": 11, \"levelSpacing\": \"5\", \"defaultSpeed\": \"2.25\"}";

    /// <summary>
    /// The default 0.0.0 is meant not to match the running version, so ads stay on unless a test
    /// passes that version.
    /// </summary>
    static GameHost Packaged(string hwVersion = "0.0.0")
    {
        var w = GameHost.WithContent();
        w.Asset("Configs/Config.json", PackagedConfig(hwVersion));
        w.Asset("Configs/models_cn.json", PackagedCatalogue);
        w.Serve(Config.ConfigPath, ServedConfig);
        w.Serve(Config.ModelsPath, ServedCatalogue);
        return w;
    }

    /// <summary>
    /// Adding the component is what starts the loading; settings, assets and server faults must be
    /// in place before this call.
    /// </summary>
    static Config Boot(GameHost w) => new Node("Boot", w.World).AddComponent<Config>();

    static void AssertPackagedValues(Config c)
    {
        Assert.Equal(PackagedCatalogue, c.modelsText);
        Assert.Equal(150, c.goldNumber);
        Assert.Equal(45, c.interstitailInterval);
        Assert.Equal(60, c.goldReward);
        Assert.Equal(7, c.goldNumAdd);
        Assert.Equal(3, c.firstLevelShowInterstitial);
        Assert.Equal(4, c.levelSpacing);
        Assert.False(c.meshPanelShowInterstitial);
        Assert.Equal(1.5f, c.defaultSpeed);
        Assert.Equal(0, c.mypics_content_isshow);
        // The packaged document does not mention these last two values, so they must still hold
        // their defaults.
        Assert.True(c.finishPanelShowInterstitial);
        Assert.Equal(1f, c.defaultRange);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void First_start_without_a_server_uses_the_packaged_copies_and_the_channel_rule(bool noServerSetting)
    {
        using var w = Packaged(hwVersion: Version);
        w.Settings.ChannelName = "Huawei";
        if (noServerSetting) w.Settings.ResourceServer = "";
        else w.Server.Stop(); // configured but unreachable

        var c = Boot(w);
        // Taken before the first step, to tell values present at creation from those that arrive
        // while the game runs.
        bool loadedAtCreation = c.ConfigLoaded && c.modelsText != null;
        Assert.True(w.StepUntil(() => c.ConfigLoaded && c.modelsText != null, 6));

        AssertPackagedValues(c);
        // The packaged document names this very version for Huawei: ads are hidden although it says 1.
        Assert.False(c.shouldShowADS);
        Assert.True(w.Logs.Contains("===获取cn 本地配置"));
        Assert.True(w.Logs.Contains("===platform：Huawei"));
        Assert.True(w.Logs.Contains("===shouldShowADS：False"));
        // Packaged copies are used in place; falling back to them must not leave files that look
        // like stored downloads.
        Assert.False(File.Exists(w.Persistent(".conf")));
        Assert.False(File.Exists(w.Persistent("models_cn.json")));
        if (noServerSetting)
        {
            // No server configured: nothing waits, the values are there at creation.
            Assert.True(loadedAtCreation);
        }
    }

    [Fact]
    public void Until_the_routine_ends_readers_see_the_defaults()
    {
        using var w = Packaged();
        // Holding both replies back for a second leaves a window in which one step can observe
        // Config before anything has arrived.
        w.Server.Delay(Config.ConfigPath, TimeSpan.FromSeconds(1));
        w.Server.Delay(Config.ModelsPath, TimeSpan.FromSeconds(1));
        var c = Boot(w);
        w.World.Step(1f / 60f);
        Assert.Null(c.modelsText);
        Assert.Equal((0, true, 2, 1f, 1), (c.goldNumber, c.shouldShowADS, c.levelSpacing, c.defaultSpeed, c.firstLevelShowInterstitial));
        Assert.True(w.StepUntil(() => c.ConfigLoaded && c.modelsText != null, 6));
        Assert.Equal(999, c.goldNumber);
    }

    [Fact]
    public void A_served_document_and_catalogue_are_used_and_stored()
    {
        using var w = Packaged();
        var c = Boot(w);
        Assert.True(w.StepUntil(() => c.ConfigLoaded && c.modelsText != null));

        Assert.Equal(ServedCatalogue, c.modelsText);
        Assert.Equal((999, 11, 5, 2.25f), (c.goldNumber, c.goldReward, c.levelSpacing, c.defaultSpeed));
        // Keys the served document leaves out keep their defaults, not the packaged values.
        Assert.Equal((0, 1), (c.interstitailInterval, c.firstLevelShowInterstitial));
        // The stored files must equal the served text exactly, so the download is kept as it came
        // and not written out again from parsed values.
        Assert.Equal(ServedConfig, File.ReadAllText(w.Persistent(".conf")));
        Assert.Equal(ServedCatalogue, File.ReadAllText(w.Persistent("models_cn.json")));
        Assert.False(w.Logs.Contains("===获取cn 本地配置"));
    }

    [Fact]
    public void Downloads_that_cannot_be_stored_are_still_used()
    {
        using var w = Packaged();
        // Directories bearing the names of the two files make the writes fail, while the downloads
        // themselves succeed.
        Directory.CreateDirectory(w.Persistent(".conf"));
        Directory.CreateDirectory(w.Persistent("models_cn.json"));
        var c = Boot(w);
        Assert.True(w.StepUntil(() => c.ConfigLoaded && c.modelsText != null));
        Assert.Equal(ServedCatalogue, c.modelsText);
        Assert.Equal(999, c.goldNumber);
        Assert.True(w.Logs.Contains("stored copy " + w.Persistent(".conf") + " not written"));
    }

    [Theory]
    [InlineData("error")]
    [InlineData("slow")]
    public void An_error_or_a_slow_reply_falls_back_to_the_packaged_copies_within_the_time_out(string fault)
    {
        using var w = Packaged();
        // A copy from an earlier run is planted to show that a failed download neither reads it
        // nor overwrites it: the packaged values win and the file still says "earlier".
        w.Persist(".conf", "earlier");
        foreach (var p in new[] { Config.ConfigPath, Config.ModelsPath })
        {
            if (fault == "error") w.Server.FailWith(p, 500);
            else w.Server.Delay(p, TimeSpan.FromSeconds(8));
        }

        // Real time is measured, because the time-out has to end a wait on an actual server reply.
        var clock = Stopwatch.StartNew();
        var c = Boot(w);
        Assert.True(w.StepUntil(() => c.ConfigLoaded && c.modelsText != null, 8));
        double took = clock.Elapsed.TotalSeconds;

        AssertPackagedValues(c);
        Assert.True(c.shouldShowADS);
        Assert.Equal("earlier", File.ReadAllText(w.Persistent(".conf")));
        // The replies are held for 8 seconds, so finishing below 5.5 proves that Config gave up by
        // itself. The lower bound of 3.5 for the slow case catches a time-out that became too
        // short for ordinary slow connections.
        Assert.True(took < 5.5, $"fallback took {took:0.00} s");
        if (fault == "slow") Assert.True(took > 3.5, $"gave up after {took:0.00} s, before the time-out");
    }

    [Fact]
    public void A_catalogue_download_that_is_not_json_is_not_stored_and_the_packaged_one_is_used()
    {
        using var w = Packaged();
        // The older stored catalogue is valid JSON, yet it is not the fallback: the packaged one
        // is used, and the stored file stays untouched.
        w.Persist("models_cn.json", ServedCatalogue);
        w.Server.Malform(Config.ModelsPath);
        var c = Boot(w);
        Assert.True(w.StepUntil(() => c.ConfigLoaded && c.modelsText != null));

        Assert.Equal(PackagedCatalogue, c.modelsText);
        Assert.Equal(ServedCatalogue, File.ReadAllText(w.Persistent("models_cn.json")));
        Assert.True(w.Logs.Contains("model catalogue download is not usable"));
    }

    /// <summary>
    /// In the cases where the rule runs, the document's switch is the opposite of the expected
    /// result, so the rule must have changed it. A store whose key equals the running version hides
    /// ads even over a 1; otherwise ads are turned on even over a 0. Versions must match exactly:
    /// with "-rc" appended the version no longer matches, and ads show.
    /// </summary>
    public static TheoryData<string, string, bool> ChannelCases()
    {
        string v = Version;
        return new TheoryData<string, string, bool>
        {
            // channel, document, shouldShowADS
            { "Huawei", $"{{\"shouldShowADS\": 1, \"HW_V\": \"{v}\"}}", false },
            { "Huawei", "{\"shouldShowADS\": 0, \"HW_V\": \"9.9.9\"}", true },
            { "Xiaomi", $"{{\"shouldShowADS\": 1, \"XM_V\": \"{v}\"}}", false },
            { "Vivo", $"{{\"shouldShowADS\": 1, \"Vivo_V\": \"{v}\"}}", false },
            { "Oppo", $"{{\"shouldShowADS\": 1, \"Oppo_V\": \"{v}\"}}", false },
            { "Oppo", $"{{\"shouldShowADS\": 0, \"Oppo_V\": \"{v}-rc\"}}", true },
            // Another store's key does not count for this channel.
            { "Vivo", $"{{\"shouldShowADS\": 0, \"HW_V\": \"{v}\", \"Vivo_V\": \"0.1\"}}", true },
            { "Taptap", $"{{\"shouldShowADS\": 0, \"HW_V\": \"{v}\"}}", true },
            // Names are compared exactly: "XiaoMi" is not one of the four stores.
            { "XiaoMi", $"{{\"shouldShowADS\": 0, \"XM_V\": \"{v}\"}}", true },
            { "huawei", $"{{\"shouldShowADS\": 0, \"HW_V\": \"{v}\"}}", true },
            { "", "{\"shouldShowADS\": 0}", true },
            // The running store's key is missing or null: the reading stops and the document's own switch stays.
            { "Huawei", "{\"shouldShowADS\": 0}", false },
            { "Xiaomi", "{\"shouldShowADS\": 0, \"XM_V\": null}", false },
            { "Huawei", "{\"goldNumber\": 3}", true },
        };
    }

    [Theory]
    [MemberData(nameof(ChannelCases))]
    public void The_channel_rule_hides_ads_only_on_the_four_stores_while_their_version_is_in_review(string channel, string document, bool expected)
    {
        using var w = GameHost.WithContent();
        // An empty server setting means nothing is still loading, so no late download can
        // overwrite what ReadJson sets below.
        w.Settings.ResourceServer = "";
        w.Settings.ChannelName = channel;
        var c = Boot(w);
        c.ReadJson(document);
        Assert.Equal(expected, c.shouldShowADS);
    }

    [Fact]
    public void Oppo_logs_the_version_under_review()
    {
        using var w = GameHost.WithContent();
        w.Settings.ResourceServer = "";
        w.Settings.ChannelName = "Oppo";
        var c = Boot(w);
        // Version 3.2.1 is not the running one, so the rule leaves ads on, and the last assertion
        // expects that result logged at error level.
        c.ReadJson("{\"Oppo_V\": \"3.2.1\"}");
        Assert.True(w.Logs.Contains("===lineVersion：3.2.1"));
        Assert.True(w.Logs.Contains("===version：" + Version));
        Assert.Contains(w.Logs.Lines, l => l.Level == LogLevel.Error && l.Message == "===shouldShowADS：True");
    }

    [Theory]
    [InlineData("3", 3)]
    [InlineData("\"3\"", 3)]
    [InlineData("\" 3\"", 3)]
    [InlineData("-4", -4)]
    public void Integers_may_be_numbers_or_strings_of_digits(string value, int expected)
    {
        using var w = GameHost.WithContent();
        w.Settings.ResourceServer = "";
        var c = Boot(w);
        // The value is pasted in raw, so its quotes decide whether it is a JSON number or a
        // string. The speed after it shows that reading went on past the integer.
        c.ReadJson("{\"levelSpacing\": " + value + ", \"defaultSpeed\": \"0.5\"}");
        Assert.Equal(expected, c.levelSpacing);
        Assert.Equal(0.5f, c.defaultSpeed);
    }

    /// <summary>
    /// None of these converts to a 32-bit integer: a fraction, a boolean, a word, null, and
    /// 4294967296, which is 2 to the power 32 and so out of range.
    /// </summary>
    [Theory]
    [InlineData("\"levelSpacing\": 2.5")]
    [InlineData("\"levelSpacing\": true")]
    [InlineData("\"levelSpacing\": \"three\"")]
    [InlineData("\"levelSpacing\": 4294967296")]
    [InlineData("\"levelSpacing\": null")]
    public void A_value_that_does_not_parse_stops_the_reading_at_its_key(string bad)
    {
        using var w = GameHost.WithContent();
        w.Settings.ResourceServer = "";
        w.Settings.ChannelName = "Taptap";
        var c = Boot(w);
        // The bad value sits in the middle on purpose. Gold number 12 and first level 4 come
        // before it and are applied; the three keys after it keep their defaults. There is no
        // rollback, so a broken document leaves Config partly changed.
        c.ReadJson("{\"goldNumber\": 12, \"shouldShowADS\": 0, \"firstLevelShowInterstitial\": 4, " + bad +
                   ", \"meshPanelShowInterstitial\": 0, \"defaultSpeed\": 3, \"mypics_content_isshow\": 0}");

        Assert.Equal((12, 4), (c.goldNumber, c.firstLevelShowInterstitial));
        Assert.Equal(2, c.levelSpacing);
        Assert.True(c.meshPanelShowInterstitial);
        Assert.Equal(1f, c.defaultSpeed);
        Assert.Equal(1, c.mypics_content_isshow);
        // The channel rule never ran, so the document's own switch stands even on an unlisted channel.
        Assert.False(c.shouldShowADS);
        Assert.False(w.Logs.Contains("===platform："));
    }

    [Fact]
    public void A_switch_written_as_a_json_boolean_stops_the_reading()
    {
        using var w = GameHost.WithContent();
        w.Settings.ResourceServer = "";
        var c = Boot(w);
        // Switches are expected as numbers, so false is not taken as off: ads keep the default
        // true, gold number 5 is already applied, and the reward after it stays 0.
        c.ReadJson("{\"goldNumber\": 5, \"shouldShowADS\": false, \"goldReward\": 9}");
        Assert.Equal(5, c.goldNumber);
        Assert.True(c.shouldShowADS);
        Assert.Equal(0, c.goldReward);
    }

    /// <summary>
    /// Covers empty text, a document cut off after a key, an array around an object, and a bare
    /// string. In contrast to a bad value inside an object, nothing is applied here, not even the 5
    /// in the array.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"goldNumber\": ")]
    [InlineData("[{\"goldNumber\": 5}]")]
    [InlineData("\"goldNumber\"")]
    public void A_document_that_is_not_an_object_changes_nothing(string document)
    {
        using var w = GameHost.WithContent();
        w.Settings.ResourceServer = "";
        w.Settings.ChannelName = "Huawei";
        var c = Boot(w);
        // Set explicitly so that the comparison does not depend on what booting left in the
        // switch.
        c.shouldShowADS = true;
        c.ReadJson(document);
        Assert.Equal((0, true, 2), (c.goldNumber, c.shouldShowADS, c.levelSpacing));
        // The missing log line shows that the channel rule did not run either, although Huawei is
        // one of its stores.
        Assert.False(w.Logs.Contains("===platform："));
    }

    [Fact]
    public void A_second_config_removes_itself_at_once_and_the_first_keeps_its_values()
    {
        using var w = Packaged();
        w.Settings.ResourceServer = "";
        var first = Boot(w);
        Assert.Equal(150, first.goldNumber);
        // No document contains 321, so a reload by the second Config would be noticed.
        first.goldNumber = 321;

        // The boot scene is loaded again: its Config and the node holding it go away in the same call.
        var node = new Node("Boot again", w.World);
        var second = node.AddComponent<Config>();
        // Checked before any step: the duplicate must be gone when AddComponent returns, leaving
        // it no frame in which to load or replace the instance.
        Assert.True(second.IsDestroyed);
        Assert.True(node.IsDestroyed);
        Assert.Same(first, Config.Instance);
        w.World.Step(1f / 60f);
        Assert.Equal(321, first.goldNumber);
        Assert.Single(w.World.FindObjectsOfType<Config>());
    }

    [Fact]
    public void The_consent_answer_loads_the_cover_scene_one_second_later_and_config_survives_it()
    {
        using var w = Packaged();
        w.Settings.ResourceServer = "";
        w.World.Scenes.LoadSceneNow(SceneNumbers.Boot);
        // The boot scene holds the configuration, made once the splash has been shown.
        for (int i = 0; i < 10 && !BootScene.ObjectsMade(w.World); i++) w.World.Step(1f / 60f);
        var c = Config.Instance;
        c.IDFARequestCallBack("denied");
        var op = c.loadSceneAsyncOperation;
        Assert.NotNull(op);
        // The cover scene starts loading at once but is held back from taking over until the
        // second has passed.
        Assert.False(op.AllowSceneActivation);

        // Steps of 0.1 seconds put the first check at 0.8 seconds, before the switch, and the
        // second at 1.2 seconds, after it.
        var host = new HeadlessHost(w.World, 0.1f);
        host.Step(8);
        Assert.Equal(SceneNumbers.Boot, w.World.Scenes.ActiveIndex);
        // A scene load that is not allowed to activate waits at 0.9; it reports done once
        // activation has happened.
        Assert.Equal(0.9f, op.Progress);
        host.Step(4);
        Assert.Equal(SceneNumbers.Cover, w.World.Scenes.ActiveIndex);
        Assert.True(op.IsDone);
        // Loading the cover scene replaces the boot scene's objects, so Config and the
        // localisation manager must both outlive the scene they were made in.
        Assert.False(c.IsDestroyed);
        Assert.Same(c, Config.Instance);
        Assert.False(GPLocalizeMgr.instance.IsDestroyed);
    }
}
