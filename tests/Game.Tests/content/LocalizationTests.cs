/*
 * Tests the tab-separated language table: choosing a column, parsing rows, and picking between the
 * downloaded, stored and packaged copies. Most tests build a host with Make, adjust its settings,
 * server or stored files, and then call Start, which runs the language manager until it logs an
 * outcome. Settings must be in place before Start, because the table is chosen while it loads. The
 * remaining tests call the parser directly, or cover text widgets, Config's start of localization,
 * and the screen and language helpers.
 */
using Lintora.Engine;
using Lintora.Game.Content;

namespace Lintora.Game.Tests.Content;

public sealed class LocalizationTests
{
    /// <summary>
    /// The sample holds the awkward cases on purpose: an empty line, a line with only a carriage
    /// return, a backslash followed by n inside a text, and a last row without a line break. It has
    /// three keys.
    /// </summary>
    const string Packaged =
        "KEY\tChinese\tEnglish\n" +
        "ID_HELLO\t你好\tHello\n" +
        "\n" +
        "\r\n" +
        "ID_TWO_LINES\t第一行\\n第二行\tfirst\\nsecond\n" +
        "ID_ROOMHALL_Farm\t农场\tFarm";

    /// <summary>
    /// Has its own text for ID_HELLO, which tells it apart from the packaged copy, and lacks the
    /// other two packaged keys.
    /// </summary>
    const string Served =
        "KEY\tChinese\tEnglish\n" +
        "ID_HELLO\t您好\tHi there\n";

    /// <summary>
    /// Hosts are offline unless asked otherwise, and passing null for packaged leaves the packaged
    /// language file out.
    /// </summary>
    static GameHost Make(bool online = false, string? packaged = Packaged)
    {
        var w = GameHost.WithContent();
        if (packaged != null) w.Asset("MultiLanguage.txt", packaged);
        if (!online) w.Settings.ResourceServer = "";
        return w;
    }

    static GPLocalizeMgr Start(GameHost w)
    {
        var world = w.World;
        var mgr = GPLocalizeMgr.instance;
        // The manager is reached through a static property, so this makes sure it belongs to this
        // test's world and not to one left by another test.
        Assert.Same(world, mgr.World);
        mgr.Init();
        // Waits for a log line and not for GetIsReady, because a packaged file with a repeated key
        // never becomes ready. The first text matches both the "use net" and the "use local"
        // message, and its spelling must stay as logged.
        Assert.True(w.StepUntil(() => w.Logs.Contains("launguage config ---------") || w.Logs.Contains("rejected")));
        return mgr;
    }

    /// <summary>
    /// A forced language wins over the device's. French has no column here and an empty device
    /// language matches none, so both get the first language column, Chinese.
    /// </summary>
    [Theory]
    [InlineData("Chinese", "", "你好")]
    [InlineData("English", "", "Hello")]
    [InlineData("French", "", "你好")]
    [InlineData("", "", "你好")]
    [InlineData("Chinese", "English", "Hello")]
    [InlineData("English", "Chinese", "你好")]
    public void The_column_follows_the_device_language_and_falls_back_to_the_first(string system, string forced, string expected)
    {
        using var w = Make();
        w.Platform.SystemLanguage = system;
        w.Settings.Language = forced;
        var mgr = Start(w);
        Assert.True(mgr.GetIsReady());
        Assert.Equal(expected, mgr.GetLocalizedValue("ID_HELLO"));
        Assert.True(w.Logs.Contains("use local launguage config ---------"));
    }

    [Fact]
    public void Header_cells_are_matched_by_their_beginning()
    {
        // Matching by beginning lets "English\r", the last cell of a header with Windows line
        // ends, still count as English. With two Chinese columns the first wins, and a name that
        // matches nothing gives column 1.
        Assert.Equal(2, GPLocalizeMgr.ChooseColumn(["KEY", "Chinese", "English\r"], "English"));
        Assert.Equal(1, GPLocalizeMgr.ChooseColumn(["KEY", "ChineseSimplified", "ChineseTraditional"], "Chinese"));
        Assert.Equal(1, GPLocalizeMgr.ChooseColumn(["KEY", "Chinese", "English"], "Eng lish"));
    }

    [Fact]
    public void Backslash_n_becomes_a_line_break_blank_lines_are_skipped_and_absent_keys_give_the_empty_text()
    {
        using var w = Make();
        w.Platform.SystemLanguage = "English";
        var mgr = Start(w);
        Assert.Equal("first\nsecond", mgr.GetLocalizedValue("ID_TWO_LINES"));
        Assert.Equal("Farm", mgr.GetLocalizedValue("ID_ROOMHALL_Farm"));
        // The header and the two blank lines add no entries, which leaves the three real rows.
        Assert.Equal(3, mgr.localizedText.Count);
        Assert.Equal("", mgr.GetLocalizedValue("ID_NOT_THERE"));
    }

    [Fact]
    public void A_served_file_is_stored_inside_the_data_folder_and_read_back_from_there()
    {
        using var w = Make(online: true);
        w.Serve(GPLocalizeMgr.LanguagePath, Served);
        w.Platform.SystemLanguage = "English";
        var mgr = Start(w);
        Assert.True(w.Logs.Contains("use net launguage config ---------"));
        Assert.Equal("Hi there", mgr.GetLocalizedValue("ID_HELLO"));
        // The keys the served file lacks keep their packaged text, and the stored copy carries them on.
        Assert.Equal("Farm", mgr.GetLocalizedValue("ID_ROOMHALL_Farm"));
        Assert.True(w.Logs.Contains("lacks 2 keys"));
        // Missing rows are appended in packaged order as raw text: the backslash and n stay
        // unconverted, and the last row gains the line break it lacked.
        Assert.Equal(Served + "ID_TWO_LINES\t第一行\\n第二行\tfirst\\nsecond\nID_ROOMHALL_Farm\t农场\tFarm\n",
            File.ReadAllText(w.Persistent("Multilaunguage.db")));
        // Nothing lands beside the data folder under a glued-on name.
        Assert.False(File.Exists(w.Folders.PersistentDataPath + "Multilaunguage.db"));
    }

    [Fact]
    public void Rows_a_download_lacks_are_matched_to_its_columns_by_language_and_short_rows_are_left_out()
    {
        const string download = "KEY\tEnglish\tChinese\tFrench\r\nID_A\tA\t甲\tA-fr\r\n";
        Assert.True(GPLocalizeMgr.TryParse(download, "English", out var table, out _));
        string stored = "KEY\tChinese\tEnglish\nID_A\told\tOld\nID_B\t乙\tB\nID_C\t丙\n";
        string packaged = "KEY\tChinese\tEnglish\nID_B\tp\tP\nID_C\t丙\tC\nID_D\t丁\tD";

        // Sources are tried in order and null ones are skipped. ID_A is ignored because the
        // download has it, and ID_B comes from the stored copy, so its English text is B and not
        // P.
        string merged = GPLocalizeMgr.WithMissingRows(download, table, [stored, null, packaged], out int kept);

        // ID_B from the stored copy, ID_C from the packaged one (the stored row is short), ID_D from the packaged one;
        // a column the earlier file lacks (French) takes its first language. The download keeps its own line ends.
        Assert.Equal(3, kept);
        Assert.Equal(download + "ID_B\tB\t乙\t乙\nID_C\tC\t丙\t丙\nID_D\tD\t丁\t丁\n", merged);
        Assert.True(GPLocalizeMgr.TryParse(merged, "French", out var french, out _));
        // ID_A keeps the carriage return because French is the last column of a row ending in
        // \r\n; the appended rows end in a plain line break.
        Assert.Equal(["A-fr\r", "乙", "丙", "丁"], new[] { "ID_A", "ID_B", "ID_C", "ID_D" }.Select(k => french[k]));
    }

    [Fact]
    public void A_download_that_cannot_be_stored_is_still_used_this_run()
    {
        using var w = Make(online: true);
        w.Serve(GPLocalizeMgr.LanguagePath, Served);
        // A folder under the stored file's name makes the write fail while the download itself
        // succeeds.
        Directory.CreateDirectory(w.Persistent("Multilaunguage.db"));
        var mgr = Start(w);
        Assert.True(mgr.GetIsReady());
        Assert.Equal("您好", mgr.GetLocalizedValue("ID_HELLO"));
        Assert.True(w.Logs.Contains("language file not stored"));
    }

    [Fact]
    public void Without_network_the_copy_stored_by_an_earlier_run_wins_over_the_packaged_one()
    {
        using var w = Make();
        w.Persist("Multilaunguage.db", Served);
        w.Platform.SystemLanguage = "Chinese";
        var mgr = Start(w);
        Assert.Equal("您好", mgr.GetLocalizedValue("ID_HELLO"));
        // A stored copy that lacks a packaged key leaves it its packaged text.
        Assert.Equal("农场", mgr.GetLocalizedValue("ID_ROOMHALL_Farm"));
        // The stored copy holds one of the three packaged keys, hence 2.
        Assert.True(w.Logs.Contains("stored language file lacks 2 keys"));
    }

    /// <summary>
    /// A good body is served in both cases, so only the fault can cause the fallback. The 8 second
    /// delay lies well beyond the 4.5 seconds within which the slow-body test expects loaders to
    /// give up.
    /// </summary>
    [Theory]
    [InlineData("error")]
    [InlineData("slow")]
    public void A_failed_download_uses_the_packaged_copy(string fault)
    {
        using var w = Make(online: true);
        w.Serve(GPLocalizeMgr.LanguagePath, Served);
        if (fault == "error") w.Server.FailWith(GPLocalizeMgr.LanguagePath, 500);
        else w.Server.Delay(GPLocalizeMgr.LanguagePath, TimeSpan.FromSeconds(8));
        var mgr = Start(w);
        Assert.True(mgr.GetIsReady());
        Assert.Equal("你好", mgr.GetLocalizedValue("ID_HELLO"));
        Assert.False(File.Exists(w.Persistent("Multilaunguage.db")));
    }

    /// <summary>
    /// Each body fails a different check. In the third, ID_B stops after the Chinese text while
    /// English is column 2; the valid ID_A row does not save the file.
    /// </summary>
    [Theory]
    [InlineData("{\"not\": \"a language file\"}", "no language column")]
    [InlineData("KEY\tChinese\tEnglish\nID_A\ta\tA\nID_A\tb\tB\n", "repeats the key")]
    [InlineData("KEY\tChinese\tEnglish\nID_A\ta\tA\nID_B\tb\n", "column 2 is missing")]
    [InlineData("KEY\tChinese\tEnglish\n", "no rows")]
    public void A_download_that_does_not_load_is_rejected_and_the_earlier_copy_kept(string served, string reason)
    {
        using var w = Make(online: true);
        w.Persist("Multilaunguage.db", Served);
        w.Serve(GPLocalizeMgr.LanguagePath, served);
        w.Platform.SystemLanguage = "English";
        var mgr = Start(w);

        Assert.True(w.Logs.Contains(reason));
        Assert.Equal(Served, File.ReadAllText(w.Persistent("Multilaunguage.db")));
        Assert.True(mgr.GetIsReady());
        Assert.Equal("Hi there", mgr.GetLocalizedValue("ID_HELLO"));
    }

    [Fact]
    public void A_rejected_download_on_a_first_start_falls_back_to_the_packaged_copy()
    {
        using var w = Make(online: true);
        // The repeated key makes this body unusable. Nothing was stored earlier, so the packaged
        // text is the only copy left, and 您好 here would mean the good body had been used.
        w.Server.Malform(GPLocalizeMgr.LanguagePath, "KEY\tChinese\nID_A\ta\nID_A\tb\n"u8.ToArray());
        w.Serve(GPLocalizeMgr.LanguagePath, Served);
        var mgr = Start(w);
        Assert.Equal("你好", mgr.GetLocalizedValue("ID_HELLO"));
        Assert.False(File.Exists(w.Persistent("Multilaunguage.db")));
    }

    /// <summary>
    /// A packaged file is not refused as a whole like a download: reading stops at the second ID_A,
    /// so a and b stay, and ID_C after it gives the empty text.
    /// </summary>
    [Fact]
    public void A_packaged_file_with_a_repeated_key_keeps_the_rows_before_it_and_is_not_ready()
    {
        using var w = Make(packaged: "KEY\tChinese\nID_A\ta\nID_B\tb\nID_A\tc\nID_C\td");
        var mgr = Start(w);
        Assert.False(mgr.GetIsReady());
        Assert.Equal(("a", "b", ""), (mgr.GetLocalizedValue("ID_A"), mgr.GetLocalizedValue("ID_B"), mgr.GetLocalizedValue("ID_C")));
    }

    [Fact]
    public void Widgets_take_their_text_once_the_table_is_ready()
    {
        using var w = Make();
        w.Platform.SystemLanguage = "English";
        Start(w);
        var node = new Node("title", w.World);
        // The node is inactive while it is put together, so the widget is first enabled with its
        // label and key already in place.
        node.SetActive(false);
        var label = node.AddComponent<Text>();
        label.Value = "scene text";
        var localized = node.AddComponent<GPLocalizedText>();
        localized.key = "ID_ROOMHALL_Farm";
        node.SetActive(true);
        Assert.Equal("Farm", label.Value);
        Assert.Same(label, localized.selfText);
    }

    [Fact]
    public void Without_network_or_packaged_file_the_table_is_empty_but_ready_and_widgets_keep_their_scene_text()
    {
        using var w = Make(packaged: null);
        var mgr = Start(w);
        Assert.True(mgr.GetIsReady());
        Assert.Empty(mgr.localizedText);

        var node = new Node("title", w.World);
        node.SetActive(false);
        var label = node.AddComponent<Text>();
        label.Value = "scene text";
        node.AddComponent<GPLocalizedText>().key = "ID_HELLO";
        node.SetActive(true);
        // The table is ready but empty, so the widget takes the empty text of an absent key, and
        // that replaces the scene text.
        Assert.Equal("", label.Value);
    }

    [Fact]
    public void A_widget_enabled_before_the_table_is_ready_keeps_its_scene_text()
    {
        using var w = Make(online: true);
        // The delay keeps the table unready while the widget is enabled for the first time.
        w.Server.Delay(GPLocalizeMgr.LanguagePath, TimeSpan.FromSeconds(1));
        _ = w.World;
        GPLocalizeMgr.instance.Init();
        var node = new Node("title", w.World);
        node.SetActive(false);
        var label = node.AddComponent<Text>();
        label.Value = "scene text";
        node.AddComponent<GPLocalizedText>().key = "ID_HELLO";
        node.SetActive(true);
        Assert.True(w.StepUntil(() => GPLocalizeMgr.instance.GetIsReady(), 6));
        // Enabling the widget again after the table is ready does not fill it in either: the label
        // still shows its scene text.
        node.SetActive(false);
        node.SetActive(true);
        Assert.Equal("scene text", label.Value);
    }

    [Fact]
    public void Config_starts_localization_at_creation()
    {
        using var w = Make();
        w.Platform.SystemLanguage = "English";
        new Node("Boot", w.World).AddComponent<Config>();
        // No step comes between adding Config and this check, so an offline start must finish
        // loading the table inside AddComponent.
        Assert.True(GPLocalizeMgr.instance.GetIsReady());
        Assert.Equal("Hello", GPLocalizeMgr.instance.GetLocalizedValue("ID_HELLO"));
        Assert.Equal(["MultiLanguage"], GPLocalizeMgr.instance.langFileNames);
    }

    /// <summary>
    /// Height over width is about 1.78, 1.33, 1.67 and 2.22. In these cases the two squarest
    /// screens count as pads, only the squarest as wide, and only the tallest as narrow.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, false, false)]
    [InlineData(1536, 2048, true, true, false)]
    [InlineData(1200, 2000, true, false, false)]
    [InlineData(1080, 2400, false, false, true)]
    public void Screen_shapes(int width, int height, bool pad, bool wide, bool narrow)
    {
        using var w = Make();
        w.Window(width, height);
        _ = w.World;
        Assert.Equal(pad, Utils.IsPad());
        Assert.Equal(wide, SAUtil.isWidthSreen());
        Assert.Equal(narrow, Utils.IsNarrowScreen());
    }

    /// <summary>
    /// Traditional Chinese counts as Chinese, and a forced language overrides an English device.
    /// </summary>
    [Theory]
    [InlineData("Chinese", "", true)]
    [InlineData("ChineseTraditional", "", true)]
    [InlineData("English", "", false)]
    [InlineData("English", "Chinese", true)]
    public void Chinese_devices(string system, string forced, bool expected)
    {
        using var w = Make();
        w.Platform.SystemLanguage = system;
        w.Settings.Language = forced;
        _ = w.World;
        Assert.Equal(expected, Utils.IsChinese());
    }
}
