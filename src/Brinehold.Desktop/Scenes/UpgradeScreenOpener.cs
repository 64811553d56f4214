/*
 * Fills a save record with sample progress and then drives the menu to one of the upgrade views.
 * OnMenuReady raises the record first, so the screen opens on the new values, and only then opens
 * the Upgrade tab and switches on the view field. That field is read just once there, so it has to
 * be set before the menu reports ready.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// Once the menu is ready, gives the record (in memory only) a campaign past day 1, some oil and a
/// handful of cards, then opens the Upgrade tab on the asked view.
/// </summary>
internal sealed class UpgradeScreenOpener : MenuShotDriver
{
    public enum View
    {
        /// <summary>
        /// Has no case in the switch below: it is the tab just as OpenTab leaves it.
        /// </summary>
        Weapons,
        Cards,
        CardInfo,
        Picker,
    }

    public View view;

    protected override bool NeedsRecord => true;

    protected override void OnMenuReady(SaveData? save)
    {
        if (save is null) return;
        // Max only ever raises: a record at day 1 becomes 6, one at day 9 stays at 9.
        save.HighestDayUnlocked = Math.Max(save.HighestDayUnlocked, 6);
        save.Oil = Math.Max(save.Oil, 25000);
        save.UnlockedWeaponMask |= 1 << (int)WeaponType.Gun;
        GiveMissingCards(save, ("gun_rapid_fire", 4), ("double_shot", 7), ("faster_refill", 2), ("water_explosion", 1), ("heavy_damage", 3));
        save.UnlockWeaponPowerupSlot((int)WeaponType.Missile, 0);
        save.UnlockWeaponPowerupSlot((int)WeaponType.Missile, 1);
        // Fills the slot only when it is empty, so a powerup already chosen there is kept.
        if (string.IsNullOrEmpty(save.GetWeaponPowerupSlotId((int)WeaponType.Missile, 0)))
            save.SetWeaponPowerupSlotId((int)WeaponType.Missile, 0, "double_shot");

        var tabs = OpenTab(MenuPageId.Upgrade)?.upgradeSection;
        if (tabs is null) return;
        var screen = tabs.weaponUpgradeUI;
        switch (view)
        {
            case View.Cards:
                tabs.SortChoice = 2;
                tabs.SelectTab(UpgradeSectionTabsUI.TabType.Cards, animate: false);
                break;
            case View.CardInfo:
                tabs.SelectTab(UpgradeSectionTabsUI.TabType.Cards, animate: false);
                tabs.animateCardInfo = false;
                tabs.OpenCardInfo(screen?.FindPowerupCard("double_shot"));
                break;
            case View.Picker:
                // Slot 1 was unlocked above but gets no powerup here, unlike slot 0.
                screen?.RequestPowerupSlotAction(1);
                break;
        }
    }
}
