/*
 * Checks how LocationCatalog finds the active location and applies its rules for seasons, weapons
 * and costs, and how raw location, camera and weapon settings are read through clamping
 * properties. Some tests build a catalog and ask it directly; others register one, or replace the
 * resource loader, and go through the static rules, which resolve the active location first.
 * Registration, loader and current-location hook are static, so the constructor and Dispose reset
 * them around each test. Raw fields may hold out-of-range values, and the limits show up only in
 * the properties.
 */
using System.Numerics;
using Brinehold.Core;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

[Collection(LocationCatalogStaticsCollection.Name)]
public sealed class LocationCatalogTests : IDisposable
{
    // No record given: the rules ask for the current game manager's.
    private static readonly SaveData? NoSave = null;

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the loader as it was
    /// before the test could replace it. Dispose puts it back.
    /// </summary>
    private readonly Func<LocationCatalog?> _originalLoader = LocationCatalog.ResourceLoader;

    public LocationCatalogTests() => LocationCatalog.ResetStatics();

    public void Dispose()
    {
        LocationCatalog.ResourceLoader = _originalLoader;
        LocationCatalog.ResetStatics();
    }

    /// <summary>
    /// Builds an unregistered catalog, so the static rules do not see it unless a test passes it to
    /// Register.
    /// </summary>
    private static LocationCatalog Catalog(params LocationDefinition?[] locations) => new() { locations = locations };

    [Fact]
    public void BlankIdsAnswerToLocationOne()
    {
        // A blank id reads as location-1, so both definitions share that id and Get returns the
        // first. Get trims the id it is given but respects upper and lower case, and null also
        // asks for location-1.
        var first = new LocationDefinition { locationId = "" };
        var second = new LocationDefinition { locationId = "   " };
        var catalog = Catalog(null, first, second);
        Assert.Equal("location-1", first.Id);
        Assert.Same(first, catalog.Get("location-1"));
        Assert.Same(first, catalog.Get(null));
        Assert.Same(first, catalog.Get("  location-1 "));
        Assert.Null(catalog.Get("Location-1"));
        // Index lookup goes by array position and does not skip the empty slot: 0 gives null and
        // the second definition stays at 2. An index outside the array gives null, not an
        // exception.
        Assert.Null(catalog.GetByIndex(0));
        Assert.Same(second, catalog.GetByIndex(2));
        Assert.Null(catalog.GetByIndex(3));
        Assert.Null(catalog.GetByIndex(-1));
    }

    [Fact]
    public void DefaultIdAndActiveFallbacks()
    {
        var a = new LocationDefinition { locationId = "alpha" };
        var b = new LocationDefinition { locationId = "beta" };
        // With a blank default id, the first location's id takes its place. An unknown or missing
        // id leads to the default, and when the default is unknown too, as with "gamma", to the
        // first location.
        var catalog = new LocationCatalog { defaultLocationId = " ", locations = [a, b] };
        Assert.Equal("alpha", catalog.GetDefaultId());
        Assert.Same(b, catalog.GetActive("beta"));
        Assert.Same(a, catalog.GetActive("unknown"));
        Assert.Same(a, catalog.GetActive(null));
        catalog.defaultLocationId = "gamma";
        Assert.Same(a, catalog.GetActive("unknown"));
        // Without a usable location the default id is still location-1, while GetActive returns
        // null, so callers have to expect null.
        Assert.Equal("location-1", new LocationCatalog { defaultLocationId = "", locations = [null] }.GetDefaultId());
        Assert.Null(new LocationCatalog { locations = [] }.GetActive("alpha"));
        Assert.Null(new LocationCatalog { locations = [null] }.GetActive("alpha"));
    }

    [Fact]
    public void WithoutAnIdTheCurrentSaveDecides()
    {
        var a = new LocationDefinition { locationId = "location-1" };
        var b = new LocationDefinition { locationId = "location-2" };
        var catalog = Catalog(a, b);
        // The hook is asked when no id is passed; an explicit id wins over it. When the hook
        // itself returns null, the default location is used.
        LocationCatalog.CurrentActiveLocationId = () => "location-2";
        Assert.Same(b, catalog.GetActive(null));
        Assert.Same(a, catalog.GetActive("location-1"));
        LocationCatalog.CurrentActiveLocationId = () => null;
        Assert.Same(a, catalog.GetActive(null));
        LocationCatalog.ResetStatics();
        Assert.Null(LocationCatalog.CurrentActiveLocationId);
    }

    [Fact]
    public void UnlockedLocationCount()
    {
        // A required day of 0 reads as 1, so that location is open from day 1. The required day
        // itself already counts, as day 12 shows, and the empty slot is not counted.
        var catalog = Catalog(new LocationDefinition { requiredCampaignDay = 0 }, null,
            new LocationDefinition { requiredCampaignDay = 12 }, new LocationDefinition { requiredCampaignDay = 20 });
        Assert.Equal(1, catalog.CountUnlockedLocations(1));
        Assert.Equal(2, catalog.CountUnlockedLocations(12));
        Assert.Equal(3, catalog.CountUnlockedLocations(99));
    }

    /// <summary>
    /// Costs are rounded up: 7 × 1.15 is 8.05 and becomes 9, where rounding to nearest would give
    /// 8. A base of 0 or less costs 0, but a positive base costs at least 1, even with a multiplier
    /// of 0. NaN leaves the cost unchanged, and a result too large for an int stops at
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(0, 5f, 0)]
    [InlineData(-10, 2f, 0)]
    [InlineData(100, 0f, 1)]
    [InlineData(100, 1f, 100)]
    [InlineData(75, 0.5f, 38)]
    [InlineData(100, 1.25f, 125)]
    [InlineData(2_000_000_000, 2f, int.MaxValue)]
    [InlineData(100, float.NaN, 100)]
    [InlineData(100, float.PositiveInfinity, int.MaxValue)]
    // Multipliers count as written: 200 × 1.2 is 240, not the 241 of 1.2's binary neighbour.
    [InlineData(200, 1.2f, 240)]
    [InlineData(100, 1.1f, 110)]
    [InlineData(100, 0.1f, 10)]
    [InlineData(999, 1.4f, 1399)]
    [InlineData(7, 1.15f, 9)]
    public void CostScaling(int baseCost, float multiplier, int expected)
    {
        Assert.Equal(expected, LocationCatalog.ScaleCost(baseCost, multiplier));
    }

    [Fact]
    public void WithoutACatalogEveryRuleIsNeutralAndWarnsOnce()
    {
        LocationCatalog.ResourceLoader = () => null;
        using var log = LogCapture.Start();
        // Assert.Same is used on the fallback list and the upgrade table because the very objects
        // passed in must come back, not copies.
        SeasonData?[] fallback = [new SeasonData()];
        Assert.Null(LocationCatalog.Active("location-1"));
        Assert.Same(fallback, LocationCatalog.GetActiveSeasons(fallback, NoSave));
        Assert.True(LocationCatalog.IsWeaponAvailable(WeaponType.SingleDrone, NoSave));
        var table = new WeaponUpgradeData();
        Assert.Same(table, LocationCatalog.ResolveActiveUpgradeData(WeaponType.Gun, table, NoSave));
        Assert.Equal(100, LocationCatalog.ScaleActiveWeaponUpgradeCost(100, NoSave));
        // The neutral rule still limits the result: a negative cost gives 0 even when there is no
        // location to scale it.
        Assert.Equal(0, LocationCatalog.ScaleActivePowerupSlotCost(-1, NoSave));
        // Several rules above looked for a catalog in vain, yet a single warning is expected.
        Assert.Single(log.Warnings, w => w.StartsWith("No LocationCatalog is assigned to GameManager", StringComparison.Ordinal));
    }

    [Fact]
    public void RegisteredCatalogWinsAndTheResourceIsNeverLoaded()
    {
        int loads = 0;
        LocationCatalog.ResourceLoader = () => { loads++; return Catalog(new LocationDefinition()); };
        // The registered catalog has no locations, so Active gives null. Even then the loader is
        // not asked for a replacement, which the counter confirms, and the null registration
        // before it does no harm.
        var registered = Catalog();
        LocationCatalog.Register(null);
        LocationCatalog.Register(registered);
        Assert.Same(registered, LocationCatalog.Load());
        Assert.Null(LocationCatalog.Active(NoSave));
        Assert.Equal(0, loads);
    }

    [Fact]
    public void ActiveLocationRules()
    {
        // Lists Gun as available and Missile as unavailable and leaves SingleDrone out. An
        // unlisted weapon is refused here, while the second location, which has no weapon list,
        // allows it.
        var coast = new LocationDefinition
        {
            locationId = "location-1",
            seasons = [new SeasonData { Days = [new DayData()] }],
            weaponUpgradeCostMultiplier = 0.5f,
            weapons = [new LocationWeaponConfig { weapon = WeaponType.Gun }, new LocationWeaponConfig { weapon = WeaponType.Missile, available = false }],
        };
        // Its season has no days, so GetActiveSeasons treats it as having no seasons of its own
        // and returns the caller's fallback.
        var empty = new LocationDefinition { locationId = "empty", seasons = [new SeasonData()], powerupSlotCostMultiplier = 2f };
        LocationCatalog.Register(Catalog(coast, empty));

        SeasonData?[] fallback = [];
        Assert.Same(coast.seasons, LocationCatalog.GetActiveSeasons(fallback, "location-1"));
        Assert.Same(fallback, LocationCatalog.GetActiveSeasons(fallback, "empty"));
        Assert.True(LocationCatalog.IsWeaponAvailable(WeaponType.Gun, NoSave));
        Assert.False(LocationCatalog.IsWeaponAvailable(WeaponType.Missile, NoSave));
        Assert.False(LocationCatalog.IsWeaponAvailable(WeaponType.SingleDrone, NoSave));
        Assert.True(LocationCatalog.IsWeaponAvailable(WeaponType.SingleDrone, "empty"));
        // 75 × 0.5 is 37.5, rounded up to 38. In the last check the unknown id "nowhere" falls
        // back to the first location, whose unlock multiplier is not set, so 75 stays 75.
        Assert.Equal(38, LocationCatalog.ScaleActiveWeaponUpgradeCost(75, "location-1"));
        Assert.Equal(150, LocationCatalog.ScaleActivePowerupSlotCost(75, "empty"));
        Assert.Equal(75, LocationCatalog.ScaleActiveWeaponUnlockCost(75, "nowhere"));
    }

    [Fact]
    public void ScaledUpgradeTableIsCachedPerSource()
    {
        // A real multiplier makes the config return a scaled copy. The copy is cached for its
        // source table, so asking again with the same table gives the same object, while the
        // missile table must not get the gun's copy.
        var config = new LocationWeaponConfig { weapon = WeaponType.Gun, statMultipliers = new LocationWeaponStatMultipliers { power = 1.5f } };
        var gun = WeaponUpgradeData.GetFallback(WeaponType.Gun)!;
        var first = config.ResolveUpgradeData(gun)!;
        Assert.NotSame(gun, first);
        Assert.Same(first, config.ResolveUpgradeData(gun));
        var other = config.ResolveUpgradeData(WeaponUpgradeData.GetFallback(WeaponType.Missile))!;
        Assert.NotSame(first, other);
        Assert.Equal(WeaponType.Missile, other.Weapon);
        Assert.Null(config.ResolveUpgradeData(null));

        // The config's own table wins over the one passed in. A power multiplier of 0.5 reads as 1
        // and overrides nothing, so that table comes back itself and not as a copy.
        var own = new WeaponUpgradeData { weapon = WeaponType.Gun, levels = [new WeaponUpgradeLevel { CurrentPower = 10 }] };
        var plain = new LocationWeaponConfig { upgradeData = own, statMultipliers = new LocationWeaponStatMultipliers { power = 0.5f } };
        Assert.Same(own, plain.ResolveUpgradeData(gun));
        Assert.Same(gun, new LocationDefinition().ResolveUpgradeData(WeaponType.Gun, gun));
    }

    [Fact]
    public void WeaponNamesComeFromTheFirstEntry()
    {
        var location = new LocationDefinition
        {
            weapons = [null, new LocationWeaponConfig { weapon = WeaponType.Missile, displayName = "  " },
                new LocationWeaponConfig { weapon = WeaponType.Missile, displayName = "later" },
                new LocationWeaponConfig { weapon = WeaponType.Gun, displayName = " مسلسل سکو " }],
        };
        // The first entry for a weapon decides even if its name is blank: Missile gets the
        // fallback and not "later". Empty slots are skipped, and a name that is used is trimmed.
        Assert.Equal("fallback", location.ResolveWeaponDisplayName(WeaponType.Missile, "fallback"));
        Assert.Equal("مسلسل سکو", location.ResolveWeaponDisplayName(WeaponType.Gun, "fallback"));
        Assert.Equal("fallback", location.ResolveWeaponDisplayName(WeaponType.SingleDrone, "fallback"));
    }

    [Fact]
    public void DefinitionClamps()
    {
        // Most values here lie outside their range, to show which limit the property returns. A
        // blank display name falls back to the trimmed id, and null texts read as empty strings.
        var location = new LocationDefinition
        {
            locationId = "  coast ", displayName = " ", description = null, difficulty = 7, requiredCampaignDay = -3, mapRewardAmount = -1,
            gameplayAimYRange = new Vector2(0.9f, 0.1f), shipVisualScaleMultiplier = 5f, gameplayDefenseTargetPath = null,
            gunBarrelCount = 0, gunBarrelSpacing = -1f, gunFireCooldownMultiplier = -2f, weaponUnlockCostMultiplier = 0f,
        };
        Assert.Equal("coast", location.Id);
        Assert.Equal("coast", location.DisplayName);
        Assert.Equal("", location.Description);
        Assert.Equal(3, location.Difficulty);
        Assert.Equal(1, location.RequiredCampaignDay);
        Assert.Equal(0, location.MapRewardAmount);
        // The two ends were given in the wrong order and come back swapped; further down, -0.5 and
        // 1.5 are cut to the range 0 to 1.
        Assert.Equal(new Vector2(0.1f, 0.9f), location.GameplayAimYRange);
        Assert.Equal(2f, location.ShipVisualScaleMultiplier);
        Assert.Equal("", location.GameplayDefenseTargetPath);
        Assert.Equal(1, location.GunBarrelCount);
        Assert.Equal(0f, location.GunBarrelSpacing);
        // Multipliers do not share one lower limit: the fire cooldown of -2 reads as 1, while the
        // unlock cost of 0 reads as 0.01.
        Assert.Equal(1f, location.GunFireCooldownMultiplier);
        Assert.Equal(0.01f, location.WeaponUnlockCostMultiplier);
        location.gunBarrelCount = 5;
        location.gameplayAimYRange = new Vector2(-0.5f, 1.5f);
        Assert.Equal(2, location.GunBarrelCount);
        Assert.Equal(new Vector2(0f, 1f), location.GameplayAimYRange);
        Assert.Equal("Location information", new LocationDefinition().Description);
    }

    [Fact]
    public void CameraClamps()
    {
        var camera = new LocationCameraSettings
        {
            fieldOfView = 0f, nearClipPlane = 0.3f, farClipPlane = 0.1f, gunFieldOfView = 400f, gunAimHalfWidthDegrees = -5f,
            gunLookUpDegrees = 120f, gunLookDownDegrees = -1f, orbitRadius = 0f, orbitDegreesPerSecond = -3f, orbitBankDegrees = 40f,
        };
        Assert.Equal(1f, camera.FieldOfView);
        // The far plane must lie at least 0.01 beyond the near one: with near at 0.3, a far value
        // of 0.1 is raised to 0.31. The comparison uses five decimals because of float rounding.
        Assert.Equal(0.31f, camera.FarClipPlane, 5);
        Assert.Equal(179f, camera.GunFieldOfView);
        Assert.Equal(0f, camera.GunAimHalfWidthDegrees);
        Assert.Equal(89f, camera.GunLookUpDegrees);
        Assert.Equal(0f, camera.GunLookDownDegrees);
        Assert.Equal(1f, camera.OrbitRadius);
        Assert.Equal(0f, camera.OrbitDegreesPerSecond);
        Assert.Equal(15f, camera.OrbitBankDegrees);
        // A near plane of -1 reads as 0.01, and the stored far value of 0.1 is now far enough away
        // to stand as written.
        camera.nearClipPlane = -1f;
        Assert.Equal(0.01f, camera.NearClipPlane);
        Assert.Equal(0.1f, camera.FarClipPlane, 5);
    }

    [Fact]
    public void RotationsFollowTheEngineConvention()
    {
        // Angles are in degrees and forward is +Z. A turn of 90 about Y points forward along +X,
        // and 90 about X points it straight down, along -Y. Changing the sign or axis order would
        // turn the cameras the wrong way.
        var camera = new LocationCameraSettings { worldEulerAngles = new Vector3(0f, 90f, 0f), missileLaunchWorldEulerAngles = new Vector3(90f, 0f, 0f) };
        var forward = Vector3.Transform(Vector3.UnitZ, camera.WorldRotation);
        Assert.Equal(1f, forward.X, 4);
        var down = Vector3.Transform(Vector3.UnitZ, camera.MissileLaunchWorldRotation);
        Assert.Equal(-1f, down.Y, 4);
        Assert.Equal(Quaternion.Identity, new LocationPrefabPlacement().LocalRotation);
    }

    /// <summary>
    /// Anything below 1, and NaN, reads as 1, so a location can strengthen a weapon but not weaken
    /// it. Exactly 1 does not count as an override.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, false)]
    [InlineData(1f, 1f, false)]
    [InlineData(1.5f, 1.5f, true)]
    [InlineData(float.NaN, 1f, false)]
    public void StatMultipliersNeverWeaken(float value, float read, bool overrides)
    {
        var m = new LocationWeaponStatMultipliers { ammoCapacity = value, ammoRefillRate = value, speed = value, power = value, radius = value };
        Assert.Equal(read, m.AmmoCapacity);
        Assert.Equal(read, m.Radius);
        Assert.Equal(overrides, m.HasOverrides);
    }

    [Fact]
    public void PostProcessProfilesByTier()
    {
        var settings = new LocationPostProcessSettings { lowQualityProfiles = ["low"], midQualityProfiles = ["mid"], highQualityProfiles = ["high"] };
        Assert.Equal(["low"], settings.GetProfiles(0));
        Assert.Equal(["mid"], settings.GetProfiles(1));
        Assert.Equal(["high"], settings.GetProfiles(2));
        // Tiers 0 and 1 have their own profiles; 2 and the out-of-range -1 both get the high ones.
        Assert.Equal(["high"], settings.GetProfiles(-1));
    }
}
