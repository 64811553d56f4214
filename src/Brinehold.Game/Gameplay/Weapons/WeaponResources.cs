using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>The battle's ammunition, reload and gun-heat state, and the weapon bar's values.</summary>
public sealed partial class WeaponResources : Behaviour
{
    // Nothing raises these yet; subscribers can already attach.
#pragma warning disable CS0067, CS0414
    /// <summary>Raised after every successful spend of a shot: (shot id, weapon).</summary>
    public static event Action<int, WeaponType>? PlayerAmmoUsed;
    /// <summary>Raised when the shot with that id hit a ship.</summary>
    public static event Action<int>? PlayerAmmoShotHit;
#pragma warning restore CS0067, CS0414

    public MissileData? missileData;
    public MissileData? missile2Data;
    public SingleDroneData? singleDroneData;
    public GunData? gunData;
    public WeaponUpgradeData[]? weaponUpgrades;

    public void Configure(MissileData? missile, MissileData? missile2, SingleDroneData? drone, GunData? gun, WeaponUpgradeData[]? upgrades) { }
    public void Configure(MissileData? missile, SingleDroneData? drone, GunData? gun, WeaponUpgradeData[]? upgrades) { }
    public void RefillAll() { }

    public bool CanFire(WeaponType weapon) => false;

    public bool TryConsume(WeaponType weapon, out int shotId)
    {
        shotId = 0;
        return false;
    }

    public bool TryConsume(WeaponType weapon) => false;

    public static void ReportPlayerAmmoShotHit(int shotId) { }

    public void RaiseAmmoDepletedIfNeeded(WeaponType weapon, float ammo) { }

    public float GetSecondsUntilNextShotReady(WeaponType weapon) => 0f;
    public float GetReloadProgressForNextShot(WeaponType weapon) => 0f;
    public bool IsReloadAlmostReady(WeaponType weapon, float threshold) => false;
    public void SuppressGunRefillWhileFiring() { }

    public float GetGunHeatFill() => 0f;
    public bool IsGunOutOfAmmo => false;
    public bool IsGunOverheated => false;
    public bool IsGunReloadLocked => false;
    public float GunAmmoFill => 0f;
    public int GunAmmoCapacity => 0;
    public int GunAmmoCount => 0;

    public bool ShowSlotAmount(WeaponType weapon) => false;
    public bool ShowSlotFill(WeaponType weapon) => false;
    public float GetSlotFill(WeaponType weapon) => 0f;
    public string GetSlotAmountText(WeaponType weapon) => string.Empty;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics()
    {
        PlayerAmmoUsed = null;
        PlayerAmmoShotHit = null;
    }
}
