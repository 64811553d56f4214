using Game.Notifications;

namespace Brinehold.Core;

/// <summary>
/// A local notification that calls the player back: planned when the app goes to the background
/// or quits, withdrawn when it comes back. Each kind says when its moment is due.
/// </summary>
public abstract class ComebackNotifier : Behaviour
{
    public string title;
    public string message;
    public string intentData;

    protected ComebackNotifier(string title, string message, string intentData)
    {
        this.title = title;
        this.message = message;
        this.intentData = intentData;
    }

    /// <summary>The notification's key with the notification service; one pending per key.</summary>
    protected abstract string Key { get; }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Schedule();
        else CancelPending();
    }

    protected override void OnApplicationQuit() => Schedule();

    /// <summary>Plans the notification as the app leaves, through <see cref="ScheduleIn"/> or <see cref="CancelPending"/>.</summary>
    protected abstract void Schedule();

    protected void ScheduleIn(NotificationManager notifications, TimeSpan delay) =>
        notifications.Schedule(Key, new NotificationContent(title, message, intentData), delay, null);

    protected void CancelPending()
    {
        var notifications = NotificationManager.Instance;
        if (IsAlive(notifications)) notifications!.Cancel(Key);
    }
}
