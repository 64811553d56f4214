/*
 * Checks the promo popup's animator on a popup built by hand: its entrance, idle motion, exit,
 * close gate, button binding, countdown and easing curves. The constructor builds the popup
 * inactive and fills in the animator's references, and a test that needs the entrance then
 * activates it. Animation time moves only when a test steps _engine, so each duration below is a
 * sum of stepped seconds. xUnit creates a new instance for each test case, so no engine or popup
 * is shared, and Dispose ends the engine.
 */
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Shop;

public sealed class PromoPopupAnimatorTests : IDisposable
{
    private readonly TestEngine _engine = GameTest.Engine();
    /// <summary>
    /// Field initializers run in textual order, so the engine above exists before this canvas is
    /// created.
    /// </summary>
    private readonly RectTransform _canvas = UiFactory.CreateScreenCanvas("Canvas").RectTransform;
    private readonly GameObject _popup;
    private readonly StarterPackAdAnimator _animator;

    public PromoPopupAnimatorTests()
    {
        _popup = UiFactory.CreateRect("Popup", _canvas).GameObject;
        // Inactive while the references are filled in: a test's SetActive(true) is then what
        // starts the entrance, with the layers already assigned.
        _popup.SetActive(false);
        _animator = _popup.AddComponent<StarterPackAdAnimator>();
        _animator.canvasGroup = _popup.AddComponent<CanvasGroup>();
        var layers = new RectTransform?[10];
        for (int i = 0; i < layers.Length; i++)
        {
            // Layer i rests at x = 10·i, so a test can tell that a layer came back to its own
            // place: layer 3 belongs at (30, 0).
            layers[i] = UiFactory.CreateRect("Layer" + i, _popup.Transform);
            layers[i]!.AnchoredPosition = new Vector2(i * 10f, 0f);
        }
        _animator.entranceLayers = layers;
        // The last entrance layer doubles as the buy button, so Layer(9) shows both the end of the
        // entrance and the idle pulse.
        _animator.buyButton = layers[9];
        _animator.closeButton = UiFactory.CreateRect("Close", _popup.Transform).GameObject.AddComponent<Button>();
        _animator.backdropButton = UiFactory.CreateRect("Backdrop", _popup.Transform).GameObject.AddComponent<Button>();
        _animator.actionButton = UiFactory.CreateRect("Action", _popup.Transform).GameObject.AddComponent<Button>();
        _animator.closeTimerText = UiFactory.CreateRect("Timer", _popup.Transform).GameObject.AddComponent<UiText>();
        _animator.closeTimerFillImage = UiFactory.CreateRect("TimerFill", _popup.Transform).GameObject.AddComponent<Image>();
        var hint = UiFactory.CreateRect("Hint", _popup.Transform);
        // A resting scale of 2 instead of 1 shows whether the pop multiplies the authored scale or
        // overwrites it.
        hint.LocalScale = new Vector3(2f, 2f, 1f);
        _animator.dismissHint = hint.GameObject;
    }

    public void Dispose() => _engine.Dispose();

    private RectTransform Layer(int i) => _animator.entranceLayers[i]!;

    /// <summary>
    /// Valid for a turn about the z axis alone, where z = sin(a/2) and w = cos(a/2): z = -0.02618
    /// and w = 0.99966 give -3 degrees.
    /// </summary>
    private static float ZDegrees(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;

    [Fact]
    public void The_entrance_staggers_its_layers_tilting_them_alternately_and_settles_into_idle()
    {
        _popup.SetActive(true);
        Assert.Equal(AnimationState.Entering, _animator.State);
        // One layer's 0.48 s plus a 0.035 s delay for each of the nine layers after the first:
        // 0.795 s.
        Assert.Equal(0.48f + 9 * 0.035f, _animator.EntranceLength, 5);
        Assert.Equal(-3f, ZDegrees(Layer(0).LocalRotation), 3);
        Assert.Equal(3f, ZDegrees(Layer(1).LocalRotation), 3);
        // Layer 0 rests at the origin, so it starts 46 units below its place.
        Assert.Equal(new Vector2(0f, -46f), Layer(0).AnchoredPosition);
        Assert.Equal(0.88f, Layer(0).LocalScale.X, 4);

        // 0.7 s falls short of the 0.795 s entrance; the next 0.12 s brings the total to 0.82 s,
        // just past it.
        _engine.StepSeconds(0.7f, 0.02f);
        Assert.Equal(AnimationState.Entering, _animator.State);
        _engine.StepSeconds(0.12f, 0.02f);
        Assert.Equal(AnimationState.Idle, _animator.State);
        // Idle starts from the authored pose: its motion blends in.
        Assert.Equal(new Vector2(10f, 0f), Layer(1).AnchoredPosition);
        Assert.Equal(1f, Layer(9).LocalScale.X, 3);
    }

    [Fact]
    public void The_idle_motion_reaches_full_amplitude_after_its_blend()
    {
        // A large pulse makes the amplitude measurable: the full swing takes the scale to 1 + 0.5
        // = 1.5.
        _animator.buyButtonPulse = 0.5f;
        _popup.SetActive(true);
        _engine.StepSeconds(0.82f, 0.02f);
        Assert.Equal(AnimationState.Idle, _animator.State);
        float max = 0f;
        // 200 frames of 0.02 s sample 4 s of idle. The accepted range starts at 1.45 because a
        // sample need not land on the exact peak.
        for (int i = 0; i < 200; i++)
        {
            _engine.Step(0.02f);
            max = MathF.Max(max, Layer(9).LocalScale.X);
        }
        Assert.InRange(max, 1.45f, 1.5f);
    }

    [Fact]
    public void The_exit_fades_and_reports_once_to_the_first_caller()
    {
        _popup.SetActive(true);
        int first = 0, second = 0;
        _animator.PlayDisappear(() => first++);
        // A call during a running exit neither restarts it nor queues its callback, so second
        // stays 0.
        _animator.PlayDisappear(() => second++);
        Assert.False(_animator.canvasGroup!.BlocksRaycasts);
        // At 0.2 s the fade is still under way and nothing is reported; by 0.35 s it has ended.
        _engine.StepSeconds(0.2f, 0.02f);
        Assert.Equal(0, first);
        Assert.InRange(_animator.canvasGroup.Alpha, 0.01f, 0.99f);
        _engine.StepSeconds(0.15f, 0.02f);
        Assert.Equal((1, 0), (first, second));
        Assert.Equal(AnimationState.Hidden, _animator.State);
    }

    [Fact]
    public void An_inactive_popup_reports_its_exit_at_once_and_disabling_drops_a_pending_one()
    {
        int calls = 0;
        // The popup is still inactive from the constructor, so no animation can run and the
        // callback comes before PlayDisappear returns.
        _animator.PlayDisappear(() => calls++);
        Assert.Equal(1, calls);

        _popup.SetActive(true);
        _engine.StepSeconds(0.3f, 0.02f);
        _animator.PlayDisappear(() => calls++);
        // Disabling in mid-exit discards the callback and puts the layers and alpha back to their
        // resting values. The half second of stepping that follows would let a surviving callback
        // raise calls to 2.
        _popup.SetActive(false);
        _engine.StepSeconds(0.5f, 0.02f);
        Assert.Equal(1, calls);
        Assert.Equal(new Vector2(30f, 0f), Layer(3).AnchoredPosition);
        Assert.Equal(1f, _animator.canvasGroup!.Alpha);
    }

    [Fact]
    public void The_close_gate_holds_until_full_and_then_pops_the_dismiss_hint()
    {
        _popup.SetActive(true);
        _animator.SetCloseProgress(0.5f, 3);
        // The remaining seconds are shown in Persian digits.
        Assert.Equal("۳", _animator.closeTimerText!.Text);
        Assert.False(_animator.closeButton!.Interactable);
        Assert.False(_animator.backdropButton!.Interactable);
        Assert.False(_animator.dismissHint!.ActiveSelf);
        Assert.Equal(0.5f, _animator.closeTimerFillImage!.FillAmount);

        // Full progress clears the number, unlocks both ways of closing and shows the hint in the
        // same call, before a frame is stepped.
        _animator.SetCloseProgress(1f, 0);
        Assert.Equal("", _animator.closeTimerText.Text);
        Assert.True(_animator.closeButton.Interactable && _animator.backdropButton.Interactable);
        Assert.True(_animator.dismissHint.ActiveSelf);
        var hint = _animator.dismissHint.Transform;
        // The pop starts at 0.82 of the authored scale: 1.64 for a hint of scale 2.
        Assert.Equal(2f * 0.82f, hint.LocalScale.X, 4);
        float peak = 0f;
        // Fifteen frames cover 0.3 s. The peak is kept because the overshoot is gone again by the
        // last frame.
        for (int i = 0; i < 15; i++)
        {
            _engine.Step(0.02f);
            peak = MathF.Max(peak, hint.LocalScale.X);
        }
        Assert.True(peak > 2f, "the pop overshoots");
        Assert.Equal(2f, hint.LocalScale.X, 4);
    }

    [Fact]
    public void Controls_are_bound_once_even_when_the_close_button_is_also_the_backdrop_and_unbound_exactly()
    {
        // One button in both roles must still close only once per tap.
        _animator.backdropButton = _animator.closeButton;
        int actions = 0, closes = 0;
        // A listener from elsewhere adds 100, which keeps its calls apart from the bound ones. A
        // tap gives 100 + 1 = 101; binding for both roles and both calls would give 104.
        _animator.closeButton!.OnClick.AddListener(() => closes += 100);
        _animator.BindPopupControls(() => actions++, () => closes++);
        _animator.BindPopupControls(() => actions++, () => closes++);
        Assert.True(_animator.HasPopupControls);

        _animator.closeButton.OnClick.Invoke();
        _animator.actionButton!.OnClick.Invoke();
        Assert.Equal((1, 101), (actions, closes));

        // Only the bound listeners go: the next tap adds the foreign 100 for 201, and actions
        // stays 1.
        _animator.UnbindPopupControls();
        _animator.closeButton.OnClick.Invoke();
        _animator.actionButton.OnClick.Invoke();
        Assert.Equal((1, 201), (actions, closes));
    }

    [Fact]
    public void The_offer_countdown_and_the_action_switch()
    {
        _animator.countdownText = UiFactory.CreateRect("Countdown", _popup.Transform).GameObject.AddComponent<UiText>();
        _animator.SetOfferRemaining("۱۲:۰۰");
        Assert.Equal("۱۲:۰۰", _animator.countdownText.Text);
        // Null clears the label instead of leaving the last time standing.
        _animator.SetOfferRemaining(null);
        Assert.Equal("", _animator.countdownText.Text);
        _animator.SetPopupActionAvailable(false);
        Assert.False(_animator.actionButton!.Interactable);
    }

    /// <summary>
    /// Both curves meet 0 and 1 at their ends. Halfway, the back curve is already above 1, which is
    /// its overshoot: 1 + 2.70158·(-0.5)³ + 1.70158·(-0.5)² = 1.0876975.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.5f, 1.0876975f)]
    [InlineData(1f, 1f, 1f)]
    public void Easing_curves(float x, float smooth, float back)
    {
        Assert.Equal(smooth, StarterPackAdAnimator.Smooth01(x), 5);
        Assert.Equal(back, StarterPackAdAnimator.EaseOutBack(x), 5);
    }
}
