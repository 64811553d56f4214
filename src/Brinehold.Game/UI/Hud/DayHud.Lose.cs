/*
 * Opens the lose screen, runs the timed revive offer, and then either resumes the battle or makes
 * the loss final. ShowLose suspends the day when a revive is allowed and calls FinalizeLoss at
 * once when it is not; ReviveCountdown finalises when time runs out, while Revive takes the price,
 * stops the countdown and undoes the freeze. The offer's state lies in _reviveRoutine and
 * _reviveCountdownOver, and s_revivesThisLevel drives the price.
 */
using Brinehold.Audio;
using System.Collections;
using Brinehold.Gameplay;

namespace Brinehold.UI;

public sealed partial class DayHud
{
    public Image? reviveFill;
    public UiText? reviveTimerText;
    public UiText? reviveCostText;
    public float reviveHealthPercent = 0.5f;
    public float reviveCountdownSeconds = 3f;
    public int reviveCostCoins = 100;
    public float reviveCostMultiplier = 2f;
    public string notEnoughReviveCoinsToast = "سکه کافی برای احیا ندارید";

    private Coroutine? _reviveRoutine;
    /// <summary>
    /// Set once no revive is on offer; Revive refuses from then on, even if its button is still
    /// pressed.
    /// </summary>
    private bool _reviveCountdownOver;

    /// <summary>True while the lose screen still offers a revive (the countdown has not run out).</summary>
    public bool IsReviveOffered => _ended && _currentHealth <= 0 && _reviveRoutine is not null;

    /// <summary>The day's objective failed: the base falls, and the lose screen offers a revive that restarts the objective.</summary>
    public void ShowChallengeFailed(string? message)
    {
        if (_ended) return;
        _currentHealth = 0;
        RefreshHealthDisplay();
        GameplayCameraController.Active?.Shake(0.5f, 0.4f);
        HapticFeedback.Interception();
        ShowLose(true, true);
        SetText(statusText, message ?? "");
        if (!string.IsNullOrEmpty(message)) StartCoroutine(ToastNextFrame(message));
    }

    /// <summary>
    /// Waits for a frame rather than for scaled time, so the toast appears although ShowLose has
    /// stopped the clock.
    /// </summary>
    private static IEnumerator ToastNextFrame(string message)
    {
        yield return null;
        ToastSystem.Show(message, ToastTone.Error);
    }

    /// <summary>Opens the lose screen and freezes the world; with <paramref name="allowRevive"/> the day is held for a revive.</summary>
    public void ShowLose(bool allowRevive, bool restartObjectiveAfterRevive)
    {
        StopStartCinematic();
        BindGoldDisplay();
        StopFinalKillCinematic();
        EndBattle(GameAudioKey.Lose);
        if (allowRevive)
        {
            // The result is not recorded yet: a revive may still follow, so recording waits for
            // the countdown or for BackToMenu.
            if (IsAlive(_mgr)) _mgr!.SuspendForRevive(restartObjectiveAfterRevive);
        }
        else FinalizeLoss();
        // Has to precede the freeze: a scale of 0 is not saved, and RestoreTimeScale would then
        // bring back an older value.
        CaptureTimeScale();
        Time.TimeScale = 0f;
        GameplayUiInput.SetGameplayInputBlocked(true);
        SetGameplayControlsEnabled(false);
        GameplayCameraController.Active?.PrepareForResultScreen(false);
        SetActive(pausePanel, false);
        ApplyEndScreenPresentation(false);
        SetActive(endPanel, true);
        SetWinGroupActive(false);
        SetActive(reviveRoot, allowRevive);
        // The way back to the menu and the revive offer exclude each other; the countdown's end
        // swaps them.
        SetActive(backToMenuRoot, !allowRevive);
        SetResultButtonsInteractable(true);
        SetActive(primaryRewardRoot, true);
        SetText(primaryRewardText, SignedNumber(IsAlive(_mgr) ? _mgr!.MatchOilDelta : 0));
        SetActive(secondaryRewardRoot, false);
        RebuildRewardLayout();
        RefreshEndStatistics();
        SetText(reviveCostText, GameplayUiText.FormatNumber(GetCurrentReviveCost()));
        GameAudio.Stop(GameAudioKey.HeartbeatLowHealth, this);
        ResetKillStreak(true);
        StopReviveCountdown();
        _reviveCountdownOver = !allowRevive;
        if (!allowRevive) return;
        // The floor keeps the countdown's division by d defined for a zero or negative setting.
        float d = Math.Max(0.01f, reviveCountdownSeconds);
        if (IsAlive(reviveFill)) reviveFill!.FillAmount = 1f;
        SetText(reviveTimerText, GameplayUiText.FormatNumber(CeilSeconds(d)));
        _reviveRoutine = StartCoroutine(ReviveCountdown(d));
    }

    private IEnumerator ReviveCountdown(float d)
    {
        // Measured against a fixed end in real time, so it runs while the world is frozen and
        // gathers no frame error. With d = 3 and 1.2 s left, the fill is 0.4 and the text shows 2.
        double end = Time.RealtimeSinceStartup + d;
        while (true)
        {
            double remaining = Math.Max(0.0, end - Time.RealtimeSinceStartup);
            if (IsAlive(reviveFill)) reviveFill!.FillAmount = Math.Clamp((float)(remaining / d), 0f, 1f);
            SetText(reviveTimerText, GameplayUiText.FormatNumber((int)Math.Ceiling(remaining)));
            if (remaining <= 0.0) break;
            yield return null;
        }
        if (IsAlive(reviveFill)) reviveFill!.FillAmount = 0f;
        SetText(reviveTimerText, GameplayUiText.FormatNumber(0));
        // The offer is closed before the loss is recorded, so IsReviveOffered is already false
        // during FinalizeLoss.
        _reviveRoutine = null;
        _reviveCountdownOver = true;
        FinalizeLoss();
        SetActive(reviveRoot, false);
        SetActive(backToMenuRoot, true);
    }

    private void StopReviveCountdown() => StopRoutine(ref _reviveRoutine);

    /// <summary>The gold price of the next revive of this battle: 100, 200, 400 … with the defaults.</summary>
    public int GetCurrentReviveCost()
    {
        int c = Math.Max(0, reviveCostCoins);
        if (c == 0) return 0;
        if (s_revivesThisLevel <= 0) return c;
        // After three revives the defaults give 100 * 2^3 = 800. A multiplier below 1 counts as 1,
        // so the price does not fall.
        double price = c * Math.Pow(Math.Max(1.0, reviveCostMultiplier), s_revivesThisLevel);
        // Caught before the cast, since a price beyond the int range would not convert to a
        // meaningful number.
        if (double.IsInfinity(price) || double.IsNaN(price) || price >= int.MaxValue) return int.MaxValue;
        return Math.Max(0, (int)Math.Round(price, MidpointRounding.ToEven));
    }

    /// <summary>
    /// Pays the revive and puts the battle back on. Only while the lose screen still offers it: once
    /// the countdown has run out the loss is final and a late call is refused.
    /// </summary>
    public void Revive()
    {
        if (!_ended || _currentHealth > 0 || _reviveCountdownOver || _returningToMenu) return;
        int price = GetCurrentReviveCost();
        var wallet = GameManager.Instance?.Wallet;
        // The gold and everything the resumed day writes in this frame go to disk in one commit.
        using var commit = GameManager.BeginCommit();
        if (wallet is not null)
        {
            if (!wallet.TrySpendGold(price))
            {
                ToastSystem.Show(notEnoughReviveCoinsToast, ToastTone.Warning);
                GameTelemetry.Design("Match:Revive:NotEnoughGold", price);
                // Nothing has changed yet at this point, so the countdown keeps running and the
                // player may try again.
                return;
            }
        }
        GameTelemetry.ResourceSpent("Gold", price, "Revive", "Revive");
        GameTelemetry.Design("Match:Revive:Used", s_revivesThisLevel == int.MaxValue ? int.MaxValue : s_revivesThisLevel + 1);
        // A countdown left running would finalise the loss in the middle of the resumed battle.
        StopReviveCountdown();
        StopEndStatisticsAnimation();
        int full = Math.Max(1, _effectiveMaxBaseHealth);
        // Half of 5 is 2.5 and rounds to the even 2; at least one point is restored. The sum below
        // is done in long, so it cannot overflow before it is capped at full.
        int restored = Math.Max(1, (int)Math.Round(reviveHealthPercent * full, MidpointRounding.ToEven));
        int newHealth = (int)Math.Min(full, (long)_currentHealth + restored);
        // Raised only after the price and the telemetry have used the old count, so this revive is
        // charged at its own step.
        if (s_revivesThisLevel < int.MaxValue) s_revivesThisLevel++;
        // Cleared before the day resumes, because RefreshMissionObjective and the damage
        // notifications do nothing while it is set.
        _ended = false;
        _paused = false;
        GameAudio.SetNonMusicPaused(false);
        GameplayUiInput.SetGameplayInputBlocked(false);
        SetActive(endPanel, false);
        SetActive(reviveRoot, false);
        SetActive(backToMenuRoot, false);
        SetWinGroupActive(false);
        SetGameplayControlsEnabled(true);
        RestoreTimeScale();
        bool completed = IsAlive(_mgr) && _mgr!.ResumeAfterRevive();
        // Written after the resume, since a Bind during it would have refilled the base through
        // ApplyLevelBaseHealth.
        _currentHealth = newHealth;
        RefreshHealthDisplay();
        if (!completed) GameAudio.PlayLoop(GameAudioKey.GameplayMusic, null);
    }

    /// <summary>Records a lost match once and tells the controller, while its day still runs.</summary>
    private void FinalizeLoss()
    {
        // The countdown and BackToMenu can both arrive here; a day that has stopped or been
        // completed is left alone.
        if (!IsAlive(_mgr) || !_mgr!.DayRunning || _mgr.DayCompleted) return;
        RecordChallengeResult(false);
        ReportAdaptiveDifficultyResult(false, false);
        _mgr.FinalizeLoss();
    }

    private void CaptureTimeScale()
    {
        var hit = FindFirstObjectByType<HitFeedbackUI>();
        if (IsAlive(hit)) hit!.FinishLethalHitStop();
        // A scale near zero is not stored, so a screen opened over a frozen world keeps the last
        // running speed.
        if (Time.TimeScale > 0.0001f) _timeScaleBeforeModal = Time.TimeScale;
    }

    /// <summary>
    /// The floor keeps the world from staying fully stopped.
    /// </summary>
    private void RestoreTimeScale() => Time.TimeScale = MathF.Max(0.0001f, _timeScaleBeforeModal);
}
