using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Desktop.Scenes;

/// <summary>
/// The "Menu" scene counted as a later visit, so the starter-pack reminder of a running offer
/// shows, for screenshots: <c>--scene MenuPromo</c> (about 300 frames).
/// </summary>
internal static class MenuPromoScene
{
    public const string Name = "MenuPromo";

    public static void Register(SceneRegistry scenes) => scenes.Register(Name, () => MenuShotDriver.BuildMenuWith<MenuPromoVisit>());
}
