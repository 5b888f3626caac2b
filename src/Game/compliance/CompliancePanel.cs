using Lintora.Engine;

namespace Lintora.Game.Compliance;

/// <summary>The hall settings' privacy panel: each button opens its policy page.</summary>
public sealed class CompliancePanel : Component
{
    /// <summary>How the panel is put away (the hall screen's own switch, given by its builder); by default the panel's group hides itself.</summary>
    public Action? closePanel;

    public void Privacy_policy() => PolicyPages.Open(World, PolicyPages.PrivacyPolicy);

    public void Privacy_policy_summary() => PolicyPages.Open(World, PolicyPages.PrivacyPolicySummary);

    public void system_permissions() => PolicyPages.Open(World, PolicyPages.SystemPermissions);

    public void sdk_list() => PolicyPages.Open(World, PolicyPages.SdkList);

    public void children_privacy_statement() => PolicyPages.Open(World, PolicyPages.ChildrenPrivacyStatement);

    public void CloseButton()
    {
        if (closePanel != null) closePanel();
        else Node.GetComponent<CanvasGroup>()?.SetShown(false);
    }
}
