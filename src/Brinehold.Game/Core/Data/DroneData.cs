/*
 * Holds the tuning values of the drone strike as mutable fields with defaults and no logic, from
 * damage and flight handling to the screen fades and signal loss.
 */
namespace Brinehold.Core;

/// <summary>The drone-strike power's definition.</summary>
public sealed class DroneData : DataAsset
{
    public float Damage = 540f;
    public float SplashRadius = 12f;
    public float HullHitMultiplier = 1.5f;
    public float SplashDamageMultiplier = 0.6f;
    public float WaterSurfaceY = 15f;
    public float CinematicHoldDuration = 3.5f;
    /// <summary>
    /// The default lead of 0.65 is 0.18 longer than the white fade-in and hold together (0.35 +
    /// 0.12).
    /// </summary>
    public float WhiteLeadBeforeCinematicEnd = 0.65f;
    public float WhiteFadeInDuration = 0.35f;
    public float WhiteHoldDuration = 0.12f;
    public float WhiteFadeOutDuration = 0.4f;
    public float BlackFadeInDuration = 0.45f;
    public float BlackHoldDuration = 0.2f;
    public float BlackFadeOutDuration = 0.55f;
    public float FlightSpeed = 95f;
    public float DragTurnSensitivity = 0.14f;
    public float SteerSmoothness = 12f;
    public float MaxPitchDown = 72f;
    public float MaxPitchUp = 18f;
    public float FlightFov = 68f;
    public float ShipHitRadius = 2.5f;
    public float WaterHitMargin = 0.35f;
    public float HorizontalSignalCenterX;
    /// <summary>
    /// By default this lies 100 units short of HorizontalSignalLossX, which leaves a band between
    /// the two; keep it the smaller one.
    /// </summary>
    public float HorizontalSignalGlitchStartX = 320f;
    public float HorizontalSignalLossX = 420f;
    public float SignalLossGlitchIntensity = 12f;
    public string SignalLostToastMessage = "سیگنال از بین رفت";
    /// <summary>Key of the post-processing profile of the drone camera view; empty for none.</summary>
    public string DroneVolumeProfile = "";
}
