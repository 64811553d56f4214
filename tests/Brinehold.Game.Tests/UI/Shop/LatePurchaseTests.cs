using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Game.Tests.Core;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI.Shop;

/// <summary>A store that answers later, when the test says so, as a real payment sheet does.</summary>
internal sealed class LateStore : IPurchaseService
{
    public readonly List<(string Id, Action<string, PurchaseOutcome> Finished)> Open = new();

    public bool IsAvailable => true;

    public void Purchase(string productId, Action<string, PurchaseOutcome> finished) => Open.Add((productId, finished));

    public bool TryGetListedPrice(string productId, out string price)
    {
        price = "";
        return false;
    }

    public void CompleteAll()
    {
        foreach (var (id, finished) in Open) finished(id, PurchaseOutcome.Completed);
        Open.Clear();
    }
}

public sealed class LatePurchaseTests
{
    [Fact]
    public void A_purchase_that_completes_after_the_shop_closed_is_kept_and_credited_by_the_next_shop()
    {
        using var f = new ShopFixture(s => s.Gold = 0);
        var store = new LateStore();
        f.Packs.purchaseService = store;
        string id = f.Packs.goldPacks[0]!.productId;
        f.Packs.RequestGoldPackPurchase(0);
        f.Packs.RequestGoldPackPurchase(0);
        Assert.Single(store.Open);

        // The menu goes away (a new scene starts) before the payment is confirmed.
        f.Menu.LoadMenu();
        store.CompleteAll();
        Assert.Equal(0, f.Save.Gold);
        Assert.Equal(new[] { id }, f.Save.PendingPurchaseProductIds);
        Assert.Equal(new[] { id }, f.Menu.Env.OnDisk().PendingPurchaseProductIds);

        // The next start's shop credits it once, in one commit with its removal.
        using var spy = new CommitSpy();
        f.Menu.LoadMenu();
        f.OpenShopTab();
        Assert.True(f.Save.Gold > 0);
        Assert.Empty(f.Save.PendingPurchaseProductIds);
        Assert.Contains(spy.Commits, c => c.Gold == f.Save.Gold && c.PendingPurchaseProductIds.Count == 0);
        Assert.DoesNotContain(spy.Commits, c => c.Gold > 0 && c.PendingPurchaseProductIds.Count > 0);
        int credited = f.Save.Gold;
        f.Menu.LoadMenu();
        f.OpenShopTab();
        Assert.Equal(credited, f.Save.Gold);
    }
}
