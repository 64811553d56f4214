/*
 * Pins the numbers of the built-in weapon tables, the scaled copies made for a location, and the
 * combat power figures worked out from both. Most tests fetch a table through GetFallback, pick a
 * row with GetLevel and compare it with hand-computed values. The fallback tables are shared
 * objects, so the tests only read them; cases that need odd content build their own
 * WeaponUpgradeData. The power tests then combine table rows with a save, a day or two plain
 * powers.
 */
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public class WeaponUpgradeDataTests
{
    /// <summary>
    /// Apart from the price, the gun rows lie on a straight line between level 1 and level 20,
    /// rounded to one decimal, or to a whole number for capacity. Gun power at level 11 is 10 of 19
    /// steps along: 12 + 43 × 10 / 19 = 34.63, so 34.6. Changing an end point therefore moves the
    /// rows between.
    /// </summary>
    public static TheoryData<WeaponType, int, int, float, float, float, float, int> GeneratedRows => new()
    {
        // weapon, level, capacity, refill, speed, power, radius, price
        { WeaponType.Gun, 1, 32, 2.2f, 500f, 12f, 650f, 0 },
        { WeaponType.Gun, 2, 35, 2.5f, 513.7f, 14.3f, 672.6f, 200 },
        { WeaponType.Gun, 11, 61, 5.3f, 636.8f, 34.6f, 876.3f, 5000 },
        { WeaponType.Gun, 20, 88, 8f, 760f, 55f, 1080f, 130000 },
        { WeaponType.Missile, 1, 3, 0.2f, 1f, 58f, 4.2f, 0 },
        { WeaponType.Missile, 20, 6, 0.2f, 1.6f, 260f, 10.5f, 108000 },
        { WeaponType.Missile2, 5, 4, 0.1f, 1.1f, 140.5f, 6.8f, 950 },
        { WeaponType.Missile2, 6, 4, 0.2f, 1.2f, 155.2f, 7.3f, 1350 },
        // 1.65 × 10 is an exact half and rounds to even: 1.6.
        { WeaponType.Missile2, 20, 6, 0.2f, 1.6f, 360f, 13f, 173000 },
        { WeaponType.SingleDrone, 20, 8, 0.4f, 205f, 237.5f, 9.2f, 160000 },
        { WeaponType.SingleDrone, 1, 4, 0.3f, 112f, 55f, 3.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(GeneratedRows))]
    public void GeneratedRowsRoundHalvesToEven(WeaponType weapon, int level, int capacity, float refill, float speed, float power, float radius, int price)
    {
        // Both calls can return null, for an unknown weapon or an empty table, so a missing table
        // fails here rather than in a comparison.
        var row = WeaponUpgradeData.GetFallback(weapon)!.GetLevel(level)!;
        Assert.Equal(capacity, row.CurrentAmmoCapacity);
        Assert.Equal(refill, row.CurrentAmmoRefillRate, 4);
        Assert.Equal(speed, row.CurrentSpeed, 3);
        Assert.Equal(power, row.CurrentPower, 3);
        Assert.Equal(radius, row.CurrentRadius, 3);
        Assert.Equal(price, row.UpgradePriceOil);
    }

    [Fact]
    public void FallbackTablesAreSharedAndNamed()
    {
        var gun = WeaponUpgradeData.GetFallback(WeaponType.Gun)!;
        // Callers receive the same instance on each call, so a write through one reference would
        // show up for the others.
        Assert.Same(gun, WeaponUpgradeData.GetFallback(WeaponType.Gun));
        Assert.Equal("Gun Generated Balance", gun.Name);
        Assert.True(gun.IsGeneratedFallback);
        Assert.Equal(20, gun.MaxLevel);
        // Values outside the tables, above and below, give null instead of throwing.
        Assert.Null(WeaponUpgradeData.GetFallback((WeaponType)4));
        Assert.Null(WeaponUpgradeData.GetFallback((WeaponType)(-1)));
        Assert.Equal(45000, WeaponUpgradeData.GetFallback(WeaponType.Missile2)!.GetPowerupSlotUnlockOilPrice(5));
        Assert.Equal(750, WeaponUpgradeData.GetFallback(WeaponType.SingleDrone)!.GetPowerupSlotUnlockOilPrice(1));
    }

    /// <summary>
    /// A current level below 1 leads to level 1 at no cost, and level 20 or above leads nowhere at
    /// price 0. The price belongs to the level being bought: going from 1 to 2 costs the 200 stored
    /// in row 2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(-5, 1, 0)]
    [InlineData(1, 2, 200)]
    [InlineData(19, 20, 130000)]
    [InlineData(20, 0, 0)]
    [InlineData(99, 0, 0)]
    public void NextLevelAndPrice(int current, int nextLevel, int price)
    {
        var gun = WeaponUpgradeData.GetFallback(WeaponType.Gun)!;
        var next = gun.GetNextLevel(current);
        // In the data a nextLevel of 0 stands for no further level, because real levels start at
        // 1.
        if (nextLevel == 0) Assert.Null(next);
        else Assert.Same(gun.GetLevel(nextLevel), next);
        Assert.Equal(price, gun.GetUpgradePrice(current));
        // GetLevel clamps to 1..20, unlike GetNextLevel, which answers null past the end.
        Assert.Same(gun.GetLevel(1), gun.GetLevel(0));
        Assert.Same(gun.GetLevel(20), gun.GetLevel(99));
    }

    [Fact]
    public void EmptyTablesAnswerNothing()
    {
        // Null lists must behave like empty ones: level lookups give null, and counts and prices
        // give 0.
        var empty = new WeaponUpgradeData { levels = null!, powerupSlotUnlockOilPrices = null! };
        Assert.Equal(0, empty.MaxLevel);
        Assert.Null(empty.GetLevel(1));
        Assert.Null(empty.GetNextLevel(0));
        Assert.Equal(0, empty.GetUpgradePrice(0));
        Assert.Equal(0, empty.GetPowerupSlotUnlockOilPrice(0));
        Assert.Equal(0, new WeaponUpgradeData().GetPowerupSlotUnlockOilPrice(-1));
        // The slot index counts from zero, so index 0 does reach the -4; a negative price is then
        // read as 0.
        Assert.Equal(0, new WeaponUpgradeData { powerupSlotUnlockOilPrices = [-4] }.GetPowerupSlotUnlockOilPrice(0));
    }

    /// <summary>
    /// 1.05f lies slightly below 1.05, so 30 times it falls just short of 31.5 and would round to
    /// 31; the expected 32 comes from the decimal 31.5 rounded to even. 1.07f errs the other way,
    /// where 160.5 has to give 160. Once scaling applies, the result is at least 1, and an infinite
    /// product stops at int.MaxValue.
    /// </summary>
    [Theory]
    // Location multipliers are read as at least 1: a weakening value changes nothing.
    [InlineData(3, 0.1f, 3)]
    [InlineData(5, 0.5f, 5)]
    // Capacity × 1.5 rounds halves to even.
    [InlineData(3, 1.5f, 4)]
    [InlineData(5, 1.5f, 8)]
    [InlineData(1, 1.5f, 2)]
    [InlineData(0, 1.5f, 1)]
    // Halves of the authored multiplier, which binary floating point misses by a hair.
    [InlineData(30, 1.05f, 32)]
    [InlineData(150, 1.07f, 160)]
    [InlineData(25, 1.18f, 30)]
    [InlineData(15, 1.1f, 16)]
    [InlineData(0, float.MaxValue, 1)]
    [InlineData(3, float.PositiveInfinity, int.MaxValue)]
    public void LocationCapacityScaling(int capacity, float multiplier, int expected)
    {
        var table = new WeaponUpgradeData
        {
            Name = "Test",
            levels = [new WeaponUpgradeLevel { UpgradePriceOil = 50, CurrentAmmoCapacity = capacity, CurrentPower = 10 }],
        };
        var multipliers = new LocationWeaponStatMultipliers { ammoCapacity = multiplier };
        var scaled = table.CreateScaled(multipliers);
        Assert.Equal(expected, scaled.GetLevel(1)!.CurrentAmmoCapacity);
        // With nothing to strengthen, the table itself comes back rather than a copy. This also
        // requires that the multipliers left unset here change nothing.
        if (multiplier <= 1f) Assert.Same(table, scaled);
        else Assert.Equal("Test (Location Balance)", scaled.Name);
    }

    [Fact]
    public void ScaledCopyKeepsPricesAndMultipliesOtherStats()
    {
        var source = WeaponUpgradeData.GetFallback(WeaponType.Missile)!;
        var scaled = source.CreateScaled(new LocationWeaponStatMultipliers { power = 1.2f, radius = 1.1f, speed = 1f });
        Assert.NotSame(source, scaled);
        for (int level = 1; level <= 20; level++)
        {
            Assert.Equal(source.GetLevel(level)!.UpgradePriceOil, scaled.GetLevel(level)!.UpgradePriceOil);
            Assert.Equal(source.GetLevel(level)!.CurrentPower * 1.2f, scaled.GetLevel(level)!.CurrentPower, 3);
            // Scaled stats are not rounded back to one decimal: level 1 gives 4.2 × 1.1 = 4.62.
            Assert.Equal(source.GetLevel(level)!.CurrentRadius * 1.1f, scaled.GetLevel(level)!.CurrentRadius, 4);
            Assert.Equal(source.GetLevel(level)!.CurrentSpeed, scaled.GetLevel(level)!.CurrentSpeed);
        }
        Assert.Same(source, source.CreateScaled(null));
    }

    [Fact]
    public void PlayerCombatPower()
    {
        // 500 is the floor of the result, returned even without a save.
        Assert.Equal(500f, WeaponUpgradeData.CalculatePlayerCombatPower(null, null, 75));
        Assert.Equal(500f, WeaponUpgradeData.CalculatePlayerCombatPower(new FakeSave(), null, 75));

        // Only the missile's bit is set, so no other weapon adds to the sum. Its stored level of 0
        // is counted as level 1.
        var save = new FakeSave { UnlockedWeaponMask = 1 << (int)WeaponType.Missile };
        save.WeaponLevels[(int)WeaponType.Missile] = 0;
        // Missile level 1: 75 s × 0.2 + 3 = 18 shots of 58 damage, weight 0.78.
        Assert.Equal(0.78f * 18f * 58f, WeaponUpgradeData.CalculatePlayerCombatPower(save, null, 75), 1);

        // One volley card: 0.92 damage, 0.9 refill, 4/3 projectiles per attack.
        save.Fit(WeaponType.Missile, 0, "double_shot");
        // The card slows only the refilled shots; the 3 already loaded stay whole: 75 × 0.9 × 0.2
        // + 3 = 16.5.
        float shots = 75f * 0.9f * 0.2f + 3f;
        Assert.Equal(0.78f * shots * 0.92f * 58f * 4f / 3f, WeaponUpgradeData.CalculatePlayerCombatPower(save, null, 75), 1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(21)]
    public void ProgressionPowerExpectsLevelElevenEarly(int day)
    {
        var gun = WeaponUpgradeData.GetFallback(WeaponType.Gun)!.GetLevel(11)!;
        var missile = WeaponUpgradeData.GetFallback(WeaponType.Missile)!.GetLevel(11)!;
        // Each weapon adds power × weight × shots, where shots are those refilled in 75 s plus a
        // full magazine. For the gun that is 34.6 × 0.68 × (75 × 5.3 + 61), about 10788, which is
        // why the comparison below needs only whole units.
        float expected = gun.CurrentPower * 0.68f * (75f * gun.CurrentAmmoRefillRate + gun.CurrentAmmoCapacity)
            + missile.CurrentPower * 0.78f * (75f * missile.CurrentAmmoRefillRate + missile.CurrentAmmoCapacity);
        Assert.Equal(expected, WeaponUpgradeData.CalculateProgressionCombatPower(day, null, 75), 0);
    }

    /// <summary>
    /// A player at 1400 against 1000 adds 0.25 × 400 = 100. At 9000 the quarter would be 2000, but
    /// the rise is capped at 25%, giving 1250. A weaker player does not lower the result, and 500
    /// is the least it can be.
    /// </summary>
    [Theory]
    [InlineData(1000f, 800f, 1000f)]
    [InlineData(1000f, 1400f, 1100f)]
    [InlineData(1000f, 9000f, 1250f)]
    [InlineData(100f, 100f, 500f)]
    public void DifficultyPowerRisesByAQuarterOfTheSurplus(float progression, float player, float expected)
    {
        Assert.Equal(expected, WeaponUpgradeData.GetProgressionDifficultyPower(progression, player), 3);
    }
}
