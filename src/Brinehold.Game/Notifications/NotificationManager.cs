using System.Globalization;

namespace Game.Notifications;

/// <summary>
/// The one gateway to the phone's local notifications. Callers schedule under a key of their own;
/// scheduling a key again replaces its earlier notification, and the registry remembers across
/// restarts which platform id belongs to each key. Off the phone scheduling and showing are logged
/// no-ops and the rest touches only the registry.
/// </summary>
public sealed class NotificationManager : Behaviour
{
    public enum ChannelImportance
    {
        Low = 0,
        Default = 1,
        High = 2,
    }

    public const string PostNotificationsPermission = "android.permission.POST_NOTIFICATIONS";

    private const string OffPhoneWarning = "[Notifications] Android notifications only work on an Android device.";

    public string channelId;
    public string channelName;
    public string channelDescription;
    public ChannelImportance channelImportance;
    public string defaultSmallIcon;
    public string defaultLargeIcon;
    public bool requestPermissionOnStart;

    [NonSerializedState] public ScheduledNotificationRegistry registry = new();

    private ILocalNotificationPlatform? _platform;
    private bool _listening;
    private bool _isDuplicate;

    public NotificationManager()
    {
        channelId = "default";
        channelName = "Notifications";
        channelDescription = "General notifications";
        channelImportance = ChannelImportance.Default;
        defaultSmallIcon = "icon_small";
        defaultLargeIcon = "";
        requestPermissionOnStart = true;
    }

    /// <summary>The notification service of the run, or null when there is none.</summary>
    public static NotificationManager? Instance { get; private set; }

    /// <summary>Raised with the intent data of a notification that arrives while the game runs.</summary>
    public event Action<string>? NotificationReceivedInForeground;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => Instance = null;

    private bool OnPhone => Application.IsMobilePlatform && _platform is { IsSupported: true };

    protected override void Awake()
    {
        _isDuplicate = !RunService.Claim(this, Instance);
        if (_isDuplicate) return;
        Instance = this;
        _platform = PlatformServices.Notifications;
        registry.Load();
        if (!OnPhone) return;
        try
        {
            _platform!.RegisterChannel(new LocalNotificationChannel(channelId ?? "default", channelName ?? "", channelDescription ?? "", MapImportance(channelImportance)));
            _platform.NotificationReceived += OnNotificationReceived;
            _listening = true;
            CleanRegistry();
        }
        catch (Exception e)
        {
            Log.Warning("[Notifications] Setting up notifications failed: " + e.Message);
        }
    }

    protected override void Start()
    {
        if (_isDuplicate) return;
        if (requestPermissionOnStart) RequestPermission();
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        if (_listening && _platform is not null) _platform.NotificationReceived -= OnNotificationReceived;
        _listening = false;
        Instance = null;
    }

    /// <summary>Schedules a plain notification <paramref name="delay"/> from now (local time).</summary>
    public int Schedule(string key, string title, string text, TimeSpan delay) =>
        Schedule(key, new NotificationContent(title, text, ""), FireTimeAfter(delay), null);

    /// <summary>Schedules a notification <paramref name="delay"/> from now (local time).</summary>
    public int Schedule(string key, NotificationContent content, TimeSpan delay, TimeSpan? repeatInterval = null) =>
        Schedule(key, content, FireTimeAfter(delay), repeatInterval);

    /// <summary>
    /// Schedules a notification at a local fire time, first cancelling the key's earlier one, and
    /// records it. Returns the platform id, or −1 when nothing was scheduled.
    /// </summary>
    public int Schedule(string key, NotificationContent content, DateTime fireTime, TimeSpan? repeatInterval = null)
    {
        if (!CanSchedule(nameof(Schedule), key, content, "content")) return -1;
        Cancel(key);
        var local = ToLocal(fireTime);
        var notification = Build(content, local);
        if (repeatInterval is TimeSpan interval) notification.RepeatInterval = interval;
        int id = Send(notification, channelId);
        if (id < 0) return -1;
        registry.Set(key, id, local, repeatInterval is not null);
        return id;
    }

    /// <summary>Sends a fully built notification on <paramref name="customChannelId"/> (this channel when blank) and tracks it.</summary>
    public int ScheduleCustom(string key, LocalNotification notification, string? customChannelId = null)
    {
        if (!CanSchedule(nameof(ScheduleCustom), key, notification, "a notification")) return -1;
        Cancel(key);
        notification.FireTime = ToLocal(notification.FireTime);
        int id = Send(notification, string.IsNullOrEmpty(customChannelId) ? channelId : customChannelId);
        if (id < 0) return -1;
        registry.Set(key, id, notification.FireTime, notification.RepeatInterval is not null);
        return id;
    }

    /// <summary>False, with the reason logged, off the phone and for a call without its key or its <paramref name="what"/>.</summary>
    private bool CanSchedule(string caller, string key, object? payload, string what)
    {
        if (!OnPhone)
        {
            Log.Warning(OffPhoneWarning);
            return false;
        }
        if (string.IsNullOrEmpty(key))
        {
            Log.Error($"[Notifications] {caller} needs a non-empty key.");
            return false;
        }
        if (payload is null)
        {
            Log.Error($"[Notifications] {caller} needs {what}.");
            return false;
        }
        return true;
    }

    /// <summary>Shows a notification at once on this channel; it is not tracked.</summary>
    public int ShowNow(string title, string text) => ShowNow(new NotificationContent(title, text, ""));

    public int ShowNow(NotificationContent content)
    {
        if (!OnPhone)
        {
            Log.Warning(OffPhoneWarning);
            return -1;
        }
        if (content is null)
        {
            Log.Error("[Notifications] ShowNow needs content.");
            return -1;
        }
        return Send(Build(content, LocalNow()), channelId);
    }

    /// <summary>Cancels the notification tracked under <paramref name="key"/>; false when the key is not tracked.</summary>
    public bool Cancel(string key)
    {
        if (!registry.TryGet(key, out var entry)) return false;
        if (OnPhone)
        {
            try { _platform!.Cancel(entry.Id); }
            catch (Exception e) { Log.Warning("[Notifications] Cancel failed: " + e.Message); }
        }
        registry.Remove(key);
        return true;
    }

    /// <summary>Cancels every tracked notification and empties the registry.</summary>
    public void CancelAll()
    {
        if (OnPhone)
        {
            foreach (var entry in registry.Entries.ToArray())
            {
                try { _platform!.Cancel(entry.Id); }
                catch (Exception e) { Log.Warning("[Notifications] Cancel failed: " + e.Message); }
            }
        }
        registry.Clear();
    }

    /// <summary>Removes every shown notification from the status bar.</summary>
    public void ClearStatusBar()
    {
        if (!OnPhone) return;
        try { _platform!.ClearDisplayed(); }
        catch (Exception e) { Log.Warning("[Notifications] Clearing the status bar failed: " + e.Message); }
    }

    /// <summary>On the phone: the key is tracked and the platform still has its notification scheduled.</summary>
    public bool IsPending(string key) =>
        OnPhone && registry.TryGet(key, out var entry) && Status(entry.Id) == LocalNotificationStatus.Scheduled;

    /// <summary>The tracked local fire time of <paramref name="key"/>, or null.</summary>
    public DateTime? GetFireTime(string key) => registry.TryGet(key, out var entry) ? entry.FireTime : null;

    public IReadOnlyList<string> GetTrackedKeys() => registry.Entries.Select(e => e.Key).ToArray();

    /// <summary>The intent data of the notification that launched the game, or null.</summary>
    public string? ConsumeLaunchIntentData()
    {
        if (!OnPhone) return null;
        try { return _platform!.ConsumeLaunchIntentData(); }
        catch (Exception e)
        {
            Log.Warning("[Notifications] Reading the launch data failed: " + e.Message);
            return null;
        }
    }

    public bool HasPermission
    {
        get
        {
            if (!OnPhone) return false;
            try { return _platform!.HasPermission(PostNotificationsPermission); }
            catch (Exception) { return false; }
        }
    }

    /// <summary>On the phone, asks for the notification permission when it is not granted.</summary>
    public void RequestPermission()
    {
        if (!OnPhone || HasPermission) return;
        try { _platform!.RequestPermission(PostNotificationsPermission); }
        catch (Exception e) { Log.Warning("[Notifications] Permission request failed: " + e.Message); }
    }

    // Past one-shot entries whose notification the phone no longer knows (neither waiting nor
    // shown) are stale; repeating ones keep coming and stay.
    private void CleanRegistry()
    {
        long now = LocalNow().Ticks;
        registry.RemoveWhere(e => !e.Repeating && e.FireTimeTicks <= now && Status(e.Id) == LocalNotificationStatus.Unknown);
    }

    private LocalNotificationStatus Status(int id)
    {
        try { return _platform!.GetStatus(id); }
        catch (Exception e)
        {
            Log.Warning("[Notifications] Status check failed: " + e.Message);
            return LocalNotificationStatus.Unknown;
        }
    }

    private LocalNotification Build(NotificationContent content, DateTime fireTime) => new()
    {
        Title = content.Title ?? "",
        Text = content.Text ?? "",
        FireTime = fireTime,
        SmallIcon = string.IsNullOrEmpty(content.SmallIcon) ? defaultSmallIcon ?? "" : content.SmallIcon,
        LargeIcon = string.IsNullOrEmpty(content.LargeIcon) ? defaultLargeIcon ?? "" : content.LargeIcon,
        IntentData = content.IntentData ?? "",
        ShowTimestamp = content.ShowTimestamp,
        AutoCancel = content.AutoCancel,
        BigText = content.BigText,
    };

    private int Send(LocalNotification notification, string channel)
    {
        try { return _platform!.Send(notification, channel); }
        catch (Exception e)
        {
            Log.Warning("[Notifications] Scheduling failed: " + e.Message);
            return -1;
        }
    }

    private void OnNotificationReceived(LocalNotification notification) =>
        EventDispatch.Raise(NotificationReceivedInForeground, notification?.IntentData ?? "");

    private static DateTime LocalNow() => LocalClock.Now;

    // A delay that runs off the calendar (a far-future claim, a huge energy period) is held at
    // its ends instead of throwing out of a pause handler.
    private static DateTime FireTimeAfter(TimeSpan delay)
    {
        var now = LocalNow();
        if (delay > DateTime.MaxValue - now)
        {
            Log.Warning("[Notifications] Delay " + delay.ToString("c", CultureInfo.InvariantCulture) + " runs past the calendar; the last representable time is used.");
            return DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Local);
        }
        if (delay < DateTime.MinValue - now) return DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Local);
        return now + delay;
    }

    // A fire time given in UTC is turned into the device's local time; the registry keeps local times.
    private static DateTime ToLocal(DateTime time) =>
        time.Kind == DateTimeKind.Utc ? LocalClock.ToLocal(time) : DateTime.SpecifyKind(time, DateTimeKind.Local);

    private static LocalNotificationImportance MapImportance(ChannelImportance importance) => importance switch
    {
        ChannelImportance.Low => LocalNotificationImportance.Low,
        ChannelImportance.High => LocalNotificationImportance.High,
        _ => LocalNotificationImportance.Default,
    };
}
