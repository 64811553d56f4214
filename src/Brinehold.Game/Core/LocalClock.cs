namespace Brinehold.Core;

/// <summary>
/// The device's local wall-clock time: the instant of <see cref="UtcClock"/> in the device's time
/// zone. Local notification times use it; tests set the zone.
/// </summary>
public static class LocalClock
{
    private static TimeZoneInfo? s_zone;

    /// <summary>The device's time zone; the system's unless a test set another.</summary>
    public static TimeZoneInfo TimeZone => s_zone ?? TimeZoneInfo.Local;

    /// <summary>The current local time, of kind Local.</summary>
    public static DateTime Now => ToLocal(UtcClock.UtcNow);

    /// <summary><paramref name="utc"/> in the device's time zone, of kind Local.</summary>
    public static DateTime ToLocal(DateTime utc) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), TimeZone), DateTimeKind.Local);

    /// <summary>Replaces the time zone; null restores the system's.</summary>
    public static void SetTimeZone(TimeZoneInfo? zone) => s_zone = zone;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch() => s_zone = null;
}
