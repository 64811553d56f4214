namespace Brinehold.UI;

/// <summary>The copies of one card in a chest result.</summary>
public sealed class PowerupRewardGroup
{
    public PowerupCardData? Card;
    public int Amount;
}
