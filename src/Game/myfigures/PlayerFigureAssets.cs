using System.Numerics;
using Lintora.Engine;
using Lintora.Figures;
using static Lintora.Game.Common.TransformExtension;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.MyFigures;

/// <summary>Puts a planned figure where the game looks for every figure: its templates ("Prefabs/", the shell, the
/// cell copy under "LatticePrefabs/"), its pose file under "PrickInfo/" and its catalogue entry.</summary>
public static class PlayerFigureAssets
{
    /// <summary>Largest side of a figure's cell copy in the hall, as the packaged ones are made.</summary>
    public const float CellSize = 3f;

    public static void Register(Resources resources, FigurePlan plan)
    {
        resources.RegisterTemplate(new Template("Prefabs/" + plan.Id, FigureNode(plan)));
        resources.RegisterTemplate(new Template("Prefabs/" + plan.ShellName, ShellNode(plan)));
        resources.RegisterTemplate(new Template(FigurePaths.Lattice + plan.Id, LatticeNode(plan)));
        resources.RegisterText("PrickInfo/" + plan.Id, JsonUtil.ToJson(PoseFile(plan)));
    }

    /// <summary>A fresh catalogue entry (the level fills its run-time members in).</summary>
    public static ModelInfo ModelInfo(FigurePlan plan) => new()
    {
        mainModelName = plan.Id,
        shellModelName = plan.ShellName,
        meshList = plan.Pieces.Select(p => new MeshInfo { meshName = p.Name, shellMeshName = p.ShellName }).ToList(),
    };

    /// <summary>The finished figure: a root holding one node per piece at its place.</summary>
    public static Node FigureNode(FigurePlan plan)
    {
        var root = new Node(plan.Id, null);
        foreach (var p in plan.Pieces)
            Leaf(root, p.Name, p.Place, Vector3.One, MeshOf(p.Name, p.Positions, p.Normals, p.Colors, p.Indices), "Standard", Vector4.One);
        return root;
    }

    /// <summary>The shell figure: every piece's fluffy shell, the same vertices pushed out, at the same places.</summary>
    public static Node ShellNode(FigurePlan plan)
    {
        var root = new Node(plan.ShellName, null);
        foreach (var p in plan.Pieces)
            Leaf(root, p.ShellName, p.Place, Vector3.One, MeshOf(p.ShellName, p.ShellPositions, p.Normals, p.ShellColors, p.Indices), "FeltShell", p.Wool);
        return root;
    }

    /// <summary>The figure scaled to fit a hall cell, centred on it.</summary>
    public static Node LatticeNode(FigurePlan plan)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in plan.Pieces)
        {
            min = Vector3.Min(min, p.Place - p.Size / 2);
            max = Vector3.Max(max, p.Place + p.Size / 2);
        }
        float k = CellSize / MathF.Max(1e-4f, MathF.Max(max.X - min.X, max.Y - min.Y));
        var centre = (min + max) / 2;
        var root = new Node(plan.Id, null);
        foreach (var p in plan.Pieces)
            Leaf(root, p.Name, (p.Place - centre) * k, new Vector3(k), MeshOf(p.Name, p.Positions, p.Normals, p.Colors, p.Indices), "Standard", Vector4.One);
        return root;
    }

    /// <summary>The figure's pose file: start and finish poses, and every piece's poking pose.</summary>
    public static PrickInfo PoseFile(FigurePlan plan)
    {
        var info = new PrickInfo
        {
            modelStartPose = Info(plan.Id, plan.Start),
            modelFinishPose = Info(plan.Id, plan.Finish),
            modelOriPose = Info(plan.Id, plan.Start),
        };
        foreach (var p in plan.Pieces)
        {
            info.meshPoses.Add(Info(p.Name, p.Poking));
            info.meshOriPoses.Add(Info(p.Name, FeltPoses.AtPlace(p.Place)));
        }
        return info;
    }

    static TransformInfo Info(string name, Pose pose) => new()
    {
        name = name,
        position = pose.Position,
        rotation = pose.Euler,
        scale = pose.Scale,
    };

    static Mesh MeshOf(string name, Vector3[] positions, Vector3[] normals, Vector4[] colors, int[] indices)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        mesh.SetNormals(normals);
        mesh.SetColors(colors);
        mesh.SetTriangles(indices);
        return mesh;
    }

    static void Leaf(Node parent, string name, Vector3 position, Vector3 scale, Mesh mesh, string material, Vector4 color)
    {
        var node = new Node(name, null) { LocalPosition = position, LocalScale = scale };
        node.SetParent(parent, false);
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.MaterialName = material;
        renderer.Color = color;
    }
}
