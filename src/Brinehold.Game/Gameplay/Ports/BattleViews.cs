namespace Brinehold.Gameplay;

/// <summary>What the weapon manager builds when a scene gives it no weapon bar.</summary>
public sealed record FallbackWeaponHud(IWeaponSelectView? WeaponUi, GameObject? Crosshair, Button? ShootButton);

/// <summary>Helpers of the rules over the views they are handed.</summary>
public static class BattleViews
{
    /// <summary>Builds the stand-alone weapon bar; installed by the UI when the game's code loads.</summary>
    public static Func<FallbackWeaponHud>? FallbackWeaponHudFactory { get; set; }

    /// <summary>A view is usable while it is set and, when it is an engine object, not destroyed.</summary>
    public static bool IsAlive(object? view) => view is EngineObject o ? EngineObject.IsAlive(o) : view is not null;
}
