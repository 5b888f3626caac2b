using System.Numerics;

namespace Lintora.Engine.Tests.Offscreen;

/// <summary>Pictures of node trees drawn away from the screen by the software renderer of headless runs.</summary>
public sealed class OffscreenRenderingTests
{
    // A cube of a colour at a place, as a child of the root.
    static void Cube(Node root, string name, Vector3 at, Vector4 color, float half = 0.5f)
    {
        var v = new List<Vector3>();
        for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half));
        var mesh = new Mesh(name) { Vertices = v.ToArray() };
        mesh.Triangles = [0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3];
        mesh.RecalculateNormals();
        var node = new Node(name, null) { LocalPosition = at };
        node.SetParent(root, false);
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        node.AddComponent<MeshRenderer>().Color = color;
    }

    static Vector4 Pixel(Texture2D t, int x, int y)
    {
        int o = (y * t.Width + x) * 4;
        return new Vector4(t.Pixels[o], t.Pixels[o + 1], t.Pixels[o + 2], t.Pixels[o + 3]);
    }

    static bool Reddish(Vector4 p) => p.W == 255 && p.X > 2 * p.Z && p.X > 2 * p.Y;

    [Fact]
    public void The_front_is_seen_x_runs_right_y_runs_up_and_the_tree_fills_its_picture()
    {
        using var world = new World();
        var root = new Node("figure", null);
        // Red in front (towards the camera at -z), blue behind it, green to the right, yellow above.
        Cube(root, "front", new Vector3(0, 0, -1), new Vector4(1, 0, 0, 1));
        Cube(root, "back", new Vector3(0, 0, 1), new Vector4(0, 0, 1, 1));
        Cube(root, "right", new Vector3(1.2f, 0, 0), new Vector4(0, 1, 0, 1));
        Cube(root, "top", new Vector3(0, 1.2f, 0), new Vector4(1, 1, 0, 1));
        var picture = world.GetSystem<OffscreenRendering>().Render(root, new OffscreenView(120, 120, 0, 0))!;
        Assert.Equal(120, picture.Width);

        // The boxes span 2.2 units fitted into 88% of 120 pixels (48 a unit) around their middle at (0.6, 0.6).
        var centre = Pixel(picture, 31, 89);
        Assert.True(Reddish(centre), $"centre {centre}");
        var right = Pixel(picture, 89, 89);
        Assert.True(right.Y > 2 * right.X && right.W == 255, $"right {right}");
        var top = Pixel(picture, 31, 31);
        Assert.True(top.X > 100 && top.Y > 100 && top.Z < 60, $"top {top}");
        Assert.Equal(0, Pixel(picture, 89, 31).W);
        // Fitted: something is drawn within a few pixels of both side edges' margin.
        Assert.Contains(Enumerable.Range(0, 120), y => Pixel(picture, 6, y).W > 0 || Pixel(picture, 10, y).W > 0);
    }

    [Fact]
    public void A_tree_without_meshes_gives_no_picture_and_a_failing_renderer_gives_none_either()
    {
        using var world = new World();
        var rendering = world.GetSystem<OffscreenRendering>();
        Assert.Null(rendering.Render(new Node("empty", null), new OffscreenView(32, 32, 0, 0)));
        var root = new Node("figure", null);
        Cube(root, "a", Vector3.Zero, Vector4.One);
        rendering.Renderer = new Broken();
        Assert.Null(rendering.Render(root, new OffscreenView(32, 32, 0, 0)));
    }

    sealed class Broken : IOffscreenRenderer
    {
        public Texture2D? Render(OffscreenScene scene) => throw new InvalidOperationException("no context");
    }
}
