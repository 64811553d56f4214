/*
 * Covers how the tutorial runner chooses, shows and completes steps, without any message, button
 * or dimmer attached. Tests build a runner from step definitions, start it directly or by a
 * signal, then raise signals on the static bus, advance by hand or let engine time pass. The
 * recurring pattern is a walk along the step list: finishing one step looks for the next eligible
 * one, and when none is left the runner goes idle but still reacts to signals. Completion is kept
 * in the save, or in stored settings when there is no save.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Gameplay;
using Brinehold.UI.Tutorial;
using static Brinehold.Game.Tests.UI.Tutorial.TutorialRunnerFixture;

namespace Brinehold.Game.Tests.UI.Tutorial;

public sealed class TutorialRunnerTests : IDisposable
{
    private readonly TutorialRunnerFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Completion_reads_the_save_the_skipped_sequences_and_moves_a_legacy_setting_into_the_save()
    {
        var save = _f.StartGame();
        // One step for each way completion can be decided: a by the save, b by its skipped
        // sequence, c by an old setting, d as repeatable, and the last with a blank id. The runner
        // is never started, because IsStepCompleted only needs the definitions and the stored
        // state.
        var m = Runner(Step("a"), Step("b", s => s.SequenceId = "seq"), Step("c"), Step("d", s => s.PlayOnce = false), Step(" "));
        save.MarkTutorialStepCompleted("a");
        save.MarkTutorialSequenceSkipped("seq");
        StoredSettings.SetInt("tutorial_step_c", 1);
        // Step d has the same old setting as c, which shows that PlayOnce = false overrules a
        // stored completion.
        StoredSettings.SetInt("tutorial_step_d", 1);

        Assert.True(m.IsStepCompleted(m.steps[0]));
        Assert.True(m.IsStepCompleted(m.steps[1]));
        Assert.True(m.IsStepCompleted(m.steps[2]));
        // Checked after the query on c, because that query is what copies the old setting into the
        // save.
        Assert.True(save.HasCompletedTutorialStep("c"));
        Assert.False(m.IsStepCompleted(m.steps[3]));
        // A blank id cannot identify a stored completion, so such a step counts as open, and so
        // does a null step.
        Assert.False(m.IsStepCompleted(m.steps[4]));
        Assert.False(m.IsStepCompleted(null));
    }

    [Fact]
    public void Without_a_save_completion_is_written_to_the_legacy_setting()
    {
        // StartGame is not called, so no save exists and completion falls back to the setting
        // named tutorial_step_ plus the step id. The walk goes on to the second step all the same.
        var m = Runner(Step("first"), Step("second"));
        m.StartTutorial();
        Assert.Equal("first", m.CurrentStepId);
        m.AdvanceCurrentStep();
        Assert.Equal(1, StoredSettings.GetInt("tutorial_step_first"));
        Assert.Equal("second", m.CurrentStepId);
    }

    /// <summary>
    /// A prerequisite blocks both when it is still open and when its id is not in the list. The day
    /// limits are inclusive and 0 means no limit: with a minimum of 3, day 2 fails and day 3
    /// passes, while a maximum of 0 does not stop day 1. The weapon gate fails because the gun is
    /// not unlocked in this save.
    /// </summary>
    [Theory]
    // prerequisite, min day, max day, weapon gate, drone gate, day, drone used, expected
    [InlineData("", 0, 0, false, false, 1, false, true)]
    [InlineData("done", 0, 0, false, false, 1, false, true)]
    [InlineData("open", 0, 0, false, false, 1, false, false)]
    [InlineData("missing", 0, 0, false, false, 1, false, false)]
    [InlineData("", 3, 0, false, false, 2, false, false)]
    [InlineData("", 3, 0, false, false, 3, false, true)]
    [InlineData("", 0, 2, false, false, 3, false, false)]
    [InlineData("", 0, 0, true, false, 1, false, false)]
    [InlineData("", 0, 0, false, true, 1, false, true)]
    [InlineData("", 0, 0, false, true, 1, true, false)]
    public void Eligibility_checks_prerequisite_day_weapon_and_drone(string prerequisite, int min, int max, bool weapon, bool drone,
        int day, bool droneUsed, bool expected)
    {
        var save = _f.StartGame();
        save.CurrentDayNumber = day;
        save.HasUsedSpecialDrone = droneUsed;
        // Only "done" is completed; "open" is in the runner's list but unfinished, and "missing"
        // is not in the list at all.
        save.MarkTutorialStepCompleted("done");
        var step = Step("x", s =>
        {
            s.PrerequisiteStepId = prerequisite;
            s.MinimumDayNumber = min;
            s.MaximumDayNumber = max;
            s.RequireTargetWeaponUnlocked = weapon;
            s.TargetWeapon = WeaponType.Gun;
            s.RequireSpecialDroneNeverUsed = drone;
        });
        var m = Runner(Step("done"), Step("open"), step);
        Assert.Equal(expected, m.IsStepEligible(step));
    }

    [Fact]
    public void A_step_waiting_for_a_latched_signal_is_passed_over_then_shown_when_the_signal_arrives()
    {
        _f.StartGame();
        var m = Runner(Step("shop", s => s.TriggerSignal = TutorialSignal.ShopOpened));
        m.StartTutorial();
        // The step's signal has not come yet, so the walk passes over it, finds nothing else and
        // ends the flow.
        Assert.False(m.IsRunning);
        Assert.True(m.HasFinishedFlow);
        // A finished flow still listens. The signal brings the step up, and showing it consumes
        // the latch, so the same event cannot trigger it a second time.
        TutorialRuntime.Raise(TutorialSignal.ShopOpened, 0);
        Assert.Equal("shop", m.CurrentStepId);
        Assert.False(TutorialRuntime.LatchedSignals.ContainsKey(TutorialSignal.ShopOpened));
    }

    [Fact]
    public void A_latched_trigger_raised_while_another_step_shows_is_picked_up_by_the_walk()
    {
        _f.StartGame();
        var m = Runner(Step("intro"), Step("shop", s => s.TriggerSignal = TutorialSignal.ShopOpened));
        m.StartTutorial();
        // The signal does not interrupt the running step. It stays latched, and the walk after
        // "intro" finds it and shows "shop" without another raise.
        TutorialRuntime.Raise(TutorialSignal.ShopOpened, 0);
        Assert.Equal("intro", m.CurrentStepId);
        m.AdvanceCurrentStep();
        Assert.Equal("shop", m.CurrentStepId);
    }

    [Fact]
    public void A_non_latched_trigger_is_shown_only_when_it_arrives_while_idle()
    {
        _f.StartGame();
        var m = Runner(Step("intro"), Step("spawn", s => s.TriggerSignal = TutorialSignal.MissileIntercepted));
        m.StartTutorial();
        // MissileIntercepted is not latched, so raising it while "intro" is on screen leaves
        // nothing behind and the walk afterwards ends idle. Only the second raise, with no step
        // showing, brings up "spawn".
        TutorialRuntime.Raise(TutorialSignal.MissileIntercepted, 0);
        m.AdvanceCurrentStep();
        Assert.False(m.IsRunning);
        TutorialRuntime.Raise(TutorialSignal.MissileIntercepted, 0);
        Assert.Equal("spawn", m.CurrentStepId);
    }

    [Fact]
    public void A_successor_whose_completion_signal_is_latched_completes_inside_the_same_call()
    {
        var save = _f.StartGame();
        var m = Runner(
            Step("fire", s => { s.AdvanceMode = TutorialAdvanceMode.Manual; s.CompletionSignal = TutorialSignal.ShotAccepted; }),
            Step("reload", s => { s.AdvanceMode = TutorialAdvanceMode.Manual; s.CompletionSignal = TutorialSignal.WeaponAmmoDepleted; }),
            Step("last"));
        m.StartTutorial();
        TutorialRuntime.Raise(TutorialSignal.WeaponAmmoDepleted, 0); // latched while "fire" waits
        Assert.Equal("fire", m.CurrentStepId);
        // A chain inside one Raise: the shot completes "fire", the walk shows "reload", the
        // latched WeaponAmmoDepleted completes that at once, and the walk moves on to "last".
        // Without the check for latched signals on showing a step, "reload" would wait for an
        // event that has already happened.
        TutorialRuntime.Raise(TutorialSignal.ShotAccepted, 0);
        Assert.True(save.HasCompletedTutorialStep("fire"));
        Assert.True(save.HasCompletedTutorialStep("reload"));
        Assert.Equal("last", m.CurrentStepId);
    }

    /// <summary>
    /// A step that points at the special drone button accepts DroneDeployed in addition to its own
    /// completion signal. The second row shows that without that target the same signal does
    /// nothing, and the third that the configured signal works as usual.
    /// </summary>
    [Theory]
    [InlineData(TutorialSignal.DroneDeployed, true, true)]
    [InlineData(TutorialSignal.DroneDeployed, false, false)]
    [InlineData(TutorialSignal.WeaponSelected, false, true)]
    public void Drone_deployed_completes_a_drone_button_step_whatever_its_completion_signal(TutorialSignal raised, bool droneTarget, bool completes)
    {
        var save = _f.StartGame();
        var m = Runner(Step("drone", s =>
        {
            s.AdvanceMode = TutorialAdvanceMode.Manual;
            s.CompletionSignal = TutorialSignal.WeaponSelected;
            s.UseSpecialDroneButtonTarget = droneTarget;
        }));
        m.StartTutorial();
        // The value 3 plays no part, since the step does not ask for the value to match.
        TutorialRuntime.Raise(raised, 3);
        Assert.Equal(completes, save.HasCompletedTutorialStep("drone"));
    }

    [Fact]
    public void The_completion_value_must_match_when_asked()
    {
        var save = _f.StartGame();
        var m = Runner(Step("gun", s => { s.CompletionSignal = TutorialSignal.WeaponSelected; s.MatchSignalValue = true; s.RequiredSignalValue = 2; }));
        m.StartTutorial();
        // The kind is right but the value is 1 while the step requires 2, so the step stays; the
        // next raise carries 2 and completes it.
        TutorialRuntime.Raise(TutorialSignal.WeaponSelected, 1);
        Assert.False(save.HasCompletedTutorialStep("gun"));
        TutorialRuntime.Raise(TutorialSignal.WeaponSelected, 2);
        Assert.True(save.HasCompletedTutorialStep("gun"));
    }

    [Fact]
    public void A_delayed_step_waits_in_real_time_and_ignores_signals_meanwhile()
    {
        var save = _f.StartGame();
        var m = Runner(Step("later", s => { s.DelayBeforeShowingSeconds = 1f; s.CompletionSignal = TutorialSignal.ShotAccepted; }));
        // With game time frozen, the delay can only elapse if it is counted in real time.
        _f.Engine.TimeScale = 0f;
        m.StartTutorial();
        // During the delay the runner counts as running but has no current step, and the save
        // names no active step until this one is really shown.
        Assert.True(m.IsRunning);
        Assert.Null(m.CurrentStep);
        Assert.Equal("", save.ActiveTutorialStepId);
        TutorialRuntime.Raise(TutorialSignal.ShotAccepted, 0);
        _f.Engine.StepSeconds(0.5f);
        Assert.Null(m.CurrentStep);
        // Together 0.5 + 0.6 = 1.1 s, just past the one-second delay.
        _f.Engine.StepSeconds(0.6f);
        Assert.Equal("later", m.CurrentStepId);
        // The shot raised while waiting is not a latched kind, so it is gone and the step stays.
        Assert.False(save.HasCompletedTutorialStep("later"));
    }

    [Fact]
    public void A_pausing_step_restores_the_exact_scale_and_ends_a_running_hit_stop_first()
    {
        _f.StartGame();
        // The fake is never handed to the runner; it only exists in the scene, and the runner has
        // to find it there.
        var stop = new GameObject("hit feedback").AddComponent<FakeHitStop>();
        stop.ScaleDuringHold = 0.05f;
        stop.ScaleAfter = 0.5f;
        // Stands for a hit stop in progress, which has slowed the game to 0.05 when the step wants
        // to pause.
        Time.TimeScale = 0.05f;
        var m = Runner(Step("pause", s => s.PauseGameplay = true));
        m.StartTutorial();
        // The order matters. The hit stop is finished first, which sets the scale to 0.5, and only
        // then is the scale remembered and set to 0. Remembering it earlier would bring back 0.05
        // after the step and leave the game in slow motion.
        Assert.True(stop.Finished);
        Assert.Equal(0f, Time.TimeScale);
        m.AdvanceCurrentStep();
        Assert.Equal(0.5f, Time.TimeScale);
    }

    [Fact]
    public void Skipping_a_sequence_completes_all_its_steps_and_walks_on()
    {
        var save = _f.StartGame();
        var m = Runner(Step("a1", s => s.SequenceId = "a"), Step("b1", s => s.SequenceId = "b"), Step("a2", s => s.SequenceId = "a"), Step("c"));
        m.StartTutorial();
        // Steps of sequence a are not adjacent: a1 is showing and a2 comes after b1. Skipping
        // completes both, so the walk goes to b1, and skipping b then goes straight to c instead
        // of stopping at a2.
        m.SkipCurrentSequence();
        Assert.True(save.HasSkippedTutorialSequence("a"));
        Assert.True(save.HasCompletedTutorialStep("a2"));
        Assert.Equal("b1", m.CurrentStepId);
        m.SkipCurrentSequence();
        Assert.Equal("c", m.CurrentStepId);
    }

    [Fact]
    public void A_save_with_an_active_step_resumes_it_before_earlier_open_steps()
    {
        var save = _f.StartGame();
        // Set before the start, because the start reads it to decide where to resume. Without it,
        // the walk would begin at "one", which is still open.
        save.ActiveTutorialStepId = "two";
        var m = Runner(Step("one"), Step("two"));
        m.StartTutorial();
        Assert.Equal("two", m.CurrentStepId);
    }

    [Fact]
    public void Skipping_every_tutorial_ends_the_flow_and_ignores_menu_ready()
    {
        var save = _f.StartGame();
        // MenuReady normally starts the walk, but with this flag it does nothing. An explicit
        // start marks the flow as finished without showing a step.
        save.AllTutorialsSkipped = true;
        var m = Runner(Step("one"));
        TutorialRuntime.Raise(TutorialSignal.MenuReady, 0);
        Assert.False(m.IsRunning);
        m.StartTutorial();
        Assert.True(m.HasFinishedFlow);
        Assert.False(m.IsRunning);
    }

    [Fact]
    public void Menu_ready_starts_the_walk_and_offers_the_loss_streak_step()
    {
        var save = _f.StartGame();
        save.AdaptiveLossStreak = 3;
        var m = Runner(Step("streak", s => s.TriggerSignal = TutorialSignal.LossStreakReached));
        // The test never raises LossStreakReached itself. The streak of 3 in the save is enough
        // for MenuReady to offer the step that waits for that signal.
        TutorialRuntime.Raise(TutorialSignal.MenuReady, 0);
        Assert.Equal("streak", m.CurrentStepId);
    }

    [Fact]
    public void Stop_all_for_gameplay_end_drops_destroyed_runners_and_keeps_the_active_step()
    {
        var save = _f.StartGame();
        var gone = Runner(Step("x"));
        var live = Runner(Step("y"));
        // Destroyed while still in the static list of managers, so the stop below has to cope with
        // a dead entry and remove it.
        EngineObject.DestroyImmediate(gone.GameObject);
        live.StartTutorial();
        TutorialManager.StopAllForGameplayEnd();
        Assert.False(live.IsRunning);
        Assert.DoesNotContain(gone, TutorialManager.ActiveManagers);
        // The interrupted step stays active in the save, so a later start can resume it.
        Assert.Equal("y", save.ActiveTutorialStepId);
    }

    [Fact]
    public void A_play_once_false_step_shows_every_start_and_blocks_its_dependants()
    {
        _f.StartGame();
        var m = Runner(Step("again", s => s.PlayOnce = false), Step("after", s => s.PrerequisiteStepId = "again"));
        m.StartTutorial();
        m.AdvanceCurrentStep();
        // A repeatable step is not recorded as completed, so "after" never has its prerequisite
        // met, and the walk ends without showing "again" a second time in the same run.
        Assert.False(m.IsRunning);
        m.StartTutorial();
        Assert.Equal("again", m.CurrentStepId);
    }

    [Fact]
    public void An_auto_completing_step_finishes_on_real_time_while_the_battle_is_paused()
    {
        var save = _f.StartGame();
        var m = Runner(Step("timed", s => { s.AutoCompleteAfterSeconds = 0.5f; s.PauseGameplay = true; }));
        m.StartTutorial();
        // The step itself sets the scale to 0, so its 0.5 s limit must run on real time, or it
        // would never end. Completion also restores the scale to 1.
        _f.Engine.StepSeconds(0.6f);
        Assert.True(save.HasCompletedTutorialStep("timed"));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// A minimal hit stop that records being finished and sets a known scale, so the test can tell
    /// which scale the runner remembered.
    /// </summary>
    private sealed class FakeHitStop : Behaviour, ILethalHitStop
    {
        public float ScaleDuringHold;
        public float ScaleAfter;
        public bool Finished;

        public void FinishLethalHitStop()
        {
            Finished = true;
            Time.TimeScale = ScaleAfter;
        }
    }
}
