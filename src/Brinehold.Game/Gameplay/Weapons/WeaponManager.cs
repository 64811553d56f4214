using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Gameplay;

/// <summary>The battle's weapon hub: the selected weapon, the strike lock and the rig's components.</summary>
public sealed partial class WeaponManager : Behaviour
{
    public WeaponType startWeapon = WeaponType.Missile;
    public bool buildFallbackHudIfNeeded = true;
    public bool autoAddMissingComponents = true;
    public AimController? missileAim;
    public MissileLauncher? missileLauncher;
    public SingleDroneLauncher? singleDroneLauncher;
    public GunAimController? gunAim;
    public GunLauncher? gunLauncher;
    public GameplayCameraController? cameraRig;
    public AimVignetteController? aimVignette;
    public WeaponSelectUI? weaponUi;
    public WeaponResources? weaponResources;
    public DroneStrikeController? droneStrike;

    public WeaponType Current => WeaponType.Gun;
    public WeaponResources? Resources => null;
    public DroneStrikeController? DroneStrike => null;
    /// <summary>Set while a special power holds the weapons.</summary>
    public bool StrikeLocked => false;
    public bool SpecialWeaponsAllowed => true;

    public void SetStrikeLock(bool locked) { }
    public bool IsWeaponUnlocked(WeaponType weapon) => false;
    public bool CanSelectWeapon(WeaponType weapon) => false;

    /// <summary>The player's choice: cancels an armed salvo or freeze targeting, then selects.</summary>
    public void SelectWeapon(WeaponType weapon) { }
    public void RestoreWeaponAfterStrike(WeaponType weapon) { }
    public void ReapplyCurrentWeaponPresentation() { }
    public void SetDroneStrikePresentation(bool active) { }
    public void SetHypersonicTargetingPresentation(ISeaStrikeLauncher? launcher) { }
    public int GetReadyVolleyCount(WeaponType weapon) => 0;
    public WeaponUpgradeData? GetUpgradeData(WeaponType weapon) => null;
    public void ApplyDayObjective(DayObjectiveType objective) { }
}
