/*
 * Carries the tuning numbers of one missile track, covering damage, flight path, magazine, reload
 * and sinking under water. The fields are plain and unchecked, so a reader gets zero, negative or
 * NaN values exactly as set; the initialisers apply wherever nothing else assigns a field.
 */
namespace Brinehold.Core;

/// <summary>One guided-missile track's definition.</summary>
public sealed class MissileData : DataAsset
{
    public string DisplayName = "Mk-1 HE";
    public float Damage = 55f;
    public float InterceptChance = 0.12f;
    public float AccuracyRadius = 1.2f;
    public float FallTime = 1.4f;
    public float SplashRadius = 4f;
    public float HullHitMultiplier = 1f;
    public float SplashDamageMultiplier = 0.35f;
    public float TrajectoryStartAlongCamera = 8f;
    public float TrajectoryBoostUp = 22f;
    public float TrajectoryMidTowardTarget = 0.38f;
    public float TrajectoryApexOverTarget = 42f;
    public float TrajectoryBoostBias = 0.42f;
    public float InterceptSampleAlongPath = 0.28f;
    public int MaxCapacity = 3;
    public float ReloadDuration = 6f;
    public float WaterSurfaceY = 15f;
    public float UnderwaterSinkDepth = 18f;
    public float UnderwaterSinkDuration = 2.2f;
    public float TrailFadeExtraWait = 2.5f;
}
