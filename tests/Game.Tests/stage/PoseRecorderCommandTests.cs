/*
 * Re-records figures with PoseRecorder.Record from the repository's own assets and checks the
 * outcome against the packaged pose file. The successful run writes under a uniquely named temp
 * folder, then both files are parsed as PrickInfo and compared piece by piece. Bad requests only
 * need to end in one of two exception types.
 */
using Lintora.ContentGen;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

public sealed class PoseRecorderCommandTests
{
    /// <summary>
    /// GetDirectoryName strips the last path segment, so Record receives the folder that holds the
    /// assets folder.
    /// </summary>
    static readonly string Root = Path.GetDirectoryName(GameHost.Assets)!;

    [Fact]
    public void Re_recording_a_figure_keeps_its_pieces_and_takes_the_new_finish_pose()
    {
        string output = Path.Combine(Path.GetTempPath(), "lintora-poses-" + Guid.NewGuid().ToString("N"));
        string packaged = File.ReadAllText(Path.Combine(GameHost.Assets, "PrickInfo", "cat.txt"));

        // Seven numbers describe the finish pose; the asserts below find the second in position Y,
        // the fifth in rotation Y and the last in scale X.
        string path = PoseRecorder.Record(Root, "cat", output, null, "0,0.5,0,10,180,0,1.2", TextWriter.Null);

        Assert.Equal(Path.Combine(output, "PrickInfo", "cat.txt"), path);
        var before = JsonUtil.FromJson<PrickInfo>(packaged)!;
        var after = JsonUtil.FromJson<PrickInfo>(File.ReadAllText(path))!;
        Assert.Equal(before.meshPoses.Select(p => p.name), after.meshPoses.Select(p => p.name));
        for (int i = 0; i < before.meshPoses.Count; i++)
            Assert.True(System.Numerics.Vector3.Distance(before.meshPoses[i].position, after.meshPoses[i].position) < 1e-4f, before.meshPoses[i].name);
        Assert.Equal(180f, after.modelFinishPose.rotation.Y, 3);
        Assert.Equal(1.2f, after.modelFinishPose.scale.X, 4);
        Assert.Equal(0.5f, after.modelFinishPose.position.Y, 4);
        // The packaged copy is the generator's; the tool writes only where it is told.
        Assert.Equal(packaged, File.ReadAllText(Path.Combine(GameHost.Assets, "PrickInfo", "cat.txt")));
    }

    [Theory]
    [InlineData("../cat", null)]
    [InlineData("cat", "1,2,3")]
    [InlineData("no_such_figure", null)]
    public void Bad_requests_are_refused_with_a_clear_reason(string figure, string? finish)
    {
        // Record here is xUnit's: it returns null when nothing is thrown, and null matches neither
        // type, so an accepted request fails too.
        var e = Record.Exception(() => PoseRecorder.Record(Root, figure, Path.GetTempPath(), null, finish, TextWriter.Null));
        Assert.True(e is ArgumentException or FileNotFoundException, e?.GetType().Name);
    }
}
