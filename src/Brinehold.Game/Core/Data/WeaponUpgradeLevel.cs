namespace Brinehold.Core;

/// <summary>One row of a weapon's upgrade table; a value of 0 or less means "not set".</summary>
public sealed class WeaponUpgradeLevel
{
    /// <summary>Oil paid to reach this level from the one below (level 1 carries 0).</summary>
    public int UpgradePriceOil;
    public int CurrentAmmoCapacity;
    public float CurrentAmmoRefillRate;
    /// <summary>Gun: bullet speed; missiles: flight-speed multiplier; drone: cruise speed.</summary>
    public float CurrentSpeed;
    public float CurrentPower;
    /// <summary>Gun: range; missiles and drone: explosion radius.</summary>
    public float CurrentRadius;

    public WeaponUpgradeLevel Clone() => (WeaponUpgradeLevel)MemberwiseClone();
}
