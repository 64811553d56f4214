/*
 * Combines a weapon's fitted cards into one set of multipliers and flags. Get walks the unlocked
 * slots, normalises each card id and passes it with its level to an Accumulator, which finds the
 * first matching effect row and multiplies that row's factors in; Build then applies the limits.
 * The volley helpers work on the finished stats and on a shot counter that the launcher owns. The
 * only shared state is LoadoutProvider, which must be set before Get(WeaponType) can see any
 * cards.
 */
using System.Globalization;

namespace Brinehold.Core;

/// <summary>
/// Turns the cards fitted to a weapon into its <see cref="WeaponPowerupStats"/>. A card's effect is
/// chosen from its id: the first effect row whose test the normalised id passes.
/// </summary>
public static class WeaponPowerupModifiers
{
    public const float FasterSpeedMultiplier = 1.18f;
    public const float StandardDamageMultiplier = 1.10f;
    public const float MediumDamageMultiplier = 1.08f;
    public const float SmallDamageMultiplier = 1.05f;
    public const float HeavyDamageMultiplier = 1.25f;
    public const float HeavySpeedMultiplier = 0.8f;
    public const float BiggerDamageRangeMultiplier = 1.25f;
    public const float FasterRefillMultiplier = 1.18f;
    public const float WaterExplosionRadiusMultiplier = 1.1f;
    public const float WaterExplosionSplashDamageMultiplier = 1.12f;
    /// <summary>
    /// The limits from here on apply to the combined product in Build, not to single cards.
    /// </summary>
    public const float MaxDamageMultiplier = 1.5f;
    public const float MinSpeedMultiplier = 0.7f;
    public const float MaxSpeedMultiplier = 1.5f;
    public const float MaxRadiusMultiplier = 1.5f;
    public const float MaxRefillMultiplier = 1.35f;
    public const int MaxVolleyCards = 2;

    /// <summary>Number of effect rows; row numbers run 1..EffectRowCount, 0 is "no effect".</summary>
    internal const int EffectRowCount = 14;

    /// <summary>
    /// Double and triple words lead to the same row, so the wording of an id does not change the
    /// size of the volley.
    /// </summary>
    private static readonly string[] s_volleyWords = ["triple", "3_shot", "three", "double", "2_shot", "two"];
    private static readonly string[] s_targetLockWords = ["target_lock", "targetlock", "lock_on", "lockin", "lock_in"];
    /// <summary>
    /// The numbers in these ids are not the multipliers applied: at level 1 the x1.3, x1.2 and x1.1
    /// words give 1.10, 1.08 and 1.05.
    /// </summary>
    private static readonly string[] s_damage13Words = ["damage_x13", "damage_x1_3", "damage_x1.3", "damage_13", "x13", "x1_3", "x1.3"];
    private static readonly string[] s_damage12Words = ["damage_x12", "damage_x1_2", "damage_x1.2", "damage_12", "x12", "x1_2", "x1.2"];
    private static readonly string[] s_damage11Words = ["damage_x11", "damage_x1_1", "damage_x1.1", "damage_11", "x11", "x1_1", "x1.1"];
    private static readonly string[] s_rangeWords = ["bigger_damage_range", "damage_range", "range"];
    private static readonly string[] s_waterWords = ["water_explosion", "explode_on_water"];
    private static readonly string[] s_refillWords = ["faster_refill", "ready"];
    private static readonly string[] s_speedWords = ["faster_speed", "speed_upp", "speed_up"];

    /// <summary>
    /// Where <see cref="Get(WeaponType)"/> finds the current save record's loadout; the scene's game
    /// manager points it at its save. Without it every weapon gets the neutral record.
    /// </summary>
    public static Func<IWeaponLoadout?>? LoadoutProvider { get; set; }

    /// <summary>Clears the loadout provider; run once per launch before the first scene.</summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStatics() => LoadoutProvider = null;

    /// <summary>
    /// Asks the provider on each call, so a changed loadout shows up at the next call; nothing is
    /// cached here.
    /// </summary>
    public static WeaponPowerupStats Get(WeaponType weapon) => Get(LoadoutProvider?.Invoke(), weapon);

    /// <summary>The combined effect of the cards fitted to <paramref name="weapon"/> in <paramref name="save"/>.</summary>
    public static WeaponPowerupStats Get(IWeaponLoadout? save, WeaponType weapon)
    {
        if (save is null) return WeaponPowerupStats.Default;
        var acc = Accumulator.Start();
        for (int slot = 0; slot < WeaponUpgradeData.PowerupSlotCount; slot++)
        {
            if (!save.IsWeaponPowerupSlotUnlocked((int)weapon, slot)) continue;
            string id = save.GetWeaponPowerupSlotId((int)weapon, slot);
            if (string.IsNullOrWhiteSpace(id)) continue;
            // Exact prefix test on the stored id: gun cards never work on other weapons.
            if (weapon != WeaponType.Gun && id.StartsWith("gun_", StringComparison.Ordinal)) continue;
            // The level is looked up under the id as stored; only the effect match uses the
            // normalised form.
            acc.Apply(Normalize(id), save.GetPowerupCardLevel(id));
        }
        return acc.Build();
    }

    /// <summary>The effect of one card alone at a level, as if it were fitted to the gun.</summary>
    public static WeaponPowerupStats GetCardStats(string? cardId, int cardLevel)
    {
        var acc = Accumulator.Start();
        // A null id becomes an empty one because Normalize would throw on null; Apply ignores
        // empty ids, which leaves the starting values.
        acc.Apply(Normalize(cardId ?? ""), cardLevel);
        return acc.Build();
    }

    public static bool IsVolleyCardId(string? cardId)
    {
        if (string.IsNullOrWhiteSpace(cardId)) return false;
        return ContainsAny(Normalize(cardId), s_volleyWords);
    }

    /// <summary>
    /// Skipping a slot lets a caller count the other volley cards while that slot's card is being
    /// replaced; -1 skips none. The count is not limited to MaxVolleyCards.
    /// </summary>
    public static int CountEquippedVolleyCards(IWeaponLoadout? save, WeaponType weapon, int excludedSlotIndex)
    {
        if (save is null) return 0;
        int count = 0;
        for (int slot = 0; slot < WeaponUpgradeData.PowerupSlotCount; slot++)
        {
            if (slot == excludedSlotIndex || !save.IsWeaponPowerupSlotUnlocked((int)weapon, slot)) continue;
            if (IsVolleyCardId(save.GetWeaponPowerupSlotId((int)weapon, slot))) count++;
        }
        return count;
    }

    /// <summary>
    /// Projectiles of the next attack, advancing the launcher's own counter: with volley cards the
    /// first attack is a volley, then every third (one card) or every second (two cards).
    /// </summary>
    public static int GetVolleyCountForShot(in WeaponPowerupStats powerups, ref int shotCounter)
    {
        if (powerups.VolleyCardCount <= 0)
        {
            // Resetting here means that the first attack after a volley card is fitted is a
            // volley.
            shotCounter = 0;
            return 1;
        }
        if (shotCounter <= 0)
        {
            // The value is the number of single shots before the next volley. With one card the
            // counter runs 0 (volley), 2, 1, 0 (volley); with two cards it runs 0, 1, 0.
            shotCounter = powerups.VolleyCardCount >= 2 ? 1 : 2;
            return powerups.VolleyCount;
        }
        shotCounter--;
        return 1;
    }

    /// <summary>
    /// Only looks at the counter, so it can be called repeatedly without using up the volley.
    /// </summary>
    public static int GetReadyVolleyCount(in WeaponPowerupStats powerups, int shotCounter) =>
        powerups.VolleyCardCount > 0 && shotCounter <= 0 ? 2 : 0;

    /// <summary>
    /// Counts a volley as one projectile more than a single shot: one card gives 4 projectiles in 3
    /// attacks, about 1.33, and two cards give 3 in 2, or 1.5.
    /// </summary>
    public static float GetAverageProjectilesPerAttack(in WeaponPowerupStats powerups)
    {
        if (powerups.VolleyCardCount <= 0) return 1f;
        float interval = powerups.VolleyCardCount >= 2 ? 2f : 3f;
        return 1f + 1f / interval;
    }

    /// <summary>
    /// " Gun Rapid-Fire " becomes "gun_rapid_fire". Trimming comes first, since outer spaces would
    /// otherwise turn into underscores and fail the exact tests. Dots stay, which is why the word
    /// lists also hold forms such as "x1.3".
    /// </summary>
    internal static string Normalize(string id) =>
        id.Trim().ToLower(CultureInfo.InvariantCulture).Replace('-', '_').Replace(' ', '_');

    /// <summary>Every effect row (1..14) whose test a card id passes; the first one is the row that applies.</summary>
    internal static List<int> GetMatchingRows(string? cardId)
    {
        var rows = new List<int>();
        if (string.IsNullOrWhiteSpace(cardId)) return rows;
        string n = Normalize(cardId);
        for (int row = 1; row <= EffectRowCount; row++)
        {
            if (RowMatches(row, n)) rows.Add(row);
        }
        return rows;
    }

    /// <summary>The effect row a card id takes, 0 for none.</summary>
    internal static int GetEffectRow(string? cardId)
    {
        if (string.IsNullOrWhiteSpace(cardId)) return 0;
        string n = Normalize(cardId);
        for (int row = 1; row <= EffectRowCount; row++)
        {
            if (RowMatches(row, n)) return row;
        }
        return 0;
    }

    /// <summary>
    /// Row order is priority, because callers that need one effect stop at the first match:
    /// "heavy_damage_range" passes rows 10 and 11 and takes 10. Rows 1 to 4 need the whole id,
    /// while the word rows accept a match anywhere in it.
    /// </summary>
    private static bool RowMatches(int row, string n) => row switch
    {
        1 => n == "gun_rapid_fire",
        2 => n == "gun_extended_mag",
        3 => n == "gun_cooling",
        4 => n == "gun_heavy_rounds",
        5 => ContainsAny(n, s_targetLockWords),
        6 => n.Length > 0 && ContainsAny(n, s_volleyWords),
        7 => ContainsAny(n, s_damage13Words),
        8 => ContainsAny(n, s_damage12Words),
        9 => ContainsAny(n, s_damage11Words),
        10 => n.Contains("heavy_damage", StringComparison.Ordinal),
        11 => ContainsAny(n, s_rangeWords),
        12 => ContainsAny(n, s_waterWords),
        13 => ContainsAny(n, s_refillWords),
        14 => n == "1" || ContainsAny(n, s_speedWords),
        _ => false,
    };

    /// <summary>
    /// Plain substring test without word boundaries: "two" is also found in "network". Check new
    /// ids with GetMatchingRows. Both sides must already be lower case.
    /// </summary>
    private static bool ContainsAny(string text, string[] words)
    {
        foreach (var w in words)
        {
            if (text.Contains(w, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>
    /// Running product of the cards applied so far. It is a mutable struct, so keep it in one local
    /// variable; Apply on a copy would be lost.
    /// </summary>
    private struct Accumulator
    {
        private int _volley;
        private float _damage, _speed, _radius, _refill;
        private bool _water, _lock;
        private float _waterRadius, _waterSplash;
        private float _cooldown, _heat, _capacity;

        /// <summary>
        /// Multipliers have to start at 1, since a default struct would hold zeros and every
        /// product would stay 0. The two water values start at their level 1 figures and are
        /// present even when the water flag is false.
        /// </summary>
        public static Accumulator Start() => new()
        {
            _damage = 1f, _speed = 1f, _radius = 1f, _refill = 1f,
            _waterRadius = WaterExplosionRadiusMultiplier, _waterSplash = WaterExplosionSplashDamageMultiplier,
            _cooldown = 1f, _heat = 1f, _capacity = 1f,
        };

        public void Apply(string normalizedId, int level)
        {
            if (normalizedId.Length == 0) return;
            // Only row 2 uses this factor directly; the other rows scale through the progression
            // helpers. Fixed factors in the cases below do not change with level.
            float f = PowerupCardProgression.GetLevelFactor(level);
            int row = 0;
            for (int r = 1; r <= EffectRowCount && row == 0; r++)
            {
                if (RowMatches(r, normalizedId)) row = r;
            }
            switch (row)
            {
                case 1:
                    // 0.88 at level 1, down to 1 - 0.12 * 1.9 = 0.772 at level 10; the heat factor
                    // stays at 1.18.
                    _cooldown *= PowerupCardProgression.ScaleReductionMultiplier(0.88f, level);
                    _heat *= 1.18f;
                    break;
                case 2:
                    // Capacity grows from 1.2 at level 1 to 1.38 at level 10.
                    _capacity *= 1f + 0.2f * f;
                    _refill *= 0.9f;
                    break;
                case 3:
                    _heat *= PowerupCardProgression.ScaleReductionMultiplier(0.8f, level);
                    _cooldown *= 1.08f;
                    break;
                case 4:
                    // Same damage gain as row 10, but paid for with the cooldown factor instead of
                    // speed and refill.
                    _damage *= PowerupCardProgression.ScalePositiveMultiplier(HeavyDamageMultiplier, level);
                    _cooldown *= 1.15f;
                    break;
                case 5:
                    _lock = true;
                    break;
                case 6:
                    // The count stops at two, while the damage and refill factors below apply for
                    // each volley card.
                    _volley = Math.Min(MaxVolleyCards, _volley + 1);
                    // The level gradually makes up for the loss: 0.92 at level 1, and 0.92 * 1.09
                    // = 1.0028 at level 10.
                    _damage *= 0.92f * PowerupCardProgression.GetVolleyDamageMultiplier(level);
                    _refill *= 0.9f;
                    break;
                case 7:
                    _damage *= PowerupCardProgression.ScalePositiveMultiplier(StandardDamageMultiplier, level);
                    break;
                case 8:
                    _damage *= PowerupCardProgression.ScalePositiveMultiplier(MediumDamageMultiplier, level);
                    break;
                case 9:
                    _damage *= PowerupCardProgression.ScalePositiveMultiplier(SmallDamageMultiplier, level);
                    break;
                case 10:
                    _damage *= PowerupCardProgression.ScalePositiveMultiplier(HeavyDamageMultiplier, level);
                    _speed *= HeavySpeedMultiplier;
                    _refill *= 0.9f;
                    break;
                case 11:
                    _radius *= PowerupCardProgression.ScalePositiveMultiplier(BiggerDamageRangeMultiplier, level);
                    _damage *= 0.9f;
                    break;
                case 12:
                    _water = true;
                    _damage *= 0.9f;
                    // Assigned, not multiplied: with several water cards the last slot decides
                    // both water values, while the damage factor above stacks.
                    _waterRadius = PowerupCardProgression.ScalePositiveMultiplier(WaterExplosionRadiusMultiplier, level);
                    _waterSplash = PowerupCardProgression.ScalePositiveMultiplier(WaterExplosionSplashDamageMultiplier, level);
                    break;
                case 13:
                    _refill *= PowerupCardProgression.ScalePositiveMultiplier(FasterRefillMultiplier, level);
                    _damage *= 0.92f;
                    break;
                case 14:
                    // Speed rises from 1.18 at level 1 to 1.342 at level 10, while the radius
                    // factor stays at 0.75.
                    _speed *= PowerupCardProgression.ScalePositiveMultiplier(FasterSpeedMultiplier, level);
                    _radius *= 0.75f;
                    break;
            }
        }

        /// <summary>
        /// Limiting only here lets penalties offset gains above the cap, whatever the slot order.
        /// Two level 10 cards of rows 10 and 7 reach 1.475 * 1.19, about 1.76, and are cut to 1.5.
        /// Only speed has a lower limit too: two heavy cards give 0.64, raised to 0.7. The water,
        /// cooldown, heat and capacity values pass through unlimited.
        /// </summary>
        public readonly WeaponPowerupStats Build() => new(
            _volley,
            MathF.Min(MaxDamageMultiplier, _damage),
            Math.Clamp(_speed, MinSpeedMultiplier, MaxSpeedMultiplier),
            MathF.Min(MaxRadiusMultiplier, _radius),
            MathF.Min(MaxRefillMultiplier, _refill),
            _water,
            _lock,
            _waterRadius,
            _waterSplash,
            _cooldown,
            _heat,
            _capacity);
    }
}
