/*
 * Tests the notification manager against a fake phone, a hand-moved clock and a temporary settings
 * folder. A schedule call reaches the phone, which hands out an id, and is noted under its key in
 * a registry kept in the stored settings. Tests then compare the phone's view with the registry's.
 * Restart destroys the manager and reloads the settings while the fake phone lives on, as a real
 * phone outlives the app. Platform services and clocks are static, so the constructor sets them
 * and Dispose puts them back.
 */
using System.Text.Json;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;
using Game.Notifications;

namespace Brinehold.Game.Tests.Notifications;

public sealed class NotificationManagerTests : IDisposable
{
    /// <summary>
    /// Noon UTC is 15:30 in the test zone, which is 03:30 ahead; the expected local times below
    /// start from there.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly TestEngine _engine = TestEngine.Create();
    private readonly TempDataFolder _data = new();
    private readonly ManualClock _clock = new(T0);
    private readonly FakeNotificationPhone _phone = new();

    public NotificationManagerTests()
    {
        // The reset comes first, since after the next line it would throw the fake phone away
        // again.
        PlatformServices.Reset();
        PlatformServices.Notifications = _phone;
        UtcClock.SetProvider(() => _clock.UtcNow);
        LocalClock.SetTimeZone(ManualClock.DefaultZone);
        // Without this the manager treats the run as off the phone and schedules nothing.
        _engine.Runtime.App.Platform = RuntimePlatform.Android;
    }

    public void Dispose()
    {
        // The engine goes first, while the fake phone and the temporary settings are still in
        // place for anything its objects do as they are torn down.
        _engine.Dispose();
        _data.Dispose();
        PlatformServices.Reset();
        // Passing null removes the test's clock, which would otherwise stay in force for later
        // tests.
        UtcClock.SetProvider(null);
        LocalClock.SetTimeZone(null);
    }

    private static NotificationManager NewManager(Action<NotificationManager>? configure = null)
    {
        var go = new GameObject("notifications");
        // The object stays inactive until configure has run, because the manager reads its channel
        // settings on activation.
        go.SetActive(false);
        var manager = go.AddComponent<NotificationManager>();
        configure?.Invoke(manager);
        go.SetActive(true);
        return manager;
    }

    // The app ends (its object goes, the stored settings are dropped unsaved) and starts again.
    private void Restart(NotificationManager manager)
    {
        // Immediate destruction clears the static Instance at once, so the next manager is not
        // taken for a duplicate.
        EngineObject.DestroyImmediate(manager.GameObject);
        _data.SimulateRestart();
    }

    private static NotificationContent Content(string intent = "energy_full") => new("Energy refilled", "Your energy is full.", intent);

    [Fact]
    public void Off_the_phone_scheduling_is_a_logged_no_op()
    {
        _engine.Runtime.App.Platform = RuntimePlatform.LinuxDesktop;
        PlatformServices.Notifications = new FakeNotificationPhone { IsSupported = false };
        var manager = NewManager();
        // Capture starts after the manager is made, so the count of three covers just the three
        // calls that follow.
        using var log = LogCapture.Start();
        Assert.Equal(-1, manager.Schedule("energy_full", Content(), TimeSpan.FromMinutes(5)));
        // The empty key gets the platform warning and not the key error, so the platform is
        // checked first.
        Assert.Equal(-1, manager.Schedule("", Content(), TimeSpan.FromMinutes(5)));
        Assert.Equal(-1, manager.ShowNow("a", "b"));
        Assert.Equal(3, log.Warnings.Count(w => w == "[Notifications] Android notifications only work on an Android device."));
        Assert.False(manager.Cancel("energy_full"));
        Assert.False(manager.IsPending("energy_full"));
        Assert.False(manager.HasPermission);
        Assert.Null(manager.ConsumeLaunchIntentData());
        manager.ClearStatusBar();
        manager.CancelAll();
        Assert.Empty(manager.GetTrackedKeys());
    }

    [Fact]
    public void A_phone_service_that_reports_itself_unsupported_is_off_the_phone()
    {
        // The platform is still Android here, so the phone's own answer is enough to stop
        // scheduling, and no channel is registered either.
        _phone.IsSupported = false;
        var manager = NewManager();
        using var log = LogCapture.Start();
        Assert.Equal(-1, manager.Schedule("energy_full", Content(), TimeSpan.FromMinutes(5)));
        Assert.Empty(_phone.ScheduledIds);
        Assert.Empty(_phone.Channels);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_key_is_an_error(string? key)
    {
        var manager = NewManager();
        // The error is announced in advance as expected; the exact texts are compared below, one
        // for each method.
        using var log = LogCapture.Start().ExpectError("needs a non-empty key");
        Assert.Equal(-1, manager.Schedule(key!, Content(), TimeSpan.FromMinutes(1)));
        Assert.Equal(-1, manager.ScheduleCustom(key!, new LocalNotification()));
        Assert.Equal(
            ["[Notifications] Schedule needs a non-empty key.", "[Notifications] ScheduleCustom needs a non-empty key."],
            log.Errors);
        Assert.Empty(_phone.ScheduledIds);
    }

    [Fact]
    public void Scheduling_a_key_twice_leaves_one_notification_and_entry()
    {
        var manager = NewManager();
        int first = manager.Schedule("energy_full", Content(), TimeSpan.FromMinutes(10));
        // Moving the clock makes the second fire time differ by more than its delay: it is counted
        // from 12:01 UTC, not from the first call.
        _clock.Advance(TimeSpan.FromMinutes(1));
        int second = manager.Schedule("energy_full", Content(), TimeSpan.FromMinutes(34));

        Assert.NotEqual(first, second);
        Assert.Equal([second], _phone.ScheduledIds);
        // The replaced notification is cancelled on the phone too. If just the registry entry were
        // overwritten, the old one would still fire and no key would reach it.
        Assert.Contains(first, _phone.CancelledIds);
        var entry = Assert.Single(manager.registry.Entries);
        Assert.Equal(second, entry.Id);
        Assert.Equal(LocalClock.Now + TimeSpan.FromMinutes(34), entry.FireTime);
        Assert.Equal(entry.FireTime, manager.GetFireTime("energy_full"));
    }

    [Fact]
    public void The_platform_notification_carries_content_defaults_and_local_fire_time()
    {
        var manager = NewManager();
        // The clock reads 15:30 local, so 34 minutes later is 16:04.
        int id = manager.Schedule("energy_full", Content(), TimeSpan.FromMinutes(34));
        var sent = _phone.Scheduled(id);
        Assert.Equal("default", _phone.ChannelOf(id));
        Assert.Equal("Energy refilled", sent.Title);
        Assert.Equal("energy_full", sent.IntentData);
        // The content names no icon, so the small one falls back to a default and the large one
        // stays empty; the custom content below overrides both.
        Assert.Equal("icon_small", sent.SmallIcon);
        Assert.Equal("", sent.LargeIcon);
        Assert.True(sent.ShowTimestamp);
        Assert.True(sent.AutoCancel);
        Assert.False(sent.BigText);
        Assert.Null(sent.RepeatInterval);
        // Local wall-clock time of the device (+03:30 in the test zone), not UTC.
        Assert.Equal(new DateTime(2026, 3, 1, 16, 4, 0), sent.FireTime);

        var custom = new NotificationContent("t", "x", "") { SmallIcon = "oil", LargeIcon = "big", BigText = true };
        int repeating = manager.Schedule("daily", custom, TimeSpan.FromHours(1), TimeSpan.FromDays(1));
        Assert.Equal("oil", _phone.Scheduled(repeating).SmallIcon);
        Assert.Equal("big", _phone.Scheduled(repeating).LargeIcon);
        Assert.True(_phone.Scheduled(repeating).BigText);
        Assert.Equal(TimeSpan.FromDays(1), _phone.Scheduled(repeating).RepeatInterval);
        // A repeat interval also marks the registry entry as repeating, which the start-up
        // clean-up relies on.
        Assert.True(manager.registry.TryGet("daily", out var entry) && entry.Repeating);
    }

    [Fact]
    public void A_delay_past_the_calendar_is_held_at_its_end_with_a_warning()
    {
        var manager = NewManager();
        using var log = LogCapture.Start();
        // The largest TimeSpan is over 29,000 years, so adding it to today would overflow
        // DateTime. The time is held at DateTime.MaxValue and the notification is still scheduled.
        int id = manager.Schedule("energy_full", Content(), TimeSpan.MaxValue);
        Assert.True(id > 0);
        Assert.Equal(DateTime.MaxValue, _phone.Scheduled(id).FireTime);
        Assert.Equal(DateTime.MaxValue, manager.GetFireTime("energy_full"));
        Assert.Single(log.Warnings, w => w.StartsWith("[Notifications] Delay ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_utc_fire_time_is_kept_as_local_time()
    {
        var manager = NewManager();
        // T0 is marked as UTC and AddHours keeps that mark, so 14:00 UTC is converted and stored
        // as 17:30 local.
        int id = manager.Schedule("k", Content(), T0.AddHours(2));
        Assert.Equal(new DateTime(2026, 3, 1, 17, 30, 0), _phone.Scheduled(id).FireTime);
        Assert.Equal(new DateTime(2026, 3, 1, 17, 30, 0), manager.GetFireTime("k"));
    }

    [Fact]
    public void After_a_restart_cancel_still_reaches_the_earlier_notification()
    {
        var manager = NewManager();
        int id = manager.Schedule("energy_full", Content(), TimeSpan.FromMinutes(34));
        Restart(manager);
        Assert.Null(NotificationManager.Instance);

        // The new manager knows the key from the stored registry alone, so the id must have been
        // saved before the app ended.
        var again = NewManager();
        Assert.Equal(["energy_full"], again.GetTrackedKeys());
        Assert.True(again.IsPending("energy_full"));
        Assert.True(again.Cancel("energy_full"));
        Assert.Empty(_phone.ScheduledIds);
        Assert.Contains(id, _phone.CancelledIds);
        // The first cancel removed the entry, so there is nothing left under the key.
        Assert.False(again.Cancel("energy_full"));
    }

    // (minutes from now of the fire time, repeating, what the phone knows) → kept after a restart
    [Theory]
    [InlineData(-30, false, LocalNotificationStatus.Unknown, false)]
    [InlineData(0, false, LocalNotificationStatus.Unknown, false)]
    [InlineData(-30, false, LocalNotificationStatus.Delivered, true)]
    [InlineData(-30, false, LocalNotificationStatus.Scheduled, true)]
    [InlineData(-30, true, LocalNotificationStatus.Unknown, true)]
    [InlineData(30, false, LocalNotificationStatus.Unknown, true)]
    public void Start_up_clean_up_drops_only_past_one_shots_the_phone_forgot(int minutes, bool repeating, LocalNotificationStatus status, bool kept)
    {
        var manager = NewManager();
        // Scheduling an hour ahead first gives an id that the phone really holds.
        int id = manager.Schedule("k", Content(), TimeSpan.FromMinutes(60), repeating ? TimeSpan.FromDays(1) : null);
        // The entry is then rewritten with the row's fire time and the phone is left alone. In the
        // row with 0 minutes the time equals the present, as the clock stands still, and that
        // already counts as past.
        manager.registry.Set("k", id, LocalClock.Now.AddMinutes(minutes), repeating);
        // Rows with Scheduled need neither branch, because the phone still holds the notification
        // from the call above.
        if (status == LocalNotificationStatus.Delivered) _phone.Deliver(id, whileRunning: false);
        else if (status == LocalNotificationStatus.Unknown) _phone.Cancel(id);
        Restart(manager);

        var again = NewManager();
        Assert.Equal(kept, again.GetTrackedKeys().Contains("k"));
    }

    [Fact]
    public void A_delivered_entry_survives_until_the_phone_forgets_it()
    {
        var manager = NewManager();
        int id = manager.Schedule("energy_full", Content(), TimeSpan.FromMinutes(5));
        _clock.Advance(TimeSpan.FromMinutes(6));
        _phone.Deliver(id, whileRunning: false);
        Restart(manager);
        manager = NewManager();
        Assert.Equal(["energy_full"], manager.GetTrackedKeys());
        // Tracked and pending differ: once delivered, the entry is kept so that its key still
        // leads to the notification, but nothing is waiting to fire.
        Assert.False(manager.IsPending("energy_full"));

        // After the dismissal the phone no longer knows the id, so the next start drops the past
        // entry.
        _phone.Dismiss(id);
        Restart(manager);
        manager = NewManager();
        Assert.Empty(manager.GetTrackedKeys());
    }

    [Fact]
    public void The_registry_is_stored_as_one_json_object_in_field_order()
    {
        var manager = NewManager();
        int id = manager.Schedule("energy_full", Content(), TimeSpan.FromMinutes(34));
        // The ticks are read back from the registry, so the test fixes the stored format and not
        // the time sum.
        long ticks = manager.registry.Entries[0].FireTimeTicks;
        var stored = ReadStoredRegistry();
        // Installed apps read this text back after a restart, so renaming a field would lose the
        // entries already stored.
        Assert.Equal($"{{\"Entries\":[{{\"Key\":\"energy_full\",\"Id\":{id},\"FireTimeTicks\":{ticks},\"Repeating\":false}}]}}", stored);
    }

    /// <summary>
    /// The rows go from no text, through broken JSON and an array in place of the object, to a
    /// missing list. The last is valid JSON whose entries are unusable: one has an empty key, the
    /// other is null.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"Entries\":null}")]
    [InlineData("{\"Entries\":[{\"Key\":\"\",\"Id\":3},null]}")]
    public void Unreadable_stored_registries_start_empty(string stored)
    {
        WriteStoredRegistry(stored);
        var manager = NewManager();
        Assert.Empty(manager.GetTrackedKeys());
    }

    [Fact]
    public void A_stored_registry_with_a_repeated_key_keeps_the_later_entry()
    {
        // Both entries repeat, so their zero fire time, long past, does not get them cleaned up at
        // start before the duplicate rule can be seen.
        WriteStoredRegistry("{\"Entries\":[{\"Key\":\"a\",\"Id\":1,\"FireTimeTicks\":0,\"Repeating\":true},{\"Key\":\"a\",\"Id\":2,\"FireTimeTicks\":0,\"Repeating\":true}]}");
        var manager = NewManager();
        Assert.True(manager.registry.TryGet("a", out var entry));
        Assert.Equal(2, entry.Id);
        Assert.Single(manager.registry.Entries);
    }

    [Fact]
    public void Cancel_all_cancels_every_tracked_notification()
    {
        var manager = NewManager();
        int a = manager.Schedule("a", Content(), TimeSpan.FromMinutes(1));
        int b = manager.Schedule("b", Content(), TimeSpan.FromMinutes(2));
        manager.CancelAll();
        Assert.Empty(_phone.ScheduledIds);
        // The phone must see both cancellations, in the order the keys were scheduled; emptying
        // the registry alone would leave the notifications to fire.
        Assert.Equal([a, b], _phone.CancelledIds);
        Assert.Empty(manager.GetTrackedKeys());
    }

    [Fact]
    public void Show_now_is_not_tracked()
    {
        var manager = NewManager();
        int id = manager.ShowNow("Hello", "World");
        Assert.True(id > 0);
        // The fire time is simply the present local time. No key is given, so Cancel cannot reach
        // this notification later.
        Assert.Equal(LocalClock.Now, _phone.Scheduled(id).FireTime);
        Assert.Empty(manager.GetTrackedKeys());
    }

    [Fact]
    public void Custom_notifications_go_on_their_channel_and_are_tracked()
    {
        var manager = NewManager();
        // The repeat interval set here is what makes the tracked entry repeating.
        var n = new LocalNotification { Title = "x", FireTime = LocalClock.Now.AddHours(1), RepeatInterval = TimeSpan.FromHours(6) };
        int id = manager.ScheduleCustom("custom", n, "events");
        Assert.Equal("events", _phone.ChannelOf(id));
        Assert.True(manager.registry.TryGet("custom", out var entry) && entry.Repeating && entry.Id == id);
        // No channel is named, so the manager's own channel is used.
        int other = manager.ScheduleCustom("other", new LocalNotification { FireTime = LocalClock.Now });
        Assert.Equal("default", _phone.ChannelOf(other));
    }

    [Theory]
    [InlineData(NotificationManager.ChannelImportance.Low, LocalNotificationImportance.Low)]
    [InlineData(NotificationManager.ChannelImportance.Default, LocalNotificationImportance.Default)]
    [InlineData(NotificationManager.ChannelImportance.High, LocalNotificationImportance.High)]
    public void The_channel_is_registered_at_creation(NotificationManager.ChannelImportance importance, LocalNotificationImportance expected)
    {
        // The channel appears without an engine step, so registration happens on activation, and
        // the settings must be in place by then.
        NewManager(m => { m.channelImportance = importance; m.channelId = "game"; });
        Assert.Equal([new LocalNotificationChannel("game", "Notifications", "General notifications", expected)], _phone.Channels);
    }

    [Fact]
    public void Permission_is_asked_at_start_only_when_missing_and_wanted()
    {
        NewManager();
        // The permission request waits for the first frame, so without this step none would be
        // recorded.
        _engine.Step();
        Assert.Equal([NotificationManager.PostNotificationsPermission], _phone.PermissionRequests);
        Assert.Equal("android.permission.POST_NOTIFICATIONS", NotificationManager.PostNotificationsPermission);
    }

    /// <summary>
    /// Each row has one reason not to ask: in the first the permission is already granted, in the
    /// second it is missing but the manager is told not to ask.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Permission_is_not_asked_when_granted_or_not_wanted(bool granted, bool wanted)
    {
        _phone.PermissionGranted = granted;
        NewManager(m => m.requestPermissionOnStart = wanted);
        _engine.Step();
        Assert.Empty(_phone.PermissionRequests);
    }

    [Fact]
    public void A_second_manager_destroys_its_object_and_the_first_stays()
    {
        var first = NewManager();
        var second = NewManager();
        // The step lets the second manager's object be destroyed and gives start-up code a chance
        // to run. One channel and one permission request show that the duplicate did neither job.
        _engine.Step();
        Assert.Same(first, NotificationManager.Instance);
        Assert.False(EngineObject.IsAlive(second.GameObject));
        Assert.Single(_phone.Channels);
        Assert.Single(_phone.PermissionRequests);
    }

    [Fact]
    public void The_manager_survives_scene_loads()
    {
        // The scene has an empty builder, so a manager found after the load can only be the one
        // carried over.
        _engine.Runtime.Scenes.Register("Menu", () => { });
        var manager = NewManager();
        _engine.Runtime.Scenes.Load("Menu");
        _engine.Step();
        Assert.True(EngineObject.IsAlive(manager));
        Assert.Same(manager, NotificationManager.Instance);
    }

    [Fact]
    public void Foreground_notifications_are_reported_until_the_manager_goes()
    {
        var manager = NewManager();
        var received = new List<string>();
        manager.NotificationReceivedInForeground += received.Add;
        int id = manager.Schedule("energy_full", Content("energy_full"), TimeSpan.FromMinutes(1));
        // By default the fake delivers as if the app were running, which raises the event; the
        // event carries the intent data, not the key or title.
        _phone.Deliver(id);
        Assert.Equal(["energy_full"], received);

        EngineObject.DestroyImmediate(manager.GameObject);
        // The phone service outlives the manager, so a listener left behind would keep calling
        // into a destroyed object.
        Assert.False(_phone.HasReceivedListeners);
        Assert.Null(NotificationManager.Instance);
    }

    [Fact]
    public void Launch_intent_data_is_handed_over_once()
    {
        // The launch data is set before the manager exists, as it is when a tapped notification
        // starts the app.
        _phone.LaunchIntentData = "free_oil_ready";
        var manager = NewManager();
        Assert.Equal("free_oil_ready", manager.ConsumeLaunchIntentData());
        // Reading clears the value, so one tap is not acted on twice.
        Assert.Null(manager.ConsumeLaunchIntentData());
    }

    [Fact]
    public void Content_constructors_give_the_defaults()
    {
        var empty = new NotificationContent();
        Assert.Null(empty.Title);
        // Title stays null but the intent data is an empty string, and a null intent passed to the
        // other constructor becomes empty as well.
        Assert.Equal("", empty.IntentData);
        Assert.True(empty.ShowTimestamp && empty.AutoCancel && !empty.BigText);
        var given = new NotificationContent("a", "b", null);
        Assert.Equal(("a", "b", ""), (given.Title, given.Text, given.IntentData));
    }

    private static string ReadStoredRegistry() => StoredSettings.GetString(ScheduledNotificationRegistry.PrefsKey);

    private static void WriteStoredRegistry(string text)
    {
        // The text goes under the registry's own key and has to be written before NewManager,
        // which loads the registry as it starts.
        StoredSettings.SetString(ScheduledNotificationRegistry.PrefsKey, text);
        StoredSettings.Save();
    }
}
