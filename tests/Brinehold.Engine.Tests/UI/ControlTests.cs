/*
 * Tests buttons, sliders, toggles, input fields and pointer handlers by feeding them simulated
 * input. A test creates an engine, a canvas and an event system, places a control in a known box
 * given as x, y, width and height, and acts on it by touch, key or text. Raw input such as
 * TouchDown or TypeText is only reported, and takes effect when the engine steps; after Tap the
 * tests check the result at once. Listeners append to lists or counters, so the checks cover order
 * and repeats as well as state.
 */
using System.Numerics;
using Brinehold.Engine.UI;
using Brinehold.Testing;

namespace Brinehold.Engine.Tests.UI;

public class ControlTests
{
    [Theory]
    // Down and up on the button clicks; sliding off before release does not; a cancelled touch does not.
    [InlineData(150f, 150f, 150f, 150f, false, 1)]
    [InlineData(150f, 150f, 190f, 150f, false, 1)]
    [InlineData(150f, 150f, 400f, 150f, false, 0)]
    [InlineData(400f, 150f, 150f, 150f, false, 0)]
    [InlineData(150f, 150f, 150f, 150f, true, 0)]
    public void ButtonClicksOnlyWhenPressAndReleaseLandOnIt(float downX, float downY, float upX, float upY, bool cancel, int expected)
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        Ui.EventSystem();
        // The box spans 100 to 200 on both axes, so a release at 190 is still on the button and
        // one at 400 is off it.
        var button = Ui.ButtonBox(canvas.Transform, "b", 100, 100, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        engine.StepFrames(1);

        engine.TouchDown(3, downX, downY);
        engine.Step();
        engine.TouchMove(3, upX, upY);
        engine.Step();
        // A cancel ends the touch without a release, so it must not click even though the pointer
        // is still over the button.
        if (cancel) engine.Input.PointerCancel(3);
        else engine.TouchUp(3, upX, upY);
        engine.Step();
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void PressAndReleaseBetweenTwoFramesIsOneClickAndAKeyTapIsOnePress()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        Ui.EventSystem();
        var button = Ui.ButtonBox(canvas.Transform, "b", 100, 100, 100, 100);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        engine.Step();

        // A quick click: both edges reported before the next frame begins.
        engine.Input.PointerDown(0, new Vector2(150, 150));
        engine.Input.PointerUp(0, new Vector2(150, 150));
        // The extra steps would reveal a click that was delivered twice.
        engine.StepFrames(3);
        Assert.Equal(1, clicks);

        engine.Input.KeyDown(KeyCode.Escape);
        engine.Input.KeyUp(KeyCode.Escape);
        var downs = new List<bool>();
        // The tap is over before the first frame, yet that frame must still report the key as
        // down, and the later ones must not report it again.
        for (int i = 0; i < 3; i++)
        {
            engine.Step();
            downs.Add(engine.Input.GetKeyDown(KeyCode.Escape));
        }
        Assert.Equal([true, false, false], downs);
        Assert.False(engine.Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void ListenersAreRemovedByDelegateOrAllAtOnceAndInteractableGates()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        Ui.EventSystem();
        var button = Ui.ButtonBox(canvas.Transform, "b", 100, 100, 100, 100);
        var log = new List<string>();
        // Kept in a variable because RemoveListener needs an equal delegate; the inline lambdas
        // below can be removed only all at once.
        Action a = () => log.Add("a");
        button.OnClick.AddListener(a);
        button.OnClick.AddListener(() => log.Add("b"));
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fails"));
        engine.Step();
        // The exception of a listener is logged and does not escape Tap, and the listeners added
        // before it have already run.
        using (var capture = LogCapture.Start().ExpectError("listener fails"))
        {
            engine.Tap(150, 150);
            Assert.Single(capture.Errors);
        }
        Assert.Equal(["a", "b"], log);

        button.OnClick.RemoveListener(a);
        button.OnClick.RemoveAllListeners();
        engine.Tap(150, 150);
        Assert.Equal(["a", "b"], log);

        button.OnClick.AddListener(a);
        button.Interactable = false;
        engine.Tap(150, 150);
        button.Interactable = true;
        var group = button.GameObject.AddComponent<CanvasGroup>();
        // Either switch is enough to block the click: the button's own flag above, or a
        // CanvasGroup on its object here.
        group.Interactable = false;
        engine.Tap(150, 150);
        Assert.Equal(["a", "b"], log);
        group.Interactable = true;
        engine.Tap(150, 150);
        // The last entry shows that blocking did not remove the listener.
        Assert.Equal(["a", "b", "a"], log);
    }

    [Fact]
    public void ColourTransitionTintsPressedAndDisabledStatesOnUnscaledTime()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        Ui.EventSystem();
        var button = Ui.ButtonBox(canvas.Transform, "b", 100, 100, 100, 100);
        var image = button.GetComponent<Image>()!;
        // With scaled time standing still, the tint can reach its target only if the fade runs on
        // unscaled time.
        engine.TimeScale = 0f;
        engine.Step();
        engine.TouchDown(0, 150, 150);
        engine.StepFrames(12);
        Assert.Equal(button.Colors.PressedColor, image.TintColor);
        engine.TouchUp(0, 150, 150);
        engine.StepFrames(12);
        // Released, it stays the selected control until something else is pressed.
        Assert.Equal(button.Colors.SelectedColor, image.TintColor);
        // (900, 1500) lies outside the button, so this press takes the selection away from it.
        engine.Tap(900, 1500);
        engine.StepFrames(12);
        Assert.Equal(button.Colors.NormalColor, image.TintColor);
        button.Interactable = false;
        engine.StepFrames(12);
        Assert.Equal(button.Colors.DisabledColor, image.TintColor);
    }

    [Fact]
    public void PointerHandlersCarryPointerIdsForTwoFingers()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        Ui.EventSystem();
        // The pad covers 0 to 500 on both axes, so both fingers press and release on the same
        // object.
        var target = Ui.ImageBox(canvas.Transform, "pad", 0, 0, 500, 500);
        var rec = target.GameObject.AddComponent<PointerRecorder>();
        engine.Step();
        engine.TouchDown(1, 100, 100);
        engine.TouchDown(2, 300, 300);
        engine.Step();
        // Only finger 2 moves, so only it gets begin, drag and end events.
        engine.TouchMove(2, 340, 300);
        engine.Step();
        engine.TouchUp(1, 100, 100);
        engine.TouchUp(2, 340, 300);
        engine.Step();
        // A drag that starts and ends on the pressed object still clicks it.
        Assert.Equal(["down 1", "down 2", "begin 2", "drag 2", "up 1", "click 1", "up 2", "click 2", "end 2"], rec.Events);
    }

    /// <summary>
    /// Writes each callback as its name and pointer id into one list, so a single comparison checks
    /// both the order and which finger caused it.
    /// </summary>
    private sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down " + e.PointerId);
        public void OnPointerUp(PointerEventData e) => Events.Add("up " + e.PointerId);
        public void OnPointerClick(PointerEventData e) => Events.Add("click " + e.PointerId);
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin " + e.PointerId);
        public void OnDrag(PointerEventData e) => Events.Add("drag " + e.PointerId);
        public void OnEndDrag(PointerEventData e) => Events.Add("end " + e.PointerId);
    }

    [Fact]
    public void SliderSetWithoutNotifyMovesTheFillButCallsNoListener()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        Ui.EventSystem();
        var root = Ui.Box(canvas.Transform, "slider", 100, 100, 200, 20);
        var area = UiFactory.CreateRect("fill area", root);
        area.Stretch();
        var fill = UiFactory.CreateRect("fill", area);
        fill.Stretch();
        fill.Add<Image>();
        root.Add<Image>();
        var slider = root.Add<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        // 2.5 in the range 0 to 10 is a quarter, and the slider shows it by moving the right
        // anchor of the fill to 0.25.
        slider.SetValueWithoutNotify(2.5f);
        Assert.Equal(2.5f, slider.Value);
        Assert.Equal(0.25f, fill.AnchorMax.X, 4);
        Assert.Empty(heard);
        // The quiet setter clamps as well: 99 becomes MaxValue.
        slider.SetValueWithoutNotify(99f);
        Assert.Equal(10f, slider.Value);

        slider.WholeNumbers = true;
        // With WholeNumbers on, 3.6 is rounded to 4 before listeners hear it.
        slider.Value = 3.6f;
        Assert.Equal([4f], heard);
        engine.Step();
        // Pressing at three quarters of the track sets the value there.
        engine.Tap(250, 110);
        // x = 250 on a track from 100 to 300 is 0.75, which gives 7.5 and is rounded to 8.
        Assert.Equal(8f, slider.Value);
        Assert.Equal([4f, 8f], heard);
    }

    [Fact]
    public void ToggleFlipsOnClickAndSetWithoutNotifyStaysQuiet()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        Ui.EventSystem();
        var rt = Ui.Box(canvas.Transform, "t", 100, 100, 100, 100);
        rt.Add<Image>();
        var toggle = rt.Add<Toggle>();
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        // Puts the toggle on without calling the listener, so the tap below turns it off and the
        // list holds just that one false.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.IsOn);
        engine.Step();
        engine.Tap(150, 150);
        Assert.False(toggle.IsOn);
        Assert.Equal([false], heard);
    }

    [Fact]
    public void InputFieldTypesPersianRespectsLimitsAndEndsOnReturn()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        Ui.EventSystem();
        var rt = Ui.Box(canvas.Transform, "field", 100, 100, 300, 60);
        rt.Add<Image>();
        var label = UiFactory.CreateRect("text", rt).Add<UiText>();
        var field = rt.Add<InputField>();
        field.TextComponent = label;
        field.CharacterLimit = 6;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        engine.Step();

        // Text typed while the field has no focus is dropped, not saved up: after the tap below,
        // only the newly typed text appears.
        engine.Input.TypeText("سلام");
        engine.Step();
        Assert.Equal("", field.Text);

        engine.Tap(150, 120);
        Assert.True(field.IsFocused);
        engine.Input.TypeText("سلام");
        engine.Step();
        // The first word uses four of the six characters, so only the space and one letter of
        // these five still fit.
        engine.Input.TypeText(" دنیا");
        engine.Step();
        Assert.Equal("سلام د", field.Text);
        Assert.Equal("سلام د", label.Text);
        engine.Input.KeyDown(KeyCode.Backspace);
        engine.Step();
        engine.Input.KeyUp(KeyCode.Backspace);
        // Return ends the edit and is not inserted. The text keeps its trailing space, so nothing
        // is trimmed on the way to OnEndEdit.
        engine.Input.TypeText("\n");
        engine.Step();
        Assert.Equal("سلام ", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(["سلام "], ended);
    }

    [Fact]
    public void DigitsOnlyFieldKeepsAsciiAndPersianDigits()
    {
        using var engine = TestEngine.Create();
        var canvas = Ui.Canvas();
        Ui.EventSystem();
        var rt = Ui.Box(canvas.Transform, "field", 100, 100, 300, 60);
        rt.Add<Image>();
        var field = rt.Add<InputField>();
        field.ContentType = InputContentType.IntegerNumber;
        // Gives the field focus directly, without a tap, so that typed text reaches it.
        field.ActivateInputField();
        // The minus is kept only at the start, so the letter and the second minus fall out. The
        // Persian digit stays as typed and is not turned into an ASCII one.
        engine.Input.TypeText("-1a۲-3");
        engine.Step();
        Assert.Equal("-1۲3", field.Text);
        // Pressing elsewhere ends the edit.
        engine.Tap(900, 1500);
        Assert.False(field.IsFocused);
    }
}
