/*
 * Checks the resource loader against real files in a temporary asset folder: pictures, raw bytes,
 * sounds and JSON records are written first, then loaded by path without extension. xUnit builds a
 * new instance per test case, so the constructor gives a case its own folder and log sink, and
 * Dispose takes both away. Failed loads must return null and log one warning however often they
 * are repeated, which the tests count through WarningsAbout.
 */
using Lintora.Engine.Tests.Audio;

namespace Lintora.Engine.Tests.Resources;

public sealed class ResourceLoaderTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "lintora-assets-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();
    /// <summary>
    /// The qualifier is needed because the plain name Resources resolves to this test namespace
    /// here.
    /// </summary>
    readonly Engine.Resources resources;

    public ResourceLoaderTests()
    {
        // File.WriteAllBytes does not create folders, so those the tests write into must exist
        // first.
        Directory.CreateDirectory(Path.Combine(root, "UI"));
        Directory.CreateDirectory(Path.Combine(root, "Sound"));
        Directory.CreateDirectory(Path.Combine(root, "Configs"));
        resources = new Engine.Resources(root);
        Log.AddSink(log);
    }

    public void Dispose()
    {
        // Log outlives the test, so a sink left registered would go on collecting lines from later
        // ones.
        Log.RemoveSink(log);
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Matches the path with its quotes, so a longer path that merely starts the same is not
    /// counted.
    /// </summary>
    int WarningsAbout(string path) => log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains($"\"{path}\""));

    void Write(string relative, byte[] bytes) => File.WriteAllBytes(Path.Combine(root, relative), bytes);

    [Fact]
    public void A_picture_loads_once_and_the_same_path_gives_the_same_texture()
    {
        var t = new Texture2D(3, 2);
        t.Pixels[4] = 9;
        Write("UI/star.png", ImageCodec.EncodePng(t));

        var a = resources.LoadTexture("UI/star");
        var b = resources.LoadTexture("UI/star");
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal("UI/star", a!.Name);
        Assert.Equal(t.Pixels, a.Pixels);
    }

    [Fact]
    public void A_jpeg_picture_loads_under_its_path_too()
    {
        // 64 RGB triples make the 8 by 8 picture. JPEG is lossy, so blue, written as 200, is
        // checked as a range below.
        var rgb = Enumerable.Repeat(new byte[] { 40, 90, 200 }, 64).SelectMany(p => p).ToArray();
        using var jpeg = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgb, 8, 8, StbImageWriteSharp.ColorComponents.RedGreenBlue, jpeg, 90);
        Write("UI/photo.jpg", jpeg.ToArray());

        var photo = resources.LoadTexture("UI/photo");

        Assert.NotNull(photo);
        Assert.Equal((8, 8), (photo!.Width, photo.Height));
        Assert.InRange(photo.Pixels[2], 190, 210);
    }

    /// <summary>
    /// The last two rows climb out of the root and start at the file system root; both must end
    /// like a missing file, with null and one warning.
    /// </summary>
    public static TheoryData<string, string?> MissingOrBroken => new()
    {
        { "UI/none", null },
        { "UI/broken", "UI/broken.png" },
        { "../outside", null },
        { "/etc/passwd", null },
    };

    [Theory]
    [MemberData(nameof(MissingOrBroken))]
    public void A_missing_or_unreadable_picture_is_null_and_warned_once(string path, string? brokenFile)
    {
        if (brokenFile != null) Write(brokenFile, "not a png"u8.ToArray());
        Assert.Null(resources.LoadTexture(path));
        Assert.Null(resources.LoadTexture(path));
        Assert.Equal(1, WarningsAbout(path));
    }

    [Fact]
    public void Bytes_are_found_by_the_first_extension_that_exists()
    {
        Write("Configs/data.bytes", [1, 2, 3]);
        Write("Configs/data.bin", [4, 5]);
        // The order of the list decides, not the files on disk: .bin comes first, so [4, 5] wins
        // although data.bytes exists too. Of the three calls only the .zip one finds nothing,
        // hence the single warning.
        Assert.Equal([4, 5], resources.LoadBytes("Configs/data", [".bin", ".bytes"]));
        Assert.Equal([1, 2, 3], resources.LoadBytes("Configs/data"));
        Assert.Null(resources.LoadBytes("Configs/data", [".zip"]));
        Assert.Equal(1, WarningsAbout("Configs/data"));
    }

    /// <summary>
    /// Lengths are samples over rate: 11025 / 44100 = 0.25 s and 44100 / 22050 = 2 s.
    /// </summary>
    [Theory]
    [InlineData("Sound/click.wav", "Sound/click", "wav", 0.25)]
    [InlineData("Sound/bgm.ogg", "Sound/bgm", "ogg", 2.0)]
    public void A_sound_loads_with_its_format_and_length(string file, string path, string format, double seconds)
    {
        Write(file, format == "wav" ? SoundFixtures.Wav(44100, 2, 16, 11025) : SoundFixtures.OggVorbis(22050, 22050, 44100));
        var clip = resources.LoadSound(path);
        Assert.NotNull(clip);
        Assert.Equal(path, clip!.Name);
        Assert.Equal(format, clip.Format);
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Same(clip, resources.LoadSound(path));
    }

    [Fact]
    public void A_missing_or_broken_sound_is_null_and_warned_once()
    {
        // Starts with a WAV signature but holds no usable chunk, so the failure comes from
        // decoding, not from a missing file.
        Write("Sound/bad.wav", "RIFF...."u8.ToArray());
        foreach (var path in new[] { "Sound/bad", "Sound/none" })
        {
            Assert.Null(resources.LoadSound(path));
            Assert.Null(resources.LoadSound(path));
            Assert.Equal(1, WarningsAbout(path));
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The field names are the stored keys, lower case included.")]
    public sealed class RoomRecord
    {
        /// <summary>
        /// Three public fields and one property, so the JSON reader has to fill both sorts of
        /// member.
        /// </summary>
        public string RoomHall_Name = "";
        public int RoomHall_Star;
        public List<string> models = new();
        public float Scale { get; set; }
    }

    [Fact]
    public void Json_records_are_read_with_their_fields()
    {
        // The unknown key and the trailing comma are deliberate: neither may make the record fail.
        File.WriteAllText(Path.Combine(root, "Configs/room.json"),
            "{ \"RoomHall_Name\": \"森林\", \"RoomHall_Star\": 5, \"models\": [\"cat\", \"dog\"], \"Scale\": 1.5, \"unknown\": true, }");
        var room = resources.LoadJson<RoomRecord>("Configs/room");
        Assert.NotNull(room);
        Assert.Equal("森林", room!.RoomHall_Name);
        Assert.Equal(5, room.RoomHall_Star);
        Assert.Equal(["cat", "dog"], room.models);
        Assert.Equal(1.5f, room.Scale);
    }

    /// <summary>
    /// The rows are a value of the wrong type, text cut off mid-record, and no file at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"RoomHall_Star\": \"five\" }")]
    [InlineData("{ \"RoomHall_Name\": ")]
    [InlineData(null)]
    public void Malformed_or_missing_json_is_null_and_warned_once(string? text)
    {
        if (text != null) File.WriteAllText(Path.Combine(root, "Configs/bad.json"), text);
        Assert.Null(resources.LoadJson<RoomRecord>("Configs/bad"));
        Assert.Null(resources.LoadJson<RoomRecord>("Configs/bad"));
        Assert.Equal(1, WarningsAbout("Configs/bad"));
    }

    [Fact]
    public void The_world_resources_load_from_its_assets_folder()
    {
        Write("UI/dot.png", ImageCodec.EncodePng(new Texture2D(1, 1)));
        using var world = new World(new WorldOptions { AssetsRoot = root });
        Assert.Equal((1, 1), (world.Resources.LoadTexture("UI/dot")!.Width, world.Resources.LoadTexture("UI/dot")!.Height));
    }
}
