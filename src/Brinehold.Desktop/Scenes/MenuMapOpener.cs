using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.UI;

namespace Brinehold.Desktop.Scenes;

/// <summary>Opens the location map as soon as the menu is ready.</summary>
internal sealed class MenuMapOpener : MenuShotDriver
{
    protected override void OnMenuReady(SaveData? save) => FindFirstObjectByType<MenuLocationButton>()?.OpenMap();
}
