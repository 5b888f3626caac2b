/*
 * Checks how the needle catalogue is read, where it is loaded from and what the needle manager
 * makes of it. Offline, the packaged copy is parsed at once. With a resource server set, the
 * served text is downloaded while frames are stepped and stored if it builds, and any failure
 * leads back to the packaged copy. Load covers the first path, while Online and LoadOnline cover
 * the second with a local content server. The remaining tests start the main game and read the
 * selection, bonuses and unlock reports from the manager, the preferences and the recorded events.
 */
using System.Text;
using Lintora.Engine;
using CS = Lintora.ContentServer.ContentServer;
using Lintora.Game.Common;
using Lintora.Game.Economy;
using Lintora.Game.Scenes;

namespace Lintora.Game.Tests.Economy;

public sealed class NeedleCatalogueTests
{
    static PokingNeedleData Load(GameHost e)
    {
        var data = EconomyPanels.EnsureNeedleCatalogue(e.World);
        e.Step();
        return data;
    }

    /// <summary>
    /// Each row's value is its own progress added to that of all rows before it: 0, 3, 5 gives 0,
    /// 3, 8. A row with zero progress repeats the total before it, as the three 2s in the second
    /// case show.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 3, 5 }, new[] { 0, 3, 8 })]
    [InlineData(new[] { 0, 2, 0, 0, 4 }, new[] { 0, 2, 2, 2, 6 })]
    public void Level_index_is_the_running_total_of_unlock_progress(int[] progress, int[] expected)
    {
        // The first row is named chuozhen0 and is free because a catalogue without that needle
        // does not build.
        var needles = progress.Select((p, i) => new Needle("chuozhen" + i, i == 0 ? PokingNeedleEnum.Free_PN : PokingNeedleEnum.Progress_PN, Progress: p));
        using var e = GameHost.WithEconomy(needles);
        Assert.Equal(expected, Load(e).pn_Models.Select(r => r.pn_levelIndex));
        // A second load starts its total from zero again.
        Assert.Equal(expected, PokingNeedleData.Build(GameHost.Catalogue(needles), out _)!.Select(r => r.pn_levelIndex));
    }

    [Fact]
    public void Offline_the_packaged_catalogue_is_there_at_once_with_its_rows_read_in_place()
    {
        using var e = GameHost.WithEconomy();
        var data = EconomyPanels.EnsureNeedleCatalogue(e.World);
        Assert.True(data.IsLoaded);
        Assert.Equal(7, data.TotalItemCount);
        // Positions count from zero while pn_index counts from one, so position 1 holds the needle
        // with index 2. Positions outside 0 to 6 give null instead of throwing.
        var gold = data.GetItemDataByIndex(1)!;
        Assert.Equal(("chuozhen1", 2, 2, "PokingNeddle/chuozhen1", 200, 0.05f, 0.05f),
            (gold.pn_Name, gold.pn_Type, gold.pn_index, gold.pn_path, gold.pn_gold, gold.pn_speed, gold.pn_range));
        Assert.Equal("Wooden Needle", data.GetItemDataByIndex(0)!.pn_Name_Interpret);
        Assert.Null(data.GetItemDataByIndex(-1));
        Assert.Null(data.GetItemDataByIndex(data.TotalItemCount));
        Assert.Same(data.pn_Models[6], data.GetItemDataByIndex(6));
    }

    [Fact]
    public void Numbers_may_be_written_as_strings()
    {
        // Quoted and plain numbers are mixed in one row, and the unknown field "extra" must not
        // make the row fail.
        const string text = "{\"PN_Data\":[{\"pn_Name\":\"chuozhen0\",\"pn_Type\":\"1\",\"pn_index\":\"1\",\"pn_path\":\"p\",\"pn_gold\":\"0\",\"pn_unlockProgress\":\"2\",\"pn_speed\":\"0.25\",\"pn_range\":0.5,\"extra\":true}]}";
        var row = Assert.Single(PokingNeedleData.Build(text, out _)!);
        Assert.Equal((1, 2, 2, 0.25f, 0.5f), (row.pn_Type, row.pn_unlockProgress, row.pn_levelIndex, row.pn_speed, row.pn_range));
        // A leading byte order mark, which some editors put in front of UTF-8 text, must not stop
        // the parse.
        Assert.NotNull(PokingNeedleData.Build("\uFEFF" + text, out _));
    }

    [Fact]
    public void First_start_selects_and_unlocks_the_default_needle_with_the_first_rows_bonuses()
    {
        var needles = GameHost.Seven.ToArray();
        needles[0] = needles[0] with { Speed = 0.1f, Range = 0.2f };
        using var e = GameHost.WithEconomy(needles);
        e.Config.defaultSpeed = 1.5f;
        e.Config.defaultRange = 2f;
        var manager = e.StartMainGame().Needles;

        Assert.Equal("chuozhen0", manager.clickPnName);
        Assert.Equal(1, e.Prefs.GetInt("curUserPN_chuozhen0"));
        Assert.Equal(1, e.Prefs.GetInt("Unlock_chuozhen0"));
        // The current values are the configured defaults plus the selected row's bonuses: 1.5 +
        // 0.1 and 2 + 0.2. They are compared to five decimals because float sums are inexact.
        Assert.Equal(1.6f, manager.curPnSpeed, 5);
        Assert.Equal(2.2f, manager.curPnRange, 5);
        Assert.Single(GameHost.Seven, n => e.Prefs.HasKey("curUserPN_" + n.Name));
    }

    [Fact]
    public void With_two_selected_keys_the_later_row_gives_the_bonuses()
    {
        using var e = GameHost.WithEconomy();
        e.Prefs.SetInt("curUserPN_chuozhen1", 1);
        e.Prefs.SetInt("curUserPN_chuozhen4", 1);
        var manager = e.StartMainGame().Needles;
        // The later row replaces the earlier one and is not added to it: with chuozhen1's 0.05
        // included, the speed would be 0.2. Since a selection already exists, the default needle
        // is not selected either.
        Assert.Equal(0.15f, manager.addSpeed);
        Assert.Equal(0.1f, manager.addRnage);
        Assert.False(e.Prefs.HasKey("curUserPN_chuozhen0"));
        Assert.Equal("", manager.clickPnName);
    }

    [Fact]
    public void Unlocking_counts_and_reports_by_channel()
    {
        using var e = GameHost.WithEconomy();
        e.BootAds();
        var manager = e.StartMainGame().Needles;
        // The third argument is the channel and is reported as text in Type2. The second is the
        // one-based index that appears as ID.
        manager.UnLockPN_Item("chuozhen5", 6, -1);
        manager.UnLockPN_Item("chuozhen2", 3, 2);
        Assert.Equal(2, e.Prefs.GetInt("CumulativePn_Count"));
        Assert.Equal(1, e.Prefs.GetInt("Unlock_chuozhen2"));
        var got = e.Events("Get_needle");
        Assert.Equal(["-1", "2"], got.Select(l => (string?)l["properties"]!["Type2"]));
        Assert.Equal([6, 3], got.Select(l => (int)l["properties"]!["ID"]!));
        Assert.Equal([1, 2], e.UserProperty("Get_needle_num").Select(v => (int)v!));
        // Only the progress channel reports the needle's id as a user property.
        Assert.Equal([3], e.UserProperty("ID").Select(v => (int)v!));
        // This stored mark is what later makes the grid offer a progress needle for a video.
        manager.DemotionPN_Item("chuozhen4");
        Assert.Equal(1, e.Prefs.GetInt("Demotion_chuozhen4"));
    }

    /// <summary>
    /// The factor is 300, so 0.05 reads as 15 percent. Whole results show no decimals, 0.333 keeps
    /// one digit as 99.9, and float noise must not reach the text.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "+30%")]
    [InlineData(0f, "+0%")]
    [InlineData(0.05f, "+15%")]
    [InlineData(0.15f, "+45%")]
    [InlineData(0.333f, "+99.9%")]
    public void Bonuses_read_as_three_hundred_times_in_percent(float bonus, string text) =>
        Assert.Equal(text, PokingNeedleInfo.BonusText(bonus));

    /// <summary>A run against the real content server on 127.0.0.1.</summary>
    sealed class Online : IDisposable
    {
        /// <summary>
        /// A fresh folder for each instance keeps runs from seeing each other's files.
        /// </summary>
        readonly string root = Path.Combine(Path.GetTempPath(), "lintora-pn-" + Guid.NewGuid().ToString("N"));
        public readonly CS Server;
        public readonly HttpService Http = new();

        /// <summary>
        /// Passing null leaves the server without a catalogue file.
        /// </summary>
        public Online(string? served)
        {
            Directory.CreateDirectory(root);
            Server = new CS(root);
            Server.Start();
            if (served != null)
            {
                // The leading slash has to go, because Path.Combine drops the root when its second
                // part is itself rooted.
                string file = Path.Combine(root, PokingNeedleData.CataloguePath.TrimStart('/'));
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, served, new UTF8Encoding(false));
            }
        }

        /// <summary>
        /// The world borrows this object's HTTP service, so tests declare the Online object first.
        /// Using declarations are disposed in reverse order, which ends the world before its server
        /// and client.
        /// </summary>
        public GameHost World() => GameHost.WithEconomy(http: Http, settings: new GameSettings { ResourceServer = Server.Url });

        public void Dispose()
        {
            // The server stops before its folder is deleted, so it no longer serves from files
            // that are being removed.
            Server.Dispose();
            Http.Dispose();
            Directory.Delete(root, true);
        }
    }

    static PokingNeedleData LoadOnline(GameHost e)
    {
        var data = EconomyPanels.EnsureNeedleCatalogue(e.World);
        // Unlike offline, the catalogue must still be pending here. Otherwise the packaged copy
        // would have been taken without asking the server.
        Assert.False(data.IsLoaded);
        // Stepping lets the game pick up the download and the sleep gives the network real time.
        // The sleeps add up to at least two seconds, after which the assertion below fails rather
        // than hangs.
        for (int i = 0; i < 400 && !data.IsLoaded; i++)
        {
            e.Step();
            Thread.Sleep(5);
        }
        Assert.True(data.IsLoaded);
        return data;
    }

    [Fact]
    public void A_served_catalogue_is_used_and_stored()
    {
        string served = GameHost.Catalogue([new("chuozhen0", PokingNeedleEnum.Free_PN), new("remote1", PokingNeedleEnum.Gold_PN, Gold: 10)]);
        using var online = new Online(served);
        using var e = online.World();
        var data = LoadOnline(e);
        Assert.Equal(["chuozhen0", "remote1"], data.pn_Models.Select(r => r.pn_Name));
        // The text is stored exactly as it was served, not written anew from the parsed rows.
        Assert.Equal(served, File.ReadAllText(Path.Combine(e.Folders.PersistentDataPath, "pn_Models.json")));
        Assert.Equal(1, online.Server.RequestCount(PokingNeedleData.CataloguePath));
        Assert.True(e.Logs.Contains(" pn_Models.json start load "));
    }

    /// <summary>
    /// One case for each way to fail: no JSON, no PN_Data, an object instead of a list, an empty
    /// list, a row without pn_range, a type that is not a number, and a complete row that is not
    /// chuozhen0.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Other\":[]}")]
    [InlineData("{\"PN_Data\":{}}")]
    [InlineData("{\"PN_Data\":[]}")]
    [InlineData("{\"PN_Data\":[{\"pn_Name\":\"chuozhen0\",\"pn_Type\":1,\"pn_index\":1,\"pn_path\":\"p\",\"pn_gold\":0,\"pn_unlockProgress\":0,\"pn_speed\":0}]}")]
    [InlineData("{\"PN_Data\":[{\"pn_Name\":\"chuozhen0\",\"pn_Type\":\"one\",\"pn_index\":1,\"pn_path\":\"p\",\"pn_gold\":0,\"pn_unlockProgress\":0,\"pn_speed\":0,\"pn_range\":0}]}")]
    [InlineData("{\"PN_Data\":[{\"pn_Name\":\"other\",\"pn_Type\":1,\"pn_index\":1,\"pn_path\":\"p\",\"pn_gold\":0,\"pn_unlockProgress\":0,\"pn_speed\":0,\"pn_range\":0}]}")]
    public void A_served_catalogue_that_does_not_build_is_logged_and_the_packaged_copy_is_used(string served)
    {
        using var online = new Online(served);
        using var e = online.World();
        var data = LoadOnline(e);
        Assert.Equal(GameHost.Seven.Select(n => n.Name), data.pn_Models.Select(r => r.pn_Name));
        Assert.Contains(e.Logs.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("downloaded needle catalogue is not usable", StringComparison.Ordinal));
        // Rejected text must not be stored, so the persistent folder holds no catalogue.
        Assert.False(File.Exists(Path.Combine(e.Folders.PersistentDataPath, "pn_Models.json")));
        // The needle manager starts on it with the default needle selected.
        var manager = e.StartMainGame().Needles;
        Assert.Equal(1, e.Prefs.GetInt("curUserPN_chuozhen0"));
        Assert.Equal(7, manager.pn_Data.Count);
    }

    [Fact]
    public void An_http_error_falls_back_to_the_packaged_copy()
    {
        using var online = new Online(null);
        online.Server.FailWith(PokingNeedleData.CataloguePath, 503);
        using var e = online.World();
        Assert.Equal(7, LoadOnline(e).TotalItemCount);
        Assert.False(File.Exists(Path.Combine(e.Folders.PersistentDataPath, "pn_Models.json")));
    }

    [Fact]
    public void A_server_slower_than_four_seconds_falls_back_to_the_packaged_copy()
    {
        using var online = new Online(GameHost.Catalogue([new("chuozhen0", PokingNeedleEnum.Free_PN)]));
        online.Server.Delay(PokingNeedleData.CataloguePath, TimeSpan.FromSeconds(6));
        using var e = online.World();
        var started = DateTime.UtcNow;
        var data = EconomyPanels.EnsureNeedleCatalogue(e.World);
        // LoadOnline is not used here because its loop may end before the four seconds are over.
        // This loop is bounded by wall time instead.
        while (!data.IsLoaded && DateTime.UtcNow - started < TimeSpan.FromSeconds(10))
        {
            e.Step();
            Thread.Sleep(10);
        }
        Assert.True(data.IsLoaded);
        // The lower bound shows that the server was really waited for, the upper one that its
        // six-second reply was not. The served catalogue has one row and the packaged one seven,
        // so the count tells which was used.
        Assert.InRange((DateTime.UtcNow - started).TotalSeconds, 3.5, 6);
        Assert.Equal(7, data.TotalItemCount);
    }

    [Fact]
    public void A_broken_packaged_copy_still_leaves_the_default_needle()
    {
        using var e = GameHost.WithEconomy(catalogueText: "{broken");
        var data = Load(e);
        // When the packaged text does not parse either, a single free row is supplied in its
        // place, so the manager still has a needle to select.
        var row = Assert.Single(data.pn_Models);
        Assert.Equal(("chuozhen0", (int)PokingNeedleEnum.Free_PN, 1), (row.pn_Name, row.pn_Type, row.pn_index));
    }
}
