using System.Numerics;
using Lintora.Engine;

namespace Lintora.Samples.BackendDemo;

/// <summary>A small scene that exercises the backend's drawing and input (the backend demo): a lit sphere, a panel, texts and a button.</summary>
public static class DemoScene
{
    /// <summary>Registers the demo as scene 0.</summary>
    public static void Register(World world) => world.Scenes.Register(0, "Demo", Build);

    static void Build(World world)
    {
        var root = new Node("Demo");
        root.AddComponent<PressRecorder>();
        root.AddComponent<AudioSource>();
        root.AddComponent<DemoMusic>();

        var cameraNode = new Node("Main Camera") { Tag = Camera.MainTag };
        cameraNode.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.ClearColor = new Vector4(0.93f, 0.89f, 0.84f, 1f);
        DemoInterface.Build(cameraNode, camera);

        var lit = new Node("Lit sphere");
        lit.LocalPosition = new Vector3(-1.1f, 1.2f, 0);
        lit.AddComponent<MeshFilter>().SharedMesh = DemoMeshes.Sphere(1f, 24, 48,
            n => new Vector4(0.5f + 0.5f * n.X, 0.5f + 0.5f * n.Y, 0.6f - 0.3f * n.Z, 1f));
        lit.AddComponent<MeshRenderer>();
        lit.AddComponent<Spinner>();

        // The felting amount rises from 0 at the bottom to 1 at the top, in the blue channel.
        var shell = new Node("Felt shell");
        shell.LocalPosition = new Vector3(1.1f, 1.2f, 0);
        shell.AddComponent<MeshFilter>().SharedMesh = DemoMeshes.Sphere(1f, 32, 64,
            n => new Vector4(1f, 1f, Math.Clamp(n.Y * 0.75f + 0.5f, 0f, 1f), 1f));
        var felt = shell.AddComponent<MeshRenderer>();
        felt.MaterialName = "FeltShell";
        felt.Color = new Vector4(0.85f, 0.35f, 0.45f, 1f);
        shell.AddComponent<Spinner>();
        shell.AddComponent<FeltPulse>();

        // Finished felt, coloured by its vertices as a player's own model is.
        var felted = new Node("Finished felt");
        felted.LocalPosition = new Vector3(-1.3f, -1.6f, 0);
        felted.AddComponent<MeshFilter>().SharedMesh = DemoMeshes.Sphere(0.7f, 24, 48, n => new Vector4(0.95f, 0.55f + 0.2f * n.Y, 0.3f, 1f));
        felted.AddComponent<MeshRenderer>().MaterialName = "Felt";
        felted.AddComponent<Spinner>();

        var outline = new Node("Target outline");
        outline.LocalPosition = new Vector3(0, -1.6f, 0);
        outline.AddComponent<MeshFilter>().SharedMesh = DemoMeshes.Sphere(0.9f, 16, 32, _ => Vector4.One);
        var see = outline.AddComponent<MeshRenderer>();
        see.MaterialName = "Transparent";
        see.Color = new Vector4(0.3f, 0.6f, 1f, 0.35f);
    }

    /// <summary>Loops a short tone as music and reports, once, whether it is still sounding after several loops.</summary>
    public sealed class DemoMusic : Component
    {
        float elapsed;
        bool reported;

        protected override void Start()
        {
            var source = Node.GetComponent<AudioSource>()!;
            source.Clip = DemoSounds.Tone("demo/tone", 330f, 0.4f);
            source.Loop = true;
            source.Volume = 0.5f;
            source.Play();
        }

        protected override void Update()
        {
            elapsed += World.Time.DeltaTime;
            if (reported || elapsed < 1.5f) return;
            reported = true;
            Log.Info($"Demo: music {(Node.GetComponent<AudioSource>()!.IsPlaying ? "playing" : "stopped")} after 1.5 s");
        }
    }

    /// <summary>Edits the shell's colours in place every frame (the felting amount sweeps up and down), as felting does.</summary>
    public sealed class FeltPulse : Component
    {
        Vector3[]? directions;
        float t;

        protected override void Update()
        {
            var mesh = Node.GetComponent<MeshFilter>()!.Mesh!;
            directions ??= (Vector3[])mesh.Normals.Clone();
            t += World.Time.DeltaTime;
            float shift = 0.6f * MathF.Sin(t * 1.3f);
            var colors = mesh.Colors;
            for (int i = 0; i < colors.Length; i++)
                colors[i].Z = Math.Clamp(directions[i].Y * 0.75f + 0.5f + shift, 0f, 1f);
            mesh.MarkChanged();
        }
    }

    /// <summary>Turns its node slowly about y, so the lighting is seen to follow the mesh.</summary>
    public sealed class Spinner : Component
    {
        protected override void Update() => Node.Rotate(new Vector3(0, 30f * World.Time.DeltaTime, 0));
    }

    /// <summary>Logs every press and release of the pointer and appends it to demo-presses.txt in the data folder, so a test can see that real input arrived.</summary>
    public sealed class PressRecorder : Component
    {
        (int, int) screen;

        protected override void Update()
        {
            var size = (World.Platform.ScreenWidth, World.Platform.ScreenHeight);
            if (size != screen)
            {
                screen = size;
                Log.Info($"Demo: screen {size.Item1}x{size.Item2}");
            }
            var input = World.Input;
            if (input.GetKeyDown(Key.Escape)) Log.Info("Demo: back key");
            if (!input.PointerDown && !input.PointerUp) return;
            string what = input.PointerDown ? "down" : "up";
            string line = $"Demo: pointer {what} at ({input.PointerPosition.X:0},{input.PointerPosition.Y:0})";
            Log.Info(line);
            File.AppendAllText(Path.Combine(World.Folders.PersistentDataPath, "demo-presses.txt"), line + Environment.NewLine);
        }
    }
}
