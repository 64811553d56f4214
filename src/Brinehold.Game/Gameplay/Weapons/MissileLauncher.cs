using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>Launcher of both missile tracks.</summary>
public sealed partial class MissileLauncher : Behaviour, ISeaStrikeLauncher
{
    public bool FireAt(Vector3 worldPoint, Action? onImpactReached) => false;
    public bool FireAt(TargetLockData targetLock, Action? onImpactReached) => false;

    public bool TryGetTargetLock(Ray aimRay, out TargetLockData targetLock)
    {
        targetLock = default;
        return false;
    }

    public float GetImpactWarningDuration(Vector3 worldPoint) => 0f;

    public bool FireAt(TargetLockData targetLock, WeaponType weapon, Action? onImpactReached) => false;
    public float GetImpactWarningDuration(Vector3 worldPoint, WeaponType weapon) => 0f;

    public void SetActiveWeapon(WeaponType weapon) { }
    public void SetResources(WeaponResources? resources) { }
    public void SetData(MissileData? data) { }
    public void SetMissile2Data(MissileData? data) { }
    public void SetUpgradeData(WeaponUpgradeData? data) { }
    public void SetUpgradeData(WeaponType weapon, WeaponUpgradeData? data) { }

    public MissileData? Data => null;
    public MissileData? Missile2Data => null;

    public int GetReadyVolleyCount(WeaponType weapon) => 0;
    public MissileData? GetData(WeaponType weapon) => null;
    public WeaponUpgradeData? GetUpgradeData(WeaponType weapon) => null;
    public WeaponUpgradeLevel? GetCurrentUpgradeLevel(WeaponType weapon) => null;
    public SimplePool<Missile>? GetPool(WeaponType weapon) => null;
    public Missile? GetFlightPrefab(WeaponType weapon) => null;
}
