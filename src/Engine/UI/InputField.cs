/*
 * Holds a line of text, a caret and a focus flag, and mirrors them into a text component and a
 * placeholder. Focus follows selection: activating asks the event system to select the object, and
 * the ISelectHandler methods switch the flag and raise the events. While focused, OnTextInput
 * turns characters and keys into edits that go through SetText, which limits the text, redraws and
 * notifies. LateUpdate blinks the caret by redrawing when its phase flips.
 */
using System.Text;
using Bulwark.Engine.Events;

namespace Bulwark.Engine.UI;

/// <summary>
/// A one-line text entry driven by the keyboard while selected: typed characters go in at the caret, Backspace,
/// Delete, arrows, Home and End edit, Enter or a press elsewhere ends the edit. The placeholder shows while empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, ITextInputHandler
{
    /// <summary>
    /// Scratch text for one batch of typing. Accepts reads it too, so it sees characters taken
    /// earlier in the same batch.
    /// </summary>
    [NonSerialized] private readonly StringBuilder _buffer = new();
    private string _text = "";
    [NonSerialized] private bool _focused;
    /// <summary>
    /// The phase last drawn, kept so LateUpdate redraws only on a change.
    /// </summary>
    [NonSerialized] private bool _caretShown;
    [NonSerialized] private double _focusTime;

    /// <summary>Seconds the caret stays on, then off, while the field is focused.</summary>
    public const float CARET_BLINK = 0.5f;

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public InputContentType ContentType { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public UiEvent<string> OnSelect { get; } = new();

    public UiEvent<string> OnDeselect { get; } = new();

    public bool IsFocused => _focused;

    /// <summary>Caret position in UTF-16 units.</summary>
    public int CaretPosition { get; private set; }

    /// <summary>What the text component shows: the text, with the caret while focused and in its on phase.</summary>
    public string DisplayText => _caretShown ? _text.Insert(Math.Min(CaretPosition, _text.Length), "|") : _text;

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>
    /// Null becomes empty and the limit counts UTF-16 units. Equal text returns early, with no
    /// redraw or event. The caret is pulled inside the new text and the display updated before
    /// listeners run.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) return;
        _text = value;
        CaretPosition = Math.Min(CaretPosition, _text.Length);
        Show();
        if (notify) OnValueChanged.Invoke(_text);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (_focused) DeactivateInputField();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == 0 && IsInteractable()) ActivateInputField();
    }

    /// <summary>Selects the field so it receives typing.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        EventSystem.Current?.SetSelected(SceneObject);
        // Takes focus directly if selecting did not, for instance when there is no current event
        // system.
        if (!_focused) ((ISelectHandler)this).OnSelect();
    }

    public void DeactivateInputField()
    {
        if (!_focused) return;
        var es = EventSystem.Current;
        // While the object is selected, clearing the selection is left to end the edit, so
        // selection and focus do not drift apart.
        if (es != null && ReferenceEquals(es.CurrentSelected, SceneObject)) es.SetSelected(null);
        else ((ISelectHandler)this).OnDeselect();
    }

    void ISelectHandler.OnSelect()
    {
        // A repeated call must not move the caret or raise OnSelect again.
        if (_focused || !IsInteractable()) return;
        _focused = true;
        _focusTime = Clock.UnscaledTime;
        CaretPosition = _text.Length;
        OnSelect.Invoke(_text);
    }

    void ISelectHandler.OnDeselect()
    {
        if (!_focused) return;
        // Both flags drop before Show and the events, so the caret is gone from the display and a
        // listener calling DeactivateInputField returns at once.
        _focused = false;
        _caretShown = false;
        Show();
        OnEndEdit.Invoke(_text);
        OnDeselect.Invoke(_text);
    }

    public void OnTextInput(ITextInputSource input)
    {
        if (!_focused) return;
        var chars = input.Characters;
        if (chars.Count > 0)
        {
            // The whole batch is edited in the buffer, so listeners get one change event rather
            // than one per character.
            _buffer.Clear().Append(_text);
            int caret = CaretPosition;
            for (int i = 0; i < chars.Count; i++)
            {
                int cp = chars[i];
                if (!Accepts(cp, caret)) continue;
                // Code points above 0xFFFF become two UTF-16 units, and both count towards the
                // limit and the caret.
                var s = char.ConvertFromUtf32(cp);
                if (CharacterLimit > 0 && _buffer.Length + s.Length > CharacterLimit) break;
                _buffer.Insert(caret, s);
                caret += s.Length;
            }
            string next = _buffer.ToString();
            // Set before SetText so that change listeners already see the new caret.
            CaretPosition = caret;
            SetText(next, notify: true);
        }
        if (input.WasPressed(TextKey.Backspace) && CaretPosition > 0)
        {
            // A low surrogate before the caret means a pair, removed whole. The caret steps back
            // first because removal starts there.
            int n = CaretPosition >= 2 && char.IsLowSurrogate(_text[CaretPosition - 1]) ? 2 : 1;
            CaretPosition -= n;
            SetText(_text.Remove(CaretPosition, n), notify: true);
        }
        if (input.WasPressed(TextKey.Delete) && CaretPosition < _text.Length)
        {
            int n = char.IsHighSurrogate(_text[CaretPosition]) && CaretPosition + 1 < _text.Length ? 2 : 1;
            SetText(_text.Remove(CaretPosition, n), notify: true);
        }
        if (input.WasPressed(TextKey.Left)) CaretPosition = Math.Max(0, CaretPosition - 1);
        if (input.WasPressed(TextKey.Right)) CaretPosition = Math.Min(_text.Length, CaretPosition + 1);
        if (input.WasPressed(TextKey.Home)) CaretPosition = 0;
        if (input.WasPressed(TextKey.End)) CaretPosition = _text.Length;
        // Checked last, so OnEndEdit receives this call's typing. Escape keeps the text just as
        // Enter does.
        if (input.WasPressed(TextKey.Enter) || input.WasPressed(TextKey.Escape)) DeactivateInputField();
    }

    /// <summary>
    /// Filters typed characters only; text set from code does not pass here. Typing "1.5.2" into an
    /// empty decimal field gives "1.52", because the buffer already holds a point.
    /// </summary>
    private bool Accepts(int cp, int caret)
    {
        // Control characters such as tab and newline are refused for every content type.
        if (cp < 32 || cp == 127) return false;
        return ContentType switch
        {
            InputContentType.IntegerNumber => (cp >= '0' && cp <= '9') || (cp == '-' && caret == 0 && !_buffer.ToString().Contains('-')),
            InputContentType.DecimalNumber => (cp >= '0' && cp <= '9') || (cp == '-' && caret == 0) || (cp == '.' && !_buffer.ToString().Contains('.')),
            InputContentType.Alphanumeric => cp < 0x10000 && char.IsLetterOrDigit((char)cp),
            _ => true,
        };
    }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        // Even half-second steps since focus show the caret: 0.7 s is step 1, hidden, and 1.2 s is
        // step 2, shown.
        bool shown = _focused && ((int)((Clock.UnscaledTime - _focusTime) / CARET_BLINK) & 1) == 0;
        if (shown == _caretShown) return;
        _caretShown = shown;
        Show();
    }

    /// <summary>
    /// Rich text is turned off so typed markup appears literally. The placeholder depends only on
    /// the text being empty, so it stays visible in a focused empty field.
    /// </summary>
    private void Show()
    {
        if (TextComponent != null)
        {
            TextComponent.SupportRichText = false;
            TextComponent.Value = DisplayText;
        }
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0;
    }
}
