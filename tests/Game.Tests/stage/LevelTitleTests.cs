using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Economy;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

/// <summary>
/// The level's name over the figure keeps clear of the top bar's controls and of the felt bar below it, and wraps
/// without a lone character, for every figure's name in both languages, in a phone and a wide window, at every text
/// size.
/// </summary>
public sealed class LevelTitleTests : IDisposable
{
    // Canvas units: 4 pixels in a 540-wide window.
    const float Gap = 8f;

    GameHost? run;

    public void Dispose() => run?.Dispose();

    public static TheoryData<string, int, int, int> Cases()
    {
        var cases = new TheoryData<string, int, int, int>();
        foreach (var language in new[] { "English", "Chinese" })
            foreach (var (width, height) in new[] { (540, 960), (1024, 768) })
                foreach (int percent in Comfort.TextScales)
                    cases.Add(language, width, height, percent);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_level_name_keeps_clear_of_the_top_bar_and_the_felt_bar(string language, int width, int height, int percent)
    {
        // A returning player, so the top bar shows its return button as well as every round control.
        var w = run = GameHost.ReturningPlayerInHall(width, height, percent, language);
        w.OpenFelting();

        var stage = PrickMakerMain.Instance;
        var title = stage.levelTxt!;
        var top = UITop.Instance.Node;
        Assert.True(UITop.Instance.returnCanvas!.Alpha > 0, "the return button is not on show");
        float scale = Canvas.RootOf(title.Node)!.ScaleFactor;
        var faults = new List<string>();
        int names = 0;
        foreach (var figure in stage.order.mainModelName)
        {
            string name = StageNeeds.Content(w.World).Localize("ID_MODEL_NAME_" + figure);
            Assert.False(string.IsNullOrEmpty(name), $"{figure} has no name in {language}");
            // Shown as the stage shows the name of the level it loads.
            w.InFrame(() => title.Value = name);
            w.Step(2);
            names++;
            var drawn = w.DrawnRects();
            Assert.True(drawn.TryGetValue(title.Node, out var lines), $"\"{name}\" is not drawn");
            // A wrapped name never leaves one character alone on its last line.
            if (title.Lines.Count > 1 && title.Lines[^1].Value.Length < 2)
                faults.Add($"\"{name}\" ends in a short line: {title}");
            var screen = Rect.MinMax(0, 0, width, height);
            if (lines.XMin < screen.XMin || lines.XMax > screen.XMax) faults.Add($"\"{name}\" runs off the screen");
            // Every drawn widget of the top bar (its buttons, their pictures and labels) and the felt bar.
            var progress = w.Find("Progress");
            foreach (var (node, r) in drawn)
            {
                if (node == title.Node || !(node.IsChildOf(top) || node == progress || node.IsChildOf(progress))) continue;
                bool beside = MathF.Min(lines.XMax, r.XMax) - MathF.Max(lines.XMin, r.XMin) <= 0;
                float apartX = MathF.Max(r.XMin - lines.XMax, lines.XMin - r.XMax);
                float apartY = MathF.Max(r.YMin - lines.YMax, lines.YMin - r.YMax);
                float apart = MathF.Max(apartX, apartY) / scale;
                if (apart < Gap) faults.Add($"\"{name}\" and {node.PathName}: {apart:0.#} canvas units apart{(beside ? " (side by side)" : "")}");
            }
        }
        Assert.True(names > 10, $"{names} level names looked at");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
