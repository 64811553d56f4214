/*
 * Selects which LevelReward fields count: Gold and Oil read Amount.
 */
namespace Brinehold.Core;

public enum LevelRewardType
{
    None = 0,
    Box = 1,
    Gold = 2,
    Oil = 3,
    Card = 4,
}
