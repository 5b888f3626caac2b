/*
 * Builds the list of fuzz targets, pairing readers of the engine and the game with good seed
 * inputs and a delegate that feeds them bytes. Make runs once, loading packaged files as seeds and
 * producing others in code. The delegates run later, once per input, on the runner's thread, and
 * drop what the reader returns: an input fails only through an undocumented exception or by
 * crossing a time or allocation limit. The store and settings targets go through temporary files,
 * while the configuration and language targets keep an object or text between inputs.
 */
using System.Security.Cryptography;
using System.Text;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Content;
using Lintora.Game.Economy;
using Lintora.Game.Hall;
using Lintora.Game.Stage;

namespace Lintora.Fuzz;

/// <summary>Every reader of bytes that come from outside (downloads, the cache, the store, packaged files a player may replace).</summary>
public static class Targets
{
    /// <summary>
    /// The second false makes invalid bytes decode to U+FFFD instead of throwing, so damaged input
    /// reaches the reader under test rather than failing in the decoder.
    /// </summary>
    static readonly UTF8Encoding Utf8 = new(false, false);

    /// <summary>All targets, by name.</summary>
    public static IReadOnlyList<FuzzTarget> All { get; } = Make();

    /// <summary>
    /// Runs as the initializer of All, so the seeds of all targets are loaded even when only one is
    /// asked for. A missing packaged file therefore stops the whole list from being built.
    /// </summary>
    static FuzzTarget[] Make() =>
    [
        Store(),
        new()
        {
            Name = "glb",
            Seeds = Seeds.Files("Prefabs", "*.glb", 4),
            Read = bytes => ModelFile.Load(bytes, "fuzz"),
            AllocationBound = ModelBound,
        },
        new()
        {
            Name = "gltf-text",
            Seeds = [Encoding.UTF8.GetBytes(DataUriGltf)],
            Read = bytes => ModelFile.Load(bytes, "fuzz"),
            AllocationBound = ModelBound,
            IsText = true,
        },
        new()
        {
            Name = "picture",
            Seeds = [.. Seeds.Files("HallIcon", "*.png", 3), .. Seeds.Files("EggSpine", "*.png", 2), Jpeg()],
            Read = bytes => ImageCodec.TryDecode(bytes, out _, out _),
            // A header may honestly promise the largest picture the decoder takes; past that it must refuse first.
            AllocationBound = length => 4 * ImageCodec.MaxPixels + 16L * 1024 * 1024 + 8L * length,
        },
        new()
        {
            Name = "wav",
            Seeds = Seeds.Files("Sounds", "*.wav", 3),
            Read = bytes => SoundLength.OfWav(bytes),
        },
        new()
        {
            Name = "ogg",
            Seeds = OggSeeds(),
            Read = bytes => SoundLength.OfOgg(bytes),
        },
        new()
        {
            Name = "skeleton",
            Seeds = Seeds.Files("EggSpine", "*.json", 2),
            Read = bytes => SkeletonData.Parse(Utf8.GetString(bytes), "fuzz"),
            Documented = e => e is FormatException,
            IsText = true,
        },
        Json<PrickInfo>("pose-file", Seeds.Files("PrickInfo", "*.txt", 4)),
        Json<ModelJson>("model-catalogue", Seeds.File1("Configs/models_cn.json")),
        Json<RoomHallJson>("room-list", Seeds.File1("Configs/RoomHallData.json")),
        new()
        {
            Name = "verification-reply",
            Seeds =
            [
                "{\"code\":0,\"msg\":\"ok\",\"records\":{\"valid\":1}}"u8.ToArray(),
                "{\"code\":1001,\"msg\":\"bad sign\",\"records\":null}"u8.ToArray(),
            ],
            Read = bytes => VerificationRequest.IsVerified(VerificationRequest.Read(Utf8.GetString(bytes))),
            IsText = true,
        },
        Settings(),
        Configuration(),
        new()
        {
            Name = "needle-catalogue",
            Seeds = Seeds.File1("Configs/pn_Models.json"),
            Read = bytes => PokingNeedleData.Build(Utf8.GetString(bytes), out _),
            IsText = true,
        },
        new()
        {
            Name = "language-file",
            Seeds = Seeds.File1("MultiLanguage.txt"),
            Read = bytes => ReadLanguageFile(Utf8.GetString(bytes)),
            IsText = true,
        },
    ];

    static string? packagedLanguage;

    // As a download is taken: checked whole, read for both languages, and its missing rows filled from the packaged copy.
    static void ReadLanguageFile(string text)
    {
        // Read on the first call only. The runner feeds the seeds unmeasured before it starts, so
        // this file access is not charged to a measured input.
        packagedLanguage ??= File.ReadAllText(Path.Combine(Seeds.AssetsRoot, "MultiLanguage.txt"));
        // The verdict is ignored on purpose of coverage: text that fails this check still goes on
        // to the parser, so one input exercises both.
        GPLocalizeMgr.RowsAreWhole(text, out _);
        foreach (var language in new[] { "Chinese", "English" })
            if (GPLocalizeMgr.TryParse(text, language, out var table, out _))
                GPLocalizeMgr.WithMissingRows(text, table, [packagedLanguage], out _);
    }

    // The configuration is applied by the live component, as the boot scene does with a download.
    static FuzzTarget Configuration()
    {
        // Captured by the delegate, so one component receives all inputs of the target in turn,
        // starting with the unmeasured seed.
        Config? config = null;
        return new FuzzTarget
        {
            Name = "configuration",
            Seeds = Seeds.File1("Configs/Config.json"),
            Read = bytes =>
            {
                // Made at the first input rather than with the list, so a run limited to another
                // target does not build a world.
                config ??= MakeConfig();
                config.ReadJson(Utf8.GetString(bytes));
            },
            IsText = true,
        };
    }

    static Config MakeConfig()
    {
        var world = new World(new WorldOptions { AssetsRoot = Seeds.AssetsRoot });
        return new Node("Config").AddComponent<Config>();
    }

    // A model may be as large as the loader's limits let it be; it must not take more than those limits imply.
    static long ModelBound(int length) =>
        256L * 1024 * 1024 + 64L * length;

    // One triangle placed by a matrix, with its buffer in a data: URI and a base colour.
    const string DataUriGltf = @"{""asset"":{""version"":""2.0""},""scene"":0,""scenes"":[{""nodes"":[0]}],""nodes"":[{""name"":""tri"",""mesh"":0,""matrix"":[1,0,0,0,0,1,0,0,0,0,1,0,0.5,0,0,1]}],""meshes"":[{""primitives"":[{""attributes"":{""POSITION"":0},""material"":0}]}],""materials"":[{""pbrMetallicRoughness"":{""baseColorFactor"":[0.8,0.3,0.4,1]}}],""buffers"":[{""byteLength"":36,""uri"":""data:application/octet-stream;base64,AAAAAAAAAAAAAAAAAACAPwAAAAAAAAAAAAAAAAAAgD8AAAAA""}],""bufferViews"":[{""buffer"":0,""byteLength"":36}],""accessors"":[{""bufferView"":0,""componentType"":5126,""count"":3,""type"":""VEC3"",""min"":[0,0,0],""max"":[1,1,0]}]}";

    static byte[] Jpeg()
    {
        var pixels = new byte[32 * 24 * 3];
        // The cast wraps at 256, so index 37 gives 259 and is stored as 3. The pattern is the same
        // in each run, which repeating a failure by its CsCheck seed depends on.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7);
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(pixels, 32, 24, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, 80);
        return stream.ToArray();
    }

    /// <summary>
    /// Documented keeps its default, which accepts nothing, so any exception that escapes
    /// TryFromJson counts as a fault. Text mutations are switched on because the input is JSON.
    /// </summary>
    static FuzzTarget Json<T>(string name, byte[][] seeds) where T : class => new()
    {
        Name = name,
        Seeds = seeds,
        Read = bytes => JsonUtil.TryFromJson<T>(Utf8.GetString(bytes), "fuzz"),
        IsText = true,
    };

    static byte[][] OggSeeds()
    {
        var found = Directory.GetFiles(Seeds.AssetsRoot, "*.ogg", SearchOption.AllDirectories);
        // The seed list must not be empty, since the runner draws a seed index from 0 to Count -
        // 1. With no packaged .ogg file the handmade page takes their place.
        return found.Length > 0
            ? found.OrderBy(f => new FileInfo(f).Length).Take(3).Select(File.ReadAllBytes).ToArray()
            : [MinimalOgg()];
    }

    // An Ogg page with a Vorbis identification header: enough for the length reader to follow its path.
    static byte[] MinimalOgg()
    {
        var page = new List<byte>("OggS"u8.ToArray()) { 0, 2 };
        // The granule position, counted in samples: 132300 at 44100 samples a second makes a sound
        // of three seconds.
        page.AddRange(BitConverter.GetBytes(44100L * 3));
        // Zeros for the serial number, the page sequence number and the checksum, four bytes each.
        // They bring the page to 26 bytes, where the segment count belongs.
        page.AddRange(new byte[12]);
        // The rate is stored low byte first: 0x44, 0xAC is 0xAC44, or 44100, and must agree with
        // the rate used for the granule position above.
        byte[] body = [1, .. "vorbis"u8.ToArray(), 0, 0, 0, 0, 1, 0x44, 0xAC, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xB8, 1];
        page.Add(1);
        // One segment length describes the whole body, so the body must stay under 255 bytes; in
        // Ogg a value of 255 means that the packet continues in another segment.
        page.Add((byte)body.Length);
        page.AddRange(body);
        return page.ToArray();
    }

    static FuzzTarget Store()
    {
        // The process id keeps two fuzzers running at the same time from deleting each other's
        // files.
        string folder = Path.Combine(Path.GetTempPath(), $"lintora-fuzz-store-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
        var prefs = new FilePreferences(folder);
        prefs.SetInt("curModelIndex_", 3);
        prefs.SetString("Lattice_cat", "1");
        prefs.SetFloat("volume", 0.5f);
        prefs.SetString("名字", "毛毡 🐱");
        // The seed is read back from disk below, so the values have to be written out first. Using
        // the real writer yields a valid file holding an integer, a float and non-ASCII text.
        prefs.Flush();
        byte[] seed = File.ReadAllBytes(prefs.FilePath);
        return new FuzzTarget
        {
            Name = "store",
            Seeds = [seed],
            Read = bytes =>
            {
                // Empties the folder so that nothing left from the previous input can take part in
                // reading this one. This file work is inside the delegate, so it counts towards
                // the input's time.
                foreach (var f in Directory.GetFiles(folder)) File.Delete(f);
                File.WriteAllBytes(Path.Combine(folder, FilePreferences.FileName), bytes);
                // A new instance is opened for each input, because the one that wrote the seed
                // already holds good values in use.
                var reopened = new FilePreferences(folder);
                reopened.GetInt("curModelIndex_");
                reopened.GetString("名字");
            },
            // The damage must reach the records behind the checksum, as a bad write with a good hash would.
            Seal = SealStore,
        };
    }

    /// <summary>
    /// Works in place, which is fine for the stored seed because the runner passes the fresh array
    /// that Mutation.Apply returns. For a 100-byte file the body is 100 - 9 - 32 = 59; that length
    /// goes into bytes 5 to 8, and the hash of bytes 0 to 67 goes into bytes 68 to 99.
    /// </summary>
    static byte[] SealStore(byte[] file)
    {
        const int header = 9, hash = 32;
        // A file under 41 bytes or with a damaged mark goes to the reader unsealed, so the refusal
        // of such files is exercised too. Exactly 41 bytes gives an empty body and is sealed.
        if (file.Length < header + hash || !file.AsSpan(0, 4).SequenceEqual("LNTP"u8)) return file;
        int body = file.Length - header - hash;
        // The length must be written before hashing, since the hash covers the header as well as
        // the body.
        BitConverter.TryWriteBytes(file.AsSpan(5, 4), body);
        SHA256.HashData(file.AsSpan(0, header + body), file.AsSpan(header + body, hash));
        return file;
    }

    static FuzzTarget Settings()
    {
        string file = Path.Combine(Path.GetTempPath(), $"lintora-fuzz-settings-{Environment.ProcessId}.json");
        return new FuzzTarget
        {
            Name = "settings",
            Seeds = [Encoding.UTF8.GetBytes("{\n  \"ResourceServer\": \"\",\n  \"Language\": \"English\",\n  \"MuteWhenUnfocused\": true,\n  \"Attribution\": { \"a\": \"b\" }\n}\n")],
            Read = bytes =>
            {
                // Replaces the whole file, so a short input leaves no tail of a longer one before
                // it. The write counts towards the input's time.
                File.WriteAllBytes(file, bytes);
                GameSettings.Load(file);
            },
            IsText = true,
        };
    }
}
