using System.Security.Cryptography;
using Lintora.Engine;
using Lintora.Figures;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.MyFigures;

/// <summary>
/// The player's own figures: models in the data folder's figures/, dropped onto the window or given on the command
/// line. Each becomes a figure of the "My figures" rooms, played like any other. A model that cannot be one is refused
/// with a message on screen and in the log, and nothing of it is stored.
/// </summary>
public sealed class PlayerFigures : IWorldSystem
{
    /// <summary>Folder of the player's models inside the persistent-data folder.</summary>
    public const string FolderName = "figures";

    /// <summary>Prefix of a player figure's id (ids of packaged figures never start with it).</summary>
    public const string IdPrefix = PlayerOwn.FigureIdPrefix;

    /// <summary>Figures per "My figures" room: a room has five cells.</summary>
    public const int FiguresPerRoom = 5;

    /// <summary>Most player figures kept (four rooms).</summary>
    public const int MaxFigures = 20;

    static readonly string[] Extensions = [".glb", ".gltf"];

    readonly List<PlayerFigure> figures = new();
    readonly Dictionary<string, Texture2D> thumbnails = new(StringComparer.Ordinal);
    World world = null!;
    bool loaded;

    /// <summary>Raised after a figure joined (the hall rebuilds its rooms).</summary>
    public event Action? Changed;

    /// <summary>Raised with a message for the player: a figure added or a model refused.</summary>
    public event Action<string>? Notice;

    /// <summary>The last message, for a screen that opens after it was raised.</summary>
    public string? LastNotice { get; private set; }

    /// <summary>A figure asked to be played at once (the command line's --play); the start step takes it.</summary>
    public string? PlayNow { get; set; }

    public void Attach(World world)
    {
        this.world = world;
        GPLocalizeMgr.RunTimeText = Text;
    }

    public void Tick(FrameStage stage)
    {
        if (stage != FrameStage.BeforeUpdate) return;
        var dropped = world.Input.DroppedFiles;
        for (int i = 0; i < dropped.Count; i++) Import(dropped[i]);
    }

    /// <summary>The folder the figures live in.</summary>
    public string Folder => Path.Combine(world.Folders.PersistentDataPath, FolderName);

    /// <summary>Every figure, oldest first (the folder's on the first call).</summary>
    public IReadOnlyList<PlayerFigure> Figures
    {
        get
        {
            EnsureLoaded();
            return figures;
        }
    }

    /// <summary>True for the id of a player's figure.</summary>
    public static bool IsPlayerFigure(string id) => PlayerOwn.IsFigure(id);

    /// <summary>The figure of an id, or none.</summary>
    public PlayerFigure? Find(string id) => Figures.FirstOrDefault(f => f.Id == id);

    /// <summary>Side of a figure's thumbnail in pixels.</summary>
    public const int ThumbnailSize = 256;

    /// <summary>The finished figure's picture, drawn off-screen once and kept; none for an unknown id.</summary>
    public Texture2D? Thumbnail(string id)
    {
        if (thumbnails.TryGetValue(id, out var kept)) return kept;
        if (Find(id) == null || world.Resources.GetRegisteredTemplate("Prefabs/" + id)?.Prototype is not { } figure) return null;
        var picture = world.GetSystem<OffscreenRendering>().Render(figure, new OffscreenView(ThumbnailSize, ThumbnailSize, -18f, 10f));
        if (picture == null) return null;
        picture.Name = "thumbnail " + id;
        thumbnails[id] = picture;
        return picture;
    }

    /// <summary>Fresh catalogue entries of every figure.</summary>
    public IReadOnlyList<ModelInfo> Models() => Figures.Select(f => PlayerFigureAssets.ModelInfo(f.Plan)).ToList();

    /// <summary>The names of the "My figures" rooms (at least one, open from the start) and their figures.</summary>
    public List<RoomHallInfo> Rooms()
    {
        var rooms = new List<RoomHallInfo>();
        var all = Figures;
        for (int r = 0; r == 0 || r * FiguresPerRoom < all.Count; r++)
        {
            rooms.Add(new RoomHallInfo
            {
                RoomHall_Name = r == 0 ? "MyFigures" : $"MyFigures_{r + 1}",
                RoomHall_Star = 0,
                RoomHall_List = all.Skip(r * FiguresPerRoom).Take(FiguresPerRoom).Select(f => f.Id).ToList(),
            });
        }
        return rooms;
    }

    /// <summary>The figure's name as shown, for the figure-name text key of a player figure; none for other keys.</summary>
    public string? Text(string key)
    {
        const string name = "ID_MODEL_NAME_", intro = "ID_MODEL_INTRO_";
        if (key.StartsWith(name, StringComparison.Ordinal)) return Find(key[name.Length..])?.Name;
        if (key.StartsWith(intro, StringComparison.Ordinal)) return Find(key[intro.Length..])?.Name;
        return null;
    }

    void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        if (!Directory.Exists(Folder)) return;
        string[] files;
        try
        {
            files = Directory.GetFiles(Folder).Where(f => Extensions.Contains(Path.GetExtension(f).ToLowerInvariant())).Order(StringComparer.Ordinal).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"My figures: the folder {Folder} could not be read: {e.Message}");
            return;
        }
        foreach (var file in files)
        {
            if (figures.Count >= MaxFigures)
            {
                Log.Warning($"My figures: more than {MaxFigures} models in {Folder}; the rest are not shown.");
                break;
            }
            // A file left in the folder is the player's: it is refused in the log but never deleted.
            var result = Make(file, out _);
            if (result.Figure is { } f && Find(f.Id) == null) Add(f);
            else if (result.Refusal != null) Log.Warning($"My figures: {file} is not used: {result.Message}");
        }
    }

    /// <summary>Makes a figure of a model file and keeps it (the figures folder gets the model as one .glb); a refused
    /// model leaves nothing behind. The message is shown on screen and written to the log.</summary>
    public FigureImport Import(string path)
    {
        EnsureLoaded();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var result = Make(path, out var stored);
        if (result.Figure is { } made)
        {
            if (Find(made.Id) is { } known)
            {
                result = new FigureImport(known, null, Say("ID_UI_MYFIG_KNOWN", known.Name));
            }
            else if (figures.Count >= MaxFigures)
            {
                result = new FigureImport(null, null, Say("ID_UI_MYFIG_FULL", MaxFigures.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            else if (Store(stored!, made) is { } kept)
            {
                Add(kept);
                result = new FigureImport(kept, null, Say("ID_UI_MYFIG_ADDED", kept.Name));
                Changed?.Invoke();
            }
            else result = new FigureImport(null, null, Say("ID_UI_MYFIG_NOT_STORED", made.Name));
        }
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (result.Ok) Log.Info($"My figures: {path} -> {result.Figure!.Id} ({result.Figure.Plan.Pieces.Count} pieces, {result.Figure.Plan.VertexCount} vertices, made in {ms:0} ms)");
        else Log.Warning($"My figures: {path} refused: {result.Message}" + (result.Refusal != null ? $" ({result.Refusal.Reason}: {result.Refusal.Detail})" : ""));
        LastNotice = result.Message;
        FigureNotice.Show(world, result.Message);
        Notice?.Invoke(result.Message);
        return result;
    }

    // A model handed in is identified by the .glb kept of it; a model found in the folder by its own bytes.
    FigureImport Make(string path, out byte[]? glb)
    {
        glb = null;
        try
        {
            return MakeUnguarded(path, out glb);
        }
        // Whatever a strange model provokes ends as its refusal: the game goes on and nothing is kept.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"My figures: {path} could not be made into a figure: {e}");
            glb = null;
            string name = DisplayName(path);
            return new FigureImport(null, new FigureRefusal(RefusalReason.Damaged, e.Message), RefusalMessage(new FigureRefusal(RefusalReason.Damaged, e.Message), name));
        }
    }

    FigureImport MakeUnguarded(string path, out byte[]? glb)
    {
        glb = null;
        string name = DisplayName(path);
        if (!PlayerModelReader.TryReadFile(path, out var bytes, out var refusal)
            || !PlayerModelReader.TryRead(path, bytes, name, out var model, out refusal))
            return new FigureImport(null, refusal, RefusalMessage(refusal!, name));
        bool inFolder = string.Equals(Path.GetDirectoryName(Path.GetFullPath(path)), Path.GetFullPath(Folder), StringComparison.Ordinal);
        if (!inFolder) glb = PlayerModelReader.ToGlb(model!);
        if (!FigurePlanner.TryPlan(model!, IdOf(glb ?? bytes), name, out var plan, out refusal))
            return new FigureImport(null, refusal, RefusalMessage(refusal!, name));
        return new FigureImport(new PlayerFigure(plan!.Id, name, path, plan), null, "");
    }

    void Add(PlayerFigure f)
    {
        figures.Add(f);
        PlayerFigureAssets.Register(world.Resources, f.Plan);
    }

    PlayerFigure? Store(byte[]? glb, PlayerFigure f)
    {
        if (glb == null) return f;
        try
        {
            Directory.CreateDirectory(Folder);
            string stem = FigurePlanner.CleanName(f.Name);
            string target = Path.Combine(Folder, stem + ".glb");
            for (int k = 2; File.Exists(target); k++) target = Path.Combine(Folder, $"{stem}-{k}.glb");
            // Written beside and moved into place, so a half-written file never shows up as a model.
            string temp = target + ".part";
            File.WriteAllBytes(temp, glb);
            File.Move(temp, target);
            return f with { File = target };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"My figures: {f.File} could not be stored in {Folder}: {e.Message}");
            return null;
        }
    }

    static string IdOf(byte[] bytes) => IdPrefix + Convert.ToHexStringLower(SHA256.HashData(bytes))[..10];

    /// <summary>The name shown for a model: its file name, without the extension, short.</summary>
    public static string DisplayName(string path)
    {
        var name = new string(Path.GetFileNameWithoutExtension(path).Where(c => !char.IsControl(c)).Take(24).ToArray()).Trim();
        return name.Length == 0 ? "?" : name;
    }

    string RefusalMessage(FigureRefusal refusal, string name)
    {
        string key = refusal.Reason switch
        {
            RefusalReason.NotGltf => "ID_UI_MYFIG_NOT_GLTF",
            RefusalReason.Damaged => "ID_UI_MYFIG_DAMAGED",
            RefusalReason.NoMesh => "ID_UI_MYFIG_NO_MESH",
            RefusalReason.FileTooLarge => "ID_UI_MYFIG_TOO_LARGE",
            RefusalReason.TooManyVertices => "ID_UI_MYFIG_TOO_LARGE",
            RefusalReason.TooManyParts => "ID_UI_MYFIG_TOO_MANY_PARTS",
            RefusalReason.TooThin => "ID_UI_MYFIG_TOO_THIN",
            _ => "ID_UI_MYFIG_DAMAGED",
        };
        // The size limits are said with the numbers, so the player knows how far off the model is.
        string value = refusal.Reason is RefusalReason.TooThin or RefusalReason.FileTooLarge or RefusalReason.TooManyVertices or RefusalReason.TooManyParts
            ? $"{name} ({refusal.Detail})"
            : name;
        return Say(key, value);
    }

    // The localized message with its value filled in; the English wording when no language table is loaded.
    static string Say(string key, string value)
    {
        string text = GPLocalizeMgr.InstanceOrNull?.GetLocalizedValue(key) ?? "";
        if (text.Length == 0) text = Fallback.TryGetValue(key, out var en) ? en : key + ": {0}";
        return text.Replace("{0}", value, StringComparison.Ordinal);
    }

    static readonly Dictionary<string, string> Fallback = new(StringComparer.Ordinal)
    {
        ["ID_UI_MYFIG_ADDED"] = "{0} joined My figures",
        ["ID_UI_MYFIG_KNOWN"] = "{0} is already in My figures",
        ["ID_UI_MYFIG_FULL"] = "My figures is full ({0} figures)",
        ["ID_UI_MYFIG_NOT_STORED"] = "{0} could not be kept: the data folder is not writable",
        ["ID_UI_MYFIG_NOT_GLTF"] = "Not a glTF model (.glb or .gltf): {0}",
        ["ID_UI_MYFIG_DAMAGED"] = "The model file is damaged: {0}",
        ["ID_UI_MYFIG_NO_MESH"] = "The model has no mesh to felt: {0}",
        ["ID_UI_MYFIG_TOO_LARGE"] = "The model is too large: {0}",
        ["ID_UI_MYFIG_TOO_MANY_PARTS"] = "The model has too many parts: {0}",
        ["ID_UI_MYFIG_TOO_THIN"] = "A piece is too thin to felt: {0}",
    };
}
