using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Stage;

/// <summary>Turns the figure about the vertical axis with a sideways one-finger swipe during assembly.</summary>
public sealed class FingerController : Component
{
    /// <summary>Density used when the screen reports none.</summary>
    public const float FallbackDpi = 96f;

    public Node? targetPivot;
    public object? panGesture;
    public bool isEnabled;
    public Vector2 startPos;
    public bool isStarted;
    public float rotateSpeed = 70f;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (!isEnabled || targetPivot == null || DragComponent.IsDraggingObj) return;
        var input = World.Input;
        if (input.PointerDown)
        {
            if (IsPointerOverUIObject()) return;
            startPos = input.PointerPosition;
            isStarted = true;
        }
        if (input.PointerHeld && isStarted)
        {
            float dpi = World.Platform.Dpi > 0f ? World.Platform.Dpi : FallbackDpi;
            float degrees = -((input.PointerPosition.X - startPos.X) / dpi * rotateSpeed);
            targetPivot.RotateAround(Node.Position, Vector3.UnitY, degrees);
            startPos = input.PointerPosition;
        }
        if (input.PointerUp) isStarted = false;
        // Q/E and the shoulder buttons turn it too, a quarter turn a second.
        float turn = NeedleAim.Of(World).Turn;
        if (turn != 0f) targetPivot.RotateAround(Node.Position, Vector3.UnitY, -turn * 90f * World.Time.DeltaTime);
    }

    /// <summary>True when the pointer is over any interface widget.</summary>
    public bool IsPointerOverUIObject() => World.GetSystem<UiEvents>().IsPointerOverAnyWidget();

    /// <summary>The gesture variant is not offered on the desktop: a pointer swipe is the only turning input.</summary>
    public void SingleFingerPanGestureInit() => Log.Info("One-finger pan gestures are not offered; swipes turn the figure.");

    /// <summary>The gesture variant's turn: pitch by the vertical and yaw by the horizontal delta of an executing pan.</summary>
    public void PanGenstureUpdated(Vector2 delta, int state)
    {
        if (!isEnabled || targetPivot == null || DragComponent.IsDraggingObj || state != 4) return;
        targetPivot.Rotate(new Vector3(delta.Y * 0.2f, delta.X * -0.4f, 0f), Space.World);
    }
}

/// <summary>Tells the stage whether presses land in the play area; offers the developer skip.</summary>
public sealed class InputClick : Component
{
    public Node? devloperClickButton;

    bool enabledOnce;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        devloperClickButton?.SetActive(StageNeeds.Ads(World).DevloperClick());
    }

    /// <summary>The pointer entered the play area.</summary>
    public void InputEnter()
    {
        var stage = PrickMakerMain.InstanceOrNull;
        if (stage != null) stage.canClick = true;
    }

    /// <summary>The pointer left the play area.</summary>
    public void InputExit()
    {
        var stage = PrickMakerMain.InstanceOrNull;
        if (stage != null) stage.canClick = false;
    }

    /// <summary>The developer skip: the next-piece routine closes the current piece as if it were complete.</summary>
    public void DevloperClick()
    {
        var stage = PrickMakerMain.InstanceOrNull;
        if (stage != null) stage.StartCoroutine(stage.LoadNextMesh());
    }
}

/// <summary>Pulses a button after 5 idle seconds, once the hall's tutorial is done.</summary>
public sealed class MakeBtnChecker : Component
{
    public float checkTimer;
    public bool CanCheck;
    public bool shake;
    public Node? makeBtn;

    bool enabledOnce;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        checkTimer = 5f;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!CanCheck)
        {
            if (World.Preferences.HasKey("Animation_03")) CanCheck = true;
            return;
        }
        if (World.Input.PointerDown)
        {
            checkTimer = 5f;
            StopShake();
        }
        if (shake) return;
        checkTimer -= World.Time.DeltaTime;
        if (checkTimer <= 0f)
        {
            shake = true;
            ShakeBtn();
        }
    }

    /// <summary>Pulses the button's scale to 1.15 and back, forever.</summary>
    public void ShakeBtn() => makeBtn?.DOScale(Vector3.One * 1.15f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

    /// <summary>Stops the pulse and restores the button's scale.</summary>
    public void StopShake()
    {
        shake = false;
        if (makeBtn == null) return;
        Tweens.Kill(makeBtn);
        makeBtn.LocalScale = Vector3.One;
    }
}
