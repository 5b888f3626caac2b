using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game;

/// <summary>Turns the piece being felted (steady spin, tilt by the finger) or spins the finished figure.</summary>
public sealed class Autorotate : Component
{
    public Vector3 rotationSpeed;
    public bool localSpace;
    public Node? YrotateParent, XrotateParent;
    public Vector2 screenMidPos;
    public float xRation;
    public bool finishAutoRote;
    public bool thisAutoRote;

    /// <summary>The node that turns: this component's own.</summary>
    public Node? Trans { get; private set; }

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (!finishAutoRote && !thisAutoRote) BuildRig();
        Trans = Node;
    }

    // Y above X above the turned node, both at the parent's origin and unturned in the world.
    void BuildRig()
    {
        var parent = Node.Parent;
        var y = new Node("Y");
        var x = new Node("X");
        if (parent != null)
        {
            y.SetParent(parent, false);
            x.SetParent(parent, false);
        }
        foreach (var n in new[] { y, x })
        {
            n.LocalPosition = Vector3.Zero;
            n.LocalScale = Vector3.One;
            n.Rotation = Quaternion.Identity;
        }
        Node.SetParent(x, true);
        x.SetParent(y, true);
        YrotateParent = y;
        XrotateParent = x;
        screenMidPos = new Vector2(World.Platform.ScreenWidth * 0.5f, World.Platform.ScreenHeight * 0.5f - 340f);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (Trans == null) return;
        if (finishAutoRote || (!localSpace && thisAutoRote))
        {
            // The finished figure stands still for a player who asked for less motion.
            if (!Comfort.ReducedMotion(World.Preferences)) Trans.Rotate(Vector3.UnitY, 0.5f, Space.Self);
            return;
        }
        if (localSpace)
        {
            Trans.LocalRotation *= Rotations.Euler(rotationSpeed * World.Time.DeltaTime);
            return;
        }
        if (YrotateParent == null || XrotateParent == null) return;
        var input = World.Input;
        if (input.PointerHeld && screenMidPos.Y != 0f)
            xRation = Math.Clamp((input.PointerPosition.Y - screenMidPos.Y) / screenMidPos.Y, -0.5f, 0.5f) * 2f;
        var cam = Camera.Main;
        var look = cam != null ? Rotations.LookRotation(-cam.Node.Position, Vector3.UnitY) : Quaternion.Identity;
        var target = Rotations.AngleAxis(-25f * xRation, Vector3.UnitX) * look;
        YrotateParent.Rotation = Rotations.Slerp(YrotateParent.Rotation, target, World.Time.DeltaTime * 20f);
        XrotateParent.Rotate(Vector3.UnitY, 0.6f, Space.Self);
    }
}
