using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Game.Tests.Core.StandIns;

/// <summary>The least a wallet does for the game manager: take the record and report changes.</summary>
public sealed class StandInWallet : Behaviour, IWalletService
{
    public SaveData? Bound;
    public int BindCalls;
    public bool SaveFileExistedAtBind;

    public event Action? SaveChanged;

    public void Bind(SaveData? data)
    {
        Bound = data;
        BindCalls++;
        SaveFileExistedAtBind = File.Exists(SaveSystem.PathFile);
    }

    public void RaiseSaveChanged() => SaveChanged?.Invoke();

    public void AddOil(int amount)
    {
        Bound!.Oil += amount;
        SaveChanged?.Invoke();
    }
}
