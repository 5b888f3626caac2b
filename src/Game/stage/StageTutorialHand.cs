using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game;

/// <summary>The felting scene's tutorial hand: the jab hint once in the app's life, the drag hint until the first piece is placed.</summary>
public sealed class StageTutorialHand : Component, ITutorialHand
{
    public SkeletonAnimation? mySkg;
    public float spineScale = 1f;

    /// <inheritdoc/>
    protected override void Awake()
    {
        var p = World.Platform;
        spineScale = p.ScreenHeight > 0 ? (float)p.ScreenWidth / p.ScreenHeight : 1f;
        mySkg ??= GetComponent<SkeletonAnimation>();
        if (mySkg != null) mySkg.RaycastTarget = false;
    }

    bool Wide => spineScale >= 0.7f;

    /// <inheritdoc/>
    public void ShowState(bool show) => Node.SetActive(show);

    /// <inheritdoc/>
    public void PlayAnimation_1()
    {
        var prefs = World.Preferences;
        if (prefs.GetInt("Animation_01", 0) == 1)
        {
            ShowState(false);
            return;
        }
        prefs.SetInt("Animation_01", 1);
        ShowState(true);
        DoAnimation("animation", true, new Vector3(Wide ? 192f : 0f, spineScale * -300f, 0f));
    }

    /// <inheritdoc/>
    public void PlayAnimation_2()
    {
        if (World.Preferences.GetInt("Animation_02", 0) == 1)
        {
            ShowState(false);
            return;
        }
        ShowState(true);
        float y = 0f;
        if (Wide)
        {
            Node.Rotate(Vector3.UnitZ, -15f, Space.Self);
            y = 70f;
        }
        DoAnimation("animation2", true, new Vector3(0f, y, -1100f));
    }

    /// <summary>Plays an animation on track 0 and moves the hand to an anchored position.</summary>
    public void DoAnimation(string animName, bool loop, Vector3 position)
    {
        mySkg?.AnimationState?.SetAnimation(0, animName, loop);
        var rt = GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition3D = position;
    }
}
