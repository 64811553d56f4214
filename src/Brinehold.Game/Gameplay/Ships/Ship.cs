using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>An enemy, convoy or flying unit: health, damage paths, travel and mission state.</summary>
public sealed partial class Ship : Behaviour
{
    /// <summary>Where the ship is relative to the playable zone.</summary>
    public enum TravelZone
    {
        Approaching = 0,
        Playable = 1,
        Departing = 2,
    }

    // Nothing raises these yet; subscribers can already attach.
#pragma warning disable CS0067, CS0414
    public event Action<Ship>? Destroyed;
    public event Action<Ship>? Sunk;
    public event Action<Ship>? Escaped;
    public event Action<Ship>? ReadyForPool;

    /// <summary>A player weapon lowered a ship's health: (ship, damage dealt, hull point).</summary>
    public static event Action<Ship, float, Vector3>? PlayerWeaponHit;
    /// <summary>The machine gun lowered a ship's health: (ship, damage dealt, hull point).</summary>
    public static event Action<Ship, float, Vector3>? PlayerGunHit;
    /// <summary>The player destroyed a hostile ship.</summary>
    public static event Action<Ship>? PlayerHostileDestroyed;
#pragma warning restore CS0067, CS0414

    public void Configure(ShipData? shipData, FlagData? flagData, Material? hullMaterial, Material? hostileMaterialTemplate,
        float healthMultiplier, float speedMultiplier, bool forceStraightPath, bool disableShipAvoidance, bool sailRight) { }
    public void Configure(ShipData? shipData, Material? hullMaterial) { }
    public void Configure(ShipData? shipData, FlagData? flagData, Material? hullMaterial) { }
    public void Configure(ShipData? shipData, FlagData? flagData, Material? hullMaterial, Material? hostileMaterialTemplate) { }

    public void ConfigureTravelZones(float offScreenSpeedMultiplier, float playableZoneEnterX, float playableZoneExitX, float speedTransitionSeconds) { }
    public void ConfigureConvoyCombatRole(bool isConvoyTarget, bool enableEnemyWeapon, float shotDamage, float shotInterval, float shotRange,
        float convoyInitialSpeedMultiplier, float convoyInitialSpeedDurationSeconds, float convoyInitialSpeedTransitionSeconds) { }
    public void ConfigureOilRigAssault(Vector3 targetPosition, float targetRadius, float standoffDistance) { }
    public void ConfigureMissionRole(MissionShipRole role, bool reinforcement, Vector3 missionCenter) { }
    public void ConfigureCommandEscort(Ship? leader, int slot, float lane) { }
    public void ConfigureRepairAttacker(Ship? tanker) { }
    public void ApplyMissionVisualScale(float multiplier, float prefabScale) { }
    public void FinishMissionRepair() { }
    public void RetireMissionUnit() { }

    public void ApplyGunDamage(float damage) { }
    public void ApplyPlayerWeaponDamage(float damage, PlayerKillSource source) { }
    public void ApplyDamage(float damage, bool fromPlayerMissile) { }
    public void ApplyEnemyDamage(float damage) { }
    public void ApplyMovementFreeze(float duration) { }

    public ShipData? Data => null;
    public FlagData? Flag => null;
    /// <summary>True for a flagless ship or one whose flag is hostile.</summary>
    public bool IsHostileFlag => false;
    public int MaxHealth => 0;
    public float HealthNormalized => 0f;
    public bool IsSinking => false;
    public bool IsMovementFrozen => false;
    public bool IsFlying => false;
    public bool HasReachedPlayableMapCenter => false;
    public bool DestroyedByPlayerGun => false;
    public PlayerKillSource KillSource => PlayerKillSource.None;
    public bool DestroyedByEnemyFire => false;
    public bool IsConvoyTarget => false;
    public MissionShipRole MissionRole => MissionShipRole.None;
    public bool IsMissionReinforcement { get; set; }
    public int CommandEscortSlot { get; set; }
    public bool HasReachedSafeExit => false;
    public float TravelProgress01 => 0f;
    public bool IsInConvoySafeExitBuffer => false;
    public Vector3 MissionHullExtents => Vector3.Zero;
    public float PlanarHullSide => 0f;
    public float PlanarHullRadius => 0f;
    public Transform? ShadowTarget => null;
    public string ActiveBehaviorName => string.Empty;

    /// <summary>The world point weapons aim at.</summary>
    public Vector3 GetWeaponTargetPosition() => Vector3.Zero;
    public Vector3 GetInterceptOriginPosition() => Vector3.Zero;
    public bool HasReachedTravelX(float worldX) => false;
    public bool IsShadowTargetCollider(Collider? candidate) => false;

    public static bool TryGetFlyingShadowCollision(Vector3 segmentStart, Vector3 segmentEnd, float collisionPadding, out Ship? target)
    {
        target = null;
        return false;
    }

    public static bool RollIntercept(float missileInterceptChance, float shipCiwsBonus) => false;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics()
    {
        PlayerWeaponHit = null;
        PlayerGunHit = null;
        PlayerHostileDestroyed = null;
    }
}
