using Lintora.Engine;
using Lintora.Game.Hall;

namespace Lintora.Game.Compliance;

/// <summary>The hall settings' privacy panel: each button opens its policy page.</summary>
public sealed class CompliancePanel : Component
{
    /// <summary>How the panel is put away; by default the hall screen's own switch, else the panel's group hides itself.</summary>
    public Action? closePanel;

    public void Privacy_policy() => PolicyPages.Open(World, PolicyPages.PrivacyPolicy);

    public void Privacy_policy_summary() => PolicyPages.Open(World, PolicyPages.PrivacyPolicySummary);

    public void system_permissions() => PolicyPages.Open(World, PolicyPages.SystemPermissions);

    public void sdk_list() => PolicyPages.Open(World, PolicyPages.SdkList);

    public void children_privacy_statement() => PolicyPages.Open(World, PolicyPages.ChildrenPrivacyStatement);

    public void CloseButton()
    {
        if (closePanel != null) closePanel();
        else if (RoomHall_UI.InstanceOrNull is { IsDestroyed: false } hall) hall.ShowCompliancePanel(false);
        else Node.GetComponent<CanvasGroup>()?.SetShown(false);
    }
}
