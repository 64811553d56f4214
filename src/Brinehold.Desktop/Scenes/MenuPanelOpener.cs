using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>Opens one menu panel as soon as the menu is ready.</summary>
internal sealed class MenuPanelOpener : Behaviour
{
    public enum Panel
    {
        Settings,
        Challenges,
    }

    public Panel panel;
    private bool _done;

    protected override void Update()
    {
        if (_done || !MenuStartButton.InitialStartupLoadingFinished) return;
        _done = true;
        if (panel == Panel.Settings) FindFirstObjectByType<MenuBottomNavigation>()?.OpenSettings();
        else FindFirstObjectByType<MenuSeasonProgressUI>()?.OpenChallenges();
    }
}
