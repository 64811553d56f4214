using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>One pooled kamikaze attack drone in flight.</summary>
public sealed partial class SingleDrone : Behaviour
{
    public void Launch(SingleDroneData? data, TargetLockData targetLock, Camera? launchCamera, WeaponUpgradeLevel? upgradeLevel,
        WeaponPowerupStats powerups, Vector2 spawnOffset, Action? onComplete, Action? onImpactReached, int ammoShotId) { }

    public void Launch(SingleDroneData? data, Vector3 worldTarget, Camera? launchCamera, WeaponUpgradeLevel? upgradeLevel,
        WeaponPowerupStats powerups, Vector2 spawnOffset, Action? onComplete, Action? onImpactReached, int ammoShotId) { }

    public void ResetForPool() { }

    public bool IsDeactivating => false;
}
