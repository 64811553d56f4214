using Brinehold.Engine;
using Game.Notifications;

namespace Brinehold.Core;

/// <summary>
/// Reminds the player with a local notification when the daily free oil is ready again:
/// scheduled when the app goes to the background or quits, withdrawn when it comes back.
/// </summary>
public sealed class FreeOilNotifier : Behaviour
{
    public const string NotificationKey = "free_oil_ready";

    public string title;
    public string message;
    public string intentData;

    public FreeOilNotifier()
    {
        title = "نفت رایگان آماده شد";
        message = "نفت رایگان روزانه شما آماده است. برای دریافت وارد بازی شوید!";
        intentData = "free_oil_ready";
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Schedule();
        else CancelPending();
    }

    protected override void OnApplicationQuit() => Schedule();

    private void Schedule()
    {
        var manager = GameManager.Instance;
        var save = IsAlive(manager) ? manager!.Save : null;
        var notifications = NotificationManager.Instance;
        if (save is null || !IsAlive(notifications)) return;
        var delay = FreeOilSchedule.TimeUntilAvailable(save, UtcClock.UtcNow);
        if (delay <= TimeSpan.Zero)
        {
            notifications!.Cancel(NotificationKey);
            return;
        }
        notifications!.Schedule(NotificationKey, new NotificationContent(title, message, intentData), delay, null);
    }

    private void CancelPending()
    {
        var notifications = NotificationManager.Instance;
        if (IsAlive(notifications)) notifications!.Cancel(NotificationKey);
    }
}
