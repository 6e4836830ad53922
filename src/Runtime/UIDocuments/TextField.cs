/*
 * Edits and draws a single line of text with a caret and a selection. Keys that change text go
 * through Insert or ReplaceRange into SetValue, which enforces the length limit, stores the text
 * in the base class and dispatches the change event; assignments to Value or Text enter at
 * SetValue directly. The caret and anchor indexes are shared state: key handling and clicks move
 * them, and drawing reads them to place the scroll, the highlight and the caret bar.
 */
using System.Numerics;
using System.Text;
using Runtime.Geometry;
using Runtime.Input;
using Runtime.Rendering;

namespace Runtime.UIDocuments;

/// <summary>
/// A one-line text input: focus it by clicking, type (raylib's character input), move the caret with Left, Right,
/// Home and End, select with Shift or Ctrl+A, delete with Backspace and Delete. A click places the caret under the
/// pointer; Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste through <see cref="UIClipboard"/> (never from a password
/// field). <see cref="IsPasswordField"/> shows <see cref="MaskCharacter"/> in place of each character. Each change
/// of <see cref="Value"/> sends a <see cref="ChangeEvent{T}"/> of string.
/// </summary>
public class TextField : TextElement
{
    /// <summary>
    /// Index into Text from 0 to Text.Length, counted in UTF-16 units; it names the gap before that
    /// character.
    /// </summary>
    private int _caret;
    /// <summary>
    /// The end of the selection that stays put while Shift moves the caret. It may lie before or
    /// after the caret, and equals it when nothing is selected.
    /// </summary>
    private int _anchor;

    public TextField()
    {
        Focusable = true;
        // The base constructor sets Ignore, which would keep clicks from reaching the field.
        PickingMode = PickingMode.Position;
        AddToClassList("ovik-text-field");
        Style.WhiteSpace = UIDocuments.WhiteSpace.NoWrap;
        RegisterCallback<KeyDownEvent>(OnKey);
        RegisterCallback<PointerDownEvent>(e =>
        {
            if (EnabledInHierarchy) PlaceCaret(e.LocalPosition.X);
        });
    }

    /// <summary>The text typed; assigning moves the caret to the end (the maximum length applies).</summary>
    public string Value
    {
        get => Text;
        set => SetValue(value ?? "", notify: true, caretToEnd: true);
    }

    /// <summary>Sets the text without a change notification (a field that corrects what was typed into it).</summary>
    public void SetValueWithoutNotify(string value) => SetValue(value ?? "", notify: false, caretToEnd: true);

    public override string Text
    {
        // Reading goes to the base storage, while assigning takes the same path as Value, so the
        // limit and the change event apply through a TextElement reference too.
        get => base.Text;
        set => SetValue(value ?? "", notify: true, caretToEnd: true);
    }

    /// <summary>0 = no limit.</summary>
    public int MaxLength { get; set; }

    public bool IsPasswordField { get; set; }

    public char MaskCharacter { get; set; } = '*';

    public bool IsReadOnly { get; set; }

    /// <summary>Shown greyed while the field is empty and has no focus.</summary>
    public string Placeholder { get; set; } = "";

    public int CaretIndex => _caret;

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public bool HasSelection => _caret != _anchor;

    /// <summary>
    /// Slices the real text, not the mask, so the copy and cut cases in OnKey test IsPasswordField
    /// themselves.
    /// </summary>
    public string SelectedText => Text[SelectionStart..SelectionEnd];

    public void SelectAll()
    {
        _anchor = 0;
        _caret = Text.Length;
    }

    /// <summary>
    /// Out-of-range indexes are clamped, and start may exceed end: the caret lands on end either
    /// way.
    /// </summary>
    public void SelectRange(int start, int end)
    {
        _anchor = Math.Clamp(start, 0, Text.Length);
        _caret = Math.Clamp(end, 0, Text.Length);
    }

    /// <summary>
    /// The mask has exactly as many characters as the text, so caret and selection indexes fit both
    /// strings.
    /// </summary>
    protected override string DisplayText => IsPasswordField ? new string(MaskCharacter, Text.Length) : Text;

    protected internal override Vector2? MeasureContent(float maxWidth)
    {
        var size = ResolvedStyle.FontSize;
        // NaN turns wrapping off in the base measurement; a null result (no text, but children)
        // counts as zero.
        var m = base.MeasureContent(float.NaN) ?? Vector2.Zero;
        return new Vector2(m.X + 2f, Math.Max(m.Y, size));
    }

    protected internal override void DrawContent(UIDrawContext context)
    {
        var content = ContentRect;
        var font = ResolvedFont;
        var size = ResolvedStyle.FontSize;
        var shown = DisplayText;
        var y = content.Y + (content.Height - size) / 2f;
        // Shifts the text left just enough to keep the caret visible. With the caret at 130 and a
        // content width of 100 the scroll is 32, so the caret sits at 98 and its 1.5-wide bar
        // still fits.
        var scroll = Math.Max(0f, font.MeasureLine(shown[.._caret], size) - content.Width + 2f);
        var x = content.X - scroll;
        if (shown.Length == 0 && !IsFocused && Placeholder.Length > 0)
        {
            var c = ResolvedStyle.Color;
            context.Text(Placeholder, new Vector2(content.X, y), font, size, c with { A = c.A * 0.45f });
            return;
        }
        // Filled before the text is drawn, so the glyphs lie on top of the highlight.
        if (HasSelection && IsFocused)
        {
            var x0 = x + font.MeasureLine(shown[..SelectionStart], size);
            var x1 = x + font.MeasureLine(shown[..SelectionEnd], size);
            context.FillRect(new Rect(x0, y, x1 - x0, size), new Color(0.3f, 0.55f, 1f, 0.45f));
        }
        context.Text(shown, new Vector2(x, y), font, size, ResolvedStyle.Color);
        // The bar shows for 530 ms and hides for the next 530: at 700 ms the quotient is 1, which
        // is odd, so it is hidden.
        if (IsFocused && Panel != null && (long)(Panel.TimeMs / 530) % 2 == 0)
        {
            var cx = x + font.MeasureLine(shown[.._caret], size);
            context.FillRect(new Rect(cx, y, 1.5f, size), ResolvedStyle.Color);
        }
    }

    private void OnKey(KeyDownEvent e)
    {
        var text = Text;
        if (e.Character != 0)
        {
            // Control characters are dropped, and so are characters typed with Ctrl held, so a
            // shortcut such as Ctrl+A does not also type its letter.
            if (IsReadOnly || e.Character < 32 || e.Control) return;
            Insert(char.ConvertFromUtf32(e.Character));
            return;
        }
        switch (e.Key)
        {
            case Key.Left:
                // Without Shift, an existing selection collapses to its near edge instead of
                // stepping: with 2 to 5 selected, Left goes to 2 and Right to 5. Move clamps a
                // step past either end.
                Move(HasSelection && !e.Shift ? SelectionStart : _caret - 1, e.Shift);
                break;
            case Key.Right:
                Move(HasSelection && !e.Shift ? SelectionEnd : _caret + 1, e.Shift);
                break;
            case Key.Home:
                Move(0, e.Shift);
                break;
            case Key.End:
                Move(text.Length, e.Shift);
                break;
            case Key.A when e.Control:
                SelectAll();
                break;
            case Key.C when e.Control && HasSelection && !IsPasswordField:
                UIClipboard.Text = SelectedText;
                break;
            case Key.X when e.Control && HasSelection && !IsPasswordField && !IsReadOnly:
                // Copy first: the Insert that follows removes the selected text and collapses the
                // selection.
                UIClipboard.Text = SelectedText;
                Insert("");
                break;
            case Key.V when e.Control && !IsReadOnly:
                // One line: line breaks of the pasted text become spaces.
                Insert(UIClipboard.Text.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' ').Replace('\r', ' '));
                break;
            case Key.Backspace when !IsReadOnly:
                if (HasSelection) Insert("");
                else if (_caret > 0) ReplaceRange(_caret - 1, _caret, "");
                break;
            case Key.Delete when !IsReadOnly:
                if (HasSelection) Insert("");
                else if (_caret < text.Length) ReplaceRange(_caret, _caret + 1, "");
                break;
        }
    }

    private void Move(int to, bool extend)
    {
        _caret = Math.Clamp(to, 0, Text.Length);
        if (!extend) _anchor = _caret;
    }

    /// <summary>
    /// Replaces the selection, or inserts at the caret when there is none; an empty string
    /// therefore deletes the selection.
    /// </summary>
    private void Insert(string s) => ReplaceRange(SelectionStart, SelectionEnd, s);

    private void ReplaceRange(int start, int end, string insert)
    {
        var text = Text;
        if (MaxLength > 0)
        {
            // Space left once the replaced range is gone: with a limit of 10, 8 characters and 2
            // of them selected, room is 4, so a paste of 6 keeps its first 4. Deletions pass even
            // when room is zero or negative.
            var room = MaxLength - (text.Length - (end - start));
            if (room <= 0 && insert.Length > 0) return;
            if (insert.Length > room) insert = insert[..Math.Max(0, room)];
        }
        var next = new StringBuilder(text.Length + insert.Length).Append(text, 0, start).Append(insert).Append(text, end, text.Length - end).ToString();
        SetValue(next, notify: true, caretToEnd: false);
        _caret = _anchor = start + insert.Length;
    }

    /// <summary>
    /// An unchanged value returns early, leaving the caret alone and sending no event.
    /// </summary>
    private void SetValue(string value, bool notify, bool caretToEnd)
    {
        if (MaxLength > 0 && value.Length > MaxLength) value = value[..MaxLength];
        var old = base.Text;
        if (old == value) return;
        // Must go through base, because this class's own Text setter calls SetValue again.
        base.Text = value;
        if (caretToEnd) _caret = _anchor = value.Length;
        _caret = Math.Min(_caret, value.Length);
        _anchor = Math.Min(_anchor, value.Length);
        // Dispatched last, so handlers already read the new text and indexes that lie within it.
        if (notify) Dispatch(new ChangeEvent<string> { PreviousValue = old, NewValue = value });
    }

    private void PlaceCaret(float localX)
    {
        var content = ContentRect;
        var font = ResolvedFont;
        var size = ResolvedStyle.FontSize;
        var shown = DisplayText;
        var x = localX - content.X;
        var index = shown.Length;
        for (var i = 0; i < shown.Length; i++)
        {
            // The middle of character i decides the side. With characters 10 wide, a click at 14
            // is left of the second one's middle (15) and gives index 1; a click at 16 gives 2.
            // Past the last middle, the index stays at the end.
            var mid = (font.MeasureLine(shown[..i], size) + font.MeasureLine(shown[..(i + 1)], size)) / 2f;
            if (x < mid)
            {
                index = i;
                break;
            }
        }
        _caret = _anchor = index;
    }
}
