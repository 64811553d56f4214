namespace Brinehold.UI;

/// <summary>One weapon button of the upgrade screen, in display order.</summary>
[Serializable]
public sealed class WeaponMenuItem
{
    public WeaponType weapon;
    /// <summary>The entry's tap target; its object is hidden while the weapon is not offered at the active location.</summary>
    public Button? button;
    /// <summary>Plays <see cref="idleState"/> or <see cref="selectedState"/>.</summary>
    public Animator? animator;
    /// <summary>The weapon's portrait (and name, when the entry has one) as the active location styles them.</summary>
    public WeaponUiPresentation presentation = new();
    public string idleState = "Idle";
    public string selectedState = "Selected";
    public GameObject? lockImage;
    public GameObject? selectedImage;
    public UiText? priceText;
    public UiText? levelText;
    /// <summary>Unlock price in oil; read for the starter missile only, the others have fixed prices.</summary>
    public int unlockPrice;
    /// <summary>The campaign day that must be completed before the weapon can be bought (not the gun).</summary>
    public int requiredCompletedDay;
    /// <summary>The weapon's own upgrade table; used only when it is made for <see cref="weapon"/>.</summary>
    public WeaponUpgradeData? upgradeData;
}
