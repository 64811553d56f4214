using Brinehold.Engine;

namespace Brinehold.Desktop.Platform;

/// <summary>The desktop host's phone services, registered in one call before the first scene.</summary>
public static class DesktopPlatform
{
    /// <summary>
    /// Registers the desktop versions: analytics as JSON lines in the data folder, no vibrator, and
    /// notifications that take the not-on-a-phone path, links through the
    /// browser, sharing through the clipboard, the window's clipboard for text fields, and a push
    /// service that reports itself unavailable.
    /// </summary>
    public static void Register()
    {
        PlatformServices.Analytics = new DesktopAnalyticsClient(DataFolder.Path);
        PlatformServices.Haptics = new DesktopHapticsDevice();
        PlatformServices.Notifications = new DesktopNotificationPlatform();
        PlatformServices.UrlOpener = new DesktopUrlOpener();
        PlatformServices.ShareSheet = new DesktopShareSheet();
        PlatformServices.Push = new DesktopPushService();
        PlatformServices.Clipboard = new DesktopClipboard();
    }
}
