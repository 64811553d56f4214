/*
 * Holds a computed position on the level curve, cleaned up in the constructor so that a progress
 * bar can use it directly. For example, 650 XP between thresholds 400 and 900 gives 250 into a
 * level of 500.
 */
namespace Brinehold.Core;

/// <summary>Where a total of account experience stands on the level curve.</summary>
public readonly record struct AccountProgress
{
    public AccountProgress(int level, int totalXp, int currentLevelXp, int nextLevelXp, float normalizedProgress, AccountRank rank)
    {
        Level = level;
        TotalXp = totalXp;
        CurrentLevelXp = currentLevelXp;
        NextLevelXp = nextLevelXp;
        XpIntoLevel = Math.Max(0, totalXp - currentLevelXp);
        // At least 1, so it can be divided by even at the top level, where both thresholds are
        // equal.
        XpForNextLevel = Math.Max(1, nextLevelXp - currentLevelXp);
        // NaN is handled first because Math.Clamp would return it unchanged.
        NormalizedProgress = float.IsNaN(normalizedProgress) ? 0f : Math.Clamp(normalizedProgress, 0f, 1f);
        Rank = rank;
    }

    public int Level { get; }
    public int TotalXp { get; }
    public int CurrentLevelXp { get; }
    public int NextLevelXp { get; }
    public int XpIntoLevel { get; }
    public int XpForNextLevel { get; }
    public float NormalizedProgress { get; }
    public AccountRank Rank { get; }
}
