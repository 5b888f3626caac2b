using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Collection;

/// <summary>Turns the detail view's figure by dragging: up and down tilt it (within a quarter turn), sideways spins it.</summary>
public sealed class PieceItemControl : Component
{
    public Node? YrotateParent;
    public Node? XrotateParent;
    public Vector3 lastPos;

    /// <summary>The panel the figure is shown on: a press turns it only while that panel is the one on top.</summary>
    public ModalPanel? panel;

    /// <summary>The figure once it sits in its holders.</summary>
    public Node? Trans { get; set; }

    /// <summary>The outermost holder; destroying it takes the figure with it.</summary>
    public Node? Outer { get; private set; }

    bool built;
    // Turning needs a press this control saw, or the first held frame would jump from wherever lastPos was.
    bool pressed;

    protected override void OnEnable()
    {
        if (built) return;
        built = true;
        var former = Node.Parent;
        Outer = Holder("PieceItemRoot", former);
        YrotateParent = Holder("YrotateParent", Outer);
        XrotateParent = Holder("XrotateParent", YrotateParent);
        Node.SetParent(XrotateParent, true);
        Trans = Node;
    }

    Node Holder(string name, Node? parent)
    {
        var n = new Node(name, World);
        n.SetParent(parent, false);
        n.LocalPosition = Vector3.Zero;
        n.LocalRotation = Quaternion.Identity;
        n.LocalScale = Vector3.One;
        return n;
    }

    protected override void OnDisable() => pressed = false;

    protected override void Update()
    {
        var input = World.Input;
        var pos = new Vector3(input.PointerPosition, 0);
        if (input.PointerDown)
        {
            lastPos = pos;
            var top = World.GetSystem<UiEvents>().TopModal;
            // A question opened over the view (the exit dialog) holds the pointer: the figure under it stays put.
            pressed = top == null || top == panel;
        }
        if (!input.PointerHeld)
        {
            pressed = false;
            return;
        }
        if (!pressed || YrotateParent == null || XrotateParent == null) return;
        var d = pos - lastPos;
        if (MathF.Abs(d.Y) > MathF.Abs(d.X))
        {
            float a = PitchTarget(YrotateParent.EulerAngles.X, new Vector2(d.X, d.Y));
            var cam = Camera.Main;
            var from = cam != null ? cam.Node.Position : new Vector3(0, 0, -10);
            var look = from.LengthSquared() > 1e-8f ? Rotations.LookRotation(-from, Vector3.UnitY) : Quaternion.Identity;
            var target = look * Rotations.AngleAxis(a, Vector3.UnitX);
            YrotateParent.Rotation = Rotations.Slerp(YrotateParent.Rotation, target, World.Time.DeltaTime * 20f);
        }
        else
        {
            XrotateParent.Rotate(Vector3.UnitY, d.Length() * -0.2f * MathF.Sign(d.X), Space.Self);
        }
        lastPos = pos;
    }

    /// <summary>The pitch aimed at from the current pitch and a drag: 0.2 degrees a pixel, kept out of the far half-turn.</summary>
    public static float PitchTarget(float currentX, Vector2 d)
    {
        float a = currentX + d.Length() * MathF.Sign(d.Y) * 0.2f;
        if (a > 90 && a < 180) a = 90;
        if (a > 180 && a < 270) a = 270;
        return a;
    }
}
