/*
 * Holds one chest roll and a snapshot of how many of each card were owned before it; a count must
 * be recorded before its card is added.
 */
namespace Brinehold.Core;

/// <summary>The outcome of one chest roll: one card entry per copy, and the oil.</summary>
public sealed class ChestOpenResult
{
    public ChestData? Chest;
    public List<PowerupCardData> PowerupCards = [];
    private readonly Dictionary<string, int> _cardCountsBeforeGrant = new(StringComparer.Ordinal);
    public int OilAmount;

    public ChestOpenResult(ChestData? chest)
    {
        Chest = chest;
    }

    public void RecordCardCountBeforeGrant(string? cardId, int count)
    {
        // The first count wins: for a second copy the save already holds one more, so that later
        // call is ignored.
        if (string.IsNullOrWhiteSpace(cardId) || _cardCountsBeforeGrant.ContainsKey(cardId)) return;
        _cardCountsBeforeGrant[cardId] = Math.Max(0, count);
    }

    public bool TryGetCardCountBeforeGrant(string? cardId, out int count)
    {
        count = 0;
        return !string.IsNullOrWhiteSpace(cardId) && _cardCountsBeforeGrant.TryGetValue(cardId, out count);
    }
}
