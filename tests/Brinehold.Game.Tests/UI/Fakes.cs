/*
 * Provides an energy bar and a gold wallet for dialog tests, with public fields that a test sets
 * directly in place of a save.
 */
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Game.Tests.UI;

/// <summary>An energy bar the dialog can find in the scene.</summary>
public sealed class FakeEnergy : Behaviour, IDialogEnergy
{
    public int Current = 3;
    public int Max = 10;
    public TimeSpan Interval = TimeSpan.FromMinutes(15);
    /// <summary>
    /// Makes adding fail even when there is room, so a test can reach the path where energy cannot
    /// be delivered.
    /// </summary>
    public bool RefuseAdds;
    public int Refreshes;

    public int CurrentEnergy => Current;
    public int MaxEnergy => Max;
    public TimeSpan RefillDuration => Interval;
    public void RefreshNow() => Refreshes++;

    public bool TryAddEnergy(int amount)
    {
        if (RefuseAdds || Current >= Max) return false;
        // Zero or negative amounts still add one point, and the sum stops at Max: 9 of 10 plus 5
        // gives 10.
        Current = Math.Min(Max, Current + Math.Max(1, amount));
        return true;
    }
}

/// <summary>A gold wallet the dialog can find in the scene.</summary>
public sealed class FakeWallet : Behaviour, IDialogWallet
{
    public int Gold = 1000;

    public bool TrySpendGold(int amount)
    {
        // A free or negative price succeeds without changing the balance.
        if (amount <= 0) return true;
        if (Gold < amount) return false;
        Gold -= amount;
        return true;
    }

    public void AddGold(int amount) => Gold += amount;
}
