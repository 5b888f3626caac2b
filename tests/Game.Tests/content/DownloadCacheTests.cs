/*
 * Tests the picture and text cache: memory first, then a file in the data folder, then the server.
 * Each test gets its own game host with a content server, serves one-pixel pictures whose red
 * value is a letter, and reads that letter back to see which copy was shown. Loader calls are
 * handed to the main thread, and the test then steps or awaits the host until they end. Request
 * counts and files on disk show where a result came from. The later tests cover thumbnails, file
 * names, path helpers and screen scaling.
 */
using System.Text;
using Lintora.Engine;

using static Lintora.Game.Tests.Content.Shown;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Tests.Content;

public sealed class DownloadCacheTests : IDisposable
{
    readonly GameHost w = GameHost.WithContent();

    public DownloadCacheTests()
    {
        // Set before the world is first touched, so nothing done through the world sees another
        // server address.
        w.Settings.ResourceServer = "";
        _ = w.World;
    }

    public void Dispose()
    {
        w.Dispose();
    }

    // A one-pixel PNG whose red channel is the letter, so a test sees which picture is shown.
    static byte[] Pic(char letter) => ImageCodec.EncodePng(new Texture2D(1, 1, [(byte)letter, 0, 0, 255]));

    string Url(string path) => w.Server.Url + path;

    RawImage NewBox(string name = "cell") => new Node(name, w.World).AddComponent<RawImage>();

    Image NewImage(string name) => new Node(name, w.World).AddComponent<Image>();

    Node NewSpinner() => new Node("loading", w.World);

    /// <summary>
    /// Runs the loader call on the main thread and hands back its task. The box is typed as object
    /// because the loader also accepts null and unsuitable objects, which it logs.
    /// </summary>
    Task<bool> Load(string path, object? box, Node? loading = null) =>
        w.OnMain(() => AsyncTaskLoader.inst.pictureLoader(path, box, loading));

    [Fact]
    public void A_newer_picture_for_the_same_cell_wins_and_the_stale_one_is_neither_shown_nor_written()
    {
        w.Serve("/pics/a.png", Pic('A'));
        w.Serve("/pics/b.png", Pic('B'));
        // Makes the first request finish last, which produces the stale answer.
        w.Server.Delay("/pics/a.png", TimeSpan.FromSeconds(1));
        var box = NewBox();
        var spinner = NewSpinner();

        var a = Load(Url("/pics/a.png"), box, spinner);
        var b = Load(Url("/pics/b.png"), box, spinner);
        Assert.True(w.Await(b));
        Assert.Equal('B', Of(box));
        Assert.False(spinner.ActiveSelf);

        // The overtaken load reports false although its download itself was not set to fail.
        Assert.False(w.Await(a));
        Assert.Equal('B', Of(box));
        Assert.True(File.Exists(w.Persistent("b.png")));
        Assert.False(File.Exists(w.Persistent("a.png")));
        Assert.False(AsyncTaskLoader.inst.Has(Url("/pics/a.png")));
        // No entry for a pending cell may remain once both loads are over.
        Assert.Empty(AsyncTaskLoader.inst._dictObject);
    }

    [Fact]
    public void Loads_for_different_cells_do_not_disturb_each_other()
    {
        w.Serve("/pics/a.png", Pic('A'));
        w.Serve("/pics/b.png", Pic('B'));
        // The same overtaking as above, but with two cells, so both loads must succeed.
        w.Server.Delay("/pics/a.png", TimeSpan.FromMilliseconds(500));
        var one = NewBox("one");
        var two = NewBox("two");
        var a = Load(Url("/pics/a.png"), one);
        var b = Load(Url("/pics/b.png"), two);
        Assert.True(w.Await(a));
        Assert.True(w.Await(b));
        Assert.Equal(('A', 'B'), (Of(one), Of(two)));
    }

    [Fact]
    public void A_picture_stored_by_an_earlier_run_is_read_from_its_file_not_the_server()
    {
        w.Serve("/pics/disk.png", Pic('S'));
        // The server offers S and the disk holds D, so the letter shown tells which source was
        // used.
        File.WriteAllBytes(w.Persistent("disk.png"), Pic('D'));
        var written = File.GetLastWriteTimeUtc(w.Persistent("disk.png"));
        var box = NewBox();

        Assert.True(w.Await(Load(Url("/pics/disk.png"), box)));
        Assert.Equal('D', Of(box));
        Assert.Equal(0, w.Server.RequestCount("/pics/disk.png"));
        Assert.Equal(Pic('D'), File.ReadAllBytes(w.Persistent("disk.png")));
        // Equal bytes alone would not reveal a rewrite; the unchanged write time does.
        Assert.Equal(written, File.GetLastWriteTimeUtc(w.Persistent("disk.png")));
    }

    [Fact]
    public void A_picture_shown_once_is_shown_on_another_cell_from_memory_without_a_request()
    {
        w.Serve("/pics/m.png", Pic('M'));
        var one = NewBox("one");
        Assert.True(w.Await(Load(Url("/pics/m.png"), one)));
        var two = NewImage("two"); // a sprite image is served as well as a raw image
        var spinner = NewSpinner();
        var again = Load(Url("/pics/m.png"), two, spinner);

        // A memory hit finishes inside the call, before any frame passes.
        Assert.True(again.IsCompleted);
        Assert.True(again.Result);
        Assert.Equal('M', Of(two));
        Assert.False(spinner.ActiveSelf);
        // Still the one request made for the first cell.
        Assert.Equal(1, w.Server.RequestCount("/pics/m.png"));
    }

    [Fact]
    public void After_1001_pictures_the_next_load_releases_the_oldest()
    {
        const int count = 1001;
        // All the pictures have different names, so each one takes a cache entry of its own.
        for (int i = 0; i < count; i++) w.Serve($"/many/p{i}.png", Pic('x'));
        var loads = new List<Task<bool>>();
        // In batches, as a scrolled gallery asks: a thousand requests at once can outlast a picture's deadline on a busy machine.
        for (int start = 0; start < count; start += 50)
        {
            // A for loop shares its variable among closures, so the posted lambda gets a copy that
            // later rounds cannot change.
            int first = start;
            w.World.Post(() =>
            {
                for (int i = first; i < Math.Min(count, first + 50); i++)
                    loads.Add(AsyncTaskLoader.inst.pictureLoader(Url($"/many/p{i}.png"), new object(), null));
            });
            // One frame must pass first so that the posted batch can fill the list. On an empty
            // list All is true, and the wait below would end at once.
            w.World.Step(1f / 60f);
            Assert.True(w.StepUntil(() => loads.All(t => t.IsCompleted), 60));
        }
        // Plain objects cannot show a picture (logged), but the downloads are kept.
        Assert.All(loads, t => Assert.True(t.Result));
        Assert.Equal(count, AsyncTaskLoader.inst._dictRES.Count);

        var loader = AsyncTaskLoader.inst;
        // Read before the next load, which changes the list.
        string oldest = loader._listRES[0];
        string second = loader._listRES[1];
        var box = NewBox();
        // Asks for the very picture due to be released, so the release must come before the memory
        // lookup. The checks below run without awaiting, while the picture is still out of memory.
        var next = Load(oldest, box);

        Assert.False(loader.Has(oldest));
        Assert.True(loader.Has(second));
        // The dictionary and the age list must shrink together, or later releases would pick wrong
        // entries.
        Assert.Equal(loader._dictRES.Count, loader._listRES.Count);
        // The released picture comes back from its file, not from memory or the server.
        Assert.True(w.Await(next));
        Assert.Equal('x', Of(box));
        // The single request is the first download, which shows that the reload came from the
        // file.
        Assert.Equal(1, w.Server.RequestCount(new Uri(oldest).AbsolutePath));
    }

    [Theory]
    [InlineData("error")]
    [InlineData("missing")]
    public void A_failed_download_leaves_the_cell_and_the_loading_indicator_as_they_were(string fault)
    {
        w.Serve("/pics/f.png", Pic('F'));
        if (fault == "error") w.Server.FailWith("/pics/f.png", 500);
        var box = NewBox();
        var spinner = NewSpinner();
        // The "missing" case asks for a path that was never served, the other for one that answers
        // 500.
        string path = fault == "error" ? Url("/pics/f.png") : Url("/pics/none.png");

        Assert.False(w.Await(Load(path, box, spinner)));
        // '-' is what an untouched box reports.
        Assert.Equal('-', Of(box));
        // The indicator stays on after a failure; only a shown picture turns it off.
        Assert.True(spinner.ActiveSelf);
        Assert.False(AsyncTaskLoader.inst.Has(path));
        Assert.Empty(Directory.GetFiles(w.Folders.PersistentDataPath, "*.png"));
        // The failed load must also give up its claim on the cell.
        Assert.Empty(AsyncTaskLoader.inst._dictObject);
    }

    [Fact]
    public void An_error_page_sent_as_a_picture_is_neither_kept_nor_written_and_is_asked_for_again()
    {
        const string path = "/resource/lintora/zuopinji/duck_F1.png";
        // Delivered as a normal successful answer, so only looking at the bytes can reveal that it
        // is no picture.
        w.Serve(path, Encoding.UTF8.GetBytes("<html><body>502 Bad Gateway</body></html>"));
        var box = NewBox();
        var spinner = NewSpinner();

        Assert.False(w.Await(Load(Url(path), box, spinner)));
        Assert.Equal('-', Of(box));
        Assert.True(spinner.ActiveSelf);
        Assert.False(AsyncTaskLoader.inst.Has(Url(path)));
        Assert.False(File.Exists(w.Persistent("duck_F1.png")));
        Assert.True(w.Logs.Contains("is not a picture"));

        // The server mends it: the next ask goes to the server again and now shows and keeps the picture.
        w.Serve(path, Pic('P'));
        Assert.True(w.Await(Load(Url(path), box, spinner)));
        Assert.Equal('P', Of(box));
        // One request for the error page and one for the picture. A count of 1 would mean the bad
        // answer had been remembered.
        Assert.Equal(2, w.Server.RequestCount(path));
        Assert.Equal(Pic('P'), File.ReadAllBytes(w.Persistent("duck_F1.png")));
    }

    [Fact]
    public void A_cached_file_that_is_no_picture_is_deleted_and_fetched_again()
    {
        w.Serve("/pics/bad.png", Pic('G'));
        // Stands under the name the cache will look up, so the loader finds it before it asks the
        // server.
        File.WriteAllText(w.Persistent("bad.png"), "<html>an error page a previous build kept</html>");
        var box = NewBox();

        Assert.True(w.Await(Load(Url("/pics/bad.png"), box)));
        Assert.Equal('G', Of(box));
        Assert.Equal(1, w.Server.RequestCount("/pics/bad.png"));
        Assert.Equal(Pic('G'), File.ReadAllBytes(w.Persistent("bad.png")));
        Assert.True(w.Logs.Contains("deleted and asked for again"));
    }

    [Fact]
    public void A_cached_thumbnail_that_is_no_picture_is_deleted_and_fetched_again()
    {
        w.Serve("/thumbs/t.png", Pic('T'));
        // Must match the folder that RequestTexture uses for "gallery", otherwise the bad file
        // would not be found.
        string cached = Path.Combine(SAUtil.GetFolderInPersist("thumbnail/gallery"), "t.png");
        File.WriteAllText(cached, "<html>not a picture</html>");
        var image = NewBox();
        w.World.Post(() => image.StartCoroutine(SAUtil.RequestTexture(Url("/thumbs/t.png"), image, "gallery")));
        Assert.True(w.StepUntil(() => image.Texture != null));
        Assert.Equal('T', Of(image));
        Assert.Equal(1, w.Server.RequestCount("/thumbs/t.png"));
        // Decoded instead of compared byte for byte, so the check rests on the picture and not on
        // its encoding.
        Assert.Equal('T', Of(PictureCodec.Decode(File.ReadAllBytes(cached), "check")));
    }

    [Fact]
    public void Show_logs_a_missing_or_unsuitable_display_object()
    {
        w.Serve("/pics/k.png", Pic('K'));
        // The result tells whether the picture was obtained, not whether it could be shown: a null
        // target still gives true.
        Assert.True(w.Await(Load(Url("/pics/k.png"), null)));
        Assert.True(w.Logs.Contains("show obj null"));
        Assert.True(w.Await(Load(Url("/pics/k.png"), new Node("plain", w.World))));
        Assert.True(w.Logs.Contains("cannot show a picture on a Node"));
        Assert.True(AsyncTaskLoader.inst.Has(Url("/pics/k.png")));
    }

    [Fact]
    public void The_loader_lives_on_its_own_node_across_scene_loads()
    {
        var loader = AsyncTaskLoader.inst;
        Assert.Equal("AsyncTaskLoader", loader.Node.Name);
        w.World.Scenes.LoadSceneNow(SceneNumbers.Hall);
        // Survives the scene change, so its memory cache does too.
        Assert.False(loader.IsDestroyed);
        Assert.Same(loader, AsyncTaskLoader.inst);
    }

    [Fact]
    public void Texts_are_loaded_stored_and_read_back_from_their_file()
    {
        w.Serve("/texts/notes.txt", "first");
        var loader = AsyncTaskLoader.inst;
        Assert.Equal("first", w.Await(w.OnMain(() => loader.txtLoader(Url("/texts/notes.txt")))));
        Assert.Equal("first", File.ReadAllText(w.Persistent("notes.txt")));

        // Changing the stored file makes the two sources differ, so "edited" can only have come
        // from disk.
        File.WriteAllText(w.Persistent("notes.txt"), "edited");
        string local = loader.GetLocalPath + "/notes.txt";
        Assert.Equal("edited", w.Await(w.OnMain(() => loader.txtLoader(local))));
        Assert.Equal(1, w.Server.RequestCount("/texts/notes.txt"));

        w.Server.FailWith("/texts/gone.txt", 500);
        // A failed text load gives an empty string, not null or an exception.
        Assert.Equal("", w.Await(w.OnMain(() => loader.txtLoader(Url("/texts/gone.txt")))));
        Assert.False(File.Exists(w.Persistent("gone.txt")));
    }

    [Theory]
    [InlineData("http://h/a/b.png", "b.png")]
    [InlineData("http://h/a/..\\..\\..\\escape.png", "escape.png")]
    [InlineData("http://h/a/..", "___")]
    [InlineData("http://h/a/.", "__")]
    [InlineData("http://h/a/", "_")]
    [InlineData("C:\\Windows\\evil.png", "evil.png")]
    [InlineData("http://h/a/b:c*d?.png", "b_c_d_.png")]
    [InlineData("http://h/a/..%2F..%2Fx.png", "..%2F..%2Fx.png")]
    public void File_names_taken_from_addresses_stay_plain_names(string address, string expected) =>
        Assert.Equal(expected, CachePaths.SafeFileName(address));

    [Theory]
    [InlineData("http://h/a/..\\..\\escape.png")]
    [InlineData("http://h/a/..")]
    [InlineData("http://h/a/")]
    [InlineData("/etc/../../outside.png")]
    public void No_address_makes_the_cache_write_outside_its_folder(string address)
    {
        var loader = AsyncTaskLoader.inst;
        string data = w.Folders.PersistentDataPath;
        string parent = Path.GetDirectoryName(data)!;
        var before = Directory.GetFileSystemEntries(parent).ToHashSet();

        // Saves directly, without a download, so the address reaches the naming step unchanged.
        loader.SaveFile(new HttpResponse(200, Pic('E'), null), address);

        // A file that climbed out by one level would appear as a new entry in the parent.
        Assert.Equal(before, Directory.GetFileSystemEntries(parent).ToHashSet());
        // Exactly one file directly in the data folder: the bytes were stored under a tame name,
        // not dropped.
        var written = Assert.Single(Directory.GetFiles(data));
        Assert.Equal(data, Path.GetDirectoryName(written));
    }

    [Theory]
    [InlineData("file:///tmp/x/y.png", "/tmp/x/y.png")]
    [InlineData("file://C:/cache/y.png", "C:/cache/y.png")]
    [InlineData("http://h/file://y.png", "http://h/file://y.png")]
    [InlineData("/plain/path.png", "/plain/path.png")]
    public void ReplaceFileStart_strips_only_a_leading_file_prefix(string path, string expected) =>
        Assert.Equal(expected, AsyncTaskLoader.ReplaceFileStart(path));

    [Fact]
    public void Path_helpers_see_files_behind_file_addresses_and_writers_make_their_folders()
    {
        var loader = AsyncTaskLoader.inst;
        string data = w.Folders.PersistentDataPath;
        Assert.Equal("file://" + data, loader.GetLocalPath);
        Assert.Equal("file://" + w.World.Resources.Root, loader.GetLocalAssetsPath);
        // Backslashes come back as forward slashes, and the file prefix and last segment are gone.
        Assert.Equal(data + "/deep/er", AsyncTaskLoader.GetFileDirectory("file://" + data + "\\deep\\er\\f.txt"));

        // The folders deep/er do not exist yet; the writer has to create them.
        AsyncTaskLoader.StreamWriter("file://" + data + "/deep/er/f.txt", "文字");
        Assert.True(AsyncTaskLoader.FileExists("file://" + data + "/deep/er/f.txt"));
        Assert.Equal("文字", File.ReadAllText(Path.Combine(data, "deep", "er", "f.txt"), Encoding.UTF8));
        // These are the UTF-8 bytes of the first character. A byte order mark at the start would
        // push them back and fail here.
        Assert.Equal(new byte[] { 0xE6, 0x96, 0x87 }, File.ReadAllBytes(Path.Combine(data, "deep", "er", "f.txt"))[..3]);

        // A folder where the file should go: logged, never thrown.
        Directory.CreateDirectory(Path.Combine(data, "taken"));
        AsyncTaskLoader.StreamWriter(Path.Combine(data, "taken"), [1, 2, 3]);
        Assert.True(w.Logs.Contains("文件写入失败:" + Path.Combine(data, "taken") + " Error:"));
    }

    [Fact]
    public void Folders_in_the_data_and_temporary_folders_are_made_on_request()
    {
        _ = w.World;
        string p = SAUtil.GetFolderInPersist("thumbnail/room1");
        string t = SAUtil.GetFolderInTemp("shots");
        Assert.Equal(Path.Combine(w.Folders.PersistentDataPath, "thumbnail/room1"), p);
        Assert.True(Directory.Exists(p));
        Assert.Equal(Path.Combine(w.Folders.TemporaryCachePath, "shots"), t);
        Assert.True(Directory.Exists(t));
    }

    [Fact]
    public void Thumbnails_come_from_their_cache_file_first_and_a_failed_download_is_logged()
    {
        var box = NewBox();
        string folder = SAUtil.GetFolderInPersist("thumbnail/works");
        File.WriteAllBytes(Path.Combine(folder, "cat_F1.png"), Pic('C'));
        w.Serve("/resource/lintora/zuopinji/cat_F1.png", Pic('S'));
        box.StartCoroutine(SAUtil.RequestTexture(Url("/resource/lintora/zuopinji/cat_F1.png"), box, "works"));
        // Checked straight after starting the coroutine, without stepping a frame: a cached
        // thumbnail has to appear in its first run.
        Assert.Equal('C', Of(box));
        Assert.Empty(w.Server.Requests);

        var other = NewImage("other");
        w.World.Post(() => other.StartCoroutine(SAUtil.RequestSprit(Url("/resource/lintora/zuopinji/cat_F1.png"), other)));
        // This call names no folder, so the cached copy under "works" is not used and the server's
        // S appears.
        Assert.True(w.StepUntil(() => Of(other) != '-'));
        Assert.Equal('S', Of(other));
        // A picture from a web server is kept as PNG for next time; one read from a local address is not copied.
        string kept = Path.Combine(w.Folders.PersistentDataPath, "thumbnail", "cat_F1.png");
        // The first byte is the red channel, which carries the letter.
        Assert.Equal('S', (char)ImageCodec.Decode(File.ReadAllBytes(kept)).Pixels[0]);
        File.WriteAllBytes(w.Persistent("local_F2.png"), Pic('L'));
        var local = NewImage("local");
        w.World.Post(() => local.StartCoroutine(SAUtil.RequestSprit("file://" + w.Persistent("local_F2.png"), local)));
        Assert.True(w.StepUntil(() => Of(local) != '-'));
        Assert.False(File.Exists(Path.Combine(w.Folders.PersistentDataPath, "thumbnail", "local_F2.png")));

        var failed = NewImage("failed");
        w.World.Post(() => failed.StartCoroutine(SAUtil.RequestSprit(Url("/resource/lintora/zuopinji/none.png"), failed)));
        // Waits for the log entry, because a failed image never changes and so gives nothing else
        // to wait for.
        Assert.True(w.StepUntil(() => w.Logs.Contains("RequestTexture Error")));
        Assert.Equal('-', Of(failed));
    }

    [Theory]
    [InlineData(1080, 1920, false, 1f, 0.75f)]
    [InlineData(1536, 2048, true, 1f, 1.0666666f)]
    [InlineData(720, 1600, false, 0.8f, 0.5f)]
    public void Screen_shape_scales(int width, int height, bool wide, float popUp, float widthScaleUnlimited)
    {
        w.Window(width, height);
        _ = w.World;
        Assert.Equal(wide, SAUtil.isWidthSreen());
        Assert.Equal(popUp, SAUtil.CalcPopUpAreaScale(), 4);
        Assert.Equal(widthScaleUnlimited, SAUtil.CalcScreenWidthScaleWithoutLimit(), 4);
        // The limited variant is the same value capped at 1, so 1.0667 on the widest screen
        // becomes 1.
        Assert.Equal(Math.Min(1f, widthScaleUnlimited), SAUtil.CalcScreenWidthScale(), 4);
        Assert.True(SAUtil.IsIphoneXAbove());
    }
}
