using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Tests.content_services;
using Lintora.Game.Tests.platform;

namespace Lintora.Game.Tests.stage;

/// <summary>A new player's first figure, played from the scene load to the last placed piece by pointer input only.</summary>
public sealed class FirstLevelTests : IDisposable
{
    static readonly string Assets = Path.Combine(ContentWorld.RepositoryRoot(), "assets");
    readonly SdkWorld sdk;

    public FirstLevelTests()
    {
        StageLinks.ResetDefaults();
        ResetStage();
        sdk = new SdkWorld(assets: Assets);
        ConsoleLogSink.Minimum = LogLevel.Warning;
    }

    public void Dispose()
    {
        sdk.Dispose();
        StageLinks.ResetDefaults();
        ResetStage();
    }

    static void ResetStage()
    {
        PrickMakerMain.ResetInstance();
        MeshDeformerInput.ResetInstance();
        GamingUI.ResetInstance();
        DragComponent.IsDraggingObj = false;
    }

    [Fact]
    public void The_first_figure_is_felted_assembled_and_reported()
    {
        sdk.MakeConfig();
        sdk.BootAds();
        var world = sdk.World;
        StageLinks.SetLatticeSelect("cat");
        world.Scenes.Register(2, "MainGame", w => MainGameScene.Build(w));
        world.Scenes.LoadSceneNow(2);
        var bot = Autoplay.Install(world, 1);

        var stage = PrickMakerMain.Instance;
        Assert.NotNull(stage.mainInfo);
        int felted = stage.mainInfo!.meshList.TakeWhile(m => m.HasShell).Count();
        Assert.Equal(1, sdk.Prefs.GetInt("tutorial"));

        int frames = 0;
        while (frames < 30 * 60 * 5 && !world.Platform.QuitRequested)
        {
            sdk.Step();
            frames++;
        }
        Assert.True(world.Platform.QuitRequested, $"bot still playing after {frames} frames: {bot.LevelsFinished} levels, piece {stage.curMeshIndex}, fill {stage.input?.progressFillImg?.FillAmount}, finish {stage.finish}, remaining {stage.remainList.Count}");
        Assert.Equal(0, bot.ExitCode);

        Assert.Single(sdk.Events("levelstart"));
        var jabs = sdk.Events("level_object_jab_finish");
        Assert.Equal(Enumerable.Range(1, felted), jabs.Select(e => (int)e["properties"]!["object_index"]!));
        Assert.Single(sdk.Events("level_jab_finishi"));
        Assert.Single(sdk.Events("levelfinishi"));
        Assert.Equal(1, sdk.Prefs.GetInt("Animation_01"));
        Assert.Equal(1, sdk.Prefs.GetInt("Animation_02"));

        // The figure takes its finish pose in 0.2 s.
        sdk.RunSeconds(0.5);
        var figure = stage.mainInfo.mainModel!;
        var end = stage.mainInfo.endPose!;
        Assert.Equal(end.position, figure.LocalPosition);
        Assert.Equal(end.scale, figure.LocalScale);
        // The figure spins about its own up axis in the finish pose, so its up axis stays the pose's.
        var up = Vector3.Transform(Vector3.UnitY, Rotations.Euler(end.rotation));
        Assert.True(Vector3.Distance(up, figure.Up) < 1e-3f);
        Assert.All(stage.mainInfo.meshList, m => Assert.True(m.mesh!.Node.ActiveSelf));
        Assert.Empty(stage.remainList);
    }
}
