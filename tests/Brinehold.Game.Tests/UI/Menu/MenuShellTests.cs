/*
 * Exercises the menu shell through taps and back presses: which tabs open, what a closed tab
 * answers, how the back button moves through its stages, and how visits are counted. Tests load
 * the menu with a save they may tune first, then read the shell, the toast, the sounds played or
 * the stored save. BackPressStage goes from 0 to 1 to 2, and the press after that quits.
 */
using Brinehold.Audio;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Menu;

public sealed class MenuShellTests
{
    private const string UpgradeLocked = "بعد از تکمیل مرحله اول باز میشود";
    private const string LeaderboardsSoon = "بزودی";

    /// <summary>
    /// The two day numbers decide only the Upgrade row: at 1 and 1 day one is not won yet, so the
    /// tab is closed. A blocked Leaderboards tab refuses at day 5 just as it does at day 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, MenuPageId.Upgrade, UpgradeLocked)]
    [InlineData(5, 5, MenuPageId.Leaderboards, LeaderboardsSoon, true)]
    [InlineData(1, 1, MenuPageId.Leaderboards, LeaderboardsSoon, true)]
    public void ClosedTabsRefuseWithTheErrorSoundAndTheirToast(int highest, int current, MenuPageId page, string toast, bool blockLeaderboards = false)
    {
        using var menu = new MenuFixture(s => { s.HighestDayUnlocked = highest; s.CurrentDayNumber = current; });
        menu.LoadMenu();
        // The menu opens its Leaderboards tab; a shell that keeps it closed says it comes later.
        if (blockLeaderboards) menu.Shell.blockLeaderboardTab = true;
        // Taken after the menu has loaded, so that the difference of one below can only come from
        // the tap.
        int errors = menu.Plays(GameAudioKey.Error);
        int attack = menu.Shell.FindTabIndex(MenuPageId.Attack);

        menu.Tap("Tab " + page);

        Assert.Equal(errors + 1, menu.Plays(GameAudioKey.Error));
        Assert.Equal(toast, menu.ToastText);
        Assert.Equal(attack, menu.Shell.SelectedIndex);
        Assert.True(menu.Shell.IsTabClosed(menu.Shell.FindTabIndex(page)));
    }

    [Fact]
    public void TheLeaderboardsTabOpensOntoTheBoardWhichSaysItIsUnavailableOffline()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        Assert.False(menu.Shell.IsTabClosed(menu.Shell.FindTabIndex(MenuPageId.Leaderboards)));
        menu.Tap("Tab " + MenuPageId.Leaderboards);
        Assert.Equal(menu.Shell.FindTabIndex(MenuPageId.Leaderboards), menu.Shell.SelectedIndex);
        var board = EngineObject.FindFirstObjectByType<Leaderboard>()!;
        Assert.Equal("جدول رتبه‌ها در دسترس نیست", board.statusText!.Text);
        // Covers the parents too: the right text on a page that is not shown would never reach the
        // player.
        Assert.True(board.statusText.GameObject.ActiveInHierarchy);
        // Its red dot sits on the tab, where it shows from any page.
        Assert.Equal("Tab " + MenuPageId.Leaderboards, board.rankChangedRedDot!.Transform.Parent!.Name);
        menu.Tap("OpenDetailedButton");
        Assert.True(board.DetailedVisible);
        menu.Tap("CloseButton");
        Assert.False(board.DetailedVisible);
    }

    [Fact]
    public void TheUpgradeTabOpensOnceDayOneIsWon()
    {
        // Day one counts as won once day 2 is unlocked; with 1 and 1 the same tab is closed.
        using var menu = new MenuFixture(s => { s.HighestDayUnlocked = 2; s.CurrentDayNumber = 2; });
        menu.LoadMenu();
        Assert.False(menu.Shell.IsTabClosed(menu.Shell.FindTabIndex(MenuPageId.Upgrade)));
    }

    [Fact]
    public void BackGoesHomeThenAsksThenQuitsAfterAFlush()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        var dialog = GameMessageSystem.Instance!;

        menu.PressBack();
        Assert.Equal((1, false), (menu.Shell.BackPressStage, dialog.IsShowingQuitConfirmation));

        menu.PressBack();
        Assert.Equal((2, true), (menu.Shell.BackPressStage, dialog.IsShowingQuitConfirmation));

        // Changed in memory only, with no commit, so reading 4321 back through LoadOrCreate shows
        // that the quitting press stored the save.
        menu.Save.Gold = 4321;
        Assert.False(menu.Engine.Runtime.App.QuitRequested);
        menu.PressBack();
        Assert.True(menu.Engine.Runtime.App.QuitRequested);
        Assert.Equal(4321, SaveSystem.LoadOrCreate().Gold);
    }

    [Fact]
    public void StayingOnTheQuitConfirmationStartsOverAndSettingsCloseOnTheSamePress()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        menu.PressBack();
        menu.PressBack();
        // Two presses have reached stage 2 with the quit question open. Closing it must clear the
        // stage, or the next press would quit.
        menu.Tap("CloseButton");
        Assert.Equal(0, menu.Shell.BackPressStage);

        menu.Shell.OpenSettings();
        Assert.True(menu.Shell.IsSettingsOpen);
        // One press does two things here: it closes the settings and moves the stage from 0 to 1.
        menu.PressBack();
        Assert.False(menu.Shell.IsSettingsOpen);
        Assert.Equal(1, menu.Shell.BackPressStage);
    }

    [Fact]
    public void TappingTheSelectedAttackTabResetsAPendingBackStage()
    {
        using var menu = new MenuFixture();
        menu.LoadMenu();
        menu.PressBack();
        Assert.Equal(1, menu.Shell.BackPressStage);
        // Attack is already selected, so no page changes and only the stage is cleared. If it
        // stayed at 1, a much later back press would open the quit question straight away.
        menu.Tap("Tab Attack");
        Assert.Equal(0, menu.Shell.BackPressStage);
    }

    [Fact]
    public void EachMenuVisitIsCountedAndTheCountStopsAtTheLargestInteger()
    {
        // The braces dispose the first fixture before the second is created, so the two menus and
        // their saves do not overlap.
        using (var menu = new MenuFixture(s => s.MenuOpenCount = 6))
        {
            menu.LoadMenu();
            Assert.Equal(7, SaveSystem.LoadOrCreate().MenuOpenCount);
        }
        // Plain int addition would wrap from 2147483647 to -2147483648, so the count has to stop
        // at the top.
        using (var menu = new MenuFixture(s => s.MenuOpenCount = int.MaxValue))
        {
            menu.LoadMenu();
            Assert.Equal(int.MaxValue, SaveSystem.LoadOrCreate().MenuOpenCount);
        }
    }
}
