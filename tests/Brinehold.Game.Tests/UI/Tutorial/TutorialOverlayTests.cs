/*
 * Exercises the tutorial manager together with its on-screen parts: the typed message, the got-it
 * button, the spotlight dimmer and the ship tips. Apart from the two tests of static helpers, each
 * test starts a game through the fixture, builds a wired manager with Overlay, drives it by engine
 * steps, direct advance calls or raised events, and reads the outcome from the manager and the
 * save. StartGame has to come first, since the save is where completed steps and seen tips are
 * looked up afterwards.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Gameplay;
using Brinehold.UI.Tutorial;
using static Brinehold.Game.Tests.UI.Tutorial.TutorialRunnerFixture;

namespace Brinehold.Game.Tests.UI.Tutorial;

public sealed class TutorialOverlayTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// fixture, and with it a fresh engine and reset tutorial statics.
    /// </summary>
    private readonly TutorialRunnerFixture _f = new();

    public void Dispose() => _f.Dispose();

    // A runner with a message field and a got-it button under a screen canvas.
    private static TutorialManager Overlay(params TutorialStep[] steps)
    {
        var canvas = UiFactory.CreateScreenCanvas("overlay");
        var go = UiFactory.CreateRect("Tutorial", canvas.Transform).GameObject;
        // The object stays inactive until the references and steps are filled in, so whatever the
        // manager does on activation finds them in place. Activating it earlier would run that
        // code against an empty step list.
        go.SetActive(false);
        var text = UiFactory.CreateRect("Message", go.Transform);
        text.SizeDelta = new Vector2(900f, 300f);
        var label = text.GameObject.AddComponent<UiText>();
        var gotIt = UiFactory.CreateRect("GotIt", go.Transform).GameObject.AddComponent<Button>();
        var dimmer = UiFactory.CreateRect("Dimmer", go.Transform);
        dimmer.Stretch();
        var m = go.AddComponent<TutorialManager>();
        m.messageText = label;
        m.gotItButton = gotIt;
        m.spotlightDimmer = dimmer.GameObject.AddComponent<TutorialSpotlightDimmer>();
        m.steps.AddRange(steps);
        go.SetActive(true);
        return m;
    }

    [Fact]
    public void At_ninety_characters_a_second_and_thirty_frames_three_characters_appear_each_frame()
    {
        _f.StartGame();
        var m = Overlay(new TutorialStep { Id = "typed", Message = "سلام به ناوگان خوش آمدید" });
        m.StartTutorial();
        var text = m.messageText!;
        // The message has 24 text elements. Five sampled frames at three each reach about 15, so
        // no sampled difference is cut short by the end of the text.
        int n = text.TextElementCount;
        Assert.True(m.IsTyping);
        Assert.False(m.gotItButton!.GameObject.ActiveSelf);
        var seen = new List<int>();
        for (int frame = 0; frame < 5; frame++)
        {
            _f.Engine.Step(1f / 30f);
            seen.Add(text.VisibleTextElementCount);
        }
        // Differences are compared instead of totals, so the count shown after the first frame
        // does not matter. At 90 characters a second, a frame of 1/30 s gives 90 / 30 = 3.
        for (int i = 1; i < seen.Count; i++) Assert.Equal(3, seen[i] - seen[i - 1]);
        // Twenty more frames leave room for 60 further elements, well past the 24 in the message,
        // so typing has to be over and the button, hidden until then, has to appear.
        _f.Engine.StepFrames(20, 1f / 30f);
        Assert.False(m.IsTyping);
        Assert.Equal(n, text.VisibleTextElementCount);
        Assert.True(m.gotItButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Got_it_during_typing_only_finishes_the_text_and_a_second_press_completes()
    {
        var save = _f.StartGame();
        var m = Overlay(new TutorialStep { Id = "typed", Message = "یک پیام بلند برای آزمودن" });
        m.StartTutorial();
        // No engine step has run since the start, so the text is still being typed and this press
        // is spent on revealing it.
        m.AdvanceCurrentStep();
        Assert.False(m.IsTyping);
        Assert.Equal("typed", m.CurrentStepId);
        // A value of -1 lifts the limit on visible characters, so the whole message shows whatever
        // its length.
        Assert.Equal(-1, m.messageText!.MaxVisibleCharacters);
        m.AdvanceCurrentStep();
        Assert.True(save.HasCompletedTutorialStep("typed"));
    }

    [Fact]
    public void A_required_click_during_typing_completes_the_text_and_the_step()
    {
        var save = _f.StartGame();
        var m = Overlay(new TutorialStep { Id = "click", Message = "اینجا بزنید" });
        m.StartTutorial();
        // Unlike a got-it press, a click on the required target is not spent on finishing the
        // text: one call ends the typing and completes the step.
        m.AdvanceFromRequiredClick();
        Assert.True(save.HasCompletedTutorialStep("click"));
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter; C# rejects a parameter type
    /// less accessible than its method.
    /// </summary>
    public enum TargetKind { None, Plain, WithButton, FollowShip }

    /// <summary>
    /// The authored mode is kept only if the target can support it. A button click on a plain
    /// rectangle becomes a click on the spotlight area, and either click mode without a target
    /// becomes the got-it button, so the player is not left with nothing to press. Manual stays
    /// Manual even without a target.
    /// </summary>
    [Theory]
    [InlineData(TargetKind.WithButton, TutorialAdvanceMode.TargetButtonClick, TutorialAdvanceMode.TargetButtonClick)]
    [InlineData(TargetKind.Plain, TutorialAdvanceMode.TargetButtonClick, TutorialAdvanceMode.SpotlightAreaClick)]
    [InlineData(TargetKind.FollowShip, TutorialAdvanceMode.TargetButtonClick, TutorialAdvanceMode.TargetButtonClick)]
    [InlineData(TargetKind.Plain, TutorialAdvanceMode.SpotlightAreaClick, TutorialAdvanceMode.SpotlightAreaClick)]
    [InlineData(TargetKind.None, TutorialAdvanceMode.SpotlightAreaClick, TutorialAdvanceMode.GotItButton)]
    [InlineData(TargetKind.None, TutorialAdvanceMode.TargetButtonClick, TutorialAdvanceMode.GotItButton)]
    [InlineData(TargetKind.None, TutorialAdvanceMode.Manual, TutorialAdvanceMode.Manual)]
    public void Advance_modes_resolve_by_target(TargetKind kind, TutorialAdvanceMode authored, TutorialAdvanceMode expected)
    {
        var canvas = UiFactory.CreateScreenCanvas("c");
        var step = new TutorialStep { AdvanceMode = authored };
        if (kind is TargetKind.Plain or TargetKind.WithButton) step.Target = UiFactory.CreateRect("t", canvas.Transform);
        if (kind == TargetKind.WithButton) step.Target!.GameObject.AddComponent<Button>();
        // No Target is set for this kind; following a ship alone is enough to keep
        // TargetButtonClick.
        if (kind == TargetKind.FollowShip) step.FollowFirstHostileShip = true;
        Assert.Equal(expected, TutorialManager.ResolveAdvanceMode(step));
    }

    [Fact]
    public void A_target_button_step_completes_from_the_button_and_lets_go_of_it()
    {
        var save = _f.StartGame();
        var canvas = UiFactory.CreateScreenCanvas("c");
        var button = UiFactory.CreateRect("b", canvas.Transform).GameObject.AddComponent<Button>();
        var m = Overlay(new TutorialStep { Id = "press", AdvanceMode = TutorialAdvanceMode.TargetButtonClick, Target = (RectTransform)button.Transform, UseTypingEffect = false });
        m.StartTutorial();
        // The manager subscribes to the button when the step is shown. A new button has no other
        // listeners, so the count is exactly one.
        Assert.Equal(1, button.OnClick.ListenerCount);
        button.OnClick.Invoke();
        Assert.True(save.HasCompletedTutorialStep("press"));
        // The listener has to be removed on completion, or a later press of the same button would
        // still reach the tutorial.
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void Without_a_followed_ship_the_spotlight_falls_back_to_full_dim()
    {
        _f.StartGame();
        var m = Overlay(new TutorialStep { Id = "ship", FollowFirstHostileShip = true, UseTypingEffect = false });
        m.canvasRoot = m.GameObject.GetComponentInParent<Canvas>()!.RectTransform;
        m.StartTutorial();
        // No ship was registered, so there is no rectangle to light and the dimmer has no
        // spotlight, although the step itself is running.
        Assert.False(m.TryGetFollowedShipRect(m.CurrentStep!, out _));
        Assert.False(m.spotlightDimmer!.HasSpotlight);
    }

    /// <summary>
    /// One string serves as both name and tip id, so the tests can look a ship's tip up in the save
    /// by the same text.
    /// </summary>
    private static ShipData Ship(string tip) => new() { Name = tip, TutorialTipId = tip, TutorialTipMessage = "پیام " + tip };

    [Fact]
    public void Ship_tips_keep_one_waiting_slot_and_are_marked_seen_when_done()
    {
        var save = _f.StartGame();
        var m = Overlay(new TutorialStep { Id = "list", UseTypingEffect = false });
        m.StartTutorial();
        m.GetType(); // the list step is on screen
        // All three arrive while the list step is showing. The single slot is overwritten each
        // time, so tip-c remains and tip-a and tip-b are dropped without being marked as seen.
        foreach (var id in new[] { "tip-a", "tip-b", "tip-c" }) RaiseIntroduced(Ship(id));
        Assert.Equal("tip-c", m.QueuedShipTip!.TutorialTipId);
        // The list step has no typing effect, so one press completes it and the waiting tip takes
        // its place in the same call.
        m.AdvanceCurrentStep();
        Assert.True(m.CurrentStepIsShipTip);
        Assert.Equal("tip-c", m.CurrentStepId);
        Assert.Equal("tip-c", save.ActiveTutorialStepId);
        m.AdvanceCurrentStep(); // finishes the typing only
        Assert.Equal("tip-c", m.CurrentStepId);
        m.AdvanceCurrentStep();
        Assert.True(save.HasSeenShipTutorial("tip-c"));
        Assert.True(save.HasCompletedTutorialStep("tip-c"));
        Assert.False(save.HasSeenShipTutorial("tip-a"));
        Assert.False(m.IsRunning);
        // The tip is already marked as seen in the save, so introducing the same ship again starts
        // nothing.
        RaiseIntroduced(Ship("tip-c"));
        Assert.False(m.IsRunning);
    }

    [Fact]
    public void A_ship_tip_stays_at_least_one_second_and_the_battle_end_drops_it_unseen()
    {
        var save = _f.StartGame();
        var m = Overlay();
        // Half a second is below the one-second floor. At 0.8 s the tip is still up, which a plain
        // 0.5 s timer would not allow; at 0.8 + 0.3 = 1.1 s it has ended and counts as seen.
        m.shipTipDurationSeconds = 0.5f;
        RaiseIntroduced(Ship("tip-a"));
        _f.Engine.StepSeconds(0.8f);
        Assert.Equal("tip-a", m.CurrentStepId);
        _f.Engine.StepSeconds(0.3f);
        Assert.True(save.HasSeenShipTutorial("tip-a"));

        // With no step running, tip-b is shown at once and tip-c goes into the waiting slot, so
        // the stop below has both a current and a queued tip to drop.
        RaiseIntroduced(Ship("tip-b"));
        RaiseIntroduced(Ship("tip-c"));
        TutorialManager.StopAllForGameplayEnd();
        Assert.False(m.IsRunning);
        Assert.Null(m.QueuedShipTip);
        // Being cut off by the end of a battle does not count as seen, so the tip can still be
        // offered later.
        Assert.False(save.HasSeenShipTutorial("tip-b"));
    }

    [Fact]
    public void A_tip_step_lets_every_touch_through_and_never_pauses()
    {
        var tip = TutorialManager.BuildShipTipStep(Ship("t"));
        Assert.True(tip.AllowGameplayInput);
        Assert.False(tip.PauseGameplay);
        Assert.False(tip.ShowTouchPointer);
        Assert.Equal(TutorialManager.ShipTipSequenceId, tip.SequenceId);
    }

    /// <summary>
    /// A C# event can be invoked only inside its declaring class, so the private backing field is
    /// read by reflection. This relies on the event being field-like and keeping its name. The
    /// field is null while nobody subscribes, and then nothing is called.
    /// </summary>
    private static void RaiseIntroduced(ShipData data)
    {
        // The bus raises the event for every ship the spawner registers; a registered ship needs a scene object.
        var field = typeof(TutorialRuntime).GetField("ShipIntroduced", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic);
        ((Action<ShipData>?)field!.GetValue(null))?.Invoke(data);
    }
}
