namespace Brinehold.Core;

/// <summary>The copies of one power-up card the player owns, and its level.</summary>
public sealed class PowerupCardStack
{
    public string? CardId;
    public int Count;
    public int Level = 1;

    public PowerupCardStack Clone() => new() { CardId = CardId, Count = Count, Level = Level };
}
