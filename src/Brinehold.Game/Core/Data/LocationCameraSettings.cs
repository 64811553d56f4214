/*
 * Keeps the authored camera, gun view, orbit and missile launch values of a location in public
 * fields and serves them through read-only properties. Limits are applied on each read and the
 * fields are never rewritten, so code that reads a field directly bypasses them. Positions,
 * offsets and switches pass through unchanged.
 */
namespace Brinehold.Core;

/// <summary>A location's battle camera set-up, read through clamping properties.</summary>
public sealed class LocationCameraSettings
{
    public bool overrideSceneCamera;
    public Vector3 worldPosition = Vector3.Zero;
    public Vector3 worldEulerAngles = Vector3.Zero;
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float gunFieldOfView = 45f;
    public Vector3 gunPositionOffset = new(8f, -18f, 22f);
    public float gunPitchOffset = 8f;
    public bool overrideGunAimArea;
    public float gunAimHalfWidthDegrees = 85f;
    public float gunLookUpDegrees = 66f;
    public float gunLookDownDegrees = 26f;
    public bool orbitAroundFocus;
    public Vector3 orbitFocusPoint = Vector3.Zero;
    public float orbitRadius = 400f;
    public float orbitHeight = 250f;
    public float orbitDegreesPerSecond = 1f;
    public float orbitStartAngleDegrees = -90f;
    public float orbitBankDegrees;
    public bool enableDroneCameraEffect;
    public LocationCameraEffectSettings locationCameraEffectSettings = new();
    public bool useFixedMissileLaunchPoint;
    public Vector3 missileLaunchWorldPosition = Vector3.Zero;
    public Vector3 missileLaunchWorldEulerAngles = Vector3.Zero;
    public bool aircraftMissileLaunch;
    public Vector3 aircraftMissileLaunchOffset = new(6f, -16f, 36f);

    public bool OverrideSceneCamera => overrideSceneCamera;
    public Vector3 WorldPosition => worldPosition;
    /// <summary>
    /// Angles are authored as Euler values and converted on each read, so a changed field takes
    /// effect at the next read.
    /// </summary>
    public Quaternion WorldRotation => Rotation.Euler(worldEulerAngles);
    /// <summary>
    /// A perspective projection needs an angle strictly between 0 and 180 degrees, hence 1 to 179.
    /// </summary>
    public float FieldOfView => Math.Clamp(fieldOfView, 1f, 179f);
    public float NearClipPlane => MathF.Max(0.01f, nearClipPlane);
    /// <summary>
    /// Compared with the clamped near plane, not the raw field, so the depth range cannot collapse
    /// or invert: near 5 with far 2 gives 5.01.
    /// </summary>
    public float FarClipPlane => MathF.Max(farClipPlane, NearClipPlane + 0.01f);
    public float GunFieldOfView => Math.Clamp(gunFieldOfView, 1f, 179f);
    public Vector3 GunPositionOffset => gunPositionOffset;
    public float GunPitchOffset => gunPitchOffset;
    public bool OverrideGunAimArea => overrideGunAimArea;
    public float GunAimHalfWidthDegrees => Math.Clamp(gunAimHalfWidthDegrees, 0f, 180f);
    /// <summary>
    /// Both look limits stop at 89 degrees, short of straight up or down.
    /// </summary>
    public float GunLookUpDegrees => Math.Clamp(gunLookUpDegrees, 0f, 89f);
    public float GunLookDownDegrees => Math.Clamp(gunLookDownDegrees, 0f, 89f);
    public bool OrbitAroundFocus => orbitAroundFocus;
    public Vector3 OrbitFocusPoint => orbitFocusPoint;
    public float OrbitRadius => MathF.Max(1f, orbitRadius);
    public float OrbitHeight => orbitHeight;
    /// <summary>
    /// A negative speed becomes 0, so the orbit stands still instead of reversing.
    /// </summary>
    public float OrbitDegreesPerSecond => MathF.Max(0f, orbitDegreesPerSecond);
    public float OrbitStartAngleDegrees => orbitStartAngleDegrees;
    /// <summary>
    /// Bank is limited to 15 degrees either way; an authored 40 reads as 15.
    /// </summary>
    public float OrbitBankDegrees => Math.Clamp(orbitBankDegrees, -15f, 15f);
    public bool EnableDroneCameraEffect => enableDroneCameraEffect;
    public LocationCameraEffectSettings LocationCameraEffectSettings => locationCameraEffectSettings;
    public bool UseFixedMissileLaunchPoint => useFixedMissileLaunchPoint;
    public Vector3 MissileLaunchWorldPosition => missileLaunchWorldPosition;
    public Quaternion MissileLaunchWorldRotation => Rotation.Euler(missileLaunchWorldEulerAngles);
    public bool AircraftMissileLaunch => aircraftMissileLaunch;
    public Vector3 AircraftMissileLaunchOffset => aircraftMissileLaunchOffset;
}
