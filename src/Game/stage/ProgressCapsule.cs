using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Stage;

/// <summary>
/// Draws the felting progress as a pill whose round end moves with it. A plain filled picture hides its last few
/// percent in its rounded, see-through end and reads full early; the pill stops a visible gap short of the track's end
/// until the piece is done, and only then closes it.
/// </summary>
public sealed class ProgressCapsule : Component
{
    /// <summary>Canvas units the pill stays short of the track's end while the piece is not done.</summary>
    public const float EndGap = 16f;

    /// <summary>The filled picture holding the progress (0 to 1); it is not drawn itself.</summary>
    public Image? source;
    /// <summary>The pill: hung from the track's left end, as high as the track.</summary>
    public RectTransform? pill;
    /// <summary>The track the pill runs in.</summary>
    public RectTransform? track;

    /// <summary>The pill's width for a progress in a track of a width and height: a round dot at the start, the whole
    /// track only at 1.</summary>
    public static float Width(float progress, float trackWidth, float trackHeight)
    {
        if (progress <= 0f) return 0f;
        if (progress >= 1f) return trackWidth;
        return trackHeight + progress * MathF.Max(0f, trackWidth - trackHeight - EndGap);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (source == null || pill == null || track == null) return;
        float a = source.FillAmount;
        var size = track.Size;
        float width = Width(a, size.X, size.Y);
        bool show = width > 0f;
        if (pill.Node.ActiveSelf != show) pill.Node.SetActive(show);
        if (show && pill.SizeDelta.X != width) pill.SizeDelta = new Vector2(width, size.Y);
    }
}
