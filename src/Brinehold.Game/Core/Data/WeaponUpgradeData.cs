/*
 * Answers level, price and slot lookups for one weapon and estimates combat power from the same
 * rows. Where a resolver supplies no table, the power estimates use GetFallback, which builds a
 * table from the static price lists and shares it through a static cache. CreateScaled derives a
 * location's variant without touching its source. Levels are 1-based for callers and stored at
 * index level - 1. Treat a table as read-only once handed out, since several callers may hold the
 * same instance.
 */
namespace Brinehold.Core;

/// <summary>
/// Balance table of one weapon: oil price and stats of every level, and the card-slot unlock
/// prices. Weapons without an authored table use one generated from fixed price lists and linear
/// stat ranges, built once per run.
/// </summary>
public sealed class WeaponUpgradeData : DataAsset
{
    public const int PowerupSlotCount = 6;
    public const int FallbackLevelCount = 20;

    /// <summary>
    /// Entry i is the price of reaching level i + 1, so the leading 0 belongs to level 1 and 200
    /// buys level 2. Keep as many entries as FallbackLevelCount: a level past the end of the list
    /// would cost 0.
    /// </summary>
    public static readonly int[] GunUpgradeOilPrices =
        [0, 200, 300, 450, 650, 900, 1300, 1800, 2500, 3500, 5000, 7000, 10000, 14500, 21000, 30000, 43000, 62000, 90000, 130000];
    public static readonly int[] MissileUpgradeOilPrices =
        [0, 180, 270, 400, 600, 850, 1200, 1700, 2400, 3400, 4800, 6800, 9600, 13500, 19000, 27000, 38000, 54000, 76000, 108000];
    public static readonly int[] Missile2UpgradeOilPrices =
        [0, 300, 450, 650, 950, 1350, 1900, 2700, 3800, 5400, 7600, 10800, 15300, 21600, 30500, 43000, 61000, 86000, 122000, 173000];
    public static readonly int[] DroneUpgradeOilPrices =
        [0, 250, 380, 550, 800, 1150, 1650, 2350, 3350, 4750, 6800, 9600, 13700, 19500, 27800, 39500, 56000, 79500, 113000, 160000];

    public WeaponType weapon = WeaponType.Gun;
    /// <summary>
    /// Single rows may be null, so a non-empty table can still return null from GetLevel.
    /// </summary>
    public WeaponUpgradeLevel?[] levels = [];
    public int[] powerupSlotUnlockOilPrices = new int[PowerupSlotCount];
    public bool generatedFallback;

    private static WeaponUpgradeData?[]? _fallbacks;

    /// <summary>
    /// Sizes the cache and bounds its index, which works only while the enum values run from 0
    /// without gaps.
    /// </summary>
    private static readonly int WeaponCount = Enum.GetValues<WeaponType>().Length;

    public WeaponType Weapon => weapon;
    public int MaxLevel => levels?.Length ?? 0;
    public bool IsGeneratedFallback => generatedFallback;

    /// <summary>
    /// Out-of-range levels are clamped: in a table of 20, level 0 reads the first row and 25 the
    /// last. Null means an empty table or an unset row.
    /// </summary>
    public WeaponUpgradeLevel? GetLevel(int level)
    {
        int max = MaxLevel;
        if (max == 0) return null;
        return levels[Math.Clamp(level, 1, max) - 1];
    }

    public WeaponUpgradeLevel? GetNextLevel(int currentLevel)
    {
        int max = MaxLevel;
        if (max == 0) return null;
        // Widening to long keeps int.MaxValue + 1 from wrapping negative. At level 20 of 20 the
        // clamp gives 20 again, which is not above the current level, so the result is null.
        int next = (int)Math.Clamp((long)currentLevel + 1, 1, max);
        return next > currentLevel ? levels[next - 1] : null;
    }

    /// <summary>
    /// 0 stands for a free upgrade as well as for no next level; use GetNextLevel to tell them
    /// apart.
    /// </summary>
    public int GetUpgradePrice(int currentLevel) =>
        GetNextLevel(currentLevel) is { } next ? Math.Max(0, next.UpgradePriceOil) : 0;

    public int GetPowerupSlotUnlockOilPrice(int slotIndex)
    {
        var prices = powerupSlotUnlockOilPrices;
        if (slotIndex < 0 || prices is null || slotIndex >= prices.Length) return 0;
        return Math.Max(0, prices[slotIndex]);
    }

    /// <summary>
    /// This table with a location's stat multipliers applied to every level (prices unchanged), or
    /// the table itself when the location changes nothing. The copy is not cached here.
    /// </summary>
    public WeaponUpgradeData CreateScaled(LocationWeaponStatMultipliers? multipliers)
    {
        // The caller may get this very instance back, so the result must not be modified as if it
        // were a private copy.
        if (multipliers is null || !multipliers.HasOverrides) return this;
        var copy = new WeaponUpgradeData
        {
            Name = Name + " (Location Balance)",
            weapon = weapon,
            generatedFallback = generatedFallback,
            powerupSlotUnlockOilPrices = (int[])(powerupSlotUnlockOilPrices ?? new int[PowerupSlotCount]).Clone(),
            levels = new WeaponUpgradeLevel?[MaxLevel],
        };
        for (int i = 0; i < copy.levels.Length; i++)
        {
            var source = levels[i];
            if (source is null) continue;
            copy.levels[i] = new WeaponUpgradeLevel
            {
                UpgradePriceOil = source.UpgradePriceOil,
                CurrentAmmoCapacity = ScaleCapacity(source.CurrentAmmoCapacity, multipliers.AmmoCapacity),
                CurrentAmmoRefillRate = source.CurrentAmmoRefillRate * multipliers.AmmoRefillRate,
                CurrentSpeed = source.CurrentSpeed * multipliers.Speed,
                CurrentPower = source.CurrentPower * multipliers.Power,
                CurrentRadius = source.CurrentRadius * multipliers.Radius,
            };
        }
        return copy;
    }

    /// <summary>
    /// Capacity × multiplier to the nearest whole number, halves to even, at least 1. Worked out on
    /// the multiplier as authored: in binary 30 × 1.05 comes to 31.4999 instead of the half 31.5.
    /// </summary>
    private static int ScaleCapacity(int capacity, float multiplier)
    {
        double approximate = (double)capacity * multiplier;
        // Leaving early on 0 also avoids the decimal cast below, which would throw for a huge
        // multiplier even though the product is 0.
        if (capacity == 0 || double.IsNaN(approximate)) return Math.Max(1, capacity);
        // Past this check the capacity is at least 1 in size, so the multiplier itself is below
        // int.MaxValue and fits a decimal.
        if (Math.Abs(approximate) >= int.MaxValue) return approximate > 0 ? int.MaxValue : 1;
        // Casting the float to decimal rounds it to about seven significant digits, which restores
        // 1.05: 30 × 1.05 = 31.5 gives 32, and 50 × 1.05 = 52.5 gives 52.
        decimal exact = Math.Round(capacity * (decimal)multiplier, MidpointRounding.ToEven);
        return Math.Max(1, (int)Math.Clamp(exact, int.MinValue, int.MaxValue));
    }

    /// <summary>The generated table of a weapon, built on first use and shared; none outside the enum.</summary>
    public static WeaponUpgradeData? GetFallback(WeaponType weapon)
    {
        // Built at most once per weapon even when first asked from two threads at the same time.
        var cache = LazyInitializer.EnsureInitialized(ref _fallbacks, () => new WeaponUpgradeData?[WeaponCount]);
        int index = (int)weapon;
        if (index < 0 || index >= cache.Length) return null;
        var table = Volatile.Read(ref cache[index]);
        if (table is not null) return table;
        var built = BuildFallback(weapon);
        // Two threads may both reach this point; the first table stored wins and both callers
        // receive it, so one instance is shared.
        return Interlocked.CompareExchange(ref cache[index], built, null) ?? built;
    }

    /// <summary>
    /// Start is the value at level 1, End the value at the last generated level.
    /// </summary>
    private readonly record struct StatRange(float Start, float End);

    private static WeaponUpgradeData BuildFallback(WeaponType weapon)
    {
        // The last arm serves the drone and would also catch any weapon added to the enum without
        // an arm of its own.
        var (prices, slots, capacity, refill, speed, power, radius) = weapon switch
        {
            WeaponType.Gun => (GunUpgradeOilPrices, new[] { 200, 600, 1800, 5000, 13000, 30000 },
                new StatRange(32, 88), new StatRange(2.2f, 8f), new StatRange(500, 760), new StatRange(12, 55), new StatRange(650, 1080)),
            WeaponType.Missile => (MissileUpgradeOilPrices, new[] { 200, 600, 1800, 5000, 13000, 30000 },
                new StatRange(3, 6), new StatRange(0.18f, 0.24f), new StatRange(1f, 1.6f), new StatRange(58, 260), new StatRange(4.2f, 10.5f)),
            WeaponType.Missile2 => (Missile2UpgradeOilPrices, new[] { 200, 900, 2700, 7500, 19500, 45000 },
                new StatRange(3, 6), new StatRange(0.12f, 0.24f), new StatRange(1f, 1.65f), new StatRange(82, 360), new StatRange(5.2f, 13f)),
            _ => (DroneUpgradeOilPrices, new[] { 200, 750, 2200, 6500, 16000, 38000 },
                new StatRange(4, 8), new StatRange(0.28f, 0.44f), new StatRange(112, 205), new StatRange(55, 237.5f), new StatRange(3.5f, 9.2f)),
        };

        var table = new WeaponUpgradeData
        {
            Name = $"{weapon} Generated Balance",
            weapon = weapon,
            generatedFallback = true,
            powerupSlotUnlockOilPrices = slots,
            levels = new WeaponUpgradeLevel?[FallbackLevelCount],
        };
        for (int i = 0; i < FallbackLevelCount; i++)
        {
            // Runs from 0 at level 1 to exactly 1 at level 20. Gun level 11 has t = 10/19, giving
            // capacity 61.47, stored as 61, and power 34.63, stored as 34.6.
            float t = i / (float)(FallbackLevelCount - 1);
            table.levels[i] = new WeaponUpgradeLevel
            {
                UpgradePriceOil = i < prices.Length ? Math.Max(0, prices[i]) : 0,
                CurrentAmmoCapacity = (int)MathF.Round(Lerp(capacity, t), MidpointRounding.ToEven),
                CurrentAmmoRefillRate = RoundToTenth(Lerp(refill, t)),
                CurrentSpeed = RoundToTenth(Lerp(speed, t)),
                CurrentPower = RoundToTenth(Lerp(power, t)),
                CurrentRadius = RoundToTenth(Lerp(radius, t)),
            };
        }
        return table;
    }

    private static float Lerp(StatRange range, float t) => range.Start + (range.End - range.Start) * t;

    private static float RoundToTenth(float value) => MathF.Round(value * 10f, MidpointRounding.ToEven) / 10f;

    /// <summary>Estimated damage the player's unlocked loadout deals in a fight; at least 500.</summary>
    public static float CalculatePlayerCombatPower(IWeaponLoadout? save, Func<WeaponType, WeaponUpgradeData?>? resolveUpgradeData, float combatSeconds)
    {
        if (save is null) return 500f;
        float sum = 0f;
        foreach (var w in Enum.GetValues<WeaponType>())
        {
            if (!save.IsWeaponUnlocked((int)w)) continue;
            var table = resolveUpgradeData?.Invoke(w) ?? GetFallback(w);
            var level = table?.GetLevel(Math.Max(1, save.GetWeaponLevel((int)w)));
            if (level is null) continue;

            var s = WeaponPowerupModifiers.Get(save, w);
            // Shots are the refill over the fight, counted as at least 30 seconds, plus one full
            // load. An unmodified generated gun at level 1 in 60 seconds has 60 × 2.2 + 32 = 164.
            float shots = MathF.Max(30f, combatSeconds) * s.RefillRateMultiplier * MathF.Max(0f, level.CurrentAmmoRefillRate)
                + Math.Max(1, level.CurrentAmmoCapacity);
            float hit = s.DamageMultiplier * MathF.Max(1f, level.CurrentPower) * WeaponPowerupModifiers.GetAverageProjectilesPerAttack(s);
            // The gun and missile weights equal the accuracies in CalculateProgressionCombatPower;
            // change them together to keep both estimates comparable.
            float weight = w switch
            {
                WeaponType.Gun => 0.68f,
                WeaponType.Missile => 0.78f,
                WeaponType.Missile2 => 0.72f,
                WeaponType.SingleDrone => 0.80f,
                _ => 0.7f,
            };
            sum += weight * shots * hit * (s.WaterExplosion ? 1.12f : 1f) * (s.TargetLock ? 1.05f : 1f);
        }
        return MathF.Max(500f, sum);
    }

    /// <summary>Damage the campaign expects the player to deal by <paramref name="dayNumber"/>; at least 500.</summary>
    public static float CalculateProgressionCombatPower(int dayNumber, Func<WeaponType, WeaponUpgradeData?>? resolveUpgradeData, float combatSeconds)
    {
        // Share of the table climbed by that day: 10/19 up to day 21, 12/19 on day 30, where both
        // branches meet, and 1 from day 180. With 20 levels that is level 11, 13 and 20.
        float a = dayNumber <= 30
            ? 10f / 19f + 2f / 19f * Clamp01((dayNumber - 21) / 9f)
            : 12f / 19f + 7f / 19f * Clamp01((dayNumber - 30) / 150f);
        float sum = 0f;
        foreach (var (w, accuracy) in new[] { (WeaponType.Gun, 0.68f), (WeaponType.Missile, 0.78f) })
        {
            var table = resolveUpgradeData?.Invoke(w) ?? GetFallback(w);
            if (table is null || table.MaxLevel == 0) continue;
            // A fractional level, blended between its two neighbours: day 105 gives 16.5 in a
            // table of 20, halfway between levels 16 and 17.
            float x = a * (table.MaxLevel - 1) + 1f;
            int l = (int)MathF.Floor(x);
            float low = table.GetDamageCapacity(l, combatSeconds, accuracy);
            // At the last level GetLevel clamps l + 1 to the same row, so high equals low and
            // nothing is added.
            float high = table.GetDamageCapacity(l + 1, combatSeconds, accuracy);
            sum += low + Clamp01(x - l) * (high - low);
        }
        return MathF.Max(500f, sum);
    }

    /// <summary>
    /// Adds a quarter of the player's lead, at most 25% of the expected power: against 1000, a
    /// player at 1800 gives 1200 and one at 3000 gives 1250. A weaker player does not lower the
    /// result.
    /// </summary>
    public static float GetProgressionDifficultyPower(float progressionPower, float playerPower)
    {
        float p = MathF.Max(500f, progressionPower);
        return p + Math.Clamp((playerPower - p) * 0.25f, 0f, 0.25f * p);
    }

    /// <summary>
    /// Damage of one row without card effects; an unset row counts as 0. The fight lasts at least 1
    /// second here, not 30 as in the player's estimate.
    /// </summary>
    private float GetDamageCapacity(int level, float combatSeconds, float accuracy)
    {
        var row = GetLevel(level);
        if (row is null) return 0f;
        return MathF.Max(1f, row.CurrentPower) * accuracy
            * (MathF.Max(1f, combatSeconds) * MathF.Max(0f, row.CurrentAmmoRefillRate) + Math.Max(1, row.CurrentAmmoCapacity));
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
