using System.Globalization;
using System.Numerics;
using System.Text;

namespace Brinehold.Engine.UI;

/// <summary>
/// A one-line text entry. A tap focuses it and puts the caret at the end; while focused, the text
/// typed through the window (<see cref="InputState.TypedText"/>, Persian included) goes in at the
/// caret, Backspace and Delete remove the text element before or after it (or the selection), the
/// arrow keys, Home and End move it (in a right-to-left field the left arrow moves towards the end
/// of the text, as the player reads), Ctrl+A selects everything, Ctrl+C copies the selection and
/// Ctrl+V pastes through <see cref="PlatformServices.Clipboard"/>. Return submits and ends the
/// edit, Escape or a press elsewhere ends it. The text is counted and cut in text elements, so a
/// limit never splits a letter from its marks. The field never writes its text to the log: it may
/// hold a phone number or a one-time code.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private const float CaretBlinkSeconds = 0.5f;

    [SerializeField] private string _text = "";

    public UiText? TextComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;
    /// <summary>A thin graphic the field moves to the caret and blinks while focused; a child of the text label.</summary>
    public Graphic? Caret;
    /// <summary>A graphic the field stretches over the selected text; a child of the text label.</summary>
    public Graphic? SelectionHighlight;
    /// <summary>Most text elements kept; 0 for no limit.</summary>
    public int CharacterLimit;
    public InputContentType ContentType = InputContentType.Standard;
    public bool ReadOnly;

    public UiEvent<string> OnValueChanged = new();
    public UiEvent<string> OnEndEdit = new();
    /// <summary>Raised with the text when Return is pressed in the field, before the edit ends.</summary>
    public UiEvent<string> OnSubmit = new();

    private int _caret;
    private int _anchor;
    private float _focusedAt;
    private ((string, string?, int, float, TextAnchor, bool, float) Key, float[] Stops)? _stopsCache;

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The caret, in text elements from the start of the text.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = _anchor = Math.Clamp(value, 0, ElementCount);
    }

    /// <summary>The selected range in text elements (start, length); length 0 when nothing is selected.</summary>
    public (int Start, int Length) Selection => (Math.Min(_caret, _anchor), Math.Abs(_caret - _anchor));

    public bool HasSelection => _caret != _anchor;

    private bool RightToLeft => IsAlive(TextComponent) && TextComponent!.RightToLeft;

    private int ElementCount => TextMeasurement.CountTextElements(_text);

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void SelectAll()
    {
        _anchor = 0;
        _caret = ElementCount;
        ShowCaret();
    }

    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || ReadOnly) return;
        if (!IsFocused) _caret = _anchor = ElementCount;
        IsFocused = true;
        _focusedAt = Time.UnscaledTime;
        if (EventSystem.Current is { } es && es.CurrentSelectedGameObject != GameObject) es.SetSelectedGameObject(GameObject);
        ShowCaret();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _anchor = _caret;
        ShowCaret();
        OnEndEdit.Invoke(_text);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        IsFocused = false;
        ShowCaret();
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    internal override void OnDeselected()
    {
        base.OnDeselected();
        DeactivateInputField();
    }

    protected override void OnUpdate()
    {
        if (!IsFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        var input = Runtime.Input;
        // A modifier pressed and let go within one frame (a quick chord) still counts for this frame.
        bool control = Held(input, KeyCode.LeftControl) || Held(input, KeyCode.RightControl);
        bool shift = Held(input, KeyCode.LeftShift) || Held(input, KeyCode.RightShift);
        bool sawBackspace = false, sawReturn = false;
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            var e = StringInfo.GetTextElementEnumerator(typed);
            var pending = new StringBuilder();
            while (e.MoveNext())
            {
                var unit = (string)e.Current;
                if (unit == "\b")
                {
                    Insert(pending.ToString());
                    pending.Clear();
                    sawBackspace = true;
                    DeleteBackward();
                    continue;
                }
                if (unit is "\n" or "\r" or "\r\n") { sawReturn = true; break; }
                pending.Append(unit);
            }
            Insert(pending.ToString());
        }
        if (control)
        {
            if (input.GetKeyDown(KeyCode.A)) SelectAll();
            if (input.GetKeyDown(KeyCode.C)) CopySelection();
            if (input.GetKeyDown(KeyCode.V)) Paste();
        }
        if (!sawBackspace && input.GetKeyDown(KeyCode.Backspace)) DeleteBackward();
        if (input.GetKeyDown(KeyCode.Delete)) DeleteForward();
        // The left arrow goes towards the end of a right-to-left text: the way the player reads it.
        int towardsEnd = RightToLeft ? -1 : 1;
        if (input.GetKeyDown(KeyCode.RightArrow)) MoveCaret(_caret + towardsEnd, shift);
        if (input.GetKeyDown(KeyCode.LeftArrow)) MoveCaret(_caret - towardsEnd, shift);
        if (input.GetKeyDown(KeyCode.Home)) MoveCaret(0, shift);
        if (input.GetKeyDown(KeyCode.End)) MoveCaret(ElementCount, shift);
        if (sawReturn || input.GetKeyDown(KeyCode.Return))
        {
            OnSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (input.GetKeyDown(KeyCode.Escape)) { DeactivateInputField(); return; }
        ShowCaret();
    }

    private static bool Held(InputState input, KeyCode key) => input.GetKey(key) || input.GetKeyDown(key);

    // ---- Editing ----

    /// <summary>Puts <paramref name="text"/> in at the caret, replacing the selection, as typing or pasting does: what the field does not accept is dropped.</summary>
    public void Insert(string? text)
    {
        if (ReadOnly) return;
        var elements = Elements(_text);
        var (start, length) = Selection;
        if (string.IsNullOrEmpty(text) && length == 0) return;
        elements.RemoveRange(start, length);
        int at = start;
        var e = StringInfo.GetTextElementEnumerator(text ?? "");
        while (e.MoveNext())
        {
            if (CharacterLimit > 0 && elements.Count >= CharacterLimit) break;
            if (Filter((string)e.Current, elements, at) is not { } accepted) continue;
            elements.Insert(at++, accepted);
        }
        _caret = _anchor = at;
        SetText(string.Concat(elements), notify: true);
    }

    private void DeleteBackward()
    {
        if (ReadOnly) return;
        if (HasSelection) { Insert(""); return; }
        if (_caret == 0) return;
        var elements = Elements(_text);
        elements.RemoveAt(_caret - 1);
        _caret = _anchor = _caret - 1;
        SetText(string.Concat(elements), notify: true);
    }

    private void DeleteForward()
    {
        if (ReadOnly) return;
        if (HasSelection) { Insert(""); return; }
        var elements = Elements(_text);
        if (_caret >= elements.Count) return;
        elements.RemoveAt(_caret);
        SetText(string.Concat(elements), notify: true);
    }

    private void MoveCaret(int to, bool extend)
    {
        if (!extend && HasSelection)
        {
            // An arrow without Shift collapses a selection to its end in the arrow's direction.
            var (start, length) = Selection;
            _caret = _anchor = to < _caret ? start : start + length;
            return;
        }
        _caret = Math.Clamp(to, 0, ElementCount);
        if (!extend) _anchor = _caret;
    }

    /// <summary>Copies the selection to the clipboard; nothing is copied without a selection.</summary>
    public void CopySelection()
    {
        if (!HasSelection || PlatformServices.Clipboard is not { } clipboard) return;
        var (start, length) = Selection;
        clipboard.SetText(string.Concat(Elements(_text).GetRange(start, length)));
    }

    /// <summary>Pastes the clipboard's text at the caret; a line break ends what is pasted.</summary>
    public void Paste()
    {
        if (ReadOnly || PlatformServices.Clipboard is not { } clipboard) return;
        var text = clipboard.GetText() ?? "";
        int lineEnd = text.IndexOfAny(['\r', '\n']);
        Insert(lineEnd >= 0 ? text[..lineEnd] : text);
    }

    /// <summary>The element as the field keeps it, or null when the field does not take it.</summary>
    private string? Filter(string unit, List<string> current, int at)
    {
        if (unit.Length == 0 || char.IsControl(unit[0])) return null;
        char c = unit[0];
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsDigit(c) || (c == '-' && at == 0 && !current.Contains("-")) ? unit : null;
            case InputContentType.DecimalNumber:
                if (char.IsDigit(c)) return unit;
                if (c == '-' && at == 0 && !current.Contains("-")) return unit;
                return c == '.' && !current.Contains(".") ? unit : null;
            case InputContentType.Alphanumeric:
                return char.IsLetterOrDigit(c) ? unit : null;
            case InputContentType.Digits:
                return unit.Length == 1 && AsciiDigit(c) is { } digit ? digit.ToString() : null;
            default:
                return unit;
        }
    }

    /// <summary>The ASCII digit of an ASCII, Persian or Arabic-Indic digit; null for anything else.</summary>
    public static char? AsciiDigit(char c) => c switch
    {
        >= '0' and <= '9' => c,
        >= '\u06F0' and <= '\u06F9' => (char)('0' + (c - '\u06F0')),
        >= '\u0660' and <= '\u0669' => (char)('0' + (c - '\u0660')),
        _ => null,
    };

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (ContentType == InputContentType.Digits) value = string.Concat(value.Select(AsciiDigit).Where(d => d is not null));
        if (CharacterLimit > 0 && TextMeasurement.CountTextElements(value) > CharacterLimit)
            value = TextMeasurement.TextElementPrefix(value, CharacterLimit);
        int count = TextMeasurement.CountTextElements(value);
        _caret = Math.Min(_caret, count);
        _anchor = Math.Min(_anchor, count);
        if (value == _text) { ShowText(); return; }
        _text = value;
        ShowText();
        if (notify) OnValueChanged.Invoke(value);
    }

    /// <summary>The text as the label shows it: a digits field shows Persian digits.</summary>
    public string DisplayText => ContentType == InputContentType.Digits ? ToPersianDigits(_text) : _text;

    private static string ToPersianDigits(string text) =>
        string.Create(text.Length, text, static (span, source) =>
        {
            for (int i = 0; i < source.Length; i++) span[i] = source[i] is >= '0' and <= '9' ? (char)('\u06F0' + (source[i] - '0')) : source[i];
        });

    private void ShowText()
    {
        if (IsAlive(TextComponent)) TextComponent!.Text = DisplayText;
        if (IsAlive(Placeholder)) Placeholder!.Enabled = _text.Length == 0;
        ShowCaret();
    }

    // ---- Caret and selection ----

    /// <summary>Caret x positions in the label's rectangle (from its left edge), one per boundary between text elements.</summary>
    public float[] CaretStops()
    {
        if (!IsAlive(TextComponent)) return new float[ElementCount + 1];
        var label = TextComponent!;
        float box = label.RectTransform.Rect.Width;
        var key = (label.Text, label.Font, label.ResolvedFontSize, box, label.Alignment, label.RightToLeft, label.LineSpacing);
        // The caret is placed every frame while focused; the text is shaped again only when it changed.
        if (_stopsCache is { } cached && cached.Key == key) return cached.Stops;
        var request = new TextMeasureRequest(label.Text, label.Font, label.ResolvedFontSize, 0f, false, label.LineSpacing, label.RightToLeft);
        var stops = TextMeasurement.Measurer.MeasureCaretStops(request);
        float width = label.ResolvedLayout.Size.X;
        float offset = HorizontalPlace(label.Alignment) switch
        {
            0 => 0f,
            1 => (box - width) / 2f,
            _ => box - width,
        };
        // An empty field puts its caret where the reader's text would start.
        if (label.Text.Length == 0 && label.RightToLeft && HorizontalPlace(label.Alignment) == 0) offset = 0f;
        var placed = new float[ElementCount + 1];
        for (int i = 0; i < placed.Length; i++) placed[i] = offset + (i < stops.Length ? stops[i] : stops.Length > 0 ? stops[^1] : 0f);
        _stopsCache = (key, placed);
        return placed;
    }

    private static int HorizontalPlace(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 1,
        _ => 2,
    };

    private void ShowCaret()
    {
        bool caretShown = IsFocused && !HasSelection && ((int)((Time.UnscaledTime - _focusedAt) / CaretBlinkSeconds) & 1) == 0;
        bool selectionShown = IsFocused && HasSelection;
        if (!caretShown && !selectionShown)
        {
            if (IsAlive(Caret)) Caret!.Enabled = false;
            if (IsAlive(SelectionHighlight)) SelectionHighlight!.Enabled = false;
            return;
        }
        var stops = CaretStops();
        if (IsAlive(Caret))
        {
            Caret!.Enabled = caretShown;
            if (caretShown) PlaceAt(Caret.RectTransform, stops[Math.Min(_caret, stops.Length - 1)], null);
        }
        if (IsAlive(SelectionHighlight))
        {
            SelectionHighlight!.Enabled = selectionShown;
            if (selectionShown)
            {
                var (start, length) = Selection;
                float a = stops[Math.Min(start, stops.Length - 1)], b = stops[Math.Min(start + length, stops.Length - 1)];
                PlaceAt(SelectionHighlight.RectTransform, MathF.Min(a, b), MathF.Abs(b - a));
            }
        }
    }

    private static void PlaceAt(RectTransform rt, float x, float? width)
    {
        rt.AnchorMin = new Vector2(0f, rt.AnchorMin.Y);
        rt.AnchorMax = new Vector2(0f, rt.AnchorMax.Y);
        if (width is { } w)
        {
            rt.Pivot = new Vector2(0f, rt.Pivot.Y);
            rt.SizeDelta = new Vector2(w, rt.SizeDelta.Y);
        }
        else rt.Pivot = new Vector2(0.5f, rt.Pivot.Y);
        rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }

    private static List<string> Elements(string text)
    {
        var list = new List<string>(text.Length);
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) list.Add((string)e.Current);
        return list;
    }
}
