using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Compliance;

/// <summary>Makes the verification panel and the play-time warning from their templates, and slides both in and out.</summary>
public sealed class AntiAddictionMgr : Component
{
    /// <summary>The first manager enabled; later ones live on but are not asked.</summary>
    public static AntiAddictionMgr? instance;

    static AntiAddictionMgr() => StaticResets.Register(() => instance = null);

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
    public static void WindowMove(Node moveAbleDialogue, float startYOffset, float moveTime)
    {
        Lintora.Engine.NodeTweens.DOKill(moveAbleDialogue);
        SetY(moveAbleDialogue, startYOffset);
        MoveY(moveAbleDialogue, 0f, moveTime, Lintora.Engine.Ease.OutBack);
    }

    /// <summary>Moves the dialog to local height -startYOffset, backing up first, then calls moveComplete.</summary>
    public static void HideWindowMove(Node moveAbleDialogue, float startYOffset, float moveTime, Action? moveComplete)
    {
        Lintora.Engine.NodeTweens.DOKill(moveAbleDialogue);
        var t = MoveY(moveAbleDialogue, -startYOffset, moveTime, Lintora.Engine.Ease.InBack);
        if (moveComplete != null) t.OnComplete(moveComplete);
    }

    /// <summary>Scales the dialog from 0 to 1 with a short overshoot.</summary>
    public static void WindowScaleShow(Node moveAbleDialogue, float scaleTimer)
    {
        Lintora.Engine.NodeTweens.DOKill(moveAbleDialogue);
        moveAbleDialogue.LocalScale = Vector3.Zero;
        Lintora.Engine.NodeTweens.DOScale(moveAbleDialogue, 1f, scaleTimer).SetEase(Lintora.Engine.Ease.OutBack).SetUpdate(true);
    }

    /// <summary>Scales the dialog to 0, backing up first, then calls scaleComplete.</summary>
    public static void HideWindowScale(Node moveAbleDialogue, float scaleTimer, Action? scaleComplete)
    {
        Lintora.Engine.NodeTweens.DOKill(moveAbleDialogue);
        var t = Lintora.Engine.NodeTweens.DOScale(moveAbleDialogue, 0f, scaleTimer).SetEase(Lintora.Engine.Ease.InBack).SetUpdate(true);
        if (scaleComplete != null) t.OnComplete(scaleComplete);
    }

    // The stage still has tween names of its own in this namespace, hence the engine's full names here.
    // Dialogs live under the interface, where a widget's height is its anchored position; they run on unscaled time
    // so a paused game still shows them moving.
    static Lintora.Engine.Tween MoveY(Node n, float end, float seconds, Lintora.Engine.Ease ease)
    {
        var rt = n.GetComponent<RectTransform>();
        if (rt == null) return Lintora.Engine.NodeTweens.DOLocalMoveY(n, end, seconds).SetEase(ease).SetUpdate(true);
        return Lintora.Engine.Tweens.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y), end, seconds)
            .SetEase(ease).SetUpdate(true).SetTarget(n);
    }

    static void SetY(Node n, float y)
    {
        if (n.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        else n.LocalPosition = n.LocalPosition with { Y = y };
    }
}
