namespace Brinehold.Core;

public sealed class LevelReward
{
    public LevelRewardType Type = LevelRewardType.None;
    public int Amount;
    public ChestData? Chest;
    public PowerupCardData? Card;
    /// <summary>Reward id of a chest, matched with <see cref="ChestData.MatchesRewardId"/> when <see cref="Chest"/> is empty.</summary>
    public string BoxId = "";

    public bool HasReward => Type switch
    {
        LevelRewardType.Box => Chest is not null || !string.IsNullOrWhiteSpace(BoxId),
        LevelRewardType.Gold or LevelRewardType.Oil => Amount > 0,
        LevelRewardType.Card => Card is not null,
        _ => false,
    };
}
