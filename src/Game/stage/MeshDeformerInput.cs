using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Stage;

/// <summary>The felting needle: turns a held pointer into jabs at the current shell, shows progress and offers the skip.</summary>
public sealed class MeshDeformerInput : YaSingleton<MeshDeformerInput>
{
    public float forceOffset = 0.1f;
    public Node? pnTools;
    public Text? progressTxt;
    public Image? progressImg;
    public Image? progressFillImg;
    public Node? progress_Game;
    public Camera? mainCamera;
    public RaycastHit[] results = new RaycastHit[5];
    /// <summary>
    /// True while the current piece accepts jabs; false from the moment it is full until the stage
    /// has swapped its shell out.
    /// </summary>
    public bool isCompleteTips = true;
    public MeshDeformer? deformer;
    /// <summary>
    /// Decided on the frame of the press and kept for the whole hold, so a change of canClick takes
    /// effect at the next press.
    /// </summary>
    public bool canPaint;
    public float soundInterval = 0.5f;
    public float timer = 0.5f;
    public float vTimer;

    bool enabledOnce;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        mainCamera = Camera.Main;
        if (pnTools != null && pnTools.ChildCount > 0) pnTools.GetChild(0).SetActive(true);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        timer += dt;
        vTimer += dt;
        var input = NeedleAim.Of(World);
        var stage = PrickMakerMain.InstanceOrNull;

        // An open panel holds the pointer (and the keys' needle): nothing behind it is felted.
        bool held = World.GetSystem<UiEvents>().ModalOpen;
        if (input.Down)
        {
            if (stage != null && (stage.canClick || input.FromKeys) && !held) canPaint = true;
            else
            {
                canPaint = false;
                StageNeeds.Sound(World).StopPrickSound();
            }
        }

        if (input.Held)
        {
            if (held) StageNeeds.Sound(World).StopPrickSound();
            else if (isCompleteTips)
            {
                if (canPaint) HandleInput();
            }
            else
            {
                StageNeeds.Sound(World).StopPrickSound();
                if (progressImg != null && progressImg.Node.ActiveInHierarchy && FillAmount >= 1f) LoadNextMesh();
            }
        }
        else if (input.Up)
        {
            StageNeeds.Sound(World).StopPrickSound();
            // Only the release of a press on the stage puts the jab hint away, not one on a panel's button.
            if (canPaint) stage?.NoviceGuidanceSpine?.PlayAnimation_1();
        }
    }

    float FillAmount => progressFillImg?.FillAmount ?? 0f;

    /// <summary>One jab at the current piece under the pointer.</summary>
    public void HandleInput()
    {
        if (timer > soundInterval)
        {
            timer = 0f;
            StageNeeds.Sound(World).PlayPrickSound();
        }
        var stage = PrickMakerMain.InstanceOrNull;
        stage?.NoviceGuidanceSpine?.ShowState(false);
        var cam = mainCamera ?? Camera.Main;
        if (cam == null || stage?.curPaintMesh?.shellMesh == null) return;

        var pointer = NeedleAim.Of(World).Position;
        Vector3 p = cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, 4.5f));
        Vector3 c = GetCenterPos();
        Vector3 d = c - p;
        if (d.LengthSquared() < 1e-12f) return;
        Vector3 dir = Vector3.Normalize(d);
        var ray = new Ray(c - 10f * d, dir);

        int count = Physics.RaycastAll(ray, results, float.PositiveInfinity, -1);
        for (int i = 0; i < count; i++)
        {
            ref var hit = ref results[i];
            var collider = hit.Collider;
            if (collider == null) continue;
            if (collider.Kind == ColliderKind.Sphere)
            {
                if (pnTools != null) pnTools.Rotation = Rotations.LookRotation(-NeedleBack(hit.Normal));
                continue;
            }
            if (collider.Kind != ColliderKind.Mesh) continue;
            var hitDeformer = collider.Node.GetComponent<MeshDeformer>();
            if (hitDeformer == null) continue;
            deformer = hitDeformer;

            if (pnTools != null)
            {
                // The jab runs along the needle itself, so its tip goes in and out of the wool at the hit point.
                float wobble = (0.5f + 0.2f * MathF.Sin((float)World.Time.Time * 75f * StageNeeds.Screens(World).NeedleSpeed())) * NeedleScale;
                pnTools.Position = hit.Point - pnTools.Forward * wobble;
            }
            deformer.AddDeformingForce(hit.Point + hit.Normal * forceOffset);
            if (progressFillImg != null) progressFillImg.FillAmount = deformer.CalculateProgress();

            var gaming = GamingUI.InstanceOrNull;
            if (FillAmount >= 0.85f && gaming != null && gaming.fillAmount)
            {
                gaming.fillAmount = false;
                gaming.skipButton?.SetActive(true);
                StageNeeds.Analytics(World).LevelObjectEvent("level_object_jump_show", stage.curMeshIndex + 1);
            }
            if (FillAmount >= 0.99f) deformer.LevelingModel();
            if (vTimer > 0.1f)
            {
                vTimer = 0f;
                StageNeeds.Sound(World).PlayShock();
            }
        }
        if (FillAmount >= 1f && isCompleteTips) isCompleteTips = false;
    }

    /// <summary>World units per canvas unit on a phone (5 world units of the camera's height over the canvas's 1920), where
    /// the needle tool has its own size.</summary>
    public const float PhoneCanvasUnitInWorld = 5f / 1920f;

    /// <summary>The needle tool's scale: 1 on a phone; elsewhere its size is kept in canvas units, as the piece's is, so the
    /// needle keeps its size beside the piece at every window shape.</summary>
    public float NeedleScale { get; private set; } = 1f;

    /// <summary>Sizes the needle tool for the window in hand.</summary>
    public void FitNeedle()
    {
        var stage = PrickMakerMain.InstanceOrNull;
        if (stage == null) return;
        NeedleScale = PokingStand.CanvasUnitInWorld(stage) / PhoneCanvasUnitInWorld;
        if (pnTools != null) pnTools.LocalScale = Vector3.One * NeedleScale;
    }

    /// <summary>Where the hand holds the needle: towards the lower right of the screen and the viewer.</summary>
    public static readonly Vector3 HandSide = Vector3.Normalize(new Vector3(0.63f, -0.53f, -0.57f));

    /// <summary>The needle's backward axis (tip to handle) for a surface normal: the normal leaned twice its length
    /// towards the hand. It never points at the viewer (at least 29 degrees off the line of sight), so the needle is
    /// seen as a needle at every aim.</summary>
    public static Vector3 NeedleBack(Vector3 normal) => Vector3.Normalize(normal + 2f * HandSide);

    /// <summary>World centre of the current shell's bounding box.</summary>
    public Vector3 GetCenterPos()
    {
        var shell = PrickMakerMain.InstanceOrNull?.curPaintMesh?.shellMesh;
        var mesh = shell?.SharedMesh;
        if (shell == null || mesh == null) return Vector3.Zero;
        return shell.Node.TransformPoint(mesh.Bounds.Center);
    }

    /// <summary>Starts the stage's next-piece routine.</summary>
    public void LoadNextMesh()
    {
        var stage = PrickMakerMain.InstanceOrNull;
        if (stage != null) stage.StartCoroutine(stage.LoadNextMesh());
    }

    /// <summary>The skip: finishes the current piece at once.</summary>
    public void CompleteCurModel()
    {
        if (deformer == null) return;
        deformer.LevelingModel();
        if (progressFillImg != null) progressFillImg.FillAmount = 1f;
        isCompleteTips = false;
        StageNeeds.Analytics(World).LevelObjectEvent("level_object_jump_click", (PrickMakerMain.InstanceOrNull?.curMeshIndex ?? 0) + 1);
    }
}

/// <summary>The felting screen's skip offer.</summary>
public sealed class GamingUI : YaSingleton<GamingUI>
{
    public Node? skipButton;
    public bool fillAmount = true;

    /// <summary>Bound to the skip button: finishes the piece and moves on to the next one.</summary>
    public void CompleteCurModel()
    {
        var input = MeshDeformerInput.InstanceOrNull;
        if (input == null) return;
        input.CompleteCurModel();
        input.LoadNextMesh();
    }
}
