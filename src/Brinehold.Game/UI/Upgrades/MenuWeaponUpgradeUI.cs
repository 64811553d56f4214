/*
 * Drives a purchase page over an array of weapon entries, with the save holding ownership and
 * levels and _selectedIndex naming the entry on view. OnEnable, Start and
 * RefreshWeaponSelectionVisuals each try InitializeIfNeeded, which waits for a GameManager with a
 * save, repairs ownership and levels, then wires the buttons. Taps run through OnWeaponClicked and
 * UpgradeSelectedWeapon: check, open a commit scope, spend oil, change the save, commit,
 * RefreshAll. Tables and prices pass through LocationCatalog, so the active location can change
 * what is offered and what it costs; OnLocationChanged therefore repeats the repairs and picks the
 * selection anew.
 */
using Brinehold.Audio;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// The Weapons page of the Upgrade tab: buys a locked weapon for oil once its campaign gate is
/// passed, selects an unlocked one, shows its statistics at the current and the next level and
/// raises it one level for oil. The card slots of the selected weapon and the card upgrade live
/// in the other half of this class. Every change is written to the save and committed at once.
/// </summary>
public sealed partial class MenuWeaponUpgradeUI : Behaviour
{
    public const int GunUnlockPriceOil = 1000;
    public const int DroneUnlockPriceOil = 6000;
    public const int Missile2UnlockPriceOil = 15000;
    public const int GunOnboardingDay = 2;
    public const int GunRoundsPerAmmoIcon = 10;
    /// <summary>
    /// The stage and the price are written out in this text, so it has to be edited together with
    /// GunOnboardingDay and GunUnlockPriceOil.
    /// </summary>
    public const string GunOnboardingLockedToast = "مسلسل از شروع مرحله ۲ با ۱۰۰۰ نفت قابل خرید است";
    /// <summary>
    /// FormatLockedToast swaps {0} for the formatted day; a format without that mark shows no day
    /// at all.
    /// </summary>
    public const string DefaultWeaponProgressLockedToastFormat = "بعد از تکمیل روز {0} باز میشود";
    public const string MaxPriceText = "MAX";

    public WeaponMenuItem[] weapons = [];
    public Button? upgradeButton;
    public UiText? selectedWeaponNameText;
    public UiText? selectedLevelText;
    public UiText? ammoCapacityText;
    public UiText? ammoRefillRateText;
    public UiText? speedText;
    public UiText? powerText;
    public UiText? radiusText;
    public UiText? nextAmmoCapacityText;
    public UiText? nextAmmoRefillRateText;
    public UiText? nextSpeedText;
    public UiText? nextPowerText;
    public UiText? nextRadiusText;
    public UiText? upgradePriceText;
    public RectTransform? currentAmmoIconsGrid;
    public RectTransform? nextAmmoIconsGrid;
    public GameObject? currentAmmoIconTemplate;
    public GameObject? nextAmmoIconTemplate;
    public RectTransform? powerupSlotsRoot;
    public MenuWeaponPowerupSlotUI[] powerupSlots = [];
    public MenuPowerupPickerPanelUI? powerupPicker;
    public PowerupCardData?[] powerupCatalog = [];
    public RectTransform? ownedCardsContent;
    public UiText? ownedCardsEmptyText;
    public string ownedCardsEmptyMessage = "هنوز کارتی نداری";
    public string weaponProgressLockedToastFormat = DefaultWeaponProgressLockedToastFormat;

    private SaveData? _save;
    private Wallet? _wallet;
    /// <summary>
    /// An index into weapons, not a WeaponType value. GetSelectedWeaponItem clamps it and may move
    /// it, so read the entry through that method instead of indexing directly.
    /// </summary>
    private int _selectedIndex;
    private bool _initialized;
    /// <summary>
    /// Kept apart from _initialized because InitializeIfNeeded is public and can run without a
    /// display choice; the topmost weapon still has to be picked once after it.
    /// </summary>
    private bool _hasSelectedInitialWeapon;
    private readonly List<GameObject> _currentAmmoIcons = new();
    private readonly List<GameObject> _nextAmmoIcons = new();
    /// <summary>
    /// The manager that holds our handler, remembered so that the handler comes off that same
    /// object even if GameManager.Instance has changed since.
    /// </summary>
    private GameManager? _subscribedManager;

    public bool IsInitialized => _initialized;
    public int SelectedIndex => _selectedIndex;

    protected override void Awake()
    {
        if (IsAlive(currentAmmoIconTemplate)) currentAmmoIconTemplate!.SetActive(false);
        if (IsAlive(nextAmmoIconTemplate)) nextAmmoIconTemplate!.SetActive(false);
    }

    protected override void OnEnable()
    {
        var manager = GameManager.Instance;
        if (IsAlive(manager))
        {
            // Dropping any earlier handler first keeps it at one subscription; with two, a single
            // location change would run the repairs and the refresh twice.
            UnsubscribeLocation();
            manager!.LocationChanged += OnLocationChanged;
            _subscribedManager = manager;
        }
        if (InitializeIfNeeded()) SelectFirstWeaponForEntry();
    }

    protected override void Start()
    {
        // Second attempt for the case where OnEnable ran before the manager had a save. If
        // OnEnable succeeded, both methods return early and nothing is redrawn.
        if (InitializeIfNeeded()) SelectFirstWeaponForEntry();
    }

    protected override void OnDisable() => UnsubscribeLocation();

    private void UnsubscribeLocation()
    {
        if (_subscribedManager is not null) _subscribedManager.LocationChanged -= OnLocationChanged;
        _subscribedManager = null;
    }

    // ---- Page entry -----------------------------------------------------------------------------

    /// <summary>Called whenever the Weapons page is shown: the first selection once, later a plain refresh.</summary>
    public void RefreshWeaponSelectionVisuals()
    {
        if (!InitializeIfNeeded()) return;
        if (!_hasSelectedInitialWeapon)
        {
            SelectFirstWeaponForEntry();
            return;
        }
        RefreshAll(animateSelection: false);
    }

    public bool InitializeIfNeeded()
    {
        if (_initialized) return true;
        var manager = GameManager.Instance;
        // Returning false leaves every field untouched, so a caller can simply try again later. An
        // empty weapon list counts as not ready, because the index choices need at least one
        // entry.
        if (!IsAlive(manager) || manager!.Save is null || weapons is null || weapons.Length == 0) return false;
        _save = manager.Save;
        _wallet = manager.Wallet;
        // The order matters: the first step makes sure a weapon is owned, the second gives owned
        // weapons a valid level, and GetFirstWeaponIndex below looks for an owned one.
        EnsureInitialUnlock();
        EnsureUnlockedWeaponLevels();
        for (int i = 0; i < weapons.Length; i++)
        {
            // A for loop has one shared variable, so lambdas that captured i would all pass
            // weapons.Length once the loop had ended. The copy gives each button its own index.
            int index = i;
            ButtonWiring.Rewire(weapons[i]?.button, () => OnWeaponClicked(index));
        }
        ButtonWiring.Rewire(upgradeButton, UpgradeSelectedWeapon);
        WirePowerupSlots();
        _selectedIndex = GetFirstWeaponIndex();
        _initialized = true;
        return true;
    }

    private void SelectFirstWeaponForEntry()
    {
        if (_hasSelectedInitialWeapon) return;
        _hasSelectedInitialWeapon = true;
        // Changes only the entry on view: this method leaves SelectedWeaponId in the save as it
        // is, so the two can differ until the player taps a weapon.
        _selectedIndex = GetTopWeaponIndex();
        RefreshAll(animateSelection: false);
    }

    private void OnLocationChanged()
    {
        if (_save is null) return;
        // Availability depends on the active location, so a new location may offer none of the
        // weapons owned so far, and its tables may have a different top level. Both repairs run
        // again before an index is chosen.
        EnsureInitialUnlock();
        EnsureUnlockedWeaponLevels();
        _selectedIndex = GetFirstWeaponIndex();
        RefreshAll(animateSelection: true);
    }

    private void Commit() => GameManager.Instance?.CommitSave();

    // ---- Ownership ------------------------------------------------------------------------------

    public bool IsAvailable(WeaponType weapon) => LocationCatalog.IsWeaponAvailable(weapon, _save);

    /// <summary>
    /// Ownership counts only where the weapon is offered: one that was bought earlier reads as
    /// locked while the active location lacks it, although its bit stays in the save.
    /// </summary>
    public bool IsUnlocked(WeaponType weapon) => _save is not null && IsAvailable(weapon) && _save.IsWeaponUnlocked(weapon);

    /// <summary>The saved level of the weapon; 0 without a save.</summary>
    public int GetWeaponLevel(WeaponType weapon) => _save?.GetWeaponLevel((int)weapon) ?? 0;

    /// <summary>
    /// Does nothing as soon as one listed weapon is unlocked here. Otherwise it grants the
    /// location's starter, or Missile without one; if that is not available, the first listed
    /// weapon that is takes its place.
    /// </summary>
    private void EnsureInitialUnlock()
    {
        if (_save is null) return;
        foreach (var entry in weapons)
            if (entry is not null && IsUnlocked(entry.weapon)) return;
        var weapon = LocationCatalog.Active(_save)?.StarterWeapon ?? WeaponType.Missile;
        if (!IsAvailable(weapon))
        {
            foreach (var entry in weapons)
            {
                if (entry is null || !IsAvailable(entry.weapon)) continue;
                weapon = entry.weapon;
                break;
            }
        }
        // The mask holds one bit per weapon at the position of its enum value, so renumbering
        // WeaponType would change what existing saves own.
        _save.UnlockedWeaponMask |= 1 << (int)weapon;
        _save.SelectedWeaponId = (int)weapon;
        // A level already stored is kept; only zero or less is raised to 1.
        if (_save.GetWeaponLevel((int)weapon) <= 0) _save.SetWeaponLevel((int)weapon, 1);
        Commit();
    }

    private void EnsureUnlockedWeaponLevels()
    {
        if (_save is null) return;
        bool changed = false;
        foreach (var entry in weapons)
        {
            if (entry is null || !IsUnlocked(entry.weapon)) continue;
            int stored = _save.GetWeaponLevel((int)entry.weapon);
            // Lifts a missing level to 1 and cuts one above the table. With a top level of 10, a
            // stored 0 becomes 1 and a stored 12 becomes 10; without a table, 12 stays. Writing
            // only differences avoids a commit when nothing needed repair.
            int repaired = ClampLevel(ResolveUpgradeData(entry), Math.Max(1, stored));
            if (repaired == stored) continue;
            _save.SetWeaponLevel((int)entry.weapon, repaired);
            changed = true;
        }
        if (changed) Commit();
    }

    // ---- Index choices --------------------------------------------------------------------------

    public int GetFirstWeaponIndex()
    {
        if (weapons is null || weapons.Length == 0) return 0;
        // The weapon saved as selected wins if it is listed and unlocked; failing that, the first
        // unlocked entry in list order.
        var preferred = _save is null ? WeaponType.Missile : (WeaponType)_save.SelectedWeaponId;
        for (int i = 0; i < weapons.Length; i++)
            if (weapons[i] is { } e && e.weapon == preferred && IsUnlocked(e.weapon)) return i;
        for (int i = 0; i < weapons.Length; i++)
            if (weapons[i] is { } e && IsUnlocked(e.weapon)) return i;
        // Zero is also the answer when nothing is unlocked, so the result is a usable index for a
        // filled list but no proof of ownership.
        return 0;
    }

    /// <summary>
    /// Finds the unlocked weapon whose active button stands highest on screen, which need not be
    /// the first in the array. Without a candidate it falls back to GetFirstWeaponIndex.
    /// </summary>
    public int GetTopWeaponIndex()
    {
        int best = -1;
        float bestY = float.NegativeInfinity;
        for (int i = 0; i < weapons.Length; i++)
        {
            var entry = weapons[i];
            if (entry is null || !IsAlive(entry.button) || !entry.button!.GameObject.ActiveSelf || !IsUnlocked(entry.weapon)) continue;
            // A larger anchored Y is higher up. A button without a RectTransform ranks by -i, so
            // earlier entries come out higher; on equal heights the test below keeps the earlier
            // one.
            float y = entry.button.Transform is RectTransform rt ? rt.AnchoredPosition.Y : -i;
            if (best >= 0 && y <= bestY) continue;
            best = i;
            bestY = y;
        }
        return best >= 0 ? best : GetFirstWeaponIndex();
    }

    /// <summary>
    /// Returns the entry on view and corrects _selectedIndex on the way. The result is available at
    /// this location but may still be locked, so code that spends oil has to check IsUnlocked
    /// itself.
    /// </summary>
    public WeaponMenuItem? GetSelectedWeaponItem()
    {
        if (weapons is null || weapons.Length == 0) return null;
        _selectedIndex = Math.Clamp(_selectedIndex, 0, weapons.Length - 1);
        var entry = weapons[_selectedIndex];
        if (entry is not null && IsAvailable(entry.weapon)) return entry;
        _selectedIndex = GetFirstWeaponIndex();
        entry = weapons[_selectedIndex];
        return entry is not null && IsAvailable(entry.weapon) ? entry : null;
    }

    // ---- Tables and prices ----------------------------------------------------------------------

    public WeaponUpgradeData? ResolveUpgradeData(WeaponMenuItem? entry)
    {
        if (entry is null) return null;
        // The entry's own table is used only if it was made for this weapon; a table assigned to
        // the wrong entry is passed over for the built-in fallback. The location then has the last
        // word.
        var own = entry.upgradeData is not null && entry.upgradeData.Weapon == entry.weapon ? entry.upgradeData : WeaponUpgradeData.GetFallback(entry.weapon);
        return LocationCatalog.ResolveActiveUpgradeData(entry.weapon, own, _save);
    }

    /// <summary>
    /// Searches by weapon in three steps: an entry carrying a matching table, then the first entry
    /// of that weapon, then a temporary item, so an unlisted weapon still reaches the fallback
    /// table.
    /// </summary>
    public WeaponUpgradeData? FindUpgradeData(WeaponType weapon)
    {
        WeaponMenuItem? first = null;
        foreach (var entry in weapons)
        {
            if (entry is null || entry.weapon != weapon) continue;
            if (entry.upgradeData is not null && entry.upgradeData.Weapon == weapon) return ResolveUpgradeData(entry);
            first ??= entry;
        }
        return ResolveUpgradeData(first ?? new WeaponMenuItem { weapon = weapon });
    }

    /// <summary>
    /// Without a usable table there is no upper limit and only negative levels are raised to 0.
    /// With a top level of 10, 0 gives 1 and 14 gives 10.
    /// </summary>
    public static int ClampLevel(WeaponUpgradeData? table, int level)
    {
        if (table is null || table.MaxLevel == 0) return Math.Max(0, level);
        return Math.Clamp(level, 1, table.MaxLevel);
    }

    public int GetUnlockPrice(WeaponMenuItem entry)
    {
        // For the three named weapons the constants decide and entry.unlockPrice is ignored; for
        // others a negative price counts as 0. The location scaling applies to both.
        int price = entry.weapon switch
        {
            WeaponType.Gun => GunUnlockPriceOil,
            WeaponType.SingleDrone => DroneUnlockPriceOil,
            WeaponType.Missile2 => Missile2UnlockPriceOil,
            _ => Math.Max(0, entry.unlockPrice),
        };
        return LocationCatalog.ScaleActiveWeaponUnlockCost(price, _save);
    }

    public int GetUpgradePrice(WeaponMenuItem entry)
    {
        var table = ResolveUpgradeData(entry);
        if (table is null) return 0;
        // The price is looked up by the current level, so it must be read before the level is
        // raised.
        return LocationCatalog.ScaleActiveWeaponUpgradeCost(table.GetUpgradePrice(GetWeaponLevel(entry.weapon)), _save);
    }

    public bool IsWeaponProgressionUnlocked(WeaponMenuItem entry)
    {
        if (_save is null) return false;
        // The gun ignores requiredCompletedDay: reaching day 2, as highest or as current day, is
        // enough.
        if (entry.weapon == WeaponType.Gun) return Math.Max(_save.HighestDayUnlocked, _save.CurrentDayNumber) >= GunOnboardingDay;
        // Strictly greater, because a day counts as completed once the next one is unlocked: with
        // requiredCompletedDay 3, HighestDayUnlocked must be at least 4.
        return entry.requiredCompletedDay <= 0 || _save.HighestDayUnlocked > entry.requiredCompletedDay;
    }

    /// <summary>The weapon's name at the active location, else its built-in name.</summary>
    public string GetWeaponDisplayName(WeaponType weapon) => GetWeaponDisplayName(weapon, LocationCatalog.Active(_save));

    public static string GetWeaponDisplayName(WeaponType weapon, LocationDefinition? location)
    {
        string builtIn = weapon switch
        {
            WeaponType.Gun => "مسلسل",
            WeaponType.Missile => "سجیل",
            WeaponType.Missile2 => "فتاح ۲",
            WeaponType.SingleDrone => "شاهد ۱۳۶",
            _ => weapon.ToString(),
        };
        // A missing or blank location name trims to an empty string and lets the built-in name
        // through.
        string styled = location?.ResolveWeaponDisplayName(weapon, "")?.Trim() ?? "";
        return styled.Length > 0 ? styled : builtIn;
    }

    /// <summary>
    /// Shows level and top level, such as 3 of 10. The clamp affects only the text; the saved level
    /// is not changed. Without a table the bare level is shown.
    /// </summary>
    public string FormatLevel(WeaponMenuItem entry)
    {
        var table = ResolveUpgradeData(entry);
        int level = GetWeaponLevel(entry.weapon);
        if (table is null || table.MaxLevel < 1) return GameplayUiText.FormatNumber(level);
        return GameplayUiText.FormatNumber(Math.Clamp(level, 1, table.MaxLevel)) + " از " + GameplayUiText.FormatNumber(table.MaxLevel);
    }

    // ---- Taps -----------------------------------------------------------------------------------

    public void OnWeaponClicked(int index)
    {
        if (weapons is null || index < 0 || index >= weapons.Length || weapons[index] is not { } entry || _save is null) return;
        if (!IsUnlocked(entry.weapon))
        {
            // The campaign gate comes before the wallet, so a weapon that is still gated shows its
            // toast and never costs oil.
            if (!IsWeaponProgressionUnlocked(entry))
            {
                string text = entry.weapon == WeaponType.Gun
                    ? GunOnboardingLockedToast
                    : FormatLockedToast(Math.Max(1, entry.requiredCompletedDay));
                ToastSystem.Show(text, ToastTone.Info);
                return;
            }
            if (!IsAlive(_wallet)) return;
            int price = GetUnlockPrice(entry);
            // The oil and the unlocked weapon go to disk in one commit.
            using var commit = GameManager.BeginCommit();
            if (!_wallet!.TrySpendOil(price))
            {
                GameMessageSystem.ShowNotEnoughOilWithStoreAction();
                return;
            }
            GameTelemetry.ResourceSpent(GameTelemetry.CurrencyOil, price, "WeaponUnlock", entry.weapon.ToString());
            _save.UnlockedWeaponMask |= 1 << (int)entry.weapon;
            TutorialRuntime.Raise(TutorialSignal.WeaponUnlocked, (int)entry.weapon);
            GameAudio.Play(GameAudioKey.UnlockWeapon);
            // Keeps a level the save may already hold for this weapon and starts at 1 otherwise.
            if (_save.GetWeaponLevel((int)entry.weapon) <= 0) _save.SetWeaponLevel((int)entry.weapon, 1);
            _selectedIndex = index;
            _save.SelectedWeaponId = (int)entry.weapon;
            Commit();
            RefreshAll(animateSelection: true);
            return;
        }
        _selectedIndex = index;
        _save.SelectedWeaponId = (int)entry.weapon;
        Commit();
        RefreshAll(animateSelection: true);
    }

    private string FormatLockedToast(int day)
    {
        string format = string.IsNullOrWhiteSpace(weaponProgressLockedToastFormat) ? DefaultWeaponProgressLockedToastFormat : weaponProgressLockedToastFormat;
        // A plain text replacement, so other braces in an edited format are shown as they are,
        // where string.Format could throw.
        return format.Replace("{0}", GameplayUiText.FormatNumber(day), StringComparison.Ordinal);
    }

    public void UpgradeSelectedWeapon()
    {
        var entry = GetSelectedWeaponItem();
        var table = ResolveUpgradeData(entry);
        if (entry is null || table is null) return;
        int level = GetWeaponLevel(entry.weapon);
        // Stops at the top level before any price is looked up, which also keeps level + 1 below
        // within the table.
        if (level >= table.MaxLevel) return;
        // The button is only live for an owned weapon, but a call from elsewhere must not take oil for a weapon the player cannot use.
        if (!IsUnlocked(entry.weapon))
        {
            Log.Warning($"[MenuWeaponUpgradeUI] Upgrade of {entry.weapon} refused: the weapon is not unlocked.");
            return;
        }
        int price = GetUpgradePrice(entry);
        if (!IsAlive(_wallet)) return;
        using var commit = GameManager.BeginCommit();
        if (!_wallet!.TrySpendOil(price))
        {
            GameMessageSystem.ShowNotEnoughOil();
            return;
        }
        // Reached only after the oil is spent. _save cannot be null here, because IsUnlocked
        // returns false without one.
        _save!.SetWeaponLevel((int)entry.weapon, level + 1);
        GameTelemetry.ResourceSpent(GameTelemetry.CurrencyOil, price, "WeaponUpgrade", entry.weapon.ToString());
        GameAudio.Play(GameAudioKey.Upgrade);
        Commit();
        RefreshAll(animateSelection: true);
    }

    /// <summary>
    /// Raises any unlocked weapon at a price given by the caller instead of the table, and reports
    /// whether it was paid. A negative cost counts as 0 and a step below 1 as 1; the location still
    /// scales the cost.
    /// </summary>
    public bool TryUpgradeWeapon(WeaponType weapon, int oilCost, int levelStep)
    {
        if (_save is null || !IsAlive(_wallet) || !IsUnlocked(weapon)) return false;
        int price = LocationCatalog.ScaleActiveWeaponUpgradeCost(Math.Max(0, oilCost), _save);
        using var commit = GameManager.BeginCommit();
        if (!_wallet!.TrySpendOil(price))
        {
            GameMessageSystem.ShowNotEnoughOil();
            return false;
        }
        // Added as long, because a huge step would overflow int and turn negative. The sum is cut
        // to int.MaxValue and then to the table: level 3 plus step 4 with a top level of 5 gives
        // 5.
        long raised = (long)GetWeaponLevel(weapon) + Math.Max(1, levelStep);
        _save.SetWeaponLevel((int)weapon, ClampLevel(FindUpgradeData(weapon), (int)Math.Min(int.MaxValue, raised)));
        GameAudio.Play(GameAudioKey.Upgrade);
        Commit();
        RefreshAll(animateSelection: true);
        return true;
    }
}
