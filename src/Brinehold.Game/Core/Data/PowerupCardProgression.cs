/*
 * Turns a card's level into copy thresholds, oil prices and effect multipliers. Level lookups
 * clamp to 1..10 before indexing or scaling, while the oil price answers 0 outside levels 1..9.
 * WeaponPowerupModifiers feeds its base multipliers through the two Scale methods.
 */
namespace Brinehold.Core;

/// <summary>Copies and oil a card needs for each level, and how its level scales its effect.</summary>
public static class PowerupCardProgression
{
    public const int MaxLevel = 10;

    public static readonly int[] CumulativeCopiesByLevel = [1, 3, 6, 12, 25, 50, 100, 200, 400, 800];

    public static readonly int[] UpgradeOilCosts = [100, 250, 600, 1500, 3500, 8000, 18000, 40000, 90000];

    public static int GetCumulativeCopiesForLevel(int level) => CumulativeCopiesByLevel[Math.Clamp(level, 1, MaxLevel) - 1];

    /// <summary>
    /// Returns a running total, not the difference: level 3 gives 12. Levels below 1 give 3, and
    /// the maximum level keeps giving 800.
    /// </summary>
    public static int GetRequiredCopiesForNextLevel(int currentLevel) =>
        currentLevel < MaxLevel ? GetCumulativeCopiesForLevel(Math.Max(2, currentLevel + 1)) : CumulativeCopiesByLevel[^1];

    public static int GetUpgradeOilCost(int currentLevel) =>
        currentLevel >= 1 && currentLevel <= UpgradeOilCosts.Length ? UpgradeOilCosts[currentLevel - 1] : 0;

    /// <summary>1.0 at level 1 up to 1.9 at level 10.</summary>
    public static float GetLevelFactor(int level) => 1f + 0.1f * (Math.Clamp(level, 1, MaxLevel) - 1);

    public static float ScalePositiveMultiplier(float baseMultiplier, int level) =>
        baseMultiplier <= 1f ? baseMultiplier : (baseMultiplier - 1f) * GetLevelFactor(level) + 1f;

    /// <summary>
    /// Scales the distance below 1, so 0.8 becomes 0.62 at level 10; the result stops at 0.5.
    /// </summary>
    public static float ScaleReductionMultiplier(float baseMultiplier, int level) =>
        MathF.Max(0.5f, 1f - (1f - baseMultiplier) * GetLevelFactor(level));

    public static float GetVolleyDamageMultiplier(int level) => 1f + 0.01f * (Math.Clamp(level, 1, MaxLevel) - 1);
}
