using Brinehold.Engine;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The "Menu" scene opened on its Upgrade tab with a sample collection, for screenshots:
/// <c>--scene MenuUpgrades</c>, <c>MenuCards</c>, <c>MenuCardInfo</c> and <c>MenuCardPicker</c>.
/// </summary>
internal static class UpgradeScreenScene
{
    public static void Register(SceneRegistry scenes)
    {
        scenes.Register("MenuUpgrades", () => Build(UpgradeScreenOpener.View.Weapons));
        scenes.Register("MenuCards", () => Build(UpgradeScreenOpener.View.Cards));
        scenes.Register("MenuCardInfo", () => Build(UpgradeScreenOpener.View.CardInfo));
        scenes.Register("MenuCardPicker", () => Build(UpgradeScreenOpener.View.Picker));
    }

    private static void Build(UpgradeScreenOpener.View view) => MenuShotDriver.BuildMenuWith<UpgradeScreenOpener>().view = view;
}
