using Brinehold.Core;
using Brinehold.Game.Tests.Core;

namespace Brinehold.Game.Tests.UI.Shop;

/// <summary>
/// Every write a paid action causes holds either nothing spent or the whole grant: the writer spy
/// reads back each commit the action hands over, and a paid action hands over exactly one.
/// </summary>
public sealed class PaidActionCommitTests
{
    // (gold, oil, cards, special pack bought) of a record.
    private static (int Gold, int Oil, int Cards, bool Pack) Goods(SaveData s) => (s.Gold, s.Oil, s.PowerupCards.Sum(c => c.Count), s.SpecialPackBought);

    public static TheoryData<string> Actions => new() { "chest", "oil pack", "free oil", "special pack", "gold pack" };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_paid_action_is_spent_and_granted_in_one_commit(string action)
    {
        using var f = new ShopFixture(s => s.Gold = 2000);
        f.Now = f.Now.AddDays(2);
        var before = Goods(f.Save);
        using var spy = new CommitSpy();

        switch (action)
        {
            case "chest": f.Shop.PurchaseChest(0); break;
            case "oil pack": f.Shop.PurchaseOilPack(0); break;
            case "free oil": f.Shop.ClaimDailyFreeOil(); break;
            case "special pack": f.Packs.GrantPack(f.Packs.specialPacks.First(p => p is { marksStarterPackBought: false })!.productId); break;
            default: f.Packs.GrantPack(f.Packs.goldPacks[0]!.productId); break;
        }

        var after = Goods(f.Save);
        Assert.NotEqual(before, after);
        var commit = Assert.Single(spy.Commits);
        Assert.Equal(after, Goods(commit));
        SaveTestEnvironment.WaitForWrites();
        Assert.True(SaveSystem.TryLoadFromRaw(File.ReadAllText(SaveSystem.PathFile), out var onDisk));
        Assert.Equal(after, Goods(onDisk!));
    }
}
