namespace Brinehold.UI;

/// <summary>An amount of oil sold for gold.</summary>
public sealed class OilPackShopSlot
{
    public int oilAmount = 100;
    public int priceGold = 1000;
    public Button? purchaseButton;
    public UiText? amountText;
    public UiText? priceText;
}
