using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Game.Tests.Core.StandIns;

/// <summary>Fills an uninitialised energy value on bind, as the energy manager does.</summary>
public sealed class StandInEnergy : Behaviour, IEnergyService
{
    public SaveData? Bound;
    public bool WalletWasBoundFirst;

    public event Action? SaveChanged;

    public void Bind(SaveData? data)
    {
        Bound = data;
        WalletWasBoundFirst = GetComponent<StandInWallet>()?.Bound is not null;
        if (data is { Energy: -1 }) data.Energy = 10;
    }

    public void Spend()
    {
        Bound!.Energy--;
        SaveChanged?.Invoke();
    }
}
