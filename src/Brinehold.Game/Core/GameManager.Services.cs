namespace Brinehold.Core;

public sealed partial class GameManager
{
    /// <summary>The wallet slot: when empty, the <see cref="Core.Wallet"/> on the same object is used, else one is added.</summary>
    public Wallet? wallet;

    /// <summary>The energy slot: when empty, the <see cref="EnergyManager"/> on the same object is used, else one is added.</summary>
    public EnergyManager? energy;

    public Wallet? Wallet => wallet;
    public EnergyManager? Energy => energy;

    private Wallet ResolveWallet()
    {
        if (!IsAlive(wallet)) wallet = GetComponent<Wallet>() ?? GameObject.AddComponent<Wallet>();
        return wallet!;
    }

    private EnergyManager ResolveEnergy()
    {
        if (!IsAlive(energy)) energy = GetComponent<EnergyManager>() ?? GameObject.AddComponent<EnergyManager>();
        return energy!;
    }
}
