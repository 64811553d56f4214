/*
 * Exercises the menu's promo popup: which legacy starter reminder or campaign is picked on a menu
 * visit, when the popup may be closed, and what its action button does. Tests build their menu
 * through the Menu helper, which seeds a save, loads the scene and swaps the game's campaigns for
 * a plain schedule. Some then step engine time until the popup comes up, while others ask the
 * shell's selection and eligibility methods directly. The visit under test is the number of prior
 * visits plus one, because loading the menu counts as a visit itself.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu.Map;

public sealed class PromotionSchedulerTests
{
    /// <summary>
    /// The more callback runs after the default save values, so a test can override the install
    /// time or add progress. The configure callback edits the shell after its campaigns are cleared
    /// and before start-up loading is stepped through.
    /// </summary>
    private static MenuFixture Menu(int priorVisits, Action<SaveData>? more = null, Action<MenuBottomNavigation>? configure = null)
    {
        var menu = new MenuFixture(s =>
        {
            // Ten hours into the 48-hour starter offer leaves 38 hours, so neither the ending-soon
            // nor the expired rules apply by default.
            s.FirstInstallUtcTicks = (Core.SaveTestEnvironment.FixedNow - TimeSpan.FromHours(10)).Ticks;
            s.MenuOpenCount = priorVisits;
            s.MenuStoryCompleted = true;
            more?.Invoke(s);
        });
        // The shell can be found only once the scene is loaded, and the settings below must be in
        // place before the frames that lead to the popup are stepped.
        menu.Engine.Runtime.Scenes.Load(global::Brinehold.Scenes.MenuScene.SceneName);
        // The scheduler's own rules, without the campaigns and cadence the game's menu is built with.
        menu.Shell.promoCampaigns.Clear();
        // With a first entry of 2 and a step of 2, promos fall on visits 2, 4, 6 and so on; visit
        // 3 is skipped.
        menu.Shell.firstPromoMenuEntry = 2;
        menu.Shell.showPromoEveryNthMenuEntry = 2;
        configure?.Invoke(menu.Shell);
        menu.Engine.StepUntil(() => menu.Play.StartupLoadingFinished, maxFrames: 600);
        return menu;
    }

    private static MenuPromoCampaign Campaign(string id, MenuPromoAction action = MenuPromoAction.OpenShop, int priority = 0) =>
        new() { campaignId = id, action = action, priority = priority, headline = id };

    [Fact]
    public void WithoutCampaignsTheSecondVisitShowsTheStarterReminderOnce()
    {
        // One prior visit makes this the second, the one the reminder belongs to.
        using var menu = Menu(priorVisits: 1);
        menu.Engine.StepSeconds(2.5f);
        Assert.True(menu.Shell.IsPromoPopupVisible);
        Assert.True(menu.Save.StarterPackPopupSecondOpenShown);
        Assert.Contains(menu.Analytics.Events, e => e.Contains("MenuPromo:Shown:starter-legacy", StringComparison.Ordinal));

        // Its buy button asks what the shop's starter-pack card asks.
        var packs = EngineObject.FindFirstObjectByType<ShopManager>(includeInactive: true)!;
        var shopPrice = packs.specialPacks.First(p => p!.marksStarterPackBought)!.priceText!.Text;
        var popupPrice = menu.Shell.starterPackPopupBuyButton!.GetComponentsInChildren<Engine.UI.UiText>()
            .Where(t => t.GameObject.ActiveInHierarchy && t.Text.Length > 0).Select(t => t.Text);
        // The whole list is compared, so a second visible label on the button fails the test just
        // as a wrong price does.
        Assert.Equal([shopPrice], popupPrice);
    }

    [Theory]
    [InlineData(false, false, false, 0, 0)]
    [InlineData(true, false, false, 0, MenuBottomNavigation.StarterPackPopupLevel4)]
    [InlineData(true, true, false, 0, MenuBottomNavigation.StarterPackPopupLevel4)]
    [InlineData(false, true, true, 0, MenuBottomNavigation.StarterPackPopupLevel9)]
    [InlineData(false, false, true, 5, MenuBottomNavigation.StarterPackPopupUnderSixHours)]
    [InlineData(false, false, true, 7, 0)]
    public void LegacyTriggersComeInTheirOrder(bool level4, bool level9, bool secondOpenShown, int hoursLeft, int expected)
    {
        // The trigger choice takes the save and the time as arguments, so no engine or menu is
        // needed here.
        var now = new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);
        // The install time is counted back from the 48-hour offer: 5 hours left means installed 43
        // hours ago and triggers the under-six-hours reminder, while 7 left means 41 hours ago and
        // triggers nothing.
        var save = new SaveData
        {
            FirstInstallUtcTicks = (now - TimeSpan.FromHours(48 - hoursLeft)).Ticks, MenuOpenCount = 3,
            StarterPackPopupLevel4Pending = level4, StarterPackPopupLevel9Pending = level9, StarterPackPopupSecondOpenShown = secondOpenShown,
        };
        // Zero stands for rows where the remaining time should not matter. Left alone, the sum
        // above would put the install exactly 48 hours back, at the very end of the offer.
        if (hoursLeft == 0) save.FirstInstallUtcTicks = now.Ticks;
        // Marks the second-visit reminder as used in the row with no flags, so that no trigger
        // remains and 0 is expected.
        if (!level4 && !level9 && !secondOpenShown) { save.StarterPackPopupSecondOpenShown = true; }
        // The row with both levels pending expects the level 4 trigger, so level 4 goes before
        // level 9.
        Assert.Equal(expected, MenuBottomNavigation.NextLegacyTrigger(save, now));
    }

    [Fact]
    public void TheCloseButtonWaitsForTheDelayWhileTheTimerCountsDown()
    {
        using var menu = Menu(priorVisits: 1);
        // Stops on the first frame with the popup visible, so the first text recorded is the full
        // countdown.
        menu.Engine.StepUntil(() => menu.Shell.IsPromoPopupVisible, maxFrames: 300);
        var seen = new List<string> { menu.Shell.promoCloseTimerText!.Text };
        // A close request during the delay must be ignored, not remembered for later.
        menu.Shell.RequestPromoClose();
        Assert.True(menu.Shell.IsPromoPopupVisible);
        for (int i = 0; i < 3; i++)
        {
            menu.Engine.StepSeconds(1f);
            seen.Add(menu.Shell.promoCloseTimerText.Text);
        }
        // Four samples must give four distinct texts, so the timer has to change in each of the
        // three one-second steps and end up blank.
        Assert.Equal(new[] { "۳", "۲", "۱", "" }, seen.Distinct());
        menu.Shell.RequestPromoClose();
        Assert.False(menu.Shell.IsPromoPopupVisible);
        // Further waiting shows that a closed popup does not come back during the same visit.
        menu.Engine.StepSeconds(3f);
        Assert.False(menu.Shell.IsPromoPopupVisible);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void CampaignsShowOnEveryOtherVisitFromTheSecond(int visit, bool shows)
    {
        // Passing visit - 1 as prior visits makes the loaded menu the visit named in the row.
        using var menu = Menu(visit - 1, configure: s => s.promoCampaigns.Add(Campaign("shop")));
        menu.Engine.StepSeconds(2.5f);
        Assert.Equal(shows, menu.Shell.IsPromoPopupVisible);
        if (shows) Assert.Equal(new MenuPromoProgress { CampaignId = "shop", Impressions = 1, LastShownMenuOpen = visit }.Impressions,
            menu.Save.GetMenuPromoProgress("shop", false)!.Impressions);
    }

    [Fact]
    public void EqualCampaignsKeepListOrderAndFresherOrHigherPriorityWins()
    {
        using var menu = Menu(1, s => s.MenuPromoCampaignProgress.Add(new MenuPromoProgress { CampaignId = "seen", Impressions = 1, LastShownMenuOpen = 0 }));
        var shell = menu.Shell;
        shell.promoCampaigns.AddRange([Campaign("a"), Campaign("b")]);
        // Both have the same priority and no impressions, so the list order decides.
        Assert.Equal("a", shell.ChoosePromoCampaign()!.campaignId);
        shell.promoCampaigns.Add(Campaign("c", priority: 5));
        // Priority 5 beats 0 although this campaign was added last.
        Assert.Equal("c", shell.ChoosePromoCampaign()!.campaignId);
        shell.promoCampaigns.Clear();
        shell.promoCampaigns.AddRange([Campaign("seen", priority: 9), Campaign("new")]);
        // Impressions weigh more than priority: the unseen campaign wins against one with priority
        // 9 that was shown once.
        Assert.Equal("new", shell.ChoosePromoCampaign()!.campaignId);
    }

    [Theory]
    [InlineData(4, 6, true)]
    [InlineData(4, 5, false)]
    public void ACampaignCoolsDownForItsMenuEntries(int shownAt, int visit, bool candidate)
    {
        // With the campaign's default cooldown, last shown on visit 4, it is a candidate on visit
        // 6 (a gap of 2) but not on visit 5 (a gap of 1).
        using var menu = Menu(visit - 1, s => s.MenuPromoCampaignProgress.Add(new MenuPromoProgress { CampaignId = "c", Impressions = 1, LastShownMenuOpen = shownAt }));
        menu.Shell.promoCampaigns.Add(Campaign("c"));
        Assert.Equal(candidate, menu.Shell.ChoosePromoCampaign() is not null);
    }

    [Fact]
    public void AnUrgentStarterCampaignBeatsAFresherOne()
    {
        // Three impressions would normally put the starter campaign behind the unseen one; the
        // pending level 4 flag is what makes it urgent.
        using var menu = Menu(1, s => { s.StarterPackPopupLevel4Pending = true; s.MenuPromoCampaignProgress.Add(new MenuPromoProgress { CampaignId = "starter", Impressions = 3 }); });
        menu.Shell.promoCampaigns.AddRange([Campaign("fresh"), Campaign("starter", MenuPromoAction.BuyStarterPack)]);
        Assert.Equal("starter", menu.Shell.ChoosePromoCampaign()!.campaignId);
    }

    [Theory]
    [InlineData(MenuPromoEligibility.DuringStarterOffer, 10, false, true)]
    [InlineData(MenuPromoEligibility.StarterOfferEndingSoon, 10, false, false)]
    [InlineData(MenuPromoEligibility.StarterOfferEndingSoon, 44, false, true)]
    [InlineData(MenuPromoEligibility.AfterStarterOffer, 10, false, false)]
    [InlineData(MenuPromoEligibility.StarterExpired, 50, false, true)]
    [InlineData(MenuPromoEligibility.SocialRewardAvailable, 10, true, false)]
    [InlineData(MenuPromoEligibility.SocialRewardClaimed, 10, true, true)]
    public void EligibilityFollowsTheOfferAndTheShareReward(MenuPromoEligibility eligibility, int hoursSinceInstall, bool shared, bool eligible)
    {
        // Replaces the helper's install time. Against the 48-hour offer, 10 hours leaves 38, 44
        // leaves 4 and counts as ending soon, and 50 is two hours past the end.
        using var menu = Menu(1, s => { s.FirstInstallUtcTicks = (Core.SaveTestEnvironment.FixedNow - TimeSpan.FromHours(hoursSinceInstall)).Ticks; s.ShareRewardClaimed = shared; });
        var campaign = Campaign("e");
        campaign.eligibility = eligibility;
        Assert.Equal(eligible, menu.Shell.IsCampaignEligible(campaign));
    }

    [Fact]
    public void AnOpenUrlCampaignCountsItsActionAndTheBackKeyClosesItAfterTheDelay()
    {
        using var menu = Menu(1, configure: s =>
        {
            var c = Campaign("web", MenuPromoAction.OpenUrl);
            c.url = "https://example.org/news";
            s.promoCampaigns.Add(c);
        });
        // Installed after the menu is built, because the fixture's constructor resets the platform
        // services.
        var opener = RecordingUrlOpener.Install();
        menu.Engine.StepSeconds(2.2f);
        Assert.True(menu.Shell.IsPromoPopupVisible);
        menu.PressBack();
        // The popup has only just appeared, so the back key falls within the close delay and has
        // no effect.
        Assert.True(menu.Shell.IsPromoPopupVisible);
        menu.Engine.StepSeconds(3f);
        menu.Shell.RunActivePromoAction();
        Assert.False(menu.Shell.IsPromoPopupVisible);
        Assert.Equal("https://example.org/news", Assert.Single(opener.Opened));
        // Read back through the save system instead of the live save, so the action count must
        // have been written out.
        Assert.Equal(1, SaveSystem.LoadOrCreate().GetMenuPromoProgress("web", false)!.Actions);
    }

    [Fact]
    public void APurchaseWithoutTheStoresAnswerGrantsNothingAndStaysOpen()
    {
        using var menu = Menu(1, configure: s => s.promoCampaigns.Add(Campaign("starter", MenuPromoAction.BuyStarterPack)));
        menu.Engine.StepSeconds(2.2f);
        int gold = menu.Save.Gold;
        // No store answer is set up, so the purchase cannot complete: the popup stays, and neither
        // the bought flag nor the gold may change.
        menu.Shell.RunActivePromoAction();
        Assert.True(menu.Shell.IsPromoPopupVisible);
        Assert.False(menu.Save.StarterPackBought);
        Assert.Equal(gold, menu.Save.Gold);
    }
}
