/*
 * Keeps one editable line of text in a buffer and draws it through a separate label, a placeholder
 * and a caret graphic made on demand. Keys and typed text are acted on between OnSelect and
 * OnDeselect, which switch the focus flag. An edit changes the buffer, then Edited shows the caret
 * and raises the change event; Refresh and UpdateCaret rebuild what is seen from the buffer and
 * the pending composition. Indexes into the stored text differ from indexes into the shown text
 * for passwords and during composition, so the two must not be mixed.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Routines;
using Engine.Text;
using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// A single-line text field. A press gives it the keyboard focus (and places the caret); typing
/// arrives as text input, IME composition shows underlined at the caret until committed, and the keys
/// Backspace, Delete, Left, Right, Home, End, Ctrl+V (paste), Enter (submit) and Escape work as
/// usual. <see cref="characterLimit"/> counts characters as the user sees them. Setting
/// <see cref="text"/> from code notifies <see cref="onValueChanged"/> when it changes;
/// <see cref="SetTextWithoutNotify"/> does not. Losing the focus raises <see cref="onEndEdit"/>.
/// </summary>
public class InputField : Selectable, ISelectHandler, IDeselectHandler, IKeyboardFocusHandler
{
    public enum ContentType
    {
        Standard,
        IntegerNumber,
        DecimalNumber,
        /// <summary>Digits and the usual phone-number signs (+ * # space - ( )).</summary>
        PhoneNumber,
        /// <summary>Shown as dots.</summary>
        Password,
    }

    private const float BlinkSeconds = 0.5f;
    private const char MaskChar = '\u2022';

    private readonly TextEditBuffer _buffer = new();
    private Label? _textComponent;
    private Graphic? _placeholder;
    private ContentType _contentType;
    private string _composition = "";
    /// <summary>
    /// Index inside the composition, not inside the text; Display adds it to the length of the
    /// shown text before the caret.
    /// </summary>
    private int _compositionCursor;
    private bool _focused;
    private bool _caretVisible;
    private Routine? _blink;
    private InputCaret? _caret;
    private TextLayout? _measure;
    /// <summary>
    /// How far the label is shifted to the left, in the units of its layout; KeepInView holds it at
    /// zero or more.
    /// </summary>
    private float _scroll;
    /// <summary>
    /// The outline colour to put back on losing the focus; null when OnSelect found no outline to
    /// recolour.
    /// </summary>
    private Color? _restOutline;

    // A text field neither dips nor darkens when tapped: the caret shows the press.
    public InputField() => transition = Transition.None;

    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Raised with the text when the field loses the focus (Enter, Escape, a press elsewhere).</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>Raised with the text on Enter.</summary>
    public UIEvent<string> onSubmit { get; } = new();

    /// <summary>The label that shows the text (its rich text is switched off: what is typed is shown as typed).</summary>
    public Label? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null)
            {
                // With wrapping off and overflow allowed, the label stays one line of any length,
                // which KeepInView can then slide sideways.
                value.richText = false;
                value.wrap = false;
                value.overflow = TextOverflow.Overflow;
            }
            Refresh();
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public Graphic? placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Refresh();
        }
    }

    public string text
    {
        get => _buffer.Text;
        set => SetText(value, notify: true);
    }

    /// <summary>Most characters (0: no limit); a longer text or paste is cut to it.</summary>
    public int characterLimit
    {
        get => _buffer.CharacterLimit;
        set
        {
            // A negative limit becomes 0, meaning no limit. The text is then set again so the new
            // limit applies to what is already there, with a notification if that shortened it.
            _buffer.CharacterLimit = Math.Max(0, value);
            SetText(_buffer.Text, notify: true);
        }
    }

    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            _buffer.Filter = FilterFor(value);
            // Switching to or from Password changes how the same text is shown, so the label is
            // rebuilt even though no character was typed.
            Refresh();
        }
    }

    public Color caretColor { get; set; } = UiFactory.Accent;

    public bool isFocused => _focused;

    /// <summary>The caret as a UTF-16 index into <see cref="text"/>.</summary>
    public int caretPosition
    {
        get => _buffer.Caret;
        set
        {
            _buffer.SetCaret(value);
            ShowCaretNow();
        }
    }

    /// <summary>The IME composition in progress (not yet part of the text).</summary>
    public string compositionString => _composition;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives the field the keyboard focus.</summary>
    public void ActivateInputField() => EventSystem.current.SetSelectedGameObject(gameObject);

    /// <summary>Takes the focus away (raising <see cref="onEndEdit"/>).</summary>
    public void DeactivateInputField()
    {
        // Checks that this field holds the selection first, so that a call on an unfocused field
        // does not take the focus from another element.
        if (EventSystem.current.currentSelectedGameObject == gameObject)
        {
            EventSystem.current.SetSelectedGameObject(null);
        }
    }

    public void OnSelect()
    {
        if (!IsInteractable())
        {
            // Hands the selection straight back. The focus flag is still false here, so OnDeselect
            // returns early and no end-of-edit event is raised for a field that was not edited.
            EventSystem.current.SetSelectedGameObject(null);
            return;
        }
        _focused = true;
        // An outlined field shows its focus in the caret's colour.
        if (targetGraphic is Image { outlineWidth: > 0 } frame)
        {
            _restOutline = frame.outlineColor;
            frame.outlineColor = caretColor;
        }
        // The caret starts at the end; when the focus came from a press, OnPointerDown may move it
        // to the pressed spot afterwards.
        _buffer.MoveEnd();
        UiSystem.Current.TextInput.StartTextInput(UiSpace.ScreenBounds(transform));
        ShowCaretNow();
    }

    public void OnDeselect()
    {
        // Makes a second call harmless, which OnDisable relies on, and keeps onEndEdit to one call
        // per focus.
        if (!_focused)
        {
            return;
        }
        _focused = false;
        if (_restOutline is { } rest && targetGraphic is Image frame && Component.IsAlive(frame))
        {
            frame.outlineColor = rest;
        }
        _restOutline = null;
        // An unfinished composition is dropped, not committed. It has to be cleared before
        // Refresh, or the label would go on showing it.
        _composition = "";
        _blink?.Stop();
        _blink = null;
        _caretVisible = false;
        UiSystem.Current.TextInput.StopTextInput();
        Refresh();
        // Raised last, so a handler finds the field already unfocused, its blinking stopped and
        // its label up to date, and may select something else or set the text.
        onEndEdit.Invoke(_buffer.Text);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The focus is read after the base call. If the press has selected the field by then,
        // OnSelect has already moved the caret to the end, and the index under the pointer
        // replaces that.
        if (_focused && _textComponent != null && eventData.button == PointerButton.Left)
        {
            _buffer.SetCaret(IndexAt(eventData.position));
            ShowCaretNow();
        }
    }

    public void OnKey(KeyEvent e)
    {
        // While a composition is open, Backspace, arrows and Enter belong to the input method;
        // acting on them here would edit the committed text behind it.
        if (!e.Down || !_focused || _composition.Length > 0)
        {
            return;
        }
        // Super counts as Control, so Command+V and Command+C work on a Mac keyboard.
        bool ctrl = (e.Modifiers & (KeyModifiers.Control | KeyModifiers.Super)) != 0;
        bool changed = false;
        switch (e.Key)
        {
            case KeyCode.Backspace:
                changed = _buffer.Backspace();
                break;
            case KeyCode.Delete:
                changed = _buffer.Delete();
                break;
            case KeyCode.LeftArrow:
                _buffer.MoveLeft();
                break;
            case KeyCode.RightArrow:
                _buffer.MoveRight();
                break;
            case KeyCode.Home:
            case KeyCode.UpArrow:
                _buffer.MoveHome();
                break;
            case KeyCode.End:
            case KeyCode.DownArrow:
                _buffer.MoveEnd();
                break;
            case KeyCode.V when ctrl:
                string? paste = UiSystem.Current.Clipboard.GetText();
                if (!string.IsNullOrEmpty(paste))
                {
                    changed = _buffer.Insert(paste);
                }
                break;
            // Copies the whole text, as there is no selection. For a password the guard fails and
            // the key falls to the default case, leaving the clipboard alone.
            case KeyCode.C when ctrl && _contentType != ContentType.Password:
                UiSystem.Current.Clipboard.SetText(_buffer.Text);
                break;
            case KeyCode.Return:
            case KeyCode.KeypadEnter:
                // A held Enter must not submit again and again. On the first press onSubmit comes
                // before the focus is given up, so its handlers run ahead of those of onEndEdit.
                if (!e.Repeat)
                {
                    onSubmit.Invoke(_buffer.Text);
                    DeactivateInputField();
                }
                return;
            case KeyCode.Escape:
                DeactivateInputField();
                return;
            default:
                // Leaves without touching the caret: a plain letter key does nothing here, because
                // its character arrives through OnTextInput.
                return;
        }
        // Reached by caret moves and copies too; with changed false it restarts the blink but
        // raises no event.
        Edited(changed);
    }

    public void OnTextInput(string input)
    {
        if (!_focused)
        {
            return;
        }
        // Committed text takes the place of the composition, which is cleared first so that it is
        // not shown twice.
        _composition = "";
        Edited(_buffer.Insert(input));
    }

    public void OnTextEditing(TextEditingEvent e)
    {
        if (!_focused)
        {
            return;
        }
        _composition = e.Text ?? "";
        // The start reported with the event is limited to the composition's length, because
        // Display uses it as an offset: a start of 5 with the text "abc" becomes 3.
        _compositionCursor = Math.Clamp(e.Start, 0, _composition.Length);
        ShowCaretNow();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_focused)
        {
            DeactivateInputField();
            // Called directly as well, in case the event system does not deliver the deselection
            // to a field being disabled. If it did, the focus flag is already false and this does
            // nothing.
            OnDeselect();
        }
    }

    protected override void OnDestroy()
    {
        _measure?.Dispose();
        _measure = null;
    }

    private void SetText(string? value, bool notify)
    {
        string before = _buffer.Text;
        int caret = _buffer.Caret;
        _buffer.SetText(value ?? "");
        if (_focused)
        {
            // Keeps the caret where the user left it, pulled back if the new text is shorter:
            // caret 8 with a new text of length 5 ends at 5.
            _buffer.SetCaret(Math.Min(caret, _buffer.Text.Length));
        }
        Refresh();
        // Compares what the buffer held before with what it holds now, not with the value passed
        // in, so a value that the limit cuts back to the old text raises nothing.
        if (notify && !string.Equals(before, _buffer.Text, StringComparison.Ordinal))
        {
            onValueChanged.Invoke(_buffer.Text);
        }
    }

    private void Edited(bool changed)
    {
        ShowCaretNow();
        if (changed)
        {
            onValueChanged.Invoke(_buffer.Text);
        }
    }

    private void ShowCaretNow()
    {
        // Shows the caret at once and restarts the blink, so it stays solid for a full half second
        // after an edit or move instead of vanishing in the middle of typing.
        _caretVisible = _focused;
        Refresh();
        if (_focused && isActiveAndEnabled)
        {
            _blink?.Stop();
            _blink = StartRoutine(Blink());
        }
    }

    private IEnumerator Blink()
    {
        while (_focused)
        {
            yield return Wait.Realtime(BlinkSeconds);
            _caretVisible = !_caretVisible;
            // Only the caret has changed, so the label's text is not set again. A full on and off
            // cycle takes one second.
            UpdateCaret();
        }
    }

    // ---- display -----------------------------------------------------------------------------

    private string Shown(string s) => _contentType == ContentType.Password
        ? new string(MaskChar, TextEditBuffer.CountCharacters(s))
        : s;

    /// <summary>The shown text with the composition at the caret, and where the caret and composition fall in it.</summary>
    private (string Display, int CaretAt, int CompositionStart, int CompositionEnd) Display()
    {
        string t = _buffer.Text;
        int caret = _buffer.Caret;
        // The two halves are masked separately, so the caret's place in the dots is simply the
        // length of the first half. With the text "abcd", caret 2 and a composition "xy" with its
        // cursor at 1, the result is "abxycd", caret 3, composition from 2 to 4.
        string before = Shown(t[..caret]);
        string after = Shown(t[caret..]);
        if (_composition.Length == 0)
        {
            return (before + after, before.Length, before.Length, before.Length);
        }
        return (before + _composition + after, before.Length + _compositionCursor, before.Length, before.Length + _composition.Length);
    }

    private void Refresh()
    {
        if (_textComponent == null || !Component.IsAlive(_textComponent))
        {
            return;
        }
        var (display, _, _, _) = Display();
        _textComponent.text = display;
        if (_placeholder != null && Component.IsAlive(_placeholder))
        {
            // Judged by the shown text, so the placeholder disappears as soon as a composition
            // begins, before anything is committed.
            _placeholder.enabled = display.Length == 0;
        }
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (_textComponent == null || !Component.IsAlive(_textComponent) || !GameObject.IsAlive(gameObject))
        {
            return;
        }
        if (_caret == null || !Component.IsAlive(_caret))
        {
            // The caret object is made the first time a focused field needs it, so fields that are
            // never used carry none.
            if (!_focused)
            {
                return;
            }
            // Placed under the label, so it moves along when the label is scrolled and can use
            // positions measured from the label's left edge.
            var go = new GameObject("Caret", _textComponent.gameObject);
            go.transform.Stretch();
            _caret = go.AddComponent<InputCaret>();
        }
        var (display, caretAt, compStart, compEnd) = Display();
        float caretX = Measure(display[..caretAt]);
        KeepInView(caretX);
        _caret.color = caretColor;
        _caret.Set(_focused && _caretVisible, caretX, _textComponent.fontSize,
            compEnd > compStart ? Measure(display[..compStart]) : 0,
            compEnd > compStart ? Measure(display[..compEnd]) : 0);
    }

    /// <summary>Shifts the text sideways so the caret stays inside the field.</summary>
    private void KeepInView(float caretX)
    {
        Label label = _textComponent!;
        RectTransform? area = label.transform.parent;
        if (area == null)
        {
            return;
        }
        float width = ElementGeometry.Of(area).Rect.width;
        float textWidth = Measure(label.text);
        const float margin = 8;
        // With a width of 200 and no scroll, a caret at 250 lies beyond 192, so the scroll becomes
        // 58 and the caret appears 8 from the right edge. Moving it back to 20 would put it at
        // -38, so the scroll becomes 12.
        if (caretX - _scroll > width - margin)
        {
            _scroll = caretX - width + margin;
        }
        else if (caretX - _scroll < 0)
        {
            _scroll = Math.Max(0, caretX - margin);
        }
        // Brings the text back when it gets shorter, so no empty space is left on the right: text
        // 210 wide in a field of 200 can scroll by at most 18.
        _scroll = Math.Clamp(_scroll, 0, Math.Max(0, textWidth + margin - width));
        // Left-anchored, as wide as its text (at least the field), moved left by the scroll.
        RectTransform rt = label.transform;
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(MathF.Max(width, textWidth + 2 * margin), 0);
        rt.anchoredPosition = new Vector2(-_scroll, 0);
    }

    /// <summary>Width of a piece of shown text in the label's font, trailing blanks included.</summary>
    private float Measure(string s)
    {
        if (s.Length == 0 || _textComponent == null)
        {
            return 0;
        }
        // Created once and reused until OnDestroy disposes it; size, font and weight are passed
        // afresh with every call.
        _measure ??= new TextLayout(_textComponent.fonts);
        var style = new TextStyle
        {
            FontFamily = _textComponent.font,
            FontSize = _textComponent.fontSize,
            Bold = _textComponent.bold,
            Wrap = false,
            RichText = false,
        };
        // A trailing blank does not count in a line's width, so measure with a mark after it.
        _measure.Update(s + "|", style);
        float with = _measure.Size.Width;
        // Taking off the width of the mark alone leaves the width of the text with its trailing
        // blanks.
        _measure.Update("|", style);
        return MathF.Max(0, with - _measure.Size.Width);
    }

    /// <summary>The caret index (UTF-16) nearest to a screen point.</summary>
    private int IndexAt(Vector2 screen)
    {
        if (_textComponent == null || !UiSpace.ScreenPointToLocalPointInRectangle(_textComponent.transform, screen, out Vector2 local))
        {
            return _buffer.Caret;
        }
        // Measured from the label's own left edge, so the scroll is already accounted for.
        float x = local.X - UiSpace.LocalRect(_textComponent.transform).x;
        string t = _buffer.Text;
        int best = 0;
        float bestDist = float.MaxValue;
        foreach (int b in TextEditBuffer.Boundaries(t))
        {
            float d = MathF.Abs(Measure(Shown(t[..b])) - x);
            // A tie keeps the earlier index. With boundaries at 0, 10 and 20 and a press at 14,
            // the distances are 14, 4 and 6, so the caret goes to the middle one. The prefixes are
            // measured as shown, but the index returned is one into the stored text.
            if (d < bestDist)
            {
                bestDist = d;
                best = b;
            }
        }
        return best;
    }

    /// <summary>
    /// Builds the test a character must pass, given the text, the position and the character. A
    /// minus is accepted at position 0 if there is none yet, so "12" can become "-12" but not
    /// "1-2". The decimal sign is a point whatever the culture, and Rune.IsDigit also accepts
    /// decimal digits of other scripts. Null means no filter.
    /// </summary>
    private static Func<string, int, Rune, bool>? FilterFor(ContentType type) => type switch
    {
        ContentType.IntegerNumber => static (text, at, r) =>
            Rune.IsDigit(r) || (r.Value == '-' && at == 0 && !text.Contains('-')),
        ContentType.DecimalNumber => static (text, at, r) =>
            Rune.IsDigit(r) || (r.Value == '-' && at == 0 && !text.Contains('-')) || (r.Value == '.' && !text.Contains('.')),
        ContentType.PhoneNumber => static (_, _, r) =>
            Rune.IsDigit(r) || r.Value is '+' or '*' or '#' or ' ' or '-' or '(' or ')',
        _ => null,
    };

    /// <summary>The caret line and the composition underline, drawn over the field's label.</summary>
    internal sealed class InputCaret : Graphic
    {
        private bool _visible;
        private float _x;
        private float _fontSize;
        private float _compStart;
        private float _compEnd;

        /// <summary>
        /// Together with HitTest returning false, this lets presses reach the field beneath the
        /// caret.
        /// </summary>
        public InputCaret() => raycastTarget = false;

        public void Set(bool visible, float x, float fontSize, float compStart, float compEnd)
        {
            // UpdateCaret runs on every refresh and blink, so unchanged values return before
            // asking for a redraw.
            if (_visible == visible && _x == x && _fontSize == fontSize && _compStart == compStart && _compEnd == compEnd)
            {
                return;
            }
            _visible = visible;
            _x = x;
            _fontSize = fontSize;
            _compStart = compStart;
            _compEnd = compEnd;
            SetDirty();
        }

        /// <summary>
        /// The underline keeps the graphic visible during the half second in which the caret itself
        /// is blinked off.
        /// </summary>
        protected internal override bool IsVisible => _visible || _compEnd > _compStart;

        protected internal override bool HitTest(Vector2 point, Vector2 size) => false;

        protected internal override void OnDraw(UiDrawContext ctx)
        {
            SKPaint paint = ctx.Paint;
            float mid = ctx.Height / 2;
            // The caret reaches 0.62 of the font size above and below the middle: at size 50 it is
            // 62 high. The underline takes the lowest 3 units of that same band.
            float half = _fontSize * 0.62f;
            if (_compEnd > _compStart)
            {
                paint.Color = UiFactory.Ink.ToSKColor();
                ctx.Canvas.DrawRect(new SKRect(_compStart, mid + half - 3, _compEnd, mid + half), paint);
            }
            if (_visible)
            {
                paint.Color = DrawColor.WithAlpha(DrawColor.a * ctx.Opacity).ToSKColor();
                // At least 3 wide, growing with the font beyond size 42; size 56 gives 4. It is
                // centred on the measured position.
                float w = MathF.Max(3, _fontSize / 14);
                ctx.Canvas.DrawRect(new SKRect(_x - w / 2, mid - half, _x + w / 2, mid + half), paint);
            }
        }
    }
}
