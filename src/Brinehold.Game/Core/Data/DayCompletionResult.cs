/*
 * Carries the payouts of one won day as mutable fields and derives the oil total and the reward
 * check from them on each read.
 */
namespace Brinehold.Core;

/// <summary>What a won day paid; filled by the battle-day controller.</summary>
public sealed class DayCompletionResult
{
    public int MatchOilDelta;
    public int TotalXpDelta;
    public int CompletionOilReward;
    public int LevelOilReward;
    public int MapGoldReward;
    public LevelRewardType LevelRewardType = LevelRewardType.None;
    public int LevelRewardAmount;
    public ChestData? ChestReward;
    public PowerupCardData? CardReward;

    /// <summary>
    /// 35 completion, 20 match and 0 level oil give 55.
    /// </summary>
    public int TotalOilDelta => CompletionOilReward + MatchOilDelta + LevelOilReward;

    public bool HasLevelReward => LevelRewardType != LevelRewardType.None;
}
