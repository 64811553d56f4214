/*
 * Covers packs bought through a purchase service: gold packs with their first-purchase bonus, and
 * special packs, among them the timed starter pack. A request goes from the pack panel to the
 * service, whose callback reports an outcome, and only a completed one leads to crediting. Some
 * tests call GrantPack directly to skip the store and check crediting alone. Crediting touches the
 * save, the wallet, the chest and the list of unbound grants, so the failure tests check that none
 * of the saved results is left half done.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Shop;

public sealed class PackPanelTests
{
    /// <summary>
    /// The two helpers split the special packs by the flag that marks the starter pack as bought,
    /// not by position or product id. First throws if the fixture has no such pack, which fails the
    /// test at once.
    /// </summary>
    private static SpecialPackSlot Starter(ShopFixture f) => f.Packs.specialPacks.First(p => p!.marksStarterPackBought)!;
    private static SpecialPackSlot Special(ShopFixture f) => f.Packs.specialPacks.First(p => !p!.marksStarterPackBought)!;

    [Fact]
    public void The_first_gold_purchase_doubles_the_gold_and_later_ones_add_the_repeat_gift()
    {
        using var f = new ShopFixture(s => s.Gold = 0);
        var pack = f.Packs.goldPacks[0]!;
        // The sums below rest on this base amount: the first purchase gives 500 + 500 = 1000, the
        // second 500 + 100 = 600, for 1600 in total.
        Assert.Equal(500, pack.amount);
        Assert.True(f.Packs.firstGoldPurchaseX2UI!.ActiveSelf);
        Assert.Equal("+" + GameplayUiText.FormatNumber(500) + " هدیه", pack.giftText!.Text);

        f.Packs.RequestGoldPackPurchase(0);
        Assert.Equal(1000, f.Save.Gold);
        Assert.False(f.Packs.firstGoldPurchaseX2UI.ActiveSelf);
        // The first-purchase bonus is shared by the gold packs, so buying one drops the gift label
        // to 100 on all of them.
        Assert.All(f.Packs.goldPacks, p => Assert.Equal("+" + GameplayUiText.FormatNumber(100) + " هدیه", p!.giftText!.Text));

        f.Packs.RequestGoldPackPurchase(0);
        Assert.Equal(1600, f.Save.Gold);
        // Each purchase leaves its own record, in order, holding the full gold including the gift
        // and whether it used the first-purchase bonus.
        Assert.Equal([("gold_pack_small", 1000, true), ("gold_pack_small", 600, false)],
            f.Save.UnboundIapGrants.Select(g => (g.Sku, g.Gold, g.FirstGoldPurchaseBonusClaimed)));
        Assert.Equal(1600, SaveSystem.LoadOrCreate().Gold);
    }

    [Fact]
    public void Buying_one_special_pack_takes_every_other_special_pack_off_offer_but_not_the_starter_pack()
    {
        using var f = new ShopFixture();
        var special = Special(f);
        int drones = f.Wallet.Drones;
        f.Packs.RequestSpecialPackPurchase(Array.IndexOf(f.Packs.specialPacks, special));
        // Ends the chest reveal that the purchase started before the panel is inspected.
        f.FinishReveal();

        Assert.True(f.Save.SpecialPackBought);
        Assert.Equal(ShopManager.PackUnavailableText, special.priceText!.Text);
        Assert.NotEqual(ShopManager.PackUnavailableText, Starter(f).priceText!.Text);
        Assert.Equal(drones + special.droneAmount, f.Wallet.Drones);
        var grant = Assert.Single(f.Save.UnboundIapGrants);
        Assert.Equal((special.productId, special.goldAmount, true, false), (grant.Sku, grant.Gold, grant.SpecialPackBought, grant.StarterPackBought));
        // A lower bound only, because the pack's chest can add oil of its own on top of the fixed
        // amount.
        Assert.True(grant.Oil >= special.oilAmount);
        Assert.NotEmpty(grant.CardIds);

        // A second purchase of a pack no longer on offer is refused before the store is asked.
        f.Packs.RequestSpecialPackPurchase(Array.IndexOf(f.Packs.specialPacks, special));
        Assert.Single(f.Store.Requests);
        Assert.Equal(ShopManager.PackUnavailableText, f.Toast);
    }

    // Hours since the first install -> the starter pack is on offer.
    [Theory]
    [InlineData(0, true)]
    [InlineData(47, true)]
    [InlineData(48, false)]
    [InlineData(100, false)]
    public void The_starter_pack_is_offered_for_48_hours_from_the_first_install(int hours, bool offered)
    {
        using var f = new ShopFixture();
        // The offer ends at exactly 48 hours: at 47 one hour is left on the countdown, at 48 the
        // label is empty and the purchase is refused.
        f.Save.FirstInstallUtcTicks = (f.Now - TimeSpan.FromHours(hours)).Ticks;
        Assert.Equal(offered, ShopManager.IsPackAvailable(Starter(f), f.Save, f.Now));
        f.Packs.RefreshSpecialPackVisibility();
        Assert.Equal(offered ? GameplayUiText.FormatCountdown(TimeSpan.FromHours(48 - hours)) : "", Starter(f).countdownText!.Text);
        Assert.Equal(offered, f.Packs.TryPurchaseStarterPack());
    }

    [Fact]
    public void A_starter_pack_with_a_chest_is_marked_bought_before_its_chest_and_announced_before_the_reveal()
    {
        using var f = new ShopFixture();
        var seen = new List<(string Id, bool Bought, bool Revealing, int Cards)>();
        // The handler copies the state at the moment the event fires. Checking after the call
        // would be too late, as the reveal is open by then.
        f.Packs.SpecialPackGranted += id => seen.Add((id, f.Save.StarterPackBought, f.Opening.IsShown, f.Save.PowerupCards.Sum(c => c.Count)));
        Assert.True(f.Packs.TryPurchaseStarterPack());
        var (id, bought, revealing, cards) = Assert.Single(seen);
        Assert.Equal((Starter(f).productId, true, false), (id, bought, revealing));
        // The chest's cards are already in the save when the event fires, although the reveal has
        // not been shown.
        Assert.True(cards > 0);
        Assert.True(f.Opening.IsShown);
        // Refused because the pack is now marked as bought; the 48 hours have not run out.
        Assert.False(f.Packs.TryPurchaseStarterPack());
    }

    [Theory]
    [InlineData(PurchaseOutcome.Cancelled, "خرید لغو شد")]
    [InlineData(PurchaseOutcome.Failed, "خرید انجام نشد، دوباره تلاش کنید")]
    [InlineData(PurchaseOutcome.Unavailable, "خرید در این دستگاه در دسترس نیست")]
    public void A_purchase_that_does_not_complete_credits_nothing_and_clears_its_mark(PurchaseOutcome outcome, string toast)
    {
        using var f = new ShopFixture(s => s.Gold = 0);
        f.Store.NextOutcome = outcome;
        // True means that the request was started, not that it succeeded. The fixture's store
        // answers within the call, so the toast can be checked on the next line.
        Assert.True(f.Packs.TryPurchaseSpecialPack(Special(f).productId));
        Assert.Equal(toast, f.Toast);
        Assert.False(f.Packs.IsSpecialPackPurchaseInProgress(Special(f).productId));
        Assert.Equal((0, false), (f.Save.Gold, f.Save.SpecialPackBought));
        Assert.Empty(f.Save.UnboundIapGrants);
    }

    [Fact]
    public void The_desktop_store_reports_purchases_unavailable_before_any_request_starts()
    {
        using var f = new ShopFixture(s => s.Gold = 0);
        // Without a service of its own the panel falls back to PurchaseServices.Current, which
        // here is the unavailable one.
        f.Packs.purchaseService = null;
        Assert.Same(UnavailablePurchaseService.Instance, PurchaseServices.Current);
        f.Menu.Tap(f.Packs.goldPacks[0]!.buyButton!.GameObject);
        Assert.Equal("خرید در این دستگاه در دسترس نیست", f.Toast);
        Assert.Equal(0, f.Save.Gold);
        // Despite its name, the check is given a gold pack's id here: the refusal must leave no
        // in-progress mark behind.
        Assert.False(f.Packs.IsSpecialPackPurchaseInProgress("gold_pack_small"));
    }

    [Fact]
    public void A_purchase_in_progress_refuses_a_second_request_for_the_same_pack()
    {
        using var f = new ShopFixture();
        // This store holds its answer back, which keeps the purchase in progress long enough to
        // try a second one.
        var store = new PendingStore();
        f.Packs.purchaseService = store;
        string id = Special(f).productId;
        Assert.True(f.Packs.TryPurchaseSpecialPack(id));
        // The lookup trims its argument, so a padded id finds the same mark.
        Assert.True(f.Packs.IsSpecialPackPurchaseInProgress(" " + id + " "));
        Assert.False(f.Packs.TryPurchaseSpecialPack(id));
        Assert.Single(store.Pending);
        // Finishing by hand runs the panel's callback, which must both clear the mark and credit
        // the pack.
        store.Pending[0].Finish(id, PurchaseOutcome.Completed);
        Assert.False(f.Packs.IsSpecialPackPurchaseInProgress(id));
        Assert.True(f.Save.SpecialPackBought);
    }

    [Fact]
    public void Product_ids_are_trimmed_for_a_promo_request_but_not_for_the_starter_check()
    {
        using var f = new ShopFixture();
        string id = Starter(f).productId;
        Assert.True(f.Packs.IsStarterPackProduct(id));
        // The starter check compares the id as given, so callers must pass it without padding,
        // unlike the request below.
        Assert.False(f.Packs.IsStarterPackProduct("  " + id + " "));
        Assert.True(f.Packs.TryPurchaseSpecialPack("  " + id + " "));
        Assert.True(f.Save.StarterPackBought);
    }

    [Fact]
    public void Unknown_products_and_packs_already_bought_are_not_credited()
    {
        using var f = new ShopFixture(s => s.Gold = 0);
        f.Menu.Engine.ExpectError("Returned SKU does not belong to any of the products: nope");
        using var log = LogCapture.Start();
        f.Packs.GrantPack("nope");
        Assert.False(f.Packs.TryPurchaseSpecialPack("missing"));
        Assert.Contains(log.Lines, l => l.Message == "Promo popup could not find special-pack SKU 'missing'.");

        // Sets the flag directly and skips the store, so GrantPack itself has to refuse a pack
        // that is already owned.
        f.Save.SpecialPackBought = true;
        f.Packs.GrantPack(Special(f).productId);
        Assert.Equal(0, f.Save.Gold);
        Assert.Empty(f.Save.UnboundIapGrants);
    }

    [Fact]
    public void A_pack_whose_chest_cannot_be_granted_credits_nothing_and_stays_on_offer()
    {
        using var f = new ShopFixture(s => s.Gold = 0);
        var special = Special(f);
        // Oil is made certain, and the pack's own amounts are zeroed below, so the chest is the
        // only part that needs the missing wallet.
        special.chestReward!.oilChance = 1f;
        (special.goldAmount, special.oilAmount, special.droneAmount) = (0, 0, 0);
        GameManager.Instance!.wallet = null;
        f.Menu.Engine.ExpectError("Could not grant chest");
        f.Packs.GrantPack(special.productId);
        // Put back before the assertions, so that a failing one cannot leave the changed chance on
        // the chest.
        special.chestReward.oilChance = 0.8f;
        Assert.False(f.Save.SpecialPackBought);
        Assert.Equal(0, f.Save.Gold);
        Assert.Empty(f.Save.UnboundIapGrants);
        Assert.Contains(f.Menu.Analytics.Events, e => e.Contains("IAP chest grant failed: " + special.productId, StringComparison.Ordinal));
    }

    [Fact]
    public void A_pack_that_cannot_be_credited_whole_grants_none_of_its_chest_and_stays_on_offer()
    {
        using var f = new ShopFixture(s => s.Gold = 0);
        var special = Special(f);
        // Guards the setup: with nothing of its own to credit, the pack would fail on its chest
        // instead, which is the case tested above.
        Assert.True(special.goldAmount + special.oilAmount + special.droneAmount > 0);
        GameManager.Instance!.wallet = null;
        f.Menu.Engine.ExpectError("completed without a wallet");
        f.Packs.GrantPack(special.productId);
        // Offered again, and buying it again must not find its chest cards granted already.
        Assert.False(f.Save.SpecialPackBought);
        // No cards means the missing wallet was noticed before the chest was granted, so a retry
        // cannot hand out the cards twice.
        Assert.Empty(f.Save.PowerupCards);
        Assert.Empty(f.Save.UnboundIapGrants);
    }

    [Fact]
    public void A_bound_cloud_account_keeps_no_unbound_grant()
    {
        // Unbound grants are kept only while no cloud player id is set. With one present the gold
        // is still credited, but no record is added.
        using var f = new ShopFixture(s => s.CloudPlayerId = "player-7");
        f.Packs.GrantPack("gold_pack_medium");
        Assert.Empty(f.Save.UnboundIapGrants);
        Assert.Equal(2400, f.Save.Gold);
    }

    /// <summary>
    /// Persian, Arabic-Indic and ASCII digits all count, while separators, spaces and letters are
    /// skipped, so "12 500 Rial" gives 12500. Null, empty or digitless text gives 0. Values past
    /// the int range stop at int.MaxValue instead of wrapping, and 2147483646 checks that the
    /// largest value below that limit is kept exact.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("رایگان", 0)]
    [InlineData("۴۹٬۰۰۰ ریال", 49000)]
    [InlineData("١٢٣,٤٥٦ IRR", 123456)]
    [InlineData("12 500 Rial", 12500)]
    [InlineData("999999999999", int.MaxValue)]
    [InlineData("2147483646", 2147483646)]
    [InlineData("2147483647", int.MaxValue)]
    public void ParseRial_reads_every_kind_of_digit_and_skips_the_rest(string? price, int expected) =>
        Assert.Equal(expected, ShopManager.ParseRial(price));

    [Fact]
    public void The_price_for_analytics_falls_back_to_the_store_listing()
    {
        using var f = new ShopFixture();
        // GrantPack receives only the product id, so the price in the event must come from this
        // listing, parsed to 49000.
        f.Store.ListedPrices["gold_pack_small"] = "۴۹٬۰۰۰ ریال";
        f.Packs.GrantPack("gold_pack_small");
        Assert.Contains(f.Menu.Analytics.Events, e => e.Contains("gold_pack_small", StringComparison.Ordinal) && e.Contains("49000", StringComparison.Ordinal));
    }

    /// <summary>A store whose purchases stay open until the test finishes them.</summary>
    private sealed class PendingStore : IPurchaseService
    {
        /// <summary>
        /// Purchase only stores the callback here, so nothing completes until a test invokes
        /// Finish, and the count shows how many requests reached the store.
        /// </summary>
        public readonly List<(string Id, Action<string, PurchaseOutcome> Finish)> Pending = new();
        public bool IsAvailable => true;
        public void Purchase(string productId, Action<string, PurchaseOutcome> finished) => Pending.Add((productId, finished));
        public bool TryGetListedPrice(string productId, out string price)
        {
            price = "";
            return false;
        }
    }
}
