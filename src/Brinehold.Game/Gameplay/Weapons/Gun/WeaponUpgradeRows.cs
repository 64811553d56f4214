namespace Brinehold.Gameplay;

/// <summary>The upgrade row the gun and the attack drone fire with.</summary>
internal static class WeaponUpgradeRows
{
    /// <summary>
    /// The row of the weapon's saved level from its table (the generated one when none is set).
    /// A generated table has no row for level 1: the weapon then fires with its definition's own
    /// values, the same as every other weapon, and location-scaled copies keep that rule.
    /// </summary>
    public static WeaponUpgradeLevel? Current(WeaponUpgradeData? table, WeaponType weapon) =>
        AtLevel(table, weapon, GameManager.Instance?.Save?.GetWeaponLevel((int)weapon) ?? 1);

    internal static WeaponUpgradeLevel? AtLevel(WeaponUpgradeData? table, WeaponType weapon, int level)
    {
        table ??= WeaponUpgradeData.GetFallback(weapon);
        if (table is null) return null;
        if (level <= 1 && table.IsGeneratedFallback) return null;
        return table.GetLevel(level);
    }
}
