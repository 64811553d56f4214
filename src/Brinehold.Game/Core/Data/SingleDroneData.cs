/*
 * Holds the attack drone's tunable numbers for flight, dive, damage and reloading as plain fields
 * with defaults; the class itself neither clamps nor checks them, so code that reads a value has
 * to cope with whatever was authored.
 */
namespace Brinehold.Core;

/// <summary>The attack drone's definition.</summary>
public sealed class SingleDroneData : DataAsset
{
    public string DisplayName = "Scout Drone";
    public float Damage = 55f;
    public float InterceptChance = 0.08f;
    public float AccuracyRadius = 1f;
    public float SplashRadius = 3.5f;
    public float HullHitMultiplier = 1f;
    public float SplashDamageMultiplier = 0.4f;
    /// <summary>
    /// Separate from ShipData.WaterSurfaceY, which has the same default; changing one does not move
    /// the other.
    /// </summary>
    public float WaterSurfaceY = 15f;
    public float CruiseAltitudeAboveWater = 7f;
    public float SpawnAlongCamera = 14f;
    public float SpawnSideOffset;
    public float CruiseSpeed = 48f;
    public float CruiseBobAmplitude = 0.75f;
    public float CruiseBobFrequency = 0.8f;
    public float DiveTriggerDistance = 32f;
    public float DiveDuration = 0.95f;
    public float DiveCurveHeight = 2.5f;
    public float InterceptSampleAlongPath = 0.72f;
    public int MaxCapacity = 2;
    public float ReloadDuration = 8f;
    public float UnderwaterSinkDepth = 10f;
    public float UnderwaterSinkDuration = 1.4f;
    public float TrailFadeExtraWait = 1.2f;
}
