/*
 * Fills in and shows the win side of the day's end. ShowDayComplete writes the rewards and records
 * the result at once, then calls ShowWin itself unless the final-kill cinematic is running, in
 * which case that coroutine calls it after the camera has returned. ShowWin ends the battle,
 * blocks play and swaps the panels. It does not check _ended, so its callers must do so first.
 */
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

public sealed partial class DayHud
{
    /// <summary>The day is won: rewards filled, records written, and the win screen shown (after a running final-kill cinematic).</summary>
    public void ShowDayComplete(DayData? day, bool neutralViolated, DayCompletionResult? result)
    {
        SetText(dayTitleText, GameplayUiText.FormatNumber(day?.DayNumber ?? 0));
        SetText(remainingShipsText, GameplayUiText.FormatNumber(0));
        RefreshWinRewards(result);
        RecordChallengeResult(true);
        ReportAdaptiveDifficultyResult(true, !neutralViolated);
        if (!_ended && !_finalKillCinematicActive) ShowWin();
    }

    /// <summary>The reward rows of the win screen.</summary>
    public void RefreshWinRewards(DayCompletionResult? result)
    {
        // Without a result the first row still appears, showing 0, and the second is hidden.
        if (result is null)
        {
            SetActive(primaryRewardRoot, true);
            SetText(primaryRewardText, GameplayUiText.FormatNumber(0));
            SetActive(secondaryRewardRoot, false);
            RebuildRewardLayout();
            return;
        }
        SetActive(primaryRewardRoot, true);
        SetText(primaryRewardText, SignedNumber(result.TotalOilDelta));

        // An oil level reward alone does not open the second row; a positive map gold reward does,
        // whatever the level reward is.
        bool nonOilReward = result.HasLevelReward && result.LevelRewardType != LevelRewardType.Oil;
        if (!nonOilReward && result.MapGoldReward <= 0)
        {
            SetActive(secondaryRewardRoot, false);
            RebuildRewardLayout();
            return;
        }
        Sprite? icon = null;
        string text = "";
        switch (result.LevelRewardType)
        {
            case LevelRewardType.Box:
                icon = ArtOrNull(result.ChestReward?.ClosedSprite);
                text = result.ChestReward?.DisplayName ?? "";
                break;
            case LevelRewardType.Card:
                icon = ArtOrNull(result.CardReward?.CollectionArtwork);
                text = (result.CardReward?.DisplayName ?? "") + " x" + GameplayUiText.FormatNumber(Math.Max(1, result.LevelRewardAmount));
                break;
            case LevelRewardType.Gold:
                icon = winGoldRewardSprite;
                text = "+" + GameplayUiText.FormatNumber(result.LevelRewardAmount);
                break;
        }
        // Map gold fills the row alone when the level reward is none or oil, and is appended
        // otherwise: a card x2 with 50 map gold reads as the card's name, x2, a bullet, then +50
        // and the coin word.
        if (result.MapGoldReward > 0)
        {
            string gold = "+" + GameplayUiText.FormatNumber(result.MapGoldReward) + " سکه";
            if (result.LevelRewardType is LevelRewardType.None or LevelRewardType.Oil)
            {
                icon = winGoldRewardSprite;
                text = gold;
            }
            else text = text + "  •  " + gold;
        }
        SetActive(secondaryRewardRoot, true);
        SetText(secondaryRewardText, text);
        if (IsAlive(secondaryRewardIcon))
        {
            // Box and card art may not resolve; the icon object is then hidden instead of showing
            // an empty image.
            secondaryRewardIcon!.Sprite = icon;
            SetActive(secondaryRewardIcon.GameObject, icon is not null);
        }
        RebuildRewardLayout();
    }

    private static Sprite? ArtOrNull(string? id) => SpriteArt.TryGet(id, out var s) ? s : null;

    /// <summary>
    /// Formats the magnitude and puts the sign in front: 250 gets a plus, -40 a minus, 0 neither.
    /// int.MinValue has no positive counterpart, so int.MaxValue is shown as its magnitude instead
    /// of overflowing.
    /// </summary>
    private static string SignedNumber(int value) =>
        value > 0 ? "+" + GameplayUiText.FormatNumber(value)
        : value == 0 ? GameplayUiText.FormatNumber(0)
        : "-" + GameplayUiText.FormatNumber(value == int.MinValue ? int.MaxValue : -value);

    private void RebuildRewardLayout()
    {
        // The layout group is looked up from the first row, or from the second if the first is
        // missing. The rebuild is forced because rows have just been shown or hidden and would
        // otherwise be laid out later.
        var row = IsAlive(primaryRewardRoot) ? primaryRewardRoot : secondaryRewardRoot;
        var group = IsAlive(row) ? row!.GetComponentInParent<LayoutGroup>(includeInactive: true) : null;
        if (group is not null) LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)group.Transform);
    }

    private void ShowWin()
    {
        StopStartCinematic();
        BindGoldDisplay();
        var wm = FindWeaponManager();
        if (IsAlive(wm) && wm!.DroneStrike is not null) wm.DroneStrike.StopStrikeForResult();
        TutorialRuntime.ClearLatchedSignal(TutorialSignal.HostileShipPassed);
        EndBattle(GameAudioKey.Win);
        GameplayUiInput.SetGameplayInputBlocked(true);
        // After a final-kill cinematic the controls are already off and this returns early; on the
        // direct path it is what stops them.
        SetGameplayControlsEnabled(false);
        GameplayCameraController.Active?.PrepareForResultScreen(true);
        SetActive(pausePanel, false);
        StopReviveCountdown();
        SetActive(reviveRoot, false);
        SetActive(backToMenuRoot, false);
        SetWinGroupActive(true);
        ApplyEndScreenPresentation(true);
        SetActive(endPanel, true);
        RefreshEndStatistics();
        GameAudio.Stop(GameAudioKey.HeartbeatLowHealth, this);
        ResetKillStreak(true);
    }

    /// <summary>The day is over: tutorials stop, the battle music gives way to <paramref name="sting"/> and the pause is lifted.</summary>
    private void EndBattle(GameAudioKey sting)
    {
        // From here on further kills, the periodic objective refresh and a second win screen are
        // refused, since each checks this flag.
        _ended = true;
        Tutorial.TutorialManager.StopAllForGameplayEnd();
        GameAudio.SetNonMusicPaused(false);
        GameAudio.Stop(GameAudioKey.GameplayMusic);
        GameAudio.Play(sting);
        // OnDestroy still restores the time scale after this, because it checks _ended as well.
        _paused = false;
    }

    /// <summary>
    /// The same widgets serve both outcomes, so every colour is set on each call; a missing widget
    /// is skipped without affecting the others.
    /// </summary>
    private void ApplyEndScreenPresentation(bool won)
    {
        SetText(endTitleText, won ? winEndTitle : loseEndTitle);
        if (IsAlive(endTitleText)) endTitleText!.Color = won ? winTitleColor : loseTitleColor;
        if (IsAlive(levelProgressFill)) levelProgressFill!.Color = won ? winProgressColor : loseProgressColor;
        if (IsAlive(endBackgroundImage)) endBackgroundImage!.Color = won ? winBackgroundColor : loseBackgroundColor;
        if (IsAlive(endPanelImage)) endPanelImage!.Color = won ? winPanelColor : losePanelColor;
    }
}
