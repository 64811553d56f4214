/*
 * Displays one slot and passes its taps to the owning MenuWeaponUpgradeUI, which applies the rules
 * and changes the save. Bind must come first: it supplies the owner and the index, and until then
 * both request methods do nothing. Refresh only paints the state it is given and keeps none of it.
 */
namespace Brinehold.UI;

/// <summary>
/// One card slot of the selected weapon: bought for oil while locked, tapped to choose a card
/// while open. Its number is its position under the slot root, whatever it was authored with.
/// </summary>
public sealed class MenuWeaponPowerupSlotUI : Behaviour
{
    public int slotIndex = -1;
    public Button? unlockButton;
    public Button? slotButton;
    public GameObject? emptyImage;
    public Image? powerupIconImage;
    public Image? slotBorderImage;
    public Sprite? emptySlotSprite;
    public Sprite? assignedSlotSprite;
    public UiText? priceText;
    public UiText? valueText;
    public UiText? levelText;

    private MenuWeaponUpgradeUI? _owner;

    public int SlotIndex => slotIndex;

    public void Bind(MenuWeaponUpgradeUI owner, int fallbackIndex)
    {
        _owner = owner;
        // Kept within 0 to 5: position 2 stays 2, while 7 becomes 5 and -1 becomes 0.
        slotIndex = Math.Clamp(fallbackIndex, 0, 5);
        ButtonWiring.Rewire(unlockButton, RequestUnlock);
        ButtonWiring.Rewire(slotButton, RequestSlotAction);
    }

    public void RequestUnlock()
    {
        if (IsAlive(_owner)) _owner!.RequestUnlockPowerupSlot(slotIndex);
    }

    public void RequestSlotAction()
    {
        if (IsAlive(_owner)) _owner!.RequestPowerupSlotAction(slotIndex);
    }

    /// <summary>
    /// A locked slot shows its unlock button and price even on a locked weapon, but neither button
    /// reacts until the weapon is unlocked.
    /// </summary>
    public void Refresh(bool weaponUnlocked, bool slotUnlocked, bool hasPowerup, string? powerupName, Sprite? powerupIcon, int powerupLevel, int unlockPriceOil)
    {
        if (IsAlive(unlockButton))
        {
            unlockButton!.GameObject.SetActive(!slotUnlocked);
            unlockButton.Interactable = weaponUnlocked;
        }
        if (IsAlive(slotButton)) slotButton!.Interactable = slotUnlocked && weaponUnlocked;
        if (IsAlive(emptyImage)) emptyImage!.SetActive(slotUnlocked && !hasPowerup);
        if (IsAlive(slotBorderImage)) slotBorderImage!.Sprite = hasPowerup ? assignedSlotSprite : emptySlotSprite;
        if (IsAlive(powerupIconImage))
        {
            powerupIconImage!.Sprite = hasPowerup ? powerupIcon : null;
            // A fitted card without artwork hides the icon, yet the border above still marks the
            // slot as filled.
            powerupIconImage.GameObject.SetActive(hasPowerup && powerupIcon is not null);
        }
        if (IsAlive(priceText))
        {
            priceText!.GameObject.SetActive(!slotUnlocked);
            priceText.Text = GameplayUiText.FormatNumber(Math.Max(0, unlockPriceOil));
        }
        if (IsAlive(valueText)) valueText!.Text = hasPowerup ? powerupName ?? "" : "";
        if (IsAlive(levelText))
        {
            levelText!.GameObject.SetActive(hasPowerup);
            // An empty slot arrives with level 0; the floor of 1 affects only the text, as the
            // label is hidden then.
            levelText.Text = GameplayUiText.FormatNumber(Math.Max(1, powerupLevel));
        }
    }
}
