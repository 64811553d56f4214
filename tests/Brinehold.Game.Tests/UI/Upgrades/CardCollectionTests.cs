/*
 * Covers the Cards page of the upgrade screen: which cards the grid shows, how they are sorted,
 * when the red dots light and how the page switch behaves. Most layout checks go through Cards,
 * which prepares a save, picks a sort choice and opens the page, and then read the grid back with
 * Shown. The name order and the upgrade rule are checked directly on static methods with a fresh
 * save, without a screen.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Upgrades;

public sealed class CardCollectionTests
{
    /// <summary>
    /// The save is filled before the screen exists, and the sort choice is set before the tab
    /// opens, so the grid is already in the wanted order when a test reads it. The switch is not
    /// animated, so no engine steps are needed.
    /// </summary>
    private static UpgradeFixture Cards(Action<SaveData> prepare, int sort = 0)
    {
        var f = new UpgradeFixture(prepare);
        f.Tabs.SortChoice = sort;
        f.Tabs.SelectTab(UpgradeSectionTabsUI.TabType.Cards, animate: false);
        return f;
    }

    /// <summary>
    /// Sorting by sibling index gives the order the player sees, whatever order Items returns.
    /// </summary>
    private static string[] Shown(UpgradeFixture f) =>
        f.Items(f.Tabs.cardsGrid).OrderBy(i => i.Transform.GetSiblingIndex()).Select(f.Name).ToArray();

    [Fact]
    public void TheGridShowsOneWidgetPerOwnedCardAndTheOwnedShareOfTheCatalog()
    {
        using var f = Cards(s =>
        {
            s.AddPowerupCard("faster_refill", 1);
            s.AddPowerupCard("target_lock", 2);
            s.AddPowerupCard("water_explosion", 1);
            // An owned id the catalog lacks must neither get a widget nor raise the count, so the
            // expected number is 3, not 4.
            s.AddPowerupCard("not_in_catalog", 4);
        });
        int total = f.Screen.PowerupCatalog.Length;
        Assert.Equal("۳/" + GameplayUiText.FormatNumber(total), f.Tabs.collectedCardsText!.Text);
        Assert.Equal(3, Shown(f).Length);
        Assert.True(f.Tabs.cardsRoot!.ActiveSelf);
        Assert.False(f.Tabs.weaponsRoot!.ActiveSelf);
    }

    [Fact]
    public void MostCopiesComeFirstAndEqualCopiesFallBackToTheId()
    {
        using var f = Cards(s =>
        {
            s.AddPowerupCard("water_explosion", 5);
            s.AddPowerupCard("target_lock", 7);
            s.AddPowerupCard("faster_refill", 5);
        }, sort: 1);
        // Target lock leads with 7 copies. The other two tie at 5, and "faster_refill" sorts
        // before "water_explosion".
        Assert.Equal(["قفل روی هدف", "بارگیری سریع", "انفجار زیر آب"], Shown(f));
    }

    [Fact]
    public void StrongestSortsByLevelThenRarity()
    {
        using var f = Cards(s =>
        {
            s.AddPowerupCard("faster_refill", 1);
            s.AddPowerupCard("target_lock", 1);
            s.AddPowerupCard("gun_extended_mag", 10);
            // Index 2 is the third card added, gun_extended_mag, so this line depends on the order
            // of the calls above. Its ten copies do not raise its level by themselves.
            s.PowerupCards[2].Level = 3;
        });
        // Level 3 first; then the two level-1 cards by rarity (target lock is tier 3, the refill card lower).
        Assert.Equal(["خشاب بزرگ", "قفل روی هدف", "بارگیری سریع"], Shown(f));
    }

    [Theory]
    [InlineData("")]
    [InlineData("en-US")]
    [InlineData("fa-IR")]
    [InlineData("tr-TR")]
    public void TheNameOrderIsPersianOnEveryMachine(string culture)
    {
        var save = SaveSystem.CreateNew();
        PowerupCardData Card(string id, string name) => new() { id = id, displayName = name };
        // By code point ت (U+062A) comes before پ (U+067E); in the Persian alphabet پ comes before ت.
        var cards = new[] { Card("a", "تاب"), Card("b", "پل"), Card("c", "بار") };
        GameTest.InCulture(culture, () =>
        {
            var sorted = cards.ToList();
            // Choice 2 sorts by name. The result must not follow the current culture, which the
            // surrounding call changes for each case.
            sorted.Sort((x, y) => UpgradeSectionTabsUI.CompareCards(save, x, y, 2));
            Assert.Equal(["بار", "پل", "تاب"], sorted.Select(c => c.displayName));
        });
    }

    [Theory]
    [InlineData(1, 3, true)]
    [InlineData(1, 2, false)]
    [InlineData(9, 800, true)]
    [InlineData(9, 799, false)]
    [InlineData(10, 100000, false)]
    public void ACardIsUpgradeableBelowTheTopWithTheCopiesItsNextLevelNeeds(int level, int copies, bool upgradeable)
    {
        var save = SaveSystem.CreateNew();
        save.AddPowerupCard("faster_refill", copies);
        save.PowerupCards[0].Level = level;
        // Level 1 needs 3 copies and level 9 needs 800, so one copy fewer fails. Level 10 is the
        // top, where even 100000 copies do not help.
        Assert.Equal(upgradeable, UpgradeSectionTabsUI.HasUpgradeableCard(save, [new PowerupCardData { id = "faster_refill" }]));
    }

    [Fact]
    public void TheRedDotsLightAsSoonAsAGrantIsFlushed()
    {
        // Two copies are one short of the three that level 1 needs, so both dots start dark.
        using var f = new UpgradeFixture(s => s.AddPowerupCard("faster_refill", 2));
        Assert.False(f.Tabs.cardsButtonRedDot!.ActiveSelf);
        Assert.False(f.Menu.Shell.upgradeRedDot!.ActiveSelf);

        f.Save.AddPowerupCard("faster_refill", 1);
        // The dots are checked after the commit with no engine step between, so they must refresh
        // during the commit itself.
        GameManager.Instance!.CommitSave();

        Assert.True(f.Tabs.cardsButtonRedDot.ActiveSelf);
        Assert.True(f.Menu.Shell.upgradeRedDot.ActiveSelf);
    }

    [Fact]
    public void SpecialsOnlySaysItComesLater()
    {
        using var f = new UpgradeFixture();
        f.Tabs.specialsButton!.OnClick.Invoke();
        Assert.Equal("بهزودی", f.Toast);
        Assert.Equal(UpgradeSectionTabsUI.TabType.Weapons, f.Tabs.CurrentTab);
    }

    [Fact]
    public void ASecondSwitchDuringTheFirstSnapsToItsTargetAndSlidesOnFromThere()
    {
        using var f = new UpgradeFixture();
        var engine = f.Menu.Engine;
        f.Tabs.ShowCards();
        // Stopping 0.1 seconds in leaves the slide unfinished, with the outgoing page still
        // active.
        engine.StepSeconds(0.1f);
        Assert.True(f.Tabs.IsSwitchingPage);
        Assert.True(f.Tabs.weaponsRoot!.ActiveSelf);

        f.Tabs.ShowWeapons();
        var cardsGroup = f.Tabs.cardsRoot!.GetComponent<Engine.UI.CanvasGroup>()!;
        var weaponsGroup = f.Tabs.weaponsRoot.GetComponent<Engine.UI.CanvasGroup>()!;
        // The first switch was snapped to the Cards page, so the second starts fully from it.
        Assert.Equal(1f, cardsGroup.Alpha, 3);
        Assert.Equal(0f, weaponsGroup.Alpha, 3);
        engine.StepSeconds(0.3f);

        Assert.False(f.Tabs.IsSwitchingPage);
        Assert.True(f.Tabs.weaponsRoot.ActiveSelf);
        Assert.False(f.Tabs.cardsRoot.ActiveSelf);
        // The weapons page was faded out by the snap, so it must regain both full alpha and its
        // touch blocking, or it would stay visible but wrong to use.
        Assert.Equal(1f, weaponsGroup.Alpha);
        Assert.True(weaponsGroup.BlocksRaycasts);
    }

    [Fact]
    public void EveryVisitToTheTabStartsOnTheWeaponsPage()
    {
        using var f = new UpgradeFixture();
        f.Tabs.SelectTab(UpgradeSectionTabsUI.TabType.Cards, animate: false);
        // Leaving for another menu page and returning is what resets the choice; the Cards page
        // was open until then.
        f.Menu.Shell.SelectTabInternal(f.Menu.Shell.FindTabIndex(MenuPageId.Attack), instant: true, userInitiated: true);
        f.OpenUpgradeTab();
        Assert.Equal(UpgradeSectionTabsUI.TabType.Weapons, f.Tabs.CurrentTab);
        Assert.True(f.Tabs.weaponsRoot!.ActiveSelf);
    }
}
