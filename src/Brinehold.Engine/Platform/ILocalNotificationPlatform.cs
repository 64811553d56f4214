namespace Brinehold.Engine;

/// <summary>The phone's local notification service.</summary>
public interface ILocalNotificationPlatform
{
    /// <summary>True on a phone that can show local notifications.</summary>
    bool IsSupported { get; }

    void RegisterChannel(LocalNotificationChannel channel);

    /// <summary>Schedules <paramref name="notification"/> on a channel and returns its id.</summary>
    int Send(LocalNotification notification, string channelId);

    /// <summary>Cancels a scheduled notification and removes it from the status bar.</summary>
    void Cancel(int id);

    /// <summary>Removes every shown notification from the status bar.</summary>
    void ClearDisplayed();

    LocalNotificationStatus GetStatus(int id);

    /// <summary>The intent data of the notification that launched the game, once; null afterwards or when none did.</summary>
    string? ConsumeLaunchIntentData();

    bool HasPermission(string permission);

    void RequestPermission(string permission);

    /// <summary>Raised on the main thread for a notification that arrives while the game runs.</summary>
    event Action<LocalNotification>? NotificationReceived;
}
