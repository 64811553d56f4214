/*
 * Checks the built menu scene against what its controllers look up: filled widget references, one
 * shell and one GameManager, tabs in a fixed order, and child objects found by name. Both tests
 * load the real menu through MenuFixture and only read from it. The first covers the wiring, the
 * second compares the shown days and the season title with the campaign data.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Scenes;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu;

public sealed class MenuSceneContractTests
{
    [Fact]
    public void TheSceneWiresEveryWidgetTheMenuLooksUp()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();

        // Passing true includes inactive objects, so a second shell or GameManager that is hidden
        // fails as well.
        Assert.Single(EngineObject.FindObjectsByType<MenuBottomNavigation>(true));
        Assert.Single(EngineObject.FindObjectsByType<GameManager>(true));
        Assert.True(ToastSystem.HasInstance && GameMessageSystem.HasInstance);
        var shell = menu.Shell;
        // The sequences are compared in order, so swapping two tabs fails even when all four are
        // there.
        Assert.Equal([MenuPageId.Shop, MenuPageId.Attack, MenuPageId.Upgrade, MenuPageId.Leaderboards], shell.tabs.Select(t => t.page));
        Assert.All(shell.tabs, t => Assert.True(t.button is not null && t.anchor is not null && t.iconImage is not null && t.label is not null));
        // SelectedIndex is a position in tabs, not a MenuPageId value, so the page is translated
        // through FindTabIndex first.
        Assert.Equal(shell.FindTabIndex(MenuPageId.Attack), shell.SelectedIndex);
        Assert.NotNull(shell.selectionOverlay);
        Assert.NotNull(shell.settingsRoot);
        Assert.NotNull(shell.settingsCloseButton);
        var settings = shell.settingsPanel;
        // Widgets of different types share one array of object, so a single check covers them.
        // Assert.All reports a failure by index, which is how to find the missing one: index 0 is
        // soundSlider.
        Assert.All(new object?[]
        {
            settings.soundSlider, settings.musicSlider, settings.soundValueText, settings.musicValueText, settings.hapticsToggle,
            settings.thirtyFpsModeToggle, settings.lowQualityButton, settings.midQualityButton, settings.highQualityButton,
            settings.qualitySelectionOverlay,
        }, Assert.NotNull);

        var play = menu.Play;
        Assert.All(new object?[]
        {
            play.startButton, play.latestLevelProgressText, play.latestLevelProgressFill, play.startupLoadingPanel, play.startupLoadingFill,
            play.startupLoadingText, play.startupVersionText, play.startupTipText, play.sceneLoadingPanel, play.sceneLoadingFill,
            play.sceneLoadingText, play.sceneVersionText, play.sceneTipText,
        }, Assert.NotNull);

        var campaign = menu.Campaign;
        Assert.Equal(MenuScene.DayTileCount, campaign.daySlots.Count);
        Assert.All(new object?[]
        {
            campaign.seasonText, campaign.previousSeasonButton, campaign.nextSeasonButton, campaign.seasonTitleGroup, campaign.daySlotsGroup,
            campaign.challengePage, campaign.challengeOpenButton, campaign.challengeCloseButton, campaign.challengeRoot, campaign.challengeRedDot,
            campaign.challengeSummaryText, campaign.challengePageTitleText,
        }, Assert.NotNull);
        var row = campaign.challengeRoot!.GetChild(0);
        // These children are found by their exact object names, so the spelling "Challange Text"
        // is part of the contract, and renaming it on one side breaks the lookup. The ?. turns a
        // missing object into null, which NotNull then reports.
        Assert.All(new[] { "Challange Text", "Progress", "CoinTxt" }, n => Assert.NotNull(row.FindDeep(n)?.GameObject.GetComponent<UiText>()));
        Assert.NotNull(row.FindDeep("Fill")?.GameObject.GetComponent<Image>());
        Assert.NotNull(row.FindDeep("Button")?.GameObject.GetComponent<Button>());
        Assert.All(campaign.daySlots, t => Assert.True(t.dayText is not null && t.rewardRoot is not null && t.challengeRedDot is not null));
    }

    [Fact]
    public void TheFirstSeasonOfTheAuthoredCampaignIsShown()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        var first = menu.Campaign.ActiveSeasons!.First(s => s is not null)!;
        Assert.Equal(first.Days.Select(d => d!.DayNumber), menu.Campaign.ShownDays.Select(d => d!.DayNumber));
        Assert.Equal("فصل " + GameplayUiText.FormatNumber(first.SeasonNumber), menu.Campaign.seasonText!.Text);
        // The scene has a fixed set of DayTileCount tiles. The active ones must number exactly the
        // days of the season, so a spare tile left on would fail.
        Assert.Equal(first.Days.Length, menu.Campaign.daySlots.Count(t => t.GameObject.ActiveSelf));
    }
}
