namespace Brinehold.Core;

/// <summary>
/// All locations of the map, and the static rules through which the game asks about the active
/// one. Every rule degrades to a neutral answer when no catalog exists.
/// </summary>
public sealed class LocationCatalog : DataAsset
{
    public const string ResourceName = "LocationCatalog";

    public string defaultLocationId = LocationDefinition.DefaultLocationId;
    public LocationDefinition?[] locations = [];

    private static LocationCatalog? _cached;
    private static bool _loadAttempted;

    /// <summary>
    /// Loads the catalog resource when nobody registered one. Points at the authored content by
    /// default; tests replace it.
    /// </summary>
    public static Func<LocationCatalog?> ResourceLoader { get; set; } = LoadFromContent;

    /// <summary>
    /// The active location id of the current scene's save record, asked when a caller passes no id;
    /// the scene's game manager points it at its save. Without it (or without a save) the default
    /// location is active.
    /// </summary>
    public static Func<string?>? CurrentActiveLocationId { get; set; }

    public LocationDefinition?[] Locations => locations;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStatics()
    {
        _cached = null;
        _loadAttempted = false;
        CurrentActiveLocationId = null;
    }

    public static void Register(LocationCatalog? catalog)
    {
        if (catalog is null) return;
        _cached = catalog;
        _loadAttempted = true;
    }

    public static LocationCatalog? Load()
    {
        if (_loadAttempted) return _cached;
        _loadAttempted = true;
        try
        {
            _cached = ResourceLoader();
        }
        catch (Exception e)
        {
            Log.Warning("[Content] Loading the location catalog failed: " + e.Message);
            _cached = null;
        }
        if (_cached is null)
        {
            Log.Warning("No LocationCatalog is assigned to GameManager and no Resources/LocationCatalog.asset was found. Falling back to scene progression and base weapon costs.");
        }
        return _cached;
    }

    private static LocationCatalog? LoadFromContent() => ContentLoader.LoadDefault()?.Find<LocationCatalog>(ResourceName);

    /// <param name="activeLocationId">The save record's active location id; none for the current save's.</param>
    public static LocationDefinition? Active(string? activeLocationId) => Load()?.GetActive(activeLocationId);

    public static SeasonData?[]? GetActiveSeasons(SeasonData?[]? fallback, string? activeLocationId)
    {
        var seasons = Active(activeLocationId)?.Seasons;
        return SeasonProgression.HasSeasons(seasons) ? seasons : fallback;
    }

    public static bool IsWeaponAvailable(WeaponType weapon, string? activeLocationId) =>
        Active(activeLocationId)?.IsWeaponAvailable(weapon) ?? true;

    public static WeaponUpgradeData? ResolveActiveUpgradeData(WeaponType weapon, WeaponUpgradeData? fallback, string? activeLocationId) =>
        Active(activeLocationId)?.ResolveUpgradeData(weapon, fallback) ?? fallback;

    public static int ScaleActiveWeaponUnlockCost(int baseCost, string? activeLocationId) =>
        ScaleCost(baseCost, Active(activeLocationId)?.WeaponUnlockCostMultiplier ?? 1f);

    public static int ScaleActiveWeaponUpgradeCost(int baseCost, string? activeLocationId) =>
        ScaleCost(baseCost, Active(activeLocationId)?.WeaponUpgradeCostMultiplier ?? 1f);

    public static int ScaleActivePowerupSlotCost(int baseCost, string? activeLocationId) =>
        ScaleCost(baseCost, Active(activeLocationId)?.PowerupSlotCostMultiplier ?? 1f);

    // The same rules for a save record; none means the current game manager's record.

    public static LocationDefinition? Active(SaveData? save) => Active(save?.ActiveLocationId);

    public static SeasonData?[]? GetActiveSeasons(SeasonData?[]? fallback, SaveData? save) => GetActiveSeasons(fallback, save?.ActiveLocationId);

    public static bool IsWeaponAvailable(WeaponType weapon, SaveData? save) => IsWeaponAvailable(weapon, save?.ActiveLocationId);

    public static WeaponUpgradeData? ResolveActiveUpgradeData(WeaponType weapon, WeaponUpgradeData? fallback, SaveData? save) =>
        ResolveActiveUpgradeData(weapon, fallback, save?.ActiveLocationId);

    public static int ScaleActiveWeaponUnlockCost(int baseCost, SaveData? save) => ScaleActiveWeaponUnlockCost(baseCost, save?.ActiveLocationId);

    public static int ScaleActiveWeaponUpgradeCost(int baseCost, SaveData? save) => ScaleActiveWeaponUpgradeCost(baseCost, save?.ActiveLocationId);

    public static int ScaleActivePowerupSlotCost(int baseCost, SaveData? save) => ScaleActivePowerupSlotCost(baseCost, save?.ActiveLocationId);

    /// <summary>
    /// <paramref name="baseCost"/> × the multiplier (at least 0.01), rounded up and saturating at the
    /// largest int. The multiplier is taken as authored: widened straight to double, 1.2 would be
    /// 1.2000000477 and a price of 200 would round up to 241.
    /// </summary>
    public static int ScaleCost(int baseCost, float multiplier)
    {
        if (baseCost <= 0) return 0;
        float m = float.IsNaN(multiplier) ? 1f : MathF.Max(0.01f, multiplier);
        if (m >= int.MaxValue) return int.MaxValue;
        decimal price = Math.Ceiling(baseCost * (decimal)m);
        return price >= int.MaxValue ? int.MaxValue : (int)price;
    }

    public string GetDefaultId()
    {
        if (!string.IsNullOrWhiteSpace(defaultLocationId)) return defaultLocationId.Trim();
        if (locations is { Length: > 0 } && locations[0] is { } first) return first.Id;
        return LocationDefinition.DefaultLocationId;
    }

    public LocationDefinition? Get(string? locationId)
    {
        if (locations is null) return null;
        string key = string.IsNullOrWhiteSpace(locationId) ? GetDefaultId() : locationId.Trim();
        foreach (var location in locations)
        {
            if (location is not null && string.Equals(location.Id, key, StringComparison.Ordinal)) return location;
        }
        return null;
    }

    public LocationDefinition? GetByIndex(int index) =>
        locations is not null && index >= 0 && index < locations.Length ? locations[index] : null;

    public int CountUnlockedLocations(int campaignDay)
    {
        if (locations is null) return 0;
        int count = 0;
        foreach (var location in locations)
        {
            if (location is not null && campaignDay >= location.RequiredCampaignDay) count++;
        }
        return count;
    }

    /// <param name="activeLocationId">The save record's active location id; none for the current save's.</param>
    public LocationDefinition? GetActive(string? activeLocationId)
    {
        if (locations is null || locations.Length == 0) return null;
        string key = activeLocationId ?? CurrentActiveLocationId?.Invoke() ?? GetDefaultId();
        return Get(key) ?? Get(GetDefaultId()) ?? locations[0];
    }
}
