/*
 * Drives one InputField the way a player would, through clicks, typed text and key presses, and
 * checks its text, caret, focus and placeholder. The constructor wires the field to a text and a
 * placeholder label, and two listeners record the change and end-of-edit events in lists that the
 * tests compare. Type and Tap put input into the world and step frames so that the field consumes
 * it. A test must click FieldPoint first, because typing without focus is dropped.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    static readonly Vector2 FieldPoint = new(540, 960);
    readonly UiFixture ui = new();
    readonly InputField field;
    readonly Text placeholder;
    readonly List<string> changes = new();
    readonly List<string> ends = new();

    public InputFieldTests()
    {
        var bg = UiFixture.Box(ui.CanvasNode, "nameInput", 0, 0, 600, 100);
        field = bg.Node.AddComponent<InputField>();
        var text = UiFixture.Rect(bg.Node, "Text", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, 0)).Node.AddComponent<Text>();
        // Neither label catches the pointer, so a click in the middle lands on the background that
        // carries the field.
        text.RaycastTarget = false;
        placeholder = UiFixture.Rect(bg.Node, "Placeholder", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, 0)).Node.AddComponent<Text>();
        placeholder.Value = "请输入姓名";
        placeholder.RaycastTarget = false;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);
        // Centred at (540, 460) on screen, it gives the focus-loss test another widget to click.
        UiFixture.Box(ui.CanvasNode, "elsewhere", 0, -500, 200, 200);
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    void Type(string s)
    {
        ui.World.Input.Type(s);
        ui.Step();
    }

    void Tap(Key key)
    {
        // Press and release get a frame each, so the field sees one clean press and the key is up
        // again before the next tap.
        ui.World.Input.SetKey(key, true);
        ui.Step();
        ui.World.Input.SetKey(key, false);
        ui.Step();
    }

    [Fact]
    public void Typing_reaches_the_field_only_after_a_click_focuses_it()
    {
        Type("ignored");
        // The early text must not be queued either: after the click the field starts from nothing.
        Assert.Equal("", field.Text);
        ui.Click(FieldPoint);
        Assert.True(field.IsFocused);
        Type("张三");
        Type("丰");
        Assert.Equal("张三丰", field.Text);
        Assert.Equal("张三丰", field.TextComponent!.Value);
        // One event per batch of typed text, carrying the full new value, not one per character.
        Assert.Equal(["张三", "张三丰"], changes);
    }

    [Fact]
    public void Backspace_delete_and_arrows_edit_at_the_caret()
    {
        ui.Click(FieldPoint);
        Type("李小龙");
        // The caret goes from 3 to 2 here, then Left puts it at 1, so the next character lands
        // between the two that remain. Home moves it to 0, where Delete removes the character
        // after it.
        Tap(Key.Backspace);
        Assert.Equal("李小", field.Text);
        Tap(Key.Left);
        Type("大");
        Assert.Equal("李大小", field.Text);
        Tap(Key.Home);
        Tap(Key.Delete);
        Assert.Equal("大小", field.Text);
        Tap(Key.End);
        // Line breaks and tabs are discarded, so the text and the caret stay put.
        Type("\n\t");
        Assert.Equal("大小", field.Text);
        Assert.Equal(2, field.CaretPosition);
    }

    [Fact]
    public void Held_backspace_repeats_after_a_delay()
    {
        ui.Click(FieldPoint);
        Type("123456789012");
        ui.World.Input.SetKey(Key.Backspace, true);
        ui.Step(60);
        ui.World.Input.SetKey(Key.Backspace, false);
        ui.Step();
        // One at the press, none for half a second, then one every 0.05 s.
        Assert.InRange(field.Text.Length, 0, 12 - 1 - 8);
        Assert.True(field.Text.Length < 11);
    }

    [Fact]
    public void Pasted_text_is_cut_at_the_character_limit()
    {
        field.CharacterLimit = 18;
        ui.Click(FieldPoint);
        Type("11010519491231002X99");
        Assert.Equal("11010519491231002X", field.Text);
        Type("7");
        Assert.Equal(18, field.Text.Length);
        // A character outside the basic plane is never split in half.
        field.Text = "";
        field.CharacterLimit = 3;
        // The emoji takes two UTF-16 units, making four against a limit of three. Half of it would
        // fit, so the whole character is left out.
        Type("ab😀");
        Assert.Equal("ab", field.Text);
    }

    [Fact]
    public void Placeholder_shows_only_while_empty_and_unfocused_and_focus_loss_ends_the_edit()
    {
        ui.Step();
        Assert.True(placeholder.Enabled);
        ui.Click(FieldPoint);
        Type("王");
        Assert.False(placeholder.Enabled);
        ui.Click(new Vector2(540, 460));
        Assert.False(field.IsFocused);
        Assert.Equal(["王"], ends);
        Type("x");
        Assert.Equal("王", field.Text);
        field.Text = "";
        // No frame is stepped after the text is cleared by code, so the placeholder has to react
        // in the setter.
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void Enter_ends_the_edit_and_a_non_interactable_field_takes_no_focus()
    {
        ui.Click(FieldPoint);
        Type("ok");
        Tap(Key.Enter);
        Assert.False(field.IsFocused);
        Assert.Equal(["ok"], ends);
        // Focus is already gone after Enter, so this checks that focus is refused, not that it is
        // taken away.
        field.Interactable = false;
        ui.Click(FieldPoint);
        Assert.False(field.IsFocused);
    }
}
