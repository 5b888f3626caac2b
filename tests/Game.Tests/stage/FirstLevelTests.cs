using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

/// <summary>A new player's first figure, played from the scene load to the last placed piece by pointer input only.</summary>
public sealed class FirstLevelTests : IDisposable
{
    readonly GameHost w = GameHost.WithFelting();

    public void Dispose() => w.Dispose();

    [Fact]
    public void The_first_figure_is_felted_assembled_and_reported()
    {
        var feeds = new List<int>();
        var milestones = new List<string>();
        w.FakeStageAds().ShowFeedAd = feeds.Add;
        w.FakeStageAds().LoadFireBaseEvent = milestones.Add;
        w.Load();
        var bot = Autoplay.Install(w.World, 1);
        // A player who looks at the figure for a minute first: the level's reports then pass a whole minute.
        w.Now = w.Now.AddSeconds(61);

        var stage = w.Stage;
        Assert.NotNull(stage.mainInfo);
        int felted = stage.mainInfo!.meshList.TakeWhile(m => m.HasShell).Count();
        Assert.Equal(1, w.Prefs.GetInt("tutorial"));
        Assert.Equal(2.5f, w.Camera.OrthographicSize);

        int frames = 0;
        while (frames < 30 * 60 * 5 && !w.World.Platform.QuitRequested)
        {
            w.Step();
            frames++;
        }
        Assert.True(w.World.Platform.QuitRequested, $"bot still playing after {frames} frames: piece {stage.curMeshIndex}, fill {stage.input?.progressFillImg?.FillAmount}, finish {stage.finish}, remaining {stage.remainList.Count}");
        Assert.Equal(0, bot.ExitCode);

        Assert.Single(w.Events("levelstart"));
        var jabs = w.Events("level_object_jab_finish");
        Assert.Equal(Enumerable.Range(1, felted), jabs.Select(e => (int)e["properties"]!["object_index"]!));
        var jabDone = Assert.Single(w.Events("level_jab_finishi"));
        var placed = Assert.Single(w.Events("levelfinishi"));
        // The durations are the seconds field of the elapsed time, not the total.
        var poking = stage.level_jab_finishiTime - stage.startTime;
        var whole = stage.levelfinishiTime - stage.startTime;
        Assert.Equal(poking.Seconds, (int)jabDone["properties"]!["duration"]!);
        Assert.Equal(whole.Seconds, (int)placed["properties"]!["duration"]!);
        Assert.True(whole.TotalSeconds >= 60, $"a level of {whole.TotalSeconds} s does not show the seconds field");

        Assert.Equal(1, w.Prefs.GetInt("Animation_01"));
        Assert.Equal(1, w.Prefs.GetInt("Animation_02"));
        // Feed ads: one at the start, one after every second felted piece.
        Assert.Equal(new[] { 1 }.Concat(Enumerable.Repeat(2, felted / 2)), feeds);
        Assert.Equal(["complete_1"], milestones);

        // The figure takes its finish pose in 0.2 s, only moved up or down and shrunk as far as the finish screen's
        // texts and panel need, and spins about its own up axis.
        w.StepSeconds(0.5);
        var figure = stage.mainInfo.mainModel!;
        var end = stage.mainInfo.endPose!;
        Assert.Equal(end.position.X, figure.LocalPosition.X, 4);
        Assert.Equal(end.position.Z, figure.LocalPosition.Z, 4);
        float k = figure.LocalScale.X / end.scale.X;
        Assert.InRange(k, 0.5f, 1f);
        Assert.True(Vector3.Distance(end.scale * k, figure.LocalScale) < 1e-5f);
        var up = Vector3.Transform(Vector3.UnitY, Rotations.Euler(end.rotation));
        Assert.True(Vector3.Distance(up, figure.Up) < 1e-3f);
        Assert.NotNull(figure.GetComponent<Autorotate>());
        Assert.False(figure.GetComponent<AssemblyManager>()!.Enabled);
        Assert.All(stage.mainInfo.meshList, m => Assert.True(m.mesh!.Node.ActiveSelf));
        Assert.Empty(stage.remainList);
        Assert.False(stage.uiGame!.ActiveSelf);
    }
}

/// <summary>Every packaged figure can be felted and assembled to the end by pointer input.</summary>
public sealed class EveryFigureTests
{
    public static TheoryData<string> Figures()
    {
        var doc = JsonUtil.FromJson<ModelJson>(File.ReadAllText(Path.Combine(GameHost.Assets, "Configs", "models_cn.json")))!;
        var data = new TheoryData<string>();
        foreach (var name in doc.order.mainModelName) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Figures))]
    public void The_figure_plays_to_the_end(string figure)
    {
        using var w = GameHost.WithFelting(figure);
        w.Load();
        var bot = Autoplay.Install(w.World, 1);
        for (int frames = 0; frames < 30 * 60 * 6 && !w.World.Platform.QuitRequested; frames++) w.Step();
        Assert.True(w.World.Platform.QuitRequested, $"{figure}: piece {w.Stage.curMeshIndex}, finish {w.Stage.finish}, remaining {w.Stage.remainList.Count}");
        Assert.Equal(0, bot.ExitCode);
        Assert.Empty(w.Stage.remainList);
        Assert.Single(w.Events("levelfinishi"));
    }
}
