using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Content;

/// <summary>Every shelled piece of every figure, in its poking pose on the real felting screen, stands inside the play
/// area between the top bar and the bottom bar, however it turns, and is big enough to jab, at phone and wide shapes;
/// assembled, the figure stands between the level's name and the bottom bar.</summary>
public sealed class PokingPoseProjectionTests
{
    /// <summary>Smallest width across a piece on the screen, in canvas units (a fifth of a phone screen's width).</summary>
    const float MinAcross = 216f;

    public static TheoryData<int, int> Shapes() => new() { { 540, 960 }, { 1080, 1920 }, { 1536, 2048 }, { 1024, 768 } };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_piece_is_felted_inside_the_play_area(int width, int height)
    {
        var faults = new List<string>();
        var catalogue = JsonUtil.FromJson<ModelJson>(File.ReadAllText(Path.Combine(GameHost.Assets, "Configs", "models_cn.json")))!;
        foreach (string figure in catalogue.order.mainModelName)
        {
            using var w = GameHost.WithFelting(figure);
            w.Window(width, height);
            w.Load();
            w.Step(2);
            var stage = w.Stage;
            var canvas = Canvas.RootOf(stage.uiGame!)!;
            float unit = canvas.ScaleFactor;
            // The play area on the screen: between the top bar's lower edge and the bottom bar's upper edge.
            var top = ScreenRect(canvas, stage.topBar!);
            var bottom = ScreenRect(canvas, stage.bottomBar!);
            var area = Rect.MinMax(0, bottom.YMax, width, top.YMin);
            Assert.True(area.Height > 200, $"{width}x{height}: no play area between the bars ({area})");
            var click = w.World.FindObjectOfType<InputClick>()!;
            for (int guard = 0; guard < 12 && stage.curPaintMesh != null; guard++)
            {
                var piece = stage.curPaintMesh;
                var shell = piece.shellMesh!;
                var centre = shell.Node.TransformPoint(shell.SharedMesh!.Bounds.Center);
                float radius = PokingStand.TurningRadius(shell.SharedMesh) * shell.Node.LossyScale.X;
                // The sphere the piece turns within, as the orthographic camera shows it.
                var c = w.Camera.WorldToScreenPoint(centre);
                float r = w.Camera.WorldToScreenPoint(centre + new Vector3(radius, 0, 0)).X - c.X;
                var seen = Rect.MinMax(c.X - r, c.Y - r, c.X + r, c.Y + r);
                string name = $"{figure}/{piece.meshName}";
                if (seen.XMin < area.XMin || seen.XMax > area.XMax || seen.YMin < area.YMin || seen.YMax > area.YMax)
                    faults.Add($"{name} at {F(seen)} outside {F(area)}");
                if (2 * r / unit < MinAcross) faults.Add($"{name} only {2 * r / unit:0} canvas units across");
                click.DevloperClick();
                w.StepSeconds(1.2);
            }
            Assert.True(stage.finish, $"{figure}: the poking phase did not end");
            // Assembled, the figure stands between the level's name and the bottom bar.
            w.StepSeconds(1.5);
            var title = ScreenRect(canvas, stage.levelTxt!.Node);
            var bar = ScreenRect(canvas, stage.bottomBar!);
            var (low, high) = FigureOnScreen(w.Camera, stage.mainInfo!.mainModel!);
            if (low < bar.YMax - 1 || high > title.YMin + 1)
                faults.Add($"{figure} assembled spans {low:0}..{high:0}, not within {bar.YMax:0}..{title.YMin:0}");
        }
        Assert.True(faults.Count == 0, $"{width}x{height}: " + string.Join("; ", faults));
    }

    // Lowest and highest screen y of the figure's meshes.
    static (float Low, float High) FigureOnScreen(Camera cam, Node figure)
    {
        float low = float.MaxValue, high = float.MinValue;
        foreach (var filter in figure.GetComponentsInChildren<MeshFilter>(true))
        {
            var m = filter.Node.LocalToWorldMatrix;
            foreach (var v in filter.SharedMesh!.Vertices)
            {
                float y = cam.WorldToScreenPoint(Vector3.Transform(v, m)).Y;
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        return (low, high);
    }

    static string F(Rect r) => $"({r.XMin:0},{r.YMin:0})-({r.XMax:0},{r.YMax:0})";

    static Rect ScreenRect(Canvas canvas, Node widget)
    {
        var corners = widget.GetComponent<RectTransform>()!.GetWorldCorners();
        var a = canvas.WorldToScreen(corners[0]);
        var b = canvas.WorldToScreen(corners[2]);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}
