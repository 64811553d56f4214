using System.Numerics;
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>
/// The special powers: the steered drone strike, the hypersonic salvo and the freeze, with their
/// charges. As a strike launcher it serves only the salvo and the freeze.
/// </summary>
public sealed partial class DroneStrikeController : Behaviour, ISeaStrikeLauncher
{
    public bool IsStrikeActive => false;
    public bool CanDeploy => false;
    public int DroneChargeCount => 0;
    public string AmountDisplay => string.Empty;
    public DroneData? ActiveData => null;

    public bool CanArmHypersonic => false;
    public bool CanFireHypersonic => false;
    public bool IsHypersonicTargetingActive => false;
    public int HypersonicChargeCount => 0;
    public bool IsHypersonicConfigured => false;
    public string HypersonicAmountDisplay => string.Empty;
    public bool CanArmFreeze => false;
    public bool CanCastFreeze => false;
    public int FreezeChargeCount => 0;
    public string FreezeAmountDisplay => string.Empty;

    public void TryDeploy() { }
    public void SkipCinematic() { }
    /// <summary>Ends a running strike at once and hides its fader.</summary>
    public void StopStrikeForResult() { }
    public void SetCanDeploy(bool value) { }
    public void SetUpgradeData(WeaponUpgradeData? dataAsset) { }
    public void SetDataIfMissing(DroneData? droneDataAsset) { }
    public void ResolveReferences() { }

    public bool TryArmHypersonic() => false;
    public bool TryArmFreeze() => false;
    public void CancelHypersonicTargeting(bool restorePreviousWeapon) { }

    public bool FireAt(Vector3 worldPoint, Action? onImpactReached) => false;
    public bool FireAt(TargetLockData targetLock, Action? onImpactReached) => false;

    public bool TryGetTargetLock(Ray aimRay, out TargetLockData targetLock)
    {
        targetLock = default;
        return false;
    }

    public float GetImpactWarningDuration(Vector3 worldPoint) => 0f;
}
