namespace Brinehold.Core;

/// <summary>One level challenge of a day; made by <see cref="LevelChallengeCatalog"/> only.</summary>
public sealed class LevelChallengeDefinition
{
    public string Id = "";
    public LevelChallengeType Type;
    public int Target = 1;
    public int RewardGold = 5;
    public string Description = "";

    public override string ToString() => Id;
}
