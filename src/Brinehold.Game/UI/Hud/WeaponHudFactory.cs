using Brinehold.Engine;
using Brinehold.Engine.UI;

namespace Brinehold.UI;

/// <summary>Builds the default weapon HUD in code when the scene has none.</summary>
public static partial class WeaponHudFactory
{
    /// <summary>What <see cref="CreateDefault"/> built.</summary>
    public sealed record BuiltHud(WeaponSelectUI? WeaponUi, GameObject? Crosshair, Button? ShootButton);

    public static BuiltHud CreateDefault() => new(null, null, null);
}
