/*
 * Settles the oil, experience, rewards and saved progress of a day, and ends it as won, lost or
 * aborted. CompleteDay and FinalizeLoss act only while _dayRunning is set and clear it, so one run
 * is settled once. Sinkings and neutral strikes move _matchOilDelta during play, and the win
 * result and telemetry read it at the end. A revive holds the day, then lets it go on, restarts
 * its objective or completes it. Escape damage weighs each ship by its threat.
 */
using System.Globalization;

namespace Brinehold.Gameplay;

public sealed partial class DayManager
{
    private const int NeutralStrikePenaltyWithoutFlag = 35;

    /// <summary>Nearest whole number, halves to even, of a float product taken as it stands.</summary>
    private static int RoundProduct(float product)
    {
        // The tie is judged on the float exactly as computed: 2.5 gives 2 and 3.5 gives 4.
        // Negative and non-finite products give 0, and very large ones stop at int.MaxValue
        // instead of overflowing in the cast.
        double d = product;
        if (!double.IsFinite(d)) return 0;
        double r = Math.Round(d);
        if (r < 0) return 0;
        return r >= int.MaxValue ? int.MaxValue : (int)r;
    }

    private int AddOilAndGetActualDelta(int amount)
    {
        var wallet = GameManager.Instance?.Wallet;
        if (wallet is null || !IsAlive(wallet) || amount == 0) return 0;
        // The result is the change in the balance, not the requested amount, so totals built from
        // it stay true when the wallet takes only part.
        int before = wallet.Oil;
        wallet.AddOil(amount);
        return wallet.Oil - before;
    }

    private void ApplyMatchOilDelta(int amount)
    {
        if (amount != 0 && GameManager.Instance is not null) _matchOilDelta += AddOilAndGetActualDelta(amount);
    }

    private void ApplyMatchXpDelta(int amount)
    {
        var gm = GameManager.Instance;
        if (amount != 0 && gm is not null) _matchXpDelta += gm.AdjustPlayerXp(amount);
    }

    private int ScaleReplayOil(int amount)
    {
        // A first clear passes unchanged apart from negatives, which become 0. A replay gets a
        // share held between 0 and 1, so the setting cannot act as a bonus: 100 at 0.25 gives 25.
        if (amount <= 0 || _isFirstClearAttempt) return Math.Max(0, amount);
        return RoundProduct(Math.Clamp(replayOilMultiplier, 0f, 1f) * amount);
    }

    private int ScaleAdaptiveOil(int amount)
    {
        if (amount <= 0) return 0;
        // The multiplier is floored at 1, so it can raise a payout but not cut it: 25 at 1.5 is
        // 37.5, which rounds to 38.
        return RoundProduct(MathF.Max(1f, _adaptiveRewardMultiplier) * amount);
    }

    /// <summary>True when this controller settled the ship's sink oil; false tells the spawner to pay it.</summary>
    public bool TryGrantHostileSinkOil(Ship? ship)
    {
        // Answering true without paying means a reinforcement gives no oil here and none from the
        // spawner either.
        if (ship is not null && ship.IsMissionReinforcement) return true;
        // After a win every sink is settled: a ship that was already going down paid at the win, on the result.
        if (_dayCompleted) return true;
        // With no day running, these two day types still claim the ship and pay nothing; on the
        // others the spawner pays.
        if (!_dayRunning) return IsRepairAndEscapeDay || IsTransportInterceptionDay;
        if (ship is null || !ship.IsHostileFlag || ship.Data is null) return false;
        ApplyMatchOilDelta(ScaledSinkOil(ship.Data));
        return true;
    }

    private int ScaledSinkOil(ShipData data)
    {
        // Ordinary ships pay less as density grows, while a boss keeps its full reward. Each stage
        // rounds on its own: 30 at density 2 gives 15, a replay share of 0.25 makes it 4, and an
        // adaptive 1.5 makes it 6. The caller must make sure _day is set.
        float divisor = data.IsBossUnit ? 1f : MathF.Max(1f, _day!.HostileDensityMultiplier);
        int baseOil = RoundProduct(Math.Max(0, data.OilRewardOnSink) / divisor);
        return ScaleAdaptiveOil(ScaleReplayOil(baseOil));
    }

    /// <summary>
    /// At the win: the hostiles destroyed while the day ran that are still going down pay their sink oil
    /// now, scaled as during the day, so it is counted on the result; their later sinking pays nothing.
    /// </summary>
    private void SettleSinkingHostilesOil()
    {
        foreach (var record in _sinkingHostiles)
        {
            // Reinforcements, non-hostile ships and ships without data are left out just as in
            // TryGrantHostileSinkOil, so a ship is judged alike on both paths. Records already
            // marked handled are not paid here.
            if (record.Handled || record.Ship.IsMissionReinforcement || !record.Ship.IsHostileFlag || record.Ship.Data is null) continue;
            ApplyMatchOilDelta(ScaledSinkOil(record.Ship.Data));
        }
        _sinkingHostiles.Clear();
    }

    public void NotifyNeutralDamaged(Ship? ship, float damage, bool applyStrikePenalty)
    {
        if (damage <= 0.0001f || !_dayRunning || ship is null || ship.IsHostileFlag) return;
        // Set even when no oil is charged, because the win screen receives this flag separately
        // from the penalty.
        _neutralViolated = true;
        if (applyStrikePenalty)
        {
            // The fixed 35 applies only when no flag supplies a value. A penalty of 0 from a flag
            // stays 0, and a negative one is raised to 0 so that a strike cannot earn oil.
            int penalty = ship.Flag?.NeutralStrikeOilPenalty ?? NeutralStrikePenaltyWithoutFlag;
            ApplyMatchOilDelta(-Math.Max(0, penalty));
        }
        HudRefresh();
    }

    public void CompleteDay()
    {
        if (!_dayRunning || _dayCompleted || _day is null) return;
        var day = _day;
        // The progress, every reward and the experience of the won day go to disk in one commit.
        using var commit = GameManager.BeginCommit();
        _suspendedForRevive = false;
        // Both flags change before bullets and ships are cleared, so a sinking reported from here
        // on meets the completed branch of TryGrantHostileSinkOil and is not paid again.
        _dayRunning = false;
        _dayCompleted = true;
        DeactivateEnemyBullets();
        if (IsRepairAndEscapeDay || IsTransportInterceptionDay) ReleaseDayShips(false);
        RateUs.RecordCompletedWin();
        PersistProgress();
        SettleSinkingHostilesOil();
        // Read after the sinking ships are settled and before the completion bonus. Completion and
        // level oil have their own result fields and never enter _matchOilDelta, so nothing is
        // counted twice.
        var result = new DayCompletionResult { MatchOilDelta = _matchOilDelta };
        result.CompletionOilReward = ApplyCompletionOil();
        ApplyLevelReward(result);
        ApplyMapReward(result);
        ApplyAccountXpReward();
        // Must follow ApplyAccountXpReward, which adds the experience of the win to this total.
        result.TotalXpDelta = _matchXpDelta;
        var gm = GameManager.Instance;
        if (gm?.Save is not null)
        {
            gm.Save.QueueStarterPackPopupForCompletedDay(day.DayNumber);
            gm.CommitSave();
        }
        ReportMatchOutcome(true, result);
        Hud?.ShowDayComplete(day, _neutralViolated, result);
        _run = null;
    }

    private void PersistProgress()
    {
        var gm = GameManager.Instance;
        var save = gm?.Save;
        if (save is null || _day is null) return;
        int completed = _day.DayNumber;
        // Read before the unlock below moves, so the later comparison asks whether the won day was
        // the latest one at the time of the win.
        int latest = save.GetLatestUnlockedDayNumber();
        int next = GetNextDayNumber(_day);
        // The maximum protects earlier progress: replaying day 5 with day 12 unlocked leaves 12 as
        // the highest, while the current day still moves to the one after day 5.
        save.HighestDayUnlocked = Math.Max(1, Math.Max(save.HighestDayUnlocked, next));
        save.CurrentDayNumber = Math.Max(1, next);
        if (completed == latest) save.ResetLatestLevelBestProgress(next);
        gm!.CommitSave();
    }

    private int GetNextDayNumber(DayData? completed)
    {
        if (completed is null) return 1;
        int index = Array.IndexOf(_activeDaySequence, completed);
        // A day object that is not itself in the sequence is looked up by its number instead.
        if (index < 0) index = SeasonProgression.FindDayIndex(_activeDaySequence, completed.DayNumber);
        // The next entry's own number is used, so gaps in the numbering are followed: after 7 may
        // come 10.
        if (index >= 0 && index + 1 < _activeDaySequence.Length) return Math.Max(1, _activeDaySequence[index + 1].DayNumber);
        if (enableProceduralEndless && completed.DayNumber >= SeasonProgression.GetLastDayNumber(_activeSeasonSequence))
        {
            // Past the authored days the number grows by one, except at int.MaxValue, where adding
            // would overflow. Without endless days the last day leads back to itself.
            return completed.DayNumber == int.MaxValue ? int.MaxValue : completed.DayNumber + 1;
        }
        return Math.Max(1, completed.DayNumber);
    }

    private int ApplyCompletionOil()
    {
        if (GameManager.Instance is null || _day is null || _day.CompletionOilBonus <= 0) return 0;
        return AddOilAndGetActualDelta(ScaleAdaptiveOil(ScaleReplayOil(_day.CompletionOilBonus)));
    }

    private void ApplyLevelReward(DayCompletionResult result)
    {
        var gm = GameManager.Instance;
        var save = gm?.Save;
        var day = _day;
        // Each early return below leaves the reward unclaimed, so winning the day again can still
        // grant it. Only a branch that leaves the switch by break reaches the claim mark at the
        // end.
        if (save is null || day is null || !day.HasLevelReward || save.HasClaimedLevelReward(day.DayNumber)) return;
        var reward = day.LevelReward;
        switch (reward.Type)
        {
            case LevelRewardType.Box:
            {
                var chest = reward.Chest;
                // A chest set directly on the reward wins; the catalog is searched by BoxId only
                // when there is none, and the first match is taken.
                if (chest is null && rewardChestCatalog is not null)
                {
                    foreach (var candidate in rewardChestCatalog)
                    {
                        if (candidate is not null && candidate.MatchesRewardId(reward.BoxId))
                        {
                            chest = candidate;
                            break;
                        }
                    }
                }
                if (chest is null)
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture,
                        "Day {0} has a Box reward, but no matching ChestData was found for '{1}'.", day.DayNumber, reward.BoxId));
                    return;
                }
                if (!save.TryQueueLevelChest(chest.RewardId, day.DayNumber))
                {
                    Log.Warning("Could not queue chest '" + chest.RewardId + "' because another level chest is still pending.");
                    return;
                }
                result.ChestReward = chest;
                result.LevelRewardType = LevelRewardType.Box;
                result.LevelRewardAmount = 1;
                break;
            }
            case LevelRewardType.Gold:
            {
                var wallet = gm!.Wallet;
                if (wallet is null || !IsAlive(wallet) || reward.Amount <= 0) return;
                int before = wallet.Gold;
                wallet.AddGold(Math.Max(0, reward.Amount));
                int gain = wallet.Gold - before;
                // If the balance did not rise, the result stays empty and the reward stays open.
                if (gain <= 0) return;
                result.LevelRewardType = LevelRewardType.Gold;
                result.LevelRewardAmount = gain;
                break;
            }
            case LevelRewardType.Oil:
            {
                int gain = AddOilAndGetActualDelta(Math.Max(0, reward.Amount));
                if (gain <= 0) return;
                result.LevelOilReward = gain;
                result.LevelRewardType = LevelRewardType.Oil;
                result.LevelRewardAmount = gain;
                break;
            }
            case LevelRewardType.Card:
            {
                if (reward.Card is null) return;
                // An amount of 0 or less still gives one card, unlike gold and oil, where it
                // grants nothing.
                int n = Math.Max(1, reward.Amount);
                save.AddPowerupCard(reward.Card.Id, n);
                result.CardReward = reward.Card;
                result.LevelRewardType = LevelRewardType.Card;
                result.LevelRewardAmount = n;
                break;
            }
            default:
                return;
        }
        save.MarkLevelRewardClaimed(day.DayNumber);
        gm!.CommitSave();
    }

    private void ApplyMapReward(DayCompletionResult result)
    {
        var gm = GameManager.Instance;
        var save = gm?.Save;
        var day = _day;
        if (save is null || day is null) return;
        // Up to day 30 the day must carry the map reward flag; from day 31 on it is not needed.
        if (!day.GrantsMapReward && day.DayNumber <= 30) return;
        var location = gm!.ActiveLocation;
        var wallet = gm.Wallet;
        // The claim is kept by location id, not by day, so a location whose reward was claimed
        // pays nothing on its other days.
        if (location is null || location.MapRewardAmount <= 0 || save.HasClaimedMapReward(location.Id) || wallet is null || !IsAlive(wallet)) return;
        int before = wallet.Gold;
        wallet.AddGold(location.MapRewardAmount);
        int gain = wallet.Gold - before;
        if (gain <= 0) return;
        result.MapGoldReward = gain;
        save.MarkMapRewardClaimed(location.Id);
        gm.CommitSave();
    }

    private void ApplyAccountXpReward()
    {
        var gm = GameManager.Instance;
        var day = _day;
        if (gm is null || day is null) return;
        ApplyMatchXpDelta(Math.Max(0, completedDayXp));
        // The product is taken as long and capped before the cast, so a high day number cannot
        // overflow: day 40 at 25 per day gives 1000.
        long amount = Math.Min(int.MaxValue, (long)Math.Max(0, day.DayNumber) * Math.Max(0, completedDayNumberXp));
        if (gm.TryGrantAccountXpForDay(day.DayNumber, (int)amount, out int applied)) _matchXpDelta += applied;
    }

    private void ReportMatchOutcome(bool won, DayCompletionResult? result)
    {
        var day = _day;
        if (day is null) return;
        string itemId = day.ObjectiveType.ToString();
        if (won) GameTelemetry.MatchCompleted(day.DayNumber, itemId, _matchOilDelta);
        else GameTelemetry.MatchFailed(day.DayNumber, itemId, _matchOilDelta);
        GameTelemetry.ResourceEarned("Oil", _matchOilDelta, "Match", itemId);
        // A loss has no result, so only the match oil above is reported for it.
        if (result is null) return;
        GameTelemetry.ResourceEarned("Oil", result.CompletionOilReward + result.LevelOilReward, "LevelReward", itemId);
        if (result.LevelRewardType == LevelRewardType.Gold) GameTelemetry.ResourceEarned("Gold", result.LevelRewardAmount, "LevelReward", itemId);
        if (result.MapGoldReward > 0) GameTelemetry.ResourceEarned("Gold", result.MapGoldReward, "LevelReward", itemId);
    }

    /// <summary>Progress of the day's objective: 0 … 0.99 while playing, 1 once won.</summary>
    public float GetLevelProgress01()
    {
        var day = _day;
        if (day is null) return 0f;
        if (_dayCompleted) return 1f;
        float p;
        switch (day.ObjectiveType)
        {
            case DayObjectiveType.Survival:
                // 45 seconds left of 180 gives 0.75. The divisor is at least 1, so a zero duration
                // does not divide by zero.
                p = 1f - SurvivalTimeRemaining / MathF.Max(1f, day.SurvivalDurationSeconds);
                break;
            case DayObjectiveType.ConvoyProtection:
                p = ConvoyProgress();
                break;
            case DayObjectiveType.RepairAndEscape:
                // Repair fills the first 0.55 and the tanker's voyage the other 0.45, so halfway
                // along its route gives 0.775. A tanker that is gone after the repair leaves 0.55.
                p = !_repairFinished ? RepairProgress01 * 0.55f
                    : Exists(_repairTanker) ? 0.55f + _repairTanker!.TravelProgress01 * 0.45f : 0.55f;
                break;
            case DayObjectiveType.CommandShipHunt:
                // Damage to the command ship is worth up to 0.7, so at 40% health it gives 0.42.
                // Once it is destroyed, the escorts fill the rest: 6 sunk and 2 alive give 0.925.
                p = _commandDestroyed
                    ? 0.7f + 0.3f * _hostileSunk / Math.Max(1, _hostileSunk + _hostileAlive)
                    : Exists(_commandShip) ? (1f - _commandShip!.HealthNormalized) * 0.7f : 0f;
                break;
            case DayObjectiveType.TransportInterception:
                p = _transportsRequired > 0 ? (float)_transportsSunk / _transportsRequired : 0f;
                break;
            default:
            {
                int total = CountHostileEntries(day);
                p = total > 0 ? (float)_hostileSunk / total : 0f;
                break;
            }
        }
        return MathF.Min(0.99f, Math.Clamp(p, 0f, 1f));
    }

    private float ConvoyProgress()
    {
        // The slowest ship sets the progress: 0.8 and 0.5 give 0.5. Too few ships, or a single
        // lost one, gives 0.
        if (_convoyRequired <= 0 || _convoyShips.Count < _convoyRequired) return 0f;
        float smallest = 1f;
        foreach (var ship in _convoyShips)
        {
            if (!Exists(ship)) return 0f;
            smallest = MathF.Min(smallest, ship.TravelProgress01);
        }
        return smallest;
    }

    private void PersistLatestLevelBestProgress()
    {
        var gm = GameManager.Instance;
        if (gm?.Save is null || _day is null) return;
        if (gm.Save.RecordLatestLevelBestProgress(_day.DayNumber, GetLevelProgress01())) gm.CommitSave();
    }

    public void SuspendForRevive(bool restartObjectiveAfterRevive)
    {
        if (!_dayRunning || _dayCompleted) return;
        PersistLatestLevelBestProgress();
        _suspendedForRevive = true;
        // Combined with or, so a restart asked for once is not cancelled by a later suspension
        // that does not need it.
        _restartObjectiveAfterRevive |= restartObjectiveAfterRevive;
    }

    /// <summary>
    /// Ends the hold of a revive: restarts the objective when the failure asked for it, completes
    /// the day when its objective is already met (true: the win path ran), else lets the day go on.
    /// </summary>
    public bool ResumeAfterRevive()
    {
        _suspendedForRevive = false;
        if (!_dayRunning || _dayCompleted || _day is null) return false;
        // Checked before the objective, so a requested restart wins even if the objective would
        // count as met.
        if (_restartObjectiveAfterRevive)
        {
            _restartObjectiveAfterRevive = false;
            RestartCurrentObjectiveAfterRevive();
            return false;
        }
        if (IsCurrentObjectiveComplete())
        {
            // Comes first because CompleteDay sets _run to null and does not stop the run itself.
            StopRun();
            CompleteDay();
            return true;
        }
        return false;
    }

    private void RestartCurrentObjectiveAfterRevive()
    {
        StopRun();
        _dayRunning = false;
        DeactivateEnemyBullets();
        if (IsAlive(shipSpawner))
        {
            _releaseScratch.Clear();
            // The ships are released from a copy, so a release that changes _dayShips cannot break
            // the loop.
            foreach (var ship in _dayShips) _releaseScratch.Add(ship);
            foreach (var ship in _releaseScratch)
            {
                if (Exists(ship)) shipSpawner!.Release(ship);
            }
            _releaseScratch.Clear();
        }
        _dayShips.Clear();
        if (_day is null) return;
        // Raised before StartRun, so the new run can already see that it is a restart.
        _objectiveRestartInProgress = true;
        StartRun(_day);
    }

    public void FinalizeLoss()
    {
        if (!_dayRunning || _dayCompleted) return;
        // Progress is recorded while the ships are still in place, since AbortDay releases them
        // and the progress of several objectives is read from them.
        PersistLatestLevelBestProgress();
        ApplyMatchXpDelta(-Math.Max(0, lostDayXpPenalty));
        ReportMatchOutcome(false, null);
        AbortDay();
    }

    /// <summary>Stops the day without a result; nothing is saved and nothing is reported.</summary>
    public void AbortDay()
    {
        // Lowered first, so if releasing the ships leads back to CompleteDay, FinalizeLoss or
        // SuspendForRevive, they return at once.
        _dayRunning = false;
        _suspendedForRevive = false;
        _hostileRemaining = 0;
        DeactivateEnemyBullets();
        ReleaseDayShips(true);
        HudRefresh();
        StopRun();
    }

    /// <summary>Base damage of one escaped hostile, in shares of the base's health bar; 0 when it cannot be computed.</summary>
    public int GetUnauthorizedShipPassDamage(Ship? ship, int baseHealth)
    {
        if (ship is null || baseHealth <= 0 || ship.Data is null || _hostileEscapeThreatTotal <= 0f) return 0;
        float threat = GetShipEscapeThreat(ship.Data);
        if (IsSurvivalDay && _hostileEscapeThreatAverage > 0f)
        {
            // On survival days a ship of average threat deals the average share of the health bar,
            // and one with twice the threat deals double, up to the cap. The result is at least 1.
            int share = CeilToInt(baseHealth * SurvivalAverageShipEscapeDamageInHealthBars * threat / _hostileEscapeThreatAverage);
            int cap = Math.Max(1, CeilToInt(baseHealth * SurvivalMaximumShipEscapeDamageInHealthBars));
            return share <= 0 ? 1 : Math.Min(share, cap);
        }
        // Elsewhere the fleet shares one damage budget by threat: a ship with 500 of a total 2000
        // deals a quarter of it, rounded up and at least 1.
        return Math.Max(1, CeilToInt(baseHealth * HostileFleetEscapeDamageInHealthBars * threat / _hostileEscapeThreatTotal));
    }

    private static int CeilToInt(float value)
    {
        double c = Math.Ceiling((double)value);
        // A non-finite value becomes 0, and the clamp keeps the cast within the range of int.
        if (!double.IsFinite(c)) return 0;
        return (int)Math.Clamp(c, int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// The floor of 1 gives a ship without data or health some weight, so it still adds to the
    /// total.
    /// </summary>
    private static float GetShipEscapeThreat(ShipData? data) => data is null ? 1f : Math.Max(1, data.MaxHealth);

    internal static float CountHostileEscapeThreat(DayData? day)
    {
        float total = 0f;
        // Threat is counted per ship, not per entry: three ships of 200 health and one of 500 make
        // 1100.
        foreach (var (entry, ships) in HostileSpawnCounts(day)) total += GetShipEscapeThreat(entry.Ship) * ships;
        return total;
    }
}
