/*
 * Keeps the player's ammunition as fractional counts that are spent per shot and refilled over
 * time. Configure stores the weapon definitions and ends in RefillAll, which reads the card
 * bonuses and fills the magazines. TryConsume then spends a shot, sets the refill pauses and
 * raises PlayerAmmoUsed with a new id; the same id comes back through ReportPlayerAmmoShotHit when
 * the shot lands. Update refills the magazines and cools the gun once the pauses, held as game
 * times, have passed. Upgrade levels are looked up on each query, while card bonuses stay as
 * RefillAll last read them.
 */
using System.Globalization;

namespace Brinehold.Gameplay;

/// <summary>
/// The battle's ammunition: the three heavy magazines that reload fractionally, the gun's rounds
/// and barrel heat, and the shot ids that let the HUD count shots fired and shots that hit.
/// </summary>
public sealed partial class WeaponResources : Behaviour
{
    /// <summary>
    /// The last id issued, not the next one. It is raised before use, so the first shot gets 1 and
    /// 0 stays free to mean "no shot".
    /// </summary>
    private static int s_nextPlayerAmmoShotId;

    /// <summary>Raised after every successful spend of a shot: (shot id, weapon).</summary>
    public static event Action<int, WeaponType>? PlayerAmmoUsed;

    /// <summary>Raised when a shot with that id hit a ship.</summary>
    public static event Action<int>? PlayerAmmoShotHit;

    /// <summary>
    /// A heavy weapon without its definition is not refilled by Update, and RefillAll fills it from
    /// the starting ammo below, with at least 1.
    /// </summary>
    public MissileData? missileData;
    public MissileData? missile2Data;
    public SingleDroneData? singleDroneData;
    public GunData? gunData;
    public WeaponUpgradeData[]? weaponUpgrades;
    public int defaultGunAmmoCapacity;
    public float defaultGunAmmoRefillRate;
    public int startingMissileAmmo;
    public int startingMissile2Ammo;
    public int startingDroneAmmo;
    public float maxHeavyWeaponRefillDelayAfterFire;
    public int heavyWeaponRefillDelayStartsAtLevel;

    /// <summary>
    /// The whole part is the shots ready to fire and the fraction is the progress of the next one:
    /// 2.4 means two shots and 40% of a third.
    /// </summary>
    private float _missileAmmo;
    private float _missile2Ammo;
    private float _droneAmmo;
    private float _gunAmmo;
    private readonly GunHeat _gunHeat = new();
    private float _gunRefillResumeTime;
    /// <summary>
    /// One pause for all three heavy weapons: a shot from any of them can hold back the refill of
    /// the others too.
    /// </summary>
    private float _heavyWeaponRefillResumeTime;
    /// <summary>
    /// Set when the gun runs dry and cleared once the magazine is full again, so a partly refilled
    /// gun cannot fire in between.
    /// </summary>
    private bool _gunReloadLocked;
    // Cards cannot change during a battle; reading them once per refill keeps the frame free of
    // the card-id string work.
    private readonly WeaponPowerupStats[] _cards = [WeaponPowerupStats.Default, WeaponPowerupStats.Default, WeaponPowerupStats.Default, WeaponPowerupStats.Default];

    public WeaponResources()
    {
        defaultGunAmmoCapacity = 30;
        defaultGunAmmoRefillRate = 2f;
        startingMissileAmmo = 3;
        startingMissile2Ammo = 2;
        startingDroneAmmo = 2;
        maxHeavyWeaponRefillDelayAfterFire = 1.5f;
        heavyWeaponRefillDelayStartsAtLevel = 8;
    }

    /// <summary>
    /// Static events keep their subscribers beyond the objects that added them, so they are emptied
    /// here along with the counter before the first scene.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStatics()
    {
        s_nextPlayerAmmoShotId = 0;
        PlayerAmmoUsed = null;
        PlayerAmmoShotHit = null;
    }

    /// <summary>Test hook: the shot id counter as if <paramref name="lastIssued"/> had just been issued.</summary>
    internal static void SetLastShotIdForTests(int lastIssued) => s_nextPlayerAmmoShotId = lastIssued;

    public bool IsGunOverheated => _gunHeat.IsOverheated;
    public bool IsGunReloadLocked => _gunReloadLocked;
    public bool IsGunOutOfAmmo => _gunReloadLocked || _gunAmmo < 1f;
    public int GunAmmoCapacity => GetGunAmmoCapacity();

    public float GunAmmoFill
    {
        get
        {
            int cap = GetGunAmmoCapacity();
            return cap <= 0 ? 0f : Mathf.Clamp01(_gunAmmo / cap);
        }
    }

    public int GunAmmoCount => Math.Clamp((int)MathF.Floor(_gunAmmo), 0, GetGunAmmoCapacity());

    public float GetGunHeatFill() => _gunHeat.Fill;

    /// <summary>
    /// A null upgrades array keeps the present tables, whereas a null definition does replace the
    /// stored one. RefillAll comes last because it sizes the magazines from these fields.
    /// </summary>
    public void Configure(MissileData? missile, MissileData? missile2, SingleDroneData? drone, GunData? gun, WeaponUpgradeData[]? upgrades)
    {
        missileData = missile;
        missile2Data = missile2;
        singleDroneData = drone;
        gunData = gun;
        if (upgrades is not null) weaponUpgrades = upgrades;
        RefillAll();
    }

    public void Configure(MissileData? missile, SingleDroneData? drone, GunData? gun, WeaponUpgradeData[]? upgrades) =>
        Configure(missile, null, drone, gun, upgrades);

    public void RefillAll()
    {
        // Cards are read first because GetGunAmmoCapacity scales by them; further down, the gun
        // would be filled to the capacity of the previous cards.
        for (int i = 0; i < _cards.Length; i++) _cards[i] = WeaponPowerupModifiers.Get((WeaponType)i);
        _missileAmmo = GetAmmoCapacity(WeaponType.Missile, missileData is null ? Math.Max(1, startingMissileAmmo) : missileData.MaxCapacity);
        _missile2Ammo = GetAmmoCapacity(WeaponType.Missile2, missile2Data is null ? Math.Max(1, startingMissile2Ammo) : missile2Data.MaxCapacity);
        _droneAmmo = GetAmmoCapacity(WeaponType.SingleDrone, singleDroneData is null ? Math.Max(1, startingDroneAmmo) : singleDroneData.MaxCapacity);
        _gunAmmo = GetGunAmmoCapacity();
        _gunHeat.Reset();
        _gunRefillResumeTime = 0f;
        _heavyWeaponRefillResumeTime = 0f;
        _gunReloadLocked = false;
    }

    public bool CanFire(WeaponType weapon) => weapon switch
    {
        WeaponType.Gun => !_gunHeat.IsOverheated && !_gunReloadLocked && _gunAmmo >= 1f,
        WeaponType.Missile => _missileAmmo >= 1f,
        WeaponType.Missile2 => _missile2Ammo >= 1f,
        WeaponType.SingleDrone => _droneAmmo >= 1f,
        _ => true,
    };

    public bool TryConsume(WeaponType weapon) => TryConsume(weapon, out _);

    /// <summary>
    /// Returns false with id 0 when the shot is refused. Weapons without a magazine here return
    /// true, also with id 0, and raise no event, so a caller must not take 0 as a failure.
    /// </summary>
    public bool TryConsume(WeaponType weapon, out int shotId)
    {
        shotId = 0;
        switch (weapon)
        {
            case WeaponType.Gun:
                // The order matters: testing the rounds first means an empty gun gains no heat,
                // and applying heat before the spend means a shot refused for heat costs no round.
                if (_gunReloadLocked || _gunAmmo < 1f) return false;
                if (!TryApplyGunHeat()) return false;
                _gunAmmo = MathF.Max(0f, _gunAmmo - 1f);
                _gunRefillResumeTime = Time.GameTime + GetGunRefillDelay();
                // Less than one whole round is left, so a full reload starts: going from 1.6 to
                // 0.6 locks the gun just as going from 1 to 0 does.
                if (_gunAmmo < 1f)
                {
                    _gunReloadLocked = true;
                    TutorialRuntime.Raise(TutorialSignal.WeaponAmmoDepleted, 0);
                }
                break;
            case WeaponType.Missile:
                if (!TrySpendHeavy(ref _missileAmmo, weapon)) return false;
                break;
            case WeaponType.Missile2:
                if (!TrySpendHeavy(ref _missile2Ammo, weapon)) return false;
                break;
            case WeaponType.SingleDrone:
                if (!TrySpendHeavy(ref _droneAmmo, weapon)) return false;
                break;
            default:
                return true;
        }
        // Starts again at 1 after int.MaxValue; a plain increment would wrap to a negative id,
        // which ReportPlayerAmmoShotHit ignores.
        if (s_nextPlayerAmmoShotId == int.MaxValue) s_nextPlayerAmmoShotId = 0;
        shotId = ++s_nextPlayerAmmoShotId;
        PlayerAmmoUsed?.Invoke(shotId, weapon);
        return true;
    }

    public static void ReportPlayerAmmoShotHit(int shotId)
    {
        if (shotId <= 0) return;
        PlayerAmmoShotHit?.Invoke(shotId);
    }

    /// <summary>Raises the tutorial's depleted signal with the weapon's number when less than one shot is left.</summary>
    public void RaiseAmmoDepletedIfNeeded(WeaponType weapon, float ammo)
    {
        if (ammo < 1f) TutorialRuntime.Raise(TutorialSignal.WeaponAmmoDepleted, (int)weapon);
    }

    /// <summary>
    /// Works on the caller's field through ref. Going from 2.4 to 1.4 raises no signal, while 1.4
    /// to 0.4 reports the magazine as depleted.
    /// </summary>
    private bool TrySpendHeavy(ref float ammo, WeaponType weapon)
    {
        if (ammo < 1f) return false;
        ammo -= 1f;
        RaiseAmmoDepletedIfNeeded(weapon, ammo);
        float d = GetHeavyWeaponRefillDelay(weapon);
        // Takes the later of the two times, so a shot with a short pause cannot cut a longer one
        // that is still running.
        if (d > 0f) _heavyWeaponRefillResumeTime = MathF.Max(_heavyWeaponRefillResumeTime, Time.GameTime + d);
        return true;
    }

    private bool TryApplyGunHeat() =>
        _gunHeat.TryAddShot((gunData?.HeatPerShot ?? 0.14f) * Cards(WeaponType.Gun).GunHeatMultiplier);

    /// <summary>
    /// Pushes the refill back on each call. A locked reload is left alone, otherwise holding the
    /// trigger on an empty gun would delay its reload without end.
    /// </summary>
    public void SuppressGunRefillWhileFiring()
    {
        if (_gunReloadLocked) return;
        _gunRefillResumeTime = Time.GameTime + GetGunRefillDelay();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float now = Time.GameTime;
        if (missileData is not null) TickAmmo(ref _missileAmmo, WeaponType.Missile, missileData.MaxCapacity, missileData.ReloadDuration, dt, now);
        if (missile2Data is not null) TickAmmo(ref _missile2Ammo, WeaponType.Missile2, missile2Data.MaxCapacity, missile2Data.ReloadDuration, dt, now);
        if (singleDroneData is not null) TickAmmo(ref _droneAmmo, WeaponType.SingleDrone, singleDroneData.MaxCapacity, singleDroneData.ReloadDuration, dt, now);
        TickGunAmmo(dt, now);
        TickGunCool(dt);
    }

    /// <summary>
    /// The duration is seconds per shot, not per magazine: at 4 seconds, a frame of 0.02 adds
    /// 0.005. Ammo already above the capacity is left as it is, while the gun's tick cuts it down.
    /// </summary>
    private void TickAmmo(ref float ammo, WeaponType weapon, int definitionCapacity, float definitionReload, float dt, float now)
    {
        float capacity = GetAmmoCapacity(weapon, definitionCapacity);
        float duration = GetAmmoReloadDuration(weapon, definitionReload);
        if (capacity <= 0f || duration <= 0f || ammo >= capacity || now < _heavyWeaponRefillResumeTime) return;
        ammo = MathF.Min(capacity, ammo + dt / duration);
    }

    private void TickGunAmmo(float dt, float now)
    {
        int capacity = GetGunAmmoCapacity();
        if (capacity <= 0) return;
        float rate = GetAmmoRefillRate(WeaponType.Gun, defaultGunAmmoRefillRate);
        if (_gunAmmo >= capacity)
        {
            _gunAmmo = capacity;
            _gunReloadLocked = false;
            return;
        }
        if (rate <= 0f || now < _gunRefillResumeTime) return;
        _gunAmmo = MathF.Min(capacity, _gunAmmo + rate * dt);
        // The small tolerance snaps a nearly full magazine to the exact capacity and frees the
        // gun, so float rounding cannot leave it locked just short of full.
        if (_gunAmmo >= capacity - 0.001f)
        {
            _gunAmmo = capacity;
            _gunReloadLocked = false;
        }
    }

    private void TickGunCool(float dt) => _gunHeat.Cool(GetGunCoolRate(), dt);

    /// <summary>
    /// Heat lost per second. It stays tied to the gun's own cooling figure at every upgrade level
    /// (scaled only by the cards' refill multiplier): taking the magazine refill rate instead would
    /// let continuous fire never overheat once the gun has an upgrade row.
    /// </summary>
    public float GetGunCoolRate() =>
        (gunData?.CoolPerSecond ?? 0.32f) * Cards(WeaponType.Gun).RefillRateMultiplier;

    /// <summary>
    /// Returns 0 both when a shot is ready and when nothing refills, so ask CanFire whether the
    /// weapon can shoot.
    /// </summary>
    public float GetSecondsUntilNextShotReady(WeaponType weapon)
    {
        float now = Time.GameTime;
        switch (weapon)
        {
            case WeaponType.Gun:
            {
                float rate = GetAmmoRefillRate(WeaponType.Gun, defaultGunAmmoRefillRate);
                if (rate <= 0f) return 0f;
                // A locked gun waits for the whole magazine: with 30 rounds missing, a rate of 2
                // and 0.2 seconds of pause left, that is 15.2 seconds.
                if (_gunReloadLocked)
                    return MathF.Max(0f, _gunRefillResumeTime - now) + MathF.Max(0f, GetGunAmmoCapacity() - _gunAmmo) / rate;
                return _gunAmmo < 1f ? (1f - Mathf.Clamp01(_gunAmmo)) / rate : 0f;
            }
            case WeaponType.Missile:
            case WeaponType.Missile2:
            case WeaponType.SingleDrone:
            {
                float ammo = HeavyAmmo(weapon);
                float capacity = HeavyCapacity(weapon);
                float duration = HeavyReloadDuration(weapon);
                if (ammo >= 1f || capacity <= 0f || duration <= 0f) return 0f;
                // With 0.25 of a shot, 8 seconds per shot and 0.5 of pause left, this gives 0.75 *
                // 8 + 0.5 = 6.5.
                return (1f - Mathf.Clamp01(ammo)) * duration + GetHeavyWeaponRefillPauseRemaining();
            }
            default:
                return 0f;
        }
    }

    public float GetReloadProgressForNextShot(WeaponType weapon)
    {
        switch (weapon)
        {
            case WeaponType.Gun:
            {
                int cap = GetGunAmmoCapacity();
                // The next shot of a locked gun comes with the full magazine, so progress is
                // measured against it: 15 of 30 is 0.5, although 15 rounds are in.
                if (_gunReloadLocked) return cap <= 0 ? 0f : Mathf.Clamp01(_gunAmmo / cap);
                if (_gunAmmo >= 1f) return 1f;
                return cap <= 0 ? 0f : Mathf.Clamp01(_gunAmmo);
            }
            case WeaponType.Missile:
            case WeaponType.Missile2:
            case WeaponType.SingleDrone:
            {
                float ammo = HeavyAmmo(weapon);
                if (HeavyCapacity(weapon) <= 0f) return 0f;
                return ammo >= 1f ? 1f : Mathf.Clamp01(ammo);
            }
            default:
                return 1f;
        }
    }

    public bool IsReloadAlmostReady(WeaponType weapon, float threshold) =>
        !CanFire(weapon) && GetReloadProgressForNextShot(weapon) >= Mathf.Clamp01(threshold);

    public float GetHeavyWeaponRefillPauseRemaining() => MathF.Max(0f, _heavyWeaponRefillResumeTime - Time.GameTime);

    public bool ShowSlotAmount(WeaponType weapon) =>
        weapon is WeaponType.Gun or WeaponType.Missile or WeaponType.Missile2 or WeaponType.SingleDrone;

    public bool ShowSlotFill(WeaponType weapon)
    {
        switch (weapon)
        {
            case WeaponType.Gun:
                if (_gunHeat.IsOverheated || _gunHeat.Value > 0.01f) return true;
                return !IsAmmoFull(_gunAmmo, GetGunAmmoCapacity());
            case WeaponType.Missile:
            case WeaponType.Missile2:
            case WeaponType.SingleDrone:
                return !IsAmmoFull(HeavyAmmo(weapon), HeavyCapacity(weapon));
            default:
                return false;
        }
    }

    /// <summary>
    /// For the gun, heat comes first, then a locked reload over the whole magazine, then the next
    /// round alone. At 12 of 30 rounds plus 0.4, a locked gun gives about 0.41 and an unlocked one
    /// 0.4.
    /// </summary>
    public float GetSlotFill(WeaponType weapon)
    {
        switch (weapon)
        {
            case WeaponType.Gun:
            {
                if (_gunHeat.IsOverheated || _gunHeat.Value > 0.01f) return _gunHeat.Fill;
                int cap = GetGunAmmoCapacity();
                if (_gunReloadLocked) return cap <= 0 ? 0f : Mathf.Clamp01(_gunAmmo / cap);
                return GetReloadFill(_gunAmmo, cap);
            }
            case WeaponType.Missile:
            case WeaponType.Missile2:
            case WeaponType.SingleDrone:
                return GetReloadFill(HeavyAmmo(weapon), HeavyCapacity(weapon));
            default:
                return 0f;
        }
    }

    public string GetSlotAmountText(WeaponType weapon)
    {
        switch (weapon)
        {
            case WeaponType.Gun:
                if (_gunHeat.IsOverheated) return "HOT";
                // Midpoints round to even, so a heat of 0.125 reads "12%". The unused second
                // number is a fixed 0, which lets the cache comparison match.
                if (_gunHeat.Value > 0.02f) return SlotText(weapon, SlotTextKind.Heat, (int)Math.Round(_gunHeat.Value * 100.0, MidpointRounding.ToEven), 0);
                return AmmoText(weapon, _gunAmmo, GetGunAmmoCapacity());
            case WeaponType.Missile:
            case WeaponType.Missile2:
            case WeaponType.SingleDrone:
                return AmmoText(weapon, HeavyAmmo(weapon), (int)HeavyCapacity(weapon));
            default:
                return "";
        }
    }

    private enum SlotTextKind : byte { Heat, Ammo }

    private struct ShownSlotText
    {
        public SlotTextKind Kind;
        public int A, B;
        /// <summary>
        /// Null marks a slot not yet formatted. Without that test, the zeroed entry would pass for
        /// a heat of 0 and return no text.
        /// </summary>
        public string? Text;
    }

    // The HUD asks for every slot's text each frame; a text is formatted again only when its numbers change.
    private readonly ShownSlotText[] _slotTexts = new ShownSlotText[SaveData.WeaponCount];

    private string AmmoText(WeaponType weapon, float current, int max) =>
        max <= 0 ? "—" : SlotText(weapon, SlotTextKind.Ammo, Math.Clamp((int)MathF.Floor(current), 0, max), max);

    private string SlotText(WeaponType weapon, SlotTextKind kind, int a, int b)
    {
        // A ref to the array element, because a plain local would be a copy of the struct and the
        // remembered text would be lost.
        ref var shown = ref _slotTexts[(int)weapon];
        if (shown.Text is not null && shown.Kind == kind && shown.A == a && shown.B == b) return shown.Text;
        shown.Kind = kind;
        shown.A = a;
        shown.B = b;
        shown.Text = kind == SlotTextKind.Heat
            ? string.Format(CultureInfo.InvariantCulture, "{0}%", a)
            : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", a, b);
        return shown.Text;
    }

    /// <summary>
    /// The 0.001 tolerance keeps a magazine that rounding left at 2.9995 of 3 from showing as still
    /// reloading. With no capacity the answer is false.
    /// </summary>
    public static bool IsAmmoFull(float ammo, float max) => max > 0f && ammo >= max - 0.001f;

    public static float GetNextShotProgress(float ammo, float max) =>
        max <= 0f ? 0f : ammo >= 1f ? 1f : Mathf.Clamp01(ammo);

    /// <summary>The reload progress of the next unit: 0 when full or without capacity.</summary>
    public static float GetReloadFill(float ammo, float max)
    {
        if (max <= 0f || IsAmmoFull(ammo, max)) return 0f;
        return ammo - MathF.Floor(ammo);
    }

    public static float GetFullMagazineProgress(float ammo, float max) => max <= 0f ? 0f : Mathf.Clamp01(ammo / max);

    public static float GetSecondsUntilReady(float ammo, float max, float reloadDuration, float refillDelay)
    {
        if (ammo >= 1f || max <= 0f || reloadDuration <= 0f) return 0f;
        return (1f - Mathf.Clamp01(ammo)) * reloadDuration + MathF.Max(0f, refillDelay);
    }

    public static string FormatAmmo(float current, int max)
    {
        if (max <= 0) return "—";
        int whole = Math.Clamp((int)MathF.Floor(current), 0, max);
        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}", whole, max);
    }

    /// <summary>
    /// The unsigned comparison covers both ends of the range, since a negative number turns into a
    /// very large one. Weapons outside the array get the default stats.
    /// </summary>
    private WeaponPowerupStats Cards(WeaponType weapon) =>
        (uint)weapon < (uint)_cards.Length ? _cards[(int)weapon] : WeaponPowerupStats.Default;

    /// <summary>
    /// The last arm stands for the drone, here and in the two methods below, so check for a heavy
    /// weapon before calling; the gun would read the drone's count.
    /// </summary>
    private float HeavyAmmo(WeaponType weapon) => weapon switch
    {
        WeaponType.Missile => _missileAmmo,
        WeaponType.Missile2 => _missile2Ammo,
        _ => _droneAmmo,
    };

    private float HeavyCapacity(WeaponType weapon) => weapon switch
    {
        WeaponType.Missile => GetAmmoCapacity(weapon, missileData?.MaxCapacity ?? 0),
        WeaponType.Missile2 => GetAmmoCapacity(weapon, missile2Data?.MaxCapacity ?? 0),
        _ => GetAmmoCapacity(weapon, singleDroneData?.MaxCapacity ?? 0),
    };

    private float HeavyReloadDuration(WeaponType weapon) => weapon switch
    {
        WeaponType.Missile => GetAmmoReloadDuration(weapon, missileData?.ReloadDuration ?? 0f),
        WeaponType.Missile2 => GetAmmoReloadDuration(weapon, missile2Data?.ReloadDuration ?? 0f),
        _ => GetAmmoReloadDuration(weapon, singleDroneData?.ReloadDuration ?? 0f),
    };

    /// <summary>The row's capacity when set, else <paramref name="fallback"/> (the definition's or the starting magazine).</summary>
    public int GetAmmoCapacity(WeaponType weapon, int fallback)
    {
        var row = GetCurrentUpgradeLevel(weapon);
        return row is not null && row.CurrentAmmoCapacity > 0 ? row.CurrentAmmoCapacity : fallback;
    }

    public float GetAmmoRefillRate(WeaponType weapon, float fallback)
    {
        var row = GetCurrentUpgradeLevel(weapon);
        float rate = row is not null && row.CurrentAmmoRefillRate > 0f ? row.CurrentAmmoRefillRate : fallback;
        return rate * Cards(weapon).RefillRateMultiplier;
    }

    /// <summary>
    /// Passing 0 as the fallback makes the rate positive only when the upgrade row sets one. A row
    /// rate of 0.25 with a multiplier of 2 gives 0.5 a second, so 2 seconds per shot; with no row
    /// rate, a definition of 8 seconds becomes 4.
    /// </summary>
    public float GetAmmoReloadDuration(WeaponType weapon, float fallback)
    {
        float r = GetAmmoRefillRate(weapon, 0f);
        if (r > 0f) return 1f / r;
        float m = Cards(weapon).RefillRateMultiplier;
        return m > 0f ? fallback / m : fallback;
    }

    /// <summary>
    /// The upgrade row replaces the default and the card multiplier comes on top: 30 * 1.25 = 37.5
    /// rounds to the even 38. The result is at least 1, so dividing by it is possible.
    /// </summary>
    public int GetGunAmmoCapacity()
    {
        int c = Math.Max(1, defaultGunAmmoCapacity);
        var row = GetCurrentUpgradeLevel(WeaponType.Gun);
        if (row is not null && row.CurrentAmmoCapacity > 0) c = row.CurrentAmmoCapacity;
        double scaled = Math.Round(c * (double)Cards(WeaponType.Gun).GunCapacityMultiplier, MidpointRounding.ToEven);
        return Math.Max(1, (int)scaled);
    }

    /// <summary>
    /// One and a half cooldowns outlast the gap between two shots, so the refill does not start
    /// during steady fire. A cooldown of 0.4 gives 0.6; one of 0.1 is raised to the floor of 0.2.
    /// </summary>
    public float GetGunRefillDelay() => gunData is null ? 0.2f : MathF.Max(0.2f, gunData.FireCooldown * 1.5f);

    /// <summary>
    /// Zero up to the start level, then a straight climb to the maximum at the table's top level.
    /// With a start of 8, a top of 12 and a maximum of 1.5, level 10 gives 2 / 4 * 1.5 = 0.75. A
    /// start at the top level returns 0 early, which also avoids dividing by zero.
    /// </summary>
    public float GetHeavyWeaponRefillDelay(WeaponType weapon)
    {
        var table = FindUpgradeData(weapon);
        if (table is null || table.MaxLevel <= 0) return 0f;
        int level = SavedLevel(weapon);
        int s = heavyWeaponRefillDelayStartsAtLevel <= 0 ? 1 : heavyWeaponRefillDelayStartsAtLevel;
        s = Math.Min(s, table.MaxLevel);
        if (s >= level || s >= table.MaxLevel) return 0f;
        return Mathf.Clamp01((level - s) / (float)(table.MaxLevel - s)) * MathF.Max(0f, maxHeavyWeaponRefillDelayAfterFire);
    }

    public WeaponUpgradeData? FindUpgradeData(WeaponType weapon) => ResolveUpgradeData(weaponUpgrades, weapon);

    /// <summary>The weapon's table among <paramref name="tables"/> (else its generated fallback), as the active location resolves it.</summary>
    public static WeaponUpgradeData? ResolveUpgradeData(WeaponUpgradeData[]? tables, WeaponType weapon)
    {
        WeaponUpgradeData? found = null;
        if (tables is not null)
        {
            // The first table that matches wins, and null entries are skipped.
            foreach (var t in tables)
            {
                if (t is not null && t.Weapon == weapon) { found = t; break; }
            }
        }
        found ??= WeaponUpgradeData.GetFallback(weapon);
        return LocationCatalog.ResolveActiveUpgradeData(weapon, found, (string?)null);
    }

    /// <summary>
    /// Null tells the callers to use their own fallback. A generated table gives no row at level 1,
    /// so the weapon's definition decides there until an upgrade is saved.
    /// </summary>
    public WeaponUpgradeLevel? GetCurrentUpgradeLevel(WeaponType weapon)
    {
        var table = FindUpgradeData(weapon);
        if (table is null) return null;
        int level = SavedLevel(weapon);
        if (table.IsGeneratedFallback && level <= 1) return null;
        return table.GetLevel(level);
    }

    /// <summary>
    /// Level 1 is the answer when there is no live game manager or no save, so ammunition also
    /// works without a loaded game.
    /// </summary>
    private static int SavedLevel(WeaponType weapon)
    {
        var save = GameManager.Instance is { } gm && IsAlive(gm) ? gm.Save : null;
        return save?.GetWeaponLevel((int)weapon) ?? 1;
    }
}
