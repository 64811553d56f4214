/*
 * Runs one day from start to finish. BeginDay and BeginDayNumber resolve an authored or generated
 * day, stop the previous run and start RunDayRoutine. That coroutine resets the shared tallies,
 * applies difficulty, checks the set-up, hands over to the spawn routine for the objective, then
 * waits for the result and completes the day. The order matters: _day must be set before any
 * objective property is read, and the tallies must be reset before the first ship spawns. The
 * counting helpers work out in advance how many ships the spawn routines will send.
 */
using System.Collections;
using System.Globalization;

namespace Brinehold.Gameplay;

public sealed partial class DayManager
{
    /// <summary>Shown when a saved day cannot be played, so that the player knows to leave through the pause menu.</summary>
    public string daySetupFailedToast;

    /// <summary>Starts the day at <paramref name="dayIndexInArray"/> of the day sequence (clamped).</summary>
    public void BeginDay(int dayIndexInArray)
    {
        // Rebuilt on each start, so the index is clamped against the current sequence and not an
        // older one.
        RebuildActiveDaySequence();
        if (_activeDaySequence.Length == 0) return;
        var authored = _activeDaySequence[Math.Clamp(dayIndexInArray, 0, _activeDaySequence.Length - 1)];
        var day = ResolveLocationDay(authored);
        StopRun();
        if (day is null) return;
        // ResolveLocationDay can fall back to the authored day itself; the reference check adopts
        // only a day that was newly built.
        if (day.IsProcedurallyGenerated && !ReferenceEquals(day, authored)) AdoptGeneratedDay(day);
        StartRun(day);
    }

    /// <summary>Starts the day with that number, generating it when the campaign has no such authored day.</summary>
    public void BeginDayNumber(int dayNumber)
    {
        RebuildActiveDaySequence();
        if (_activeDaySequence.Length == 0) return;
        int index = SeasonProgression.FindDayIndex(_activeDaySequence, dayNumber);
        var authored = index >= 0 ? _activeDaySequence[index] : null;
        // The lookup uses the number as given, but generation never goes below day 1: a request
        // for 0 or -3 builds day 1.
        int n = Math.Max(1, dayNumber);
        DayData? day;
        bool generated = false;
        if (UsesOpenOceanOilRigTheme)
        {
            // On this theme a day is built even when an authored one exists, and the authored day
            // is passed in as input. When building fails the day stays null, without the fallback
            // that ResolveLocationDay has.
            day = BuildProceduralDay(n, true, authored);
            generated = day is not null;
        }
        else
        {
            day = authored;
            if (day is null && enableProceduralEndless)
            {
                day = BuildProceduralDay(n, false, null);
                generated = day is not null;
            }
        }
        // Returning before StopRun leaves a run that is already going untouched when the number
        // cannot be resolved.
        if (day is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Day {0} could not be resolved.", dayNumber));
            return;
        }
        StopRun();
        if (generated) AdoptGeneratedDay(day);
        StartRun(day);
    }

    private DayData? ResolveLocationDay(DayData? authoredDay)
    {
        if (authoredDay is not null && UsesOpenOceanOilRigTheme)
        {
            return BuildProceduralDay(authoredDay.DayNumber, true, authoredDay) ?? authoredDay;
        }
        return authoredDay;
    }

    private static bool UsesOpenOceanOilRigTheme =>
        GameManager.Instance?.ActiveLocation is { MissionTheme: LocationMissionTheme.OpenOceanOilRig };

    private void StartRun(DayData day)
    {
        // Cleared first because the routine runs up to its first yield inside StartCoroutine.
        _run = null;
        var run = StartCoroutine(RunDayRoutine(day));
        // A routine that ended during its first step (a set-up check) already cleared the handle.
        if (!run.IsDone) _run = run;
    }

    private void StopRun()
    {
        var run = _run;
        // The handle is dropped before the coroutine is stopped, so _run never refers to a run
        // that is being torn down.
        _run = null;
        if (run is not null) StopCoroutine(run);
    }

    private IEnumerator RunDayRoutine(DayData day)
    {
        // Ships of the previous run go back to the spawner before ResetTallies clears _dayShips,
        // the only list this release works from.
        ReleaseDayShips(true);
        // The restart flag is read once and cleared, so it affects this run only. A restart keeps
        // the traffic pattern and sends no second match-started event.
        bool restart = _objectiveRestartInProgress;
        _objectiveRestartInProgress = false;
        _dayRunning = true;
        _dayCompleted = false;
        _sinkingHostiles.Clear();
        _suspendedForRevive = false;
        _restartObjectiveAfterRevive = false;
        _day = day;

        var gm = GameManager.Instance;
        if (UsesOpenOceanOilRigTheme && gm is not null) gm.SetActiveLocationDefenseTargetVisible(IsOilRigDefenseDay);
        var save = gm?.Save;
        // With HighestDayUnlocked at 5, day 5 is a first clear and day 4 a replay. Without a save
        // every attempt counts as a first clear.
        _isFirstClearAttempt = save is null || day.DayNumber >= Math.Max(1, save.HighestDayUnlocked);

        ResetTallies(day);

        float adaptive = save?.GetAdaptiveDifficultyMultiplier() ?? 1f;
        // After day 20 the multiplier can no longer ease the day and adds at most 12 %: 0.8
        // becomes 1 and 1.3 becomes 1.12.
        if (day.DayNumber > 20) adaptive = Math.Clamp(adaptive, 1f, 1.12f);
        _adaptiveDifficultyMultiplier = adaptive;
        _adaptiveRewardMultiplier = save?.GetAdaptiveRewardMultiplier() ?? 1f;

        var weapons = GetComponent<WeaponManager>() ?? FindFirstObjectByType<WeaponManager>();
        weapons?.ApplyDayObjective(day.ObjectiveType);
        ApplyAtmosphereForCurrentDay();
        PersistCurrentDay();
        Hud?.Bind(this, !restart);

        var origin = IsAlive(waveOrigin) ? waveOrigin! : Transform;
        if (!restart) SelectShipTrafficPattern();
        // Reset on a restart too, so alternating lanes and oil-rig directions begin again from the
        // same point.
        _spawnFromOppositeNext = false;
        _missingOppositeOriginWarningShown = false;
        _oilRigSpawnSequence = 0;

        if (!PassesSetupChecks(day))
        {
            // No yield has been reached yet, so this ends the routine inside StartCoroutine, and
            // StartRun then sees IsDone and leaves _run null.
            _dayRunning = false;
            _run = null;
            BattleNotices.Show(daySetupFailedToast, ToastTone.Error);
            yield break;
        }

        _survivalEndTime = IsSurvivalDay ? Now + MathF.Max(1f, day.SurvivalDurationSeconds) : 0f;
        _nextMissionReinforcementTime = Now + MathF.Max(1f, day.OpenOceanMissions?.CommandReinforcementSeconds ?? 1f);
        Hud?.MarkGameplayStarted();
        TutorialRuntime.Raise(TutorialSignal.DayStarted, day.DayNumber);
        TutorialRuntime.Raise(TutorialSignal.DayObjectiveStarted, (int)day.ObjectiveType);
        if (!restart) GameTelemetry.MatchStarted(day.DayNumber, day.ObjectiveType.ToString());

        // Each routine is awaited until it has no more to send. The final branch also serves
        // survival days, where the flag makes spawning stop at the deadline.
        if (IsRepairAndEscapeDay) yield return RunRepairMissionRoutine(origin);
        else if (IsSpeedboatSwarmDay) yield return SpawnSwarmEntriesRoutine(origin);
        else if (IsCommandShipHuntDay) yield return RunCommandHuntRoutine(origin);
        else if (IsTransportInterceptionDay) yield return SpawnInterceptionEntriesRoutine(origin);
        else if (IsConvoyProtectionDay) yield return SpawnConvoyEntriesRoutine(origin);
        else yield return SpawnEntriesRoutine(origin, IsSurvivalDay);

        while (StillWaitingForObjective()) yield return null;

        while (_suspendedForRevive && _dayRunning) yield return null;
        // A run whose day was stopped or whose objective failed only drops its handle here;
        // CompleteDay is reserved for a day still running without a failure.
        if (_dayRunning && !_objectiveFailed) CompleteDay();
        else _run = null;
    }

    private bool StillWaitingForObjective()
    {
        if (IsRepairAndEscapeDay || IsCommandShipHuntDay || IsTransportInterceptionDay)
        {
            // A failed objective never counts as complete, so these days keep waiting until
            // _dayRunning is cleared or the run is stopped.
            return _dayRunning && !IsCurrentObjectiveComplete();
        }
        if (IsSurvivalDay) return _dayRunning && Now < _survivalEndTime;
        if (IsConvoyProtectionDay) return _dayRunning && !HasConvoyReachedSafety();
        // Spawning is over by now, so no hostile alive means that each one sent has sunk or
        // escaped.
        return _hostileAlive > 0 && _dayRunning;
    }

    private void ResetTallies(DayData day)
    {
        _neutralViolated = false;
        _hostileAlive = 0;
        // The planned total, including ships not yet sent. _hostileAlive starts at 0 and rises
        // with each spawn; both fall when a hostile sinks or escapes.
        _hostileRemaining = CountHostileEntries(day);
        _hostileSinking = 0;
        _hostileSunk = 0;
        _hostileEscaped = 0;
        _repairTanker = null;
        _commandShip = null;
        _escapeTransports.Clear();
        _repairElapsed = 0f;
        _repairPausedUntil = 0f;
        _repairFinished = false;
        _commandDestroyed = false;
        _objectiveFailed = false;
        _transportsRequired = CountMissionRoleEntries(day, MissionShipRole.EscapeTransport);
        _transportsSunk = 0;
        _missionShipsSpawned = 0;
        _nextMissionReinforcementTime = Now + MathF.Max(1f, day.OpenOceanMissions?.CommandReinforcementSeconds ?? 1f);
        _convoyShips.Clear();
        _convoyActiveAttackers.Clear();
        _dayShips.Clear();
        DeactivateEnemyBullets();
        _convoyRequired = CountConvoyEntries(day);
        _hostileEscapeThreatTotal = CountHostileEscapeThreat(day);
        // Must follow the two counts above it; a day without hostiles gets 0 and avoids dividing
        // by zero.
        _hostileEscapeThreatAverage = _hostileRemaining > 0 ? _hostileEscapeThreatTotal / _hostileRemaining : 0f;
        _matchOilDelta = 0;
        _matchXpDelta = 0;
        _survivalEndTime = day.ObjectiveType == DayObjectiveType.Survival ? Now + MathF.Max(1f, day.SurvivalDurationSeconds) : 0f;
    }

    /// <summary>
    /// The checks a day must pass before its waves begin. A failure leaves the day standing (it is
    /// already the saved day), so it is reported as an error naming the day and the reason.
    /// </summary>
    private bool PassesSetupChecks(DayData day)
    {
        // The spawner and the entries are tested first because ValidateMissionEntries uses both
        // without checking them again.
        if (!IsAlive(shipSpawner))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Day {0} cannot start: DayManager needs ShipSpawner reference for pooling.", day.DayNumber));
            return false;
        }
        if (day.Entries is null || day.Entries.Length == 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Day {0} has no wave entries.", day.DayNumber));
            return false;
        }
        if (IsConvoyProtectionDay && _convoyRequired <= 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "Convoy Protection Day {0} needs at least one friendly entry marked IsConvoyShip.", day.DayNumber));
            return false;
        }
        return ValidateMissionEntries();
    }

    private bool ValidateMissionEntries()
    {
        var day = _day!;
        string? reason = null;
        // The count is of ships, not entries, so a single tanker entry with a SpawnCount of 2 is
        // rejected too.
        if (IsRepairAndEscapeDay && CountMissionRoleEntries(day, MissionShipRole.RepairTanker) != 1)
            reason = "needs exactly one friendly RepairTanker";
        else if (IsCommandShipHuntDay && CountMissionRoleEntries(day, MissionShipRole.CommandShip) != 1)
            reason = "needs exactly one hostile CommandShip";
        else if (IsTransportInterceptionDay && _transportsRequired == 0)
            reason = "needs at least one hostile EscapeTransport";
        else if (IsSpeedboatSwarmDay && !TryGetOilRigTargetPosition(out _, out _))
            reason = "needs an oil-rig defense target on the active location";
        else
        {
            foreach (var entry in day.Entries)
            {
                if (entry?.Ship is null || entry.MissionRole == MissionShipRole.None) continue;
                // The last test requires a friendly repair tanker and hostile ships in the other
                // roles: a hostile tanker gives true == true and a friendly command ship false ==
                // false, and both are refused.
                if (!shipSpawner!.CanSpawn(entry.Ship)) reason = "mission ship needs a Prefab Override or a ShipSpawner default prefab";
                else if (entry.Ship.MovementMode != EnemyMovementMode.Surface) reason = "mission ships must use Surface movement";
                else if ((entry.MissionRole == MissionShipRole.RepairTanker) == entry.IsHostile) reason = "mission role has the wrong friendly/hostile flag";
                if (reason is not null) break;
            }
        }
        if (reason is null) return true;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Day {0} {1}.", day.DayNumber, reason));
        return false;
    }

    internal static int CountHostileEntries(DayData? day)
    {
        int count = 0;
        // Uses the same density spreading as SpawnEntriesRoutine, so the planned total matches
        // what that routine sends.
        foreach (var (_, ships) in HostileSpawnCounts(day)) count += ships;
        return count;
    }

    /// <summary>Each hostile entry of the day with the ships it spawns, the density spread over them in order as the spawner does.</summary>
    private static IEnumerable<(DayWaveEntry Entry, int Ships)> HostileSpawnCounts(DayData? day)
    {
        if (day?.Entries is null) yield break;
        // One accumulator for the whole pass; restarting it per entry would lose the fractions
        // carried between small entries.
        float density = 0f;
        foreach (var entry in day.Entries)
        {
            if (entry?.Ship is null || !entry.IsHostile) continue;
            yield return (entry, GetEntrySpawnCount(day, entry, ref density));
        }
    }

    internal static int CountConvoyEntries(DayData? day) =>
        CountEntries(day, static entry => entry.IsConvoyShip && entry.Flag is not null && !entry.Flag.IsHostile);

    internal static int CountMissionRoleEntries(DayData? day, MissionShipRole role) => CountEntries(day, entry => entry.MissionRole == role);

    /// <summary>The ships spawned by the day's entries that <paramref name="counts"/>, at least one an entry.</summary>
    private static int CountEntries(DayData? day, Func<DayWaveEntry, bool> counts)
    {
        if (day?.Entries is null) return 0;
        int count = 0;
        foreach (var entry in day.Entries)
        {
            if (entry?.Ship is null || !counts(entry)) continue;
            // A SpawnCount of 0 still counts as one ship, as in the spawn routines.
            count += Math.Max(1, entry.SpawnCount);
        }
        return count;
    }

    private bool IsCurrentObjectiveComplete()
    {
        if (_objectiveFailed) return false;
        if (IsRepairAndEscapeDay) return _repairFinished && IsAfloat(_repairTanker) && _repairTanker!.HasReachedSafeExit;
        // Both parts are needed: escorts left alive keep the hunt open after the commander is
        // gone.
        if (IsCommandShipHuntDay) return _commandDestroyed && _hostileAlive == 0;
        if (IsTransportInterceptionDay) return _transportsRequired > 0 && _transportsSunk >= _transportsRequired;
        if (IsSurvivalDay) return SurvivalTimeRemaining <= 0f;
        if (IsConvoyProtectionDay) return HasConvoyReachedSafety();
        return _hostileRemaining <= 0;
    }

    private bool HasConvoyReachedSafety()
    {
        // Waits until the full convoy has been spawned. With 3 required and 2 spawned the answer
        // is false even if both have reached the exit, so early arrivals cannot end the day.
        if (_convoyRequired <= 0 || _convoyShips.Count < _convoyRequired) return false;
        foreach (var ship in _convoyShips)
        {
            if (!IsAfloat(ship) || !ship.HasReachedSafeExit) return false;
        }
        return true;
    }

    private readonly List<Ship> _releaseScratch = new();

    private void ReleaseDayShips(bool includeSinking)
    {
        if (!IsAlive(shipSpawner)) return;
        _releaseScratch.Clear();
        // The loop runs over a copy, so whatever Release sets off cannot disturb the enumeration
        // of _dayShips.
        foreach (var ship in _dayShips) _releaseScratch.Add(ship);
        foreach (var ship in _releaseScratch)
        {
            if (IsLive(ship) && (includeSinking || !ship.IsSinking)) shipSpawner!.Release(ship);
        }
        _releaseScratch.Clear();
        // When sinking ships are spared the set is kept, so a later full release can still find
        // them.
        if (includeSinking) _dayShips.Clear();
    }

    private void ApplyAtmosphereForCurrentDay()
    {
        if (!applyAtmosphereOnDayStart || _day is null) return;
        // The day's own profile wins, then the default of its season, then the fallback.
        var profile = _day.Atmosphere
            ?? SeasonProgression.FindSeasonForDay(_activeSeasonSequence, _day.DayNumber)?.DefaultAtmosphere
            ?? fallbackAtmosphere;
        if (profile is not null && !SeasonAtmosphereController.TryApply(profile))
        {
            Log.Warning("No SeasonAtmosphereController found for atmosphere profile '" + profile.Name + "'.");
        }
    }

    private void PersistCurrentDay()
    {
        var gm = GameManager.Instance;
        if (gm?.Save is null || _day is null) return;
        gm.Save.CurrentDayNumber = Math.Max(1, _day.DayNumber);
        gm.CommitSave();
    }
}
