using Brinehold.Engine;

namespace Brinehold.Core;

/// <summary>
/// Reads and changes the five spendable amounts of the bound save record and announces every
/// change with (old, new). The record is the only store; the game manager commits it on each change
/// (inside a paid action's commit scope, once for the whole action).
/// </summary>
public sealed class Wallet : Behaviour, ISaveBoundService, IOilAccount
{
    private SaveData? _data;

    /// <summary>Raised after every change, before the amount's own event: the game manager commits here.</summary>
    public event Action? SaveChanged;

    public event Action<int, int>? OilChanged;
    public event Action<int, int>? GoldChanged;
    public event Action<int, int>? DronesChanged;
    public event Action<int, int>? HypersonicMissilesChanged;
    public event Action<int, int>? FreezeSpellsChanged;

    /// <summary>Makes <paramref name="data"/> the bound record (null unbinds). Raises nothing.</summary>
    public void Bind(SaveData? data) => _data = data;

    public bool IsBound => _data is not null;

    public int Oil => _data?.Oil ?? 0;
    public int Gold => _data?.Gold ?? 0;
    public int Drones => Math.Max(0, _data?.SpecialDroneCount ?? 0);
    public int HypersonicMissiles => Math.Max(0, _data?.SpecialHypersonicMissileCount ?? 0);
    public int FreezeSpells => Math.Max(0, _data?.SpecialFreezeSpellCount ?? 0);

    public void AddOil(int amount)
    {
        if (amount == 0 || _data is null) return;
        int old = _data.Oil;
        _data.Oil = Sum(old, amount);
        Raise(OilChanged, old, _data.Oil);
    }

    public void AddGold(int amount)
    {
        if (amount == 0 || _data is null) return;
        int old = _data.Gold;
        _data.Gold = Sum(old, amount);
        Raise(GoldChanged, old, _data.Gold);
    }

    public void AddDrones(int amount)
    {
        if (amount == 0 || _data is null) return;
        int old = Math.Max(0, _data.SpecialDroneCount);
        _data.SpecialDroneCount = Sum(old, amount);
        Raise(DronesChanged, old, _data.SpecialDroneCount);
    }

    public void AddHypersonicMissiles(int amount)
    {
        if (amount == 0 || _data is null) return;
        int old = Math.Max(0, _data.SpecialHypersonicMissileCount);
        _data.SpecialHypersonicMissileCount = Sum(old, amount);
        Raise(HypersonicMissilesChanged, old, _data.SpecialHypersonicMissileCount);
    }

    public void AddFreezeSpells(int amount)
    {
        if (amount == 0 || _data is null) return;
        int old = Math.Max(0, _data.SpecialFreezeSpellCount);
        _data.SpecialFreezeSpellCount = Sum(old, amount);
        Raise(FreezeSpellsChanged, old, _data.SpecialFreezeSpellCount);
    }

    /// <summary>
    /// Spends oil when enough is stored. A non-positive amount costs nothing and succeeds; without a
    /// bound record nothing can be paid, so the purchase is refused.
    /// </summary>
    public bool TrySpendOil(int amount)
    {
        if (amount <= 0) return true;
        if (_data is null || _data.Oil < amount) return false;
        int old = _data.Oil;
        _data.Oil = old - amount;
        Raise(OilChanged, old, _data.Oil);
        return true;
    }

    /// <summary>As <see cref="TrySpendOil"/>, for gold.</summary>
    public bool TrySpendGold(int amount)
    {
        if (amount <= 0) return true;
        if (_data is null || _data.Gold < amount) return false;
        int old = _data.Gold;
        _data.Gold = old - amount;
        Raise(GoldChanged, old, _data.Gold);
        return true;
    }

    /// <summary>
    /// After another part wrote amounts into the record (cloud save): raises the event of each
    /// amount that differs from the given previous one, with (previous, current).
    /// </summary>
    public void NotifyExternalChange(int prevOil, int prevGold, int prevDrones, int prevHypersonic, int prevFreeze)
    {
        if (_data is null) return;
        if (Oil != prevOil) Raise(OilChanged, prevOil, Oil);
        if (Gold != prevGold) Raise(GoldChanged, prevGold, Gold);
        if (Drones != prevDrones) Raise(DronesChanged, prevDrones, Drones);
        if (HypersonicMissiles != prevHypersonic) Raise(HypersonicMissilesChanged, prevHypersonic, HypersonicMissiles);
        if (FreezeSpells != prevFreeze) Raise(FreezeSpellsChanged, prevFreeze, FreezeSpells);
    }

    private static int Sum(int old, int amount) => (int)Math.Clamp((long)old + amount, 0L, int.MaxValue);

    private void Raise(Action<int, int>? handlers, int old, int now)
    {
        EventDispatch.Raise(SaveChanged, "[Wallet] Save listener failed");
        EventDispatch.Raise(handlers, old, now, "[Wallet] Change listener failed");
    }
}
