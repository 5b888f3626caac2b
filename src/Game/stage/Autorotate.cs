using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Stage;

/// <summary>Turns the piece being felted (steady spin, tilt by the finger, a slow nod while held) or spins the finished
/// figure.</summary>
public sealed class Autorotate : Component
{
    /// <summary>Distance of the tilt's reference point under the screen centre, in units of the 1080x1920 canvas.</summary>
    public const float MidOffset = 340f;
    /// <summary>Largest tilt the finger gives, in degrees.</summary>
    public const float FingerTilt = 25f;
    /// <summary>Turn of the spin in degrees per second, whatever the frame rate: a turn in 5 s, so a needle held still
    /// meets every side of the piece a few times within the 20 s a piece may take.</summary>
    public const float SpinSpeed = 72f;
    /// <summary>Swing of the nod in degrees either way: with the finger's tilt (up to 25 degrees) it still brings both
    /// poles under a needle held anywhere on the piece.</summary>
    public const float NodAmplitude = 65f;
    /// <summary>Seconds of held pointer for one whole nod, down and up: the spin's 5 s turn times the golden ratio, so
    /// the needle's path never repeats from one turn to the next.</summary>
    public const float NodPeriod = 8.09f;
    /// <summary>Progress from which the piece stops its spin and turns its nearest unfelted wool under the needle: the
    /// spin's path brings the last patches (often near a pole) round only every few seconds.</summary>
    public const float SeekFrom = 0.9f;
    /// <summary>Seconds in which the seeking turn covers most (63 %) of the way to the unfelted wool.</summary>
    public const float SeekTime = 0.12f;
    /// <summary>Fastest seeking turn in degrees per second, so the piece never whips round.</summary>
    public const float SeekSpeed = 240f;

    public Vector3 rotationSpeed;
    public bool localSpace;
    public Node? YrotateParent, XrotateParent;
    public Vector2 screenMidPos;
    public float xRation;
    public bool finishAutoRote;
    public bool thisAutoRote;

    // Seconds the pointer has been held on this piece: the nod's phase, so it rests while the finger is lifted.
    float heldTime;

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
        screenMidPos = MidPoint();
    }

    // The tilt's reference point in window pixels: the offset is in canvas units, so it scales with the canvas.
    Vector2 MidPoint()
    {
        var platform = World.Platform;
        return new Vector2(platform.ScreenWidth * 0.5f, platform.ScreenHeight * 0.5f - MidOffset * CanvasUnit(World));
    }

    /// <summary>Window pixels per unit of the felting screen's canvas (1080 wide on phones, 1920 high on wide screens).</summary>
    public static float CanvasUnit(World world)
    {
        var ui = PrickMakerMain.InstanceOrNull?.uiGame;
        if (ui != null && !ui.IsDestroyed && Canvas.RootOf(ui) is { } canvas) return canvas.ScaleFactor;
        var p = world.Platform;
        if (p.ScreenWidth <= 0 || p.ScreenHeight <= 0) return 1f;
        return CanvasScaler.IsWideScreen(p.ScreenWidth, p.ScreenHeight) ? p.ScreenHeight / 1920f : p.ScreenWidth / 1080f;
    }

    /// <summary>The tilt about the world right axis, in degrees, for a finger ratio and seconds of holding.</summary>
    public static float TiltFor(float xRation, float heldSeconds) =>
        -FingerTilt * xRation + NodAmplitude * MathF.Sin(heldSeconds * (2f * MathF.PI / NodPeriod));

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
        float dt = World.Time.DeltaTime;
        // A press held on an open panel is the panel's: the piece behind it does not tilt.
        if (input.PointerHeld && !World.GetSystem<UiEvents>().ModalOpen)
        {
            // The window may have changed size since the rig was built.
            screenMidPos = MidPoint();
            if (screenMidPos.Y != 0f)
                xRation = Math.Clamp((input.PointerPosition.Y - screenMidPos.Y) / screenMidPos.Y, -0.5f, 0.5f) * 2f;
        }
        var cam = Camera.Main;
        // The nod rests while the needle seeks: the turn then is the seek's alone.
        bool seeking = Seek(cam, dt);
        if (input.PointerHeld && !seeking && !World.GetSystem<UiEvents>().ModalOpen) heldTime += dt;
        var look = cam != null ? Rotations.LookRotation(-cam.Node.Position, Vector3.UnitY) : Quaternion.Identity;
        var target = Rotations.AngleAxis(TiltFor(xRation, heldTime), Vector3.UnitX) * look;
        YrotateParent.Rotation = Rotations.Slerp(YrotateParent.Rotation, target, dt * 20f);
        if (!seeking) XrotateParent.Rotate(Vector3.UnitY, SpinSpeed * dt, Space.Self);
    }

    /// <summary>Near the end, turns the unfinished vertex nearest the needle's line under the needle; true while it does.</summary>
    bool Seek(Camera? cam, float dt)
    {
        var needle = MeshDeformerInput.InstanceOrNull;
        var deformer = Node.GetComponent<MeshDeformer>();
        if (cam == null || needle == null || deformer == null || XrotateParent == null) return false;
        var aim = NeedleAim.Of(World);
        // Only a needle that is felting this piece: not one resting, held on a panel or past the piece's end.
        if (!aim.Held || !needle.canPaint || !needle.isCompleteTips || deformer.Progress < SeekFrom) return false;
        if (World.GetSystem<UiEvents>().ModalOpen) return false;

        var pivot = XrotateParent.Position;
        // The needle goes in along the line from the aim's world point to the piece's centre.
        var from = cam.ScreenToWorldPoint(new Vector3(aim.Position.X, aim.Position.Y, 4.5f));
        var towards = from - needle.GetCenterPos();
        if (!UnfeltedWool.Nearest(deformer, pivot, towards, out var wool)) return false;
        var axis = Vector3.Cross(wool - pivot, towards);
        float sin = axis.Length();
        float cos = Vector3.Dot(wool - pivot, towards);
        if (sin < 1e-9f)
        {
            if (cos > 0f) return true;
            // Straight behind: round the vertical, as the spin goes.
            axis = Vector3.UnitY;
        }
        float angle = MathF.Atan2(sin, cos) * (180f / MathF.PI);
        float step = MathF.Min(angle * (1f - MathF.Exp(-dt / SeekTime)), SeekSpeed * dt);
        if (step > 0f) XrotateParent.Rotate(Vector3.Normalize(axis), step, Space.World);
        return true;
    }
}
