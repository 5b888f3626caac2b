using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Stage;
using Xunit.Abstractions;

namespace Lintora.Game.Tests.Stage;

/// <summary>The end of each piece under a hand that holds still or drifts slowly: the last wool comes as promptly as
/// the rest, and the progress bar reads full only when the piece is done.</summary>
public sealed class FeltingEndTests(ITestOutputHelper output)
{
    /// <summary>Seconds the last tenth of a piece may take at the starting needle (it took up to 3.6 s while the piece
    /// spun its last patches past the needle only every few seconds).</summary>
    const double LastTenthLimit = 1.6;

    public static TheoryData<string, int, int, bool> Cases()
    {
        var data = new TheoryData<string, int, int, bool>();
        // The first three levels, at both window shapes.
        foreach (var f in new[] { "cat", "dog", "bunny" })
            foreach (var (width, height) in new[] { (540, 960), (1024, 768) })
                foreach (var drifting in new[] { false, true })
                    data.Add(f, width, height, drifting);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_last_tenth_of_every_piece_comes_within_moments(string figure, int width, int height, bool drifting)
    {
        using var w = GameHost.WithFelting(figure);
        w.Window(width, height);
        w.Load();
        w.StepSeconds(0.5);
        var stage = w.Stage;
        var lines = new List<string>();
        int pieces = 0;
        for (int guard = 0; guard < 20 && !stage.finish; guard++)
        {
            for (int i = 0; i < 300 && !(w.Input.isCompleteTips && stage.curPaintMesh != null && !stage.isProcessing); i++)
                w.Hold(false, w.World.Input.PointerPosition);
            if (stage.curPaintMesh == null) break;
            var name = stage.curPaintMesh.meshName;
            var at = w.ShellOnScreen();
            // A slow hand: about 6 % of the window's short side either way, a sway every 8 s.
            float sway = Math.Min(width, height) * 0.06f;
            w.Hold(false, at, 3);
            double seconds = 0, tenthLeft = -1;
            while (w.Input.isCompleteTips && seconds < 30)
            {
                float t = (float)seconds;
                var p = drifting ? at + new Vector2(sway * MathF.Sin(t * 0.8f), 0.5f * sway * MathF.Sin(t * 0.5f)) : at;
                w.Hold(true, p);
                seconds += w.World.Time.DeltaTime;
                if (tenthLeft < 0 && w.Input.deformer?.Progress >= 0.9f) tenthLeft = seconds;
            }
            Assert.False(w.Input.isCompleteTips, $"{figure}/{name} not done after {seconds:0.0} s");
            double last = seconds - tenthLeft;
            lines.Add($"{name} {seconds:0.0} s, last tenth {last:0.0} s");
            Assert.True(last <= LastTenthLimit, $"{figure}/{name}: the last tenth took {last:0.0} s of {seconds:0.0} s");
            pieces++;
            w.Hold(true, at, 2);
            w.Hold(false, at, 90);
        }
        output.WriteLine(string.Join(", ", lines));
        Assert.Equal(stage.mainInfo!.meshList.Count(m => m.HasShell), pieces);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1024, 768)]
    public void The_bar_stops_short_of_its_end_until_the_piece_is_done(int width, int height)
    {
        using var w = GameHost.WithFelting();
        w.Window(width, height);
        w.Load();
        w.StepSeconds(0.5);
        var at = w.ShellOnScreen();
        var track = w.Input.progressImg!.Node;
        float unit = Canvas.RootOf(track)!.ScaleFactor;
        float lastGap = float.MaxValue;
        int looked = 0;
        w.Hold(false, at, 2);
        while (w.Input.isCompleteTips && w.World.Time.Time < 30)
        {
            w.Hold(true, at);
            float progress = w.Input.progressFillImg!.FillAmount;
            if (progress < 0.8f || !w.Input.isCompleteTips) continue;
            // The gap between the drawn fill's end and the track's end, in canvas units.
            float gap = (DrawnRight(w, track, self: true) - DrawnRight(w, track, self: false)) / unit;
            Assert.True(gap >= ProgressCapsule.EndGap + 4f, $"at {progress:0.000} the fill is drawn {gap:0.0} units from the track's end");
            Assert.True(gap <= lastGap + 0.01f, "the fill went back");
            lastGap = gap;
            looked++;
        }
        Assert.True(looked > 10);
        Assert.False(w.Input.isCompleteTips);
        w.Step();
        float closed = (DrawnRight(w, track, self: true) - DrawnRight(w, track, self: false)) / unit;
        Assert.True(closed < 10f, $"the done piece's fill ends {closed:0.0} units from the track's end");
    }

    // The right end of the opaque pixels drawn for the track itself, or for the pictures inside it (the fill), along
    // the track's middle line, in pixels: a picture's see-through margins and rounded ends do not count as drawn.
    static float DrawnRight(GameHost w, Node track, bool self)
    {
        float right = float.MinValue;
        foreach (ref readonly var item in w.World.GetSystem<UiEvents>().BuildDrawList().Items)
        {
            if (item.Kind != UiDrawKind.Quad) continue;
            if (self ? item.Node != track : item.Node.Parent != track) continue;
            float x0 = item.Screen0.X, x1 = item.Screen2.X;
            if (item.Texture is not { } tex || x1 <= x0)
            {
                right = MathF.Max(right, MathF.Max(x0, x1));
                continue;
            }
            float v = (item.Uv0.Y + item.Uv2.Y) * 0.5f;
            int row = Math.Clamp((int)(v * (tex.Height - 1) + 0.5f), 0, tex.Height - 1);
            // From the quad's right edge inwards to its first opaque pixel.
            for (int k = 64; k >= 0; k--)
            {
                float f = k / 64f;
                float u = item.Uv0.X + (item.Uv2.X - item.Uv0.X) * f;
                int col = Math.Clamp((int)(u * (tex.Width - 1) + 0.5f), 0, tex.Width - 1);
                float alpha = tex.Pixels[(row * tex.Width + col) * 4 + 3] / 255f * item.Color.A;
                if (alpha < 0.5f) continue;
                right = MathF.Max(right, x0 + (x1 - x0) * f);
                break;
            }
        }
        return right;
    }
}
