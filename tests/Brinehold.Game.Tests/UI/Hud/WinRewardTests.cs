/*
 * Checks the result panel after a won day: which reward goes on which row, how amounts are signed,
 * and what the end of play does to time and to revives. The first row holds oil, the second gold,
 * and the second is hidden when there is no gold to show. Tests either run the whole end of the
 * day through ShowDayComplete or fill only the rows through RefreshWinRewards. Each uses a fresh
 * HUD fixture.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Hud;

public sealed class WinRewardTests
{
    /// <summary>
    /// Formats expected numbers with the HUD's own formatter, leaving signs and separators to be
    /// spelled out in the assertions.
    /// </summary>
    private static string Fa(int n) => GameplayUiText.FormatNumber(n);

    [Fact]
    public void GoldLevelRewardAndMapGoldShareTheSecondRowWithTheGoldIcon()
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        hud.ShowDayComplete(new DayData { DayNumber = 4 }, false, new DayCompletionResult
        {
            MatchOilDelta = 20, CompletionOilReward = 35, LevelRewardType = LevelRewardType.Gold, LevelRewardAmount = 50, MapGoldReward = 20,
        });

        // Match oil and completion oil are added, 20 + 35 = 55, while the two gold amounts below
        // stay separate terms on one line.
        Assert.Equal("+" + Fa(55), hud.primaryRewardText!.Text);
        Assert.True(hud.secondaryRewardRoot!.ActiveSelf);
        Assert.Equal("+" + Fa(50) + "  •  +" + Fa(20) + " سکه", hud.secondaryRewardText!.Text);
        Assert.Same(hud.winGoldRewardSprite, hud.secondaryRewardIcon!.Sprite);
        Assert.True(hud.secondaryRewardIcon.GameObject.ActiveSelf);
        Assert.Equal(Fa(4), hud.dayTitleText!.Text);
        Assert.Equal(Fa(0), hud.remainingShipsText!.Text);
    }

    /// <summary>
    /// An oil level reward never opens the gold row: its amount of 5 is absent from the text, and
    /// with 15 map gold the row reads 15, not 20. With no map gold the row is hidden for both
    /// types.
    /// </summary>
    [Theory]
    [InlineData(LevelRewardType.Oil, 0, false, "")]
    [InlineData(LevelRewardType.None, 0, false, "")]
    [InlineData(LevelRewardType.None, 30, true, "+۳۰ سکه")]
    [InlineData(LevelRewardType.Oil, 15, true, "+۱۵ سکه")]
    public void WithoutAGoodsRewardOnlyMapGoldOpensTheSecondRow(LevelRewardType type, int mapGold, bool shown, string text)
    {
        using var f = new HudFixture();
        var hud = f.Hud;
        hud.RefreshWinRewards(new DayCompletionResult { LevelRewardType = type, LevelRewardAmount = 5, MapGoldReward = mapGold });
        Assert.Equal(shown, hud.secondaryRewardRoot!.ActiveSelf);
        // The text is compared only for a visible row; what a hidden row holds is not part of the
        // rule.
        if (shown) Assert.Equal(text, hud.secondaryRewardText!.Text);
    }

    /// <summary>
    /// A loss keeps its minus, a gain gets a plus and zero has no sign. The completion reward is
    /// left at its default of 0, so the match result alone decides the sign.
    /// </summary>
    [Theory]
    [InlineData(-40, "-۴۰")]
    [InlineData(0, "۰")]
    [InlineData(7, "+۷")]
    public void TheOilRowIsSigned(int oil, string expected)
    {
        using var f = new HudFixture();
        f.Hud.RefreshWinRewards(new DayCompletionResult { MatchOilDelta = oil });
        Assert.Equal(expected, f.Hud.primaryRewardText!.Text);
    }

    [Fact]
    public void AWonMatchKeepsTheWorldMovingBehindTheResult()
    {
        using var f = new HudFixture();
        // Sets a known starting scale, as it is static, so the later check proves that ending the
        // day left it alone.
        Time.TimeScale = 1f;
        // With no result at all the panel still has to open: oil reads 0 and the gold row stays
        // hidden, as checked below.
        f.Hud.ShowDayComplete(new DayData(), false, null);
        Assert.True(f.Hud.IsGameplayEnded);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(f.Hud.winButtonsRoot!.ActiveSelf);
        Assert.False(f.Hud.reviveRoot!.ActiveSelf);
        Assert.Equal(f.Hud.winEndTitle, f.Hud.endTitleText!.Text);
        f.Engine.StepSeconds(2.3f); // the title fades in with the count-up and rests in the win colour
        Assert.Equal(f.Hud.winTitleColor, f.Hud.endTitleText.Color);
        Assert.False(f.Hud.secondaryRewardRoot!.ActiveSelf);
        Assert.Equal(Fa(0), f.Hud.primaryRewardText!.Text);
        // A revive after a win is refused: the base was never at zero.
        f.Hud.Revive();
        Assert.True(f.Hud.IsGameplayEnded);
    }
}
