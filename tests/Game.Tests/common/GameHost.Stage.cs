using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;
using Lintora.Game.Content;

namespace Lintora.Game.Tests.Common;

/// <summary>Felting set-up: the felting scene of a figure over the generated content.</summary>
public sealed partial class GameHost
{
    /// <summary>
    /// A run ready to load the felting scene of a figure over the generated content, with the SDK stand-ins (and, when
    /// asked, the configuration and the boot scene's ad objects).
    /// </summary>
    public static GameHost WithFelting(string figure = "cat", bool boot = true)
    {
        var host = WithSdk();
        if (boot)
        {
            host.MakeConfig();
            host.BootAds();
        }
        GameServices.Of(host.World).Rooms.Selected = figure;
        host.World.Scenes.Register(2, "MainGame", w => MainGameScene.Build(w));
        return host;
    }

    public PrickMakerMain Stage => PrickMakerMain.Instance;
    public MeshDeformerInput Input => MeshDeformerInput.Instance;
    public Camera Camera => Camera.Main!;

    /// <summary>
    /// Builds the felting scene as the game does with the economy's panels over it: the configuration and the language
    /// table kept across scene loads, the needle catalogue loading.
    /// </summary>
    public void AddEconomyPanels()
    {
        World.DontDestroyOnLoad(Config.Instance.Node);
        var loc = GPLocalizeMgr.instance;
        loc.Init();
        World.DontDestroyOnLoad(loc.Node);
        EconomyPanels.EnsureNeedleCatalogue(World);
        World.Scenes.Register(SceneNumbers.MainGame, "MainGame", w => MainGameScene.Build(w, parts => EconomyPanels.AddToMainGame(parts)));
    }

    /// <summary>Loads the felting scene as the game builds it, with the economy's and the compliance screens' panels.</summary>
    public void LoadWithPanels()
    {
        AddEconomyPanels();
        CompliancePanels.RegisterTemplates(World);
        Load();
    }

    /// <summary>Loads the felting scene.</summary>
    public void Load() => World.Scenes.LoadSceneNow(2);

    /// <summary>The current shell's centre on the screen.</summary>
    public Vector2 ShellOnScreen() => ScreenOf(Input.GetCenterPos());

    /// <summary>Closes every felted piece through the developer skip and waits for the assembly phase to settle.</summary>
    public void SkipPoking()
    {
        var click = World.FindObjectOfType<InputClick>()!;
        for (int guard = 0; guard < 40 && !Stage.finish; guard++)
        {
            click.DevloperClick();
            StepSeconds(1.2);
        }
        StepSeconds(1.5);
    }
}
