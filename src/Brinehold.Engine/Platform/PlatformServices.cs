namespace Brinehold.Engine;

/// <summary>
/// The phone-side services the game reaches through ports. The host registers its versions before
/// the first scene; tests register recording fakes. A port left empty means the service is absent:
/// analytics stays off, nothing vibrates and notifications take the not-on-a-phone path.
/// </summary>
public static class PlatformServices
{
    /// <summary>The analytics service client, or null when there is none.</summary>
    public static IAnalyticsClient? Analytics { get; set; }

    /// <summary>The vibrator, or null when the device has none.</summary>
    public static IHapticsDevice? Haptics { get; set; }

    /// <summary>The phone's local notifications, or null off the phone.</summary>
    public static ILocalNotificationPlatform? Notifications { get; set; }

    /// <summary>The system's URL opener, or null when links cannot be opened.</summary>
    public static IUrlOpener? UrlOpener { get; set; }

    /// <summary>The system's share sheet, or null when there is none.</summary>
    public static IShareSheet? ShareSheet { get; set; }

    /// <summary>The phone's push-messaging service, or null when there is none.</summary>
    public static IPushService? Push { get; set; }

    /// <summary>The system's clipboard, or null when there is none (text fields then neither copy nor paste).</summary>
    public static IClipboard? Clipboard { get; set; }

    /// <summary>Forgets every registered service.</summary>
    public static void Reset()
    {
        UrlOpener = null;
        ShareSheet = null;
        Clipboard = null;
        Analytics = null;
        Haptics = null;
        Notifications = null;
        Push = null;
    }
}
