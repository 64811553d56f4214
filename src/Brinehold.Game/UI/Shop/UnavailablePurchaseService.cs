namespace Brinehold.UI;

/// <summary>The store of a device without a billing service (the desktop): every purchase is unavailable.</summary>
public sealed class UnavailablePurchaseService : IPurchaseService
{
    public static readonly UnavailablePurchaseService Instance = new();

    public bool IsAvailable => false;

    public void Purchase(string productId, Action<string, PurchaseOutcome> finished) => finished(productId, PurchaseOutcome.Unavailable);

    public bool TryGetListedPrice(string productId, out string price)
    {
        price = "";
        return false;
    }
}
