/*
 * Simulates felting on the shelled pieces listed in the packaged model catalogue and fails if one
 * cannot be finished. The test instantiates each figure's main and shell prefabs, then hands a
 * shell node and the matching inner vertices to Felt. Felt casts rays at the piece, pulls shell
 * vertices towards the inner ones and returns the share that counts as felted. Every hit writes
 * the moved vertices back to mesh and collider, so later rays depend on earlier pulls.
 */
using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Tests.Content;

/// <summary>Felts every shelled piece of every figure with the engine's own convex collider and the felting pull
/// (squared reach 0.3, base range 1, 60 frames a second), the pointer sweeping over all turns of the piece and tilts
/// of -45 to 45 degrees, a tenth of a second at each place. Every piece must reach the 0.99 at which the game
/// completes it, so no figure can stall a player.</summary>
public sealed class FeltingReachTests(GeneratedContent content) : IClassFixture<GeneratedContent>
{
    /// <summary>
    /// BrushSize is compared with squared distances, so the pull ends about 0.55 units (the root of
    /// 0.3) from the brush point.
    /// </summary>
    const float BrushSize = 0.3f, Dt = 1 / 60f, ForceOffset = 0.1f;

    [Fact]
    public void EveryShelledPieceCanBeFeltedToCompletion()
    {
        using var host = new GameHost(assets: content.Assets);
        var world = host.World;
        var models = content.Json("Configs/models_cn.json").GetProperty("models").EnumerateArray().ToList();
        var stalled = new List<string>();
        foreach (var model in models)
        {
            string name = model.GetProperty("mainModelName").GetString()!;
            var main = world.Resources.LoadTemplate("Prefabs/" + name)!.Instantiate(world, null);
            var shell = world.Resources.LoadTemplate("Prefabs/" + model.GetProperty("shellModelName").GetString())!.Instantiate(world, null);
            main.SetActive(false);
            foreach (var piece in model.GetProperty("meshList").EnumerateArray())
            {
                string shellName = piece.GetProperty("shellMeshName").GetString()!;
                if (shellName.Length == 0) continue;
                // Only the piece under test stays active, so a neighbouring shell cannot take the
                // ray meant for it.
                foreach (var c in shell.Children) c.SetActive(c.Name == shellName);
                var node = shell.Find(shellName)!;
                var inner = main.Find(piece.GetProperty("meshName").GetString()!)!.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
                float progress = Felt(node, inner);
                if (progress < 0.99f) stalled.Add($"{name}/{shellName} {progress:0.000}");
            }
            main.Destroy();
            shell.Destroy();
            world.Step(Dt);
        }
        Assert.True(stalled.Count == 0, "pieces that cannot be finished (progress reached): " + string.Join(", ", stalled));
    }

    /// <summary>
    /// Shell and inner vertices are paired by index, so inner needs at least as many entries as the
    /// shell mesh.
    /// </summary>
    static float Felt(Node node, Vector3[] inner)
    {
        var mesh = node.GetComponent<MeshFilter>()!.Mesh!;
        var collider = node.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SharedMesh = mesh;
        var verts = mesh.Vertices.ToArray();
        var felted = new float[verts.Length];
        var toWorld = node.LocalToWorldMatrix;
        for (int e = -45; e <= 45; e += 15)
            for (int az = 0; az < 360; az += 10)
                for (int frame = 0; frame < 6; frame++)
                {
                    var b = mesh.Bounds;
                    var c = Vector3.Transform(b.Center, toWorld);
                    float el = e * MathF.PI / 180, a = az * MathF.PI / 180;
                    // Unit direction from the piece to the pointer: tilt 0 and turn 0 give (0, 0,
                    // -1), and the ray starts 10 units out that way and looks back at the centre.
                    var u = new Vector3(MathF.Cos(el) * MathF.Sin(a), MathF.Sin(el), -MathF.Cos(el) * MathF.Cos(a));
                    if (!Physics.Raycast(new Ray(c + u * 10, -u), out var hit) || hit.Collider != collider) continue;
                    var point = hit.Point + hit.Normal * ForceOffset;
                    for (int i = 0; i < verts.Length; i++)
                    {
                        float d2 = Vector3.DistanceSquared(Vector3.Transform(verts[i], toWorld), point);
                        // A vertex right at the hit lies 0.1 from the offset point, so d2 is 0.01
                        // and t is 0.29 / 0.3 * 5 / 60, about 0.081. Twelve such frames carry it
                        // past the 0.9 counted below.
                        float t = Math.Clamp((BrushSize - d2) / BrushSize * 1f * (Dt * 5), 0, 1);
                        verts[i] = Vector3.Lerp(verts[i], inner[i], t);
                        felted[i] = MathF.Min(1, felted[i] + t);
                    }
                    mesh.SetVertices(verts);
                    collider.SharedMesh = mesh;
                }
        return felted.Count(f => f > 0.9f) / (float)verts.Length;
    }
}
