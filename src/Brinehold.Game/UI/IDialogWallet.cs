namespace Brinehold.UI;

/// <summary>What the message dialog needs of the wallet (the game manager's wallet implements it).</summary>
public interface IDialogWallet
{
    bool TrySpendGold(int amount);
    void AddGold(int amount);
}
