using Lintora.Engine;

namespace Lintora.Game;

/// <summary>Makes the verification panel and the play-time warning from their templates, and slides both in and out.</summary>
public sealed class AntiAddictionMgr : Component
{
    /// <summary>The first manager enabled; later ones live on but are not asked.</summary>
    public static AntiAddictionMgr? instance;

    public Template? cetifictionPrefeb;
    public Template? warningPrefeb;
    public CertifictionPanel? certifiction;
    public WarningPanel? warning;

    bool enabledOnce;

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        if (instance is not { IsDestroyed: false }) instance = this;
        World.DontDestroyOnLoad(Node);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Makes the verification panel, readies it and slides it in (a verified adult's panel goes away at once).</summary>
    public void CheckCertifiction()
    {
        if (cetifictionPrefeb == null)
        {
            Log.Warning("AntiAddictionMgr has no verification panel template");
            return;
        }
        var node = cetifictionPrefeb.Instantiate(World);
        World.DontDestroyOnLoad(node);
        certifiction = node.GetComponentInChildren<CertifictionPanel>();
        if (certifiction == null)
        {
            Log.Warning("the verification panel template has no CertifictionPanel");
            node.Destroy();
            return;
        }
        certifiction.Init();
        // Init deactivates the panel of a verified adult; there is then nothing to slide in.
        if (certifiction.Node.ActiveInHierarchy) certifiction.ShowPanel();
    }

    /// <summary>Makes the warning panel; it slides itself in.</summary>
    public void ShowWarning()
    {
        if (warningPrefeb == null)
        {
            Log.Warning("AntiAddictionMgr has no warning panel template");
            return;
        }
        var node = warningPrefeb.Instantiate(World);
        warning = node.GetComponentInChildren<WarningPanel>();
    }

    /// <summary>Places the dialog at local height startYOffset and moves it to 0 with a short overshoot.</summary>
    public static void WindowMove(Node moveAbleDialogue, float startYOffset, float moveTime) =>
        Motions(moveAbleDialogue)?.MoveY(moveAbleDialogue, startYOffset, 0f, moveTime, WindowTweens.OutBack);

    /// <summary>Moves the dialog to local height -startYOffset, backing up first, then calls moveComplete.</summary>
    public static void HideWindowMove(Node moveAbleDialogue, float startYOffset, float moveTime, Action? moveComplete)
    {
        var motions = Motions(moveAbleDialogue);
        if (motions == null)
        {
            moveComplete?.Invoke();
            return;
        }
        motions.MoveY(moveAbleDialogue, CurrentY(moveAbleDialogue), -startYOffset, moveTime, WindowTweens.InBack, moveComplete);
    }

    /// <summary>Scales the dialog from 0 to 1 with a short overshoot.</summary>
    public static void WindowScaleShow(Node moveAbleDialogue, float scaleTimer) =>
        Motions(moveAbleDialogue)?.ScaleTo(moveAbleDialogue, 0f, 1f, scaleTimer, WindowTweens.OutBack);

    /// <summary>Scales the dialog to 0, backing up first, then calls scaleComplete.</summary>
    public static void HideWindowScale(Node moveAbleDialogue, float scaleTimer, Action? scaleComplete)
    {
        var motions = Motions(moveAbleDialogue);
        if (motions == null)
        {
            scaleComplete?.Invoke();
            return;
        }
        motions.ScaleTo(moveAbleDialogue, moveAbleDialogue.LocalScale.X, 0f, scaleTimer, WindowTweens.InBack, scaleComplete);
    }

    static WindowTweens? Motions(Node n) => n.World?.GetSystem<WindowTweens>();

    static float CurrentY(Node n) => n.GetComponent<RectTransform>() is { } rt ? rt.AnchoredPosition.Y : n.LocalPosition.Y;
}
