/*
 * Checks the campaign page of the menu: which five days it shows, how it turns pages, which day is
 * selected and how challenge rewards are paid. Each test builds a MenuFixture from a prepared save
 * and the twenty-day catalog, calls LoadMenu, and then acts through taps or the Campaign methods.
 * Page turns are animated, so a test steps the engine until IsFading ends before it reads the
 * days. Results that must last are read back through SaveSystem.
 */
using Brinehold.Audio;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu;

public sealed class CampaignPageTests
{
    /// <summary>Twenty authored days in four seasons of five; day 5 pays a chest-free gold reward.</summary>
    private static LocationCatalog TwentyDays()
    {
        var seasons = new SeasonData?[4];
        for (int s = 0; s < 4; s++)
        {
            var days = new DayData?[5];
            for (int d = 0; d < 5; d++)
            {
                // Days are numbered across seasons, from 1 to 20: season index 1 and day index 2
                // give 1 * 5 + 2 + 1 = 8. The fifth day of each season, 5, 10, 15 and 20, is the
                // boss level.
                int number = s * 5 + d + 1;
                days[d] = new DayData { Name = "Day " + number, DayNumber = number, IsBossLevel = d == 4 };
            }
            seasons[s] = new SeasonData { Name = "Season " + (s + 1), SeasonNumber = s + 1, Title = "S" + (s + 1), Days = days };
        }
        return new LocationCatalog
        {
            Name = LocationCatalog.ResourceName,
            locations = [new LocationDefinition { locationId = "location-1", seasons = seasons }],
        };
    }

    /// <summary>
    /// A current day of 0 stands for "same as the latest unlocked".
    /// </summary>
    private static MenuFixture Menu(int latest, int current = 0) =>
        new(s => { s.HighestDayUnlocked = latest; s.CurrentDayNumber = current == 0 ? latest : current; }, TwentyDays());

    private static int[] Shown(MenuFixture menu) => menu.Campaign.ShownDays.Select(d => d!.DayNumber).ToArray();

    [Fact]
    public void PastTheLastAuthoredDayThePagesAreEndlessFives()
    {
        // Loading the menu selects the latest unlocked day, here 30, so day 22 is selected
        // explicitly to start from the page 21 to 25.
        using var menu = Menu(latest: 30, current: 22);
        menu.LoadMenu();
        menu.Campaign.SelectDay(22, playable: true);
        Assert.Equal([21, 22, 23, 24, 25], Shown(menu));

        // Going back from the first endless page lands on the last authored season, days 16 to 20,
        // so the two kinds of page join without a gap.
        menu.Campaign.ShowPreviousSeason();
        menu.Engine.StepUntil(() => !menu.Campaign.IsFading, maxFrames: 120);
        Assert.Equal([16, 17, 18, 19, 20], Shown(menu));

        menu.Campaign.ShowNextSeason();
        menu.Engine.StepUntil(() => !menu.Campaign.IsFading, maxFrames: 120);
        menu.Campaign.ShowNextSeason();
        menu.Engine.StepUntil(() => !menu.Campaign.IsFading, maxFrames: 120);
        Assert.Equal([26, 27, 28, 29, 30], Shown(menu));

        menu.Campaign.ShowPreviousSeason();
        menu.Engine.StepUntil(() => !menu.Campaign.IsFading, maxFrames: 120);
        Assert.Equal([21, 22, 23, 24, 25], Shown(menu));
    }

    /// <summary>
    /// The page after 21 to 25 starts at day 26. With 25 unlocked it stays shut; with 26 it opens.
    /// </summary>
    [Theory]
    [InlineData(25, false)]
    [InlineData(26, true)]
    public void TheNextEndlessPageOpensOnlyOnceItsFirstDayIsUnlocked(int latest, bool opens)
    {
        using var menu = Menu(latest);
        menu.LoadMenu();
        menu.Campaign.SelectDay(22, playable: true);
        Assert.Equal(opens, menu.Campaign.nextSeasonButton!.Interactable);
        // Called directly even when the button is disabled, so the method itself has to refuse the
        // turn and leave day 21 first.
        menu.Campaign.ShowNextSeason();
        menu.Engine.StepUntil(() => !menu.Campaign.IsFading, maxFrames: 120);
        Assert.Equal(opens ? 26 : 21, Shown(menu)[0]);
    }

    [Fact]
    public void TheSeasonFadeSwapsThePageAtItsDarkestAndBlocksInput()
    {
        using var menu = Menu(latest: 12);
        menu.LoadMenu();
        Assert.Equal([11, 12, 13, 14, 15], Shown(menu));
        menu.Campaign.ShowPreviousSeason();
        // One frame in, the group is already fading and blocks input, but the old days are still
        // shown; they change only later in the fade.
        menu.Engine.Step();
        var group = menu.Campaign.daySlotsGroup!;
        Assert.True(group.Alpha < 1f && !group.BlocksRaycasts);
        Assert.Equal(11, Shown(menu)[0]);
        menu.Engine.StepUntil(() => !menu.Campaign.IsFading, maxFrames: 120);
        Assert.Equal([6, 7, 8, 9, 10], Shown(menu));
        Assert.Equal((1f, true), (group.Alpha, group.BlocksRaycasts));
    }

    /// <summary>
    /// The save starts with day 3 selected and 7 unlocked. Loading moves the selection to 7, stores
    /// it and raises the change event.
    /// </summary>
    [Fact]
    public void EnablingThePageMakesTheLatestUnlockedDayTheSelectedOne()
    {
        using var menu = Menu(latest: 7, current: 3);
        int changes = 0;
        MenuSeasonProgressUI.SelectedDayChanged += () => changes++;
        menu.LoadMenu();
        var saved = SaveSystem.LoadOrCreate();
        Assert.Equal((7, 7), (saved.CurrentDayNumber, saved.HighestDayUnlocked));
        Assert.True(changes >= 1);
        Assert.True(menu.Campaign.daySlots.Single(t => t.DayNumber == 7).Playable);
    }

    /// <summary>
    /// With two days unlocked, day 4 only brings a toast. Day 1 is already passed but may still be
    /// chosen, and that choice is saved.
    /// </summary>
    [Fact]
    public void ALockedDayIsRefusedAndChangesNothing()
    {
        using var menu = Menu(latest: 2);
        menu.LoadMenu();
        menu.Tap("Day 4");
        Assert.Equal("این مرحله هنوز باز نشده است.", menu.ToastText);
        Assert.Equal(2, menu.Save.CurrentDayNumber);

        menu.Tap("Day 1");
        Assert.Equal(1, menu.Save.CurrentDayNumber);
        Assert.Equal(1, SaveSystem.LoadOrCreate().CurrentDayNumber);
    }

    [Fact]
    public void TheChallengePanelCopiesRowsAndAClaimPaysOnce()
    {
        using var menu = Menu(latest: 1);
        menu.LoadMenu();
        menu.Tap("ChallengesButton");
        var challenges = menu.Campaign.SelectedChallenges;
        Assert.True(challenges.Count >= 2);
        // One row per challenge, numbered from 1. The spelling "Challange" is the name the rows
        // really carry, so lookups by name depend on it.
        var rows = menu.Campaign.challengeRoot!.Children;
        Assert.Equal(challenges.Count, rows.Count);
        Assert.Equal(Enumerable.Range(1, rows.Count).Select(i => "Challange " + i), rows.Select(r => r.Name));

        var first = challenges[0];
        // Progress equal to the target makes the challenge claimable. It is written straight to
        // the save, so Refresh is needed before the row's button shows it.
        menu.Save.SetLevelChallengeProgress(first.Id, first.Target);
        menu.Campaign.Refresh();
        int gold = menu.Save.Gold;
        var claim = rows[0].FindDeep("Button")!.GameObject.GetComponent<Button>()!;
        Assert.True(claim.Interactable);

        menu.Tap(claim.GameObject);
        Assert.Equal(gold + first.RewardGold, menu.Save.Gold);
        Assert.Equal(1, menu.Plays(GameAudioKey.PurchaseCoin));
        Assert.Contains(menu.Analytics.Events, e => e.Contains("LevelReward ChallengeDay1", StringComparison.Ordinal));
        Assert.Equal("-", rows[0].FindDeep("CoinTxt")!.GameObject.GetComponent<UiText>()!.Text);
        Assert.False(claim.Interactable);
        // A second claim made past the disabled button must return false and leave the gold as it
        // was after the first payment.
        Assert.False(menu.Campaign.ClaimChallenge(first));
        Assert.Equal(gold + first.RewardGold, menu.Save.Gold);
    }
}
