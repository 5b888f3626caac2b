/*
 * Starts the boot loaders against a local server that sends damaged, oversized, very slow or
 * truncated documents, and checks which copy they end up using and what they store. The
 * constructor copies the server documents to a temporary folder and opens a host on it, and
 * Dispose removes both. A test sets up its bad answer first, then starts the loaders and steps the
 * world until they finish. The checks then compare the loaded data, the log and the persistent
 * folder with the packaged or stored copies.
 */
using System.Diagnostics;
using Lintora.Engine;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Hall;

namespace Lintora.Game.Tests.Content;

/// <summary>
/// The boot's document readers against a real loopback server that sends what no one should trust: every one ends in
/// a defined table (the download, the stored copy or the packaged copy), in time, and stores nothing it could not use.
/// </summary>
public sealed class HostileDownloadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the random name gives each case a folder
    /// of its own.
    /// </summary>
    readonly string serverCopy = Path.Combine(Path.GetTempPath(), "lintora-hostile-" + Guid.NewGuid().ToString("N"));
    readonly GameHost w;
    static readonly string Assets = Path.Combine(GameHost.RepositoryRoot, "assets");

    public HostileDownloadTests()
    {
        // The generated documents, copied so a test can damage its own.
        CopyFolder(Path.Combine(GameHost.RepositoryRoot, "server", "resource", "file"), Path.Combine(serverCopy, "resource", "file"));
        w = GameHost.WithContent(assets: Assets, serverRoot: serverCopy);
    }

    public void Dispose()
    {
        // The host goes first because its server works from the folder deleted next. A folder that
        // is still in use is left behind rather than failing a test that passed.
        w.Dispose();
        try { Directory.Delete(serverCopy, true); }
        catch (IOException) { }
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps subfolders intact, which matters because the served
            // addresses follow the folder layout.
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    static string Packaged(string name) => File.ReadAllText(Path.Combine(Assets, name));

    /// <summary>
    /// The leading slash must go, because Path.Combine drops the first part when the second is
    /// rooted.
    /// </summary>
    string ServedText(string urlPath) => File.ReadAllText(Path.Combine(serverCopy, urlPath.TrimStart('/')));

    // Every boot document's loader, started as the boot starts them.
    (Config Config, PokingNeedleData Needles, RoomHallData Rooms) StartAll()
    {
        var config = new Node("Config", w.World).AddComponent<Config>();
        var needles = new Node("PokingNeedleData", w.World).AddComponent<PokingNeedleData>();
        var rooms = new Node("RoomHallData", w.World).AddComponent<RoomHallData>();
        return (config, needles, rooms);
    }

    // A member whose name is a lone surrogate escape: the JSON parser takes it, but every lookup by name that meets it throws.
    static string WithLoneSurrogate(string json) => "{\"\\ud800\":1," + json.TrimStart()[1..];

    /// <summary>
    /// These names select the arms of both switches in the test below. An unknown name lands in the
    /// room list arms, so a new document needs an arm of its own in each.
    /// </summary>
    public static TheoryData<string> Documents => new() { "needle catalogue", "configuration", "model catalogue", "room list" };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_holding_a_lone_surrogate_falls_back_to_the_packaged_copy_and_is_not_stored(string document)
    {
        (string url, string stored) = document switch
        {
            "needle catalogue" => (PokingNeedleData.CataloguePath, "pn_Models.json"),
            "configuration" => (Config.ConfigPath, ".conf"),
            "model catalogue" => (Config.ModelsPath, "models_cn.json"),
            _ => (RoomHallData.rooms_CN_url, RoomHallData.StoredFileName),
        };
        w.Serve(url, WithLoneSurrogate(ServedText(url)));
        // The channel has to be set before the loaders start, since the configuration case checks
        // a rule that depends on it.
        w.Settings.ChannelName = "Huawei";
        var (config, needles, rooms) = StartAll();

        // All four loaders must finish although only one document is damaged, so a loader that
        // throws without ending shows up here.
        Assert.True(w.StepUntil(() => config.ConfigLoaded && config.modelsText != null && needles.IsLoaded && rooms.IsLoaded), "a loader never ended");
        Assert.False(File.Exists(w.Persistent(stored)), "a document that could not be used was stored");
        switch (document)
        {
            case "needle catalogue":
                // The expected rows come from the loader's own Build run on the packaged text, and
                // the names are compared in order.
                var packaged = PokingNeedleData.Build(Packaged("Configs/pn_Models.json"), out _)!;
                Assert.Equal(packaged.Select(r => r.pn_Name), needles.pn_Models.Select(r => r.pn_Name));
                Assert.True(w.Logs.Contains("downloaded needle catalogue is not usable"));
                break;
            case "configuration":
                // These literals stand for the packaged configuration, so changing goldNumber or
                // interstitailInterval there means changing them here; goldNumber is also checked
                // in the trickle test.
                Assert.Equal(200, config.goldNumber);
                Assert.Equal(90, config.interstitailInterval);
                // The channel rule ran on the packaged copy: "HW_V" names another version than this build's.
                Assert.True(w.Logs.Contains("===shouldShowADS：True"));
                Assert.True(w.Logs.Contains("configuration download is not usable"));
                break;
            case "model catalogue":
                Assert.Equal(Packaged("Configs/models_cn.json"), config.modelsText);
                break;
            default:
                Assert.True(w.Logs.Contains("downloaded room list is not usable"));
                Assert.Equal(5, rooms.HallRoom.Count);
                break;
        }
    }

    /// <summary>
    /// Each body is valid JSON, so parsing alone cannot refuse it: one has an empty model list, one
    /// a number in place of the list, and one a model whose name is an array.
    /// </summary>
    [Theory]
    [InlineData("{\"order\": {\"mainModelName\": \"cat\"}, \"models\": []}")]
    [InlineData("{\"models\": 5}")]
    [InlineData("{\"models\": [{\"mainModelName\": [1]}]}")]
    public void A_model_catalogue_of_another_shape_falls_back_to_the_packaged_copy(string served)
    {
        w.Serve(Config.ModelsPath, served);
        var config = new Node("Config", w.World).AddComponent<Config>();
        Assert.True(w.StepUntil(() => config.modelsText != null));
        Assert.Equal(Packaged("Configs/models_cn.json"), config.modelsText);
        Assert.True(w.Logs.Contains("not a model catalogue"));
        Assert.False(File.Exists(w.Persistent("models_cn.json")));
    }

    [Fact]
    public void A_one_gigabyte_language_file_is_cut_off_at_the_limit_and_the_packaged_copy_is_used()
    {
        w.Server.Flood(GPLocalizeMgr.LanguagePath, 1L << 30);
        w.Platform.SystemLanguage = "English";
        // Reading World here keeps the cost of creating it out of the allocation count and the
        // clock.
        _ = w.World;
        // This counter covers the whole process and never falls when memory is collected, so
        // buffers that were already released still count.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        var mgr = GPLocalizeMgr.instance;
        mgr.Init();
        // The wait allows 10, well above the 4.5 checked below, so a slow fallback fails with its
        // measured time.
        Assert.True(w.StepUntil(() => mgr.GetIsReady(), 10));
        clock.Stop();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;

        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 4.5);
        // 64 MiB is a sixteenth of the flooded gigabyte, so reading the whole body into memory
        // would exceed it.
        Assert.InRange(allocated, 0, 64L << 20);
        Assert.True(w.Logs.Contains("limit"));
        Assert.Equal("Pet Corner", mgr.GetLocalizedValue("ID_ROOMHALL_R0"));
        Assert.False(File.Exists(w.Persistent(GPLocalizeMgr.StoredFileName)));
    }

    [Fact]
    public void Bodies_trickling_a_byte_every_half_second_fall_back_within_four_and_a_half_seconds()
    {
        string[] paths = [Config.ConfigPath, Config.ModelsPath, GPLocalizeMgr.LanguagePath, PokingNeedleData.CataloguePath, RoomHallData.rooms_CN_url];
        foreach (var p in paths) w.Server.Trickle(p, TimeSpan.FromMilliseconds(500));
        _ = w.World;
        var clock = Stopwatch.StartNew();
        // This also starts the language file, because Config starts localization when it is
        // created.
        var (config, needles, rooms) = StartAll();
        var loaded = new Dictionary<string, Func<bool>>
        {
            ["configuration"] = () => config.ConfigLoaded,
            ["model catalogue"] = () => config.modelsText != null,
            ["language file"] = () => GPLocalizeMgr.instance.GetIsReady(),
            ["needle catalogue"] = () => needles.IsLoaded,
            ["room list"] = () => rooms.IsLoaded,
        };
        var doneAt = new Dictionary<string, double>();
        // The result of the wait is ignored on purpose: a loader that never ends has no entry in
        // doneAt, counts as infinity below and is reported by name.
        w.StepUntil(() =>
        {
            // Only the first moment a loader is seen finished is recorded, so each gets its own
            // time although all run together.
            foreach (var (name, isLoaded) in loaded)
                if (!doneAt.ContainsKey(name) && isLoaded()) doneAt[name] = clock.Elapsed.TotalSeconds;
            return doneAt.Count == loaded.Count;
        }, 10);

        // The lower bound matters too: finishing before 3.9 seconds would mean the loader gave up
        // for some reason other than its time limit.
        Assert.All(loaded.Keys, name => Assert.InRange(doneAt.GetValueOrDefault(name, double.PositiveInfinity), 3.9, 4.5));
        // One request per address shows that a timed-out download is not tried again within this
        // wait.
        Assert.All(paths, p => Assert.Equal(1, w.Server.RequestCount(p)));
        Assert.Equal(200, config.goldNumber);
        Assert.Equal(Packaged("Configs/models_cn.json"), config.modelsText);
        Assert.True(w.Logs.Contains("timed out"));
    }

    [Fact]
    public void A_language_file_cut_in_half_keeps_every_key_the_download_lacks_and_the_stored_copy_whole()
    {
        string full = ServedText(GPLocalizeMgr.LanguagePath);
        var lines = full.Split('\n');
        // 65 lines are the header and 64 rows. The added line break completes the last row, so the
        // file is short but well formed and gets topped up instead of rejected.
        string half = string.Join('\n', lines.Take(65)) + "\n";
        // The stored copy of an earlier run has its own text for one key the half file lacks.
        string lastKey = lines.Last(l => l.Length > 1).Split('\t')[0];
        // The tab in the prefix stops a longer key that begins with lastKey from matching. The new
        // row follows the column order KEY, Chinese, English, so "Earlier" is the English text.
        var storedLines = lines.Select(l => l.StartsWith(lastKey + "\t", StringComparison.Ordinal) ? lastKey + "\t旧\tEarlier" : l);
        w.Persist(GPLocalizeMgr.StoredFileName, string.Join('\n', storedLines));
        w.Serve(GPLocalizeMgr.LanguagePath, half);
        w.Platform.SystemLanguage = "English";
        _ = w.World;
        var mgr = GPLocalizeMgr.instance;
        mgr.Init();
        Assert.True(w.StepUntil(() => mgr.GetIsReady()));

        Assert.True(GPLocalizeMgr.TryParse(Packaged("MultiLanguage.txt"), "English", out var packaged, out _));
        // The served half holds 64 keys, so a packaged table of 100 would have to log "lacks 36
        // keys".
        int lacking = packaged.Count - 64;
        Assert.True(w.Logs.Contains($"lacks {lacking} keys"));
        // No key is left without text: the served half, the stored text of the earlier run, the packaged rest.
        Assert.All(packaged.Keys, k => Assert.NotEqual("", mgr.GetLocalizedValue(k)));
        Assert.Equal("Earlier", mgr.GetLocalizedValue(lastKey));
        // The stored copy carries the whole table on to an offline start.
        Assert.True(GPLocalizeMgr.TryParse(File.ReadAllText(w.Persistent(GPLocalizeMgr.StoredFileName)), "English", out var kept, out _));
        // An equal count shows that the rows missing from the download were written to the stored
        // file, not just added in memory.
        Assert.Equal(packaged.Count, kept.Count);
        Assert.Equal("Earlier", kept[lastKey]);
    }

    [Fact]
    public void A_language_file_cut_inside_a_row_is_rejected_and_the_stored_copy_stays()
    {
        string full = ServedText(GPLocalizeMgr.LanguagePath);
        // Searching from the middle for the next line break finds the start of a whole row, so the
        // cut point depends on the file's content and not on a fixed offset.
        int row = full.IndexOf('\n', full.Length / 2) + 1;
        int cut = full.IndexOf('\t', row) + 3; // two characters into the row's first text
        w.Persist(GPLocalizeMgr.StoredFileName, full);
        // The last row now ends inside its first text and has lost the columns after it. Unlike
        // the file cut between rows above, this one must be refused as a whole.
        w.Serve(GPLocalizeMgr.LanguagePath, full[..cut]);
        _ = w.World;
        var mgr = GPLocalizeMgr.instance;
        mgr.Init();
        Assert.True(w.StepUntil(() => mgr.GetIsReady()));
        Assert.True(w.Logs.Contains("rejected"));
        Assert.Equal(full, File.ReadAllText(w.Persistent(GPLocalizeMgr.StoredFileName)));
    }
}
