using Brinehold.Engine;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The "Menu" scene opened on its Shop tab, for screenshots: <c>--scene MenuShop</c> (the top),
/// <c>MenuShopOil</c> (scrolled to the oil), <c>MenuChestChance</c> and <c>MenuChestReveal</c>
/// (a chest bought with gold, caught while its cards count up) and <c>MenuStarterPack</c> (the
/// starter pack bought: unavailable on the desktop, granted with <c>--simulated-store</c> in a
/// development build).
/// </summary>
internal static class ShopScreenScene
{
    public static void Register(SceneRegistry scenes)
    {
        scenes.Register("MenuShop", () => Build(ShopScreenOpener.View.Top));
        scenes.Register("MenuShopOil", () => Build(ShopScreenOpener.View.Oil));
        scenes.Register("MenuChestChance", () => Build(ShopScreenOpener.View.Chance));
        scenes.Register("MenuChestReveal", () => Build(ShopScreenOpener.View.Reveal));
        scenes.Register("MenuStarterPack", () => Build(ShopScreenOpener.View.StarterPack));
    }

    private static void Build(ShopScreenOpener.View view) => MenuShotDriver.BuildMenuWith<ShopScreenOpener>().view = view;
}
