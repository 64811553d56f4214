/*
 * Checks the reminders for full energy and free oil, which are scheduled when the game is paused
 * or quits and withdrawn when it comes back. Each test sets the save's energy or last oil claim,
 * drives the engine through Background, Foreground or NotifyQuit, and compares the time left on
 * each reminder. The clock is fixed, so these times are exact. What NotificationManager tracks by
 * key and what the fake phone holds by id are separate records, and several tests look at both.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;
using Game.Notifications;

namespace Brinehold.Game.Tests.Core;

public sealed class NotifierTests : IDisposable
{
    private static readonly DateTime T0 = SaveTestEnvironment.FixedNow;

    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists by the time the
    /// constructor creates game objects.
    /// </summary>
    private readonly SaveTestEnvironment _env = new();
    private readonly TempDataFolder _data = new();
    private readonly FakeNotificationPhone _phone = new();
    private readonly GameManager _game;
    private readonly EnergyManager _energy;
    private readonly NotificationManager _notifications;

    /// <summary>
    /// The root stays inactive while its components are added, so they start together with their
    /// siblings in place and with syncOnlineTimeOnBind already off, which keeps the tests from
    /// sending a web request. The notification manager sits on an object of its own so that one
    /// test can destroy it alone.
    /// </summary>
    public NotifierTests()
    {
        PlatformServices.Reset();
        PlatformServices.Notifications = _phone;
        LocalClock.SetTimeZone(ManualClock.DefaultZone);
        _env.Engine.Runtime.App.Platform = RuntimePlatform.Android;

        _notifications = new GameObject("notifications").AddComponent<NotificationManager>();
        var root = new GameObject("game");
        root.SetActive(false);
        root.AddComponent<Wallet>();
        _energy = root.AddComponent<EnergyManager>();
        _energy.syncOnlineTimeOnBind = false;
        _game = root.AddComponent<GameManager>();
        root.AddComponent<EnergyRefillNotifier>();
        root.AddComponent<FreeOilNotifier>();
        root.SetActive(true);
    }

    public void Dispose()
    {
        // The environment goes first, while the fake phone is still registered; the platform
        // services and the time zone are static and would otherwise carry over into other tests.
        _env.Dispose();
        _data.Dispose();
        PlatformServices.Reset();
        LocalClock.SetTimeZone(null);
    }

    private SaveData Save => _game.Save!;

    private void Background() => _env.Engine.Runtime.SetPaused(true);

    private void Foreground() => _env.Engine.Runtime.SetPaused(false);

    /// <summary>
    /// Back-dates the last refill so that the next unit arrives untilNext after T0. With a
    /// 15-minute refill and 4 minutes to go, the last refill lies 11 minutes before T0.
    /// </summary>
    private void SetEnergy(int energy, TimeSpan untilNext)
    {
        Save.Energy = energy;
        Save.EnergyLastUtcTicks = (T0 - (_energy.RefillDuration - untilNext)).Ticks;
    }

    /// <summary>
    /// Fire times are local, so they are compared with LocalClock.Now and not with the UTC value
    /// T0. Null means that the key is not tracked.
    /// </summary>
    private TimeSpan? ScheduledIn(string key) =>
        _notifications.GetFireTime(key) is DateTime at ? at - LocalClock.Now : null;

    [Fact]
    public void Going_to_the_background_schedules_full_energy_from_the_current_state()
    {
        SetEnergy(7, TimeSpan.FromMinutes(4));
        Background();
        // Three units are missing from a maximum of 10: 4 minutes for the first and 15 for each of
        // the other two make 34.
        Assert.Equal(TimeSpan.FromMinutes(34), ScheduledIn(EnergyRefillNotifier.NotificationKey));
        var id = _notifications.registry.Entries.Single(e => e.Key == "energy_full").Id;
        var sent = _phone.Scheduled(id);
        Assert.Equal(("Energy refilled", "Your energy is full. Time to play!", "energy_full"), (sent.Title, sent.Text, sent.IntentData));
    }

    [Fact]
    public void Full_energy_in_the_background_cancels_a_pending_reminder()
    {
        SetEnergy(7, TimeSpan.FromMinutes(4));
        Background();
        Foreground();
        // Foreground has already withdrawn the first reminder, so another is scheduled by hand to
        // give the second Background something to cancel.
        _notifications.Schedule("energy_full", new NotificationContent("x", "y", ""), TimeSpan.FromMinutes(5));
        Save.Energy = 10;
        Background();
        Assert.Null(ScheduledIn("energy_full"));
        Assert.DoesNotContain(_phone.ScheduledIds, id => _phone.Scheduled(id).Title == "x");
    }

    [Fact]
    public void Coming_back_withdraws_both_and_leaving_again_schedules_afresh()
    {
        SetEnergy(7, TimeSpan.FromMinutes(4));
        // Claimed 23 hours ago, so the 24-hour wait has one hour left.
        Save.LastFreeOilClaimUtcTicks = (T0 - TimeSpan.FromHours(23)).Ticks;
        Background();
        Assert.Equal(2, _phone.ScheduledIds.Count);

        Foreground();
        Assert.Empty(_phone.ScheduledIds);
        Assert.Empty(_notifications.GetTrackedKeys());

        // Half an hour later 34 minutes have become 4 and 60 have become 30. The count of two
        // shows that nothing from the first pause was left behind.
        _env.Now += TimeSpan.FromMinutes(30);
        Background();
        Assert.Equal(TimeSpan.FromMinutes(4), ScheduledIn("energy_full"));
        Assert.Equal(TimeSpan.FromMinutes(30), ScheduledIn("free_oil_ready"));
        Assert.Equal(2, _phone.ScheduledIds.Count);
    }

    [Fact]
    public void An_energy_that_is_never_full_in_this_calendar_still_goes_to_the_background()
    {
        // Over two billion refills of 15 minutes reach far past the year 9999, so the fire time
        // has to stop at DateTime.MaxValue instead of throwing while the game is being paused.
        _energy.maxEnergy = int.MaxValue;
        SetEnergy(0, TimeSpan.FromMinutes(4));
        using var log = LogCapture.Start();
        Background();
        Assert.Equal(DateTime.MaxValue, _notifications.GetFireTime("energy_full"));
    }

    [Fact]
    public void Quitting_schedules_too()
    {
        SetEnergy(9, TimeSpan.FromMinutes(1));
        // Quits without a pause first, so the quit signal alone must schedule the reminder.
        _env.Engine.Runtime.NotifyQuit();
        Assert.Equal(TimeSpan.FromMinutes(1), ScheduledIn("energy_full"));
    }

    // Hours since the last claim (null: never claimed) → hours until the reminder (null: none).
    [Theory]
    [InlineData(23.0, 1.0)]
    [InlineData(0.5, 23.5)]
    [InlineData(24.0, null)]
    [InlineData(25.0, null)]
    [InlineData(null, null)]
    [InlineData(-2.0, 26.0)]
    public void Free_oil_reminder_follows_the_24_hour_rule(double? hoursAgo, double? expectedHours)
    {
        // With null the save keeps its initial value, meaning the oil can be claimed now and needs
        // no reminder. A claim two hours in the future gives 24 + 2 = 26 hours.
        if (hoursAgo is double h) Save.LastFreeOilClaimUtcTicks = (T0 - TimeSpan.FromHours(h)).Ticks;
        // An older reminder is already pending in each case; it must be replaced or cancelled, so
        // an answer of 3 hours would mean that it survived.
        _notifications.Schedule("free_oil_ready", new NotificationContent("old", "", ""), TimeSpan.FromHours(3));
        Background();
        Assert.Equal(expectedHours is double e ? TimeSpan.FromHours(e) : null, ScheduledIn(FreeOilNotifier.NotificationKey));
        if (expectedHours is not null)
        {
            var id = _notifications.registry.Entries.Single(x => x.Key == "free_oil_ready").Id;
            Assert.Equal("نفت رایگان آماده شد", _phone.Scheduled(id).Title);
            Assert.Equal("free_oil_ready", _phone.Scheduled(id).IntentData);
        }
    }

    [Fact]
    public void Without_the_notification_service_nothing_happens()
    {
        // Both notifiers must cope with the service being gone, without an exception or a warning.
        EngineObject.DestroyImmediate(_notifications.GameObject);
        SetEnergy(3, TimeSpan.FromMinutes(4));
        using var log = LogCapture.Start();
        Background();
        Foreground();
        Assert.Empty(_phone.ScheduledIds);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void An_unbound_energy_cancels_its_reminder()
    {
        SetEnergy(3, TimeSpan.FromMinutes(4));
        Background();
        Foreground();
        _notifications.Schedule("energy_full", new NotificationContent("x", "y", ""), TimeSpan.FromMinutes(5));
        // Without a save there is no energy to calculate from, and the pending reminder must be
        // cancelled, not left to fire.
        _energy.Bind(null);
        Background();
        Assert.Null(ScheduledIn("energy_full"));
    }
}
