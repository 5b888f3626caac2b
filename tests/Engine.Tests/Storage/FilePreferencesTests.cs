/*
 * Checks the preference store's typed values, its saving, and its recovery from damaged files,
 * with a temporary folder per test. Most tests write through one FilePreferences and open a second
 * on the same folder, so what they assert came from disk and not from memory. Recovery tests save
 * twice, which leaves the earlier state in a .bak copy, then overwrite the main file. Int, Str and
 * Wrap build store files by hand, and Flip damages one byte. Warnings are read from a log sink
 * that lives as long as the test.
 */
namespace Lintora.Engine.Tests.Storage;

public sealed class FilePreferencesTests : IDisposable
{
    /// <summary>
    /// Not created here: the store makes the folder when it saves, and tests that write files
    /// directly create it first.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "lintora-prefs-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();

    public FilePreferencesTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        // DirectoryNotFoundException is an IOException, so a folder that was never made does not
        // fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The random folder name in the message ties a warning to this test, since Log is shared.
    /// </summary>
    bool Warned(string text) => log.Lines.Any(l => l.Level == LogLevel.Warning && l.Message.Contains(folder) && l.Message.Contains(text));

    [Fact]
    public void Values_of_every_kind_survive_reopening()
    {
        var p = new FilePreferences(folder);
        // Chosen to break careless storage: both ends of the int range, a float with no exact
        // decimal form, NaN, and text with a non-ASCII character, a line break and quotes.
        p.SetInt("gold", int.MinValue);
        p.SetInt("max", int.MaxValue);
        p.SetFloat("speed", 0.1f);
        p.SetFloat("nan", float.NaN);
        p.SetString("name", "猫 cat\n\"quoted\"");
        p.SetString("empty", "");
        p.Save();

        var q = new FilePreferences(folder);
        Assert.Equal(int.MinValue, q.GetInt("gold"));
        Assert.Equal(int.MaxValue, q.GetInt("max"));
        Assert.Equal(0.1f, q.GetFloat("speed"));
        // NaN == NaN is false, so it needs its own check.
        Assert.True(float.IsNaN(q.GetFloat("nan")));
        Assert.Equal("猫 cat\n\"quoted\"", q.GetString("name"));
        Assert.True(q.HasKey("empty"));
        Assert.Equal("", q.GetString("empty", "default"));
    }

    [Fact]
    public void A_key_read_as_another_kind_gives_the_default_and_setting_replaces_the_kind()
    {
        var p = new FilePreferences(folder);
        p.SetString("k", "12");
        // The text "12" is not converted to a number: a value of another kind counts as missing
        // and the caller's default 7 comes back.
        Assert.Equal(7, p.GetInt("k", 7));
        Assert.Equal(1.5f, p.GetFloat("k", 1.5f));
        p.SetInt("k", 12);
        Assert.Equal(12, p.GetInt("k"));
        // SetInt took the key over, so the earlier text is gone rather than kept beside the
        // number.
        Assert.Equal("d", p.GetString("k", "d"));
        Assert.Equal(3, p.GetInt("missing", 3));
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        var p = new FilePreferences(folder);
        // With nothing set, Flush must not even create the file.
        p.Flush();
        Assert.False(File.Exists(p.FilePath));

        p.SetInt("a", 1);
        Assert.True(p.HasPendingChanges);
        p.Flush();
        Assert.False(p.HasPendingChanges);
        var written = File.GetLastWriteTimeUtc(p.FilePath);
        // Backdating by an hour makes any rewrite visible, even where file times are coarse.
        File.SetLastWriteTimeUtc(p.FilePath, written.AddHours(-1));

        p.SetInt("a", 1); // same value: nothing to write
        p.Flush();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(p.FilePath));

        // A deletion counts as a change too, so this Flush has to write.
        p.DeleteKey("a");
        p.Flush();
        Assert.False(new FilePreferences(folder).HasKey("a"));
    }

    [Fact]
    public void A_change_made_in_a_frame_is_on_disk_when_the_frame_ends()
    {
        var prefs = new FilePreferences(folder);
        using var world = new World(new WorldOptions { Preferences = prefs });
        var node = new Node("writer");
        node.AddComponent<WritesOnUpdate>();
        // No Save or Flush is called here; the world's own step must write the store.
        world.Step(1 / 60f);

        // A second process opening the folder now sees the frame's change.
        Assert.Equal(1, new FilePreferences(folder).GetInt("frames"));
        world.Step(1 / 60f);
        Assert.Equal(2, new FilePreferences(folder).GetInt("frames"));
    }

    sealed class WritesOnUpdate : Component
    {
        /// <summary>
        /// Adds one to the stored value, so it changes on each frame and equals the number of steps
        /// run.
        /// </summary>
        protected override void Update() => World.Preferences.SetInt("frames", World.Preferences.GetInt("frames") + 1);
    }

    [Fact]
    public void DeleteAll_empties_the_store_on_disk()
    {
        var p = new FilePreferences(folder);
        p.SetInt("a", 1);
        p.SetString("b", "x");
        // Puts both keys on disk first, so the later Save has something to remove.
        p.Save();
        p.DeleteAll();
        p.Save();
        var q = new FilePreferences(folder);
        Assert.False(q.HasKey("a"));
        Assert.False(q.HasKey("b"));
    }

    /// <summary>
    /// These names select the arms of the switch in the test below. "wrong length" takes the
    /// default arm, which appends one byte, so a new name needs an arm of its own.
    /// </summary>
    public static TheoryData<string> Damage => new() { "truncated", "flipped byte", "empty", "garbage", "wrong length" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_store_falls_back_to_the_last_good_copy_and_keeps_the_damaged_file(string damage)
    {
        var p = new FilePreferences(folder);
        p.SetInt("gold", 100);
        p.Save();
        p.SetInt("gold", 200);
        p.SetString("name", "second");
        p.Save(); // the store now holds 200, the last good copy 100

        byte[] bytes = File.ReadAllBytes(p.FilePath);
        byte[] damaged = damage switch
        {
            "truncated" => bytes[..(bytes.Length - 5)],
            "flipped byte" => Flip(bytes, bytes.Length / 2),
            "empty" => [],
            "garbage" => "{ not a store }"u8.ToArray(),
            _ => [.. bytes, 0],
        };
        File.WriteAllBytes(p.FilePath, damaged);

        var q = new FilePreferences(folder);
        Assert.Equal(100, q.GetInt("gold"));
        // "name" was set only before the second save, so its absence shows that the whole older
        // copy was taken, not a mix of the two.
        Assert.False(q.HasKey("name"));
        Assert.True(Warned("unreadable"));
        Assert.True(Warned("restored from the last good copy"));
        // The damaged bytes are kept for inspection, and the store itself is whole again.
        var aside = Directory.GetFiles(folder, FilePreferences.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        Assert.Equal(100, new FilePreferences(folder).GetInt("gold"));
    }

    // Payloads whose checksum is right but whose records are not what a store holds.
    public static TheoryData<string> BadRecords => new()
    {
        "negative string length", "string longer than the file", "unknown kind", "kind zero", "fewer records than counted",
        "negative count", "huge count", "int cut short", "invalid UTF-8 key", "bytes after the last record", "key twice",
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_store_with_a_right_checksum_but_bad_records_falls_back_like_a_damaged_one(string damage)
    {
        var p = new FilePreferences(folder);
        p.SetInt("gold", 100);
        p.Save();
        p.SetInt("gold", 200);
        p.Save(); // the last good copy holds 100

        // A payload is a 4-byte record count, then per record a kind byte, a length-prefixed key
        // and the value; kind 1 is an int and kind 3 a string. Examples: "fewer records than
        // counted" claims 3 and holds 2, "int cut short" gives 2 of 4 value bytes, and in "invalid
        // UTF-8 key" 0xC3 opens a two-byte character that 0x28 cannot finish. The default arm is
        // "key twice".
        byte[] payload = damage switch
        {
            // 0x8C 0x8C 0x80 0xE0 0x0F: the 7-bit length -536,868,748 seen in a real damaged file.
            "negative string length" => [.. Int(1), 3, .. Str("k"), 0x8C, 0x8C, 0x80, 0xE0, 0x0F],
            "string longer than the file" => [.. Int(1), 3, .. Str("k"), 100, (byte)'a'],
            "unknown kind" => [.. Int(1), 9, .. Str("k"), .. Int(5)],
            "kind zero" => [.. Int(1), 0, .. Str("k"), .. Int(5)],
            "fewer records than counted" => [.. Int(3), 1, .. Str("a"), .. Int(1), 1, .. Str("b"), .. Int(2)],
            "negative count" => [.. Int(-1)],
            "huge count" => [.. Int(int.MaxValue), 1, .. Str("a"), .. Int(1)],
            "int cut short" => [.. Int(1), 1, .. Str("gold"), 5, 0],
            "invalid UTF-8 key" => [.. Int(1), 1, 2, 0xC3, 0x28, .. Int(7)],
            "bytes after the last record" => [.. Int(1), 1, .. Str("a"), .. Int(1), 0, 0],
            _ => [.. Int(2), 1, .. Str("a"), .. Int(1), 1, .. Str("a"), .. Int(2)],
        };
        // Wrap adds a matching checksum, so the reader gets past that check and has to reject the
        // records themselves.
        byte[] file = Wrap(payload);
        File.WriteAllBytes(p.FilePath, file);

        var q = new FilePreferences(folder);
        Assert.Equal(100, q.GetInt("gold"));
        Assert.True(Warned("unreadable records"));
        Assert.True(Warned("restored from the last good copy"));
        var aside = Assert.Single(Directory.GetFiles(folder, FilePreferences.FileName + ".corrupt-*"));
        Assert.Equal(file, File.ReadAllBytes(aside));
        Assert.Equal(100, new FilePreferences(folder).GetInt("gold"));
    }

    [Fact]
    public void A_well_formed_handmade_store_reads_so_the_bad_record_table_tests_the_records_only()
    {
        // Nothing has been saved yet, so the folder must be made by hand.
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, FilePreferences.FileName),
            Wrap([.. Int(2), 1, .. Str("gold"), .. Int(7), 3, .. Str("name"), .. Str("猫")]));
        // The payload is 4 + 10 + 10 = 24 bytes, as 猫 takes 3 bytes in UTF-8 plus its length byte.
        // With the 9-byte head and 32-byte hash the file has 65.
        var p = new FilePreferences(folder);
        Assert.Equal(7, p.GetInt("gold"));
        Assert.Equal("猫", p.GetString("name"));
        Assert.False(Warned("unreadable"));
    }

    [Fact]
    public void A_damaged_last_good_copy_is_kept_aside_too_when_both_are_bad()
    {
        Directory.CreateDirectory(folder);
        // The two files fail differently: this one has a right checksum but unknown kind 9, while
        // the copy is just three bytes.
        byte[] badRecords = Wrap([.. Int(1), 9, .. Str("k"), .. Int(5)]);
        File.WriteAllBytes(Path.Combine(folder, FilePreferences.FileName), badRecords);
        File.WriteAllBytes(Path.Combine(folder, FilePreferences.FileName + ".bak"), [4, 5, 6]);

        var p = new FilePreferences(folder);
        // Expected before any value is read, so loading has to happen in the constructor.
        Assert.True(Warned("both unreadable"));
        // The pattern needs ".corrupt-" straight after the store's name, so it does not pick up
        // the ".bak.corrupt-" file matched next.
        Assert.Equal(badRecords, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, FilePreferences.FileName + ".corrupt-*"))));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, FilePreferences.FileName + ".bak.corrupt-*"))));
        // Two saves, because the second one also has to deal with the store left by the first.
        p.SetInt("gold", 1);
        p.Save();
        p.SetInt("gold", 2);
        p.Save();
        Assert.Equal(2, new FilePreferences(folder).GetInt("gold"));
    }

    /// <summary>
    /// Four bytes in the machine's byte order; on a little-endian one 7 becomes 07 00 00 00.
    /// </summary>
    static byte[] Int(int v) => BitConverter.GetBytes(v);

    /// <summary>
    /// Str("k") gives 01 6B. The length is a 7-bit encoded number, so one byte serves for at most
    /// 127 UTF-8 bytes; beyond that the high bit would announce another length byte.
    /// </summary>
    static byte[] Str(string s)
    {
        byte[] utf8 = System.Text.Encoding.UTF8.GetBytes(s);
        return [(byte)utf8.Length, .. utf8];
    }

    // A store file around a payload: magic, format 1, payload length, payload, SHA-256 of all before it.
    static byte[] Wrap(byte[] payload)
    {
        // The head before the payload is 4 + 1 + 4 = 9 bytes, so payload byte 0 sits at offset 9.
        byte[] head = [.. "LNTP"u8, 1, .. Int(payload.Length), .. payload];
        return [.. head, .. System.Security.Cryptography.SHA256.HashData(head)];
    }

    [Fact]
    public void A_write_after_recovery_keeps_a_good_last_copy()
    {
        var p = new FilePreferences(folder);
        p.SetInt("gold", 100);
        p.Save();
        p.SetInt("gold", 200);
        p.Save();
        // Offset 12 is the fourth payload byte, part of the record count, so the checksum no
        // longer matches.
        File.WriteAllBytes(p.FilePath, Flip(File.ReadAllBytes(p.FilePath), 12));

        var q = new FilePreferences(folder);
        // q has already recovered 100 from the copy; saving 300 must leave that 100 as the copy.
        q.SetInt("gold", 300);
        q.Save();
        // Damage the fresh store too: the copy behind it must be a good one, not the damaged file.
        File.WriteAllBytes(q.FilePath, Flip(File.ReadAllBytes(q.FilePath), 12));
        Assert.Equal(100, new FilePreferences(folder).GetInt("gold"));
    }

    [Fact]
    public void Both_copies_damaged_starts_empty_with_a_warning_and_no_crash()
    {
        Directory.CreateDirectory(folder);
        // Three bytes cannot even hold the 9-byte head, so both files fail before any record is
        // read.
        File.WriteAllBytes(Path.Combine(folder, FilePreferences.FileName), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(folder, FilePreferences.FileName + ".bak"), [4, 5, 6]);

        var p = new FilePreferences(folder);
        Assert.False(p.HasKey("gold"));
        Assert.True(Warned("both unreadable"));
        p.SetInt("gold", 5);
        p.Save();
        Assert.Equal(5, new FilePreferences(folder).GetInt("gold"));
    }

    [Fact]
    public void A_leftover_temporary_file_from_a_crash_is_ignored()
    {
        var p = new FilePreferences(folder);
        p.SetInt("gold", 100);
        p.Save();
        // Junk at the temporary path must neither replace the store nor cause a warning, since
        // loading does not depend on it.
        File.WriteAllBytes(p.TempPath, [9, 9, 9]);
        Assert.Equal(100, new FilePreferences(folder).GetInt("gold"));
        Assert.False(Warned("unreadable"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_keeps_working_in_memory_and_reports_once()
    {
        Directory.CreateDirectory(folder);
        // A file standing where a parent folder is needed makes the write fail whatever rights the
        // tests run with.
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var p = new FilePreferences(Path.Combine(blocker, "data"));

        p.SetInt("gold", 10);
        p.Flush();
        p.SetInt("gold", 11);
        // The second failure must add no second error line, although the change is still pending.
        p.Flush();
        Assert.Equal(11, p.GetInt("gold"));
        Assert.True(p.HasPendingChanges); // kept for the next try
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be written") && l.Message.Contains(blocker));
    }

    /// <summary>
    /// Works on a clone, so the caller's array stays intact. XOR with 0x40 toggles one bit, so the
    /// byte is sure to change; the index must lie inside the array.
    /// </summary>
    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x40;
        return copy;
    }
}
