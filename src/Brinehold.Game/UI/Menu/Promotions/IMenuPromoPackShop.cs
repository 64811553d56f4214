namespace Brinehold.UI;

/// <summary>
/// What the promotion popups need of the pack shop: start a purchase and hear when a pack was
/// granted. A purchase only starts a store request; the grant comes later, from the store's answer.
/// </summary>
public interface IMenuPromoPackShop
{
    event Action<string>? SpecialPackGranted;

    bool TryPurchaseStarterPack();

    bool TryPurchaseSpecialPack(string productId);

    bool IsSpecialPackPurchaseInProgress(string productId);

    bool IsStarterPackProduct(string sku);
}
