/*
 * Exposes the state of the current day without changing it: tallies, the kind of objective, repair
 * and timer figures, and the chance of intercepting an enemy weapon. The values come from fields
 * that the day routine and the ship event handlers write. The objective properties go through
 * IsObjective, so they read false while no day is set, and the count and timer properties then
 * branch on them to pick the figure that fits the day.
 */
namespace Brinehold.Gameplay;

public sealed partial class DayManager
{
    /// <summary>True without a controller or day; otherwise from day 3 on, unless the day switches it off.</summary>
    public static bool EnemyWeaponInterceptionAllowed
    {
        get
        {
            var active = Active;
            var day = active is null ? null : active._day;
            if (day is null) return true;
            return day.DayNumber > 2 && !day.DisableEnemyWeaponInterception;
        }
    }

    public static float GetEnemyWeaponInterceptChance(Ship? source, float weaponInterceptChance, float shipCiwsBonus)
    {
        // Each part is floored at 0 before adding, so a negative bonus cannot eat into the base
        // chance. The last clamp comes after the boss factor: 0.9 + 0.6 with a factor of 0.5 gives
        // 0.75, not 0.5.
        float c = MathF.Max(0f, weaponInterceptChance) + MathF.Max(0f, shipCiwsBonus);
        var day = Active?._day;
        if (source is not null && IsAlive(source) && source.Data is { IsBossUnit: true } && day is not null)
        {
            c *= Math.Clamp(day.BossInterceptChanceMultiplier, 0f, 1f);
        }
        return Math.Clamp(c, 0f, 1f);
    }

    /// <summary>Every ship spawned for the day, for headless players and checks.</summary>
    internal HashSet<Ship> DayShips => _dayShips;

    public bool NeutralViolated => _neutralViolated;
    public bool DayRunning => _dayRunning;
    public bool DayCompleted => _dayCompleted;
    public DayData? CurrentDay => _day;

    public int RemainingShips
    {
        get
        {
            // Transport days count the sinkings still owed. Convoy, repair and command days count
            // hostiles alive now, because their routines send ships on demand and can repeat
            // entries. Other days use the total planned at the start, which includes ships not yet
            // sent.
            if (IsTransportInterceptionDay) return Math.Max(0, _transportsRequired - _transportsSunk);
            if (IsConvoyProtectionDay || IsRepairAndEscapeDay || IsCommandShipHuntDay) return _hostileAlive;
            return _hostileRemaining;
        }
    }

    public int HostileEscapedCount => _hostileEscaped;
    public int MatchOilDelta => _matchOilDelta;
    public int MatchXpDelta => _matchXpDelta;
    public float AdaptiveDifficultyMultiplier => _adaptiveDifficultyMultiplier;
    public float ProceduralPlayerPower => _proceduralPlayerPower;

    private bool IsObjective(DayObjectiveType type) => _day is not null && _day.ObjectiveType == type;

    public bool IsSurvivalDay => IsObjective(DayObjectiveType.Survival);
    public bool IsConvoyProtectionDay => IsObjective(DayObjectiveType.ConvoyProtection);
    public bool IsRepairAndEscapeDay => IsObjective(DayObjectiveType.RepairAndEscape);
    public bool IsSpeedboatSwarmDay => IsObjective(DayObjectiveType.SpeedboatSwarm);
    public bool IsCommandShipHuntDay => IsObjective(DayObjectiveType.CommandShipHunt);
    public bool IsTransportInterceptionDay => IsObjective(DayObjectiveType.TransportInterception);
    /// <summary>
    /// Tests the scenario and not the objective, so it can hold together with an objective such as
    /// SpeedboatSwarm.
    /// </summary>
    public bool IsOilRigDefenseDay => _day is not null && _day.ScenarioType == DayScenarioType.OilRigDefense;
    public bool HasProtectedMissionShips => IsConvoyProtectionDay || IsRepairAndEscapeDay;
    public bool MissionSuspended => _suspendedForRevive || _objectiveFailed;

    public bool RepairFinished => _repairFinished;
    public bool CommandDestroyed => _commandDestroyed;
    public bool RepairPaused => !_repairFinished && Now < _repairPausedUntil;
    public float RepairPauseRemainingSeconds => _repairFinished || !RepairPaused ? 0f : MathF.Max(0f, _repairPausedUntil - Now);
    public float RepairProgress01 => _day is null ? 0f : Math.Clamp(_repairElapsed / EffectiveRepairDuration, 0f, 1f);
    public int TransportsRemaining => Math.Max(0, _transportsRequired - _transportsSunk);

    public bool TransportNearEscape
    {
        get
        {
            foreach (var ship in _escapeTransports)
            {
                if (IsLive(ship) && !ship.IsSinking && ship.TravelProgress01 >= 0.75f) return true;
            }
            return false;
        }
    }

    public bool HasObjectiveTimer => IsSurvivalDay || (IsCommandShipHuntDay && !_commandDestroyed);

    public float ObjectiveTimeRemaining
    {
        get
        {
            // Repair days give the work left, command hunts the time to the next reinforcement
            // wave, and other days the survival clock, which is 0 without a survival objective.
            float t;
            if (IsRepairAndEscapeDay) t = EffectiveRepairDuration - _repairElapsed;
            else if (IsCommandShipHuntDay) t = _nextMissionReinforcementTime - Now;
            else t = SurvivalTimeRemaining;
            return MathF.Max(0f, t);
        }
    }

    /// <summary>
    /// IsCurrentObjectiveComplete reads 0 here as success on a survival day.
    /// </summary>
    public float SurvivalTimeRemaining => IsSurvivalDay && _dayRunning ? MathF.Max(0f, _survivalEndTime - Now) : 0f;
}
