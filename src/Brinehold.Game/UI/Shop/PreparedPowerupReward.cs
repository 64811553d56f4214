namespace Brinehold.UI;

/// <summary>A card tile ready to be revealed, with the copies owned before the chest.</summary>
public sealed class PreparedPowerupReward
{
    public PowerupRewardGroup Group = new();
    public PowerupRewardView View = new();
    public int StartingCount;
}
