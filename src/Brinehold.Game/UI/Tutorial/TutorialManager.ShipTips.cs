/*
 * Shows a one-time tip when a ship type is introduced, using the same overlay and completion path
 * as ordinary steps. OnShipIntroduced either shows the tip at once or queues it while something is
 * running, and StopTutorial later releases the queue. A tip is a step built on the fly with index
 * -1, so completing it stops the manager instead of moving on through the list.
 */
using System.Collections;
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI.Tutorial;

public sealed partial class TutorialManager
{
    public const string ShipTipSequenceId = "ship_tips";

    public bool showFirstSeenShipTips = true;
    public float shipTipDurationSeconds = 4f;

    private Coroutine? _shipTipRoutine;
    /// <summary>
    /// Holds one tip only: a later introduction replaces the one that is waiting.
    /// </summary>
    private ShipData? _queuedShipTip;

    public ShipData? QueuedShipTip => _queuedShipTip;

    private void OnShipIntroduced(ShipData? data)
    {
        if (TutorialsSkipped || !showFirstSeenShipTips || data is null) return;
        if (string.IsNullOrWhiteSpace(data.TutorialTipId) || string.IsNullOrWhiteSpace(data.TutorialTipMessage)) return;
        var save = Save;
        if (GameManager.Instance is null || save is null || save.HasSeenShipTutorial(data.TutorialTipId)) return;
        if (!_isRunning) ShowShipTip(data);
        else _queuedShipTip = data;
    }

    /// <summary>
    /// The tip has no target and lets gameplay input through, so it closes by the got-it button or
    /// by its timer.
    /// </summary>
    public static TutorialStep BuildShipTipStep(ShipData data) => new()
    {
        Id = data.TutorialTipId,
        SequenceId = ShipTipSequenceId,
        Message = data.TutorialTipMessage,
        AdvanceMode = TutorialAdvanceMode.GotItButton,
        PlayOnce = true,
        AllowGameplayInput = true,
        UseTypingEffect = true,
        CharactersPerSecond = 90f,
        ShowDialog = true,
        ShowGotItButton = true,
        ShowTouchPointer = false,
    };

    private void ShowShipTip(ShipData? data)
    {
        if (data is null) return;
        _queuedShipTip = null;
        UnbindTargetButton();
        StopTypingRoutine();
        var step = BuildShipTipStep(data);
        _currentStep = step;
        _currentStepIsShipTip = true;
        // The tip is not in the step list, so it has no index.
        _currentStepIndex = -1;
        _isRunning = true;
        var save = Save;
        if (save is not null)
        {
            save.ActiveTutorialStepId = step.Id;
            Flush();
        }
        SetOverlayVisible(true);
        BringOverlayToFront();
        ApplyDialog(step);
        ApplyAdvanceMode(step);
        TutorialRuntime.ClearAimAssist();
        TutorialRuntime.ClearForcedMissileIntercept();
        LayoutSpotlight();
        GameAudio.Play(GameAudioKey.TutorialAppearing);
        StopRoutine(ref _shipTipRoutine);
        // The wait is at least one second, even when the duration is set to zero or less.
        _shipTipRoutine = StartCoroutine(ShipTipTimer(step, Math.Max(1f, shipTipDurationSeconds)));
    }

    private IEnumerator ShipTipTimer(TutorialStep step, float seconds)
    {
        yield return WaitRealSeconds(seconds);
        // Cleared first, because completing the tip stops _shipTipRoutine, which would otherwise
        // be this coroutine itself.
        _shipTipRoutine = null;
        // The reference test keeps an old timer from completing a step shown since.
        if (_currentStepIsShipTip && ReferenceEquals(_currentStep, step)) CompleteFromSignal();
    }

    private void ShowQueuedShipTip()
    {
        // While the manager is disabled or inactive the tip stays queued.
        if (_queuedShipTip is null || !Enabled || !GameObject.ActiveInHierarchy) return;
        var tip = _queuedShipTip;
        _queuedShipTip = null;
        ShowShipTip(tip);
    }
}
