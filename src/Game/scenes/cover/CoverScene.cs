using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Hall;

namespace Lintora.Game.Scenes;

/// <summary>
/// Scene 3, which <see cref="Config.LoadGameScence"/> loads in the background after a tracking-consent answer: the
/// splash again, and then the player goes on where the start step sends them, so the flow is never broken.
/// </summary>
public static class CoverScene
{
    public static void Build(World world)
    {
        Splash.Build("CoverSplash");
        new Node("CoverHandOn", world).AddComponent<CoverHandOn>();
    }
}

/// <summary>Once the start step has already sent the player on, the cover hands back to the hall after a moment; before that the start step does.</summary>
public sealed class CoverHandOn : Component
{
    protected override void Start()
    {
        if (RoomHallManager.InstanceOrNull is { StartStepDone: true }) Invoke(BackToHall, 1f);
    }

    public void BackToHall() => World.Scenes.LoadScene(SceneNumbers.Hall);
}
