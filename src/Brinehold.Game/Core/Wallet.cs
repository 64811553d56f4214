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
        if (_data is not null) Add(ref _data.Oil, amount, OilChanged, countFromZero: false);
    }

    public void AddGold(int amount)
    {
        if (_data is not null) Add(ref _data.Gold, amount, GoldChanged, countFromZero: false);
    }

    public void AddDrones(int amount)
    {
        if (_data is not null) Add(ref _data.SpecialDroneCount, amount, DronesChanged, countFromZero: true);
    }

    public void AddHypersonicMissiles(int amount)
    {
        if (_data is not null) Add(ref _data.SpecialHypersonicMissileCount, amount, HypersonicMissilesChanged, countFromZero: true);
    }

    public void AddFreezeSpells(int amount)
    {
        if (_data is not null) Add(ref _data.SpecialFreezeSpellCount, amount, FreezeSpellsChanged, countFromZero: true);
    }

    /// <summary>
    /// Spends oil when enough is stored. A non-positive amount costs nothing and succeeds; without a
    /// bound record nothing can be paid, so the purchase is refused.
    /// </summary>
    public bool TrySpendOil(int amount) => amount <= 0 || _data is not null && TrySpend(ref _data.Oil, amount, OilChanged);

    /// <summary>As <see cref="TrySpendOil"/>, for gold.</summary>
    public bool TrySpendGold(int amount) => amount <= 0 || _data is not null && TrySpend(ref _data.Gold, amount, GoldChanged);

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

    /// <summary>Adds to one stored amount, never past 0 or the int range; the specials count a negative stored amount as 0.</summary>
    private void Add(ref int stored, int amount, Action<int, int>? changed, bool countFromZero)
    {
        if (amount == 0) return;
        int old = countFromZero ? Math.Max(0, stored) : stored;
        stored = Sum(old, amount);
        Raise(changed, old, stored);
    }

    private bool TrySpend(ref int stored, int amount, Action<int, int>? changed)
    {
        if (stored < amount) return false;
        int old = stored;
        stored = old - amount;
        Raise(changed, old, stored);
        return true;
    }

    private void Raise(Action<int, int>? handlers, int old, int now)
    {
        EventDispatch.Raise(SaveChanged, "[Wallet] Save listener failed");
        EventDispatch.Raise(handlers, old, now, "[Wallet] Change listener failed");
    }
}
