/*
 * Edits one line of text from the keyboard while the field holds the focus given out by UiEvents.
 * A click asks UiEvents for focus, and the OnFocusGained and OnFocusLost callbacks flip the focus
 * state. Update then turns the frame's input into edits of a shared string and caret index, and
 * Refresh pushes the result to the text widget, placeholder and caret image. The caret index
 * counts UTF-16 units and must stay within 0 and the text's length, so code that shortens the text
 * also pulls the caret back.
 */
using System.Numerics;

namespace Lintora.Engine;

/// <summary>A one-line text entry: focus on click, typed and pasted text (Chinese included), caret, backspace, delete, character limit, placeholder.</summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Seconds of unscaled time: a held key waits 0.5 before its first repeat, then repeats at most
    /// once per 0.05.
    /// </summary>
    const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    string text = "";
    int caret;
    Text? textComponent;
    Graphic? placeholder;
    Image? caretImage;
    /// <summary>
    /// Filled by CloneFor with paths relative to the field's node; the getters resolve them on the
    /// clone's own node, so it finds its own widgets instead of sharing this field's.
    /// </summary>
    string? textPath, placeholderPath;
    /// <summary>
    /// Only one key repeats at a time: a newly pressed key takes over these three fields from the
    /// one held before.
    /// </summary>
    Key heldKey;
    double heldSince, lastRepeat;

    /// <summary>The text widget that shows what was typed.</summary>
    public Text? TextComponent
    {
        get => textComponent ??= NodeRefs.Resolve<Text>(Node, ref textPath);
        set => textComponent = value;
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder ??= NodeRefs.Resolve<Graphic>(Node, ref placeholderPath);
        set => placeholder = value;
    }

    /// <summary>Most characters the field holds (0 for no limit).</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Listeners told the text after every change.</summary>
    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Listeners told the text when editing ends (focus lost or Enter).</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>True while the field has the keyboard.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The caret's index in the text.</summary>
    public int CaretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>The text; setting it applies the character limit and tells the listeners when it changed.</summary>
    public string Text
    {
        get => text;
        set
        {
            var v = Limit(value ?? "");
            // An unchanged text still refreshes the widgets but tells no listener.
            if (v == text) { Refresh(); return; }
            text = v;
            // Caret and widgets are brought in line before the listeners run, so a listener reads
            // a consistent field.
            caret = Math.Min(caret, text.Length);
            Refresh();
            OnValueChanged.Invoke(text);
        }
    }

    /// <summary>Sets the text without telling the listeners.</summary>
    public void SetTextWithoutNotify(string value)
    {
        text = Limit(value ?? "");
        caret = Math.Min(caret, text.Length);
        Refresh();
    }

    string Limit(string s)
    {
        if (CharacterLimit <= 0 || s.Length <= CharacterLimit) return s;
        int n = CharacterLimit;
        // A cut between the halves of a surrogate pair would leave a broken character, so the
        // whole pair goes: with limit 3, "ab" plus an emoji (4 units) becomes "ab".
        if (char.IsHighSurrogate(s[n - 1])) n--;
        return s[..n];
    }

    /// <summary>Gives this field the keyboard.</summary>
    public void ActivateInputField()
    {
        if (IsInteractable()) World.GetSystem<UiEvents>().SetFocus(this);
    }

    /// <summary>Takes the keyboard away.</summary>
    public void DeactivateInputField()
    {
        // Without this check, disabling an unfocused field would take the keyboard from whichever
        // field has it.
        if (IsFocused) World.GetSystem<UiEvents>().SetFocus(null);
    }

    internal void OnFocusGained()
    {
        IsFocused = true;
        caret = text.Length;
        // A key already down when focus arrives does not repeat here until it is pressed anew.
        heldKey = Key.None;
    }

    internal void OnFocusLost()
    {
        if (!IsFocused) return;
        // Cleared before OnEndEdit runs, so a listener that deactivates the field again does
        // nothing.
        IsFocused = false;
        UpdateCaret();
        OnEndEdit.Invoke(text);
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) ActivateInputField();
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        var caretNode = Node.Find("Caret");
        if (caretNode == null)
        {
            caretNode = new Node("Caret", World);
            caretNode.SetParent(Node, false);
            var crt = caretNode.AddComponent<RectTransform>();
            crt.SizeDelta = new Vector2(3, 10);
            caretNode.AddComponent<Image>();
        }
        caretImage = caretNode.GetComponent<Image>();
        // Lets clicks on the caret through to the field beneath it.
        if (caretImage != null) caretImage.RaycastTarget = false;
        Refresh();
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = World.Input;
        // Compared after all edits, so a frame with several edits notifies once, and edits that
        // cancel out do not notify.
        string before = text;
        if (input.TypedText.Length > 0) Insert(input.TypedText);
        if (Pressed(input, Key.Backspace) && caret > 0)
        {
            // Removes both halves of a surrogate pair, so an emoji goes with one press; the caret
            // moves back by the same count.
            int n = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
            text = text.Remove(caret - n, n);
            caret -= n;
        }
        if (Pressed(input, Key.Delete) && caret < text.Length)
        {
            int n = caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) ? 2 : 1;
            text = text.Remove(caret, n);
        }
        if (Pressed(input, Key.Left) && caret > 0) caret -= caret >= 2 && char.IsLowSurrogate(text[caret - 1]) ? 2 : 1;
        if (Pressed(input, Key.Right) && caret < text.Length) caret += char.IsHighSurrogate(text[caret]) && caret + 1 < text.Length ? 2 : 1;
        if (input.GetKeyDown(Key.Home)) caret = 0;
        if (input.GetKeyDown(Key.End)) caret = text.Length;
        if (text != before) { Refresh(); OnValueChanged.Invoke(text); }
        // Comes last, so text typed in the same frame is kept and OnValueChanged precedes
        // OnEndEdit.
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    // A key counts on its first frame and then repeats while held, as a keyboard does.
    bool Pressed(InputState input, Key key)
    {
        double now = World.Time.UnscaledTime;
        if (input.GetKeyDown(key)) { heldKey = key; heldSince = now; lastRepeat = now; return true; }
        if (heldKey != key || !input.GetKey(key)) return false;
        // Pressed at 10.0, a held key first repeats at about 10.5, then about 10.55; a slow frame
        // yields one repeat, not a burst.
        if (now - heldSince < RepeatDelay || now - lastRepeat < RepeatInterval) return false;
        lastRepeat = now;
        return true;
    }

    void Insert(string typed)
    {
        var clean = new System.Text.StringBuilder(typed.Length);
        // Drops control characters such as backspace, tab and line breaks, which keeps the text on
        // one line.
        foreach (var ch in typed)
            if (!char.IsControl(ch)) clean.Append(ch);
        string add = clean.ToString();
        if (CharacterLimit > 0)
        {
            // Only the new text is cut, never what is already there: limit 10 with 8 units present
            // leaves room for 2, so "abc" inserts "ab".
            int room = CharacterLimit - text.Length;
            if (room <= 0) return;
            if (add.Length > room)
            {
                int n = room;
                if (char.IsHighSurrogate(add[n - 1])) n--;
                add = add[..n];
            }
        }
        text = text.Insert(caret, add);
        caret += add.Length;
    }

    void Refresh()
    {
        var tc = TextComponent;
        if (tc != null) tc.Value = text;
        var ph = Placeholder;
        if (ph != null) ph.Enabled = text.Length == 0 && !IsFocused;
        UpdateCaret();
    }

    /// <inheritdoc/>
    protected override void LateUpdate() => UpdateCaret();

    void UpdateCaret()
    {
        if (caretImage == null) return;
        var tc = TextComponent;
        // Doubling the seconds makes the parity flip every half second: shown from 0 to 0.5,
        // hidden from 0.5 to 1.
        bool blinkOn = ((long)(World.Time.UnscaledTime * 2)) % 2 == 0;
        bool show = IsFocused && tc != null && blinkOn;
        caretImage.Enabled = show;
        if (tc == null) return;
        caretImage.Color = tc.Color;
        // Brings the lines up to date with the text before they are measured below.
        tc.Layout();
        var m = World.GetSystem<UiEvents>().TextMeasurer;
        float x, y, h;
        if (tc.Lines.Count > 0)
        {
            var line = tc.Lines[0];
            // The caret stands after the width of the text before it; the minimum keeps the
            // measured part within the laid-out line.
            x = line.X + m.MeasureWidth(text.AsSpan(0, Math.Min(caret, line.Value.Length)), tc.FontSize);
            y = line.Y + line.Height * 0.5f;
            h = line.Height;
        }
        else
        {
            // With no line to measure, the caret takes its place from the alignment, whose
            // remainder by 3 picks the column: 0 left, 1 centre, 2 right.
            var r = tc.RectTransform.Rect;
            int col = (int)tc.Alignment % 3;
            x = col == 0 ? r.XMin : col == 1 ? r.Center.X : r.XMax;
            y = r.Center.Y;
            h = m.LineHeight(tc.FontSize);
        }
        // The caret lives under the field; map from the text widget's space.
        var world = tc.Node.TransformPoint(new Vector3(x, y, 0));
        var local = Node.InverseTransformPoint(world);
        var crt = caretImage.RectTransform;
        crt.SizeDelta = new Vector2(MathF.Max(2f, tc.FontSize * 0.08f), h);
        // The position is taken relative to the centre of the parent's rectangle: local x 70 with
        // a centre at 50 gives 20.
        crt.AnchoredPosition3D = new Vector3(local.X - (crt.ParentRect?.Rect.Center.X ?? 0), local.Y - (crt.ParentRect?.Rect.Center.Y ?? 0), 0);
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => CopyBase(new InputField
    {
        text = text,
        CharacterLimit = CharacterLimit,
        textPath = NodeRefs.PathFrom(Node, TextComponent),
        placeholderPath = NodeRefs.PathFrom(Node, Placeholder),
    });
}
