/*
 * Describes one location through authored public fields and properties that repair them on each
 * read: blank text gets a substitute and many numbers are clamped, while the fields stay
 * untouched. LocationCatalog finds a location by Id and asks it about weapons, seasons and prices.
 * The weapon methods all go through GetWeaponConfig, so they agree on which entry applies to a
 * weapon.
 */
namespace Brinehold.Core;

/// <summary>One location of the map: identity, unlock day, reward, scenery, camera, weapons, seasons and prices.</summary>
public sealed class LocationDefinition
{
    public const string DefaultLocationId = "location-1";

    /// <summary>
    /// Read through Id, which trims it; LocationCatalog.Get then compares case-sensitively and
    /// returns the first match, so ids should be distinct.
    /// </summary>
    public string locationId = DefaultLocationId;
    public string displayName = "Location 1";
    public string? description = "Location information";
    public int difficulty = 1;
    public int requiredCampaignDay = 1;
    public int mapRewardAmount = 750;
    /// <summary>Key of the map preview picture; empty for none.</summary>
    public string mapPreview = "";
    public LocationMissionTheme missionTheme = LocationMissionTheme.Standard;
    /// <summary>
    /// May be authored in either order; GameplayAimYRange sorts the pair and limits it to 0 to 1.
    /// </summary>
    public Vector2 gameplayAimYRange = new(0.24f, 0.76f);
    public float shipVisualScaleMultiplier = 1f;
    /// <summary>Key of the battle map template; empty for none.</summary>
    public string gameplayMapPrefab = "";
    public LocationPrefabPlacement gameplayMapPlacement = new();
    public string? gameplayDefenseTargetPath;
    /// <summary>Key of the battle environment template; empty for none.</summary>
    public string gameplayEnvironmentPrefab = "";
    public LocationPrefabPlacement gameplayEnvironmentPlacement = new();
    public LocationCameraSettings cameraSettings = new();
    /// <summary>Key of the first track's missile template; empty for the launcher's own.</summary>
    public string missilePrefab = "";
    /// <summary>Key of the second track's missile template; empty for the launcher's own.</summary>
    public string missile2Prefab = "";
    public LocationPostProcessSettings postProcessSettings = new();
    public SeasonData?[] seasons = [];
    public WeaponType starterWeapon = WeaponType.Missile;
    /// <summary>
    /// An empty list leaves every weapon available. As soon as it has one entry it works as an
    /// allow-list, and weapons not listed become unavailable.
    /// </summary>
    public LocationWeaponConfig?[] weapons = [];
    public int gunBarrelCount = 1;
    public float gunBarrelSpacing = 0.8f;
    public float gunFireCooldownMultiplier = 1f;
    public float weaponUnlockCostMultiplier = 1f;
    public float weaponUpgradeCostMultiplier = 1f;
    public float powerupSlotCostMultiplier = 1f;

    public string Id => string.IsNullOrWhiteSpace(locationId) ? DefaultLocationId : locationId.Trim();
    /// <summary>
    /// Falls back to the repaired Id, so the name is not blank even when both fields are.
    /// </summary>
    public string DisplayName => string.IsNullOrWhiteSpace(displayName) ? Id : displayName.Trim();
    public string Description => description ?? "";
    public int Difficulty => Math.Clamp(difficulty, 1, 3);
    /// <summary>
    /// At least 1, and compared with the campaign day in LocationCatalog.CountUnlockedLocations.
    /// </summary>
    public int RequiredCampaignDay => Math.Max(1, requiredCampaignDay);
    public int MapRewardAmount => Math.Max(0, mapRewardAmount);
    public string MapPreview => mapPreview;
    public LocationMissionTheme MissionTheme => missionTheme;

    public Vector2 GameplayAimYRange
    {
        get
        {
            // Sorted before clamping, so X is the lower bound whatever the authored order: (0.9,
            // -0.2) becomes (0, 0.9).
            float low = MathF.Min(gameplayAimYRange.X, gameplayAimYRange.Y);
            float high = MathF.Max(gameplayAimYRange.X, gameplayAimYRange.Y);
            return new Vector2(Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f));
        }
    }

    public float ShipVisualScaleMultiplier => Math.Clamp(shipVisualScaleMultiplier, 0.1f, 2f);
    public string GameplayMapPrefab => gameplayMapPrefab;
    public LocationPrefabPlacement GameplayMapPlacement => gameplayMapPlacement;
    public string GameplayDefenseTargetPath => gameplayDefenseTargetPath ?? "";
    public string GameplayEnvironmentPrefab => gameplayEnvironmentPrefab;
    public LocationPrefabPlacement GameplayEnvironmentPlacement => gameplayEnvironmentPlacement;
    public LocationCameraSettings CameraSettings => cameraSettings;
    public string MissilePrefab => missilePrefab;
    public string Missile2Prefab => missile2Prefab;
    public LocationPostProcessSettings PostProcessSettings => postProcessSettings;
    public SeasonData?[] Seasons => seasons;
    public WeaponType StarterWeapon => starterWeapon;
    /// <summary>
    /// Only one or two barrels come out: 0 or a negative count gives 1, and 5 gives 2.
    /// </summary>
    public int GunBarrelCount => gunBarrelCount < 2 ? 1 : 2;
    public float GunBarrelSpacing => MathF.Max(0f, gunBarrelSpacing);
    /// <summary>
    /// Zero, negative and NaN all fail the comparison and read as 1, so a bad value leaves the
    /// cooldown unscaled instead of removing it.
    /// </summary>
    public float GunFireCooldownMultiplier => gunFireCooldownMultiplier > 0f ? gunFireCooldownMultiplier : 1f;
    /// <summary>
    /// The floor of 0.01 on the three price multipliers keeps a zero or negative value from making
    /// prices free or negative.
    /// </summary>
    public float WeaponUnlockCostMultiplier => MathF.Max(0.01f, weaponUnlockCostMultiplier);
    public float WeaponUpgradeCostMultiplier => MathF.Max(0.01f, weaponUpgradeCostMultiplier);
    public float PowerupSlotCostMultiplier => MathF.Max(0.01f, powerupSlotCostMultiplier);

    /// <summary>
    /// Scans in list order and skips empty entries; if a weapon is listed twice, the first entry
    /// wins.
    /// </summary>
    public LocationWeaponConfig? GetWeaponConfig(WeaponType weapon)
    {
        if (weapons is null) return null;
        foreach (var config in weapons)
        {
            if (config is not null && config.weapon == weapon) return config;
        }
        return null;
    }

    /// <summary>
    /// Uses the location's own trimmed name for the weapon, or the fallback when there is no entry
    /// or its name is blank.
    /// </summary>
    public string ResolveWeaponDisplayName(WeaponType weapon, string fallback)
    {
        var config = GetWeaponConfig(weapon);
        return config is not null && !string.IsNullOrWhiteSpace(config.displayName) ? config.displayName.Trim() : fallback;
    }

    public bool IsWeaponAvailable(WeaponType weapon)
    {
        if (weapons is null || weapons.Length == 0) return true;
        // Reached only with a non-empty list, so a missing entry means unavailable here.
        return GetWeaponConfig(weapon)?.available ?? false;
    }

    /// <summary>
    /// Without an entry the fallback table is returned as it is. With one, the entry picks its own
    /// table or the fallback and applies its stat multipliers; its available flag is not consulted.
    /// </summary>
    public WeaponUpgradeData? ResolveUpgradeData(WeaponType weapon, WeaponUpgradeData? fallback)
    {
        var config = GetWeaponConfig(weapon);
        return config is null ? fallback : config.ResolveUpgradeData(fallback);
    }
}
