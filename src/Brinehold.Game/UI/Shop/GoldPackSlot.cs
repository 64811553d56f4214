namespace Brinehold.UI;

/// <summary>A pack of gold bought with real money.</summary>
public sealed class GoldPackSlot
{
    public string productId = "";
    public int amount;
    public Button? buyButton;
    public UiText? giftText;
    /// <summary>Price in rials for analytics; 0 takes the store's listed price.</summary>
    public int priceRial;
}
