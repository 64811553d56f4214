namespace Brinehold.UI;

/// <summary>
/// A store that answers at once with a chosen outcome and charges nothing. Tests use it, and a
/// development build's host can switch it on; nothing in a release build constructs it.
/// </summary>
public sealed class SimulatedPurchaseService : IPurchaseService
{
    public PurchaseOutcome NextOutcome = PurchaseOutcome.Completed;
    public bool Available = true;
    public readonly Dictionary<string, string> ListedPrices = new(StringComparer.Ordinal);
    public readonly List<string> Requests = new();

    public bool IsAvailable => Available;

    public void Purchase(string productId, Action<string, PurchaseOutcome> finished)
    {
        Requests.Add(productId);
        finished(productId, Available ? NextOutcome : PurchaseOutcome.Unavailable);
    }

    public bool TryGetListedPrice(string productId, out string price) =>
        ListedPrices.TryGetValue(productId, out price!) || (price = "") is null;
}
