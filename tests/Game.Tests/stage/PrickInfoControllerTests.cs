/*
 * Drives PrickInfoController through a whole recording on a small hand-built figure: start, save
 * the pieces, save the finish pose, reset, export. The order matters, because starting takes the
 * snapshot that ResetPos later restores and that the export carries as the original poses. A
 * second test checks that a node name cannot steer the exported file out of its folder.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

public sealed class PrickInfoControllerTests
{
    [Fact]
    public void Recorded_poses_reset_and_export_as_a_readable_pose_file()
    {
        // The temp folder serves as the host's asset root, so the export lands there and LoadText
        // can read it back.
        string root = Path.Combine(Path.GetTempPath(), "lintora-pose-" + Guid.NewGuid().ToString("N"));
        using var host = new GameHost(assets: root);
        var world = host.World;
        try
        {
            var figure = new Node("cat") { LocalPosition = new Vector3(0, -1, 0) };
            var body = new Node("body");
            body.SetParent(figure, false);
            var ear = new Node("ear") { LocalPosition = new Vector3(0.3f, 0.8f, 0) };
            ear.SetParent(figure, false);
            var tool = figure.AddComponent<PrickInfoController>();

            tool.StartRecordPos();
            Assert.True(tool.isStarted);
            // Pieces are listed in child order, which is why index 1 below is the ear.
            Assert.Equal(["body", "ear"], tool.pi.meshPoses.Select(p => p.name));

            ear.LocalPosition = new Vector3(1, 1, 1);
            tool.SaveMeshesPos();
            figure.LocalEulerAngles = new Vector3(0, 90, 0);
            tool.SaveEndPos();
            Assert.Equal(new Vector3(1, 1, 1), tool.pi.meshPoses[1].position);
            Assert.Equal(90f, tool.pi.modelFinishPose.rotation.Y, 3);

            tool.ResetPos();
            Assert.Equal(new Vector3(0.3f, 0.8f, 0), ear.LocalPosition);
            // Wrap180 brings the angle into a half-turn range, so a reading near 360 also counts
            // as 0.
            Assert.Equal(0f, Rotations.Wrap180(figure.LocalEulerAngles.Y), 3);

            string path = tool.ExportFile();
            Assert.Equal(Path.Combine(world.Resources.Root, "PrickInfo", "cat.txt"), path);
            var back = JsonUtil.FromJson<PrickInfo>(world.Resources.LoadText("PrickInfo/cat")!)!;
            // The start pose still holds the position from before recording.
            Assert.Equal(new Vector3(0, -1, 0), back.modelStartPose.position);
            Assert.Equal(2, back.meshOriPoses.Count);
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_node_name_that_would_leave_the_folder_is_refused()
    {
        using var host = new GameHost();
        var world = host.World;
        // The node's name becomes the file name, as "cat" gave cat.txt above.
        var tool = new Node("../evil").AddComponent<PrickInfoController>();
        Assert.Throws<InvalidOperationException>(() => tool.ExportFile(Path.GetTempPath()));
    }
}
