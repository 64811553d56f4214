using Brinehold.Engine;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The "Menu" scene with its location map opened once the start-up cover is gone, for
/// screenshots: <c>--scene MenuMap</c> (about 400 frames shows the map, fewer the tile cover).
/// </summary>
internal static class MenuMapScene
{
    public const string Name = "MenuMap";

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, () => MenuShotDriver.BuildMenuWith<MenuMapOpener>());
}
