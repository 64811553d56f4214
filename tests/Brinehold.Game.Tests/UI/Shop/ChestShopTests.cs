/*
 * Drives the shop page through ShopFixture, which supplies the save, the clock, the wallet and a
 * menu running on a test engine. The tests call purchase, claim and info methods on the shop, or
 * tap its buttons, then compare gold, oil, labels and toasts with the save. Slot data changed
 * after the page opened reaches the labels only through a refresh, so such tests call RefreshAll
 * before asserting. Time comes from the fixture's clock, which the tests move separately from
 * engine frames.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Shop;

public sealed class ChestShopTests
{
    /// <summary>
    /// With 300 gold the limit falls between slots 1 and 2: 250 leaves 50, while 600 is refused and
    /// leaves all 300.
    /// </summary>
    [Theory]
    [InlineData(0, 100, true)]
    [InlineData(1, 250, true)]
    [InlineData(2, 600, false)]
    [InlineData(3, 1500, false)]
    public void Chest_slots_show_their_price_and_sell_only_when_the_gold_covers_it(int slot, int price, bool affordable)
    {
        using var f = new ShopFixture(s => s.Gold = 300);
        var offer = f.Shop.chestSlots[slot]!;
        Assert.Equal(GameplayUiText.FormatNumber(price), offer.priceText!.Text);
        // The button stays interactable even for a chest the player cannot pay for, so the refusal
        // has to come from PurchaseChest, with a toast.
        Assert.True(offer.purchaseButton!.Interactable);

        f.Shop.PurchaseChest(slot);
        f.Menu.Engine.Step();

        Assert.Equal(affordable ? 300 - price : 300, f.Save.Gold);
        Assert.Equal(affordable, f.Opening.IsShown);
        if (!affordable) Assert.Equal("سکه کافی ندارید", f.Toast);
        if (affordable) Assert.True(f.Save.PowerupCards.Sum(c => c.Count) > 0, "the chest's cards were granted");
    }

    [Fact]
    public void The_shop_tab_opens_the_shop_page_and_its_buttons_answer_taps()
    {
        // The page starts closed here, so that the tap on the tab is what opens it.
        using var f = new ShopFixture(s => s.Gold = 1000, open: false);
        f.Menu.Tap(f.Menu.Shell.tabs[f.Menu.Shell.FindTabIndex(MenuPageId.Shop)]!.button!.GameObject);
        f.Menu.Engine.StepSeconds(0.5f);
        Assert.True(f.Shop.GameObject.ActiveInHierarchy);

        f.Menu.Tap(f.Shop.chestSlots[0]!.infoButton!.GameObject);
        Assert.True(f.Shop.chestChanceRoot!.ActiveSelf);
        f.Menu.Tap(f.Shop.chestChanceCloseButton!.GameObject);
        Assert.False(f.Shop.chestChanceRoot.ActiveSelf);

        // Position 0 is the bottom of the list. Scrolling there and stepping a frame brings the
        // oil packs to where a tap can reach them.
        f.Shop.shopScrollView!.VerticalNormalizedPosition = 0f;
        f.Menu.Engine.Step();
        f.Menu.Tap(f.Shop.oilPackSlots[0]!.purchaseButton!.GameObject);
        // The starting 1000 gold is exactly the first oil pack's price, so a balance of zero also
        // shows that an exact match is enough to buy.
        Assert.Equal(0, f.Save.Gold);
    }

    [Fact]
    public void A_short_purchase_scrolls_back_to_the_gold_packs_at_the_top()
    {
        using var f = new ShopFixture(s => s.Gold = 0);
        // Starts at the bottom, since a list already at the top (1) would pass without any
        // scrolling.
        f.Shop.shopScrollView!.VerticalNormalizedPosition = 0f;
        f.Shop.PurchaseChest(0);
        f.Menu.Engine.StepSeconds(0.5f);
        Assert.Equal(1f, f.Shop.shopScrollView.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_chest_that_cannot_be_granted_gives_its_gold_back()
    {
        using var f = new ShopFixture(s => s.Gold = 500);
        var chest = ShopFixture.Chest("oily", (100f, [ShopFixture.Card("a")]));
        // A chance of 1 makes the oil certain, so the refusal does not depend on a random roll.
        chest.oilChance = 1f;
        f.Shop.chestSlots[0]!.chest = chest;
        // Oil is due but the manager has no wallet to take it, so the grant refuses.
        GameManager.Instance!.wallet = null;
        // Announced before the purchase, because the error is logged during the call.
        f.Menu.Engine.ExpectError("Could not grant chest 'oily'");
        using var log = LogCapture.Start();

        f.Shop.PurchaseChest(0);

        // The slot still costs 100, so a charge that was not returned would leave 400.
        Assert.Equal(500, f.Save.Gold);
        Assert.False(f.Opening.IsShown);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("oily", StringComparison.Ordinal));
    }

    [Fact]
    public void Slots_without_a_chest_or_oil_hide_their_buttons_and_a_negative_price_sells_for_nothing()
    {
        using var f = new ShopFixture(s => s.Gold = 0);
        f.Shop.chestSlots[3]!.chest = null;
        f.Shop.oilPackSlots[0]!.oilAmount = 0;
        // A price of -50 must count as zero: taken literally, the purchase would raise the balance
        // from 0 to 50.
        f.Shop.oilPackSlots[1]!.priceGold = -50;
        f.Shop.RefreshAll();

        Assert.False(f.Shop.chestSlots[3]!.purchaseButton!.GameObject.ActiveSelf);
        Assert.False(f.Shop.chestSlots[3]!.infoButton!.GameObject.ActiveSelf);
        Assert.Equal("", f.Shop.chestSlots[3]!.titleText!.Text);
        Assert.False(f.Shop.oilPackSlots[0]!.purchaseButton!.GameObject.ActiveSelf);
        Assert.Equal("", f.Shop.oilPackSlots[0]!.amountText!.Text);

        // Read just before buying, so the check measures only what this pack adds.
        int oil = f.Save.Oil;
        f.Shop.PurchaseOilPack(1);
        Assert.Equal(oil + f.Shop.oilPackSlots[1]!.oilAmount, f.Save.Oil);
        Assert.Equal(0, f.Save.Gold);
        Assert.Equal("نفت خریداری شد", f.Toast);
    }

    [Fact]
    public void Oil_for_gold_spends_the_price_and_refuses_when_short()
    {
        using var f = new ShopFixture(s => s.Gold = 1500);
        var pack = f.Shop.oilPackSlots[0]!;
        int oil = f.Save.Oil;
        f.Shop.PurchaseOilPack(0);
        Assert.Equal(1500 - pack.priceGold, f.Save.Gold);
        Assert.Equal(oil + pack.oilAmount, f.Save.Oil);

        // The first purchase leaves 500 of the 1500 gold, less than the pack's 1000, so this one
        // must change nothing but the toast.
        f.Shop.PurchaseOilPack(0);
        Assert.Equal(1500 - pack.priceGold, f.Save.Gold);
        Assert.Equal("سکه کافی ندارید", f.Toast);
    }

    // The 24-hour rule against the clock: hours since the last claim -> claimable, and the label.
    [Theory]
    [InlineData(24 * 3600, true, "دریافت")]
    [InlineData(24 * 3600 - 1, false, "۰۰:۰۰:۰۱")]
    [InlineData(-26 * 3600, false, "۵۰:۰۰:۰۰")]
    [InlineData(6 * 3600 + 59, false, "۱۷:۵۹:۰۱")]
    public void Free_oil_comes_back_24_hours_after_the_last_claim(int secondsSinceClaim, bool claimable, string label)
    {
        using var f = new ShopFixture();
        // The label shows 24 hours minus the time since the claim: 6:00:59 leaves 17:59:01. A
        // claim 26 hours in the future, as after the clock is set back, leaves 50 hours instead of
        // becoming claimable.
        f.Save.LastFreeOilClaimUtcTicks = (f.Now - TimeSpan.FromSeconds(secondsSinceClaim)).Ticks;
        f.Shop.RefreshAll();

        Assert.Equal(claimable, f.Shop.IsFreeOilClaimable());
        Assert.Equal(label, f.Shop.dailyFreeOil!.text!.Text);
        Assert.Equal(claimable, f.Shop.dailyFreeOil.claimButton!.Interactable);

        int oil = f.Save.Oil;
        // Called in the refused cases too, since the method must check the time itself and not
        // rely on the disabled button.
        f.Shop.ClaimDailyFreeOil();
        Assert.Equal(claimable ? oil + 25 : oil, f.Save.Oil);
        Assert.Equal(claimable ? "نفت رایگان دریافت شد" : "نفت رایگان هنوز آماده نیست", f.Toast);
    }

    [Fact]
    public void A_claim_starts_the_countdown_which_ticks_each_second_and_lights_the_shop_dot_again_when_due()
    {
        using var f = new ShopFixture();
        f.Save.LastFreeOilClaimUtcTicks = 0;
        f.Shop.ClaimDailyFreeOil();
        Assert.Equal(f.Now.Ticks, f.Save.LastFreeOilClaimUtcTicks);
        Assert.Equal("۲۴:۰۰:۰۰", f.Shop.dailyFreeOil!.text!.Text);
        // Loads the save again to prove that the claim was written out, not just changed in
        // memory.
        Assert.Equal(f.Now.Ticks, SaveSystem.LoadOrCreate().LastFreeOilClaimUtcTicks);

        // The clock moves 5 seconds but the engine only 1.1, so the label 23:59:55 shows that
        // frames trigger the update while the clock supplies the value.
        f.Now += TimeSpan.FromSeconds(5);
        f.Menu.Engine.StepSeconds(1.1f);
        Assert.Equal("۲۳:۵۹:۵۵", f.Shop.dailyFreeOil.text.Text);

        f.Now += TimeSpan.FromHours(24);
        f.Menu.Engine.StepSeconds(1.1f);
        Assert.Equal("دریافت", f.Shop.dailyFreeOil.text.Text);
        Assert.True(f.Shop.IsFreeOilClaimable());
    }

    [Fact]
    public void Free_oil_of_zero_is_never_claimable()
    {
        using var f = new ShopFixture();
        // Zero ticks satisfies the 24-hour rule, which leaves the zero amount as the only reason
        // to refuse.
        f.Save.LastFreeOilClaimUtcTicks = 0;
        f.Shop.dailyFreeOil!.oilAmount = 0;
        Assert.False(f.Shop.IsFreeOilClaimable());
    }

    [Fact]
    public void The_chance_panel_shows_one_row_per_group_with_its_share_of_the_first_card_and_clones_rows_as_needed()
    {
        using var f = new ShopFixture();
        // Shares are weight over total: 30 / 40 is 75% and 10 / 40 is 25%. The group with weight 0
        // gets no row.
        var chest = ShopFixture.Chest("odds",
            (30f, [ShopFixture.Card("a"), ShopFixture.Card("b")]), (10f, [ShopFixture.Card("c")]), (0f, [ShopFixture.Card("d")]));
        chest.minOil = 5;
        chest.maxOil = 40;
        f.Shop.chestSlots[0]!.chest = chest;

        f.Shop.ShowChestInfo(0);
        // Opened twice on purpose: the second call must reuse or replace the rows, not add to
        // them.
        f.Shop.ShowChestInfo(0);

        var rows = f.Shop.RuntimeChanceRows.Where(r => r.root!.ActiveSelf).ToArray();
        Assert.Equal(2, rows.Length);
        Assert.Equal("شانس انتخاب اول: " + GameplayUiText.FormatFloat(75f) + "%", rows[0].chanceText!.Text);
        Assert.Equal("شانس انتخاب اول: " + GameplayUiText.FormatFloat(25f) + "%", rows[1].chanceText!.Text);
        Assert.Equal("Chance Title 2", rows[1].chanceText!.Name);
        Assert.Equal("Chance Grid 2", rows[1].root!.Name);
        Assert.Equal([2, 1], rows.Select(r => r.Content!.GetComponentsInChildren<MenuPowerupPickerItemUI>().Length));
        Assert.Equal(GameplayUiText.FormatNumber(5) + "-" + GameplayUiText.FormatNumber(40), f.Shop.chestChanceOilText!.Text);
        // Titles and grids alternate in their shared parent.
        Assert.Equal([0, 1, 2, 3], new[] { rows[0].chanceText!.Transform, rows[0].root!.Transform, rows[1].chanceText!.Transform, rows[1].root!.Transform }
            .Select(t => t.GetSiblingIndex()));

        f.Shop.HideChestChance();
        Assert.False(f.Shop.chestChanceRoot!.ActiveSelf);
        // Closing also empties the grids, so cards from one chest cannot linger into the next one
        // shown.
        Assert.Empty(rows[0].Content!.GetComponentsInChildren<MenuPowerupPickerItemUI>());
    }

    [Fact]
    public void A_missing_chance_panel_is_reported_and_shows_nothing()
    {
        using var f = new ShopFixture();
        f.Shop.chestChanceRoot = null;
        using var log = LogCapture.Start();
        f.Shop.ShowChestInfo(0);
        Assert.Contains(log.Lines, l => l.Message == "Chest Chance Root is not assigned on MenuChestShopUI.");
    }

    [Fact]
    public void Before_a_game_manager_exists_nothing_is_bought()
    {
        using var engine = TestEngine.Create();
        var shop = new GameObject("Shop").AddComponent<MenuChestShopUI>();
        // The slot gets a valid chest, so an empty slot is not what stops the purchase. Both calls
        // must return without throwing although no manager, save or wallet was set up.
        shop.chestSlots[0]!.chest = ShopFixture.Chest("x", (10f, [ShopFixture.Card("a")]));
        shop.PurchaseChest(0);
        shop.ClaimDailyFreeOil();
        Assert.False(shop.IsFreeOilClaimable());
    }
}
