/*
 * Ties a chest to the widgets that present it; while chest is null the shop hides both buttons and
 * blanks the texts.
 */
namespace Brinehold.UI;

/// <summary>One chest offer of the shop.</summary>
public sealed class ChestShopSlot
{
    public ChestData? chest;
    public Button? purchaseButton;
    public Button? infoButton;
    public Image? chestImage;
    public UiText? titleText;
    public UiText? priceText;
    public UiText? oddsPreviewText;
}
