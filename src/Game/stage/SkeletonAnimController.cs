using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Stage;

/// <summary>Plays the skeletal animations of the tutorial hands and of the hall's pointer and star.</summary>
public class SkeletonAnimController : Component, ITutorialHand
{
    /// <summary>Material name given to the graphic (the stand-in draws pictures, so it is only carried).</summary>
    public string material = "";
    public SkeletonAnimation? mySkg;

    /// <summary>Resource path of the skeleton data.</summary>
    public string sda = "";

    /// <summary>Screen width divided by height, taken at creation.</summary>
    public float spineScale;

    protected override void Awake()
    {
        spineScale = ScreenRatio(World);
        if (Node.GetComponent<SkeletonAnimation>() is { } g) g.RaycastTarget = false;
        InitAnim("");
    }

    static float ScreenRatio(World world) =>
        world.Platform.ScreenHeight > 0 ? (float)world.Platform.ScreenWidth / world.Platform.ScreenHeight : 0f;

    /// <summary>Takes the graphic on this object, gives it the data, and listens for completed passes.</summary>
    public virtual void InitAnim(string path)
    {
        if (mySkg?.AnimationState is { } old) old.Complete -= AnimComplete;
        mySkg = Node.GetComponent<SkeletonAnimation>();
        if (mySkg == null) return;
        if (sda.Length > 0) mySkg.SkeletonDataPath = sda;
        if (mySkg.AnimationState is { } state) state.Complete += AnimComplete;
    }

    /// <summary>Hook for derived controllers; does nothing here.</summary>
    public virtual void AnimComplete(TrackEntry entry) { }

    public void ShowState(bool show) => Node.SetActive(show);

    /// <summary>Plays an animation on track 0 and moves the object to an anchored position.</summary>
    public void DoAnimation(string animName, bool loop, Vector3 position)
    {
        mySkg?.AnimationState?.SetAnimation(0, animName, loop);
        if (Node.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition3D = position;
    }

    static bool Wide(World world) => ScreenRatio(world) >= 0.7f;

    /// <summary>The jab hint: once in the app's life.</summary>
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
        DoAnimation("animation", true, new Vector3(Wide(World) ? 192 : 0, spineScale * -300, 0));
    }

    /// <summary>The drag hint: until the first piece snaps.</summary>
    public void PlayAnimation_2()
    {
        if (World.Preferences.GetInt("Animation_02", 0) == 1)
        {
            ShowState(false);
            return;
        }
        ShowState(true);
        float y = 0;
        if (Wide(World))
        {
            Node.Rotate(new Vector3(0, 0, -15), Space.Self);
            y = 70;
        }
        DoAnimation("animation2", true, new Vector3(0, y, -1100));
    }

    /// <summary>The pointer at the hall's right arrow, until the hall has shown it.</summary>
    public void PlayAnimation_3()
    {
        if (World.Preferences.GetInt("Animation_03", 0) == 1) return;
        DoAnimation("animation", true, new Vector3(650, -85, 0));
    }

    /// <summary>The star, once.</summary>
    public void PlayAnimation_4() => DoAnimation("animation", false, new Vector3(0, 400, 0));
}
