/*
 * Pins down how SeasonProgression maps day numbers to seasons, slots, objectives and rewards, both
 * for authored seasons and for the endless days after them. Most tests pass literal season arrays
 * or the 30-day Campaign to static methods and compare exact numbers, so a change to a formula or
 * limit shows up as a changed figure. Endless seasons have five slots, the last one being the boss
 * day. The remaining tests cover the data types that carry rewards, completion totals and season
 * validation.
 */
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public class SeasonProgressionTests
{
    /// <summary>Six seasons holding days 1 to 30: 4, 5, 5, 5, 5 and 6 days.</summary>
    internal static SeasonData[] Campaign()
    {
        // Day numbers run on across seasons instead of restarting: season 1 holds days 1 to 4,
        // season 2 days 5 to 9, and season 6 days 25 to 30. The first endless day is therefore 31,
        // in season 7.
        int[] sizes = [4, 5, 5, 5, 5, 6];
        var seasons = new SeasonData[sizes.Length];
        int day = 1;
        for (int s = 0; s < sizes.Length; s++)
        {
            var days = new DayData?[sizes[s]];
            for (int i = 0; i < sizes[s]; i++) days[i] = new DayData { DayNumber = day++ };
            seasons[s] = new SeasonData { SeasonNumber = s + 1, Days = days };
        }
        return seasons;
    }

    /// <summary>
    /// Expected values for the days after Campaign. Season and slot follow from the distance to day
    /// 31 in steps of five: day 39 is 8 days on, which gives season 7 + 1 = 8 and slot 3.
    /// </summary>
    public static TheoryData<int, int, int, DayObjectiveType, string, bool, LevelRewardType, int, int> EndlessDays => new()
    {
        // day, season, slot, objective, title, boss, reward type, reward amount, completion oil
        { 31, 7, 0, DayObjectiveType.ConvoyProtection, "Season 7 Convoy Protection", false, LevelRewardType.Oil, 1400, 6151 },
        { 32, 7, 1, DayObjectiveType.NeedleInTheFleet, "Season 7 Needle in the Fleet", false, LevelRewardType.None, 0, 6304 },
        { 33, 7, 2, DayObjectiveType.EliminateHostiles, "Season 7 Patrol 3", false, LevelRewardType.Gold, 50, 6459 },
        { 34, 7, 3, DayObjectiveType.Survival, "Season 7 Survival", false, LevelRewardType.None, 0, 6616 },
        { 35, 7, 4, DayObjectiveType.EliminateHostiles, "Season 7 Carrier Assault", true, LevelRewardType.Oil, 4550, 10840 },
        { 36, 8, 0, DayObjectiveType.ConvoyProtection, "Season 8 Convoy Protection", false, LevelRewardType.None, 0, 6936 },
        { 37, 8, 1, DayObjectiveType.NeedleInTheFleet, "Season 8 Needle in the Fleet", false, LevelRewardType.Gold, 55, 7099 },
        { 39, 8, 3, DayObjectiveType.Survival, "Season 8 Survival", false, LevelRewardType.Oil, 1850, 7431 },
    };

    [Theory]
    [MemberData(nameof(EndlessDays))]
    public void EndlessDaySequenceAndRewards(int dayNumber, int season, int slot, DayObjectiveType objective, string title,
        bool boss, LevelRewardType rewardType, int rewardAmount, int completionOil)
    {
        var seasons = Campaign();
        Assert.Equal(season, SeasonProgression.GetSeasonNumberForDay(seasons, dayNumber, 1));
        Assert.Equal(slot, SeasonProgression.GetDaySlotInSeason(seasons, dayNumber));
        Assert.Equal(boss, SeasonProgression.IsEndlessBossDay(seasons, dayNumber));

        // Starts from a blank day, so every value checked below was either filled in by the call
        // or is a default.
        var day = new DayData();
        SeasonProgression.ConfigureEndlessDayPresentation(seasons, day, dayNumber);
        Assert.True(day.IsProcedurallyGenerated);
        Assert.Equal(dayNumber, day.DayNumber);
        Assert.Equal(objective, day.ObjectiveType);
        Assert.Equal(title, day.Title);
        Assert.Equal(boss, day.IsBossLevel);
        Assert.Equal(rewardType, day.LevelReward.Type);
        Assert.Equal(rewardAmount, day.LevelReward.Amount);
        // Completion oil is separate from the level reward: day 31 pays 6151 for completion and
        // 1400 as its reward, and day 32 pays 6304 although it has no level reward.
        Assert.Equal(completionOil, SeasonProgression.GetEndlessCompletionOil(dayNumber, boss));
    }

    [Theory]
    [InlineData(1, 0, 2)]
    [InlineData(7, 2, 0)]
    [InlineData(2, 3, 1)]
    [InlineData(3, 2, 0)]
    [InlineData(4, 1, 3)]
    [InlineData(5, 0, 2)]
    public void GoldAndOilSlotsRotateOverSeasons(int season, int goldSlot, int oilSlot)
    {
        // Covers the four ordinary slots; the boss slot is left out of the rotation. Gold moves
        // back one slot each season, 0, 3, 2, 1 and then 0 again in season 5, and oil lies two
        // slots away from it. The other two slots give nothing.
        for (int slot = 0; slot < 4; slot++)
        {
            var reward = SeasonProgression.GetEndlessLevelReward(season, slot, false);
            var expected = slot == goldSlot ? LevelRewardType.Gold : slot == oilSlot ? LevelRewardType.Oil : LevelRewardType.None;
            Assert.Equal(expected, reward.Type);
            Assert.Equal(expected != LevelRewardType.None, reward.HasReward);
        }
    }

    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 25)]
    [InlineData(7, 50)]
    [InlineData(17, 100)]
    [InlineData(18, 100)]
    [InlineData(101, 100)]
    [InlineData(int.MaxValue, 100)]
    [InlineData(0, 20)]
    public void EndlessGoldGrowsWithSeasonAndIsNeverZero(int season, int gold)
    {
        // The amounts fit 20 + 5 × (season − 1) with a ceiling of 100: season 7 gives 20 + 30 = 50
        // and season 17 is the first to reach 100. Season 0 is treated like season 1.
        Assert.Equal(gold, SeasonProgression.GetEndlessGoldLevelRewardAmount(season));
    }

    [Theory]
    [InlineData(1, 2, false, 750)]
    [InlineData(7, 0, false, 1400)]
    [InlineData(7, 4, true, 4550)]
    [InlineData(8, 3, false, 1850)]
    [InlineData(int.MaxValue, 4, true, int.MaxValue)]
    public void EndlessOilRewards(int season, int slot, bool boss, int oil)
    {
        // The last case checks overflow: a boss reward for the highest possible season stops at
        // int.MaxValue instead of wrapping to a negative amount.
        var reward = SeasonProgression.GetEndlessLevelReward(season, slot, boss);
        Assert.Equal(LevelRewardType.Oil, reward.Type);
        Assert.Equal(oil, reward.Amount);
    }

    [Theory]
    [InlineData(31, false, 6151)]
    [InlineData(40, false, 7600)]
    [InlineData(35, true, 10840)]
    [InlineData(76, false, 15000)]
    [InlineData(1, false, 6151)]
    [InlineData(-100, true, 9841)]
    [InlineData(int.MaxValue, true, 15000)]
    [InlineData(int.MinValue, false, 6151)]
    public void CompletionOilStaysWithinBounds(int day, bool boss, int oil)
    {
        // Days before 31 count as day 31, so day 1 and int.MinValue both give 6151. At the other
        // end 15000 is the ceiling, reached by day 76 and also applied to boss days, and extreme
        // day numbers must not overflow on the way.
        Assert.Equal(oil, SeasonProgression.GetEndlessCompletionOil(day, boss));
    }

    [Fact]
    public void SeasonWithOnlyAnEmptyDayArrayCountsAsNoSeasons()
    {
        // Three ways to have no days: an empty array, a null season, and an array holding only a
        // null day.
        SeasonData?[] seasons = [new SeasonData { Days = [] }, null, new SeasonData { Days = [null] }];
        Assert.False(SeasonProgression.HasSeasons([new SeasonData { Days = [] }]));
        Assert.Equal(0, SeasonProgression.GetLastDayNumber([new SeasonData { Days = [] }]));
        Assert.Empty(SeasonProgression.BuildDaySequence(seasons));
        Assert.Empty(SeasonProgression.BuildDaySequence(null));
    }

    [Fact]
    public void WithoutSeasonsEveryDayFromFiveIsABossDay()
    {
        // With no seasons to search, the fallback passed as the last argument is returned, raised
        // to at least 1, so −4 becomes 1.
        Assert.Equal(3, SeasonProgression.GetSeasonNumberForDay(null, 40, 3));
        Assert.Equal(1, SeasonProgression.GetSeasonNumberForDay(null, 40, -4));
        Assert.Equal(1, SeasonProgression.GetSeasonFirstDayNumber(null, 40));
        DayObjectiveType[] expected =
            [DayObjectiveType.ConvoyProtection, DayObjectiveType.NeedleInTheFleet, DayObjectiveType.EliminateHostiles, DayObjectiveType.Survival];
        // Without authored days there is a single run starting at day 1. Days 1 to 4 take the four
        // ordinary slots, and later days stay on the boss slot instead of opening a new season,
        // which is why day 99 is still a boss day.
        for (int d = 1; d <= 4; d++)
        {
            Assert.Equal(expected[d - 1], SeasonProgression.GetEndlessObjectiveType(null, d));
            Assert.False(SeasonProgression.IsEndlessBossDay(null, d));
        }
        Assert.True(SeasonProgression.IsEndlessBossDay(null, 5));
        Assert.True(SeasonProgression.IsEndlessBossDay(null, 99));
        Assert.Equal(DayObjectiveType.EliminateHostiles, SeasonProgression.GetEndlessObjectiveType(null, 99));
    }

    [Fact]
    public void GapsAndDaysBeforeTheFirstSeasonResolveToNeighbouringSeasons()
    {
        var early = new SeasonData { SeasonNumber = 2, Days = [new DayData { DayNumber = 5 }, new DayData { DayNumber = 6 }] };
        var late = new SeasonData { SeasonNumber = 4, Days = [new DayData { DayNumber = 20 }, new DayData { DayNumber = 22 }] };
        SeasonData?[] seasons = [null, early, new SeasonData(), late];

        // Day 2 lies before all seasons and resolves to the first. Day 10 falls between 6 and 20
        // and goes to the later season, not the earlier. Day 21 is missing from the list but lies
        // within the range 20 to 22.
        Assert.Same(early, SeasonProgression.FindSeasonForDay(seasons, 2));
        Assert.Same(early, SeasonProgression.FindSeasonForDay(seasons, 5));
        Assert.Same(late, SeasonProgression.FindSeasonForDay(seasons, 10));
        Assert.Same(late, SeasonProgression.FindSeasonForDay(seasons, 21));
        Assert.Equal(22, SeasonProgression.GetLastDayNumber(seasons));
        Assert.Equal(4, SeasonProgression.GetSeasonNumberForDay(seasons, 21, 1));
        Assert.Equal(20, SeasonProgression.GetSeasonFirstDayNumber(seasons, 21));
        // Endless seasons count from the highest authored day, not the number of days.
        Assert.Equal(5, SeasonProgression.GetSeasonNumberForDay(seasons, 23, 1));
        // The highest authored day is 22 in season 4, so season 5 covers days 23 to 27 and day 28
        // opens season 6.
        Assert.Equal(23, SeasonProgression.GetSeasonFirstDayNumber(seasons, 27));
        Assert.Equal(28, SeasonProgression.GetSeasonFirstDayNumber(seasons, 28));
        Assert.Equal(6, SeasonProgression.GetSeasonNumberForDay(seasons, 28, 1));
    }

    [Fact]
    public void DaySequenceKeepsListOrderAndRepeats()
    {
        var a = new DayData { DayNumber = 3 };
        var b = new DayData { DayNumber = 1 };
        SeasonData?[] seasons = [new SeasonData { Days = [a, null, b] }, new SeasonData { Days = [a] }];
        // Null days are dropped, but the rest is neither sorted by number nor freed of repeats:
        // day 3 comes before day 1 and appears twice.
        Assert.Equal([a, b, a], SeasonProgression.BuildDaySequence(seasons));
        // The index counts null entries too, so day 1 is found at 2. Minus one means no match, and
        // a null list gives the same answer.
        Assert.Equal(2, SeasonProgression.FindDayIndex([null, a, b], 1));
        Assert.Equal(-1, SeasonProgression.FindDayIndex([a], 0));
        Assert.Equal(-1, SeasonProgression.FindDayIndex(null, 3));
    }

    [Fact]
    public void LevelRewardHasRewardByType()
    {
        Assert.False(new LevelReward().HasReward);
        // Gold and oil need an amount, and this one has none. A box needs a non-blank id or a
        // chest, whatever its amount; a card with just an amount, or an undefined type, does not
        // count as a reward.
        Assert.False(new LevelReward { Type = LevelRewardType.Gold }.HasReward);
        Assert.True(new LevelReward { Type = LevelRewardType.Oil, Amount = 1 }.HasReward);
        Assert.False(new LevelReward { Type = LevelRewardType.Box, BoxId = "  " }.HasReward);
        Assert.True(new LevelReward { Type = LevelRewardType.Box, BoxId = "rare" }.HasReward);
        Assert.True(new LevelReward { Type = LevelRewardType.Box, Chest = new ChestData() }.HasReward);
        Assert.False(new LevelReward { Type = LevelRewardType.Card, Amount = 3 }.HasReward);
        Assert.False(new LevelReward { Type = (LevelRewardType)9, Amount = 3 }.HasReward);
        // A missing reward object is read as no reward instead of throwing.
        Assert.False(new DayData { LevelReward = null! }.HasLevelReward);
    }

    [Fact]
    public void CompletionResultTotals()
    {
        var result = new DayCompletionResult { MatchOilDelta = -40, CompletionOilReward = 500, LevelOilReward = 100 };
        // Match losses count against the rewards: −40 + 500 + 100 = 560. HasLevelReward stays
        // false here, so the level oil amount alone does not set it.
        Assert.Equal(560, result.TotalOilDelta);
        Assert.False(result.HasLevelReward);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(8, true)]
    [InlineData(4, false)]
    [InlineData(7, false)]
    [InlineData(0, false)]
    public void SeasonValidationWarnsOutsideFourToSevenDays(int days, bool warns)
    {
        using var log = Brinehold.Testing.LogCapture.Start();
        // The array has the given length but holds only nulls, so the check goes by slots and not
        // by filled days. A length of 0 gives no warning.
        var season = new SeasonData { SeasonNumber = -2, Days = new DayData?[days] };
        season.Validate();
        // The number −2 is raised to 1 before the warning is written, which is why the message
        // names season 1.
        Assert.Equal(1, season.SeasonNumber);
        Assert.Equal(warns, log.Contains("Season 1 should contain 4 to 7 days."));
    }
}
