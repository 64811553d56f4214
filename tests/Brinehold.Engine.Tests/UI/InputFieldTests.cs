/*
 * Drives an InputField through simulated typing and key presses and checks its text, caret,
 * selection, events and logging. Create builds a focused field with a label and a caret, and Press
 * sends a key chord over two engine steps. Typed text reaches the field on the next Step, so
 * checks come after one. Tests that use the clipboard put a FakeClipboard in the shared
 * PlatformServices.Clipboard and clear it in a finally block, so it does not leak into later
 * tests.
 */
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Keeps the clipboard in memory, so a test can preset what is pasted and read back what was
    /// copied.
    /// </summary>
    private sealed class FakeClipboard : IClipboard
    {
        public string Text = "";
        public string GetText() => Text;
        public void SetText(string text) => Text = text;
    }

    /// <summary>
    /// Returns the field already activated, so a test can type right away. The caller owns the
    /// engine and must dispose it. A limit of 0 leaves the length uncapped.
    /// </summary>
    private static (TestEngine Engine, InputField Field, UiText Label) Create(bool rightToLeft = false, InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        Ui.EventSystem();
        var rt = Ui.Box(canvas.Transform, "field", 100, 100, 600, 60);
        rt.Add<Image>();
        var label = UiFactory.CreateRect("text", rt).Add<UiText>();
        label.RightToLeft = rightToLeft;
        label.FontSize = 20;
        label.Alignment = rightToLeft ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft;
        var field = rt.Add<InputField>();
        field.TextComponent = label;
        field.ContentType = type;
        field.CharacterLimit = limit;
        var caret = UiFactory.CreateRect("caret", label.Transform).Add<Image>();
        field.Caret = caret;
        // The new objects get one frame before the field takes the focus.
        engine.Step();
        field.ActivateInputField();
        return (engine, field, label);
    }

    /// <summary>
    /// The keys go down within one frame, so a modifier such as Control is held when the letter is
    /// handled. The release gets a step of its own, so the next Press of the same key counts as a
    /// new one.
    /// </summary>
    private static void Press(TestEngine engine, params KeyCode[] keys)
    {
        foreach (var k in keys) engine.Input.KeyDown(k);
        engine.Step();
        foreach (var k in keys) engine.Input.KeyUp(k);
        engine.Step();
    }

    [Fact]
    public void TypingGoesInAtTheCaretAndBackspaceAndDeleteRemoveAroundIt()
    {
        var (engine, field, _) = Create();
        // A deconstructed tuple cannot be declared with using, so a second variable takes over the
        // disposal.
        using var _e = engine;
        engine.Input.TypeText("abcd");
        engine.Step();
        Press(engine, KeyCode.LeftArrow);
        Press(engine, KeyCode.LeftArrow);
        engine.Input.TypeText("X");
        engine.Step();
        // Two steps left from the end at 4 put the caret at 2; inserting one character there moves
        // it to 3.
        Assert.Equal("abXcd", field.Text);
        Assert.Equal(3, field.CaretPosition);
        // Delete takes the "c" after the caret and leaves the caret in place, so Backspace then
        // takes the "X" before it.
        Press(engine, KeyCode.Delete);
        Assert.Equal("abXd", field.Text);
        Press(engine, KeyCode.Backspace);
        Assert.Equal("abd", field.Text);
        // At either end there is nothing on the side the key removes from, so the text must stay
        // as it is.
        Press(engine, KeyCode.Home);
        Press(engine, KeyCode.Backspace);
        Assert.Equal("abd", field.Text);
        Press(engine, KeyCode.End);
        Press(engine, KeyCode.Delete);
        Assert.Equal("abd", field.Text);
    }

    [Theory]
    // A right-to-left field moves towards the end of the text with the left arrow.
    [InlineData(true, KeyCode.LeftArrow, 3)]
    [InlineData(true, KeyCode.RightArrow, 1)]
    [InlineData(false, KeyCode.LeftArrow, 1)]
    [InlineData(false, KeyCode.RightArrow, 3)]
    public void ArrowKeysFollowTheReadingDirection(bool rightToLeft, KeyCode key, int expected)
    {
        var (engine, field, _) = Create(rightToLeft);
        using var _e = engine;
        field.SetTextWithoutNotify("سلام");
        // Starting in the middle leaves room on both sides, so a wrong direction shows up as the
        // other number.
        field.CaretPosition = 2;
        Press(engine, key);
        Assert.Equal(expected, field.CaretPosition);
    }

    [Fact]
    public void RightToLeftCaretStartsAtTheRightAndMovesLeftAsTextIsTyped()
    {
        var (engine, field, label) = Create(rightToLeft: true);
        using var _e = engine;
        engine.Input.TypeText("سل");
        engine.Step();
        var stops = field.CaretStops();
        // There is one stop before the first letter and one after each letter: two letters give
        // three stops.
        Assert.Equal(3, stops.Length);
        // The text hugs the right edge; the caret after the last letter stands left of the first.
        Assert.Equal(label.RectTransform.Rect.Width, stops[0], 2);
        Assert.True(stops[2] < stops[1] && stops[1] < stops[0]);
        // The caret image is a child of the label, so its anchored x can be compared directly with
        // the label's stops.
        Assert.Equal(stops[2], field.Caret!.RectTransform.AnchoredPosition.X, 2);
    }

    /// <summary>
    /// The first case mixes Persian, Arabic-Indic and ASCII digits with characters that must be
    /// dropped; the second is cut to 8 of 10. Text holds ASCII digits while the label shows Persian
    /// ones.
    /// </summary>
    [Theory]
    [InlineData("۰۹۱۲٣٤5a-b0", 20, "09123450", "۰۹۱۲۳۴۵۰")]
    [InlineData("1234567890", 8, "12345678", "۱۲۳۴۵۶۷۸")]
    public void DigitsFieldTakesThreeDigitSetsKeepsAsciiAndShowsPersian(string typed, int limit, string text, string shown)
    {
        var (engine, field, label) = Create(rightToLeft: true, InputContentType.Digits, limit);
        using var _e = engine;
        engine.Input.TypeText(typed);
        engine.Step();
        Assert.Equal(text, field.Text);
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void LimitCountsTextElementsAndCutsAPasteAtIt()
    {
        var clipboard = new FakeClipboard { Text = "نام‌بلند خیلی بلند\nدوم" };
        PlatformServices.Clipboard = clipboard;
        // The clipboard is set before the field exists, and the limit of 10 is shorter than the
        // text to be pasted.
        var (engine, field, _) = Create(rightToLeft: true, limit: 10);
        using var _e = engine;
        try
        {
            Press(engine, KeyCode.LeftControl, KeyCode.V);
            Assert.Equal("نام‌بلند خی", field.Text);
            // The kept text is 11 chars long but counts as 10, because the zero-width non-joiner
            // forms one text element with the letter before it.
            Assert.Equal(10, TextMeasurement.CountTextElements(field.Text));
            // A full field ignores further typing and does not push out what is there.
            engine.Input.TypeText("x");
            engine.Step();
            Assert.Equal("نام‌بلند خی", field.Text);
        }
        finally { PlatformServices.Clipboard = null; }
    }

    [Fact]
    public void SelectAllThenCopyPasteOrTypeReplacesTheWholeText()
    {
        var clipboard = new FakeClipboard();
        PlatformServices.Clipboard = clipboard;
        var (engine, field, _) = Create();
        using var _e = engine;
        try
        {
            field.SetTextWithoutNotify("0912");
            Press(engine, KeyCode.LeftControl, KeyCode.A);
            // The selection is a start and an end index, so the whole of a four-character text is
            // (0, 4).
            Assert.Equal((0, 4), field.Selection);
            Press(engine, KeyCode.LeftControl, KeyCode.C);
            Assert.Equal("0912", clipboard.Text);
            // Typing over a selection replaces it, so the result is "7" and not "09127".
            engine.Input.TypeText("7");
            engine.Step();
            Assert.Equal("7", field.Text);
            clipboard.Text = "55";
            Press(engine, KeyCode.LeftControl, KeyCode.A);
            Press(engine, KeyCode.LeftControl, KeyCode.V);
            Assert.Equal("55", field.Text);
            Press(engine, KeyCode.LeftControl, KeyCode.A);
            Press(engine, KeyCode.Backspace);
            Assert.Equal("", field.Text);
        }
        finally { PlatformServices.Clipboard = null; }
    }

    [Fact]
    public void SetWithoutNotifyIsSilentAndEnterSubmitsThenEndsTheEdit()
    {
        var (engine, field, _) = Create();
        using var _e = engine;
        var changes = new List<string>();
        var submits = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnSubmit.AddListener(submits.Add);
        field.OnEndEdit.AddListener(ends.Add);
        // The silent setter must leave the list empty, while the Text property below reports the
        // change.
        field.SetTextWithoutNotify("ab");
        Assert.Empty(changes);
        field.Text = "abc";
        Assert.Equal(["abc"], changes);
        Press(engine, KeyCode.Return);
        Assert.Equal(["abc"], submits);
        Assert.Equal(["abc"], ends);
        // Return also drops the focus, which is why the field is activated again before Escape is
        // tried.
        Assert.False(field.IsFocused);
        // Escape ends an edit without submitting.
        field.ActivateInputField();
        Press(engine, KeyCode.Escape);
        Assert.Single(submits);
        Assert.Equal(2, ends.Count);
    }

    [Fact]
    public void TheFieldNeverLogsWhatIsTypedOrPasted()
    {
        var lines = new List<string>();
        // The sink is added before the field is created, so lines logged during its setup are
        // caught too.
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        PlatformServices.Clipboard = new FakeClipboard { Text = "09351234567" };
        var (engine, field, _) = Create(type: InputContentType.Digits, limit: 20);
        using var _e = engine;
        try
        {
            engine.Input.TypeText("0912");
            engine.Step();
            Press(engine, KeyCode.LeftControl, KeyCode.V);
            Press(engine, KeyCode.Return);
            // This proves that both inputs reached the field, 4 typed and 11 pasted digits within
            // the limit of 20; without it, an empty log would say nothing.
            Assert.Equal("091209351234567", field.Text);
            Assert.DoesNotContain(lines, l => l.Contains("0912") || l.Contains("0935"));
        }
        finally { PlatformServices.Clipboard = null; }
    }
}
