using System.Globalization;
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Stage;

namespace Lintora.ContentGen;

/// <summary>The pose-recording authoring tool offered as a command: it runs the recorder's steps in their order on a
/// packaged figure and writes the figure's pose file under the folder it is given.</summary>
public static class PoseRecorder
{
    /// <summary>Records a figure; start and finish poses come from its current pose file unless given ("x,y,z,rx,ry,rz,scale").</summary>
    public static string Record(string root, string figure, string outDir, string? start, string? finish, TextWriter log)
    {
        if (figure.Length == 0 || figure.IndexOfAny(['/', '\\']) >= 0 || figure.Contains("..", StringComparison.Ordinal))
            throw new ArgumentException($"'{figure}' is not a figure name.", nameof(figure));
        using var world = new World(new WorldOptions { AssetsRoot = Path.Combine(root, "assets") });
        var template = world.Resources.LoadTemplate("Prefabs/" + figure)
            ?? throw new FileNotFoundException($"No figure template Prefabs/{figure} under {world.Resources.Root}.");
        var node = template.Instantiate(world);
        node.Name = figure;
        var recorded = JsonUtil.TryFromJson<PrickInfo>(world.Resources.LoadText("PrickInfo/" + figure), "pose file");

        var tool = node.AddComponent<PrickInfoController>();
        tool.StartRecordPos();

        // Re-recording starts from what was recorded before, so only what the author changes moves.
        if (recorded != null)
        {
            node.CopyTransform(recorded.modelStartPose);
            foreach (var pose in recorded.meshPoses)
            {
                var child = node.Find(pose.name);
                if (child != null) child.CopyTransform(pose);
            }
        }
        if (start != null) node.CopyTransform(ParsePose(start, figure));
        tool.SaveStartPos();
        tool.SaveMeshesPos();

        if (recorded != null) node.CopyTransform(recorded.modelFinishPose);
        if (finish != null) node.CopyTransform(ParsePose(finish, figure));
        tool.SaveEndPos();

        tool.ResetPos();
        string path = tool.ExportFile(outDir);
        log.WriteLine($"record-pose: {figure} -> {path}");
        return path;
    }

    static TransformExtension.TransformInfo ParsePose(string text, string name)
    {
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 7 || !parts.All(p => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
            throw new ArgumentException($"A pose is seven numbers \"x,y,z,rx,ry,rz,scale\", not \"{text}\".");
        var v = parts.Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return new TransformExtension.TransformInfo
        {
            name = name,
            position = new Vector3(v[0], v[1], v[2]),
            rotation = new Vector3(v[3], v[4], v[5]),
            scale = new Vector3(v[6], v[6], v[6]),
        };
    }
}
