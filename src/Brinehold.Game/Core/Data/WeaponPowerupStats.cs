/*
 * Bounds the combined card multipliers of a weapon once, in the constructor, so the Apply methods
 * can multiply base values without further checks. Start from Default when no card is fitted: a
 * zero-initialised struct skips the constructor, and its multipliers of 0 would wipe out damage
 * and speed.
 */
namespace Brinehold.Core;

/// <summary>The combined effect of the cards fitted to one weapon.</summary>
public readonly struct WeaponPowerupStats
{
    public readonly int VolleyCardCount;
    public readonly int VolleyCount;
    public readonly float DamageMultiplier;
    public readonly float SpeedMultiplier;
    public readonly float RadiusMultiplier;
    public readonly float RefillRateMultiplier;
    public readonly bool WaterExplosion;
    public readonly bool TargetLock;
    public readonly float WaterExplosionRadiusMultiplier;
    public readonly float WaterExplosionSplashDamageMultiplier;
    public readonly float GunCooldownMultiplier;
    public readonly float GunHeatMultiplier;
    public readonly float GunCapacityMultiplier;

    public WeaponPowerupStats(
        int volleyCardCount,
        float damageMultiplier,
        float speedMultiplier,
        float radiusMultiplier,
        float refillRateMultiplier,
        bool waterExplosion,
        bool targetLock,
        float waterExplosionRadiusMultiplier,
        float waterExplosionSplashDamageMultiplier,
        float gunCooldownMultiplier,
        float gunHeatMultiplier,
        float gunCapacityMultiplier)
    {
        VolleyCardCount = Math.Clamp(volleyCardCount, 0, 2);
        // One card already doubles the volley and more add nothing: 3 cards store 2 and 2, -1
        // stores 0 and 1.
        VolleyCount = volleyCardCount >= 1 ? 2 : 1;
        // The 0.01 floor keeps a zero or negative multiplier from cancelling a stat or flipping
        // its sign.
        DamageMultiplier = MathF.Max(0.01f, damageMultiplier);
        SpeedMultiplier = MathF.Max(0.01f, speedMultiplier);
        RadiusMultiplier = MathF.Max(0.01f, radiusMultiplier);
        RefillRateMultiplier = MathF.Max(0.01f, refillRateMultiplier);
        WaterExplosion = waterExplosion;
        TargetLock = targetLock;
        WaterExplosionRadiusMultiplier = MathF.Max(0.01f, waterExplosionRadiusMultiplier);
        WaterExplosionSplashDamageMultiplier = MathF.Max(0.01f, waterExplosionSplashDamageMultiplier);
        GunCooldownMultiplier = Math.Clamp(gunCooldownMultiplier, 0.75f, 1.25f);
        GunHeatMultiplier = Math.Clamp(gunHeatMultiplier, 0.6f, 1.25f);
        GunCapacityMultiplier = Math.Clamp(gunCapacityMultiplier, 1f, 1.4f);
    }

    /// <summary>The neutral record: no card fitted.</summary>
    public static WeaponPowerupStats Default => new(0, 1f, 1f, 1f, 1f, false, false, 1f, 1f, 1f, 1f, 1f);

    public float ApplyDamage(float value) => value * DamageMultiplier;

    public float ApplySpeed(float value) => value * SpeedMultiplier;

    /// <summary>
    /// The cap covers the product of both factors: 1.5 × 1.2 = 1.8 is cut to 1.65, so 100 becomes
    /// 165.
    /// </summary>
    public float ApplyRadius(float value) =>
        value * MathF.Min(1.65f, RadiusMultiplier * (WaterExplosion ? WaterExplosionRadiusMultiplier : 1f));

    /// <summary>
    /// A multiplier below 1 is ignored, so range never shrinks; the water factor and the 1.65 cap
    /// do not apply.
    /// </summary>
    public float ApplyGunRange(float value) => value * MathF.Max(1f, RadiusMultiplier);

    public float ApplySplashDamage(float value) =>
        value * DamageMultiplier * (WaterExplosion ? WaterExplosionSplashDamageMultiplier : 1f);
}
