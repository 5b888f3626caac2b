using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Content;
using Lintora.Game.Hall;
using Lintora.Game.Stage;

namespace Lintora.Game.Scenes;

/// <summary>A bot that plays levels the way a person does, only by pointer and keyboard input: it answers the consent
/// dialog, the healthy-play notice and the verification panel where they are drawn, holds the needle still inside each
/// shell's drawn outline until the piece is done, drags every bottom-bar piece onto its place, then presses the finish
/// screen's Next. The pointer never moves faster than a hand (<see cref="MaxSpeed"/>).</summary>
public sealed class Autoplay : IWorldSystem
{
    enum Phase { WaitLevel, Poke, Assemble, Finished, Done }

    /// <summary>Fastest pointer movement, in canvas units (of the 1080x1920 reference) per second.</summary>
    public const float MaxSpeed = 300f;

    /// <summary>Seconds of felting within which every piece must be done; a slower one fails the run.</summary>
    public const float PieceTimeLimit = 30f;

    /// <summary>What the bot types into the verification panel: a made-up adult with a well-formed citizen number.</summary>
    public const string VerifyName = "林小毡";
    public static readonly string VerifyId = CitizenNumber("110101" + "19900101" + "123");

    /// <summary>Printed when no figure is left to play.</summary>
    public const string AllFinishedLine = "autoplay: every figure is finished";

    World world = null!;
    int levels;
    bool installed;
    int finished;
    double levelSeconds;
    Phase phase = Phase.WaitLevel;
    Node? lastFigure;
    int waitFrames;
    int hallFrames;
    int stepFrames;
    float lastFill;
    int stalled;
    bool watchedChest;

    // The click in progress: hover, press, let go on one button.
    Selectable? clicking;
    int clickFrame;

    // The pointer as the bot will set it at the start of the next frame, like a backend's poll; the posted call is made
    // once, so a frame's input costs no allocation.
    bool held;
    Vector2 pointer;
    bool postedHeld;
    Vector2 postedAt;
    Action? applyPointer;
    string typing = "";
    Action? applyTyping;

    // The piece being felted: where the finger rests on it, since when, and whether it was pressed yet.
    MeshInfo? piece;
    double pieceSeconds;
    Vector2[] projected = [];
    int verifyStep;

    // The drag in progress: the copy, the part it belongs on, and how long it has sat over it.
    DragComponent? dragging;
    int dragStep;
    int settled;
    int scrollStep;
    Vector2 scrollFrom;
    float scrollBy;

    /// <summary>Exit code for the host once the bot has quit: 0 when every level was finished.</summary>
    public int ExitCode { get; private set; } = 1;

    /// <summary>Number of levels finished so far.</summary>
    public int LevelsFinished => finished;

    /// <summary>Seconds of game time a single level may take before the bot gives up.</summary>
    public float LevelTimeLimit { get; set; } = 600f;

    /// <summary>Starts the bot on a world: it plays the given number of levels, then asks the platform to quit.</summary>
    public static Autoplay Install(World world, int levels)
    {
        var bot = world.GetSystem<Autoplay>();
        bot.levels = Math.Max(0, levels);
        bot.installed = true;
        return bot;
    }

    /// <inheritdoc/>
    public void Attach(World w)
    {
        world = w;
        pointer = new Vector2(w.Platform.ScreenWidth / 2f, w.Platform.ScreenHeight / 2f);
        applyPointer = () => world.Input.SetPointer(postedHeld, postedAt);
        applyTyping = () => world.Input.Type(typing);
    }

    /// <inheritdoc/>
    public void Tick(FrameStage stage)
    {
        if (stage != FrameStage.EndOfFrame || phase == Phase.Done || !installed) return;
        Think();
        postedHeld = held;
        postedAt = pointer;
        world.Post(applyPointer!);
    }

    // Screen pixels per canvas unit of the screen in front.
    float Unit => Autorotate.CanvasUnit(world);

    // Most the pointer may move in this frame, in pixels.
    float Step => MaxSpeed * Unit * MathF.Max(world.Time.UnscaledDeltaTime, 1f / 240f);

    // Moves the pointer towards a point no faster than a hand; true once it is there.
    bool MoveTowards(Vector2 at)
    {
        var d = at - pointer;
        float len = d.Length();
        float step = Step;
        if (len <= step)
        {
            pointer = at;
            return true;
        }
        pointer += d / len * step;
        return false;
    }

    void Think()
    {
        var main = PrickMakerMain.InstanceOrNull;
        stepFrames++;
        levelSeconds += world.Time.UnscaledDeltaTime;
        if (finished >= levels && phase != Phase.Finished) phase = Phase.Finished;
        if (Clicking()) return;
        if (!held && Verifying()) return;
        // An advertisement or a panel over the stage is closed first, as a person would.
        if (!held && phase != Phase.Finished && stepFrames % 10 == 0 && FindCloser() is { } closer)
        {
            StartClick(closer);
            return;
        }
        if (levelSeconds > LevelTimeLimit) { GiveUp("a level took too long"); return; }
        switch (phase)
        {
            case Phase.WaitLevel:
                held = false;
                if (main == null || main.IsDestroyed || main.mainInfo?.mainModel == null)
                {
                    // A person who sees every figure of the hall finished has nothing left to play.
                    if (world.Scenes.ActiveIndex == SceneNumbers.Hall && EveryFigureFinished())
                    {
                        Console.WriteLine(AllFinishedLine);
                        Quit(0);
                        return;
                    }
                    StartFromHall();
                    return;
                }
                hallFrames = 0;
                if (main.mainInfo.mainModel == lastFigure || main.mainInfo.mainModel.IsDestroyed) return;
                lastFigure = main.mainInfo.mainModel;
                stepFrames = 0;
                levelSeconds = 0;
                waitFrames = 0;
                stalled = 0;
                watchedChest = false;
                piece = null;
                phase = Phase.Poke;
                return;

            case Phase.Poke:
                if (main == null || main.IsDestroyed) { phase = Phase.WaitLevel; return; }
                if (main.finish)
                {
                    held = false;
                    phase = Phase.Assemble;
                    dragging = null;
                    return;
                }
                Poke(main);
                return;

            case Phase.Assemble:
                if (main == null || main.IsDestroyed) { phase = Phase.WaitLevel; return; }
                if (main.remainList.Count == 0 && main.uiGame?.ActiveSelf == false)
                {
                    held = false;
                    finished++;
                    Log.Info($"autoplay: level {finished} ({main.mainInfo?.mainModelName}) placed");
                    phase = Phase.Finished;
                    waitFrames = 0;
                    return;
                }
                Assemble(main);
                return;

            case Phase.Finished:
                if (finished >= levels)
                {
                    Console.WriteLine($"autoplay: {finished} levels finished");
                    Quit(0);
                    return;
                }
                if (EveryFigureFinished())
                {
                    Console.WriteLine(AllFinishedLine);
                    Quit(0);
                    return;
                }
                // Next has taken: the hall, then the next figure, follow.
                if (main == null || main.IsDestroyed || main.mainInfo?.mainModel != lastFigure)
                {
                    phase = Phase.WaitLevel;
                    return;
                }
                PressNext();
                return;
        }
    }

    // Felting: the finger goes down inside the piece's drawn outline and stays still there; when the turning piece
    // slides from under it, it follows slowly; the piece's time is logged and a piece slower than the limit fails the run.
    void Poke(PrickMakerMain main)
    {
        var cam = Camera.Main;
        var input = main.input;
        if (cam == null || input == null) return;
        var current = main.curPaintMesh;
        bool open = current != null && input.isCompleteTips && !main.isProcessing;
        if (current != piece)
        {
            // The last piece is done and a new one opens (or none is left): the finger lifts.
            held = false;
            if (!open) return;
            piece = current;
            pieceSeconds = 0;
            lastFill = 0;
            stalled = 0;
            waitFrames = 0;
        }
        if (piece == null) return;
        float fill = input.progressFillImg?.FillAmount ?? 0f;
        if (!input.isCompleteTips)
        {
            // Done: the next held frame closes the piece, as the screen expects; then the finger lifts.
            if (held && waitFrames++ >= 2) held = false;
            if (fill >= 1f && pieceSeconds > 0)
            {
                Log.Info($"autoplay: piece {main.curMeshIndex + 1} ({piece.meshName}) felted in {pieceSeconds:0.0} s");
                pieceSeconds = -1;
                held = true;
                waitFrames = 0;
            }
            return;
        }
        if (!held)
        {
            // Hover first so the play area sees the pointer come in, then press where it hovers, on the wool.
            if (!InsideOutline(piece, cam, out var inside)) return;
            if (Vector2.Distance(pointer, inside) > 1f)
            {
                pointer = inside;
                waitFrames = 0;
                return;
            }
            if (++waitFrames >= 3 && OverPlayArea(pointer))
            {
                held = true;
                waitFrames = 0;
            }
            return;
        }
        pieceSeconds += world.Time.UnscaledDeltaTime;
        if (pieceSeconds > PieceTimeLimit)
        {
            GiveUp($"piece {main.curMeshIndex + 1} ({piece.meshName}) was not felted within {PieceTimeLimit:0} s");
            return;
        }
        if (fill > lastFill + 1e-4f)
        {
            lastFill = fill;
            stalled = 0;
        }
        else stalled++;
        // A press that felts nothing for two seconds (it began over a bar or a banner) is lifted and tried again.
        if (stalled > 120)
        {
            held = false;
            stalled = 0;
            waitFrames = 0;
            return;
        }
        // Every few frames the finger checks it is still on the wool; if the piece has turned away from under it, it
        // slides back onto it slowly.
        if (stepFrames % 6 == 0 && !InsideOutline(piece, cam, pointer) && InsideOutline(piece, cam, out var back))
            followTo = back;
        if (followTo is { } to && MoveTowards(to)) followTo = null;
    }

    Vector2? followTo;

    // A point inside the drawn outline of a piece's shell: the middle of its outline when that is wool, otherwise the
    // middle of the nearest face.
    bool InsideOutline(MeshInfo p, Camera cam, out Vector2 at)
    {
        at = default;
        if (!Project(p, cam, out var mesh)) return false;
        var b = mesh.Bounds;
        var c3 = cam.WorldToScreenPoint(p.shellMesh!.Node.TransformPoint(b.Center));
        var c = new Vector2(c3.X, c3.Y);
        if (Covers(mesh.Triangles, c))
        {
            at = c;
            return true;
        }
        var tris = mesh.Triangles;
        float best = float.MaxValue;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var m = (projected[tris[i]] + projected[tris[i + 1]] + projected[tris[i + 2]]) / 3f;
            float d = Vector2.DistanceSquared(m, c);
            if (d < best)
            {
                best = d;
                at = m;
            }
        }
        return best < float.MaxValue;
    }

    bool InsideOutline(MeshInfo p, Camera cam, Vector2 at) => Project(p, cam, out var mesh) && Covers(mesh.Triangles, at);

    // The shell's vertices on the screen, into a buffer kept between calls.
    bool Project(MeshInfo p, Camera cam, out Mesh mesh)
    {
        mesh = null!;
        var filter = p.shellMesh;
        if (filter == null || filter.IsDestroyed || filter.Mesh is not { } m || !filter.Node.ActiveInHierarchy) return false;
        mesh = m;
        var v = m.Vertices;
        if (projected.Length < v.Length) projected = new Vector2[v.Length];
        var toWorld = filter.Node.LocalToWorldMatrix;
        for (int i = 0; i < v.Length; i++)
        {
            var s3 = cam.WorldToScreenPoint(Vector3.Transform(v[i], toWorld));
            projected[i] = new Vector2(s3.X, s3.Y);
        }
        return v.Length > 0;
    }

    bool Covers(int[] tris, Vector2 at)
    {
        for (int i = 0; i + 2 < tris.Length; i += 3)
            if (InTriangle(at, projected[tris[i]], projected[tris[i + 1]], projected[tris[i + 2]])) return true;
        return false;
    }

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static float Cross(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    bool OverPlayArea(Vector2 at)
    {
        var hits = world.GetSystem<UiEvents>().RaycastAll(at);
        return hits.Count > 0 && hits[0].Node.GetComponent<InputClick>() != null;
    }

    void Assemble(PrickMakerMain main)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        if (scrollStep > 0)
        {
            ScrollBar();
            return;
        }
        if (dragging == null)
        {
            held = false;
            if (DragComponent.IsDraggingObj) return;
            dragging = NextCopy(main);
            dragStep = 0;
            settled = 0;
            if (dragging == null) return;
            // A copy outside the screen is brought in by sliding the bar sideways first.
            var at = cam.WorldToScreenPoint(dragging.Node.Position);
            float w = world.Platform.ScreenWidth;
            if (at.X < 80f || at.X > w - 80f)
            {
                // Slide it towards the middle, starting from the side it lies on.
                scrollBy = Math.Clamp(w * 0.5f - at.X, -w * 0.6f, w * 0.6f);
                scrollFrom = new Vector2(scrollBy < 0 ? w * 0.8f : w * 0.2f, at.Y);
                scrollStep = 1;
                dragging = null;
                ScrollBar();
                return;
            }
        }
        if (dragging.IsDestroyed || dragging.Node.IsDestroyed)
        {
            dragging = null;
            return;
        }
        var copyScreen = cam.WorldToScreenPoint(dragging.Node.Position);
        dragStep++;
        switch (dragStep)
        {
            case 1:
                pointer = new Vector2(copyScreen.X, copyScreen.Y);
                held = false;
                return;
            case 2:
                held = true;
                return;
        }
        if (!DragComponent.IsDraggingObj && dragStep < 40)
        {
            // Pull up out of the bar, straight up and slowly, until the copy lifts out of its cell.
            MoveTowards(pointer + new Vector2(0, 40f * Unit));
            return;
        }
        var target = dragging.targetMeshObj;
        if (!DragComponent.IsDraggingObj || target == null)
        {
            if (dragStep > 30) { held = false; dragging = null; }
            return;
        }
        var targetScreen = cam.WorldToScreenPoint(target.Position);
        var miss = new Vector2(targetScreen.X - copyScreen.X, targetScreen.Y - copyScreen.Y);
        if (held)
        {
            MoveTowards(pointer + miss);
            settled = miss.Length() < 2f ? settled + 1 : 0;
            // Hold still over the place until the figure has turned it to the front.
            if (settled >= 45 || dragStep > 1800) held = false;
            return;
        }
        // Released: wait for the snap or the flight back, then go on with the next copy.
        if (!DragComponent.IsDraggingObj) dragging = null;
    }

    // A sideways slide of the bottom bar: hover, press, move slowly, hold still so the bar does not fling on, let go,
    // let it settle.
    void ScrollBar()
    {
        const int still = 8;
        scrollStep++;
        if (scrollStep == 2) { pointer = scrollFrom; held = false; }
        else if (scrollStep == 3) held = true;
        else if (scrollStep < 1000)
        {
            if (MoveTowards(scrollFrom + new Vector2(scrollBy, 0))) scrollStep = 1000;
        }
        else if (scrollStep == 1000 + still) held = false;
        else if (scrollStep > 1040 + still) scrollStep = 0;
    }

    static DragComponent? NextCopy(PrickMakerMain main)
    {
        var content = main.bottomBarContent;
        if (content == null) return null;
        foreach (var d in content.GetComponentsInChildren<DragComponent>())
            if (!d.IsDestroyed && !d.Node.IsDestroyPending) return d;
        return null;
    }

    // The finish screen: Next once a person could press it; before that, what lies over it is dealt with the way a
    // person would: the chest's video is watched once (then its gift claimed), otherwise the chest is closed.
    void PressNext()
    {
        held = false;
        waitFrames++;
        // A moment to look at what has just opened, as a person does before pressing on.
        if (waitFrames < 60) return;
        if (FindFinishButton() is { } button)
        {
            if (button.Node.Name.Contains("receive", StringComparison.OrdinalIgnoreCase)) watchedChest = true;
            StartClick(button);
            waitFrames = 0;
            return;
        }
        if (waitFrames > 60 * 20) GiveUp("the finish screen offers no Next button");
    }

    Button? FindFinishButton()
    {
        Button? next = null, watch = null;
        var closers = new List<Button>();
        foreach (var root in world.Roots)
            foreach (var b in root.GetComponentsInChildren<Button>())
            {
                if (!b.IsInteractable() || !b.Node.ActiveInHierarchy) continue;
                string name = b.Node.Name;
                if (name.Contains("Next", StringComparison.OrdinalIgnoreCase)) next ??= b;
                else if (name.Contains("receive", StringComparison.OrdinalIgnoreCase)) watch ??= b;
                else if (Closes(b) || name.Contains("Claim", StringComparison.Ordinal)) closers.Add(b);
            }
        if (next != null && IsOnTop(next)) return next;
        if (watch != null && !watchedChest && IsOnTop(watch)) return watch;
        foreach (var c in closers)
            if (IsOnTop(c)) return c;
        return null;
    }

    // Buttons a person presses to get a dialog out of the way and keep playing (never the exit dialog's quit, never
    // a rewarded video's close before the video has played to the end).
    static bool Closes(Button b)
    {
        string name = b.Node.Name;
        bool closes = name.Contains("close", StringComparison.OrdinalIgnoreCase) || name is "AgreeButton" or "ConfirmButton" or "Cancel" or "OkButton";
        return closes && !StillCounting(b.Node.Parent);
    }

    // A panel with a countdown that has not run out yet (the rewarded video).
    static bool StillCounting(Node? panel)
    {
        var count = panel?.Find("Countdown")?.GetComponentInChildren<Text>();
        return count != null && count.Value.Length > 0;
    }

    Button? FindCloser()
    {
        foreach (var root in world.Roots)
            foreach (var b in root.GetComponentsInChildren<Button>())
                if (b.IsInteractable() && b.Node.ActiveInHierarchy && Closes(b) && IsOnTop(b))
                    return b;
        return null;
    }

    // A returning player starts in the hall: after a look around (longer than the hall's own one-second hand-over to
    // the next figure), the bot presses Start like a person.
    void StartFromHall()
    {
        if (world.Scenes.ActiveIndex != SceneNumbers.Hall) { hallFrames = 0; return; }
        if (++hallFrames < 150) return;
        hallFrames = 0;
        foreach (var root in world.Roots)
            foreach (var b in root.GetComponentsInChildren<Button>())
                if (b.Node.Name == "StarGameButton" && b.IsInteractable() && b.Node.ActiveInHierarchy && IsOnTop(b))
                {
                    StartClick(b);
                    return;
                }
    }

    void StartClick(Selectable b)
    {
        Log.Info($"autoplay: presses {b.Node.Name}");
        clicking = b;
        clickFrame = 0;
        held = false;
    }

    // Hover, press, let go on the button being clicked, then a moment to see what it did; false once no click is in
    // progress. A button that goes away or is covered before the press is not pressed, and one that goes away under
    // the finger is let go of at once, so no press outlives its button.
    bool Clicking()
    {
        if (clicking == null) return false;
        clickFrame++;
        if (clickFrame >= 6)
        {
            held = false;
            if (clickFrame >= 24) clicking = null;
            return true;
        }
        if (clicking.IsDestroyed || !clicking.Node.ActiveInHierarchy || CenterOf(clicking.Node) is not { } at
            || (clickFrame == 3 && !(clicking.IsInteractable() && IsOnTop(clicking))))
        {
            clicking = null;
            held = false;
            return false;
        }
        pointer = at;
        held = clickFrame >= 3;
        return true;
    }

    bool IsOnTop(Selectable b)
    {
        if (CenterOf(b.Node) is not { } at) return false;
        var hits = world.GetSystem<UiEvents>().RaycastAll(at);
        return hits.Count > 0 && hits[0].Node.IsChildOf(b.Node);
    }

    /// <summary>Where the centre of a widget shows on the screen, or null when it is not under a canvas.</summary>
    public static Vector2? CenterOf(Node widget)
    {
        var rt = widget.GetComponent<RectTransform>();
        var canvas = Canvas.RootOf(widget);
        if (rt == null || canvas == null) return null;
        var corners = rt.GetWorldCorners();
        return canvas.WorldToScreen((corners[0] + corners[2]) * 0.5f);
    }

    // The verification panel, when the game asks for it: the name field, the number field, then Submit, each pressed
    // where it is drawn and typed into from the keyboard. False when no verification panel is open.
    bool Verifying()
    {
        var panel = world.FindObjectOfType<CertifictionPanel>();
        if (panel == null || panel.IsDestroyed || panel.CertifictionWindow is not { ActiveInHierarchy: true } window
            || panel.nameInput is not { } name || panel.idInput is not { } id)
        {
            verifyStep = 0;
            return false;
        }
        if (!IsOnTop(name)) return false;
        switch (verifyStep)
        {
            case 0:
                StartClick(name);
                verifyStep = 1;
                return true;
            case 1:
                if (name.IsFocused && name.Text.Length == 0) TypeText(VerifyName);
                verifyStep = 2;
                return true;
            case 2:
                StartClick(id);
                verifyStep = 3;
                return true;
            case 3:
                if (id.IsFocused && id.Text.Length == 0) TypeText(VerifyId);
                verifyStep = 4;
                return true;
            case 4:
                if (window.Find("SubmitButton")?.GetComponent<Button>() is not { } submit) return false;
                StartClick(submit);
                verifyStep = 5;
                return true;
            default:
                // The answer takes a moment; a panel still asking after ten seconds is filled in again.
                if (++verifyStep > 600) verifyStep = 0;
                return false;
        }
    }

    void TypeText(string text)
    {
        typing = text;
        world.Post(applyTyping!);
    }

    /// <summary>An 18-digit citizen number from its first 17 digits, with the check character the national standard
    /// computes from them.</summary>
    public static string CitizenNumber(string first17)
    {
        ReadOnlySpan<int> weights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2];
        int sum = 0;
        for (int i = 0; i < 17; i++) sum += (first17[i] - '0') * weights[i];
        return first17 + "10X98765432"[sum % 11];
    }

    // True when every figure of every room of the hall is finished.
    static bool EveryFigureFinished()
    {
        var rooms = RoomHallManager.InstanceOrNull;
        if (rooms == null || rooms.IsDestroyed || rooms.HallRoom.Count == 0) return false;
        foreach (var room in rooms.HallRoom)
            foreach (var figure in room.RoomHall_List)
                if (!rooms.IsFinished(figure)) return false;
        return true;
    }

    void Quit(int code)
    {
        ExitCode = code;
        phase = Phase.Done;
        held = false;
        world.Platform.Quit();
    }

    void GiveUp(string why)
    {
        Console.WriteLine($"autoplay: stopped after {finished} levels: {why}");
        Log.Error($"autoplay: stopped after {finished} levels: {why}");
        ExitCode = 1;
        phase = Phase.Done;
        held = false;
        world.Platform.Quit();
    }
}
