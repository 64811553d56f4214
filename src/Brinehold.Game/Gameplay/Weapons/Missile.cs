using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>The pooled guided missile of both missile tracks.</summary>
public sealed partial class Missile : Behaviour
{
    public void Launch(MissileData? data, TargetLockData targetLock, Camera? trajectoryCamera, Vector3 launchPosition, Quaternion launchRotation,
        bool useFixedLaunchPose, WeaponUpgradeLevel? upgradeLevel, WeaponPowerupStats powerups, Action? onComplete, Action? onImpactReached,
        int ammoShotId, bool aircraftFlight) { }

    public void Launch(MissileData? data, Vector3 worldTarget, Camera? trajectoryCamera, WeaponUpgradeLevel? upgradeLevel, WeaponPowerupStats powerups,
        Action? onComplete, Action? onImpactReached, int ammoShotId, bool aircraftFlight) { }

    /// <summary>Flight time in seconds; the launcher also asks its template for the impact warning.</summary>
    public float GetFlightDuration(MissileData? data, float speedMultiplier, float distance, bool aircraftFlight) => 0f;

    public void ResetForPool() { }

    public bool IsDeactivating => false;
}
