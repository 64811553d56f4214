namespace Brinehold.Core;

public sealed partial class GameManager
{
    /// <summary>The wallet slot: when empty, an <see cref="IWalletService"/> on the same object is used.</summary>
    public IWalletService? wallet;

    /// <summary>The energy slot: when empty, an <see cref="IEnergyService"/> on the same object is used.</summary>
    public IEnergyService? energy;

    public IWalletService? Wallet => wallet;
    public IEnergyService? Energy => energy;

    private IWalletService? ResolveWallet()
    {
        if (wallet is null || wallet is Engine.EngineObject dead && !IsAlive(dead)) wallet = GetComponent<IWalletService>();
        return wallet;
    }

    private IEnergyService? ResolveEnergy()
    {
        if (energy is null || energy is Engine.EngineObject dead && !IsAlive(dead)) energy = GetComponent<IEnergyService>();
        return energy;
    }
}
