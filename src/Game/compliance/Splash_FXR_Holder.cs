using Lintora.Engine;

namespace Lintora.Game.Compliance;

/// <summary>Holds the splash effect and raises the healthy-play warning when the splash asks for it.</summary>
public sealed class Splash_FXR_Holder : Component
{
    public Node? fxr_go;

    protected override void Awake() => fxr_go?.SetActive(false);

    public void ShowAntiWarning()
    {
        if (AntiAddictionMgr.instance is { IsDestroyed: false } mgr) mgr.ShowWarning();
        else Log.Warning("no AntiAddictionMgr to show the warning");
    }
}
