namespace Brinehold.Gameplay;

/// <summary>The effect templates the weapons spawn, built once by <see cref="WeaponModels.CreateEffects"/>.</summary>
public sealed record WeaponEffects(
    GameObject Explosion,
    GameObject WaterSplash,
    GameObject InterceptBlast,
    GameObject InterceptLaunch,
    GameObject InterceptProjectile,
    GameObject Freeze);
