/*
 * Connects the battle's weapon parts and decides which of them takes the player's input. Awake
 * fills missing references through EnsureSystems and may build a fallback HUD; Start then selects
 * the first weapon and binds the UI, relying on that wiring. Weapon changes end in the private
 * SelectWeapon, which refuses while the strike lock is set or the weapon is not unlocked. The two
 * presentation methods switch aims, camera and vignette but leave the current weapon alone, so the
 * normal view can be restored from it afterwards.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// The battle's weapon hub: wires the weapon rig when the scene starts, selects the start weapon
/// and switches the rig between the four weapons; while a special power holds the aim, weapon
/// changes are blocked.
/// </summary>
[ExecutionOrder(-80)]
public sealed partial class WeaponManager : Behaviour
{
    public WeaponType startWeapon;
    public bool buildFallbackHudIfNeeded;
    public bool autoAddMissingComponents;
    public WeaponUpgradeData[]? weaponUpgrades;
    public GunData? gunData;
    public GameObject? gunHitFxPrefab;
    public AimController? missileAim;
    public MissileLauncher? missileLauncher;
    public SingleDroneData? singleDroneData;
    public SingleDroneLauncher? singleDroneLauncher;
    public GunAimController? gunAim;
    public GunLauncher? gunLauncher;
    public GameplayCameraController? cameraRig;
    public AimVignetteController? aimVignette;
    public IWeaponSelectView? weaponUi;
    public WeaponResources? weaponResources;
    public DroneData? droneData;
    public DroneStrikeController? droneStrike;

    private WeaponType _current;
    private bool _strikeLock;

    public WeaponManager()
    {
        startWeapon = WeaponType.Missile;
        buildFallbackHudIfNeeded = true;
        autoAddMissingComponents = true;
    }

    public WeaponType Current => _current;
    public WeaponResources? Resources => weaponResources;
    public DroneStrikeController? DroneStrike => droneStrike;
    /// <summary>Set while a special power holds the weapons.</summary>
    public bool StrikeLocked => _strikeLock;
    public bool SpecialWeaponsAllowed => true;

    /// <summary>
    /// Only blocks or allows selection; the aims and the camera stay as they are until a
    /// presentation method or a selection changes them.
    /// </summary>
    public void SetStrikeLock(bool locked) => _strikeLock = locked;

    protected override void Awake()
    {
        EnsureSystems();
        // Runs after EnsureSystems, which has already searched the scene for a weapon UI and set
        // gunAim. The fallback is built only when that UI is missing or has no button and a
        // factory is registered.
        if (buildFallbackHudIfNeeded && (!BattleViews.IsAlive(weaponUi) || !weaponUi!.HasAnyButton())
            && BattleViews.FallbackWeaponHudFactory is { } buildFallback)
        {
            var built = buildFallback();
            weaponUi = built.WeaponUi;
            if (IsAlive(gunAim)) gunAim!.ConfigureUi(built.Crosshair, built.ShootButton);
        }
    }

    protected override void Start()
    {
        // Instant, so this automatic choice does not raise the tutorial's weapon-selected signal.
        SelectWeapon(ResolveStartWeapon(), instant: true);
        if (BattleViews.IsAlive(weaponUi)) weaponUi!.Bind(this, weaponResources);
    }

    /// <summary>
    /// Keeps a live reference, else takes the component already on the object, else adds one. Null
    /// comes back only when nothing was found and adding is switched off.
    /// </summary>
    private T? FindOrAdd<T>(T? current, GameObject on) where T : Component, new()
    {
        if (IsAlive(current)) return current;
        var found = on.GetComponent<T>();
        if (found is not null) return found;
        return autoAddMissingComponents ? on.AddComponent<T>() : null;
    }

    /// <summary>
    /// The order matters: the resources are found and configured before the launchers receive them,
    /// and the gun launcher exists before the gun aim is tied to it.
    /// </summary>
    private void EnsureSystems()
    {
        var cam = Camera.Main;
        if (cam is not null) cameraRig = FindOrAdd(cameraRig, cam.GameObject);
        missileAim = FindOrAdd(missileAim, GameObject);
        // The missile launcher is only looked up, not added, so the steps below have to cope
        // without one.
        if (!IsAlive(missileLauncher)) missileLauncher = GetComponent<MissileLauncher>();
        if (IsAlive(missileAim)) missileAim!.ResolveReferences();
        singleDroneLauncher = FindOrAdd(singleDroneLauncher, GameObject);
        if (IsAlive(singleDroneLauncher)) singleDroneLauncher!.SetData(singleDroneData);
        gunAim = FindOrAdd(gunAim, GameObject);
        gunLauncher = FindOrAdd(gunLauncher, GameObject);
        if (!IsAlive(aimVignette))
        {
            aimVignette = FindFirstObjectByType<AimVignetteController>();
            if (aimVignette is null && autoAddMissingComponents && cam is not null) aimVignette = cam.GameObject.AddComponent<AimVignetteController>();
        }
        if (!BattleViews.IsAlive(weaponUi)) weaponUi = FindFirstObjectByType<IWeaponSelectView>();
        weaponResources = FindOrAdd(weaponResources, GameObject);
        if (IsAlive(weaponResources))
        {
            // A destroyed component can still be a non-null reference, which ?. would not catch,
            // so it is turned into a real null first.
            var ml = IsAlive(missileLauncher) ? missileLauncher : null;
            weaponResources!.Configure(ml?.Data, ml?.Missile2Data, singleDroneData, gunData, weaponUpgrades);
        }
        if (IsAlive(missileLauncher))
        {
            missileLauncher!.SetResources(weaponResources);
            missileLauncher.SetUpgradeData(WeaponType.Missile, FindUpgradeData(WeaponType.Missile));
            missileLauncher.SetUpgradeData(WeaponType.Missile2, FindUpgradeData(WeaponType.Missile2));
        }
        if (IsAlive(singleDroneLauncher))
        {
            singleDroneLauncher!.SetResources(weaponResources);
            singleDroneLauncher.SetUpgradeData(FindUpgradeData(WeaponType.SingleDrone));
        }
        if (IsAlive(gunLauncher))
        {
            gunLauncher!.SetResources(weaponResources);
            gunLauncher.SetUpgradeData(FindUpgradeData(WeaponType.Gun));
            gunLauncher.SetData(gunData, cam, gunHitFxPrefab);
        }
        if (IsAlive(gunAim)) gunAim!.ConfigureIfMissing(cameraRig, gunLauncher);
        droneStrike = FindOrAdd(droneStrike, GameObject);
        if (IsAlive(droneStrike))
        {
            droneStrike!.SetDataIfMissing(droneData);
            // The drone strike grows with the second missile track's upgrades.
            droneStrike.SetUpgradeData(FindUpgradeData(WeaponType.Missile2));
            droneStrike.ResolveReferences();
        }
    }

    private WeaponUpgradeData? FindUpgradeData(WeaponType weapon) => WeaponResources.ResolveUpgradeData(weaponUpgrades, weapon);

    public WeaponUpgradeData? GetUpgradeData(WeaponType weapon) => FindUpgradeData(weapon);

    private static SaveData? CurrentSave() => GameManager.Instance is { } gm && IsAlive(gm) ? gm.Save : null;

    /// <summary>
    /// Tries the location's starter weapon, then the weapon stored in the save, then the fixed
    /// order, each only if unlocked. If none qualifies it returns startWeapon untested, and
    /// SelectWeapon checks that one again.
    /// </summary>
    private WeaponType ResolveStartWeapon()
    {
        var save = CurrentSave();
        var location = LocationCatalog.Active(save);
        if (location is not null && IsWeaponUnlocked(location.StarterWeapon)) return location.StarterWeapon;
        // The save holds a plain number, so it is tested against the enum before the cast.
        if (save is not null && Enum.IsDefined(typeof(WeaponType), save.SelectedWeaponId) && IsWeaponUnlocked((WeaponType)save.SelectedWeaponId))
            return (WeaponType)save.SelectedWeaponId;
        foreach (var w in s_startOrder)
        {
            if (IsWeaponUnlocked(w)) return w;
        }
        return startWeapon;
    }

    private static readonly WeaponType[] s_startOrder = [WeaponType.Missile, WeaponType.SingleDrone, WeaponType.Missile2, WeaponType.Gun];

    /// <summary>
    /// A weapon must pass two gates: the location offers it, and the save has it unlocked. Without
    /// a save only the first gate counts, and without a live game manager availability is asked
    /// with a null key.
    /// </summary>
    public bool IsWeaponUnlocked(WeaponType weapon)
    {
        var gm = GameManager.Instance;
        if (!IsAlive(gm)) return LocationCatalog.IsWeaponAvailable(weapon, (string?)null);
        var save = gm!.Save;
        if (!LocationCatalog.IsWeaponAvailable(weapon, save)) return false;
        return save is null || save.IsWeaponUnlocked(weapon);
    }

    public bool CanSelectWeapon(WeaponType weapon) => IsWeaponUnlocked(weapon);

    /// <summary>The player's choice: cancels an armed salvo or freeze targeting, then selects.</summary>
    public void SelectWeapon(WeaponType weapon)
    {
        // Comes before the selection, so the chosen weapon has the last word on which launcher and
        // aim are active.
        if (IsAlive(droneStrike)) droneStrike!.CancelHypersonicTargeting(false);
        SelectWeapon(weapon, instant: false);
    }

    /// <summary>
    /// Leaves everything unchanged when it refuses, including the stored choice and the highlight.
    /// When it accepts, it switches each part that is alive and skips the others.
    /// </summary>
    private void SelectWeapon(WeaponType weapon, bool instant)
    {
        if (_strikeLock || !IsWeaponUnlocked(weapon)) return;
        _current = weapon;
        // Stored for ResolveStartWeapon, which reads it when the location's starter weapon does
        // not apply.
        if (CurrentSave() is { } save) save.SelectedWeaponId = (int)weapon;
        bool gun = weapon == WeaponType.Gun;
        if (IsAlive(missileAim))
        {
            // One aim serves three weapons; the launcher set below decides what it fires.
            missileAim!.Enabled = weapon is WeaponType.Missile or WeaponType.Missile2 or WeaponType.SingleDrone;
            // The pattern covers both missile types before the && applies, so the launcher must be
            // alive for either of them.
            if (weapon is WeaponType.Missile or WeaponType.Missile2 && IsAlive(missileLauncher))
            {
                missileLauncher!.SetActiveWeapon(weapon);
                missileAim.SetLauncher(missileLauncher);
            }
            else if (weapon == WeaponType.SingleDrone && IsAlive(singleDroneLauncher))
            {
                missileAim.SetLauncher(singleDroneLauncher);
            }
        }
        if (IsAlive(gunAim))
        {
            gunAim!.Enabled = gun;
            gunAim.SetGunUiVisible(gun);
        }
        if (IsAlive(cameraRig)) cameraRig!.SetGunMode(gun);
        if (IsAlive(aimVignette)) aimVignette!.SetGunMode(gun);
        if (BattleViews.IsAlive(weaponUi)) weaponUi!.RefreshHighlight(weapon);
        if (!instant) TutorialRuntime.Raise(TutorialSignal.WeaponSelected, (int)weapon);
    }

    public void RestoreWeaponAfterStrike(WeaponType weapon)
    {
        // Must be cleared first, or SelectWeapon would return without restoring anything.
        _strikeLock = false;
        SelectWeapon(weapon, instant: true);
    }

    /// <summary>
    /// Selects the current weapon again to set every aim and view from it; has no effect while the
    /// strike lock is set.
    /// </summary>
    public void ReapplyCurrentWeaponPresentation() => SelectWeapon(_current, instant: true);

    /// <summary>
    /// With active true both aims and the gun view go off; with false they return according to the
    /// current weapon. The strike lock is not consulted here, unlike in SelectWeapon. The missile
    /// aim's launcher is not set either, so undoing SetHypersonicTargetingPresentation takes a new
    /// selection.
    /// </summary>
    public void SetDroneStrikePresentation(bool active)
    {
        bool aimWeapon = _current is WeaponType.Missile or WeaponType.Missile2 or WeaponType.SingleDrone;
        bool gun = _current == WeaponType.Gun;
        if (IsAlive(missileAim)) missileAim!.Enabled = !active && aimWeapon;
        if (IsAlive(gunAim))
        {
            gunAim!.Enabled = !active && gun;
            gunAim.SetGunUiVisible(!active && gun);
        }
        if (IsAlive(cameraRig)) cameraRig!.SetGunMode(!active && gun);
        if (IsAlive(aimVignette))
        {
            // The strike clears the vignette at once, whereas the way back only sets the gun mode
            // again.
            if (active) aimVignette!.ResetToDefaultsImmediate();
            else aimVignette!.SetGunMode(gun);
        }
    }

    /// <summary>
    /// Lends the missile aim to another launcher and turns the gun view off, even if the gun is the
    /// current weapon. The current weapon is not changed, so selecting it again gives the aim its
    /// usual launcher back.
    /// </summary>
    public void SetHypersonicTargetingPresentation(ISeaStrikeLauncher? launcher)
    {
        if (IsAlive(missileAim))
        {
            missileAim!.SetLauncher(launcher);
            missileAim.Enabled = true;
        }
        if (IsAlive(gunAim))
        {
            gunAim!.Enabled = false;
            gunAim.SetGunUiVisible(false);
        }
        if (IsAlive(cameraRig)) cameraRig!.SetGunMode(false);
        if (IsAlive(aimVignette)) aimVignette!.ResetToDefaultsImmediate();
    }

    /// <summary>
    /// Zero stands for a launcher that is missing or a weapon without a volley count.
    /// </summary>
    public int GetReadyVolleyCount(WeaponType weapon) => weapon switch
    {
        WeaponType.Gun => IsAlive(gunLauncher) ? gunLauncher!.ReadyVolleyCount : 0,
        WeaponType.Missile or WeaponType.Missile2 => IsAlive(missileLauncher) ? missileLauncher!.GetReadyVolleyCount(weapon) : 0,
        WeaponType.SingleDrone => IsAlive(singleDroneLauncher) ? singleDroneLauncher!.ReadyVolleyCount : 0,
        _ => 0,
    };

    /// <summary>The battle-day controller hands over the day's objective; the loadout does not depend on it.</summary>
    public void ApplyDayObjective(DayObjectiveType objective) { }
}
