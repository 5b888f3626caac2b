using Lintora.ContentServer;
using Lintora.Engine;
using ZOSDK;
using Lintora.Game.Common;
using Lintora.Game.Platform;

namespace Lintora.Game.Tests.Common;

/// <summary>Compliance set-up: the identity check answered by the real ContentServer on 127.0.0.1, bare boot and hall scenes.</summary>
public sealed partial class GameHost
{
    public const string Secret = "0123456789abcdef0123456789abcdef";
    public const string Package = "com.lintora.felt";

    /// <summary>Numbers with a correct check digit: an adult born 1949-12-31 and a minor born 2015-06-01.</summary>
    public const string AdultId = "11010519491231002X";
    public static readonly string MinorId = WithCheckDigit("11010520150601003");

    /// <summary>A number whose last character is not its check digit.</summary>
    public const string BadCheckId = "110105194912310021";

    IdentityCheckEndpoint? endpoint;

    /// <summary>
    /// A run whose settings point the identity check, the policy pages and the package at a server on 127.0.0.1 (its
    /// date the device clock's), with the boot scene loaded and the desktop SDK stand-ins installed.
    /// </summary>
    public static GameHost WithIdentityCheck(DataFolders? folders = null, DateTime? now = null)
    {
        var http = new HttpService();
        var host = new GameHost(folders: folders, now: now, http: http);
        host.AtEnd(http.Dispose);
        var root = Path.Combine(Path.GetTempPath(), "lintora-compliance-" + Guid.NewGuid().ToString("N"));
        host.AtEnd(() => TryDelete(root));
        var server = host.StartServer(root);
        host.endpoint = new IdentityCheckEndpoint(Secret, Package) { Today = () => host.Now.Date }.MapOn(server);
        host.Settings.VerificationServer = server.Url;
        host.Settings.VerificationSecret = Secret;
        host.Settings.PackageName = Package;
        host.Settings.PolicyServer = "https://policy.example.com";
        host.Settings.GovernmentPolicyPage = "https://gov.example.com/minors";
        host.World.Scenes.Register(SceneNumbers.Boot, "Boot", _ => new Node("Boot"));
        host.World.Scenes.Register(SceneNumbers.Hall, "RoomHall", _ => new Node("RoomHall"));
        host.World.Scenes.LoadSceneNow(SceneNumbers.Boot);
        host.InstallSdk();
        return host;
    }

    public IdentityCheckEndpoint Endpoint => endpoint ?? throw new InvalidOperationException("no identity check set up");

    /// <summary>How many identity checks reached the server.</summary>
    public int Checks => Server.RequestCount(IdentityCheckEndpoint.Path);

    /// <summary>Makes the permission check answer as given and counts the requests for it.</summary>
    public List<string> PermissionAnswers(bool granted)
    {
        var asked = new List<string>();
        var tools = JavaBridge.Find(CommonUtils.ToolsClass)!.Statics;
        tools.Method("checkPermission", _ => (object)granted);
        tools.Method("requestPermission", a => asked.Add(a.Length > 1 ? a[1] as string ?? "" : ""));
        return asked;
    }

    public static string WithCheckDigit(string first17) => first17 + IdentityCheckEndpoint.CheckDigit(first17);
}
