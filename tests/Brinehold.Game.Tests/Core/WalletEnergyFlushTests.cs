/*
 * Runs the real Wallet and EnergyManager under a GameManager and reads the save file from inside
 * their change events. A handler that sees the new amount on disk proves that the write came
 * before the event.
 */
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Game.Tests.Core;

/// <summary>The real wallet and energy bound by a game manager: every change is on disk before screens hear of it.</summary>
public sealed class WalletEnergyFlushTests : IDisposable
{
    private readonly SaveTestEnvironment _env = new();
    private readonly GameManager _manager;
    private readonly Wallet _wallet;
    private readonly EnergyManager _energy;

    public WalletEnergyFlushTests()
    {
        var root = new GameObject("Game Manager");
        // Kept inactive while components are added, so the manager starts only when wallet and
        // energy are both present and the online time sync is already off.
        root.SetActive(false);
        _wallet = root.AddComponent<Wallet>();
        _energy = root.AddComponent<EnergyManager>();
        _energy.syncOnlineTimeOnBind = false;
        _manager = root.AddComponent<GameManager>();
        root.SetActive(true);
    }

    public void Dispose() => _env.Dispose();

    private SaveData OnDisk()
    {
        return _env.OnDisk();
    }

    [Fact]
    public void The_game_manager_binds_both_to_its_record()
    {
        Assert.Same(_wallet, _manager.Wallet);
        Assert.Same(_energy, _manager.Energy);
        Assert.Equal(250, _wallet.Oil);
        Assert.Equal(10, _energy.CurrentEnergy);
    }

    [Fact]
    public void Currency_changes_are_written_before_screens_refresh()
    {
        var seen = new List<int>();
        _wallet.OilChanged += (_, now) => seen.Add(OnDisk().Oil);
        _wallet.GoldChanged += (_, now) => seen.Add(OnDisk().Gold);
        _wallet.AddOil(50);
        _wallet.AddGold(7);
        Assert.True(_wallet.TrySpendOil(300));
        // Oil starts at 250, so adding 50 stores 300, gold becomes 7, and spending all 300 leaves
        // 0. Writing after the event would show the older amounts here.
        Assert.Equal([300, 7, 0], seen);
    }

    [Fact]
    public void Energy_changes_are_written_before_screens_refresh()
    {
        int seen = -1;
        _energy.Changed += () => seen = OnDisk().Energy;
        Assert.True(_energy.TrySpendEnergy(1));
        Assert.Equal(9, seen);
        Assert.Equal(_env.Now.Ticks, OnDisk().EnergyLastUtcTicks);
    }
}
