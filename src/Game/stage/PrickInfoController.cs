using Lintora.Engine;
using static Lintora.Game.Common.TransformExtension;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Stage;

/// <summary>Authoring tool: records a figure's poses on its node and writes them as the figure's pose file. The game never runs it.</summary>
public sealed class PrickInfoController : Component
{
    public PrickInfo pi = new();
    public bool isStarted;
    public Node? startTransform, meshTransform, endTransform;

    /// <summary>Keeps the figure's and its children's poses before recording, then records the start poses.</summary>
    public void StartRecordPos()
    {
        pi.modelOriPose = TransformInfo.Of(Node);
        pi.meshOriPoses.Clear();
        foreach (var child in Node.Children) pi.meshOriPoses.Add(TransformInfo.Of(child));
        SaveStartPos();
        isStarted = true;
    }

    /// <summary>Records the figure's start pose and every child's pose.</summary>
    public void SaveStartPos()
    {
        pi.modelStartPose = TransformInfo.Of(Node);
        SaveMeshesPos();
    }

    /// <summary>Records every child's pose again (after the pieces were moved).</summary>
    public void SaveMeshesPos()
    {
        pi.meshPoses.Clear();
        foreach (var child in Node.Children) pi.meshPoses.Add(TransformInfo.Of(child));
    }

    /// <summary>Records the figure's finish pose.</summary>
    public void SaveEndPos() => pi.modelFinishPose = TransformInfo.Of(Node);

    /// <summary>Puts the figure and every child found by name back to their poses before recording.</summary>
    public void ResetPos()
    {
        Node.CopyTransform(pi.modelOriPose);
        foreach (var pose in pi.meshOriPoses)
        {
            var child = Node.Find(pose.name);
            if (child != null && child.Parent == Node) child.CopyTransform(pose);
        }
    }

    /// <summary>Writes the pose file under the assets folder as PrickInfo/&lt;figure&gt;.txt; gives the path written.</summary>
    public string ExportFile(string? assetsRoot = null)
    {
        string name = Node.Name;
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
            throw new InvalidOperationException($"'{name}' cannot name a pose file.");
        string folder = Path.Combine(assetsRoot ?? World.Resources.Root, "PrickInfo");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name + ".txt");
        File.WriteAllText(path, JsonUtil.ToJson(pi));
        Log.Info($"Pose file written: {path}");
        return path;
    }
}
