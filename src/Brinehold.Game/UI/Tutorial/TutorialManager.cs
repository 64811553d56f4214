/*
 * Walks the step list and decides which step is shown, when it completes and what is remembered. A
 * walk starts by a call, by playOnStart or by a signal; ShowNextStepFrom picks the next suitable
 * step, ScheduleOrShow waits if needed, and ShowStepInternal puts it up. Clicks, signals and
 * timers all end in CompleteCurrentStep, which records the step and searches on from the next
 * index, until nothing fits and StopTutorial clears up. _isRunning is also true during the delay
 * before a step, when _currentStep is null, so code that needs a step must test both. Waits use
 * unscaled time, because a step may set the time scale to zero.
 */
using System.Collections;
using Brinehold.Audio;
using Brinehold.Backend;
using Brinehold.Gameplay;

namespace Brinehold.UI.Tutorial;

/// <summary>
/// Runs a scene's tutorial: walks its ordered step list, shows one step at a time over a dimmed
/// screen with a spotlight, waits for the game's signals and remembers every completed step in the
/// save so that each is shown once. Also shows the one-time tips of newly seen ship types.
/// </summary>
public sealed partial class TutorialManager : Behaviour
{
    public const int LossStreakTutorialThreshold = 3;

    /// <summary>
    /// Managers enabled at present: OnEnable adds and OnDisable removes them.
    /// </summary>
    private static readonly List<TutorialManager> s_activeManagers = new();

    public bool playOnStart;
    public float playOnStartDelaySeconds = 2f;
    /// <summary>
    /// Put before the step id to form the settings key used when there is no save, such as
    /// tutorial_step_ plus the id. Changing it makes progress stored under the old keys unreadable.
    /// </summary>
    public string settingsKeyPrefix = "tutorial_step_";
    public List<TutorialStep> steps = new();
    public bool qualifiesForMenuSignUpPrompt;

    private TutorialStep? _currentStep;
    private Coroutine? _startRoutine;
    private Coroutine? _delayedStepRoutine;
    private Coroutine? _autoCompleteRoutine;
    /// <summary>
    /// True from the moment a step is scheduled until StopTutorial, and also while a ship tip is
    /// shown.
    /// </summary>
    private bool _isRunning;
    private bool _currentStepIsShipTip;
    /// <summary>
    /// Position in steps, or -1 when there is no step or the step is a ship tip.
    /// </summary>
    private int _currentStepIndex = -1;
    /// <summary>
    /// Set only while this manager has stopped time, so that it restores the time scale once and
    /// only after its own pause.
    /// </summary>
    private bool _ownsGameplayPause;
    private float _timeScaleBeforeTutorialPause = 1f;

    public static IReadOnlyList<TutorialManager> ActiveManagers => s_activeManagers;

    /// <summary>Raised when a walk runs out of steps or every tutorial is skipped.</summary>
    public static event Action<TutorialManager>? FlowFinished;

    public bool IsRunning => _isRunning;
    public bool HasFinishedFlow { get; set; }
    public bool QualifiesForMenuSignUpPrompt => qualifiesForMenuSignUpPrompt;
    public string CurrentStepId => _currentStep?.Id ?? "";
    public TutorialStep? CurrentStep => _currentStep;
    public int CurrentStepIndex => _currentStepIndex;
    public bool CurrentStepIsShipTip => _currentStepIsShipTip;

    public bool HasCompletedAllConfiguredSteps
    {
        // Looks only at PlayOnce steps and ignores whether they are eligible now, so a step
        // waiting for a later day still gives false. An empty list gives true. The test goes
        // through IsStepCompleted, which can write to the save.
        get
        {
            foreach (var s in steps)
                if (s is not null && s.PlayOnce && !IsStepCompleted(s)) return false;
            return true;
        }
    }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    internal static void ResetStatics()
    {
        // Static state can outlive a scene, so the list and the event subscribers are emptied
        // before the first one loads.
        s_activeManagers.Clear();
        FlowFinished = null;
    }

    /// <summary>Whether the first runner of the scene is busy (read by the cloud save and the menu's back key).</summary>
    public static bool AnyRunning()
    {
        // One busy manager is enough, whatever its place in the list. Destroyed ones that are
        // still listed are passed over.
        foreach (var m in s_activeManagers)
            if (EngineObject.IsAlive(m) && m._isRunning) return true;
        return false;
    }

    private static SaveData? Save => GameManager.Instance?.Save;

    private static void Flush() => GameManager.Instance?.CommitSave();

    /// <summary>
    /// Without a save the answer is false, so tutorials still run.
    /// </summary>
    private static bool TutorialsSkipped => Save?.AllTutorialsSkipped == true;

    // ---- Lifecycle ---------------------------------------------------------------------------

    protected override void Awake()
    {
        PrepareOverlay();
    }

    protected override void OnEnable()
    {
        if (!s_activeManagers.Contains(this)) s_activeManagers.Add(this);
        // AnyRunning is static, so it does not matter which manager assigned it last, and it stays
        // valid after that manager is gone.
        CloudSave.TutorialRunning = AnyRunning;
        TutorialRuntime.SignalRaised += OnSignalRaised;
        TutorialRuntime.ShipIntroduced += OnShipIntroduced;
    }

    protected override void Start()
    {
        // A signal may already have started a step, in which case the delayed start is not needed.
        if (playOnStart && !_isRunning) StartTutorialDelayed(playOnStartDelaySeconds);
    }

    protected override void LateUpdate()
    {
        if (!_isRunning) CheckPendingTriggers();
        else if (_currentStep is not null && _currentStep.HasTarget && _currentStep.FollowTarget) LayoutSpotlight();
        AnimatePointer();
    }

    protected override void OnDisable()
    {
        s_activeManagers.Remove(this);
        TutorialRuntime.SignalRaised -= OnSignalRaised;
        TutorialRuntime.ShipIntroduced -= OnShipIntroduced;
        StopRoutine(ref _autoCompleteRoutine);
        TutorialRuntime.ClearAimAssist();
        TutorialRuntime.ClearForcedMissileIntercept();
        // A disabled manager must not leave the game frozen or its aim help switched on.
        ReleaseGameplayPause();
    }

    protected override void OnDestroy()
    {
        StopRoutine(ref _startRoutine);
        StopRoutine(ref _delayedStepRoutine);
        StopRoutine(ref _autoCompleteRoutine);
        StopTypingRoutine();
        RemoveButtonActions();
        UnbindTargetButton();
    }

    private void StopRoutine(ref Coroutine? routine)
    {
        // Takes the field by reference so that stopping and clearing go together and no finished
        // handle is left behind.
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    /// <summary>
    /// Counts unscaled frame time, so it goes on while the time scale is 0. Zero or negative
    /// seconds end it without waiting a frame.
    /// </summary>
    private static IEnumerator WaitRealSeconds(float seconds)
    {
        float waited = 0f;
        while (waited < seconds)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
    }

    // ---- Tests on steps ------------------------------------------------------------------------

    public bool IsStepCompleted(TutorialStep? step)
    {
        // Repeatable steps and steps without an id have no completion record, so they always count
        // as not completed.
        if (step is null || !step.PlayOnce || string.IsNullOrWhiteSpace(step.Id)) return false;
        var save = Save;
        if (save is not null)
        {
            if (save.HasCompletedTutorialStep(step.Id)) return true;
            if (!string.IsNullOrWhiteSpace(step.SequenceId) && save.HasSkippedTutorialSequence(step.SequenceId)) return true;
        }
        // Fallback for progress recorded while there was no save. A hit is copied into the save,
        // so the next query is answered there; this means that a plain query can write and commit
        // the save.
        if (StoredSettings.GetInt(settingsKeyPrefix + step.Id, 0) != 1) return false;
        if (save is not null)
        {
            save.MarkTutorialStepCompleted(step.Id);
            Flush();
        }
        return true;
    }

    public bool IsStepEligible(TutorialStep? step)
    {
        // Only the step's conditions are tested here. Completion and the trigger signal are
        // separate tests that the callers make.
        if (step is null || TutorialsSkipped) return false;
        if (!string.IsNullOrWhiteSpace(step.PrerequisiteStepId))
        {
            int p = FindStepIndex(step.PrerequisiteStepId);
            // An unknown prerequisite id blocks the step, and so does a prerequisite that is
            // repeatable, because that one never counts as completed.
            if (p < 0 || !IsStepCompleted(steps[p])) return false;
        }
        var save = Save;
        // Day 1 is assumed without a save. Both limits are inclusive and a limit below 1 is off:
        // with 3 and 5, days 3 to 5 pass while 2 and 6 do not.
        int day = save is null ? 1 : Math.Max(1, save.CurrentDayNumber);
        if (step.MinimumDayNumber >= 1 && step.MinimumDayNumber > day) return false;
        if (step.MaximumDayNumber >= 1 && step.MaximumDayNumber < day) return false;
        // This condition and the next one need a save to be answered, so without one they fail.
        if (step.RequireTargetWeaponUnlocked && (save is null || !save.IsWeaponUnlocked(step.TargetWeapon))) return false;
        if (step.RequireSpecialDroneNeverUsed && (save is null || save.HasUsedSpecialDrone)) return false;
        if (step.RequireHostileAtMapCenter && !TutorialRuntime.TryGetFirstHostileShipAtMapCenter(out _)) return false;
        return true;
    }

    public int FindStepIndex(string? stepId)
    {
        if (string.IsNullOrWhiteSpace(stepId)) return -1;
        // Ids are compared exactly, including case, and the first match wins when an id is used
        // twice.
        for (int i = 0; i < steps.Count; i++)
            if (steps[i] is not null && string.Equals(steps[i].Id, stepId, StringComparison.Ordinal)) return i;
        return -1;
    }

    // ---- Starting ------------------------------------------------------------------------------

    public void StartTutorial()
    {
        StopRoutine(ref _startRoutine);
        // With all tutorials skipped the flow still counts as finished, so listeners of
        // FlowFinished are told and do not wait for a walk that will not come.
        if (TutorialsSkipped)
        {
            StopTutorial(true);
            HasFinishedFlow = true;
            FlowFinished?.Invoke(this);
            return;
        }
        HasFinishedFlow = false;
        int active = FindStepIndex(Save?.ActiveTutorialStepId);
        // The step saved as active is resumed directly, without asking for its trigger signal or
        // waiting out its delay. If it is unknown or not eligible, the search starts from the top.
        if (active >= 0 && IsStepEligible(steps[active])) ShowStepInternal(active);
        else ShowNextStepFrom(0);
    }

    public void StartTutorialDelayed(float delaySeconds)
    {
        StopRoutine(ref _startRoutine);
        _startRoutine = StartCoroutine(DelayedStart(Math.Max(0f, delaySeconds)));
    }

    private IEnumerator DelayedStart(float seconds)
    {
        if (seconds > 0f) yield return WaitRealSeconds(seconds);
        _startRoutine = null;
        // Something else, such as a signal, may have started a step during the wait, and that step
        // is left alone.
        if (!_isRunning) ShowNextStepFrom(0);
    }

    public void StartTutorialAtStepId(string stepId)
    {
        StopRoutine(ref _startRoutine);
        if (TutorialsSkipped) return;
        int index = FindStepIndex(stepId);
        if (index < 0)
        {
            Log.Warning("Tutorial step not found: " + stepId);
            return;
        }
        // The id gives the starting point of a search: if that step is completed, not eligible or
        // still without its trigger, a later one is shown.
        ShowNextStepFrom(index);
    }

    public void ShowStep(int index)
    {
        StopRoutine(ref _startRoutine);
        if (TutorialsSkipped) return;
        if (index < 0 || index >= steps.Count)
        {
            StopTutorial(true);
            return;
        }
        // Shows the step as asked, without testing eligibility, completion, trigger or delay.
        ShowStepInternal(index);
    }

    /// <summary>
    /// Every walk advances through here. A step that needs a trigger which has not arrived is
    /// passed over, not waited for; OnSignalRaised or CheckPendingTriggers can bring it up later.
    /// </summary>
    private void ShowNextStepFrom(int start)
    {
        for (int i = Math.Max(0, start); i < steps.Count; i++)
        {
            var step = steps[i];
            if (step is null || !IsStepEligible(step) || IsStepCompleted(step)) continue;
            // Tested last because a successful test uses up the latched signal, which must not be
            // spent on a step that could not be shown anyway.
            if (step.TriggerSignal != TutorialSignal.None
                && !TutorialRuntime.TryConsumeLatchedSignal(step.TriggerSignal, step.MatchTriggerSignalValue, step.RequiredTriggerSignalValue))
                continue;
            ScheduleOrShow(i);
            return;
        }
        // This may put up a queued ship tip straight away, so IsRunning can be true again when
        // FlowFinished is raised.
        StopTutorial(true);
        HasFinishedFlow = true;
        GameTelemetry.Design("Tutorial:Finished");
        FlowFinished?.Invoke(this);
    }

    private void ScheduleOrShow(int index)
    {
        float delay = steps[index].DelayBeforeShowingSeconds;
        if (delay > 0f) ScheduleStep(index, delay);
        else ShowStepInternal(index);
    }

    private void ScheduleStep(int index, float delay)
    {
        StopRoutine(ref _delayedStepRoutine);
        StopRoutine(ref _autoCompleteRoutine);
        // Set during the wait so that no other trigger starts a step in the meantime.
        _isRunning = true;
        // Comes before SetOverlayVisible, as the order in StopTutorial does, so that no coroutine
        // or binding of the old step acts on the hidden overlay.
        DropCurrentStep();
        ReleaseGameplayPause();
        SetOverlayVisible(false);
        var save = Save;
        if (save is not null)
        {
            save.ActiveTutorialStepId = "";
            Flush();
        }
        _delayedStepRoutine = StartCoroutine(DelayedStep(index, Math.Max(0f, delay)));
    }

    private IEnumerator DelayedStep(int index, float delay)
    {
        yield return WaitRealSeconds(delay);
        // Cleared before going on, because the calls below may stop or replace
        // _delayedStepRoutine, and that must not hit the coroutine that is running.
        _delayedStepRoutine = null;
        // The conditions are tested again, since the save or the map may have changed during the
        // wait. If the step no longer fits, the search goes on behind it.
        if (index < steps.Count && IsStepEligible(steps[index]) && !IsStepCompleted(steps[index])) ShowStepInternal(index);
        else ShowNextStepFrom(index + 1);
    }

    /// <summary>
    /// Puts up a step that has already been chosen. What the previous step left bound or running is
    /// released first. The target is resolved before the advance mode and the layout are applied,
    /// because both read it.
    /// </summary>
    private void ShowStepInternal(int index)
    {
        UnbindTargetButton();
        StopTypingRoutine();
        StopRoutine(ref _autoCompleteRoutine);
        var step = steps[index];
        _currentStep = step;
        _currentStepIndex = index;
        _currentStepIsShipTip = false;
        _followedShip = null;
        _isRunning = true;
        HasFinishedFlow = false;

        OpenPageOfTarget(step);
        ResolveRuntimeTarget(step);
        var save = Save;
        if (GameManager.Instance is not null && save is not null && !string.IsNullOrWhiteSpace(step.Id))
        {
            // Recorded as soon as the step is up, so that StartTutorial can come back to it after
            // an interruption.
            save.ActiveTutorialStepId = step.Id;
            Flush();
        }
        SetOverlayVisible(true);
        BringOverlayToFront();
        ApplyDialog(step);
        ApplyAdvanceMode(step);

        if (step.EnableAimAssist)
        {
            // The followed ship is one the player can see: an off-screen one would take every guaranteed shot.
            var preferred = step.FollowFirstHostileShip ? PickFollowedShip(step) : null;
            // The pick above stores the ship in _followedShip, so LayoutSpotlight below starts
            // from the same one and the spotlight and aim help agree.
            TutorialRuntime.SetAimAssist(true, step.AimAssistRadiusPixels, step.AimAssistHostileOnly, step.GuaranteeAimAssistTarget, preferred);
        }
        else TutorialRuntime.ClearAimAssist();

        // Cleared for every step, so an intercept armed by an earlier step and not yet used does
        // not carry over.
        TutorialRuntime.ClearForcedMissileIntercept();
        if (step.ForceNextMissileIntercept) TutorialRuntime.ArmForcedMissileIntercept();

        // Without the ownership test, going from one pausing step directly to another would store
        // 0 as the earlier time scale, and the game would stay frozen after release.
        if (step.PauseGameplay && !_ownsGameplayPause)
        {
            // The hit stop is finished before the time scale is read, so the stored value is the
            // one in force after it.
            FindFirstObjectByType<ILethalHitStop>()?.FinishLethalHitStop();
            _timeScaleBeforeTutorialPause = Time.TimeScale;
            Time.TimeScale = 0f;
            _ownsGameplayPause = true;
        }

        LayoutSpotlight();
        GameAudio.Play(GameAudioKey.TutorialAppearing);
        step.OnShown?.Invoke();

        // The awaited event may have happened before the step was shown. A latched signal then
        // completes it at once.
        if (step.CompletionSignal != TutorialSignal.None
            && TutorialRuntime.TryConsumeLatchedSignal(step.CompletionSignal, step.MatchSignalValue, step.RequiredSignalValue))
            CompleteFromSignal();

        // The OnShown callback or the completion above may already have moved on to another step.
        // Starting the timer then would overwrite the handle of that step's own timer.
        if (_isRunning && ReferenceEquals(_currentStep, step) && step.AutoCompleteAfterSeconds > 0f)
            _autoCompleteRoutine = StartCoroutine(AutoComplete(step, step.AutoCompleteAfterSeconds));
    }

    private IEnumerator AutoComplete(TutorialStep step, float seconds)
    {
        yield return WaitRealSeconds(seconds);
        // Cleared first, because CompleteCurrentStep stops _autoCompleteRoutine and must not stop
        // this coroutine from within.
        _autoCompleteRoutine = null;
        if (_isRunning && ReferenceEquals(_currentStep, step)) CompleteFromSignal();
    }

    // ---- Signals -------------------------------------------------------------------------------

    private void OnSignalRaised(TutorialSignalData data)
    {
        if (TutorialsSkipped) return;
        var signal = data.Signal;
        int value = data.Value;
        if (!_isRunning)
        {
            // The menu signal starts the whole walk rather than a single step, and then offers the
            // loss-streak step.
            if (signal == TutorialSignal.MenuReady)
            {
                StartTutorial();
                OfferLossStreakStep();
                return;
            }
            // The first fitting step in list order is taken, and the others do not react to this
            // signal.
            for (int i = 0; i < steps.Count; i++)
            {
                var s = steps[i];
                if (s is null || s.TriggerSignal != signal) continue;
                if (s.MatchTriggerSignalValue && s.RequiredTriggerSignalValue != value) continue;
                if (!IsStepEligible(s) || IsStepCompleted(s)) continue;
                // The signal has been used directly, so its latched copy is removed; otherwise a
                // later search could trigger on the same event again.
                TutorialRuntime.TryConsumeLatchedSignal(signal, s.MatchTriggerSignalValue, s.RequiredTriggerSignalValue);
                ScheduleOrShow(i);
                break;
            }
            if (!_isRunning) return;
            return;
        }
        var step = _currentStep;
        // Running without a step means that a delay is being waited out, and signals do not
        // complete anything then.
        if (step is null) return;
        // Deploying a drone completes a step that points at the drone button, whatever completion
        // signal and value the step has.
        bool droneOverride = signal == TutorialSignal.DroneDeployed && step.UseSpecialDroneButtonTarget;
        if (!droneOverride)
        {
            if (signal != step.CompletionSignal) return;
            if (step.MatchSignalValue && value != step.RequiredSignalValue) return;
        }
        TutorialRuntime.TryConsumeLatchedSignal(signal, step.MatchSignalValue, step.RequiredSignalValue);
        CompleteFromSignal();
    }

    private void OfferLossStreakStep()
    {
        var save = Save;
        if (save is null || save.AdaptiveLossStreak < LossStreakTutorialThreshold) return;
        foreach (var s in steps)
        {
            if (s is not null && s.TriggerSignal == TutorialSignal.LossStreakReached && !IsStepCompleted(s))
            {
                // Raised as an ordinary signal, so the step still has to pass the value and
                // eligibility tests in OnSignalRaised. One raise is enough, hence the return.
                TutorialRuntime.Raise(TutorialSignal.LossStreakReached, save.AdaptiveLossStreak);
                return;
            }
        }
    }

    /// <summary>
    /// Runs each frame while nothing is shown. It picks up map-centre and ship-passed signals that
    /// were latched earlier, for example while another step was on screen. The signal is consumed
    /// only after the step has passed its other tests.
    /// </summary>
    private void CheckPendingTriggers()
    {
        var hud = FindFirstObjectByType<DayHud>();
        // No new step comes up once the day's play has ended.
        if (hud is not null && hud.IsGameplayEnded) return;
        for (int i = 0; i < steps.Count; i++)
        {
            var s = steps[i];
            if (s is null || (s.TriggerSignal != TutorialSignal.HostileReachedMapCenter && s.TriggerSignal != TutorialSignal.HostileShipPassed)) continue;
            if (!IsStepEligible(s) || IsStepCompleted(s)) continue;
            if (!TutorialRuntime.TryConsumeLatchedSignal(s.TriggerSignal, s.MatchTriggerSignalValue, s.RequiredTriggerSignalValue)) continue;
            ScheduleOrShow(i);
            return;
        }
    }

    // ---- Completing ----------------------------------------------------------------------------

    /// <summary>The got-it button: during typing it only finishes the text.</summary>
    public void AdvanceCurrentStep()
    {
        if (!_isRunning || _currentStep is null) return;
        // While text is being typed, the first press shows it in full and a second one completes
        // the step.
        if (_isTyping)
        {
            FinishTyping();
            return;
        }
        CompleteCurrentStep();
    }

    /// <summary>A required click on the target button or the spotlight click area.</summary>
    public void AdvanceFromRequiredClick()
    {
        if (!_isRunning || _currentStep is null) return;
        // The click also works the target button itself, so the step completes with this one click
        // and cannot wait for a second.
        if (_isTyping) FinishTyping();
        CompleteCurrentStep();
    }

    private void CompleteFromSignal()
    {
        if (_currentStep is null) return;
        if (_isTyping) FinishTyping();
        CompleteCurrentStep();
    }

    private void CompleteCurrentStep()
    {
        var step = _currentStep;
        if (step is null) return;
        StopRoutine(ref _autoCompleteRoutine);
        // Index and kind are copied before the callback and StopTutorial run, as both can change
        // the fields.
        int index = _currentStepIndex;
        bool wasTip = _currentStepIsShipTip;
        var save = Save;
        if (step.PlayOnce && !string.IsNullOrWhiteSpace(step.Id))
        {
            if (GameManager.Instance is not null && save is not null)
            {
                // Recorded before the next step is sought, so that steps with this one as
                // prerequisite are found eligible and this one is not shown again.
                save.MarkTutorialStepCompleted(step.Id);
                Flush();
            }
            else if (save is null)
            {
                // Used only without a save; IsStepCompleted moves the entry into the save once
                // there is one.
                StoredSettings.SetInt(settingsKeyPrefix + step.Id, 1);
                StoredSettings.Save();
            }
        }
        // The id of a tip step is the ship's TutorialTipId, the same key that OnShipIntroduced
        // checks.
        if (wasTip && save is not null) save.MarkShipTutorialSeen(step.Id);
        step.OnCompleted?.Invoke();
        Flush();
        // Time runs again before the next step is shown. If that step pauses too, it takes a fresh
        // pause of its own.
        ReleaseGameplayPause();
        // A tip has index -1, so searching on from it would restart the list at the top.
        if (wasTip) StopTutorial(true);
        else ShowNextStepFrom(index + 1);
    }

    private void ReleaseGameplayPause()
    {
        if (!_ownsGameplayPause) return;
        _ownsGameplayPause = false;
        Time.TimeScale = _timeScaleBeforeTutorialPause;
    }

    // ---- Skipping, stopping, resetting ---------------------------------------------------------

    public void SkipCurrentSequence()
    {
        var step = _currentStep;
        // During the delay before a step there is nothing to skip.
        if (!_isRunning || step is null) return;
        GameTelemetry.Design("Tutorial:Skipped:" + step.Id);
        bool wasTip = _currentStepIsShipTip;
        int index = _currentStepIndex;
        var save = Save;
        if (save is not null)
        {
            if (wasTip)
            {
                // A tip is recorded both as seen and as completed, the same two marks that
                // finishing it leaves.
                save.MarkShipTutorialSeen(step.Id);
                save.MarkTutorialStepCompleted(step.Id);
            }
            else if (string.IsNullOrWhiteSpace(step.SequenceId)) save.MarkTutorialStepCompleted(step.Id);
            else
            {
                // The sequence is marked as a whole and step by step, so the search below passes
                // over its remaining steps. A step without a sequence is marked alone. OnCompleted
                // is not called for skipped steps.
                save.MarkTutorialSequenceSkipped(step.SequenceId);
                foreach (var s in steps)
                    if (s is not null && string.Equals(s.SequenceId, step.SequenceId, StringComparison.Ordinal))
                        save.MarkTutorialStepCompleted(s.Id);
            }
            save.ActiveTutorialStepId = "";
        }
        Flush();
        // The waiting tip is set aside while stopping. After a skipped tip it is shown next; after
        // a skipped step it waits until the walk ends.
        var queued = _queuedShipTip;
        _queuedShipTip = null;
        StopTutorial(false);
        _queuedShipTip = queued;
        if (wasTip) ShowQueuedShipTip();
        else ShowNextStepFrom(index + 1);
    }

    public void StopTutorial() => StopTutorial(true);

    // No step on screen: its typing, tip, button binding and the aim help it set are let go.
    private void DropCurrentStep()
    {
        _currentStep = null;
        _currentStepIndex = -1;
        _currentStepIsShipTip = false;
        _followedShip = null;
        StopTypingRoutine();
        StopRoutine(ref _shipTipRoutine);
        UnbindTargetButton();
        TutorialRuntime.ClearAimAssist();
        TutorialRuntime.ClearForcedMissileIntercept();
    }

    /// <summary>
    /// Leaves ActiveTutorialStepId in the save as it is. The queued tip must come last, because
    /// showing it sets _isRunning and the overlay again.
    /// </summary>
    private void StopTutorial(bool showQueuedShipTip)
    {
        StopRoutine(ref _delayedStepRoutine);
        StopRoutine(ref _autoCompleteRoutine);
        ReleaseGameplayPause();
        _isRunning = false;
        DropCurrentStep();
        SetOverlayVisible(false);
        if (showQueuedShipTip) ShowQueuedShipTip();
    }

    /// <summary>Called when the win or lose screen opens: every runner stops without showing tips.</summary>
    public static void StopAllForGameplayEnd()
    {
        // Goes backwards because destroyed managers are removed on the way, which would shift the
        // entries still to be visited.
        for (int i = s_activeManagers.Count - 1; i >= 0; i--)
        {
            var m = s_activeManagers[i];
            if (!EngineObject.IsAlive(m))
            {
                s_activeManagers.RemoveAt(i);
                continue;
            }
            // Dropped, so that a later stop does not bring an old tip up.
            m._queuedShipTip = null;
            m.StopTutorial(false);
        }
    }

    public void ResetTutorialProgress()
    {
        Save?.ResetTutorialProgress();
        // The settings entries must go too, or IsStepCompleted would find them and copy the old
        // progress back into the save.
        foreach (var s in steps)
            if (s is not null && !string.IsNullOrWhiteSpace(s.Id)) StoredSettings.DeleteKey(settingsKeyPrefix + s.Id);
        StoredSettings.Save();
        Flush();
    }
}
