/*
 * Binds the HUD to a day and keeps its objective line, objective timer, ship count and gold up to
 * date. Bind stores the manager, refills the base, writes the texts and may start the briefing;
 * RefreshMissionObjective repeats the text part until the battle ends. CurrentObjectiveText picks
 * the line from the day's kind. The gold display follows the GoldChanged event of the wallet held
 * in _coinWallet.
 */
using Brinehold.Audio;
using System.Globalization;
using Brinehold.Gameplay;

namespace Brinehold.UI;

public sealed partial class DayHud
{
    /// <summary>Binds the HUD to the day at the start of each run of the day routine; the briefing plays on a fresh start only.</summary>
    public void Bind(DayManager? mgr, bool playStartCinematic)
    {
        BindGoldDisplay();
        GameplayCameraController.Active?.ClearFinalKillResultPositionLock();
        // Stored before the calls below, which read the day through it.
        _mgr = mgr;
        _lastDisplayedObjectiveSecond = -1;
        ApplyLevelBaseHealth();
        RefreshHud();
        ShowCurrentObjective();
        RefreshObjectiveTimer();
        // Last, because the briefing can take its objective line from the text
        // ShowCurrentObjective has just written.
        if (playStartCinematic) ShowStartDayText();
    }

    /// <summary>Stamps the start of the match (first call only), then refreshes the objective.</summary>
    public void MarkGameplayStarted()
    {
        if (!_statisticsStarted)
        {
            _statisticsStarted = true;
            // Survival time counts from this stamp, and shots and hits before it are ignored;
            // later calls keep the first stamp.
            _matchStartedAt = Time.GameTime;
        }
        RefreshMissionObjective();
    }

    public void RefreshHud()
    {
        var day = IsAlive(_mgr) ? _mgr!.CurrentDay : null;
        if (day is null) return;
        SetText(dayTitleText, GameplayUiText.FormatNumber(day.DayNumber));
        SetText(remainingShipsText, GameplayUiText.FormatNumber(_mgr!.RemainingShips));
    }

    public void RefreshMissionObjective()
    {
        // The lose screen may have put its own message in the status text, which a refresh could
        // overwrite.
        if (_ended) return;
        ShowCurrentObjective();
        RefreshObjectiveTimer();
        RefreshHud();
    }

    /// <summary>The objective line for the bound day, the first matching kind of day winning.</summary>
    public string CurrentObjectiveText()
    {
        // Needs a live manager with a current day; ShowCurrentObjective checks both before
        // calling.
        var m = _mgr!;
        var day = m.CurrentDay!;
        if (m.IsRepairAndEscapeDay)
        {
            if (m.RepairFinished) return "تعمیر کامل شد! " + repairEscapeObjectiveText;
            // A day without open-ocean settings counts as a pause of 0 seconds.
            float pause = day.OpenOceanMissions?.RepairPauseAfterHitSeconds ?? 0f;
            return repairObjectiveText + "\n" + RepairStateLine(m) + "\nهر اصابت، تعمیر را " +
                   GameplayUiText.FormatNumber(CeilSeconds(pause)) + " ثانیه متوقف میکند.";
        }
        if (m.IsSpeedboatSwarmDay) return swarmObjectiveText;
        if (m.IsCommandShipHuntDay) return m.CommandDestroyed ? commandCleanupObjectiveText : commandObjectiveText;
        if (m.IsTransportInterceptionDay)
            return interceptionObjectiveText + "\nنفتکش باقیمانده: " + GameplayUiText.FormatNumber(m.TransportsRemaining) +
                   (m.TransportNearEscape ? "؛ خطر فرار!" : "؛ کشتیهای جنگی فقط محافظاند.");
        // Reached only when none of the special kinds above matched; the scenario is tested before
        // the objective type, so a survival day on the rig gets the rig's own wording.
        if (day.ScenarioType == DayScenarioType.OilRigDefense)
            return day.ObjectiveType == DayObjectiveType.Survival ? oilRigSurvivalObjectiveText : oilRigDefenseObjectiveText;
        return day.ObjectiveType switch
        {
            DayObjectiveType.ConvoyProtection => convoyObjectiveText,
            DayObjectiveType.NeedleInTheFleet => needleObjectiveText,
            DayObjectiveType.Survival => survivalObjectiveText,
            _ => eliminateObjectiveText,
        };
    }

    private static string RepairStateLine(DayManager m)
    {
        if (m.RepairPaused)
            return "تعمیر با اصابت متوقف شد؛ ادامه تا " + GameplayUiText.FormatNumber(CeilSeconds(m.RepairPauseRemainingSeconds)) + " ثانیه";
        // Rounded down, so 0.999 shows 99 and 100 appears only when the repair is complete.
        int percent = (int)MathF.Floor(Math.Clamp(m.RepairProgress01, 0f, 1f) * 100f);
        return "در حال تعمیر موتور: " + GameplayUiText.ToPersianDigits(percent.ToString(CultureInfo.InvariantCulture) + "٪");
    }

    private void ShowCurrentObjective()
    {
        if (!IsAlive(_mgr) || _mgr!.CurrentDay is null) return;
        var text = CurrentObjectiveText();
        // The status text stands in when the HUD has no description text.
        if (IsAlive(objectiveDescriptionText)) SetText(objectiveDescriptionText, text);
        else SetText(statusText, text);
    }

    private void RefreshObjectiveTimer()
    {
        bool shown = IsAlive(_mgr) && _mgr!.CurrentDay is not null && _mgr.HasObjectiveTimer;
        SetActive(objectiveTimerRoot, shown);
        if (IsAlive(objectiveTimerText)) SetActive(objectiveTimerText!.GameObject, shown);
        if (!shown)
        {
            SetText(objectiveTimerText, "");
            // Back to -1, the mark for no second on display.
            _lastDisplayedObjectiveSecond = -1;
            return;
        }
        int s = CeilSeconds(_mgr!.ObjectiveTimeRemaining);
        int clamped = Math.Max(0, s);
        // 62 seconds reads 01:02, and a negative remainder reads 00:00; the field below keeps the
        // unclamped value.
        SetText(objectiveTimerText, GameplayUiText.ToPersianDigits(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", clamped / 60, clamped % 60))!);
        _lastDisplayedObjectiveSecond = s;
    }

    // ---- gold ----

    private void BindGoldDisplay()
    {
        var wallet = GameManager.Instance?.Wallet;
        if (!ReferenceEquals(wallet, _coinWallet))
        {
            // The old wallet is released before the switch; otherwise its changes would go on
            // writing to the gold text.
            if (_coinWallet is not null) _coinWallet.GoldChanged -= OnGoldChanged;
            _coinWallet = wallet;
            if (_coinWallet is not null)
            {
                // Removing a handler that is not attached does nothing, so this guarantees a
                // single subscription.
                _coinWallet.GoldChanged -= OnGoldChanged;
                _coinWallet.GoldChanged += OnGoldChanged;
            }
        }
        // The event reports only later changes, so the present amount is drawn here, also when the
        // wallet is the same.
        RefreshGold();
    }

    private void UnbindGoldDisplay()
    {
        if (_coinWallet is not null) _coinWallet.GoldChanged -= OnGoldChanged;
        _coinWallet = null;
    }

    private void OnGoldChanged(int oldValue, int newValue) => SetText(coinsText, GameplayUiText.FormatNumber(newValue));

    private void RefreshGold()
    {
        // Until a wallet is bound the amount comes from the save, and without a save it is 0.
        int gold = IsAlive(_coinWallet) && _coinWallet!.IsBound ? _coinWallet.Gold : GameManager.Instance?.Save?.Gold ?? 0;
        SetText(coinsText, GameplayUiText.FormatNumber(gold));
    }
}
