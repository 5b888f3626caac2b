using System.Collections;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Compliance;
using Lintora.Game.Content;
using Lintora.Game.Hall;
using Lintora.Game.MyFigures;
using Lintora.Game.Platform;

namespace Lintora.Game.Scenes;

/// <summary>
/// Scene 0: the soft splash at once, then, from the next frame, the objects that live for the whole run, in start-up
/// order. Two seconds after it was made, <see cref="RoomHallManager"/> leaves for the felting scene (a new player) or the hall.
/// </summary>
public static class BootScene
{
    /// <summary>Longest wait, from boot, for the texts and catalogues still on their way before the start step goes on without them.</summary>
    public const float ContentWaitLimit = 6f;

    public static void Build(World world)
    {
        Splash.Build("BootSplash");
        // The window shows the splash alone first: making the rest takes longer than a frame, and a player should see
        // the game's own picture as soon as the window opens.
        new Node("BootObjects", world).AddComponent<BootObjects>();
    }

    /// <summary>True once the boot scene of this world has made its run-long objects.</summary>
    public static bool ObjectsMade(World world) => world.FindObjectOfType<BootObjects>() is null or { Made: true };

    /// <summary>Makes the run-long objects, in start-up order, in one go.</summary>
    internal static void MakeObjects(World world)
    {
        // The desktop stand-ins of the phone's SDK are there before the game starts, as the SDK is on a phone:
        // the configuration reads the channel and version through them.
        DesktopSdk.Install(world);

        // At creation: configuration (which starts localization), the ad bridge and the ad manager, the room list.
        if (Config.InstanceOrNull is not { IsDestroyed: false }) new Node("Config", world).AddComponent<Config>();
        SdkBoot.Build(world);
        if (RoomHallData.InstanceOrNull is not { IsDestroyed: false }) new Node("RoomHallData", world).AddComponent<RoomHallData>();
        _ = AsyncTaskLoader.inst;

        new Node("BootSequence", world).AddComponent<BootSequence>();
        // The anti-addiction manager, and the first-start consent dialog that holds the start step until it is answered.
        CompliancePanels.AddToBoot(world);

        // The hall keeps the player's own figures in rooms of their own.
        GameServices.Of(world).Use<IHallFigures>(new FiguresOfHall(world));
        if (RoomHallManager.InstanceOrNull is not { IsDestroyed: false } rooms) rooms = new Node("RoomHallManager", world).AddComponent<RoomHallManager>();
        // From here on every subsystem reads and moves the rooms through the hall's manager.
        GameServices.Of(world).Use<IRooms>(new HallRooms(rooms));
    }

    // The hall's view of the player's figures kept by the world.
    sealed class FiguresOfHall(World world) : IHallFigures
    {
        PlayerFigures Figures => world.GetSystem<PlayerFigures>();

        public List<RoomHallInfo> Rooms() => Figures.Rooms();

        public event Action? Changed
        {
            add => Figures.Changed += value;
            remove => Figures.Changed -= value;
        }

        public string? PlayNow
        {
            get => Figures.PlayNow;
            set => Figures.PlayNow = value;
        }
    }
}

/// <summary>Makes the boot scene's run-long objects in the frame after the splash was first shown.</summary>
public sealed class BootObjects : Component
{
    long sceneBuiltInFrame;

    /// <summary>True once the objects are made.</summary>
    public bool Made { get; private set; }

    protected override void Awake() => sceneBuiltInFrame = World.Time.FrameCount;

    protected override void Update()
    {
        // The first frame after the scene was built is the one that shows the splash alone.
        if (Made || World.Time.FrameCount <= sceneBuiltInFrame + 1) return;
        Made = true;
        BootScene.MakeObjects(World);
    }
}

/// <summary>
/// Orders what must be ready before the first scene after boot: the language table before the needle catalogue is read,
/// and the catalogues before the start step leaves (each wait ends at <see cref="BootScene.ContentWaitLimit"/>).
/// </summary>
public sealed class BootSequence : Component
{
    double startedAt;
    bool contentReady;

    /// <summary>True once the texts and catalogues are there (or the wait for them has run out).</summary>
    public bool ContentReady => contentReady;

    protected override void Awake()
    {
        startedAt = World.Time.Time;
        StartHolds.Of(World).Add(() => !contentReady);
        StartCoroutine(Run());
    }

    bool TimeLeft
    {
        get
        {
            // Downloads held for the player's consent are sent when it is given: the wait for them starts then.
            if (UserChoose.ConsentPending) startedAt = World.Time.Time;
            return World.Time.Time - startedAt < BootScene.ContentWaitLimit;
        }
    }

    IEnumerator Run()
    {
        while (GPLocalizeMgr.InstanceOrNull is { isReady: false } && TimeLeft) yield return null;
        // The needle names are localized as the catalogue is read, so it comes after the language table.
        var needles = EconomyPanels.EnsureNeedleCatalogue(World);
        while (!needles.IsDestroyed && !needles.IsLoaded && TimeLeft) yield return null;
        while (Config.InstanceOrNull is { modelsText: null } && TimeLeft) yield return null;
        while (Config.InstanceOrNull is { ConfigLoaded: false } && TimeLeft) yield return null;
        while (RoomHallData.InstanceOrNull is { IsLoaded: false } && TimeLeft) yield return null;
        if (!TimeLeft) Log.Warning("boot content still loading after the wait; the game goes on with what it has");
        contentReady = true;
    }

    protected override void OnDestroy()
    {
        // The boot scene goes with the first load; the start step must not stay held by it.
        contentReady = true;
    }
}
