using Game.Notifications;

namespace Brinehold.Core;

/// <summary>
/// Reminds the player with a local notification when the daily free oil is ready again:
/// scheduled when the app goes to the background or quits, withdrawn when it comes back.
/// </summary>
public sealed class FreeOilNotifier : ComebackNotifier
{
    public const string NotificationKey = "free_oil_ready";

    public FreeOilNotifier() : base("نفت رایگان آماده شد", "نفت رایگان روزانه شما آماده است. برای دریافت وارد بازی شوید!", "free_oil_ready") { }

    protected override string Key => NotificationKey;

    protected override void Schedule()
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
        ScheduleIn(notifications!, delay);
    }
}
