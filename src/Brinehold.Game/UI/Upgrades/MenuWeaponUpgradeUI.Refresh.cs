/*
 * Redraws the weapon menu from the save and the upgrade tables without changing either. RefreshAll
 * updates the weapon entries one by one, then the panel of the selected weapon, which ends by
 * refreshing its card slots. Each pass works out its values afresh; only the ammo icon lists are
 * carried over between passes. The actions that buy, fit or upgrade call RefreshAll after their
 * change is in the save.
 */
namespace Brinehold.UI;

public sealed partial class MenuWeaponUpgradeUI
{
    public void RefreshAll(bool animateSelection)
    {
        if (weapons is null) return;
        for (int i = 0; i < weapons.Length; i++) RefreshWeapon(i, animateSelection);
        RefreshSelectedPanel();
    }

    private void RefreshWeapon(int index, bool animateSelection)
    {
        if (weapons[index] is not { } entry) return;
        var location = LocationCatalog.Active(_save);
        // Applied before the availability check, so an entry hidden at this location still gets
        // its presentation updated.
        entry.presentation?.Apply(entry.weapon, location);
        bool available = IsAvailable(entry.weapon);
        if (IsAlive(entry.button)) entry.button!.GameObject.SetActive(available);
        // An unavailable weapon is hidden outright. Its lock and selection marks are cleared as
        // well, and its labels and animator are left untouched.
        if (!available)
        {
            SetActive(entry.lockImage, false);
            SetActive(entry.selectedImage, false);
            return;
        }
        bool unlocked = IsUnlocked(entry.weapon);
        // A locked weapon never shows the selection mark, even when _selectedIndex points at it.
        bool selected = unlocked && index == _selectedIndex;
        SetActive(entry.lockImage, !unlocked);
        SetActive(entry.selectedImage, selected);
        SetText(entry.levelText, FormatLevel(entry));
        if (IsAlive(entry.priceText))
        {
            entry.priceText!.GameObject.SetActive(!unlocked);
            entry.priceText.Text = GameplayUiText.FormatNumber(GetUnlockPrice(entry));
        }
        PlaySelectionState(entry, selected, animateSelection);
    }

    // A selection refreshed without animation jumps to the end of its state, so it shows at once without motion.
    private static void PlaySelectionState(WeaponMenuItem entry, bool selected, bool animateSelection)
    {
        if (!IsAlive(entry.animator)) return;
        string state = selected ? entry.selectedState : entry.idleState;
        // An entry without a state name keeps whatever its animator is playing.
        if (string.IsNullOrEmpty(state)) return;
        if (selected && !animateSelection)
        {
            entry.animator!.Play(state, 0, 1f);
            entry.animator.Evaluate();
            return;
        }
        // Reached by idle entries regardless of animateSelection, and by a selected one only when
        // animation is wanted; the state starts from its beginning.
        entry.animator!.Play(state, 0, 0f);
    }

    private void RefreshSelectedPanel()
    {
        var entry = GetSelectedWeaponItem();
        var table = ResolveUpgradeData(entry);
        // Without an entry or a save the level is 0. Without a table both rows are null, and the
        // stats become dashes.
        int level = entry is null || _save is null ? 0 : GetWeaponLevel(entry.weapon);
        var current = table?.GetLevel(level);
        var next = table?.GetNextLevel(level);
        bool canUpgrade = table is not null && level < table.MaxLevel;

        SetText(selectedWeaponNameText, entry is null ? "" : GetWeaponDisplayName(entry.weapon));
        SetText(selectedLevelText, entry is null ? "" : FormatLevel(entry));
        WriteStats(current, ammoCapacityText, ammoRefillRateText, speedText, powerText, radiusText);
        WriteStats(next, nextAmmoCapacityText, nextAmmoRefillRateText, nextSpeedText, nextPowerText, nextRadiusText);
        // The fallback type has no effect on a null row, for which GetAmmoIconCount gives 0
        // whatever the weapon.
        var weapon = entry?.weapon ?? WeaponType.Missile;
        SetAmmoIconCount(currentAmmoIconsGrid, currentAmmoIconTemplate, _currentAmmoIcons, GetAmmoIconCount(weapon, current));
        SetAmmoIconCount(nextAmmoIconsGrid, nextAmmoIconTemplate ?? currentAmmoIconTemplate, _nextAmmoIcons, GetAmmoIconCount(weapon, next));
        // The price also shows for a locked weapon that is below its top level, while the button
        // under it needs the weapon unlocked too.
        SetText(upgradePriceText, canUpgrade && entry is not null ? GameplayUiText.FormatNumber(GetUpgradePrice(entry)) : MaxPriceText);
        if (IsAlive(upgradeButton)) upgradeButton!.Interactable = entry is not null && IsUnlocked(entry.weapon) && canUpgrade;
        RefreshPowerupSlots(entry);
    }

    /// <summary>
    /// Writes dashes for a missing row so that figures from the previously selected weapon do not
    /// remain.
    /// </summary>
    private static void WriteStats(WeaponUpgradeLevel? row, UiText? capacity, UiText? refill, UiText? speed, UiText? power, UiText? radius)
    {
        if (row is null)
        {
            SetText(capacity, "-");
            SetText(refill, "-");
            SetText(speed, "-");
            SetText(power, "-");
            SetText(radius, "-");
            return;
        }
        SetText(capacity, GameplayUiText.FormatNumber(row.CurrentAmmoCapacity));
        SetText(refill, GameplayUiText.FormatFloat(row.CurrentAmmoRefillRate));
        SetText(speed, GameplayUiText.FormatFloat(row.CurrentSpeed));
        SetText(power, GameplayUiText.FormatFloat(row.CurrentPower));
        SetText(radius, GameplayUiText.FormatFloat(row.CurrentRadius));
    }

    public static int GetAmmoIconCount(WeaponType weapon, WeaponUpgradeLevel? row)
    {
        if (row is null || row.CurrentAmmoCapacity <= 0) return 0;
        if (weapon != WeaponType.Gun) return row.CurrentAmmoCapacity;
        // Rounds up, so a partly filled group still gets an icon. If an icon stood for 10 rounds,
        // 20 rounds would give 29 / 10 = 2 icons and 21 would give 30 / 10 = 3.
        return (row.CurrentAmmoCapacity + GunRoundsPerAmmoIcon - 1) / GunRoundsPerAmmoIcon;
    }

    // The list only grows, so switching between weapons reuses the icons already made.
    private static void SetAmmoIconCount(RectTransform? grid, GameObject? template, List<GameObject> icons, int count)
    {
        if (!IsAlive(grid) || !IsAlive(template)) return;
        while (icons.Count < count)
        {
            var icon = Instantiate(template!, grid);
            icon.Name = template!.Name;
            icons.Add(icon);
        }
        // Shows the first count icons and hides the rest: with 5 made and a count of 3, the last
        // two go dark. The same pass turns on new copies, so the template itself may be inactive.
        for (int i = 0; i < icons.Count; i++)
            if (IsAlive(icons[i])) icons[i].SetActive(i < count);
    }

    private static void SetText(UiText? label, string text)
    {
        if (IsAlive(label)) label!.Text = text;
    }

    private static void SetActive(GameObject? target, bool active)
    {
        if (IsAlive(target)) target!.SetActive(active);
    }
}
