using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// Once the menu is ready, gives the record (in memory only) some gold and a few cards, then
/// opens the Shop tab on the asked view.
/// </summary>
internal sealed class ShopScreenOpener : MenuShotDriver
{
    public enum View
    {
        Top,
        Oil,
        Chance,
        Reveal,
        StarterPack,
    }

    public View view;

    protected override bool NeedsRecord => true;

    protected override void OnMenuReady(SaveData? save)
    {
        if (save is null) return;
        save.Gold = Math.Max(save.Gold, 5000);
        GiveMissingCards(save, ("gun_extended_mag", 3), ("damage_x1.1", 1), ("faster_refill", 4));
        var shop = OpenTab(MenuPageId.Shop)?.shopSection;
        if (shop is null) return;
        switch (view)
        {
            case View.Oil:
                shop.scrollToCoinSeconds = 0.01f;
                shop.ScrollToOilSection();
                break;
            case View.Chance:
                shop.ShowChestInfo(1);
                break;
            case View.Reveal:
                shop.PurchaseChest(2);
                break;
            case View.StarterPack:
                FindFirstObjectByType<ShopManager>()?.TryPurchaseStarterPack();
                break;
        }
    }
}
