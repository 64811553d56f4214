namespace Brinehold.Engine;

/// <summary>
/// The phone-side services the game reaches through ports. The host registers its versions before
/// the first scene; tests register recording fakes. A port left empty means the service is absent:
/// analytics stays off, nothing vibrates and notifications take the not-on-a-phone path.
/// </summary>
public static class PlatformServices
{
    private static TimeProvider s_clock = TimeProvider.System;

    /// <summary>
    /// The wall clock (UTC and local device time) for game rules that read the date: energy,
    /// notification fire times, free-oil and cooldown stamps. Never null; setting null restores the
    /// system clock.
    /// </summary>
    public static TimeProvider Clock
    {
        get => s_clock;
        set => s_clock = value ?? TimeProvider.System;
    }

    /// <summary>The analytics service client, or null when there is none.</summary>
    public static IAnalyticsClient? Analytics { get; set; }

    /// <summary>The vibrator, or null when the device has none.</summary>
    public static IHapticsDevice? Haptics { get; set; }

    /// <summary>The phone's local notifications, or null off the phone.</summary>
    public static ILocalNotificationPlatform? Notifications { get; set; }

    /// <summary>The device's current UTC time from <see cref="Clock"/>.</summary>
    public static DateTime UtcNow => s_clock.GetUtcNow().UtcDateTime;

    /// <summary>The device's current local time from <see cref="Clock"/>.</summary>
    public static DateTime LocalNow => s_clock.GetLocalNow().DateTime;

    /// <summary>Forgets every registered service and restores the system clock.</summary>
    public static void Reset()
    {
        s_clock = TimeProvider.System;
        Analytics = null;
        Haptics = null;
        Notifications = null;
    }
}
