using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>Launcher of the attack drone weapon.</summary>
public sealed partial class SingleDroneLauncher : Behaviour, ISeaStrikeLauncher
{
    public bool FireAt(Vector3 worldPoint, Action? onImpactReached) => false;
    public bool FireAt(TargetLockData targetLock, Action? onImpactReached) => false;

    public bool TryGetTargetLock(Ray aimRay, out TargetLockData targetLock)
    {
        targetLock = default;
        return false;
    }

    public float GetImpactWarningDuration(Vector3 worldPoint) => 0f;

    public void SetResources(WeaponResources? resources) { }
    public void SetUpgradeData(WeaponUpgradeData? data) { }
    public void SetData(SingleDroneData? data) { }

    public int ReadyVolleyCount => 0;
    public bool CanQueueShot() => false;
    public WeaponUpgradeLevel? GetCurrentUpgradeLevel() => null;
    public void ShowNotReadyToast() { }
}
