/*
 * Lists chest tiers, whose names ContentLint matches against chest reward ids.
 */
namespace Brinehold.Core;

public enum ChestTier
{
    Common = 0,
    Rare = 1,
    Epic = 2,
    Legendary = 3,
}
