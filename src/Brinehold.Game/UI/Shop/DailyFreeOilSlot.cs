namespace Brinehold.UI;

/// <summary>The oil the player may take for free once a day.</summary>
public sealed class DailyFreeOilSlot
{
    public int oilAmount = 25;
    public Button? claimButton;
    public UiText? text;
}
