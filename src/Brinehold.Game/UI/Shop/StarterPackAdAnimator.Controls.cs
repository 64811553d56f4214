/*
 * Binds the popup's buttons to callbacks given from outside and runs the parts that follow
 * progress or time. SetCloseProgress opens or shuts the close gate and passes the result to the
 * dismiss hint, whose pop Update then advances. PlayDisappear only stores the starting poses and
 * changes the state; UpdateExit does the motion frame by frame and reports the end.
 */
namespace Brinehold.UI;

// The popup's controls: the bound callbacks, the close gate and its timer, the dismiss hint's
// pop, the countdown label and the exit.
public sealed partial class StarterPackAdAnimator
{
    /// <summary>
    /// Drops the earlier pair first, so a second call replaces the listeners instead of stacking
    /// them. A null callback leaves its buttons without one.
    /// </summary>
    public void BindPopupControls(Action? onAction, Action? onClose)
    {
        UnbindPopupControls();
        _actionCallback = onAction;
        _closeCallback = onClose;
        if (onAction is not null && IsAlive(actionButton)) actionButton!.OnClick.AddListener(onAction);
        if (onClose is null) return;
        if (IsAlive(closeButton)) closeButton!.OnClick.AddListener(onClose);
        // One button may serve as both close and backdrop; without this check a click on it would
        // call onClose twice.
        if (IsAlive(backdropButton) && !ReferenceEquals(backdropButton, closeButton)) backdropButton!.OnClick.AddListener(onClose);
    }

    public void UnbindPopupControls()
    {
        if (_actionCallback is not null && IsAlive(actionButton)) actionButton!.OnClick.RemoveListener(_actionCallback);
        if (_closeCallback is not null)
        {
            if (IsAlive(closeButton)) closeButton!.OnClick.RemoveListener(_closeCallback);
            if (IsAlive(backdropButton) && !ReferenceEquals(backdropButton, closeButton)) backdropButton!.OnClick.RemoveListener(_closeCallback);
        }
        _actionCallback = null;
        _closeCallback = null;
    }

    public void SetPopupActionAvailable(bool available)
    {
        if (IsAlive(actionButton)) actionButton!.Interactable = available;
    }

    /// <summary>
    /// The gate follows progress alone and the label follows remainingSeconds alone. With 0.6 and 2
    /// the buttons are disabled, the ring is filled to 0.6, the label shows a Persian 2 and the
    /// hint is hidden.
    /// </summary>
    public void SetCloseProgress(float progress, int remainingSeconds)
    {
        bool allowed = progress >= 1f;
        if (IsAlive(closeButton)) closeButton!.Interactable = allowed;
        if (IsAlive(backdropButton)) backdropButton!.Interactable = allowed;
        if (IsAlive(closeTimerFillImage)) closeTimerFillImage!.FillAmount = progress;
        if (IsAlive(closeTimerText)) closeTimerText!.Text = remainingSeconds > 0 ? GameplayUiText.ToPersianDigits(remainingSeconds) : "";
        SetDismissAvailable(allowed);
    }

    public void SetDismissAvailable(bool available)
    {
        if (!IsAlive(dismissHint)) return;
        if (available)
        {
            // A visible hint is left alone, because repeated progress updates would otherwise
            // restart its pop.
            if (dismissHint!.ActiveSelf) return;
            dismissHint.SetActive(true);
            _dismissHintShownAt = Now;
            if (_dismissHintRect is not null) _dismissHintRect.LocalScale = _dismissHintScale * 0.82f;
            return;
        }
        HideDismissHint();
    }

    private void HideDismissHint()
    {
        // A negative time means that no pop is running.
        _dismissHintShownAt = -1f;
        if (!IsAlive(dismissHint)) return;
        dismissHint!.SetActive(false);
        if (_dismissHintRect is not null) _dismissHintRect.LocalScale = _dismissHintScale;
    }

    private void UpdateDismissHintPop(float now)
    {
        if (!IsAlive(_dismissHintRect) || _dismissHintShownAt < 0f || !IsAlive(dismissHint) || !dismissHint!.ActiveSelf) return;
        float p = Mathf.Clamp01((now - _dismissHintShownAt) / 0.28f);
        // Grows from 0.82 of the authored scale, overshoots to about 1.018 and settles at exactly
        // 1.
        _dismissHintRect!.LocalScale = _dismissHintScale * (0.82f + 0.18f * EaseOutBack(p));
        if (p >= 1f) _dismissHintShownAt = -1f;
    }

    public void SetOfferRemaining(string? formattedRemaining)
    {
        if (IsAlive(countdownText)) countdownText!.Text = formattedRemaining ?? "";
    }

    public void PlayDisappear(Action? onComplete)
    {
        // Without Update there would be no exit motion to finish, so the callback runs at once.
        if (!IsActiveAndEnabled)
        {
            onComplete?.Invoke();
            return;
        }
        if (_state == AnimationState.Exiting) return;
        _onDisappearComplete = onComplete;
        _exitPoses = new RectPose[_entrancePoses.Length];
        // Taken from the current poses, so an exit that interrupts the entrance or the idle motion
        // starts without a jump.
        for (int i = 0; i < _entrancePoses.Length; i++) _exitPoses[i] = RectPose.Capture(_entrancePoses[i].Target);
        _state = AnimationState.Exiting;
        _stateStartedAt = Now;
        HideDismissHint();
        if (IsAlive(canvasGroup))
        {
            canvasGroup!.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
    }

    private void UpdateExit(float now)
    {
        float p = Mathf.Clamp01((now - _stateStartedAt) / Math.Max(0.05f, exitDuration));
        float c = Smooth01(p);
        if (IsAlive(canvasGroup)) canvasGroup!.Alpha = 1f - c;
        foreach (var pose in _exitPoses)
        {
            if (!IsAlive(pose.Target)) continue;
            pose.Target!.AnchoredPosition = pose.Position + exitOffset * c;
            pose.Target.LocalScale = pose.Scale * (1f - 0.06f * c);
        }
        if (p < 1f) return;
        var callback = _onDisappearComplete;
        // The field and the state are settled before the call, so the callback may disable the
        // popup or start another exit without being overwritten here.
        _onDisappearComplete = null;
        _state = AnimationState.Hidden;
        callback?.Invoke();
    }
}
