using System.Runtime.CompilerServices;
using Brinehold.Gameplay;

namespace Brinehold.UI;

/// <summary>
/// Installs the UI's side of the battle's process-wide ports when the game's code loads, so
/// every engine (the game's, a test's, a gallery's) finds them without a scene to wire them.
/// The per-scene views (HUD, weapon bar, scope) are handed over by the scene builders.
/// </summary>
internal static class BattlePresentation
{
    // The game's code is loaded by exactly one host (the desktop program or a test run), and the
    // port must be there before the first weapon manager wakes, whichever engine creates it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        BattleViews.FallbackWeaponHudFactory = static () =>
        {
            var built = WeaponHudFactory.CreateDefault();
            return new FallbackWeaponHud(built.WeaponUi, built.Crosshair, built.ShootButton);
        };
    }
}
