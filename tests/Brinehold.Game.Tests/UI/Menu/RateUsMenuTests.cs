/*
 * Runs the rate-us prompt inside the real menu, where wins, visits and an earlier answer decide
 * whether it appears. Tests record wins through RateUs and then call Visit, which loads the menu
 * and gives the promotion queue time to act. Calling it twice on one fixture makes the second
 * visit of a run.
 */
using Brinehold.Engine;
using Brinehold.Game.Tests.UI.Menu.Map;
using Brinehold.Scenes;
using Game.AppUpdate;

namespace Brinehold.Game.Tests.UI.Menu;

/// <summary>The rate-us prompt in the real menu, shown by the promotion queue's rate-us campaign.</summary>
public sealed class RateUsMenuTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so this folder is in place before the menu fixture is made.
    /// Dispose takes them down in reverse.
    /// </summary>
    private readonly Brinehold.Testing.TempDataFolder _settings = new();
    private readonly MenuFixture _menu = new(s => s.MenuOpenCount = 1);

    public void Dispose()
    {
        _menu.Dispose();
        _settings.Dispose();
    }

    private RateUs Prompt => EngineObject.FindFirstObjectByType<RateUs>(includeInactive: true)!;

    private void Visit()
    {
        _menu.LoadMenu();
        // Start-up loading and the queue need this time; checked too early, a prompt that is
        // merely late would look like one that stays away.
        _menu.Engine.StepSeconds(2.5f);
    }

    /// <summary>
    /// Both halves are needed: the prompt must be on screen, and the queue must hold its campaign
    /// as the active one.
    /// </summary>
    private bool RateUsShown => Prompt.IsVisible && _menu.Shell.ActivePromoCampaign?.campaignId == MenuScene.RateUsCampaignId;

    [Fact]
    public void AfterThreeWinsThePromptWaitsForTheSecondVisitOfTheRunThenBeatsTheStarterReminder()
    {
        for (int i = 0; i < 3; i++) RateUs.RecordCompletedWin();
        Visit();
        Assert.False(Prompt.IsVisible);
        // The first visit shows the starter reminder instead.
        Assert.Equal(MenuScene.StarterCampaignId, _menu.Shell.ActivePromoCampaign?.campaignId);

        Visit();
        Assert.True(RateUsShown);
        Assert.Equal(1, StoredSettings.GetInt(RateUs.RequestsKey));
        Assert.Contains(_menu.Analytics.Events, e => e.Contains("MenuPromo:Shown:rate-us", StringComparison.Ordinal));

        // "Later" closes the popup; the next visit falls in the cooldown.
        _menu.Tap("LaterButton");
        Assert.False(_menu.Shell.IsPromoPopupVisible);
        Visit();
        Assert.False(Prompt.IsVisible);
    }

    [Fact]
    public void TwoWinsAreNotEnough()
    {
        RateUs.RecordCompletedWin();
        RateUs.RecordCompletedWin();
        // Visits twice because the first visit of a run shows no prompt even after three wins.
        // Only the second makes the missing third win the reason.
        Visit();
        Visit();
        Assert.False(Prompt.IsVisible);
    }

    [Fact]
    public void RatingCountsTheCampaignsActionAndEndsThePromptForGood()
    {
        var opener = RecordingUrlOpener.Install();
        // Stored before the rating so that RateButton has a page to open; the recording opener
        // then shows that exactly this address was asked for, once.
        StoredSettings.SetString(UpdateManager.StorePageKey, "https://store.example/brinehold");
        UpdateManager.EnsureExists();
        for (int i = 0; i < 3; i++) RateUs.RecordCompletedWin();
        Visit();
        Visit();
        Assert.True(RateUsShown);
        _menu.Tap("RateButton");
        Assert.Equal(["https://store.example/brinehold"], opener.Opened);
        Assert.False(_menu.Shell.IsPromoPopupVisible);
        Assert.Equal(1, _menu.Save.GetMenuPromoProgress(MenuScene.RateUsCampaignId, false)!.Actions);
        Assert.Contains(_menu.Analytics.Events, e => e.Contains("MenuPromo:Action:rate-us", StringComparison.Ordinal));
        // Moves the clock 30 days on, so that the prompt's absence is not just that of a visit
        // made moments after the last.
        _menu.Env.Now = _menu.Env.Now.AddDays(30);
        Visit();
        Assert.False(Prompt.IsVisible);
    }
}
