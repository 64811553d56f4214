/*
 * Checks the rules that turn experience into levels, ranks and player names, and those that adapt
 * the difficulty to recent results. The first half calls the static AccountProgression functions
 * with values on both sides of each limit. The second half feeds battle results into a SaveData
 * and follows its tier and streaks from call to call, including values a damaged save could hold.
 * Generated names draw on GuidSource, which some tests replace to get known digits.
 */
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public sealed class AccountProgressionTests : IDisposable
{
    private readonly SaveTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Level n begins at (n - 1) squared times 100: level 3 at 400, level 5 at 1600 and level 50 at
    /// 240100. Negative experience gives level 1, and nothing goes beyond 50.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(99, 1)]
    [InlineData(100, 2)]
    [InlineData(399, 2)]
    [InlineData(400, 3)]
    [InlineData(1600, 5)]
    [InlineData(49 * 49 * 100 - 1, 49)]
    [InlineData(49 * 49 * 100, 50)]
    [InlineData(int.MaxValue, 50)]
    public void LevelCurve(int xp, int level) => Assert.Equal(level, AccountProgression.GetLevel(xp));

    /// <summary>
    /// The rows test the last level of one rank and the first of the next; the ranks change at
    /// levels 5, 15, 25 and 40.
    /// </summary>
    [Theory]
    [InlineData(1, AccountRank.Rookie)]
    [InlineData(4, AccountRank.Rookie)]
    [InlineData(5, AccountRank.Cadet)]
    [InlineData(14, AccountRank.Cadet)]
    [InlineData(15, AccountRank.Lieutenant)]
    [InlineData(24, AccountRank.Lieutenant)]
    [InlineData(25, AccountRank.Captain)]
    [InlineData(39, AccountRank.Captain)]
    [InlineData(40, AccountRank.Commander)]
    public void Ranks(int level, AccountRank rank) => Assert.Equal(rank, AccountProgression.GetRank(level));

    [Fact]
    public void ProgressInsideALevelAndAtTheTop()
    {
        // Level 2 runs from 100 to 400, so 150 is 50 into a span of 300, which is one sixth.
        var p = AccountProgression.GetProgress(150);
        Assert.Equal((2, 100, 400, 50, 300, AccountRank.Rookie), (p.Level, p.CurrentLevelXp, p.NextLevelXp, p.XpIntoLevel, p.XpForNextLevel, p.Rank));
        Assert.Equal(1f / 6f, p.NormalizedProgress, 5);

        // At the top level there is no next one: progress is fixed at 1 and the span is reported
        // as 1, not 0, so dividing by it stays defined.
        var top = AccountProgression.GetProgress(500000);
        Assert.Equal((50, 1f, AccountRank.Commander, 1), (top.Level, top.NormalizedProgress, top.Rank, top.XpForNextLevel));
    }

    /// <summary>
    /// A rank value outside the enum gets the lowest title instead of failing.
    /// </summary>
    [Theory]
    [InlineData(AccountRank.Rookie, "Rookie")]
    [InlineData(AccountRank.Commander, "Commander")]
    [InlineData((AccountRank)9, "Rookie")]
    public void RankTitles(AccountRank rank, string title) => Assert.Equal(title, AccountProgression.GetDefaultRankTitle(rank));

    /// <summary>
    /// Names are trimmed, cut to 24 UTF-16 units and trimmed again, since the cut may end on a
    /// space. An emoji takes two units: after 23 letters it would be split, so it is dropped whole;
    /// after 22 it just fits. Blank and null input gets a generated name.
    /// </summary>
    [Theory]
    [InlineData("  Nima  ", "Nima")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", "abcdefghijklmnopqrstuvwx")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaa bbbb", "aaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaa\U0001F600zz", "aaaaaaaaaaaaaaaaaaaaaaa")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaa\U0001F600zz", "aaaaaaaaaaaaaaaaaaaaaa\U0001F600")]
    [InlineData("   ", "ناوی ۰۰۰۰۰۱")]
    [InlineData(null, "ناوی ۰۰۰۰۰۱")]
    public void PlayerNames(string? input, string expected)
    {
        Assert.Equal(expected, AccountProgression.SanitizePlayerName(input));
        // Cleaning a cleaned name must change nothing, so a name does not shift each time it is
        // checked.
        Assert.Equal(expected, AccountProgression.SanitizePlayerName(expected));
    }

    [Fact]
    public void GeneratedNameTakesSixDigitsOfTheGuidsFirstWord()
    {
        // The first four bytes are read as an unsigned number and its last six digits are used:
        // 1234567890 gives 567890, and 4294967295 gives 967295. Read as signed, the second would
        // be -1.
        GuidSource.SetProvider(() => new Guid(BitConverter.GetBytes(1_234_567_890u).Concat(new byte[12]).ToArray()));
        Assert.Equal("ناوی ۵۶۷۸۹۰", AccountProgression.GenerateDefaultPlayerName());
        GuidSource.SetProvider(() => new Guid(BitConverter.GetBytes(uint.MaxValue).Concat(new byte[12]).ToArray()));
        Assert.Equal("ناوی ۹۶۷۲۹۵", AccountProgression.GenerateDefaultPlayerName());
    }

    [Fact]
    public void LegacyDefaultNameIsReplacedWhenSanitised()
    {
        // Spaces around the old default are ignored but case is not, so a player who typed
        // "captain" keeps that name.
        Assert.True(AccountProgression.IsLegacyDefaultPlayerName(" Captain "));
        Assert.False(AccountProgression.IsLegacyDefaultPlayerName("captain"));
        var s = new SaveData { PlayerName = " Captain " };
        s.EnsureValidShape();
        Assert.StartsWith("ناوی ", s.PlayerName);
    }

    [Fact]
    public void TierRisesAfterEverySecondStrongCleanWin()
    {
        var s = new SaveData();
        s.RecordAdaptiveDifficultyResult(true, 0.8f, true);
        Assert.Equal((0, 1), (s.AdaptiveDifficultyTier, s.AdaptiveWinStreak));
        s.RecordAdaptiveDifficultyResult(true, 0.8f, true);
        Assert.Equal((1, 0), (s.AdaptiveDifficultyTier, s.AdaptiveWinStreak));
        // Winning with half the health left still adds to the streak, but one such win does not
        // raise the tier.
        s.RecordAdaptiveDifficultyResult(true, 0.5f, true);
        Assert.Equal((1, 1), (s.AdaptiveDifficultyTier, s.AdaptiveWinStreak));
        // A win that is not clean lowers the tier by one and clears the streak, even with 0.9
        // health left.
        s.RecordAdaptiveDifficultyResult(true, 0.9f, false);
        Assert.Equal((0, 0), (s.AdaptiveDifficultyTier, s.AdaptiveWinStreak));
    }

    [Fact]
    public void LossesAndHardWinsLowerTheTierWithinItsRange()
    {
        var s = new SaveData { AdaptiveDifficultyTier = -3, AdaptiveWinStreak = 4 };
        // A win with little health left would lower the tier, but -3 is the lowest. It still
        // clears the win streak.
        s.RecordAdaptiveDifficultyResult(true, 0.2f, true);
        Assert.Equal((-3, 0, 0), (s.AdaptiveDifficultyTier, s.AdaptiveWinStreak, s.AdaptiveLossStreak));
        // Health is NaN to show that a loss copes with it. The loss streak stops at 99 after a
        // hundred losses.
        for (int i = 0; i < 100; i++) s.RecordAdaptiveDifficultyResult(false, float.NaN, true);
        Assert.Equal((-3, 99), (s.AdaptiveDifficultyTier, s.AdaptiveLossStreak));
        // Adding one to this value would wrap to a negative number; the streak must end at its
        // limit of 99.
        s.AdaptiveLossStreak = int.MaxValue;
        s.RecordAdaptiveDifficultyResult(false, 1f, true);
        Assert.Equal(99, s.AdaptiveLossStreak);
    }

    /// <summary>
    /// The streak starts at 1, so one good win is already the second and raises the tier. A step
    /// from int.MinValue or int.MaxValue must not wrap to the other end. Tier 10 ends at 3 after a
    /// loss, not 2, because the range is applied after the step.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, false, 0.9f, true, -3)]
    [InlineData(int.MinValue, true, 0.1f, true, -3)]
    [InlineData(10, false, 0.9f, true, 3)]
    [InlineData(int.MaxValue, true, 0.9f, true, 3)]
    public void ADamagedTierStepsWithinRangeWithoutWrapping(int tier, bool won, float health, bool clean, int expected)
    {
        var s = new SaveData { AdaptiveDifficultyTier = tier, AdaptiveWinStreak = 1 };
        s.RecordAdaptiveDifficultyResult(won, health, clean);
        Assert.Equal(expected, s.AdaptiveDifficultyTier);
    }

    /// <summary>
    /// The values fit 0.06 of difficulty per tier in both directions and 0.03 of reward per tier
    /// above zero: tier 3 gives 1.18 and 1.09. Negative tiers do not reduce the reward, and tier 9
    /// counts as 3.
    /// </summary>
    [Theory]
    [InlineData(3, 1.18f, 1.09f)]
    [InlineData(-3, 0.82f, 1f)]
    [InlineData(9, 1.18f, 1.09f)]
    [InlineData(0, 1f, 1f)]
    public void Multipliers(int tier, float difficulty, float reward)
    {
        var s = new SaveData { AdaptiveDifficultyTier = tier };
        Assert.Equal(difficulty, s.GetAdaptiveDifficultyMultiplier(), 5);
        Assert.Equal(reward, s.GetAdaptiveRewardMultiplier(), 5);
    }
}
