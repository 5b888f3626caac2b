using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Lintora.Engine;

/// <summary>The preference store kept as one checksummed file in the persistent-data folder, with a last good copy beside it.</summary>
/// <remarks>
/// Every write goes to a temporary file that is synced, then renamed over the store (the old store becomes the last good
/// copy) and the folder is synced, so a crash at any moment leaves either the old or the new store on disk, never a torn one.
/// </remarks>
public sealed class FilePreferences : IPreferences
{
    /// <summary>The store's file name in the data folder.</summary>
    public const string FileName = "preferences.dat";

    static readonly byte[] Magic = "LNTP"u8.ToArray();
    const byte FormatVersion = 1;
    const int HeaderSize = 4 + 1 + 4; // magic, version, payload length
    const int HashSize = 32;

    enum Kind : byte { Int = 1, Float = 2, Text = 3 }

    readonly object gate = new();
    readonly Dictionary<string, (Kind Kind, int Bits, string? Text)> values = new(StringComparer.Ordinal);
    bool dirty;
    bool writeFailing;
    // Only a store file that was read or written whole may become the last good copy.
    bool mainIsGood;

    /// <summary>Opens (or starts) the store in a folder, recovering from a torn or corrupt file.</summary>
    public FilePreferences(string folder)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Play on from memory; every write attempt will report the problem.
            Log.Error($"Preference folder {folder} cannot be made: {e.Message}");
        }
        FilePath = Path.Combine(folder, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        Load();
    }

    /// <summary>The store's file.</summary>
    public string FilePath { get; }

    /// <summary>The last good copy (the store as it was before the latest write).</summary>
    public string BackupPath { get; }

    /// <summary>Where a write is prepared before it replaces the store.</summary>
    public string TempPath { get; }

    /// <summary>True when changes are waiting for <see cref="Flush"/>.</summary>
    public bool HasPendingChanges
    {
        get { lock (gate) return dirty; }
    }

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.Bits : defaultValue;
    }

    /// <inheritdoc/>
    public void SetInt(string key, int value) => Set(key, (Kind.Int, value, null));

    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? BitConverter.Int32BitsToSingle(v.Bits) : defaultValue;
    }

    /// <inheritdoc/>
    public void SetFloat(string key, float value) => Set(key, (Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Kind == Kind.Text ? v.Text! : defaultValue;
    }

    /// <inheritdoc/>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, (Kind.Text, 0, value));
    }

    /// <inheritdoc/>
    public bool HasKey(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    /// <inheritdoc/>
    public void DeleteKey(string key)
    {
        lock (gate)
            if (values.Remove(key)) dirty = true;
    }

    /// <inheritdoc/>
    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            dirty = true;
        }
    }

    /// <inheritdoc/>
    public void Save()
    {
        lock (gate) Write();
    }

    /// <inheritdoc/>
    public void Flush()
    {
        lock (gate)
            if (dirty) Write();
    }

    void Set(string key, (Kind, int, string?) value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            dirty = true;
        }
    }

    void Write()
    {
        byte[] bytes = Serialize();
        try
        {
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // Replace links the current store to the backup name before renaming, so the store path never goes missing.
            if (mainIsGood && File.Exists(FilePath)) File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else File.Move(TempPath, FilePath, overwrite: true);
            mainIsGood = true;
            DirectorySync.Sync(Path.GetDirectoryName(FilePath)!);
            dirty = false;
            if (writeFailing) Log.Info("Preference store written again.");
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept dirty so the next frame tries again; logged once per failing run so a full disk does not flood the log.
            if (!writeFailing) Log.Error($"Preference store could not be written ({FilePath}): {e.Message}");
            writeFailing = true;
        }
    }

    byte[] Serialize()
    {
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(values.Count);
            foreach (var (key, v) in values)
            {
                w.Write((byte)v.Kind);
                w.Write(key);
                if (v.Kind == Kind.Text) w.Write(v.Text!);
                else w.Write(v.Bits);
            }
        }
        byte[] body = payload.ToArray();
        var file = new byte[HeaderSize + body.Length + HashSize];
        Magic.CopyTo(file, 0);
        file[4] = FormatVersion;
        BitConverter.TryWriteBytes(file.AsSpan(5, 4), body.Length);
        body.CopyTo(file, HeaderSize);
        SHA256.HashData(file.AsSpan(0, HeaderSize + body.Length), file.AsSpan(HeaderSize + body.Length));
        return file;
    }

    void Load()
    {
        string? problem = TryRead(FilePath, out var main);
        if (problem == null)
        {
            foreach (var kv in main!) values[kv.Key] = kv.Value;
            mainIsGood = true;
            return;
        }
        bool mainExists = File.Exists(FilePath);
        if (mainExists) Log.Warning($"Preference store {FilePath} is unreadable ({problem}); trying the last good copy.");
        string? backupProblem = TryRead(BackupPath, out var backup);
        // Moved aside, not deleted: the next write must not turn the damaged file into the "last good copy".
        if (mainExists) KeepAside(FilePath);
        if (backupProblem != null && File.Exists(BackupPath)) KeepAside(BackupPath);
        if (backupProblem == null)
        {
            foreach (var kv in backup!) values[kv.Key] = kv.Value;
            Log.Warning($"Preference store restored from the last good copy {BackupPath} ({values.Count} keys).");
            // Write the recovered store back so the main file is valid again.
            Write();
        }
        else if (mainExists || File.Exists(BackupPath))
        {
            Log.Warning($"Preference store {FilePath} and its last good copy are both unreadable ({problem}; {backupProblem}); starting empty.");
        }
    }

    static void KeepAside(string path)
    {
        string aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            Log.Warning($"The unreadable file {path} was kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move the unreadable file {path} aside: {e.Message}");
        }
    }

    static string? TryRead(string path, out Dictionary<string, (Kind, int, string?)>? result)
    {
        result = null;
        byte[] file;
        try
        {
            if (!File.Exists(path)) return "missing";
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        if (file.Length < HeaderSize + HashSize) return "truncated";
        if (!file.AsSpan(0, 4).SequenceEqual(Magic)) return "not a preference store";
        if (file[4] != FormatVersion) return $"unknown format {file[4]}";
        int length = BitConverter.ToInt32(file, 5);
        if (length < 0 || file.Length != HeaderSize + length + HashSize) return "truncated";
        Span<byte> hash = stackalloc byte[HashSize];
        SHA256.HashData(file.AsSpan(0, HeaderSize + length), hash);
        if (!hash.SequenceEqual(file.AsSpan(HeaderSize + length, HashSize))) return "checksum mismatch";
        try
        {
            result = ReadRecords(file, length);
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or ArgumentException or OverflowException)
        {
            // A file whose checksum is right but whose records are not (a record from another format, a bug of an
            // earlier build) is as unusable as a torn one: the caller falls back to the last good copy.
            return "unreadable records: " + e.Message;
        }
    }

    // Reads the payload's records; throws on anything a whole store written by Serialize cannot hold.
    static Dictionary<string, (Kind, int, string?)> ReadRecords(byte[] file, int length)
    {
        var map = new Dictionary<string, (Kind, int, string?)>(StringComparer.Ordinal);
        var body = new MemoryStream(file, HeaderSize, length, writable: false);
        // Invalid UTF-8 in a key or text is a damaged record, not a text to keep with replacement characters.
        using var r = new BinaryReader(body, new UTF8Encoding(false, throwOnInvalidBytes: true));
        int count = r.ReadInt32();
        // Every record takes at least a kind byte, a key length byte and a value length byte.
        if (count < 0 || count > length / 3) throw new InvalidDataException($"record count {count} does not fit the file");
        for (int i = 0; i < count; i++)
        {
            var kind = (Kind)r.ReadByte();
            string key = r.ReadString();
            (Kind, int, string?) value = kind switch
            {
                Kind.Int or Kind.Float => (kind, r.ReadInt32(), null),
                Kind.Text => (kind, 0, r.ReadString()),
                _ => throw new InvalidDataException($"unknown value kind {(byte)kind}"),
            };
            if (!map.TryAdd(key, value)) throw new InvalidDataException($"key \"{key}\" appears twice");
        }
        if (body.Position != length) throw new InvalidDataException($"{length - body.Position} bytes follow the last record");
        return map;
    }
}
