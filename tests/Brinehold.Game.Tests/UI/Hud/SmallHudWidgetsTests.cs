/*
 * Exercises small HUD pieces one by one: the ship status plate, energy text, frame-rate label,
 * scroll-list sizing, sprite frames, shine band, and the click handlers of buttons. A test that
 * needs live objects opens its own engine, builds a canvas in code, adds the component, then calls
 * it directly or steps the engine and reads back text, colour or size. Expected numbers are worked
 * out by hand from the inputs, so a change in rounding, clamping or layout shows up as a wrong
 * value. Pure functions are called without an engine.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Hud;

public sealed class SmallHudWidgetsTests
{
    /// <summary>
    /// Lets the test data stay in ASCII: "13/40" is converted here, so an expected value differs
    /// from the shown text only if the number or its layout is wrong.
    /// </summary>
    private static string Fa(string ascii) => GameplayUiText.ToPersianDigits(ascii)!;

    /// <summary>
    /// Wires a status plate by hand and returns the parts a test reads. The object is inactive
    /// while the component is added and its fields are set, so it is only activated once the
    /// references are in place.
    /// </summary>
    private static ShipWorldStatusHud StatusHud(out UiText name, out Image fill, out UiText health)
    {
        var canvas = UiFactory.CreateScreenCanvas("World");
        var rt = HudLayout.Place("Status", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f));
        name = HudLayout.Label(HudLayout.Place("Name", rt, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(280f, 40f)), "", 36, Color.White);
        var track = HudLayout.Place("Bar", rt, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(260f, 30f));
        fill = HudLayout.FilledBar(track, new Color(1f, 0.2f, 0.1f, 0.8f));
        health = HudLayout.Label(HudLayout.Fill("Health", track), "", 24, Color.White);
        rt.GameObject.SetActive(false);
        var hud = rt.GameObject.AddComponent<ShipWorldStatusHud>();
        hud.nameText = name;
        hud.healthFill = fill;
        hud.healthText = health;
        rt.GameObject.SetActive(true);
        return hud;
    }

    /// <summary>
    /// The text rounds up while the bar keeps the fraction: 12.2 of 40 reads 13/40 but fills 0.305.
    /// Values outside the range clamp to 0 or the maximum, and a maximum of 0 counts as 1, so 0.5
    /// reads 1/1 and fills one half without a division by zero.
    /// </summary>
    [Theory]
    [InlineData(12.2f, 40, "13/40", 12.2f / 40f)]
    [InlineData(55f, 40, "40/40", 1f)]
    [InlineData(-3f, 40, "0/40", 0f)]
    [InlineData(0.5f, 0, "1/1", 0.5f)]
    public void HealthReadsCurrentOverMaximumRoundedUp(float current, int max, string text, float amount)
    {
        using var engine = GameTest.Engine();
        var hud = StatusHud(out _, out var fill, out var health);
        hud.SetHealth(current, max);
        Assert.Equal(Fa(text), health.Text);
        Assert.Equal(amount, fill.FillAmount, 4);
    }

    [Fact]
    public void FlagsColourTheBarAndSetupUndoesAMissionLabel()
    {
        using var engine = GameTest.Engine();
        var hud = StatusHud(out var name, out var fill, out _);
        // Colour, size and position are taken before the first Setup, because the calls below
        // change them and the later assertions need the starting values.
        var authored = fill.Color;
        var size = name.RectTransform.SizeDelta;
        var position = name.RectTransform.AnchoredPosition;

        hud.Setup(new ShipData { DisplayName = "نفتکش", MaxHealth = 80 }, new FlagData { IsHostile = false });
        // Only red, green and blue change for a friendly ship; the bar keeps the alpha it was
        // built with, here 0.8.
        Assert.Equal(new Color(0.12f, 0.88f, 0.24f, authored.A), fill.Color);
        Assert.Equal("نفتکش", name.Text);
        hud.Setup(null, null); // no flag counts as hostile
        Assert.Equal(authored, fill.Color);
        Assert.Equal("—", name.Text);

        hud.SetMissionLabel("اسکورت\nتا بندر", Color.Yellow);
        Assert.Equal(size.Y * 2f, name.RectTransform.SizeDelta.Y);
        // Doubling the height and raising the anchor by height times pivot leaves the lower edge
        // where it was: with height h and pivot p, y + hp - 2hp equals y - hp. The label therefore
        // grows upwards, away from the health bar.
        Assert.Equal(position.Y + size.Y * name.RectTransform.Pivot.Y, name.RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(Color.Yellow.WithAlpha(authored.A), fill.Color);
        // Progress above 1 is clamped, so 1.7 puts the right anchor at 1 and the fill cannot run
        // past its track.
        hud.SetMissionProgress(1.7f, Color.Red);
        Assert.True(hud.MissionProgressRoot!.GameObject.ActiveSelf);
        Assert.Equal(1f, hud.MissionProgressFill!.RectTransform.AnchorMax.X);

        // A plate can be set up again for another ship, so Setup has to restore the label's size
        // and position exactly and hide the progress bar; otherwise the mission layout would stay
        // on the next ship.
        hud.Setup(new ShipData { DisplayName = "ناوچه" }, null);
        Assert.Equal(size, name.RectTransform.SizeDelta);
        Assert.Equal(position, name.RectTransform.AnchoredPosition);
        Assert.False(hud.MissionProgressRoot.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Part seconds round up before the split: 59.5 becomes 60 and reads 1:00, 3725.2 becomes 3726,
    /// which is 62 minutes and 6 seconds. Minutes run past 59 because there is no hours field, and
    /// negative time reads 0:00.
    /// </summary>
    [Theory]
    [InlineData(59.5, "1:00")]
    [InlineData(600.0, "10:00")]
    [InlineData(3725.2, "62:06")]
    [InlineData(-4.0, "0:00")]
    public void EnergyTimesAreMinutesAndSecondsRoundedUp(double seconds, string expected) =>
        Assert.Equal(Fa(expected), EnergyUiDisplay.FormatTime(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void EnergyReadsCurrentOfMaximum() =>
        Assert.Equal(Fa("3") + " از " + Fa("5"), EnergyUiDisplay.FormatEnergy(3, 5));

    /// <summary>
    /// Both rows spread their frames over a quarter of a second: 15 / 0.25 gives 60 and 7 / 0.25
    /// gives 28. Of these two rates only 28 takes the low colour.
    /// </summary>
    [Theory]
    [InlineData(15, true, "FPS 60", false)]
    [InlineData(7, true, "FPS 28", true)]
    public void TheFrameRateLabelCountsFramesOverItsInterval(int frames, bool unscaled, string text, bool low)
    {
        using var engine = GameTest.Engine();
        var canvas = UiFactory.CreateScreenCanvas("Diag");
        var go = UiFactory.CreateUiObject("Fps", canvas.Transform);
        go.AddComponent<UiText>();
        var fps = go.AddComponent<FpsCounterUI>();
        fps.useUnscaledTime = unscaled;
        // The label was not assigned above, so the component has found the text on its own object.
        // Until a first interval is complete it shows dashes.
        Assert.Equal("FPS --", fps.label!.Text);
        // The extra microsecond per frame makes the sum land just past 0.25 seconds; without it
        // float rounding could leave the interval unfinished after the last frame.
        engine.StepFrames(frames, 0.25f / frames + 1e-6f);
        Assert.Equal(text, fps.label.Text);
        Assert.Equal(low ? fps.lowFpsColor : fps.normalColor, fps.label.Color);
    }

    [Fact]
    public void OnGameTimeAPausedGameFreezesTheRate()
    {
        using var engine = GameTest.Engine();
        var go = UiFactory.CreateUiObject("Fps", UiFactory.CreateScreenCanvas("Diag").Transform);
        go.AddComponent<UiText>();
        var fps = go.AddComponent<FpsCounterUI>();
        fps.useUnscaledTime = false;
        // With game time stopped the counter's clock gains nothing, so its interval never ends and
        // the dashes stay, even after 60 frames.
        Time.TimeScale = 0f;
        engine.StepFrames(60);
        // The scale is static state, so it is put back before the assertion, which may throw.
        Time.TimeScale = 1f;
        Assert.Equal("FPS --", fps.label!.Text);
    }

    [Fact]
    public void AGridSectionIsAsTallAsItsRows()
    {
        using var engine = GameTest.Engine();
        var canvas = UiFactory.CreateScreenCanvas("List");
        var content = HudLayout.Place("Content", canvas.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(700f, 100f));
        var grid = HudLayout.Place("Cards", content, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(700f, 10f));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(200f, 200f);
        layout.Spacing = new Vector2(10f, 10f);
        layout.Padding = new RectOffset(20, 20, 20, 20);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        for (int i = 0; i < 7; i++) HudLayout.Place("Card" + i, grid, Vector2.Zero, Vector2.Zero, new Vector2(200f, 200f));
        // An inactive child 300 high, there to prove that hidden children add nothing to the
        // content height.
        var hidden = HudLayout.Place("Hidden", content, Vector2.Zero, Vector2.Zero, new Vector2(100f, 300f));
        hidden.GameObject.SetActive(false);
        var sizer = content.GameObject.AddComponent<ScrollGridContentSizer>();
        sizer.extraHeight = 5f;

        sizer.Layout();
        // Seven cards in three columns need three rows: 20 + 20 padding, 3 x 200 cells and 2 x 10
        // gaps make 660. The content then adds its extra 5.
        Assert.Equal(660f, grid.Rect.Height, 2);
        Assert.Equal(665f, content.Rect.Height, 2);

        layout.Constraint = GridConstraint.FixedRowCount;
        layout.ConstraintCount = 2;
        // With a fixed row count the height follows from the two rows, whatever the number of
        // cards: 450 here.
        Assert.Equal(20f + 20f + 2f * 200f + 10f, sizer.GridHeight(layout), 2);
        // The override beats the grid's own constraint: seven columns put the seven cards in one
        // row, so 40 of padding plus 200 gives 240.
        sizer.columnCountOverride = 7;
        Assert.Equal(240f, sizer.GridHeight(layout), 2);
    }

    [Fact]
    public void AnEmptyContentIsOnlyItsPaddingAndExtraHigh()
    {
        using var engine = GameTest.Engine();
        var canvas = UiFactory.CreateScreenCanvas("List");
        var content = HudLayout.Place("Content", canvas.Transform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(700f, 400f));
        var sizer = content.GameObject.AddComponent<ScrollGridContentSizer>();
        sizer.padding = new RectOffset(0, 0, 12, 8);
        sizer.extraHeight = 30f;
        sizer.Layout();
        // 12 + 8 of padding plus 30 extra. The content starts at 400, so this also shows that the
        // sizer shrinks it.
        Assert.Equal(50f, content.Rect.Height, 2);
    }

    /// <summary>
    /// The frame is seconds times 12. Without looping it stops at the last index, so 3 seconds (36)
    /// gives 4; with looping it wraps, so 6 of 5 frames gives 1. A single looping frame stays at 0.
    /// </summary>
    [Theory]
    [InlineData(5, false, 4f / 12f, 4)]
    [InlineData(5, false, 3f, 4)]
    [InlineData(5, true, 6f / 12f, 1)]
    [InlineData(1, true, 9f, 0)]
    public void SpriteFramesLoopOrHoldTheLast(int count, bool loop, float seconds, int frame)
    {
        var anim = new UISpriteAnimation { frames = new Sprite?[count], framesPerSecond = 12f, loop = loop };
        Assert.Equal(frame, anim.FrameAt(seconds));
    }

    [Fact]
    public void AStillShineWaitsOutsideTheSpriteAndAMovingOneCrossesItInTwoSeconds()
    {
        using var engine = GameTest.Engine();
        var go = UiFactory.CreateUiObject("Shine", UiFactory.CreateScreenCanvas("Shop").Transform);
        var shine = go.AddComponent<UIShineAnimator>();
        shine.speed = 0f;
        engine.StepFrames(10);
        float h = shine.width * 0.5f;
        // The right edge of the band, its centre plus half its width, is still left of 0, so
        // nothing of it shows on the sprite.
        Assert.True(shine.BandCentre() + h < 0f);
        Assert.NotNull(shine.RuntimeMaterial);

        shine.speed = 0.5f;
        engine.StepSeconds(1f);
        Assert.Equal(0.5f, shine.BandCentre(), 2); // half way at one second
        engine.StepSeconds(0.5f);
        // At 0.5 cycles per second, 1.5 seconds is 0.75 of a crossing. The centre travels from -m
        // to 1 + m, which gives 0.75 + 0.5m; 0.865 means m is about 0.23. The ten frames at zero
        // speed must have added no progress.
        Assert.Equal(0.865f, shine.BandCentre(), 2); // three quarters of the way from fully before to fully after
    }

    [Fact]
    public void BindingTheDeployButtonTwiceLeavesOneHandler()
    {
        using var engine = GameTest.Engine();
        var go = UiFactory.CreateUiObject("Deploy", UiFactory.CreateScreenCanvas("Battle").Transform);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var deploy = go.AddComponent<DroneDeployUI>();
        deploy.Bind(button, null);
        // The second call must replace or skip the first subscription; two handlers would make one
        // press count twice.
        deploy.Bind(button, null);
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void ButtonsGetOneClickHandlerEvenWhenRegisteredAgain()
    {
        using var engine = GameTest.Engine();
        var canvas = UiFactory.CreateScreenCanvas("Menu");
        var clicks = canvas.GameObject.AddComponent<UiButtonClickAudio>();
        var go = UiFactory.CreateUiObject("Play", canvas.Transform);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        engine.StepFrames(3);
        Assert.Equal(1, button.OnClick.ListenerCount);
        // Asks for another registration pass over a button that already has its handler; a second
        // one would play the click twice.
        clicks.QueueRegistration();
        engine.StepFrames(2);
        Assert.Equal(1, button.OnClick.ListenerCount);

        // A button added later is picked up by the next refresh.
        var late = UiFactory.CreateUiObject("Later", go.Transform);
        late.AddComponent<Image>();
        var lateButton = late.AddComponent<Button>();
        engine.StepSeconds(0.8f);
        Assert.Equal(1, lateButton.OnClick.ListenerCount);
        // The late button sits under the first one rather than directly under the canvas, so the
        // refresh has to reach nested buttons and must not count the first again.
        Assert.Equal(2, clicks.RegisteredCount);
    }
}
