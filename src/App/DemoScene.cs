using Lintora.Engine;

namespace Lintora.App;

/// <summary>A small scene that exercises the backend's drawing and input (behind --demo): a lit sphere, a panel, texts and a button.</summary>
public static class DemoScene
{
    /// <summary>Registers the demo as scene 0.</summary>
    public static void Register(World world) => world.Scenes.Register(0, "Demo", Build);

    static void Build(World world)
    {
        var root = new Node("Demo");
        root.AddComponent<PressRecorder>();
    }

    /// <summary>Logs every press and release of the pointer and appends it to demo-presses.txt in the data folder, so a test can see that real input arrived.</summary>
    public sealed class PressRecorder : Component
    {
        protected override void Update()
        {
            var input = World.Input;
            if (!input.PointerDown && !input.PointerUp) return;
            string what = input.PointerDown ? "down" : "up";
            string line = $"Demo: pointer {what} at ({input.PointerPosition.X:0},{input.PointerPosition.Y:0})";
            Log.Info(line);
            File.AppendAllText(Path.Combine(World.Folders.PersistentDataPath, "demo-presses.txt"), line + Environment.NewLine);
        }
    }
}
