using System.Globalization;
using System.Text;

namespace Brinehold.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it; while focused, the text typed through the window
/// (<see cref="InputState.TypedText"/>, Persian included) is appended, Backspace removes the last
/// text element, Return ends the edit and Escape leaves it. Pressing elsewhere ends the edit too.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    [SerializeField] private string _text = "";

    public UiText? TextComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;
    /// <summary>Most text elements kept; 0 for no limit.</summary>
    public int CharacterLimit;
    public InputContentType ContentType = InputContentType.Standard;
    public bool ReadOnly;

    public UiEvent<string> OnValueChanged = new();
    public UiEvent<string> OnEndEdit = new();

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || ReadOnly) return;
        IsFocused = true;
        if (EventSystem.Current is { } es && es.CurrentSelectedGameObject != GameObject) es.SetSelectedGameObject(GameObject);
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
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
        var typed = input.TypedText;
        bool sawBackspace = false, sawReturn = false;
        if (typed.Length > 0)
        {
            var sb = new StringBuilder(_text);
            var e = StringInfo.GetTextElementEnumerator(typed);
            while (e.MoveNext())
            {
                var unit = (string)e.Current;
                if (unit == "\b") { sawBackspace = true; RemoveLast(sb); continue; }
                if (unit is "\n" or "\r" or "\r\n") { sawReturn = true; break; }
                if (Accepts(sb, unit)) sb.Append(unit);
            }
            SetText(sb.ToString(), notify: true);
        }
        if (!sawBackspace && input.GetKeyDown(KeyCode.Backspace))
        {
            var sb = new StringBuilder(_text);
            RemoveLast(sb);
            SetText(sb.ToString(), notify: true);
        }
        if (sawReturn || input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Escape)) DeactivateInputField();
    }

    private static void RemoveLast(StringBuilder sb)
    {
        if (sb.Length == 0) return;
        var s = sb.ToString();
        var starts = StringInfo.ParseCombiningCharacters(s);
        sb.Length = starts[^1];
    }

    private bool Accepts(StringBuilder current, string unit)
    {
        if (unit.Length == 0 || char.IsControl(unit[0])) return false;
        if (CharacterLimit > 0 && TextMeasurement.CountTextElements(current.ToString()) >= CharacterLimit) return false;
        char c = unit[0];
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsDigit(c) || (c == '-' && current.Length == 0);
            case InputContentType.DecimalNumber:
                if (char.IsDigit(c)) return true;
                if (c == '-' && current.Length == 0) return true;
                return c == '.' && current.ToString().IndexOf('.') < 0;
            case InputContentType.Alphanumeric:
                return char.IsLetterOrDigit(c);
            default:
                return true;
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && TextMeasurement.CountTextElements(value) > CharacterLimit)
            value = TextMeasurement.TextElementPrefix(value, CharacterLimit);
        if (value == _text) { ShowText(); return; }
        _text = value;
        ShowText();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowText()
    {
        if (IsAlive(TextComponent)) TextComponent!.Text = _text;
        if (IsAlive(Placeholder)) Placeholder!.Enabled = _text.Length == 0;
    }
}
