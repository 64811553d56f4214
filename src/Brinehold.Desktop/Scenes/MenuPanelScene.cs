using Brinehold.Engine;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The "Menu" scene with one of its panels opened once the start-up cover is gone, for
/// screenshots: <c>--scene MenuSettings</c> and <c>--scene MenuChallenges</c>.
/// </summary>
internal static class MenuPanelScene
{
    public const string SettingsName = "MenuSettings";
    public const string ChallengesName = "MenuChallenges";

    public static void Register(SceneRegistry scenes)
    {
        scenes.Register(SettingsName, () => Build(MenuPanelOpener.Panel.Settings));
        scenes.Register(ChallengesName, () => Build(MenuPanelOpener.Panel.Challenges));
    }

    private static void Build(MenuPanelOpener.Panel panel) => MenuShotDriver.BuildMenuWith<MenuPanelOpener>().panel = panel;
}
