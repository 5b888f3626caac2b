namespace Lintora.Engine.Tests.Input;

/// <summary>Files dropped onto the window reach the game with one frame's input, in order, and only that frame.</summary>
public sealed class DroppedFilesTests
{
    sealed class Seen : Component
    {
        public readonly List<List<string>> Frames = new();

        protected override void Update() => Frames.Add(World.Input.DroppedFiles.ToList());
    }

    [Fact]
    public void Dropped_files_show_in_the_next_frame_only()
    {
        using var world = new World();
        var seen = new Node("probe", world).AddComponent<Seen>();
        world.Step(1f / 60f);
        world.Input.DropFiles(["/a.glb", "/b.gltf"]);
        world.Input.DropFiles(["/c.glb"]);
        world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.Equal([[], ["/a.glb", "/b.gltf", "/c.glb"], []], seen.Frames);
    }
}
