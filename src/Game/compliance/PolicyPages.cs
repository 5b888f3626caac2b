using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Compliance;

/// <summary>The policy pages' fixed paths on the policy-page server, opened in the system browser (or the game's page view).</summary>
public static class PolicyPages
{
    public const string PrivacyPolicy = "/resource/file/service_policy/lintora/privacy-policy.html";
    public const string ServiceAgreement = "/resource/file/service_policy/lintora/service-policy.html";
    public const string PrivacyPolicySummary = "/resource/file/service_policy/lintora/lintora_privacy_policy_summary.html";
    public const string SystemPermissions = "/resource/file/service_policy/lintora/lintora_system_permissions.html";
    public const string SdkList = "/resource/file/service_policy/lintora/sdk_list.html";

    /// <summary>Lies outside the product's folder on the server.</summary>
    public const string ChildrenPrivacyStatement = "/resource/file/service_policy/children's_privacy_statement.html";

    /// <summary>A page's address on the configured server; null when no server is set.</summary>
    public static string? Address(World world, string path)
    {
        string server = GameSettings.Of(world).PolicyServer.Trim().TrimEnd('/');
        return server.Length == 0 ? null : server + path;
    }

    /// <summary>Opens a page in the browser, or in the game's own page view where no browser takes it.</summary>
    public static void Open(World world, string path)
    {
        var url = Address(world, path);
        if (url == null)
        {
            Log.Warning("no policy-page server is set; the page is not opened");
            PolicyViewer.Of(world).Show("");
            return;
        }
        PolicyViewer.Open(world, url);
    }
}
