namespace Brinehold.Gameplay;

/// <summary>
/// A camera circling a focus point at a steady rate, at a fixed height above it, looking at it and
/// rolled by a fixed bank; the angle (degrees, 0..360) is where it stands on the circle now.
/// </summary>
internal record struct CameraOrbit(Vector3 Focus, float Radius, float Height, float DegreesPerSecond, float BankDegrees, float AngleDegrees)
{
    public static CameraOrbit Of(LocationCameraSettings settings) => new(settings.OrbitFocusPoint, settings.OrbitRadius,
        settings.OrbitHeight, settings.OrbitDegreesPerSecond, settings.OrbitBankDegrees, settings.OrbitStartAngleDegrees);

    /// <summary>Moves <paramref name="dt"/> seconds on (never back) and gives the camera's pose there.</summary>
    public (Vector3 Position, Quaternion Rotation) Advance(float dt)
    {
        float angle = AngleDegrees + MathF.Max(0f, dt) * DegreesPerSecond;
        angle = Math.Clamp(angle - MathF.Floor(angle / 360f) * 360f, 0f, 360f);
        AngleDegrees = angle;
        float rad = angle * Mathf.Deg2Rad;
        var position = new Vector3(
            Focus.X + Radius * MathF.Cos(rad),
            Focus.Y + Height,
            Focus.Z + Radius * MathF.Sin(rad));
        var toFocus = Focus - position;
        float length = toFocus.Length();
        var dir = length > 1e-5f ? toFocus / length : Vector3.Zero;
        return (position, Rotation.LookRotation(dir, Vector3.UnitY) * Rotation.Euler(0f, 0f, BankDegrees));
    }
}
