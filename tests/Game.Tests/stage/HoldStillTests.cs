using System.Numerics;
using Lintora.Engine;
using Xunit.Abstractions;

namespace Lintora.Game.Tests.Stage;

/// <summary>A person who holds the pointer still on the piece (as the README asks) finishes every piece of a figure.</summary>
public sealed class HoldStillTests(ITestOutputHelper output)
{
    /// <summary>Seconds of holding still within which every piece must be done at the starting needle.</summary>
    const double Limit = 20;

    /// <summary>Felts each shelled piece by holding the pointer still at one place of its shell; the seconds each took.</summary>
    internal static List<(string Piece, double Seconds)> HoldOnEachPiece(GameHost w, Func<GameHost, Vector2> where, double limit)
    {
        var times = new List<(string, double)>();
        var stage = w.Stage;
        int guard = 0;
        while (!stage.finish && guard++ < 20)
        {
            // Wait for the piece to open, with the pointer lifted.
            for (int i = 0; i < 300 && !(w.Input.isCompleteTips && stage.curPaintMesh != null && !stage.isProcessing); i++)
                w.Hold(false, w.World.Input.PointerPosition);
            if (stage.curPaintMesh == null) break;
            var piece = stage.curPaintMesh;
            var at = where(w);
            w.Hold(false, at, 3);
            double seconds = 0;
            while (w.Input.isCompleteTips && seconds < limit * 1.5)
            {
                w.Hold(true, at);
                seconds += w.World.Time.DeltaTime;
            }
            times.Add((piece.meshName, seconds));
            if (w.Input.isCompleteTips) break;
            // The next held frame closes the piece.
            w.Hold(true, at, 2);
            w.Hold(false, at, 90);
        }
        return times;
    }

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var f in new[] { "cat", "dog", "bunny" })
        {
            data.Add(f, 540, 960);
            data.Add(f, 1024, 768);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Holding_still_on_the_shell_finishes_every_piece_within_the_limit(string figure, int width, int height)
    {
        using var w = GameHost.WithFelting(figure);
        w.Window(width, height);
        w.Load();
        w.StepSeconds(0.5);
        var times = HoldOnEachPiece(w, s => s.ShellOnScreen(), Limit);
        output.WriteLine(string.Join(", ", times.Select(t => $"{t.Piece} {t.Seconds:0.0} s")));
        int felted = w.Stage.mainInfo!.meshList.Count(m => m.HasShell);
        Assert.Equal(felted, times.Count);
        Assert.All(times, t => Assert.True(t.Seconds <= Limit, $"{figure}/{t.Piece} took {t.Seconds:0.0} s"));
        Assert.True(w.Stage.finish);
    }
}
