namespace Brinehold.UI;

/// <summary>The store that takes real-money payments for packs.</summary>
public interface IPurchaseService
{
    /// <summary>False when no purchase can be started at all (no store on this device).</summary>
    bool IsAvailable { get; }

    /// <summary>
    /// Starts a purchase; <paramref name="finished"/> is called exactly once, on the main thread,
    /// with the product id and the outcome.
    /// </summary>
    void Purchase(string productId, Action<string, PurchaseOutcome> finished);

    /// <summary>The price text the store lists for the product, when it lists one.</summary>
    bool TryGetListedPrice(string productId, out string price);
}
