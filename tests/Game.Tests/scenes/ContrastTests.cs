using Lintora.Engine;

namespace Lintora.Game.Tests.Scenes;

/// <summary>
/// Every label drawn on a button or panel reads at 4.5:1 or better (WCAG AA) against the picture under it, walked
/// over every screen in the default look. The background is the nearest picture or colour behind the label in its
/// own widget tree, sampled from the picture's pixels where the text sits.
/// </summary>
public sealed class ContrastTests : IDisposable
{
    public const double Minimum = 4.5;

    GameHost? run;

    public void Dispose() => run?.Dispose();

    [Theory]
    [InlineData("English")]
    [InlineData("Chinese")]
    public void Every_label_meets_AA_on_its_button_or_panel(string language)
    {
        var failures = new SortedSet<string>(StringComparer.Ordinal);
        int checkedLabels = 0;
        run = GameHost.WalkEveryScreen(language, (w, where) =>
        {
            var list = w.World.GetSystem<UiEvents>().BuildDrawList();
            foreach (ref readonly var item in list.Items)
            {
                if (item.Kind != UiDrawKind.TextLine || item.Graphic is not Text text) continue;
                if (Background(text) is not { } back) continue;
                checkedLabels++;
                double ratio = Ratio(item.Color, back.Pixels);
                if (ratio < Minimum) failures.Add($"{text.Node.PathName} \"{item.Line.Value}\" on {back.What}: {ratio:0.00}");
            }
        });
        Assert.True(checkedLabels > 200, $"only {checkedLabels} labels checked");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21.0)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1.0)]
    [InlineData(0.4627f, 0.4627f, 0.4627f, 1f, 1f, 1f, 4.54)]
    public void The_ratio_is_the_WCAG_one(float r1, float g1, float b1, float r2, float g2, float b2, double expected) =>
        Assert.Equal(expected, Ratio(new Color(r1, g1, b1), [new Color(r2, g2, b2)]), 2);

    readonly record struct Back(string What, List<Color> Pixels);

    // The nearest drawn picture or colour above the label in its own tree; its pixels under the text's middle.
    static Back? Background(Text text)
    {
        for (var n = text.Node.Parent; n != null; n = n.Parent)
        {
            var img = n.GetComponent<Image>();
            if (img == null || !img.Enabled) continue;
            var pixels = Pixels(img);
            if (pixels.Count == 0) continue;
            return new Back(n.Name + (img.Sprite != null ? " (" + img.Sprite.Name + ")" : ""), pixels);
        }
        return null;
    }

    // Opaque pixels only: a see-through veil or an empty mask is not what the text is read against.
    static List<Color> Pixels(Image img)
    {
        var tint = img.Color;
        var result = new List<Color>();
        if (img.Sprite == null)
        {
            if (tint.A >= 0.9f) result.Add(tint);
            return result;
        }
        var tex = img.Sprite.Texture;
        var rect = img.Sprite.Rect;
        var border = img.Sprite.Border;
        // Labels sit in the middle of their picture; a sliced picture's middle is what is stretched there.
        float x0 = rect.X + Math.Max(border.X, rect.Width * 0.2f), x1 = rect.X + rect.Width - Math.Max(border.Z, rect.Width * 0.2f);
        float y0 = rect.Y + Math.Max(border.Y, rect.Height * 0.3f), y1 = rect.Y + rect.Height - Math.Max(border.W, rect.Height * 0.25f);
        if (x1 <= x0) (x0, x1) = (rect.X + rect.Width * 0.4f, rect.X + rect.Width * 0.6f);
        if (y1 <= y0) (y0, y1) = (rect.Y + rect.Height * 0.4f, rect.Y + rect.Height * 0.6f);
        for (int y = (int)y0; y < (int)y1; y++)
            for (int x = (int)x0; x < (int)x1; x++)
            {
                // Texture rows run from the top; sprite rectangles from the bottom.
                int row = tex.Height - 1 - y;
                int i = (row * tex.Width + x) * 4;
                if (i < 0 || i + 3 >= tex.Pixels.Length) continue;
                float a = tex.Pixels[i + 3] / 255f * tint.A;
                if (a < 0.9f) continue;
                result.Add(new Color(tex.Pixels[i] / 255f * tint.R, tex.Pixels[i + 1] / 255f * tint.G, tex.Pixels[i + 2] / 255f * tint.B));
            }
        return result;
    }

    // The ratio that nineteen in twenty of the pixels under the text reach (a highlight stripe may dip below it).
    static double Ratio(Color ink, List<Color> pixels)
    {
        double l = Luminance(ink);
        var ratios = pixels.Select(p =>
        {
            double b = Luminance(p);
            return (Math.Max(l, b) + 0.05) / (Math.Min(l, b) + 0.05);
        }).OrderBy(r => r).ToList();
        return ratios[(int)(ratios.Count * 0.05)];
    }

    static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
}
