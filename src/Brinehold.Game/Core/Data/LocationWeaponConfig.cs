namespace Brinehold.Core;

/// <summary>How a location offers one weapon: availability, own table, name, picture and stat multipliers.</summary>
public sealed class LocationWeaponConfig
{
    public WeaponType weapon = WeaponType.Gun;
    public bool available = true;
    public WeaponUpgradeData? upgradeData;
    public string? displayName;
    /// <summary>Key of the weapon's picture at this location; empty for the widget's own.</summary>
    public string uiSprite = "";
    public LocationWeaponStatMultipliers statMultipliers = new();
    private WeaponUpgradeData? _scaledData;
    private WeaponUpgradeData? _scaledSource;

    /// <summary>
    /// The table in force for this weapon here: the location's own table or <paramref name="fallback"/>,
    /// scaled by the stat multipliers when they change anything. The scaled copy is cached per source.
    /// </summary>
    public WeaponUpgradeData? ResolveUpgradeData(WeaponUpgradeData? fallback)
    {
        var source = upgradeData ?? fallback;
        if (source is null) return null;
        if (statMultipliers is null || !statMultipliers.HasOverrides) return source;
        if (_scaledData is null || !ReferenceEquals(_scaledSource, source))
        {
            // The previous copy is simply dropped: nothing else holds it.
            _scaledSource = source;
            _scaledData = source.CreateScaled(statMultipliers);
        }
        return _scaledData;
    }
}
