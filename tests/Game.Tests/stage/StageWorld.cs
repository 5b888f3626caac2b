using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Tests.content_services;
using Lintora.Game.Tests.platform;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.stage;

/// <summary>The felting scene over the generated content, with the desktop ad and analytics stand-ins booted.</summary>
internal sealed class StageWorld : IDisposable
{
    public static readonly string Assets = Path.Combine(ContentWorld.RepositoryRoot(), "assets");

    public StageWorld(string figure = "cat", bool boot = true)
    {
        ResetStage();
        Sdk = new SdkWorld(assets: Assets);
        ConsoleLogSink.Minimum = LogLevel.Warning;
        if (boot)
        {
            Sdk.MakeConfig();
            Sdk.BootAds();
        }
        GameServices.Of(World).Rooms.Selected = figure;
        World.Scenes.Register(2, "MainGame", w => MainGameScene.Build(w));
    }

    public SdkWorld Sdk { get; }
    public World World => Sdk.World;
    public PrickMakerMain Stage => PrickMakerMain.Instance;
    public MeshDeformerInput Input => MeshDeformerInput.Instance;
    public Camera Camera => Camera.Main!;

    public void Load() => World.Scenes.LoadSceneNow(2);

    public void Step(int frames = 1) => Sdk.Step(frames);

    public void Seconds(double s) => Sdk.RunSeconds(s);

    /// <summary>Sets the pointer for the coming frame and runs it.</summary>
    public void Pointer(bool held, Vector2 at, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Input.SetPointer(held, at);
            Step();
        }
    }

    /// <summary>The current shell's centre on the screen.</summary>
    public Vector2 ShellOnScreen()
    {
        var p = Camera.WorldToScreenPoint(Input.GetCenterPos());
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Closes every felted piece through the developer skip and waits for the assembly phase to settle.</summary>
    public void SkipPoking()
    {
        var click = World.FindObjectOfType<InputClick>()!;
        for (int guard = 0; guard < 40 && !Stage.finish; guard++)
        {
            click.DevloperClick();
            Seconds(1.2);
        }
        Seconds(1.5);
    }

    public static void ResetStage()
    {
        PrickMakerMain.ResetInstance();
        MeshDeformerInput.ResetInstance();
        GamingUI.ResetInstance();
        DragComponent.IsDraggingObj = false;
    }

    public void Dispose()
    {
        Sdk.Dispose();
        ResetStage();
    }
}
