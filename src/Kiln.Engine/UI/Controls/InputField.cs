/*
 * Edits a string by keyboard and pointer and mirrors it in a label. A press or a submit leads to
 * ActivateInputField, OnUpdateSelected then turns the frame's keys into edits while the field is
 * focused, and DeactivateInputField ends the edit and raises onEndEdit. Text changes meet in
 * SetText, which normalises the string, refreshes the label and then raises onValueChanged. The
 * editing methods set _caret and _anchor before they call SetText, because SetText redraws the
 * caret and notifies listeners. UpdateCaret creates the InputCaret on demand and hands it the
 * current state.
 */
using KilnEngine.UI.Events;

namespace KilnEngine.UI;

/// <summary>
/// An editable text: a press focuses it and puts the caret at the pressed character; typed characters (within
/// the content type's rules and the character limit), backspace, delete, arrows, home and end edit it, each
/// change raising <see cref="onValueChanged"/>; leaving it (enter on a single line, or selecting something else)
/// raises <see cref="onEndEdit"/>. The caret and selection are drawn by a child graphic made on first focus.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    public enum ContentType { Standard = 0, Autocorrected = 1, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Name = 5, EmailAddress = 6, Password = 7, Pin = 8, Custom = 9 }
    public enum InputType { Standard = 0, AutoCorrect = 1, Password = 2 }
    public enum CharacterValidation { None = 0, Integer = 1, Decimal = 2, Alphanumeric = 3, Name = 4, EmailAddress = 5 }
    public enum LineType { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }

    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    [Serializable]
    public class SubmitEvent : Signal<string>;
    [Serializable]
    public class OnChangeEvent : Signal<string>;

#pragma warning disable IDE1006 // saved fields keep the names scene files store
    [SerializedField]

    private string m_Text = "";
    /// <summary>
    /// Taken when focus begins, for Escape to put back.
    /// </summary>
    private string _textAtFocus = "";
    /// <summary>
    /// _caret and _anchor are positions between characters, from 0 before the first to
    /// m_Text.Length after the last. _caret is the end that moves and _anchor the end that stays;
    /// equal values mean no selection.
    /// </summary>
    private int _caret;
    private int _anchor;
    [SerializedField]
    private ContentType m_ContentType = ContentType.Standard;
    [SerializedField]
    private KilnEngine.UI.Text? m_TextComponent;
    private InputCaret? _caretGraphic;

    public KilnEngine.UI.Text? textComponent { get => m_TextComponent; set { m_TextComponent = value; UpdateLabel(); } }
    public Graphic? placeholder;
    /// <summary>
    /// Zero or less means no limit.
    /// </summary>
    public int characterLimit;
    public InputType inputType = InputType.Standard;
    public CharacterValidation characterValidation = CharacterValidation.None;
    public LineType lineType = LineType.SingleLine;
    public bool readOnly;
    public char asteriskChar = '*';
    public float caretBlinkRate = 0.85f;
    public int caretWidth = 1;
    public Color caretColor = new(50f / 255, 50f / 255, 50f / 255, 1);
    public Color selectionColor = new(168f / 255, 206f / 255, 1, 192f / 255);
    public OnValidateInput? onValidateInput;
    public OnChangeEvent onValueChanged = new();
    public SubmitEvent onEndEdit = new();
    public SubmitEvent onSubmit = new();

    public bool isFocused { get; private set; }
    public bool multiLine => lineType != LineType.SingleLine;

    public ContentType contentType
    {
        get => m_ContentType;
        set
        {
            // A preset overwrites the three rule fields together. Custom leaves them as they are,
            // and the default arm, reached by Standard and Autocorrected, keeps lineType, so a
            // multi-line field stays multi-line. Text already present is not checked against the
            // new validation; only its display is refreshed, for example to asterisks for
            // Password.
            m_ContentType = value;
            (lineType, inputType, characterValidation) = value switch
            {
                ContentType.IntegerNumber => (LineType.SingleLine, InputType.Standard, CharacterValidation.Integer),
                ContentType.DecimalNumber => (LineType.SingleLine, InputType.Standard, CharacterValidation.Decimal),
                ContentType.Alphanumeric => (LineType.SingleLine, InputType.Standard, CharacterValidation.Alphanumeric),
                ContentType.Name => (LineType.SingleLine, InputType.Standard, CharacterValidation.Name),
                ContentType.EmailAddress => (LineType.SingleLine, InputType.Standard, CharacterValidation.EmailAddress),
                ContentType.Password => (LineType.SingleLine, InputType.Password, CharacterValidation.None),
                ContentType.Pin => (LineType.SingleLine, InputType.Password, CharacterValidation.Integer),
                ContentType.Custom => (lineType, inputType, characterValidation),
                _ => (lineType, InputType.Standard, CharacterValidation.None),
            };
            UpdateLabel();
        }
    }

    public string text
    {
        get => m_Text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public int caretPosition
    {
        get => _caret;
        // Moves both ends and so drops the selection, unlike the two setters below, which move one
        // end each.
        set { _caret = _anchor = Math.Clamp(value, 0, m_Text.Length); UpdateCaret(); }
    }

    public int selectionAnchorPosition { get => _anchor; set { _anchor = Math.Clamp(value, 0, m_Text.Length); UpdateCaret(); } }
    public int selectionFocusPosition { get => _caret; set { _caret = Math.Clamp(value, 0, m_Text.Length); UpdateCaret(); } }

    /// <summary>
    /// Characters are validated in Insert and not here, so assigned text may hold ones that typing
    /// would refuse. Null counts as empty.
    /// </summary>
    private void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        // Line breaks go before the limit is applied, so they do not use it up: "ab\ncd" with a
        // limit of 4 becomes "abcd".
        if (!multiLine) value = value.Replace("\n", "").Replace("\r", "");
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (m_Text == value) return;
        m_Text = value;
        // Shorter text could leave the positions past its end, and UpdateLabel passes them on to
        // the caret graphic, so they are clamped first.
        _caret = Math.Min(_caret, m_Text.Length);
        _anchor = Math.Min(_anchor, m_Text.Length);
        UpdateLabel();
        // Raised last, so a listener that reads the text or caret position sees the finished
        // change.
        if (sendCallback) onValueChanged?.Invoke(m_Text);
    }

    public void ActivateInputField()
    {
        if (isFocused || !IsActive() || !IsInteractable()) return;
        // Set before the selection changes, so that a nested call from a selection handler returns
        // at the check above.
        isFocused = true;
        _textAtFocus = m_Text;
        if (EventSystem.current is { } es && es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
        UpdateCaret();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before onEndEdit is raised, so a listener that causes a deselect does not end
        // the same edit twice.
        isFocused = false;
        _anchor = _caret;
        UpdateCaret();
        onEndEdit?.Invoke(m_Text);
    }

    /// <summary>
    /// Needed after setting plain fields such as inputType, asteriskChar or placeholder, which do
    /// not refresh the label themselves.
    /// </summary>
    public void ForceLabelUpdate() => UpdateLabel();

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != InputButton.Left) return;
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        ActivateInputField();
        // A press on a field that already has focus skips the activation but still moves the caret
        // and drops the selection.
        caretPosition = CharacterIndexAt(eventData.position);
    }

    public virtual void OnPointerClick(PointerEventData eventData) { }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        // DeactivateInputField leaves the event system's selection alone, so the field can be
        // selected without being edited; a submit then resumes editing.
        if (IsActive() && IsInteractable() && !isFocused) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    /// <summary>Once a frame while selected: applies the keys and characters of this frame.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!isFocused) return;
        var input = UIInput.Source;
        bool ctrl = input.GetKey(UIKey.Control);
        bool shift = input.GetKey(UIKey.Shift);
        if (input.GetKeyDown(UIKey.Escape))
        {
            // Restored before deactivation, so that onEndEdit reports the old text. onValueChanged
            // is raised only if the text had changed.
            SetText(_textAtFocus, true);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        if (input.GetKeyDown(UIKey.Return) || input.GetKeyDown(UIKey.KeypadEnter))
        {
            // MultiLineSubmit ends the edit here like a single line does, though it may hold line
            // breaks that were pasted or assigned. In MultiLineNewline the break goes through
            // Insert, so validation can still refuse it.
            if (lineType != LineType.MultiLineNewline)
            {
                onSubmit?.Invoke(m_Text);
                DeactivateInputField();
                eventData.Use();
                return;
            }
            Insert('\n');
        }
        // One shortcut at most runs per frame. Pasting passes through Insert character by
        // character, so the limit and validation apply as they do to typing. A read-only field can
        // still be copied from, while DeleteSelection leaves it unchanged.
        if (ctrl && input.GetKeyDown(UIKey.A)) { _anchor = 0; _caret = m_Text.Length; }
        else if (ctrl && input.GetKeyDown(UIKey.C)) CopySelection();
        else if (ctrl && input.GetKeyDown(UIKey.X)) { CopySelection(); DeleteSelection(); }
        else if (ctrl && input.GetKeyDown(UIKey.V)) foreach (char c in App.clipboard ?? "") Insert(c);
        if (input.GetKeyDown(UIKey.Backspace)) Backspace();
        if (input.GetKeyDown(UIKey.Delete)) ForwardDelete();
        // Without Shift an arrow collapses a selection to one of its edges: caret 5 and anchor 2
        // go to 2 on left and to 5 on right. With Shift the anchor stays and the caret steps by
        // one.
        if (input.GetKeyDown(UIKey.LeftArrow)) MoveCaret(HasSelection && !shift ? Math.Min(_caret, _anchor) : _caret - 1, shift);
        if (input.GetKeyDown(UIKey.RightArrow)) MoveCaret(HasSelection && !shift ? Math.Max(_caret, _anchor) : _caret + 1, shift);
        if (input.GetKeyDown(UIKey.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(UIKey.End)) MoveCaret(m_Text.Length, shift);
        // Characters are ignored while Control is held, so a shortcut does not also type its
        // letter. Line breaks are left to the Enter handling above.
        if (!ctrl)
            foreach (char c in input.inputString)
                if (c == '\b') Backspace();
                else if (c != '\n' && c != '\r') Insert(c);
        // MoveCaret and select-all change only the two positions, so the caret graphic is brought
        // up to date here.
        UpdateCaret();
        eventData.Use();
    }

    private bool HasSelection => _caret != _anchor;

    private void MoveCaret(int position, bool extend)
    {
        _caret = Math.Clamp(position, 0, m_Text.Length);
        if (!extend) _anchor = _caret;
    }

    private void CopySelection()
    {
        // In Password mode nothing is copied, which keeps the masked text out of the clipboard.
        if (!HasSelection || inputType == InputType.Password) return;
        int start = Math.Min(_caret, _anchor);
        App.clipboard = m_Text.Substring(start, Math.Abs(_caret - _anchor));
    }

    private void DeleteSelection()
    {
        if (readOnly || !HasSelection) return;
        // The caret may lie on either side of the anchor, so the lower one is the start: in
        // "abcdef", anchor 1 and caret 4 remove "bcd" and leave the caret at 1.
        int start = Math.Min(_caret, _anchor);
        var value = m_Text.Remove(start, Math.Abs(_caret - _anchor));
        _caret = _anchor = start;
        SetText(value, true);
    }

    private void Backspace()
    {
        if (readOnly) return;
        if (HasSelection) { DeleteSelection(); return; }
        if (_caret == 0) return;
        var value = m_Text.Remove(_caret - 1, 1);
        // Follows the removed character: in "abcd" with the caret at 3, "c" goes and the caret
        // moves to 2.
        _caret = _anchor = _caret - 1;
        SetText(value, true);
    }

    private void ForwardDelete()
    {
        if (readOnly) return;
        if (HasSelection) { DeleteSelection(); return; }
        if (_caret >= m_Text.Length) return;
        // The removed character lies after the caret, so the caret keeps its position.
        SetText(m_Text.Remove(_caret, 1), true);
    }

    /// <summary>Inserts a typed character at the caret when the validation and the limit allow it.</summary>
    protected virtual void Insert(char c)
    {
        if (readOnly || char.IsControl(c) && c != '\n') return;
        // Done first, so the limit and the validation judge only the text that remains: with "3.5"
        // wholly selected, a typed '.' is accepted in Decimal mode.
        if (HasSelection) DeleteSelection();
        if (characterLimit > 0 && m_Text.Length >= characterLimit) return;
        // A custom validator replaces the built-in rules altogether. Either one may return a
        // different character from the one typed, and that is what gets inserted.
        char accepted = onValidateInput is { } custom ? custom(m_Text, _caret, c) : Validate(m_Text, _caret, c);
        if (accepted == '\0') return;
        var value = m_Text.Insert(_caret, accepted.ToString());
        _caret = _anchor = _caret + 1;
        SetText(value, true);
    }

    /// <summary>The character to insert at <paramref name="pos"/>, or '\0' to refuse it.</summary>
    protected char Validate(string current, int pos, char ch)
    {
        switch (characterValidation)
        {
            case CharacterValidation.Integer:
                if (char.IsAsciiDigit(ch)) return ch;
                // The sign is taken only at the very start and only once: '-' typed at position 0
                // of "12" gives "-12".
                return ch == '-' && pos == 0 && !current.Contains('-') ? ch : '\0';
            case CharacterValidation.Decimal:
                if (char.IsAsciiDigit(ch)) return ch;
                if (ch == '-' && pos == 0 && !current.Contains('-')) return ch;
                // A comma is stored as a point, so typing "3,5" gives "3.5", after which a second
                // separator is refused.
                return (ch == '.' || ch == ',') && !current.Contains('.') && !current.Contains(',') ? '.' : '\0';
            case CharacterValidation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(ch) ? ch : '\0';
            case CharacterValidation.Name:
                // A letter is capitalised at the start or after a space, so typing "anna b" gives
                // "Anna B"; other letters keep their case. A space is refused at the start and
                // directly after another space.
                if (char.IsLetter(ch)) return pos == 0 || current[pos - 1] == ' ' ? char.ToUpperInvariant(ch) : ch;
                return ch == ' ' && pos > 0 && current[pos - 1] != ' ' ? ch : '\0';
            case CharacterValidation.EmailAddress:
                if (char.IsAsciiLetterOrDigit(ch) || "!#$%&'*+-/=?^_`{|}~.".Contains(ch)) return ch;
                return ch == '@' && !current.Contains('@') ? ch : '\0';
            default:
                return ch;
        }
    }

    /// <summary>
    /// One mask character stands for each real one, so character indices in the label's layout are
    /// also valid in m_Text.
    /// </summary>
    private string DisplayText => inputType == InputType.Password ? new string(asteriskChar, m_Text.Length) : m_Text;

    private void UpdateLabel()
    {
        if (m_TextComponent is not null && EngineObject.IsAlive(m_TextComponent))
        {
            // The label shows the text as typed, never as markup.
            m_TextComponent.supportRichText = false;
            m_TextComponent.text = DisplayText;
        }
        // The placeholder is enabled only while the text is empty, whether or not the field has
        // focus.
        if (placeholder is not null && EngineObject.IsAlive(placeholder)) placeholder.enabled = m_Text.Length == 0;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (m_TextComponent is null || !EngineObject.IsAlive(m_TextComponent)) return;
        if (_caretGraphic is null || !EngineObject.IsAlive(_caretGraphic))
        {
            // An unfocused field needs no caret yet. Once made, the graphic is kept, and Show with
            // isFocused false stops it drawing.
            if (!isFocused) return;
            var go = new GameObject(Name + " Input Caret", typeof(RectTransform));
            var rt = (RectTransform)go.transform;
            // The label's parent must be the caret's too, because Show copies anchors and position
            // that are relative to the parent.
            rt.SetParent(m_TextComponent.transform.parent, false);
            rt.SetSiblingIndex(m_TextComponent.transform.GetSiblingIndex());
            _caretGraphic = go.AddComponent<InputCaret>();
            _caretGraphic.raycastTarget = false;
        }
        _caretGraphic.Show(this, m_TextComponent, isFocused, _caret, _anchor);
    }

    /// <summary>The character index nearest a screen point in the label's layout.</summary>
    private int CharacterIndexAt(Vector2 screenPoint)
    {
        if (m_TextComponent is null || !EngineObject.IsAlive(m_TextComponent)) return m_Text.Length;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(m_TextComponent.rectTransform, screenPoint, null, out var local);
        var layout = m_TextComponent.cachedLayout;
        if (layout.Lines.Length == 0) return 0;
        // Picks the line with the smallest vertical distance, which is 0 when the point lies
        // inside its box. A press above or below the text therefore lands on the nearest line.
        var line = layout.Lines.OrderBy(l => local.y > l.Box.yMax ? local.y - l.Box.yMax : local.y < l.Box.yMin ? l.Box.yMin - local.y : 0).First();
        for (int i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
        {
            var g = layout.Glyphs[i];
            // The left half of a glyph puts the caret before it. The right half moves on to the
            // next glyph, or past the end of the line after the last one.
            if (local.x < g.Box.center.x) return g.CharIndex;
        }
        return line.GlyphCount == 0 ? 0 : layout.Glyphs[line.FirstGlyph + line.GlyphCount - 1].CharIndex + 1;
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateLabel();
    }

    protected override void OnDisabled()
    {
        // Focus is dropped without calling DeactivateInputField, so onEndEdit is not raised.
        // Clearing it before the base call means that a deselect arriving from there finds no edit
        // to end.
        isFocused = false;
        if (_caretGraphic is not null && EngineObject.IsAlive(_caretGraphic)) _caretGraphic.Hide();
        base.OnDisabled();
    }
}
