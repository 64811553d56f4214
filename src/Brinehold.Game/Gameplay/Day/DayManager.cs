using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Gameplay;

/// <summary>The battle-day controller of the battle scene: runs a day's waves, objective, outcome and revive.</summary>
public sealed partial class DayManager : Behaviour
{
    public ShipSpawner? shipSpawner;
    public DayHud? hud;

    /// <summary>The enabled controller, or none.</summary>
    public static DayManager? Active { get; private set; }

    public static bool EnemyWeaponInterceptionAllowed => true;
    public static float GetEnemyWeaponInterceptChance(Ship? source, float weaponInterceptChance, float shipCiwsBonus) => 0f;

    public bool NeutralViolated => false;
    public bool DayRunning => false;
    public bool DayCompleted => false;
    public DayData? CurrentDay => null;
    public int RemainingShips => 0;
    public int HostileEscapedCount => 0;
    public int MatchOilDelta => 0;
    public int MatchXpDelta => 0;
    public float AdaptiveDifficultyMultiplier => 1f;
    public float ProceduralPlayerPower => 0f;

    public bool IsSurvivalDay => false;
    public bool IsConvoyProtectionDay => false;
    public bool IsRepairAndEscapeDay => false;
    public bool IsSpeedboatSwarmDay => false;
    public bool IsCommandShipHuntDay => false;
    public bool IsTransportInterceptionDay => false;
    public bool IsOilRigDefenseDay => false;
    public bool HasProtectedMissionShips => false;
    public bool MissionSuspended => false;

    public bool RepairFinished => false;
    public bool CommandDestroyed => false;
    public bool RepairPaused => false;
    public float RepairPauseRemainingSeconds => 0f;
    public float RepairProgress01 => 0f;
    public int TransportsRemaining => 0;
    public bool TransportNearEscape => false;
    public bool HasObjectiveTimer => false;
    public float ObjectiveTimeRemaining => 0f;
    public float SurvivalTimeRemaining => 0f;

    public void BeginDay(int dayIndexInArray) { }
    public void BeginDayNumber(int dayNumber) { }

    public Vector3 GetMissionCenter() => Vector3.Zero;

    public bool TryGetOilRigTargetPosition(out Vector3 targetPosition, out float targetRadius)
    {
        targetPosition = Vector3.Zero;
        targetRadius = 0f;
        return false;
    }

    public bool TryGetOilRigTargetPosition(out Vector3 targetPosition)
    {
        targetPosition = Vector3.Zero;
        return false;
    }

    /// <summary>Every ship reports damage it takes; a hit on the repair tanker pauses the repair.</summary>
    public void NotifyMissionShipHit(Ship? ship, float damage) { }
    public void NotifyRamImpact(Ship? ship) { }
    public void NotifyNeutralDamaged(Ship? ship, float damage, bool applyStrikePenalty) { }

    /// <summary>True when the controller settled the ship's sink oil; false tells the spawner to pay it.</summary>
    public bool TryGrantHostileSinkOil(Ship? ship) => false;

    public float GetLevelProgress01() => 0f;
    public void SuspendForRevive(bool restartObjectiveAfterRevive) { }
    public bool ResumeAfterRevive() => false;
    public void FinalizeLoss() { }
    public void AbortDay() { }
    public int GetUnauthorizedShipPassDamage(Ship? ship, int baseHealth) => 0;
    public void CompleteDay() { }

    public bool TryLaunchConvoyEnemyBullet(Vector3 origin, Ship? target, float damage) => false;
    public bool TryLaunchOilRigEnemyBullet(Vector3 origin, float damage) => false;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => Active = null;
}
