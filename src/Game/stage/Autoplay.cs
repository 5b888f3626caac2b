using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game;

/// <summary>A bot that plays levels the way a person does, only by pointer input: it holds the needle on each shell until
/// the piece is done, drags every bottom-bar piece onto its place, then presses the finish screen's Next.</summary>
public sealed class Autoplay : IWorldSystem
{
    enum Phase { WaitLevel, Poke, Assemble, Finished, Done }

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
    float sweep;
    float lastFill;
    int stalled;
    bool watchedChest;

    // The click in progress: hover, press, let go on one button.
    Button? clicking;
    int clickFrame;

    // The pointer as the bot will set it at the start of the next frame, like a backend's poll.
    bool held;
    Vector2 pointer;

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
    }

    /// <inheritdoc/>
    public void Tick(FrameStage stage)
    {
        if (stage != FrameStage.EndOfFrame || phase == Phase.Done || !installed) return;
        Think();
        bool h = held;
        var p = pointer;
        world.Post(() => world.Input.SetPointer(h, p));
    }

    void Think()
    {
        var main = PrickMakerMain.InstanceOrNull;
        stepFrames++;
        levelSeconds += world.Time.UnscaledDeltaTime;
        if (finished >= levels && phase != Phase.Finished) phase = Phase.Finished;
        if (Clicking()) return;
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
                    ExitCode = 0;
                    phase = Phase.Done;
                    held = false;
                    world.Platform.Quit();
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

    void Poke(PrickMakerMain main)
    {
        var cam = Camera.Main;
        var input = main.input;
        if (cam == null || input == null) return;
        if (main.curPaintMesh == null)
        {
            held = false;
            return;
        }
        float fill = input.progressFillImg?.FillAmount ?? 0f;
        if (fill > lastFill + 1e-4f || fill < lastFill)
        {
            lastFill = fill;
            stalled = 0;
        }
        else stalled++;
        // A person stuck on the last fluffy bits takes the skip once it is offered.
        var skip = GamingUI.InstanceOrNull?.skipButton;
        if (skip != null && skip.ActiveInHierarchy && stalled > 60 * 8 && skip.GetComponent<Button>() is { } button)
        {
            stalled = 0;
            StartClick(button);
            return;
        }

        var target = cam.WorldToScreenPoint(input.GetCenterPos());
        // Sweep the finger around the piece and up and down the screen, as a person does: the needle goes in all over
        // the shell, and the height of the finger tilts the piece both ways.
        sweep += 1f / 60f;
        float w = world.Platform.ScreenWidth, h = world.Platform.ScreenHeight;
        var at = new Vector2(
            Math.Clamp(target.X + w * 0.42f * MathF.Sin(sweep * 2.3f), 2f, w - 2f),
            h * (0.42f + 0.38f * MathF.Sin(sweep * 1.7f + 0.5f)));
        if (!held)
        {
            // Hover first so the play area sees the pointer come in, then press where it hovers, on the wool: a press
            // that starts on a bar or a banner is no jab, however long it is held.
            waitFrames++;
            if (waitFrames >= 3 && OverPlayArea(pointer)) { held = true; waitFrames = 0; }
            else pointer = at;
            return;
        }
        // A finger that has pressed for a second with nothing felting lifts and tries again, as a person would.
        if (stalled > 0 && stalled % 60 == 0)
        {
            held = false;
            waitFrames = 0;
            return;
        }
        pointer = at;
    }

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
            case 3:
            case 4:
            case 5:
                // Pull up out of the bar, clearly more vertical than sideways.
                pointer += new Vector2(0, 12);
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
            pointer += miss * 0.5f;
            settled = miss.Length() < 2f ? settled + 1 : 0;
            // Hold still over the place until the figure has turned it to the front.
            if (settled >= 45 || dragStep > 600) held = false;
            return;
        }
        // Released: wait for the snap or the flight back, then go on with the next copy.
        if (!DragComponent.IsDraggingObj) dragging = null;
    }

    // A sideways slide of the bottom bar: hover, press, move in even steps, hold still so the bar does not fling on,
    // let go, let it settle.
    void ScrollBar()
    {
        const int moves = 12, still = 8;
        scrollStep++;
        if (scrollStep == 2) { pointer = scrollFrom; held = false; }
        else if (scrollStep == 3) held = true;
        else if (scrollStep <= 3 + moves) pointer += new Vector2(scrollBy / moves, 0);
        else if (scrollStep == 4 + moves + still) held = false;
        else if (scrollStep > 40 + moves + still) scrollStep = 0;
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
        if (world.Scenes.ActiveIndex != GameScenes.Hall) { hallFrames = 0; return; }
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

    void StartClick(Button b)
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

    bool IsOnTop(Button b)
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
