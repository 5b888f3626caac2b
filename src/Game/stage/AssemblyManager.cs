using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Stage;

/// <summary>While a piece is dragged, turns the figure so that the piece's place faces the player (or its back, when the
/// place is covered from the front and open from behind).</summary>
public sealed class AssemblyManager : Component
{
    public Node? currentAssemPart;
    public Node? currentdragObj;
    public Quaternion originRot;
    public bool checkHit;
    public bool otherDir;
    public bool initialOtherDIr;
    public Vector3 dir;
    public int RotateType = 2;
    public bool canCheck;
    public Vector3 dragObjPos;

    bool enabledOnce;
    bool hasReference;
    // Turns the figure's front (the side that faced the player when the level loaded) onto the forward axis, so
    // "forward towards the copy" shows that side whatever way the figure was modelled. Identity for a figure whose
    // front is its +z side.
    Quaternion frontTurn = Quaternion.Identity;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        RotateType = 2;
    }

    /// <summary>Remembers the figure's rotation when the level loads, and which of its sides faced the player then.</summary>
    public void init()
    {
        originRot = Node.Rotation;
        hasReference = true;
        var front = Vector3.Transform(-Vector3.UnitZ, Quaternion.Inverse(originRot));
        var up = Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(originRot));
        frontTurn = Quaternion.Inverse(Rotations.LookRotation(front, up));
    }

    /// <summary>Starts (target part and copy) or ends (none, none) a drag; either way the figure's tilt about x is levelled.</summary>
    public void setAssemPart(Node? t, Node? t2)
    {
        currentAssemPart = t;
        currentdragObj = t2;
        checkHit = true;
        canCheck = false;
        var e = Node.EulerAngles;
        Node.Rotation = Rotations.Euler(0f, e.Y, e.Z);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var part = currentAssemPart;
        var copy = currentdragObj;
        if (part == null || copy == null) return;
        var cam = Camera.Main;
        if (cam == null) return;

        float sy = cam.WorldToScreenPoint(copy.Position).Y;
        if (sy > World.Platform.ScreenHeight / 3f)
        {
            if (RotateType == 2)
            {
                if (!canCheck)
                {
                    canCheck = true;
                    var c = copy.Position;
                    dragObjPos = new Vector3(0f, c.Y, c.Z);
                }
            }
            else if (RotateType == 1) canCheck = true;
        }
        if (!canCheck) return;
        if (RotateType == 1) dragObjPos = copy.Position;

        dir = dragObjPos - part.Position;
        if (checkHit)
        {
            // The place is judged with the figure as it stood when the level loaded: after a piece on its back was
            // placed the figure faces away, and judged as it stands the face's pieces would seem to be on its back.
            var now = Node.Rotation;
            if (hasReference) Node.Rotation = originRot;
            initialOtherDIr = part.Up.Z < 0f;
            if (initialOtherDIr) Log.Info("initial other");
            checkHit = false;
            otherDir = FacesAway(part);
            Node.Rotation = now;
            if (otherDir) dir = -dir;
        }
        else if (otherDir) dir = -dir;
        if (initialOtherDIr) dir = -dir;

        if (dir != Vector3.Zero)
        {
            var want = Rotations.LookRotation(Vector3.Normalize(dir), Vector3.UnitY) * frontTurn;
            Node.Rotation = Rotations.Slerp(Node.Rotation, want, World.Time.DeltaTime * 10f);
        }
    }

    // The place is covered from the front at every probe point but open from the back at one of them.
    bool FacesAway(Node part)
    {
        int coveredFront = CountCovered(part, -10f, Vector3.UnitZ, logOwn: false);
        if (coveredFront < 5)
        {
            Log.Info("再正面");
            return false;
        }
        int coveredBack = CountCovered(part, 10f, -Vector3.UnitZ, logOwn: true);
        if (coveredBack == 5)
        {
            Log.Info("再正面");
            return false;
        }
        Log.Info("再背面");
        return true;
    }

    static int CountCovered(Node part, float back, Vector3 along, bool logOwn)
    {
        int covered = 0;
        for (int i = 0; i < 5; i++)
        {
            Vector3 q = AssemblyPart.GetConer(i)(part);
            var ray = new Ray(q + back * Vector3.UnitZ, along);
            if (!Physics.Raycast(ray, out var hit, 100f, 1 << Physics.CheckBackLayer)) continue;
            string name = hit.Collider?.Node.Name ?? "";
            if (name != part.Name) covered++;
            else if (logOwn) Log.Info("i: " + i + " , " + name);
        }
        return covered;
    }
}

/// <summary>The five probe points of a piece's place: its centre and the corners of its box in the x-y plane.</summary>
public static class AssemblyPart
{
    /// <summary>A probe point of a node, in world space.</summary>
    public delegate Vector3 conerPos(Node node);

    /// <summary>Corner names; the probe table is indexed by position, not by these.</summary>
    public enum ConerName { leftUpConer = 0, leftbotConer = 1, rightUpConer = 2, rightBotConer = 3 }

    /// <summary>The probes in order: centre, left-up, left-bottom, right-up, right-bottom.</summary>
    public static readonly conerPos[] coners = [center, leftUpConer, leftbotConer, rightUpConer, rightBotConer];

    /// <summary>Probe i of the table.</summary>
    public static conerPos GetConer(int i) => coners[i];

    /// <summary>Size of the node's own box collider, in the collider's own units.</summary>
    public static Vector3 getBounds(Node node) => node.GetComponent<BoxCollider>()?.Size ?? Vector3.Zero;

    public static Vector3 center(Node node) => node.Position;

    public static Vector3 leftUpConer(Node node) => Offset(node, -0.5f, 0.5f);

    public static Vector3 leftbotConer(Node node) => Offset(node, -0.5f, -0.5f);

    public static Vector3 rightUpConer(Node node) => Offset(node, 0.5f, 0.5f);

    public static Vector3 rightBotConer(Node node) => Offset(node, 0.5f, -0.5f);

    static Vector3 Offset(Node node, float sx, float sy)
    {
        var p = node.Position;
        var s = getBounds(node);
        return new Vector3(p.X + sx * s.X, p.Y + sy * s.Y, p.Z);
    }
}
