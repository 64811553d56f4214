namespace Brinehold.Core;

/// <summary>
/// The weapon and card state of the save record that the balance and card rules read. The save
/// record answers it with its own operations of the same names.
/// </summary>
public interface IWeaponLoadout
{
    bool IsWeaponUnlocked(int weaponId);

    int GetWeaponLevel(int weaponId);

    bool IsWeaponPowerupSlotUnlocked(int weaponId, int slotIndex);

    string GetWeaponPowerupSlotId(int weaponId, int slotIndex);

    int GetPowerupCardLevel(string cardId);
}
