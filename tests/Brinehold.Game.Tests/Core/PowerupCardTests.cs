/*
 * Pins the numbers behind the powerup cards: how an id is normalised and mapped to an effect row,
 * what one card does at a level, and how the cards fitted to a weapon combine. Single cards go
 * through GetCardStats. Whole loadouts go through Get with a FakeSave, whose Fit calls chain
 * because each returns the save. Get multiplies the stats of the usable slots and clamps the
 * products, while the WeaponPowerupStats constructor holds limits of its own. The volley tests add
 * a counter which the caller owns and passes by reference. One test sets the static
 * LoadoutProvider and has to reset it.
 */
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public class PowerupCardTests
{
    /// <summary>
    /// Ids are trimmed, lower-cased and their dashes and spaces treated as underscores, so "
    /// GUN-Extended Mag " finds row 2. Other rows match by substring: "network" holds "two" and
    /// lands in row 6, "orange" holds "range" and lands in row 11. Order decides when several fit:
    /// "Heavy-Damage X1.3" is row 7 because x1.3 is tested before heavy_damage, row 10.
    /// "gun_rapid_fire_2" gives 0, so a suffix breaks the match with that gun card.
    /// </summary>
    [Theory]
    [InlineData("gun_rapid_fire", 1)]
    [InlineData(" GUN-Extended Mag ", 2)]
    [InlineData("gun_cooling", 3)]
    [InlineData("gun_heavy_rounds", 4)]
    [InlineData("homing-lock-on", 5)]
    [InlineData("triple_salvo", 6)]
    [InlineData("Heavy-Damage X1.3", 7)]
    [InlineData("damage_12", 8)]
    [InlineData("x1_1", 9)]
    [InlineData("heavy_damage", 10)]
    [InlineData("orange", 11)]
    [InlineData("explode_on_water", 12)]
    [InlineData("already", 13)]
    [InlineData("1", 14)]
    [InlineData("speed_upgrade", 14)]
    [InlineData("gun_rapid_fire_2", 0)]
    [InlineData("network", 6)]
    [InlineData("", 0)]
    [InlineData("mystery", 0)]
    public void EffectRowIsTheFirstMatchOfTheNormalisedId(string id, int row)
    {
        Assert.Equal(row, WeaponPowerupModifiers.GetEffectRow(id));
    }

    /// <summary>
    /// Gains grow by a tenth of their level 1 size per level: damage_x1.3 gives 1 + 0.1 × 1.9 =
    /// 1.19 at level 10. Level 15 counts as 10, hence 1 + 0.25 × 1.9 = 1.475 for heavy_damage.
    /// Penalties stay fixed, so its speed is 0.8 at both levels. The number in an id is not the
    /// multiplier. double_shot keeps its 0.92 and gains a separate factor, 1.09 at level 10.
    /// </summary>
    public static TheoryData<string, int, float, float, float, float> CardEffects => new()
    {
        // id, level, damage, speed, radius, refill
        { "damage_x1.3", 1, 1.1f, 1f, 1f, 1f },
        { "damage_x1.3", 10, 1.19f, 1f, 1f, 1f },
        { "Heavy-Damage X1.3", 1, 1.1f, 1f, 1f, 1f },
        { "damage_x1.2", 1, 1.08f, 1f, 1f, 1f },
        { "damage_x1.1", 0, 1.05f, 1f, 1f, 1f },
        { "heavy_damage", 1, 1.25f, 0.8f, 1f, 0.9f },
        { "heavy_damage", 15, 1.475f, 0.8f, 1f, 0.9f },
        { "bigger_damage_range", 1, 0.9f, 1f, 1.25f, 1f },
        { "faster_refill", 1, 0.92f, 1f, 1f, 1.18f },
        { "faster_speed", 1, 1f, 1.18f, 0.75f, 1f },
        { "water_explosion", 1, 0.9f, 1f, 1f, 1f },
        { "double_shot", 1, 0.92f, 1f, 1f, 0.9f },
        { "double_shot", 10, 0.92f * 1.09f, 1f, 1f, 0.9f },
        { "", 1, 1f, 1f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(CardEffects))]
    public void SingleCardEffects(string id, int level, float damage, float speed, float radius, float refill)
    {
        var s = WeaponPowerupModifiers.GetCardStats(id, level);
        // Four decimals absorb the float rounding of products such as 0.92 × 1.09.
        Assert.Equal(damage, s.DamageMultiplier, 4);
        Assert.Equal(speed, s.SpeedMultiplier, 4);
        Assert.Equal(radius, s.RadiusMultiplier, 4);
        Assert.Equal(refill, s.RefillRateMultiplier, 4);
    }

    [Fact]
    public void GunCardsAndTheirLimits()
    {
        var rapid = WeaponPowerupModifiers.GetCardStats("gun_rapid_fire", 1);
        Assert.Equal(0.88f, rapid.GunCooldownMultiplier, 4);
        Assert.Equal(1.18f, rapid.GunHeatMultiplier, 4);
        // Level 10 would give 1 − 0.12 × 1.9 = 0.772, and the record floors the cooldown at 0.75 only below it.
        Assert.Equal(0.772f, WeaponPowerupModifiers.GetCardStats("gun_rapid_fire", 10).GunCooldownMultiplier, 4);
        // At level 10 heat falls to 1 − 0.2 × 1.9 = 0.62, just above the constructor's floor of
        // 0.6, and the magazine below reaches 1 + 0.2 × 1.9 = 1.38, just under its cap of 1.4.
        // Raising either base gain would therefore make the clamp hide part of the effect. The
        // drawbacks, 1.08 cooldown and 0.9 refill, do not grow with level.
        var cooling = WeaponPowerupModifiers.GetCardStats("gun_cooling", 10);
        Assert.Equal(0.62f, cooling.GunHeatMultiplier, 4);
        Assert.Equal(1.08f, cooling.GunCooldownMultiplier, 4);
        var mag = WeaponPowerupModifiers.GetCardStats("gun_extended_mag", 10);
        Assert.Equal(1.38f, mag.GunCapacityMultiplier, 4);
        Assert.Equal(0.9f, mag.RefillRateMultiplier, 4);
        var heavy = WeaponPowerupModifiers.GetCardStats("gun_heavy_rounds", 1);
        Assert.Equal(1.25f, heavy.DamageMultiplier, 4);
        Assert.Equal(1.15f, heavy.GunCooldownMultiplier, 4);
    }

    [Fact]
    public void StackedCardsMultiplyAndAreClamped()
    {
        // Both spellings reach the same row, so the product is 1.1 × 1.1 = 1.21, still below the
        // cap.
        var two = new FakeSave().Fit(WeaponType.Missile, 0, "damage_x1.3").Fit(WeaponType.Missile, 1, "x1.3");
        Assert.Equal(1.21f, WeaponPowerupModifiers.Get(two, WeaponType.Missile).DamageMultiplier, 4);

        var five = new FakeSave();
        // The suffix makes five distinct ids that still contain x1.3. Their product, 1.1 to the
        // fifth power, is about 1.61 and is cut to 1.5.
        for (int slot = 0; slot < 5; slot++) five.Fit(WeaponType.Missile, slot, "x1.3_" + slot);
        Assert.Equal(1.5f, WeaponPowerupModifiers.Get(five, WeaponType.Missile).DamageMultiplier, 4);

        // 0.8 × 0.8 = 0.64 is raised to the stacked speed floor of 0.7. That floor belongs to Get,
        // since the constructor accepts speeds down to 0.01.
        var slow = new FakeSave().Fit(WeaponType.Missile, 0, "heavy_damage").Fit(WeaponType.Missile, 1, "heavy_damage_2");
        Assert.Equal(0.7f, WeaponPowerupModifiers.Get(slow, WeaponType.Missile).SpeedMultiplier, 4);
    }

    [Fact]
    public void ThreeVolleyCardsCountAsTwoButEachCosts()
    {
        var save = new FakeSave()
            .Fit(WeaponType.Missile, 0, "double_shot").Fit(WeaponType.Missile, 1, "triple_salvo").Fit(WeaponType.Missile, 2, "two_shot");
        var s = WeaponPowerupModifiers.Get(save, WeaponType.Missile);
        // The stats cap the card count at 2, yet the third card's penalties still multiply in:
        // damage is 0.92 cubed, about 0.779, and refill 0.9 cubed, 0.729.
        Assert.Equal(2, s.VolleyCardCount);
        Assert.Equal(2, s.VolleyCount);
        Assert.Equal(0.92f * 0.92f * 0.92f, s.DamageMultiplier, 4);
        Assert.Equal(0.9f * 0.9f * 0.9f, s.RefillRateMultiplier, 4);
        // This count is not capped. The last argument names a slot to leave out, and -1 leaves out
        // none, so excluding slot 1 drops the result from 3 to 2. A null save counts as no cards.
        Assert.Equal(3, WeaponPowerupModifiers.CountEquippedVolleyCards(save, WeaponType.Missile, -1));
        Assert.Equal(2, WeaponPowerupModifiers.CountEquippedVolleyCards(save, WeaponType.Missile, 1));
        Assert.Equal(0, WeaponPowerupModifiers.CountEquippedVolleyCards(null, WeaponType.Missile, -1));
    }

    [Fact]
    public void LockedSlotsBlankIdsAndGunCardsOnOtherWeaponsAreSkipped()
    {
        var save = new FakeSave().Fit(WeaponType.Missile, 0, "gun_heavy_rounds").Fit(WeaponType.Missile, 1, "Gun_heavy_rounds")
            .Fit(WeaponType.Missile, 2, "  ").Fit(WeaponType.Missile, 3, "damage_x1.3");
        // Unlock flags lie in one flat array with six slots per weapon. Were this locked slot
        // still counted, damage would be 1.25 × 1.1 = 1.375 instead of 1.25.
        save.SlotUnlocked[(int)WeaponType.Missile * 6 + 3] = false;
        var s = WeaponPowerupModifiers.Get(save, WeaponType.Missile);
        // Only the capitalised gun card passes the exact prefix test; its gun multipliers reach the missile.
        Assert.Equal(1.25f, s.DamageMultiplier, 4);
        Assert.Equal(1.15f, s.GunCooldownMultiplier, 4);
        // On the gun itself both spellings count, so 1.25 × 1.25 = 1.5625 is clamped to 1.5.
        Assert.Equal(1.5f, WeaponPowerupModifiers.Get(new FakeSave().Fit(WeaponType.Gun, 0, "gun_heavy_rounds")
            .Fit(WeaponType.Gun, 1, "Gun_heavy_rounds"), WeaponType.Gun).DamageMultiplier, 4);
        Assert.Equal(1f, WeaponPowerupModifiers.Get(null, WeaponType.Gun).DamageMultiplier);
    }

    [Fact]
    public void GetWithoutASaveReadsTheCurrentLoadout()
    {
        try
        {
            // With no provider set, Get falls back to neutral stats, so this assertion relies on
            // no earlier test having left a provider behind.
            Assert.Equal(1f, WeaponPowerupModifiers.Get(WeaponType.Gun).DamageMultiplier);
            var save = new FakeSave().Fit(WeaponType.Gun, 0, "damage_x1.3");
            WeaponPowerupModifiers.LoadoutProvider = () => save;
            Assert.Equal(1.1f, WeaponPowerupModifiers.Get(WeaponType.Gun).DamageMultiplier, 4);
        }
        finally
        {
            // The provider is static and outlives the test, so it is cleared even when an
            // assertion fails. Otherwise later calls of Get without a save would read this
            // loadout.
            WeaponPowerupModifiers.ResetStatics();
        }
        Assert.Null(WeaponPowerupModifiers.LoadoutProvider);
    }

    [Fact]
    public void CardLevelComesFromTheSave()
    {
        var save = new FakeSave().Fit(WeaponType.SingleDrone, 0, "damage_x1.3", level: 10);
        Assert.Equal(1.19f, WeaponPowerupModifiers.Get(save, WeaponType.SingleDrone).DamageMultiplier, 4);
    }

    [Fact]
    public void WaterExplosionRadiusAndSplash()
    {
        var s = WeaponPowerupModifiers.GetCardStats("water_explosion", 10);
        Assert.True(s.WaterExplosion);
        // The explosion gains are 1 + 0.1 × 1.9 = 1.19 for radius and 1 + 0.12 × 1.9 = 1.228 for
        // splash. Splash also carries the card's fixed 0.9 damage penalty, so 10 becomes 11.052.
        Assert.Equal(1.19f, s.WaterExplosionRadiusMultiplier, 4);
        Assert.Equal(1.228f, s.WaterExplosionSplashDamageMultiplier, 4);
        Assert.Equal(10f * 1.19f, s.ApplyRadius(10f), 3);
        Assert.Equal(10f * 0.9f * 1.228f, s.ApplySplashDamage(10f), 3);

        var save = new FakeSave().Fit(WeaponType.Missile, 0, "water_explosion", 10)
            .Fit(WeaponType.Missile, 1, "bigger_damage_range", 10).Fit(WeaponType.Missile, 2, "range_2", 10);
        var wide = WeaponPowerupModifiers.Get(save, WeaponType.Missile);
        // Two range cards at level 10 give 1.475 × 1.475, cut to 1.5. With the explosion's 1.19
        // the radius factor would be 1.785, but ApplyRadius stops at 1.65. Gun range ignores the
        // explosion factor and gives 15.
        Assert.Equal(1.5f, wide.RadiusMultiplier, 4);
        Assert.Equal(16.5f, wide.ApplyRadius(10f), 3);
        Assert.Equal(15f, wide.ApplyGunRange(10f), 3);
        // faster_speed shrinks the radius to 0.75, but gun range is not reduced below its base.
        Assert.Equal(10f, WeaponPowerupModifiers.GetCardStats("faster_speed", 1).ApplyGunRange(10f), 3);
    }

    [Fact]
    public void TargetLockCard()
    {
        Assert.True(WeaponPowerupModifiers.GetCardStats("target_lock", 1).TargetLock);
        Assert.False(WeaponPowerupModifiers.GetCardStats("damage_x1.1", 1).TargetLock);
    }

    /// <summary>
    /// One card fires 2, 1, 1 and repeats, an average of 4/3 projectiles. Two cards fire 2, 1, an
    /// average of 3/2. The counter holds the single shots still due before the next volley, so
    /// seven shots with two cards end on a volley and leave 1.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 1, 1, 1, 1, 1 }, 0)]
    [InlineData(1, new[] { 2, 1, 1, 2, 1, 1 }, 0)]
    [InlineData(2, new[] { 2, 1, 2, 1, 2, 1, 2 }, 1)]
    public void VolleyRhythm(int volleyCards, int[] projectiles, int finalCounter)
    {
        var stats = new WeaponPowerupStats(volleyCards, 1, 1, 1, 1, false, false, 1, 1, 1, 1, 1);
        int counter = 0;
        var shots = new int[projectiles.Length];
        for (int i = 0; i < shots.Length; i++)
        {
            // Ask for readiness before taking the shot, because GetVolleyCountForShot moves the
            // counter. A shot that is not ready reports 0 here, though it still fires one
            // projectile.
            Assert.Equal(volleyCards > 0 && counter <= 0 ? 2 : 0, WeaponPowerupModifiers.GetReadyVolleyCount(stats, counter));
            shots[i] = WeaponPowerupModifiers.GetVolleyCountForShot(stats, ref counter);
        }
        Assert.Equal(projectiles, shots);
        Assert.Equal(finalCounter, counter);
        Assert.Equal(volleyCards switch { 0 => 1f, 1 => 4f / 3f, _ => 1.5f }, WeaponPowerupModifiers.GetAverageProjectilesPerAttack(stats), 5);
    }

    [Fact]
    public void StatsConstructorClamps()
    {
        // Zero or negative multipliers become 0.01 and so stay positive. The gun values have
        // narrower limits: cooldown at most 1.25, heat at least 0.6, capacity at most 1.4. Volley
        // cards are held between 0 and 2, so -3 still fires one projectile.
        var s = new WeaponPowerupStats(5, 0, -1, 0, 0, false, false, 0, 0, 2, 0, 9);
        Assert.Equal(2, s.VolleyCardCount);
        Assert.Equal(0.01f, s.DamageMultiplier);
        Assert.Equal(0.01f, s.SpeedMultiplier);
        Assert.Equal(0.01f, s.WaterExplosionRadiusMultiplier);
        Assert.Equal(1.25f, s.GunCooldownMultiplier);
        Assert.Equal(0.6f, s.GunHeatMultiplier);
        Assert.Equal(1.4f, s.GunCapacityMultiplier);
        Assert.Equal(1, new WeaponPowerupStats(-3, 1, 1, 1, 1, false, false, 1, 1, 1, 1, 1).VolleyCount);
    }

    /// <summary>
    /// The step from level 9 to 10 is the last paid one, at 800 copies and 90000 oil. From level 10
    /// on the oil cost is 0 while the copies figure stays at 800, so the copies figure alone does
    /// not show that a card is at its maximum.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 250)]
    [InlineData(0, 3, 100)]
    [InlineData(9, 800, 90000)]
    [InlineData(10, 800, 0)]
    [InlineData(42, 800, 0)]
    public void ProgressionTables(int level, int copies, int oil)
    {
        Assert.Equal(copies, PowerupCardProgression.GetRequiredCopiesForNextLevel(level));
        Assert.Equal(level == 1 ? 100 : oil, PowerupCardProgression.GetUpgradeOilCost(level == 0 ? 1 : level));
    }

    [Fact]
    public void CardProperties()
    {
        // Without an id the asset name serves as both id and display name, a level below 1 counts
        // as rarity tier 1, and the icon stands in for the artwork.
        var card = new PowerupCardData { Name = "asset-name", level = -2, icon = "ic" };
        Assert.Equal("asset-name", card.Id);
        Assert.Equal("asset-name", card.DisplayName);
        Assert.Equal(1, card.RarityTier);
        Assert.Equal("ic", card.CollectionArtwork);
        Assert.Equal("No weapons", card.GetCompatibilityLabel());
        // The label follows the list's order, and a value with no enum name is shown as its number
        // instead of failing.
        card.compatibleWeapons = [WeaponType.Missile2, WeaponType.Gun, (WeaponType)7];
        Assert.Equal("موشک ۲, مسلسل, 7", card.GetCompatibilityLabel());
        Assert.True(card.IsCompatibleWith(WeaponType.Gun));
        Assert.False(card.IsCompatibleWith(WeaponType.SingleDrone));
        // The flag takes precedence over the list, which is still filled here.
        card.compatibleWithAllWeapons = true;
        Assert.Equal("All weapons", card.GetCompatibilityLabel());
    }

    [Fact]
    public void ExpandCatalogDropsEmptiesAndRepeatedIds()
    {
        var a = new PowerupCardData { id = "a" };
        var a2 = new PowerupCardData { id = "a" };
        var big = new PowerupCardData { id = "A" };
        // Nulls are dropped, the first card with an id wins, and the order is kept. Ids are
        // compared by case, so "a" and "A" both stay.
        Assert.Equal([a, big], PowerupCardData.ExpandCatalog([null, a, a2, big]));
        Assert.Empty(PowerupCardData.ExpandCatalog(null));
    }
}
