using System.Numerics;

namespace Lintora.Engine;

/// <summary>Scales a canvas from a reference resolution: the canvas keeps the reference width, height, or a blend of both.</summary>
public sealed class CanvasScaler : Component
{
    /// <summary>Width over height from which a screen counts as wide (a tablet rather than a phone).</summary>
    public const float WideAspect = 0.7f;

    Vector2 referenceResolution = new(1080, 1920);
    float match;
    bool heightOnWide;

    /// <summary>The resolution the interface is laid out for.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { referenceResolution = value; Apply(); }
    }

    /// <summary>0 keeps the reference width, 1 the reference height; in between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set { match = value; Apply(); }
    }

    /// <summary>When set, wide screens (width / height of at least 0.7) match the height fully whatever <see cref="MatchWidthOrHeight"/> says, re-checked on every resize.</summary>
    public bool MatchHeightOnWideScreens
    {
        get => heightOnWide;
        set { heightOnWide = value; Apply(); }
    }

    /// <inheritdoc/>
    protected override void Awake() => Apply();

    // The canvas takes the new scale at once, so widgets built right after see their final sizes.
    void Apply()
    {
        if (!IsAttached || Node.World == null || !Awoken) return;
        var canvas = Node.GetComponent<Canvas>();
        if (canvas == null || !canvas.Awoken) return;
        canvas.UpdatePlacement();
        canvas.RectTransform.Cascade();
    }

    /// <summary>True when a screen of this size is wide (width / height of at least 0.7).</summary>
    public static bool IsWideScreen(float width, float height) => height > 0 && width / height >= WideAspect;

    /// <summary>Screen pixels per canvas unit for a screen size.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        float match = MatchHeightOnWideScreens && IsWideScreen(screen.X, screen.Y) ? 1f : Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log2(screen.X / ReferenceResolution.X);
        float lh = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * match);
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new CanvasScaler
    {
        ReferenceResolution = ReferenceResolution,
        MatchWidthOrHeight = MatchWidthOrHeight,
        MatchHeightOnWideScreens = MatchHeightOnWideScreens,
    };
}
