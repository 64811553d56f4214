/*
 * Checks chests from the dice roll to the payout: which cards and how much oil a roll gives, the
 * odds text shown for it, the reward ids a chest answers to, and how a result is granted to a save
 * and a wallet. Most roll tests feed ScriptedRandom into Roll, so they depend on the order in
 * which Roll consumes its draws: first the number of card types, then one draw per card type, and
 * last the oil chance. Integer draws for copies and oil amounts come from a separate queue.
 * Changing the order of draws in Roll breaks these scripts even if the odds stay the same.
 */
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public class ChestDataTests
{
    /// <summary>Hands out scripted draws: floats for Value, and for Range the lowest value unless scripted.</summary>
    private sealed class ScriptedRandom(float[] values, int[]? ints = null) : IRandomSource
    {
        /// <summary>
        /// Floats and integers are queued apart, so a script need not say how the two kinds of draw
        /// interleave.
        /// </summary>
        private readonly Queue<float> _values = new(values);
        private readonly Queue<int> _ints = new(ints ?? []);

        /// <summary>
        /// Once the script runs out, further draws give 0.5 instead of failing, so a script that is
        /// too short goes unnoticed here.
        /// </summary>
        public float Value => _values.Count > 0 ? _values.Dequeue() : 0.5f;

        public int Range(int minInclusive, int maxExclusive)
        {
            int v = _ints.Count > 0 ? _ints.Dequeue() : minInclusive;
            // A scripted integer must be one the caller could really get, which also tests the
            // limits Roll passes in. For Range(1, 4) it accepts 1 to 3; for an empty range it
            // accepts only the minimum.
            Assert.InRange(v, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
            return v;
        }
    }

    private static PowerupCardData Card(string id, int tier = 1) => new() { Name = id, id = id, displayName = id.ToUpperInvariant(), level = tier };

    private static ChestData Chest(params PowerupChanceGroup[] groups) => new() { Name = "test-chest", powerupChanceGroups = groups };

    [Fact]
    public void FourTypesAreDrawnWithoutRepeats()
    {
        var chest = Chest(
            new PowerupChanceGroup { Percentage = 60, Cards = [Card("a"), Card("b")] },
            new PowerupChanceGroup { Percentage = 40, Cards = [Card("c"), Card("d")] });
        chest.cardCountChances = [new CardCountChance { Count = 4, Weight = 1 }];
        chest.minCopiesPerCard = 1;
        chest.maxCopiesPerCard = 1;
        // Every draw picks the first remaining candidate.
        var result = chest.Roll(new ScriptedRandom([0.5f, 0f, 0f, 0f, 0f, 1f]));
        Assert.Equal(["a", "b", "c", "d"], result.PowerupCards.Select(c => c.Id));
    }

    [Theory]
    // With groups of 60 % (two cards) and 40 % (one): a 30 %, b 30 %, c 40 % for the first draw.
    [InlineData(0.0f, "a")]
    [InlineData(0.29f, "a")]
    [InlineData(0.31f, "b")]
    [InlineData(0.59f, "b")]
    [InlineData(0.61f, "c")]
    [InlineData(1.0f, "c")]
    public void FirstCardOdds(float draw, string expected)
    {
        var chest = Chest(
            new PowerupChanceGroup { Percentage = 60, Cards = [Card("a"), Card("b")] },
            new PowerupChanceGroup { Percentage = 40, Cards = [Card("c")] });
        chest.cardCountChances = [new CardCountChance { Count = 1, Weight = 1 }];
        // The script reads card count, card, oil. The card draw is scaled by the total of 100, so
        // 0.31 means 31, just past the 30 that belongs to "a".
        var result = chest.Roll(new ScriptedRandom([0f, draw, 1f]));
        Assert.Equal(expected, Assert.Single(result.PowerupCards).Id);
    }

    [Fact]
    public void AGroupWhoseCardsAreDrawnDropsOutWithItsShare()
    {
        var chest = Chest(
            new PowerupChanceGroup { Percentage = 90, Cards = [Card("a")] },
            new PowerupChanceGroup { Percentage = 10, Cards = [Card("b"), Card("c")] });
        chest.cardCountChances = [new CardCountChance { Count = 2, Weight = 1 }];
        // Second draw 0.49: with "a" gone the total is 10, split 5/5, so 4.9 lands on "b".
        var result = chest.Roll(new ScriptedRandom([0f, 0f, 0.49f, 1f]));
        Assert.Equal(["a", "b"], result.PowerupCards.Select(c => c.Id));
    }

    [Fact]
    public void OneCardInAllGivesOneTypeEvenWhenFourAreDrawn()
    {
        var card = Card("only");
        // The same card listed twice and a null entry leave a single candidate, so a chest asking
        // for four types must stop after one.
        var chest = Chest(new PowerupChanceGroup { Percentage = 50, Cards = [card, card, null] });
        chest.cardCountChances = [new CardCountChance { Count = 4, Weight = 1 }];
        chest.minCopiesPerCard = 3;
        chest.maxCopiesPerCard = 1;
        // One card draw is enough because no candidate is left after it; the next float, 1, is
        // already the oil draw. The integer 2 is the number of copies.
        var result = chest.Roll(new ScriptedRandom([0f, 0.3f, 1f], [2]));
        Assert.Equal(["only", "only"], result.PowerupCards.Select(c => c.Id));
        // The fields were set the wrong way round, 3 and 1, and the properties hand them back in
        // order. Without that, the scripted 2 would fall outside the range given to Range.
        Assert.Equal(1, chest.MinCopiesPerCard);
        Assert.Equal(3, chest.MaxCopiesPerCard);
    }

    [Fact]
    public void NoUsableGroupsGivesNoCardsButStillOil()
    {
        // Neither group can supply a card: one has no share, the other has no cards.
        var chest = Chest(new PowerupChanceGroup { Percentage = 0, Cards = [Card("a")] }, new PowerupChanceGroup { Cards = [] });
        chest.oilChance = 1f;
        chest.minOil = 30;
        chest.maxOil = 10;
        // With no candidates there is no card draw, so the second float is the oil draw. The
        // reversed limits 30 and 10 must be put in order first, or the scripted 17 would fail the
        // range check in ScriptedRandom.
        var result = chest.Roll(new ScriptedRandom([0f, 1f], [17]));
        Assert.Empty(result.PowerupCards);
        Assert.Equal(17, result.OilAmount);
        Assert.Equal(0f, chest.PowerupChanceTotal);
    }

    /// <summary>
    /// The comparison includes equality: a draw of 0 wins even at chance 0, and a draw of 1 wins at
    /// chance 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 0.0001f, false)]
    [InlineData(1f, 1f, true)]
    [InlineData(0.5f, 0.6f, false)]
    public void OilChance(float chance, float draw, bool oil)
    {
        var chest = Chest();
        chest.oilChance = chance;
        // The count draw is consumed even though this chest has no groups, so the draw under test
        // has to come second.
        var result = chest.Roll(new ScriptedRandom([0f, draw], [20]));
        Assert.Equal(oil ? 20 : 0, result.OilAmount);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.70f, 1)]
    [InlineData(0.71f, 2)]
    [InlineData(0.96f, 3)]
    [InlineData(1f, 4)]
    public void DefaultCardCountWeights(float draw, int types)
    {
        // Five cards are on offer, one more than the highest count, so a lack of candidates can't
        // hide a wrong count.
        var chest = Chest(new PowerupChanceGroup { Percentage = 100, Cards = [Card("a"), Card("b"), Card("c"), Card("d"), Card("e")] });
        // Unscripted copies take the minimum, so the length of the list equals the number of types
        // as long as the default minimum is one copy. When fewer types are drawn, the oil draw
        // reads one of the zeros, which doesn't matter because only cards are counted.
        var result = chest.Roll(new ScriptedRandom([draw, 0f, 0f, 0f, 0f, 1f]));
        Assert.Equal(types, result.PowerupCards.Count);
    }

    [Fact]
    public void RandomRollsNeverRepeatATypeWithinAChest()
    {
        // A private seeded source: the engine's shared generator belongs to tests that seed it.
        var random = new SeededRandom(7);
        var cards = Enumerable.Range(0, 5).Select(i => Card("c" + i)).ToArray();
        // Taking four of five cards split three and two forces each roll to use up or cross
        // groups, where a repeat would be most likely.
        var chest = Chest(new PowerupChanceGroup { Percentage = 70, Cards = cards[..3] }, new PowerupChanceGroup { Percentage = 30, Cards = cards[3..] });
        chest.cardCountChances = [new CardCountChance { Count = 4, Weight = 1 }];
        chest.minCopiesPerCard = 1;
        chest.maxCopiesPerCard = 3;
        for (int i = 0; i < 300; i++)
        {
            var result = chest.Roll(random);
            var runs = result.PowerupCards.Select(c => c.Id).Distinct().ToArray();
            Assert.Equal(4, runs.Length);
            // A card's copies sit next to each other.
            int changes = result.PowerupCards.Zip(result.PowerupCards.Skip(1)).Count(p => p.First.Id != p.Second.Id);
            // Four blocks have three borders: a a b c c d changes three times, while a split block
            // such as a b a c d changes four times.
            Assert.Equal(3, changes);
            Assert.InRange(result.OilAmount, 0, 30);
        }
    }

    [Fact]
    public void OddsText()
    {
        // The entry with count 0 is left out, so the weights total 8, not 13, and count 6 is shown
        // as 4. That gives 1/8 = 12.5 %, printed as 12, and 6/8 = 75 %. The group without a share
        // is skipped too, so 50 of 80 is 62.5 %, printed as 62, and 30 of 80 is 37.5 %, printed as
        // 38.
        var chest = new ChestData
        {
            Name = "chest-rare",
            displayName = "Rare Chest",
            priceGold = 250,
            cardCountChances = [new() { Count = 1, Weight = 1 }, new() { Count = 6, Weight = 1 }, new() { Count = 2, Weight = 6 }, new() { Count = 0, Weight = 5 }],
            minCopiesPerCard = 2,
            maxCopiesPerCard = 4,
            oilChance = 0.125f,
            minOil = 40,
            maxOil = 90,
            powerupChanceGroups =
            [
                new PowerupChanceGroup { Percentage = 50, Cards = [Card("a", 1), Card("b", 2)] },
                new PowerupChanceGroup { Percentage = 0, Cards = [Card("x")] },
                new PowerupChanceGroup { Percentage = 30, Cards = [Card("c", 3)] },
            ],
        };
        Assert.Equal(
            "Rare Chest\nPrice: 250 gold\n\nDifferent card types per chest:" +
            "\n1 type(s): 12%\n4 type(s): 12%\n2 type(s): 75%" +
            "\nCopies per type: 2-4" +
            "\n\nOil chance: 12%\nOil amount: 40-90" +
            "\n\nFirst card type odds (selected types are excluded from subsequent draws):" +
            "\n62%: A Tier 1 B Tier 2\n38%: C Tier 3",
            chest.BuildOddsText());

        // A chest with nothing set still builds a text, from its default name and price, with a
        // closing line in place of the card odds.
        Assert.EndsWith("\n\nPowerups: no cards assigned", new ChestData().BuildOddsText());
        Assert.StartsWith("Common\nPrice: 100 gold", new ChestData().BuildOddsText());
    }

    [Theory]
    // Exact halves of the authored values round to even, even where binary floating point lands
    // just below the half (59 of 200 and 0.295 both come out as 29.4999...).
    [InlineData(59f, 141f, 0.295f, "30%", "70%", "30%")]
    [InlineData(1f, 7f, 0.125f, "12%", "88%", "12%")]
    [InlineData(3f, 5f, 0.005f, "38%", "62%", "0%")]
    public void OddsTextRoundsAuthoredHalvesToEven(float first, float second, float oilChance, string firstText, string secondText, string oilText)
    {
        var chest = new ChestData
        {
            displayName = "x",
            cardCountChances = [new() { Count = 1, Weight = first }, new() { Count = 2, Weight = second }],
            oilChance = oilChance,
        };
        // In the third case 3 of 8 is 37.5 and rises to 38, 5 of 8 is 62.5 and falls to 62, and
        // 0.5 falls to 0.
        string text = chest.BuildOddsText();
        Assert.Contains($"\n1 type(s): {firstText}\n2 type(s): {secondText}\n", text);
        Assert.Contains($"\n\nOil chance: {oilText}\n", text);
    }

    [Theory]
    [InlineData("  rare ", true)]
    [InlineData("RARE-BOX", true)]
    [InlineData("Shiny", true)]
    [InlineData("epic", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    public void MatchesRewardId(string? id, bool matches)
    {
        // An id may match the tier, the asset name or the display name, ignoring case and outer
        // spaces. A blank or null id matches nothing.
        var chest = new ChestData { Name = "rare-box", tier = ChestTier.Rare, displayName = "shiny" };
        Assert.Equal(matches, chest.MatchesRewardId(id));
    }

    [Fact]
    public void GrantRecordsCountsBeforeTheChestAndAddsOil()
    {
        var save = new FakeSave();
        save.CardCounts["a"] = 5;
        var result = new ChestOpenResult(new ChestData()) { OilAmount = 25 };
        var a = Card("a");
        result.PowerupCards.AddRange([a, a, Card("b")]);
        var wallet = new RecordingWallet();

        // Grant notes the old count of each card before adding copies. Card "a" goes from 5 to 7
        // yet is remembered as 5, not as the 6 it has between its two copies, and the unowned "b"
        // is remembered as 0.
        Assert.True(ChestRewardGrantService.Grant(result, save, wallet));
        Assert.Equal(7, save.CardCounts["a"]);
        Assert.Equal(1, save.CardCounts["b"]);
        Assert.True(result.TryGetCardCountBeforeGrant("a", out var before));
        Assert.Equal(5, before);
        Assert.True(result.TryGetCardCountBeforeGrant("b", out before));
        Assert.Equal(0, before);
        Assert.False(result.TryGetCardCountBeforeGrant(" ", out before));
        Assert.Equal([25], wallet.Added);
    }

    [Fact]
    public void GrantRefusesOilWithoutAWalletAndChangesNothing()
    {
        var save = new FakeSave();
        var result = new ChestOpenResult(null) { OilAmount = 5 };
        result.PowerupCards.Add(Card("a"));
        // The missing wallet has to be noticed before any card is added, otherwise the player
        // would keep the cards of a grant that reported failure.
        Assert.False(ChestRewardGrantService.Grant(result, save, null));
        Assert.Empty(save.CardCounts);
        Assert.False(ChestRewardGrantService.Grant(null, save, new RecordingWallet()));
        Assert.False(ChestRewardGrantService.Grant(result, null, new RecordingWallet()));
        // Without oil to pay out, a wallet isn't needed and the same result can be granted.
        result.OilAmount = 0;
        Assert.True(ChestRewardGrantService.Grant(result, save, null));
    }

    [Fact]
    public void RecordedCountsKeepTheFirstValue()
    {
        var result = new ChestOpenResult(null);
        // The negative count is stored as 0, and the later 9 is ignored, which is what keeps the
        // count from before the grant when a card comes up several times. An empty id is dropped,
        // and lookups are case-sensitive.
        result.RecordCardCountBeforeGrant("a", -3);
        result.RecordCardCountBeforeGrant("a", 9);
        result.RecordCardCountBeforeGrant("", 4);
        Assert.True(result.TryGetCardCountBeforeGrant("a", out var count));
        Assert.Equal(0, count);
        Assert.False(result.TryGetCardCountBeforeGrant("A", out _));
    }

    private sealed class SeededRandom(int seed) : IRandomSource
    {
        private readonly Random _random = new(seed);

        /// <summary>
        /// The upper bound of Next is exclusive, so adding one lets the value reach exactly 1 as
        /// well as 0. Floats hold whole numbers up to 2^24 exactly, so the steps stay even.
        /// </summary>
        public float Value => _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);

        /// <summary>
        /// Random.Next throws when the minimum exceeds the maximum, so an empty range returns the
        /// minimum instead.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
    }

    private sealed class RecordingWallet : IOilAccount
    {
        /// <summary>
        /// Keeps each call as its own entry, so a test can tell one payment of 25 from several that
        /// add up to it.
        /// </summary>
        public readonly List<int> Added = [];

        public void AddOil(int amount) => Added.Add(amount);
    }
}
