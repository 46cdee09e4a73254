/*
 * Holds the text and a caret index, and edits them from typed characters, edit keys or code. Whole
 * values pass through Filter, while OnTextInput applies the same kind of rules to one character at
 * a time. A text change updates the string and caret first, then calls Refresh, and raises
 * OnValueChanged last, so listeners read the finished state. The caret must stay between 0 and the
 * text length, because Insert, Remove and the slices in the drawing code depend on it.
 */
using System.Numerics;
using Vellorin.Engine.Backends;
using Vellorin.Engine.Input;

namespace Vellorin.Engine.Ui;

public enum InputContentType { Standard, DigitsOnly }

/// <summary>
/// A one-line text field. Clicking it (or tabbing to it) gives it the keyboard focus; typed characters go in
/// at the caret, up to <see cref="CharacterLimit"/>; Backspace, Delete, Left, Right, Home and End edit;
/// Enter or losing the focus ends the edit. <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ITextInputHandler, ISubmitHandler, IUiDrawable
{
    private string _text = "";
    /// <summary>
    /// Counts the characters before the caret: 0 is in front of the first one, _text.Length behind
    /// the last.
    /// </summary>
    private int _caret;

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    public InputContentType ContentType { get; set; }
    /// <summary>Maximum number of characters (0: no limit).</summary>
    public int CharacterLimit { get; set; }
    public ColorRgba CaretColor { get; set; } = new(30, 30, 30);
    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsEditing => IsFocused;

    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    public string Value
    {
        get => _text;
        set
        {
            var v = Filter(value ?? "");
            // Compares after filtering, so assigning "12a" to a digits-only field that holds "12"
            // raises no event.
            if (v == _text) return;
            _text = v;
            // A shorter text pulls the caret back to its end; otherwise it keeps its index.
            _caret = Math.Min(_caret, _text.Length);
            Refresh();
            OnValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = Filter(value ?? "");
        _caret = Math.Min(_caret, _text.Length);
        Refresh();
    }

    /// <summary>
    /// Cuts to the limit last, so that removed characters do not use it up: "1a2b3" with digits
    /// only and a limit of 3 gives "123".
    /// </summary>
    private string Filter(string s)
    {
        if (ContentType == InputContentType.DigitsOnly) s = new string(s.Where(char.IsAsciiDigit).ToArray());
        s = s.Replace("\n", "", StringComparison.Ordinal).Replace("\r", "", StringComparison.Ordinal);
        if (CharacterLimit > 0 && s.Length > CharacterLimit) s = s[..CharacterLimit];
        return s;
    }

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Value = _text;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable) Host.Ui.SetFocus(this);
        // The caret goes to the end wherever the click landed.
        _caret = _text.Length;
    }

    public void OnTextInput(char c)
    {
        if (!IsInteractable || char.IsControl(c)) return;
        if (ContentType == InputContentType.DigitsOnly && !char.IsAsciiDigit(c)) return;
        // A full field drops the new character rather than pushing out an old one.
        if (CharacterLimit > 0 && _text.Length >= CharacterLimit) return;
        _text = _text.Insert(_caret, c.ToString());
        _caret++;
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    public void OnEditKey(Key key)
    {
        if (!IsInteractable) return;
        switch (key)
        {
            // The guards on this case and on Delete skip the key at the text's edge, so no change
            // event is raised there.
            case Key.Backspace when _caret > 0:
                _text = _text.Remove(_caret - 1, 1);
                _caret--;
                Refresh();
                OnValueChanged.Invoke(_text);
                break;
            // The caret keeps its index, and the character after the deleted one moves up to it.
            case Key.Delete when _caret < _text.Length:
                _text = _text.Remove(_caret, 1);
                Refresh();
                OnValueChanged.Invoke(_text);
                break;
            case Key.Left: _caret = Math.Max(0, _caret - 1); break;
            case Key.Right: _caret = Math.Min(_text.Length, _caret + 1); break;
            case Key.Home: _caret = 0; break;
            case Key.End: _caret = _text.Length; break;
        }
    }

    public void OnSubmit()
    {
        OnEndEdit.Invoke(_text);
    }

    /// <summary>
    /// Passes on the current text whether or not it was edited.
    /// </summary>
    public override void OnBlur() => OnEndEdit.Invoke(_text);

    /// <summary>
    /// Empty because the caret has to lie above the text, which DrawOverChildren takes care of.
    /// </summary>
    public void Draw(in UiDrawContext context, in RectF rect) { }

    public void DrawOverChildren(in UiDrawContext context, in RectF rect)
    {
        if (!IsFocused || TextComponent is null) return;
        // Visible in the first half of each second: shown at 12.3, hidden at 12.7.
        if (Time.RealtimeSinceStart % 1f >= 0.5f) return; // blink
        var tr = TextComponent.GetComponent<RectTransform>()?.Rect ?? rect;
        var size = TextComponent.FontSize;
        // The width of the text before the caret gives its distance from the text rect's left
        // edge.
        float x = tr.X + context.Renderer.MeasureText(_text[.._caret], size).X;
        // Centres a caret of the font's height: a rect 40 high with size 24 puts it 8 below the
        // top.
        float y = tr.Y + (tr.Height - size) / 2f;
        context.Renderer.DrawRect(new RectF(x, y, 2f, size), CaretColor.WithAlpha(context.Alpha));
    }

    /// <summary>Where the caret is drawn, relative to the text's left edge (for tests).</summary>
    public Vector2 CaretOffset(IRenderer renderer) =>
        new(renderer.MeasureText(_text[.._caret], TextComponent?.FontSize ?? 24f).X, 0);
}
