namespace Brinehold.UI;

/// <summary>One tab of the menu's bottom bar: its page, its label and the drawing of its icon in a colour.</summary>
public readonly record struct MenuTab(MenuPageId Page, string Label, Func<Color, SpriteDrawing> Icon);

/// <summary>
/// The menu's tabs in bar order (right to left as the player reads it). A new tab is a page id, a
/// row here and its page's builder; the bar and the tab icons are made from this list.
/// </summary>
public static class MenuTabs
{
    public static readonly MenuTab[] All =
    [
        new(MenuPageId.Shop, "فروشگاه", MenuArt.ShopIcon),
        new(MenuPageId.Attack, "نبرد", MenuArt.AttackIcon),
        new(MenuPageId.Upgrade, "ارتقا", MenuArt.UpgradeIcon),
        new(MenuPageId.Leaderboards, "رتبه‌ها", MenuArt.RanksIcon),
    ];
}
