/*
 * Tests Wallet alone, on a SaveData held in memory with no game manager or file. The constructor
 * subscribes to the five change events and records each as "name old->new", so one list shows
 * which events came, in what order and with which amounts. A test usually sets stored amounts,
 * binds the record, calls the wallet, then compares both the record and the list. Binding raises
 * no event, so the list holds only what the tested calls caused.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

public sealed class WalletTests : IDisposable
{
    private readonly TestEngine _engine = TestEngine.Create();
    private readonly SaveData _save = new();
    private readonly Wallet _wallet;
    private readonly List<string> _events = new();

    public WalletTests()
    {
        _wallet = new GameObject("manager").AddComponent<Wallet>();
        _wallet.OilChanged += (o, n) => _events.Add($"oil {o}->{n}");
        _wallet.GoldChanged += (o, n) => _events.Add($"gold {o}->{n}");
        _wallet.DronesChanged += (o, n) => _events.Add($"drones {o}->{n}");
        _wallet.HypersonicMissilesChanged += (o, n) => _events.Add($"hyper {o}->{n}");
        _wallet.FreezeSpellsChanged += (o, n) => _events.Add($"freeze {o}->{n}");
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The result is held between 0 and int.MaxValue: 100 - 300 gives 0, and int.MaxValue + 1 stays
    /// at the maximum where plain int addition would wrap to a negative amount. The event comes
    /// even if the clamp leaves the amount unchanged, as in 0-&gt;0, and it carries the clamped
    /// value.
    /// </summary>
    [Theory]
    [InlineData(100, -300, 0, "oil 100->0")]
    [InlineData(0, -5, 0, "oil 0->0")]
    [InlineData(100, 50, 150, "oil 100->150")]
    [InlineData(int.MaxValue, 1, int.MaxValue, "oil 2147483647->2147483647")]
    [InlineData(int.MaxValue - 1, int.MaxValue, int.MaxValue, "oil 2147483646->2147483647")]
    [InlineData(5, int.MinValue, 0, "oil 5->0")]
    public void Adding_oil_is_clamped_and_always_announced(int stored, int amount, int expected, string evt)
    {
        _save.Oil = stored;
        _wallet.Bind(_save);
        _wallet.AddOil(amount);
        Assert.Equal(expected, _save.Oil);
        Assert.Equal([evt], _events);
    }

    [Fact]
    public void Adding_one_gold_at_the_maximum_keeps_the_maximum()
    {
        _save.Gold = int.MaxValue;
        _wallet.Bind(_save);
        _wallet.AddGold(1);
        Assert.Equal(int.MaxValue, _wallet.Gold);
        Assert.Equal(["gold 2147483647->2147483647"], _events);
    }

    [Fact]
    public void Adding_zero_or_without_a_record_changes_and_raises_nothing()
    {
        // Without a record these amounts are dropped, not kept for later: after binding, oil is
        // still the record's own 250.
        _wallet.AddOil(10);
        _wallet.AddGold(10);
        _wallet.AddDrones(1);
        Assert.Equal(0, _wallet.Oil);
        _wallet.Bind(_save);
        _wallet.AddOil(0);
        _wallet.AddGold(0);
        _wallet.AddDrones(0);
        _wallet.AddHypersonicMissiles(0);
        _wallet.AddFreezeSpells(0);
        Assert.Empty(_events);
        Assert.Equal(250, _save.Oil);
    }

    /// <summary>
    /// The stored -1 is treated as 0 before adding, so adding 2 gives 2 and not 1, and the event
    /// reports 0 as the old amount.
    /// </summary>
    [Fact]
    public void A_stored_minus_one_drone_count_reads_zero_and_is_replaced()
    {
        _save.SpecialDroneCount = -1;
        _wallet.Bind(_save);
        Assert.Equal(0, _wallet.Drones);
        _wallet.AddDrones(2);
        Assert.Equal(2, _save.SpecialDroneCount);
        Assert.Equal(["drones 0->2"], _events);
    }

    [Fact]
    public void Special_charges_add_with_clamping()
    {
        _save.SpecialHypersonicMissileCount = -4;
        _save.SpecialFreezeSpellCount = 2;
        _wallet.Bind(_save);
        // The negative count is raised to 0 first, so the result is 3 and not -4 + 3 = -1. Taking
        // 10 from 2 freeze spells stops at 0.
        _wallet.AddHypersonicMissiles(3);
        _wallet.AddFreezeSpells(-10);
        Assert.Equal(3, _wallet.HypersonicMissiles);
        Assert.Equal(0, _wallet.FreezeSpells);
        Assert.Equal(["hyper 0->3", "freeze 2->0"], _events);
    }

    [Fact]
    public void Spending_exactly_the_stored_gold_succeeds_and_one_more_fails()
    {
        _save.Gold = 40;
        _wallet.Bind(_save);
        Assert.True(_wallet.TrySpendGold(40));
        Assert.Equal(0, _save.Gold);
        Assert.False(_wallet.TrySpendGold(1));
        Assert.Equal(0, _save.Gold);
        Assert.Equal(["gold 40->0"], _events);
    }

    /// <summary>
    /// A negative price must not work as a refund: spending -20 returns true but leaves oil at 250
    /// and raises nothing.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-20)]
    public void Spending_nothing_succeeds_silently(int amount)
    {
        _wallet.Bind(_save);
        Assert.True(_wallet.TrySpendOil(amount));
        Assert.True(_wallet.TrySpendGold(amount));
        Assert.Equal(250, _save.Oil);
        Assert.Empty(_events);
    }

    [Fact]
    public void Short_oil_refuses_without_change()
    {
        _save.Oil = 99;
        _wallet.Bind(_save);
        // Spending is all or nothing. Unlike a negative AddOil, which stops at 0, a price above
        // the stored amount takes nothing.
        Assert.False(_wallet.TrySpendOil(100));
        Assert.True(_wallet.TrySpendOil(99));
        Assert.Equal(["oil 99->0"], _events);
    }

    [Fact]
    public void Without_a_record_nothing_can_be_bought()
    {
        Assert.False(_wallet.TrySpendOil(10));
        Assert.False(_wallet.TrySpendGold(10));
        _wallet.Bind(_save);
        // Binding null detaches the record, and purchases are refused again as they were before
        // the first bind.
        _wallet.Bind(null);
        Assert.False(_wallet.TrySpendGold(1));
        Assert.Empty(_events);
    }

    [Fact]
    public void External_changes_raise_only_for_amounts_that_differ_in_order()
    {
        _save.Oil = 500;
        _save.Gold = 30;
        _save.SpecialDroneCount = -1;
        _save.SpecialHypersonicMissileCount = 3;
        _save.SpecialFreezeSpellCount = 4;
        _wallet.Bind(_save);

        // The arguments are the earlier amounts in the order oil, gold, drones, hypersonic
        // missiles, freeze spells; the new ones come from the record. Drones match here because
        // the stored -1 reads as 0.
        _wallet.NotifyExternalChange(500, 30, 0, 3, 4);
        Assert.Empty(_events);

        // Only oil, drones and freeze spells differ from the record, so three events come, in
        // argument order, each from the passed amount to the current one.
        _wallet.NotifyExternalChange(100, 30, 2, 3, 1);
        Assert.Equal(["oil 100->500", "drones 2->0", "freeze 1->4"], _events);
    }

    [Fact]
    public void External_changes_without_a_record_raise_nothing()
    {
        _wallet.NotifyExternalChange(1, 2, 3, 4, 5);
        Assert.Empty(_events);
    }

    [Fact]
    public void Listeners_see_the_record_already_changed_and_a_failing_one_does_not_stop_the_rest()
    {
        _wallet.Bind(_save);
        int seen = -1;
        // Subscribed between the constructor's listener and the one that sets seen, so seen can
        // only become 260 if the wallet goes on after the exception. An ordinary event call would
        // stop here and throw out of AddOil.
        _wallet.OilChanged += (_, _) => throw new InvalidOperationException("boom");
        _wallet.OilChanged += (_, _) => seen = _save.Oil;
        using var log = LogCapture.Start().ExpectError("Change listener failed");
        _wallet.AddOil(10);
        Assert.Equal(260, seen);
        Assert.Equal(["oil 250->260"], _events);
    }
}
