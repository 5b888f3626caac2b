using System.Collections;
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Hall;

/// <summary>The board of a room: one cell per model, a finished figure or an egg to choose.</summary>
public sealed class LatticeModel : Component
{
    /// <summary>Skeleton data of the eggs.</summary>
    public const string EggSkeleton = "EggSpine/dan_sp_SkeletonData";

    /// <summary>Template path of a finished figure's cell copy, followed by the model name.</summary>
    public const string LatticePrefix = FigurePaths.Lattice;

    public List<Node> lattice = new();
    public int roomID;

    bool built;

    protected override void OnEnable()
    {
        if (built) return;
        built = true;
        StartCoroutine(SetHallRoomInfo());
    }

    IEnumerator SetHallRoomInfo()
    {
        // The board fills in the frame after its room was made, when the room and its cells are awake.
        yield return null;
        var manager = RoomHallManager.InstanceOrNull;
        if (manager != null && roomID >= 0 && roomID < manager.HallRoom.Count)
        {
            var models = manager.HallRoom[roomID].RoomHall_List;
            for (int p = 0; p < models.Count; p++) CreatLatticePrefabs(models[p], p);
        }
    }

    /// <summary>Builds cell <paramref name="latticePos"/> for a model.</summary>
    public void CreatLatticePrefabs(string latticePrefab, int latticePos)
    {
        // The template promises a cell per model; a room with more models than cells shows the ones that fit.
        if (latticePos < 0 || latticePos >= lattice.Count)
        {
            Log.Warning($"room {roomID} has no cell {latticePos} for {latticePrefab}");
            return;
        }
        var manager = RoomHallManager.Instance;
        var c = lattice[latticePos];
        bool finished = manager.IsFinished(latticePrefab);
        if (finished)
        {
            var figure = World.Resources.LoadTemplate(LatticePrefix + latticePrefab)?.Instantiate(World, c);
            if (figure != null) FeltMaterial.ApplyTo(figure).SetAsFirstSibling();
            c.SetActive(true);
            c.GetComponent<LatticeTrigger>()?.Destroy();
            c.GetComponent<ClickLattice>()?.Destroy();
            c.GetComponent<Collider>()?.Destroy();
            c.GetComponent<PressableInWorld>()?.Destroy();
        }
        else
        {
            var egg = MakeEgg(latticePrefab, c);
            PlayLoop(egg, "animation1");
        }
        if (manager.curLatticeSelect.Length == 0 && !finished)
        {
            manager.curLatticeSelect = latticePrefab;
            PlayLoop(FirstChild(c), "animation2");
        }
        if (manager.curRoomInfoIncomplete.Count == manager.curRoomInfo.Count && latticePrefab == manager.curLatticeSelect)
            PlayLoop(FirstChild(c), "animation1");
    }

    Node MakeEgg(string model, Node cell)
    {
        var egg = new Node(model, World);
        egg.SetParent(cell, false);
        egg.SetAsFirstSibling();
        egg.LocalPosition = Vector3.Zero;
        egg.LocalScale = Vector3.One;
        egg.LocalRotation = Rotations.Euler(0, -180, 0);
        var skeleton = egg.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonDataPath = EggSkeleton;
        egg.AddComponent<EggBody>();
        return egg;
    }

    /// <summary>Every egg of the board back to its idle animation.</summary>
    public void SetLatticeSpriteState()
    {
        foreach (var c in lattice)
            if (!c.IsDestroyed) PlayLoop(FirstChild(c), "animation1");
    }

    static Node? FirstChild(Node cell) => cell.ChildCount > 0 ? cell.GetChild(0) : null;

    /// <summary>Plays an animation, looping, on track 0 of a cell content's skeleton (if it has one).</summary>
    public static void PlayLoop(Node? content, string animation) =>
        content?.GetComponent<SkeletonAnimation>()?.AnimationState?.SetAnimation(0, animation, true);
}
