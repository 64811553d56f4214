namespace Brinehold.UI;

/// <summary>A pack of gold, oil, drones and perhaps a chest, bought with real money; one may be the starter pack.</summary>
public sealed class SpecialPackSlot
{
    public string productId = "";
    public int goldAmount;
    public int oilAmount;
    public int droneAmount;
    public int priceRial;
    public bool marksStarterPackBought;
    public ChestData? chestReward;
    public Button? buyButton;
    public UiText? countdownText;
    public UiText? priceText;
    public GameObject?[] availableOnlyObjects = [];
    public string availablePriceText = "";
    public bool priceTextCached;
}
