using Lintora.Engine;

namespace Lintora.Game.Compliance;

/// <summary>The healthy-play notice that slides in over the game and out again when dismissed.</summary>
public sealed class WarningPanel : Component
{
    public const float SlideOffset = 2560f;

    public Node? movePanel;

    bool enabledOnce;

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        World.DontDestroyOnLoad(Node);
        // Placed above the screen before it is first drawn.
        ShowPanel();
    }

    /// <summary>Slides the notice in from above.</summary>
    public void ShowPanel()
    {
        if (movePanel != null) AntiAddictionMgr.WindowMove(movePanel, SlideOffset, 0.5f);
    }

    /// <summary>Slides the notice back up, then removes it.</summary>
    public void HidePanel()
    {
        if (movePanel == null)
        {
            Done();
            return;
        }
        AntiAddictionMgr.HideWindowMove(movePanel, -SlideOffset, 0.3f, Done);
    }

    void Done()
    {
        Node.SetActive(false);
        Node.Destroy();
    }
}
