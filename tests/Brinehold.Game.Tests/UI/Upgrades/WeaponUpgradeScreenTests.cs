/*
 * Drives the weapon side of the upgrade screen: giving a first weapon, repairing stored levels,
 * buying, upgrading and displaying stats. Tests shape the save, and sometimes a LocationCatalog
 * with its own multipliers, before the fixture opens the page, since giving and repairing happen
 * during opening. They then act through OnWeaponClicked, which selects an owned weapon or tries to
 * buy one that is not, and UpgradeSelectedWeapon, which works on the current selection. Results
 * are read from the save, the panel texts, toasts, sounds, analytics and the log.
 */
using Brinehold.Audio;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Upgrades;

public sealed class WeaponUpgradeScreenTests
{
    [Fact]
    public void WithNoWeaponOwnedAndTheStarterUnavailableTheFirstOfferedWeaponIsGivenAtLevelOne()
    {
        // An empty ownership mask and zeroed levels force the screen to hand out a weapon, and the
        // starter is listed as unavailable, so it cannot be the choice.
        using var f = new UpgradeFixture(s => { s.UnlockedWeaponMask = 0; s.WeaponLevels = new int[4]; },
            UpgradeFixture.Location(starter: WeaponType.Missile, unavailable: WeaponType.Missile));

        // The list runs Missile, Gun, ...: the missile is not offered here, so the gun is the one given.
        Assert.True(f.Save.IsWeaponUnlocked(WeaponType.Gun));
        Assert.Equal((int)WeaponType.Gun, f.Save.SelectedWeaponId);
        Assert.Equal(1, f.Save.GetWeaponLevel((int)WeaponType.Gun));
        Assert.Equal("مسلسل", f.Screen.selectedWeaponNameText!.Text);
        // A weapon the location does not offer has its entry hidden as well.
        Assert.False(f.Entry(WeaponType.Missile).button!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Missile levels run from 1 to 20, and values outside go to the nearer end: -3 becomes 1, 25
    /// becomes 20. Opening the page is enough to trigger the repair; the test makes no further
    /// call.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(25, 20)]
    [InlineData(7, 7)]
    public void StoredLevelsOfOwnedWeaponsAreRepairedIntoTheTable(int stored, int repaired)
    {
        using var f = new UpgradeFixture(s => s.WeaponLevels[(int)WeaponType.Missile] = stored);
        Assert.Equal(repaired, f.Save.GetWeaponLevel((int)WeaponType.Missile));
    }

    /// <summary>
    /// Either day value at 2 is enough: highest 1 with current 2 sells, and so does highest 2 with
    /// current 1. The pair 1 and 1 stays locked.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(2, 1, true)]
    public void TheGunCanBeBoughtFromDayTwoForItsPriceTimesTheLocationsUnlockMultiplier(int highest, int current, bool sold)
    {
        using var f = new UpgradeFixture(s => { s.HighestDayUnlocked = highest; s.CurrentDayNumber = current; s.Oil = 5000; },
            UpgradeFixture.Location(unlock: 1.5f));

        f.Screen.OnWeaponClicked(f.IndexOf(WeaponType.Gun));

        Assert.Equal(sold, f.Save.IsWeaponUnlocked(WeaponType.Gun));
        // The gun costs 1000 before the multiplier: 1000 × 1.5 = 1500, leaving 3500. A refused
        // purchase leaves the oil untouched.
        Assert.Equal(sold ? 5000 - 1500 : 5000, f.Save.Oil);
        if (sold)
        {
            Assert.Equal(1, f.Save.GetWeaponLevel((int)WeaponType.Gun));
            Assert.Equal((int)WeaponType.Gun, f.Save.SelectedWeaponId);
            Assert.Equal(1, f.Menu.Plays(GameAudioKey.UnlockWeapon));
            // The event text is searched by parts, so its other fields may change without breaking
            // this test.
            Assert.Contains(f.Menu.Analytics.Events, e => e.Contains("WeaponUnlock", StringComparison.Ordinal) && e.Contains("Gun", StringComparison.Ordinal));
        }
        else Assert.Equal(MenuWeaponUpgradeUI.GunOnboardingLockedToast, f.Toast);
    }

    /// <summary>
    /// The required day must lie below the highest unlocked one: with day 4 required, highest 5
    /// opens the weapon, while highest 4 means day 4 is unlocked but not finished. A requirement of
    /// 0 means no wait.
    /// </summary>
    [Theory]
    [InlineData(4, 5, false)]
    [InlineData(4, 4, true)]
    [InlineData(0, 1, false)]
    public void OtherWeaponsWaitUntilTheirDayIsCompleted(int requiredDay, int highest, bool gated)
    {
        using var f = new UpgradeFixture(s => s.HighestDayUnlocked = highest);
        var drone = f.Entry(WeaponType.SingleDrone);
        // Set after the page is open, so the click has to read the requirement at that moment.
        drone.requiredCompletedDay = requiredDay;

        f.Screen.OnWeaponClicked(f.IndexOf(WeaponType.SingleDrone));

        Assert.Equal(!gated, f.Save.IsWeaponUnlocked(WeaponType.SingleDrone));
        if (gated) Assert.Equal("بعد از تکمیل روز " + GameplayUiText.FormatNumber(Math.Max(1, requiredDay)) + " باز میشود", f.Toast);
        else Assert.Equal(100000 - MenuWeaponUpgradeUI.DroneUnlockPriceOil, f.Save.Oil);
    }

    [Fact]
    public void AnUnlockWithoutEnoughOilOpensTheStoreDialogAndChangesNothing()
    {
        // One oil below the gun's base price of 1000. The fixture's default days already satisfy
        // the day rule, so oil is the sole obstacle.
        using var f = new UpgradeFixture(s => s.Oil = 999);
        f.Screen.OnWeaponClicked(f.IndexOf(WeaponType.Gun));
        Assert.False(f.Save.IsWeaponUnlocked(WeaponType.Gun));
        Assert.Equal(999, f.Save.Oil);
        Assert.True(GameMessageSystem.Instance!.IsVisible);
    }

    [Fact]
    public void AnUpgradePaysTheScaledPriceAndTheScreenShowsTheNextLevelsStats()
    {
        using var f = new UpgradeFixture(s => s.Oil = 1000, UpgradeFixture.Location(upgrade: 1.5f));
        var table = WeaponUpgradeData.GetFallback(WeaponType.Missile)!;
        var s = f.Screen;
        // The base price for leaving level 1 is 180, and 180 × 1.5 = 270.
        Assert.Equal("۲۷۰", s.upgradePriceText!.Text);
        Assert.Equal(GameplayUiText.FormatFloat(table.GetLevel(1)!.CurrentPower), s.powerText!.Text);
        Assert.Equal(GameplayUiText.FormatFloat(table.GetLevel(2)!.CurrentPower), s.nextPowerText!.Text);

        s.upgradeButton!.OnClick.Invoke();

        Assert.Equal(2, f.Save.GetWeaponLevel((int)WeaponType.Missile));
        Assert.Equal(1000 - 270, f.Save.Oil);
        Assert.Equal("۲ از ۲۰", s.selectedLevelText!.Text);
        // What stood in the next column before the click is now the current value, and the next
        // column has moved on to level 3.
        Assert.Equal(GameplayUiText.FormatFloat(table.GetLevel(2)!.CurrentPower), s.powerText.Text);
        Assert.Equal(GameplayUiText.FormatFloat(table.GetLevel(3)!.CurrentPower), s.nextPowerText.Text);
        Assert.Equal(GameplayUiText.FormatFloat(table.GetLevel(3)!.CurrentRadius), s.nextRadiusText!.Text);
        // Fractions are rounded up to whole oil. The multiplication uses decimal, so binary
        // rounding cannot push an exact product up to the next integer.
        Assert.Equal(GameplayUiText.FormatNumber((int)Math.Ceiling(table.GetUpgradePrice(2) * 1.5m)), s.upgradePriceText.Text);
        Assert.Equal(1, f.Menu.Plays(GameAudioKey.Upgrade));
    }

    [Fact]
    public void AnUpgradeWithoutEnoughOilShowsTheMessageAndKeepsTheLevel()
    {
        using var f = new UpgradeFixture(s => s.Oil = 10);
        f.Screen.UpgradeSelectedWeapon();
        Assert.Equal(1, f.Save.GetWeaponLevel((int)WeaponType.Missile));
        Assert.Equal(10, f.Save.Oil);
        // The count is left open, so more than one error sound is accepted.
        Assert.True(f.Menu.Plays(GameAudioKey.Error) > 0);
    }

    [Fact]
    public void AtTheLastLevelThePriceReadsMaxAndTheButtonIsOff()
    {
        // Level 20 is the last one, so there is no next level to price or show, hence MAX and the
        // dash.
        using var f = new UpgradeFixture(s => s.WeaponLevels[(int)WeaponType.Missile] = 20);
        Assert.Equal("MAX", f.Screen.upgradePriceText!.Text);
        Assert.False(f.Screen.upgradeButton!.Interactable);
        Assert.Equal("۲۰ از ۲۰", f.Screen.selectedLevelText!.Text);
        Assert.Equal("-", f.Screen.nextPowerText!.Text);
        int oil = f.Save.Oil;
        // Calls the method directly, past the disabled button, to prove that the method refuses
        // too.
        f.Screen.UpgradeSelectedWeapon();
        Assert.Equal(20, f.Save.GetWeaponLevel((int)WeaponType.Missile));
        Assert.Equal(oil, f.Save.Oil);
    }

    [Fact]
    public void TheUpgradeOfAWeaponThatIsNoLongerOwnedIsRefusedWithAWarningAndCostsNothing()
    {
        using var f = new UpgradeFixture(s => s.UnlockedWeaponMask = (1 << (int)WeaponType.Missile) | (1 << (int)WeaponType.Gun));
        f.Screen.OnWeaponClicked(f.IndexOf(WeaponType.Gun));
        // The gun stays selected while its ownership is taken back from outside the screen.
        f.Save.UnlockedWeaponMask = 1 << (int)WeaponType.Missile;
        // Read after the selection, so the comparison covers the upgrade attempt alone.
        int oil = f.Save.Oil;
        // Capturing starts here so that warnings from opening the menu cannot satisfy the assert
        // below.
        using var log = LogCapture.Start();

        f.Screen.UpgradeSelectedWeapon();

        Assert.Equal(oil, f.Save.Oil);
        Assert.Equal(1, f.Save.GetWeaponLevel((int)WeaponType.Gun));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("not unlocked", StringComparison.Ordinal));
    }

    /// <summary>
    /// For the gun one icon stands for up to ten rounds, and a started ten counts: 95 gives 10, 90
    /// gives 9. The other weapons tested show one icon per shot, and capacity 0 shows none.
    /// </summary>
    [Theory]
    [InlineData(WeaponType.Gun, 95, 10)]
    [InlineData(WeaponType.Gun, 90, 9)]
    [InlineData(WeaponType.Missile, 3, 3)]
    [InlineData(WeaponType.SingleDrone, 0, 0)]
    public void AmmunitionIconsCountTensOfRoundsForTheGunAndSingleShotsOtherwise(WeaponType weapon, int capacity, int icons)
    {
        Assert.Equal(icons, MenuWeaponUpgradeUI.GetAmmoIconCount(weapon, new WeaponUpgradeLevel { CurrentAmmoCapacity = capacity }));
    }

    [Fact]
    public void TheAmmunitionGridShowsTheCountOfTheSelectedWeapon()
    {
        using var f = new UpgradeFixture();
        // Counts the Image components under the grid, so a decoration added there would break the
        // match. Capacity and icon count are equal here because the missile is selected, with one
        // icon per shot.
        int shown = f.Screen.currentAmmoIconsGrid!.GameObject.GetComponentsInChildren<Engine.UI.Image>().Length;
        Assert.Equal(WeaponUpgradeData.GetFallback(WeaponType.Missile)!.GetLevel(1)!.CurrentAmmoCapacity, shown);
    }

    [Fact]
    public void ReturningToTheUpgradeTabKeepsTheWeaponThePlayerChose()
    {
        // Both weapons are owned from the start, so the click selects the gun without a purchase.
        using var f = new UpgradeFixture(s => s.UnlockedWeaponMask = (1 << (int)WeaponType.Missile) | (1 << (int)WeaponType.Gun));
        Assert.Equal(f.IndexOf(WeaponType.Missile), f.Screen.SelectedIndex);
        f.Screen.OnWeaponClicked(f.IndexOf(WeaponType.Gun));
        // Leaving for another tab and coming back opens the page again, the moment at which the
        // choice could be reset.
        f.Menu.Shell.SelectTabInternal(f.Menu.Shell.FindTabIndex(MenuPageId.Attack), instant: true, userInitiated: true);
        f.Menu.Engine.Step();
        f.OpenUpgradeTab();
        Assert.Equal(f.IndexOf(WeaponType.Gun), f.Screen.SelectedIndex);
        // The highlight is checked along with the index, since the two could drift apart.
        Assert.True(f.Entry(WeaponType.Gun).selectedImage!.ActiveSelf);
        Assert.False(f.Entry(WeaponType.Missile).selectedImage!.ActiveSelf);
    }
}
