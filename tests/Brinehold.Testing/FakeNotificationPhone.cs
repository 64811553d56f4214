using Brinehold.Engine;

namespace Brinehold.Testing;

/// <summary>
/// A phone's notification service in memory: it hands out ids, keeps scheduled and delivered
/// notifications apart, delivers due ones on request and can launch the game with intent data.
/// One instance may outlive a game session to model a restart.
/// </summary>
public sealed class FakeNotificationPhone : ILocalNotificationPlatform
{
    private readonly Dictionary<int, (LocalNotification Notification, string Channel)> _scheduled = new();
    private readonly Dictionary<int, LocalNotification> _delivered = new();
    private int _nextId = 1000;

    public bool IsSupported { get; set; } = true;
    public bool PermissionGranted { get; set; }
    public List<LocalNotificationChannel> Channels { get; } = new();
    public List<string> PermissionRequests { get; } = new();
    public List<int> CancelledIds { get; } = new();

    /// <summary>Intent data the next <see cref="ConsumeLaunchIntentData"/> returns once.</summary>
    public string? LaunchIntentData { get; set; }

    public IReadOnlyCollection<int> ScheduledIds => _scheduled.Keys;
    public IReadOnlyCollection<int> DeliveredIds => _delivered.Keys;

    public LocalNotification Scheduled(int id) => _scheduled[id].Notification;
    public string ChannelOf(int id) => _scheduled[id].Channel;

    public event Action<LocalNotification>? NotificationReceived;

    public void RegisterChannel(LocalNotificationChannel channel) => Channels.Add(channel);

    public int Send(LocalNotification notification, string channelId)
    {
        int id = ++_nextId;
        _scheduled[id] = (notification, channelId);
        return id;
    }

    public void Cancel(int id)
    {
        CancelledIds.Add(id);
        _scheduled.Remove(id);
        _delivered.Remove(id);
    }

    public void ClearDisplayed() => _delivered.Clear();

    public LocalNotificationStatus GetStatus(int id) =>
        _scheduled.ContainsKey(id) ? LocalNotificationStatus.Scheduled
        : _delivered.ContainsKey(id) ? LocalNotificationStatus.Delivered
        : LocalNotificationStatus.Unknown;

    public string? ConsumeLaunchIntentData()
    {
        var data = LaunchIntentData;
        LaunchIntentData = null;
        return data;
    }

    public bool HasPermission(string permission) => PermissionGranted;

    public void RequestPermission(string permission) => PermissionRequests.Add(permission);

    /// <summary>Shows a scheduled notification now; <paramref name="whileRunning"/> tells a running game.</summary>
    public void Deliver(int id, bool whileRunning = true)
    {
        if (!_scheduled.Remove(id, out var entry)) throw new InvalidOperationException($"Notification {id} is not scheduled.");
        _delivered[id] = entry.Notification;
        if (whileRunning) NotificationReceived?.Invoke(entry.Notification);
    }

    /// <summary>The player swiped a shown notification away.</summary>
    public void Dismiss(int id) => _delivered.Remove(id);

    public bool HasReceivedListeners => NotificationReceived is not null;
}
