/*
 * Defines a chest's contents and odds, rolls its rewards and describes the odds as text. Roll
 * first picks how many card types to draw, then draws each by weight from the groups' cards not
 * yet drawn, adds the copies, and finally tests for oil. The authored fields may be out of order
 * or range, so the code reads them through properties that sort or clamp them. BuildOddsText uses
 * the same weights and limits as Roll, so a change to one must be carried to the other. Random
 * values come from an IRandomSource, shared by default.
 */
using System.Globalization;
using System.Text;

namespace Brinehold.Core;

/// <summary>A chest: weighted card draws without repeats, copies per card, and a chance of oil.</summary>
public sealed class ChestData : DataAsset
{
    public string displayName = "";
    public ChestTier tier = ChestTier.Common;
    public int priceGold = 100;
    /// <summary>Key of the closed-chest picture; empty for none.</summary>
    public string closedSprite = "";
    /// <summary>Key of the open-chest picture; empty for none.</summary>
    public string openSprite = "";
    /// <summary>
    /// Weights are relative and need not add up to 100; here they do, so two card types come up 25%
    /// of the time.
    /// </summary>
    public CardCountChance?[] cardCountChances =
    [
        new() { Count = 1, Weight = 70f },
        new() { Count = 2, Weight = 25f },
        new() { Count = 3, Weight = 4f },
        new() { Count = 4, Weight = 1f },
    ];
    public int minCopiesPerCard = 1;
    public int maxCopiesPerCard = 1;
    public float oilChance = 1f;
    public int minOil = 10;
    public int maxOil = 30;
    public PowerupChanceGroup?[] powerupChanceGroups = [];

    public string DisplayName => string.IsNullOrWhiteSpace(displayName) ? tier.ToString() : displayName;
    public ChestTier Tier => tier;
    public int PriceGold => Math.Max(0, priceGold);
    public string ClosedSprite => closedSprite;
    public string OpenSprite => openSprite;
    /// <summary>
    /// The two authored values may be in either order and below 1: 3 and 1 read as 1 to 3, and 0
    /// and 0 read as 1 to 1.
    /// </summary>
    public int MinCopiesPerCard => Math.Max(1, Math.Min(minCopiesPerCard, maxCopiesPerCard));
    public int MaxCopiesPerCard => Math.Max(1, Math.Max(minCopiesPerCard, maxCopiesPerCard));
    public float OilChance => Math.Clamp(oilChance, 0f, 1f);
    public int MinOil => Math.Min(minOil, maxOil);
    public int MaxOil => Math.Max(minOil, maxOil);
    public IReadOnlyList<PowerupChanceGroup?> PowerupChanceGroups => powerupChanceGroups ?? [];

    /// <summary>
    /// The sum need not be 100, because draws and the odds text both divide by it.
    /// </summary>
    public float PowerupChanceTotal
    {
        get
        {
            float total = 0f;
            foreach (var g in PowerupChanceGroups)
            {
                if (g is not null && g.Counts) total += g.Percentage;
            }
            return total;
        }
    }

    /// <summary>The id under which the chest is stored in the save, named in rewards and reported.</summary>
    public string RewardId => Name;

    /// <summary>
    /// Accepts the asset name, the display name or the tier name, ignoring case and outer spaces.
    /// Chests that share a tier therefore all match that tier's name, so a search by it depends on
    /// the order of the chests.
    /// </summary>
    public bool MatchesRewardId(string? rewardId)
    {
        if (string.IsNullOrWhiteSpace(rewardId)) return false;
        string key = rewardId.Trim();
        return string.Equals(key, Name, StringComparison.OrdinalIgnoreCase)
            || string.Equals(key, DisplayName, StringComparison.OrdinalIgnoreCase)
            || string.Equals(key, tier.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    public ChestOpenResult Roll() => Roll(SharedRandomSource.Instance);

    /// <summary>
    /// Random values are used in a fixed order: type count, then a pick and a copy count for each
    /// type, then oil. Changing that order changes what a given sequence of values produces.
    /// </summary>
    internal ChestOpenResult Roll(IRandomSource random)
    {
        var result = new ChestOpenResult(this);
        // At most four types are drawn, so an authored count of 6 draws 4; BuildOddsText applies
        // the same cap.
        int types = Math.Clamp(RollCardTypeCount(random), 1, 4);
        var drawn = new HashSet<string>(StringComparer.Ordinal);
        var candidates = new List<(PowerupCardData Card, float Weight)>();

        for (int n = 0; n < types; n++)
        {
            candidates.Clear();
            float total = 0f;
            foreach (var group in PowerupChanceGroups)
            {
                if (group is null || !group.Counts) continue;
                // Drawn cards are excluded by Id, so a card listed in two groups cannot be drawn
                // twice either.
                var remaining = group.GetExpandedCards().Where(c => !drawn.Contains(c.Id)).ToArray();
                if (remaining.Length == 0) continue;
                // A group keeps its full percentage however few of its cards remain: 60 over three
                // cards is 20 each, and once one is drawn the other two get 30 each. A group with
                // none left drops out of the total.
                float each = group.Percentage / remaining.Length;
                foreach (var card in remaining) candidates.Add((card, each));
                total += group.Percentage;
            }
            // When the cards run out, the chest gives fewer types than were rolled.
            if (candidates.Count == 0) break;

            float r = random.Value * total;
            // The last candidate is the fallback in case float rounding leaves r just above 0
            // after the final subtraction.
            var pick = candidates[^1].Card;
            foreach (var (card, weight) in candidates)
            {
                // Walks the weights until r is used up: with weights 30, 30 and 40 and a random
                // value of 0.5, r goes from 50 to 20 to -10, which picks the second card.
                r -= weight;
                if (r <= 0f)
                {
                    pick = card;
                    break;
                }
            }

            drawn.Add(pick.Id);
            int copies = RangeInclusive(random, MinCopiesPerCard, MaxCopiesPerCard);
            // Copies are repeated entries in the list, so three copies of a card add it three
            // times.
            for (int c = 0; c < copies; c++) result.PowerupCards.Add(pick);
        }

        if (random.Value <= OilChance) result.OilAmount = RollOilAmount(random);
        return result;
    }

    /// <summary>
    /// Picks a count by weight. With the default weights and a random value of 0.8, r goes from 80
    /// to 10 to -15, which gives 2. Without usable entries the result is 1 and no random value is
    /// used.
    /// </summary>
    private int RollCardTypeCount(IRandomSource random)
    {
        var chances = cardCountChances;
        if (chances is null) return 1;
        float total = 0f;
        foreach (var c in chances)
        {
            if (c is not null && c.Counts) total += c.Weight;
        }
        if (!(total > 0f)) return 1;

        float r = random.Value * total;
        foreach (var c in chances)
        {
            if (c is null || !c.Counts) continue;
            r -= c.Weight;
            if (r <= 0f) return c.Count;
        }
        // Reached only if rounding leaves r above 0 after the last entry.
        return 1;
    }

    public int RollOilAmount() => RollOilAmount(SharedRandomSource.Instance);

    internal int RollOilAmount(IRandomSource random) => RangeInclusive(random, MinOil, MaxOil);

    private static int RangeInclusive(IRandomSource random, int min, int max)
    {
        // Equal bounds return at once without using a random value.
        if (max <= min) return min;
        // The top of the int range cannot be made exclusive; giving up that one value is harmless.
        return max == int.MaxValue ? random.Range(min, max) : random.Range(min, max + 1);
    }

    /// <summary>English summary of the chest's odds for the shop's info panel.</summary>
    public string BuildOddsText()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(string.Format(inv, "{0}\nPrice: {1} gold\n\nDifferent card types per chest:", DisplayName, PriceGold));

        float countTotal = 0f;
        foreach (var c in cardCountChances ?? [])
        {
            if (c is not null && c.Counts) countTotal += c.Weight;
        }
        foreach (var c in cardCountChances ?? [])
        {
            if (c is null || !c.Counts) continue;
            // Shows the capped count, so entries for 4 and 6 both appear as 4 types, each on its
            // own line.
            sb.Append(string.Format(inv, "\n{0} type(s): {1}", Math.Min(c.Count, 4), FormatPercent(c.Weight, countTotal)));
        }

        sb.Append(string.Format(inv, "\nCopies per type: {0}-{1}", MinCopiesPerCard, MaxCopiesPerCard));
        sb.Append(string.Format(inv, "\n\nOil chance: {0}%", RoundPercent(OilChance, 1f)));
        sb.Append(string.Format(inv, "\nOil amount: {0}-{1}", MinOil, MaxOil));

        float groupTotal = PowerupChanceTotal;
        var groups = PowerupChanceGroups.Where(g => g is not null && g.Counts).ToArray();
        if (groups.Length == 0)
        {
            sb.Append("\n\nPowerups: no cards assigned");
            return sb.ToString();
        }
        sb.Append("\n\nFirst card type odds (selected types are excluded from subsequent draws):");
        foreach (var g in groups)
        {
            // Shares are relative to the sum of the groups: two groups of 30 each show 50%. They
            // hold for the first draw only, since later draws leave out the cards already taken.
            sb.Append('\n').Append(FormatPercent(g!.Percentage, groupTotal)).Append(':');
            foreach (var card in g.GetExpandedCards())
            {
                sb.Append(string.Format(inv, " {0} Tier {1}", card.DisplayName, card.RarityTier));
            }
        }
        return sb.ToString();
    }

    private static string FormatPercent(float weight, float total)
    {
        // The negated test also catches a NaN total, which a plain "total <= 0" would let through.
        if (!(total > 0f)) return "0%";
        return RoundPercent(weight, total).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// weight ÷ total as a whole percentage, halves to even. Worked out on the values as authored
    /// (decimal), because in binary floating point a share such as 59 of 200 lands just below its
    /// half and would round down.
    /// </summary>
    private static int RoundPercent(float weight, float total)
    {
        if (!float.IsFinite(weight) || !float.IsFinite(total) || !(total > 0f)) return 0;
        double share = (double)weight / total;
        // These limits keep the decimal path from throwing: the values fit in a decimal, the total
        // does not become 0 in it, and a share below a million gives a percentage that fits an
        // int.
        if (Math.Abs(share) < 1e6 && Math.Abs(weight) < 1e20f && total < 1e20f && total >= 1e-20f)
        {
            // A weight of 1 in a total of 8 is exactly 12.5 and becomes 12, while 59 of 200 is
            // 29.5 and becomes 30.
            return (int)Math.Round((decimal)weight * 100m / (decimal)total, MidpointRounding.ToEven);
        }
        // Extreme ratios are worked out in double and clamped, so the cast to int stays in range.
        return (int)Math.Clamp(Math.Round(share * 100.0, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
    }
}
