using System.Text.Json.Serialization;
using Lintora.Engine;
using static Lintora.Game.Common.TransformExtension;

namespace Lintora.Game.Content;

/// <summary>The model catalogue: the display order and every figure with its pieces.</summary>
public sealed class ModelJson
{
    public Order order = new();
    public List<ModelInfo> models = new();

    /// <summary>Replaces members a document set to null with their empty values, so readers need no null checks.</summary>
    public ModelJson Normalized()
    {
        order ??= new Order();
        order.mainModelName ??= new List<string>();
        order.mainModelName.RemoveAll(n => n == null);
        models ??= new List<ModelInfo>();
        models.RemoveAll(m => m == null);
        foreach (var m in models)
        {
            m.mainModelName ??= "";
            m.shellModelName ??= "";
            m.meshList ??= new List<MeshInfo>();
            m.meshList.RemoveAll(p => p == null);
            foreach (var p in m.meshList)
            {
                p.meshName ??= "";
                p.shellMeshName ??= "";
            }
        }
        return this;
    }
}

/// <summary>The order in which figures are listed.</summary>
public sealed class Order
{
    public List<string> mainModelName = new();
}

/// <summary>One figure: its templates, its pieces in felting order, and what the level fills in at load.</summary>
public sealed class ModelInfo
{
    public string mainModelName = "";
    public string shellModelName = "";
    public List<MeshInfo> meshList = new();

    [JsonIgnore] public Node? mainModel;
    [JsonIgnore] public Node? shellModel;
    [JsonIgnore] public TransformInfo? startPose;
    [JsonIgnore] public TransformInfo? endPose;
}

/// <summary>One piece of a figure: its node names and, once loaded, its nodes and pose.</summary>
public sealed class MeshInfo
{
    public string meshName = "";
    public string shellMeshName = "";

    [JsonIgnore] public MeshFilter? mesh;
    [JsonIgnore] public MeshFilter? shellMesh;
    [JsonIgnore] public TransformInfo? pose;

    /// <summary>True when the piece is felted (it names a shell).</summary>
    [JsonIgnore] public bool HasShell => !string.IsNullOrEmpty(shellMeshName);
}

/// <summary>A figure's pose file: where the figure and its pieces stand during and after the level.</summary>
public sealed class PrickInfo
{
    public TransformInfo modelStartPose = new();
    public List<TransformInfo> meshPoses = new();
    public TransformInfo modelFinishPose = new();
    public TransformInfo modelOriPose = new();
    public List<TransformInfo> meshOriPoses = new();
}
