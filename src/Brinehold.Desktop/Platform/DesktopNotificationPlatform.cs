using Brinehold.Engine;

namespace Brinehold.Desktop.Platform;

/// <summary>
/// The desktop is not a phone: the notification service reports itself unsupported, so the game
/// takes its not-on-a-phone path and nothing here is shown.
/// </summary>
public sealed class DesktopNotificationPlatform : ILocalNotificationPlatform
{
    public bool IsSupported => false;
    public void RegisterChannel(LocalNotificationChannel channel) { }
    public int Send(LocalNotification notification, string channelId) => -1;
    public void Cancel(int id) { }
    public void ClearDisplayed() { }
    public LocalNotificationStatus GetStatus(int id) => LocalNotificationStatus.Unknown;
    public string? ConsumeLaunchIntentData() => null;
    public bool HasPermission(string permission) => false;
    public void RequestPermission(string permission) { }

    public event Action<LocalNotification>? NotificationReceived
    {
        add { }
        remove { }
    }
}
