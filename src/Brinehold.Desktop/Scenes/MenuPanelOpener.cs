using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>Opens one menu panel as soon as the menu is ready.</summary>
internal sealed class MenuPanelOpener : MenuShotDriver
{
    public enum Panel
    {
        Settings,
        Challenges,
    }

    public Panel panel;

    protected override void OnMenuReady(SaveData? save)
    {
        if (panel == Panel.Settings) FindFirstObjectByType<MenuBottomNavigation>()?.OpenSettings();
        else FindFirstObjectByType<MenuSeasonProgressUI>()?.OpenChallenges();
    }
}
