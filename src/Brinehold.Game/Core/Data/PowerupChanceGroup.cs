namespace Brinehold.Core;

/// <summary>A share of a chest's card draws and the cards it draws from.</summary>
public sealed class PowerupChanceGroup
{
    public float Percentage = 20f;
    public PowerupCardData?[] Cards = [];

    public bool HasCards => Cards is not null && Cards.Any(c => c is not null);

    /// <summary>Present, with a positive share and at least one card.</summary>
    internal bool Counts => Percentage > 0f && HasCards;

    public PowerupCardData[] GetExpandedCards() => PowerupCardData.ExpandCatalog(Cards);

    public PowerupCardData? RollCard() => RollCard(SharedRandomSource.Instance);

    internal PowerupCardData? RollCard(IRandomSource random)
    {
        var cards = GetExpandedCards();
        return cards.Length == 0 ? null : cards[random.Range(0, cards.Length)];
    }
}
