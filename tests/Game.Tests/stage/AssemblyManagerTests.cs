/*
 * Checks how AssemblyManager turns a figure while a copy of one of its parts is dragged: whether
 * it turns at all, which side it shows and which point it turns by. xUnit creates the class anew
 * for each test, so the constructor gives every case its own world with a camera, a figure holding
 * one part, and a loose copy. Tests may add covering slabs, then hand part and copy to the manager
 * through Drag, which also steps the world, and read the outcome from the manager's fields, the
 * figure's rotation and the log. The last test checks the probe points of AssemblyPart on the same
 * part.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

public sealed class AssemblyManagerTests : IDisposable
{
    readonly GameHost host = new();
    readonly World world;
    readonly MemoryLogSink log;
    readonly Node figure;
    readonly AssemblyManager turner;
    readonly Node part;
    readonly Node copy;

    public AssemblyManagerTests()
    {
        world = host.World;
        log = host.Logs;
        var camNode = new Node("Main Camera") { LocalPosition = new Vector3(0, 0, -10) };
        var cam = camNode.AddComponent<Camera>();
        cam.Orthographic = true;
        // This is half the visible height, so 1920 px span 5 world units, or 384 px a unit; the
        // heights chosen for the copy rest on it.
        cam.OrthographicSize = 2.5f;
        cam.IsMain = true;

        figure = new Node("figure");
        turner = figure.AddComponent<AssemblyManager>();
        part = new Node("ear") { LocalPosition = new Vector3(0.5f, 0.5f, 0) };
        part.SetParent(figure, false);
        part.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        // The part's own slab carries the part's name, while those made by Cover are named body
        // and so count as another piece.
        Slab(part, "ear", Vector3.Zero, new Vector3(0.4f, 0.04f, 0.4f));
        copy = new Node("ear");
    }

    public void Dispose()
    {
        host.Dispose();
    }

    static Node Slab(Node parent, string name, Vector3 local, Vector3 size)
    {
        var n = new Node(name) { Layer = Physics.CheckBackLayer };
        n.SetParent(parent, false);
        n.LocalPosition = local;
        n.AddComponent<BoxCollider>().Size = size;
        return n;
    }

    // A wide slab of another piece in front of (negative z) or behind the place.
    Node Cover(float z, float width = 2f) => Slab(figure, "body", new Vector3(0.5f, 0.5f, z), new Vector3(width, width, 0.05f));

    /// <summary>
    /// Places the copy before handing it over, so the first step already sees it there. The default
    /// 30 frames make half a second.
    /// </summary>
    void Drag(Vector3 copyAt, int frames = 30)
    {
        copy.Position = copyAt;
        turner.setAssemPart(part, copy);
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
    }

    float Yaw => Rotations.Wrap180(figure.EulerAngles.Y);

    [Fact]
    public void A_copy_in_the_lower_third_of_the_screen_never_turns_the_figure()
    {
        // y = -1 world is 1920 * (1 - 1 / 2.5) / 2 = 576 px, below a third of 1920.
        Drag(new Vector3(2f, -1f, -3f));
        Assert.Equal(Quaternion.Identity, figure.Rotation);
        Assert.False(turner.canCheck);
    }

    [Fact]
    public void The_captured_point_has_x_zero_and_sideways_moves_do_not_change_it()
    {
        // y = 1.5 is 1920 * (1 + 1.5 / 2.5) / 2 = 1536 px, well above the lower third, so one
        // frame is enough to capture the point.
        Drag(new Vector3(2f, 1.5f, -3f), frames: 1);
        Assert.Equal(new Vector3(0f, 1.5f, -3f), turner.dragObjPos);
        copy.Position = new Vector3(-2f, 1.5f, -3f);
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        Assert.Equal(new Vector3(0f, 1.5f, -3f), turner.dragObjPos);
        Assert.True(log.Contains("再正面"));
    }

    public static TheoryData<string, bool, bool, bool, string> Covers => new()
    {
        // case, slab in front, slab behind, part upside down (up axis away from the viewer), expected log
        { "open in front", false, false, false, "再正面" },
        { "covered in front, open behind", true, false, false, "再背面" },
        { "covered on both sides", true, true, false, "再正面" },
        { "open, upside down", false, false, true, "再正面" },
        { "back case, upside down", true, false, true, "再背面" },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void The_figure_turns_its_front_or_back_to_the_player(string name, bool front, bool behind, bool upsideDown, string expected)
    {
        if (front) Cover(-0.5f);
        if (behind) Cover(0.5f);
        // Tilting by 100 degrees, past the horizontal, leaves the part's up axis pointing slightly
        // down (cos 100° is about -0.17).
        if (upsideDown) part.LocalEulerAngles = new Vector3(-100, 0, 0);
        world.Step(1f / 60f);

        // Two seconds of frames give the turn time to finish before the facing is measured.
        Drag(new Vector3(0f, 1.5f, -3f), frames: 120);
        Assert.True(log.Contains(expected), name);
        Assert.Equal(upsideDown, log.Contains("initial other"));
        Assert.Equal(expected == "再背面", turner.otherDir);

        // The figure turns towards the copy (in front of it, at negative z) or away from it; the two reversals cancel.
        bool faceAway = turner.otherDir ^ turner.initialOtherDIr;
        float facing = Vector3.Dot(figure.Forward, Vector3.Normalize(turner.dragObjPos - part.Position));
        // The point lies 1 unit above the part and 3 in front, about 18 degrees up, so even a
        // level figure turned straight to it reaches only about 0.95; 0.9 leaves room for that.
        Assert.True(faceAway ? facing < -0.9f : facing > 0.9f, $"{name}: forward {figure.Forward}");
    }

    [Fact]
    public void Each_drop_levels_the_figures_tilt_about_x()
    {
        figure.Rotation = Rotations.Euler(30f, 40f, 0f);
        // Null arguments are a valid drop: the tilt is still levelled and the current part
        // cleared, while the yaw of 40 stays.
        turner.setAssemPart(null, null);
        Assert.Equal(0f, Rotations.Wrap180(figure.EulerAngles.X), 3);
        Assert.Equal(40f, figure.EulerAngles.Y, 3);
        Assert.Null(turner.currentAssemPart);
        Assert.True(turner.checkHit);
    }

    [Fact]
    public void Probe_points_are_the_centre_and_the_corners_of_the_own_box()
    {
        var p = part.Position;
        Assert.Equal(p, AssemblyPart.GetConer(0)(part));
        // Half of the 0.4 box is 0.2, so the part at (0.5, 0.5, 0) has corner 1 at (0.3, 0.7, 0).
        // The child slab, only 0.04 high, would give 0.02 in y, which shows that the part's own
        // box is used.
        Assert.Equal(new Vector3(p.X - 0.2f, p.Y + 0.2f, p.Z), AssemblyPart.GetConer(1)(part));
        Assert.Equal(new Vector3(p.X - 0.2f, p.Y - 0.2f, p.Z), AssemblyPart.GetConer(2)(part));
        Assert.Equal(new Vector3(p.X + 0.2f, p.Y + 0.2f, p.Z), AssemblyPart.GetConer(3)(part));
        Assert.Equal(new Vector3(p.X + 0.2f, p.Y - 0.2f, p.Z), AssemblyPart.GetConer(4)(part));
    }
}
