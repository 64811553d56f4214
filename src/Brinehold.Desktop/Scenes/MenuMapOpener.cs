using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>Opens the location map as soon as the menu is ready.</summary>
internal sealed class MenuMapOpener : Behaviour
{
    private bool _done;

    protected override void Update()
    {
        if (_done || !MenuStartButton.InitialStartupLoadingFinished) return;
        _done = true;
        FindFirstObjectByType<MenuLocationButton>()?.OpenMap();
    }
}
