using Lintora.Engine.Raylib;

namespace Lintora.Smoke.Tests.Backend;

/// <summary>Text breaks into lines where a reader expects: at spaces for Latin, between characters for Chinese, always at new lines.</summary>
public sealed class TextLayoutTests
{
    // Latin characters are half an em wide, Chinese characters a full em: 10 and 20 units at size 20.
    sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(int codePoint, float size) => codePoint >= 0x2E80 ? size : size * 0.5f;
    }

    static string[] Lines(string text, float width, bool wrap = true)
    {
        var layout = new TextLayout();
        layout.Layout(new FixedMetrics(), text, 20f, width, wrap);
        return Enumerable.Range(0, layout.LineCount).Select(layout.LineText).ToArray();
    }

    [Theory]
    [InlineData("hello world", 200f, new[] { "hello world" })]
    [InlineData("hello world", 80f, new[] { "hello", "world" })]
    [InlineData("hello world", 50f, new[] { "hello", "world" })]
    [InlineData("abcdefghij", 50f, new[] { "abcde", "fghij" })]
    [InlineData("one\ntwo", 500f, new[] { "one", "two" })]
    [InlineData("a\n\nb", 500f, new[] { "a", "", "b" })]
    [InlineData("开始游戏吧", 60f, new[] { "开始游", "戏吧" })]
    [InlineData("金币 x10 奖励", 100f, new[] { "金币 x10", "奖励" })]
    [InlineData("", 100f, new[] { "" })]
    public void Lines_break_at_spaces_between_chinese_characters_and_at_new_lines(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void Without_wrapping_only_new_lines_break()
    {
        Assert.Equal(["a long line of text", "next"], Lines("a long line of text\nnext", 30f, wrap: false));
    }

    [Fact]
    public void Width_is_that_of_the_widest_line_without_trailing_spaces()
    {
        var layout = new TextLayout();
        layout.Layout(new FixedMetrics(), "ab   \n开始", 20f, 1000f, true);
        Assert.Equal(40f, layout.Width);
    }
}
