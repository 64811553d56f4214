/*
 * Runs the chest overlay's reveal coroutines frame by frame and checks how long they last, what
 * they show on the way and that they leave a tile at its base values. Frames starts a routine on
 * the overlay through Wrap and counts engine steps until it ends, while View builds the reward
 * tile that the card and arrow routines animate. The expected counts rest on the animation step,
 * which is the real frame time but at most 0.05 s. Each test case gets its own engine and overlay.
 */
using System.Collections;
using System.Numerics;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Shop;

public sealed class RevealAnimationTests : IDisposable
{
    private readonly TestEngine _engine = GameTest.Engine();
    private readonly ChestOpeningUI _ui;
    private readonly RectTransform _canvas;

    public RevealAnimationTests()
    {
        _canvas = UiFactory.CreateScreenCanvas("Canvas").RectTransform;
        _ui = UiFactory.CreateRect("Reveal", _canvas).GameObject.AddComponent<ChestOpeningUI>();
        // Without a root the overlay hides its own object at creation; the animations need it running.
        _ui.root = UiFactory.CreateRect("Overlay", _canvas).GameObject;
        _ui.GameObject.SetActive(true);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>Runs the routine on the overlay and returns the number of frames it took to end.</summary>
    private int Frames(IEnumerator routine, float delta, int limit = 2000)
    {
        bool done = false;
        _ui.StartCoroutine(Wrap(routine, () => done = true));
        int frames = 0;
        // The limit turns a routine that never ends into a failed assertion instead of a hanging
        // test.
        while (!done && frames < limit)
        {
            _engine.Step(delta);
            frames++;
        }
        Assert.True(done, "the animation ended");
        return frames;
    }

    /// <summary>
    /// Passes on each value the inner routine yields, so the engine waits as it would for the
    /// routine itself. done runs in the same resumption in which the inner routine finishes, so the
    /// wrapper adds no frame to the count.
    /// </summary>
    private static IEnumerator Wrap(IEnumerator inner, Action done)
    {
        while (inner.MoveNext()) yield return inner.Current;
        done();
    }

    /// <summary>
    /// Builds a tile whose recorded base colours are copied from its label and fill. A routine that
    /// leaves a tint behind then differs from CollectedBaseColor or FillBaseColor. The arrow starts
    /// hidden, so a test that finds it active knows the animation revealed it.
    /// </summary>
    private PowerupRewardView View(int level = 1, int required = 3)
    {
        var tile = UiFactory.CreateRect("Tile", _ui.root!.Transform);
        var label = UiFactory.CreateRect("Collected", tile).GameObject.AddComponent<UiText>();
        var fillRect = UiFactory.CreateRect("Fill", tile);
        var fill = fillRect.GameObject.AddComponent<Image>();
        fill.Color = new Color(0.2f, 0.6f, 0.3f, 1f);
        label.Color = new Color(0.9f, 0.9f, 0.9f, 1f);
        var arrow = UiFactory.CreateRect("Upgrade", tile).GameObject;
        arrow.SetActive(false);
        return new PowerupRewardView
        {
            Transform = tile, CollectedText = label, FillImage = fill, UpgradeArrow = arrow, CollectedBaseScale = Vector3.One,
            CollectedBaseColor = label.Color, FillBaseColor = fill.Color, AccentColor = _ui.legendaryTierColor, Level = level, RequiredCopies = required,
        };
    }

    /// <summary>
    /// Inputs outside 0 to 1 are clamped, hence the rows for -1 and 2. At 0.25 the cubic gives 1 -
    /// 0.75³ = 0.578125, the quint 1 - 0.75⁵ = 0.7626953 and the in-out curve 4·0.25³ = 0.0625.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.578125f, 0.7626953f, 0.0625f)]
    [InlineData(0.5f, 0.875f, 0.96875f, 0.5f)]
    [InlineData(0.75f, 0.984375f, 0.9990234f, 0.9375f)]
    [InlineData(2f, 1f, 1f, 1f)]
    public void Easing_curves(float x, float cubic, float quint, float inOut)
    {
        Assert.Equal(cubic, ChestOpeningUI.EaseOutCubic(x), 5);
        Assert.Equal(quint, ChestOpeningUI.EaseOutQuint(x), 5);
        Assert.Equal(inOut, ChestOpeningUI.EaseInOutCubic(x), 5);
    }

    /// <summary>
    /// The middle row fits an arc of 0.075 of the distance: 300 gives 22.5. The others hit the
    /// bounds, since 500 would give 37.5 and 100 only 7.5.
    /// </summary>
    [Theory]
    [InlineData(500f, 32f)]
    [InlineData(100f, 12f)]
    [InlineData(300f, 22.5f)]
    public void The_pop_arcs_by_its_flight_within_12_to_32_units(float distance, float arc) =>
        Assert.Equal(arc, ChestOpeningUI.PopArcHeight(Vector3.Zero, new Vector3(distance, 0f, 0f)), 4);

    [Fact]
    public void A_pop_without_a_duration_lasts_the_default_and_a_long_frame_counts_for_at_most_a_twentieth_of_a_second()
    {
        // A zero duration selects the default of 0.56 s instead of ending the pop at once.
        _ui.rewardPopDuration = 0f;
        var tile = UiFactory.CreateRect("Tile", _ui.root!.Transform);
        tile.LocalScale = new Vector3(2f, 2f, 1f);
        // 0.56 s at 0.05 s a frame: twelve frames of 0.2 s.
        Assert.Equal(12, Frames(_ui.AnimateRewardPop(tile.GameObject), 0.2f));
        Assert.Equal(new Vector3(2f, 2f, 1f), tile.LocalScale);
        Assert.Equal(1f, tile.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        // At 60 frames a second the cap does not apply: 0.56 · 60 = 33.6, so the 34th frame ends
        // it. Running on the same tile also shows that a second pop works from the restored state.
        Assert.Equal(34, Frames(_ui.AnimateRewardPop(tile.GameObject), 1f / 60f));
    }

    [Fact]
    public void A_single_copy_lasts_exactly_the_pulse_without_a_pause()
    {
        var view = View();
        // 0.32 s in frames of 0.03 s: the eleventh frame ends it.
        Assert.Equal(11, Frames(_ui.AnimateCardCopies(view, 0, 1), 0.03f));
        Assert.Equal(GameplayUiText.FormatNumber(1) + "/" + GameplayUiText.FormatNumber(3), view.CollectedText!.Text);
        // One copy of the three required does not reach the next level.
        Assert.False(view.UpgradeArrow!.ActiveSelf);
    }

    [Fact]
    public void Many_copies_speed_up_and_end_on_the_target_with_the_tile_back_at_its_bases()
    {
        // Two copies held plus forty new ones stop at 42 of 60, short of the next level, with the
        // bar at 0.7.
        var view = View(required: 60);
        // A tile scale other than 1 shows that the pulses return to the tile's own scale.
        view.Transform!.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        int frames = Frames(_ui.AnimateCardCopies(view, 2, 40), 1f / 60f);

        // Forty copies of a constant 0.37 s would take 14.8 s; shortening each by ×0.72 ends them in well under 1.5 s.
        Assert.InRange(frames, 60, 90);
        Assert.Equal(GameplayUiText.FormatNumber(42) + "/" + GameplayUiText.FormatNumber(60), view.CollectedText!.Text);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), view.Transform.LocalScale);
        Assert.Equal(Vector3.One, view.CollectedText.Transform.LocalScale);
        Assert.Equal(view.CollectedBaseColor, view.CollectedText.Color);
        Assert.Equal(view.FillBaseColor, view.FillImage!.Color);
        Assert.Equal(42f / 60f, view.FillImage.FillAmount, 4);
    }

    [Fact]
    public void The_label_moves_to_the_next_copy_at_three_tenths_of_a_pulse()
    {
        var view = View(required: 10);
        _ui.StartCoroutine(_ui.AnimateCardCopies(view, 4, 2));
        // 0.05 s is about 0.16 of the 0.32 s pulse, so the label still shows the old count. The
        // next step brings at least 0.10 s, about 0.31 of the pulse, which is just past the
        // switch.
        _engine.Step(0.05f);
        Assert.StartsWith(GameplayUiText.FormatNumber(4) + "/", view.CollectedText!.Text);
        _engine.Step(0.06f);
        Assert.StartsWith(GameplayUiText.FormatNumber(5) + "/", view.CollectedText.Text);
        Assert.True(view.Transform!.LocalScale.X > 1f, "the tile pulses");
    }

    [Fact]
    public void Reaching_the_next_level_reveals_the_arrow_in_capped_real_time()
    {
        var view = View(required: 3);
        view.UpgradeArrow!.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        // The routine ends on UpgradeBaseScale, which View leaves unset, so it has to match the
        // arrow's scale here.
        view.UpgradeBaseScale = new Vector3(1.2f, 1.2f, 1f);
        // Each 0.1 s frame counts as 0.05 s, so seven frames are 0.35 s of animation; uncapped,
        // fewer would do.
        Assert.Equal(7, Frames(_ui.AnimateUpgradeArrow(view), 0.1f));
        Assert.True(view.UpgradeArrow.ActiveSelf);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), view.UpgradeArrow.Transform.LocalScale);
        Assert.Equal(Quaternion.Identity, view.UpgradeArrow.Transform.LocalRotation);
        Assert.Equal(1f, view.UpgradeArrow.GetComponent<CanvasGroup>()!.Alpha);

        // Counting from 2 to the required 3 reveals the arrow from within AnimateCardCopies, with
        // no separate call.
        var counted = View(required: 3);
        Frames(_ui.AnimateCardCopies(counted, 2, 1), 1f / 60f);
        Assert.True(counted.UpgradeArrow!.ActiveSelf);
    }

    [Fact]
    public void The_animation_step_is_the_real_frame_time_capped_at_a_twentieth()
    {
        // A frame of 0.2 s is cut to 0.05 s, while the 0.01 s frame below passes unchanged.
        _engine.Step(0.2f);
        Assert.Equal(0.05f, ChestOpeningUI.GetAnimationDeltaTime());
        _engine.Step(0.01f);
        Assert.Equal(0.01f, ChestOpeningUI.GetAnimationDeltaTime(), 5);
    }
}
