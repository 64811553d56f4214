/*
 * Brings up the menu for the upgrade tests and gives them short paths to its parts. The
 * constructor fills the save, loads the menu and, unless told otherwise, opens the upgrade tab.
 * Tabs, Screen and Picker look up the live objects through Menu.Shell on each access, so they need
 * the menu to be loaded. Location supplies a catalog for tests that need their own prices or
 * weapon offer, and Dispose passes the teardown on to the menu fixture.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Game.Tests.UI.Menu;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Upgrades;

/// <summary>The real menu opened on its Upgrade tab, with handles on the upgrade screen's parts.</summary>
internal sealed class UpgradeFixture : IDisposable
{
    public readonly MenuFixture Menu;

    public UpgradeFixture(Action<SaveData>? prepareSave = null, LocationCatalog? catalog = null, bool open = true)
    {
        Menu = new MenuFixture(s =>
        {
            // Defaults come first and prepareSave last, so a test can override them, for example
            // with s.Oil = 999.
            s.HighestDayUnlocked = 3;
            s.CurrentDayNumber = 3;
            s.Oil = 100000;
            prepareSave?.Invoke(s);
        }, catalog);
        Menu.LoadMenu();
        if (open) OpenUpgradeTab();
    }

    public SaveData Save => Menu.Save;
    public UpgradeSectionTabsUI Tabs => Menu.Shell.upgradeSection!;
    public MenuWeaponUpgradeUI Screen => Tabs.weaponUpgradeUI!;
    public MenuPowerupPickerPanelUI Picker => Screen.powerupPicker!;
    public string Toast => Menu.ToastText;

    public void OpenUpgradeTab()
    {
        // The day-one block is lifted before the selection so that the tab can open with a save
        // still on day 1.
        Menu.Shell.blockUpgradeTabUntilDayOneComplete = false;
        Menu.Shell.SelectTabInternal(Menu.Shell.FindTabIndex(MenuPageId.Upgrade), instant: true, userInitiated: true);
        Menu.Engine.Step();
    }

    /// <summary>
    /// FindIndex gives -1 for a weapon that has no entry, and Entry would then throw on the array
    /// access.
    /// </summary>
    public int IndexOf(WeaponType weapon) => Array.FindIndex(Screen.weapons, e => e.weapon == weapon);

    public WeaponMenuItem Entry(WeaponType weapon) => Screen.weapons[IndexOf(weapon)];

    /// <summary>
    /// Leaves out items that are inactive themselves or sit under an inactive parent, so a hidden
    /// section counts as empty. A null content throws.
    /// </summary>
    public MenuPowerupPickerItemUI[] Items(RectTransform? content) =>
        content!.GetComponentsInChildren<MenuPowerupPickerItemUI>().Where(i => i.GameObject.ActiveInHierarchy).ToArray();

    public string Name(MenuPowerupPickerItemUI item) => item.nameText!.Text;

    /// <summary>A catalog with one location whose prices are scaled and whose weapons are all offered but <paramref name="unavailable"/>.</summary>
    public static LocationCatalog Location(float unlock = 1f, float upgrade = 1f, float slot = 1f, WeaponType starter = WeaponType.Missile,
        params WeaponType[] unavailable) => new()
        {
            locations =
            [
                new LocationDefinition
                {
                    // The starter may also be listed in unavailable; one test uses that to force
                    // the choice of another weapon.
                    starterWeapon = starter,
                    weaponUnlockCostMultiplier = unlock,
                    weaponUpgradeCostMultiplier = upgrade,
                    powerupSlotCostMultiplier = slot,
                    weapons = Enum.GetValues<WeaponType>()
                        .Select(w => (LocationWeaponConfig?)new LocationWeaponConfig { weapon = w, available = Array.IndexOf(unavailable, w) < 0 })
                        .ToArray(),
                },
            ],
        };

    public void Dispose() => Menu.Dispose();
}
