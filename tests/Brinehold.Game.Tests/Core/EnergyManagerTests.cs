/*
 * Checks how EnergyManager refills, spends and adds energy over time, and what it stores in
 * SaveData. Two clocks are in play: the device clock, which a test sets through At, and the
 * engine's time, which moves only when frames are stepped. The save holds the count and the
 * instant from which the running period is measured, so the arithmetic can be followed from those
 * two. Unless a test changes the settings, the maximum is 10 and a unit takes 15 minutes. Most
 * tests prepare the save, bind it, move the clock and call RefreshNow.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

public sealed class EnergyManagerTests : IDisposable
{
    /// <summary>
    /// A fixed start makes every expected instant exact, so ticks can be compared without
    /// tolerance.
    /// </summary>
    private static readonly DateTime T0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly TestEngine _engine = TestEngine.Create();
    private readonly ManualClock _clock = new(T0);
    private readonly SaveData _save = new();
    private EnergyManager _energy;
    /// <summary>
    /// Counts Changed events of every manager that NewManager makes. Tests set it to 0 after their
    /// preparation, so that only the events of the step under test count.
    /// </summary>
    private int _changes;

    public EnergyManagerTests()
    {
        // The clock provider is static and shared, which is why Dispose has to clear it again.
        UtcClock.SetProvider(() => _clock.UtcNow);
        _energy = NewManager();
    }

    public void Dispose()
    {
        UtcClock.SetProvider(null);
        _engine.Dispose();
    }

    /// <summary>
    /// Leaves the manager unbound, because several tests fill the save or change the settings
    /// before Bind. Online time is switched off so that the manual clock alone decides the results.
    /// </summary>
    private EnergyManager NewManager()
    {
        var energy = new GameObject("manager").AddComponent<EnergyManager>();
        energy.syncOnlineTimeOnBind = false;
        energy.Changed += () => _changes++;
        return energy;
    }

    /// <summary>
    /// Sets the device clock relative to T0, not to its previous value; a negative span sets it
    /// back.
    /// </summary>
    private void At(TimeSpan sinceT0) => _clock.UtcNow = T0 + sinceT0;

    private static TimeSpan Min(double minutes) => TimeSpan.FromMinutes(minutes);

    [Fact]
    public void A_new_save_binds_full()
    {
        _energy.Bind(_save);
        Assert.Equal(10, _energy.CurrentEnergy);
        Assert.True(_energy.IsFull);
        Assert.Equal(10, _save.Energy);
        Assert.Equal(T0.Ticks, _save.EnergyLastUtcTicks);
        Assert.Equal(T0.Ticks, _save.EnergyLastLocalUtcTicks);
        Assert.Equal(TimeSpan.Zero, _energy.TimeUntilNextEnergy);
        Assert.Equal(TimeSpan.Zero, _energy.TimeUntilFull);
    }

    [Fact]
    public void A_spent_unit_returns_after_one_full_period()
    {
        _energy.Bind(_save);
        Assert.True(_energy.TrySpendEnergy(1));
        Assert.Equal(9, _energy.CurrentEnergy);
        Assert.Equal(T0.Ticks, _save.EnergyLastUtcTicks);

        At(Min(14));
        _energy.RefreshNow();
        Assert.Equal(9, _energy.CurrentEnergy);
        Assert.Equal(Min(1), _energy.TimeUntilNextEnergy);

        At(Min(15));
        _energy.RefreshNow();
        Assert.Equal(10, _energy.CurrentEnergy);
        // The next period is measured from the moment the unit arrived.
        Assert.Equal((T0 + Min(15)).Ticks, _save.EnergyLastUtcTicks);
    }

    [Fact]
    public void Spending_below_the_maximum_keeps_the_running_period()
    {
        _energy.Bind(_save);
        _energy.TrySpendEnergy(1);
        At(Min(5));
        // Five minutes have run already. This spend must not restart them, so the next unit is due
        // at minute 15 and not at minute 20.
        _energy.TrySpendEnergy(1);
        Assert.Equal(8, _energy.CurrentEnergy);
        Assert.Equal(Min(10), _energy.TimeUntilNextEnergy);
        At(Min(15));
        _energy.RefreshNow();
        Assert.Equal(9, _energy.CurrentEnergy);
    }

    [Fact]
    public void Time_away_gives_whole_periods_and_carries_the_rest()
    {
        _save.Energy = 0;
        _save.EnergyLastUtcTicks = T0.Ticks;
        // 47 minutes are three periods of 15 and 2 left over. The stored instant moves to minute
        // 45, not 47, which keeps those 2 minutes and leaves 13 to wait.
        At(Min(47));
        _energy.Bind(_save);
        Assert.Equal(3, _energy.CurrentEnergy);
        Assert.Equal(Min(13), _energy.TimeUntilNextEnergy);
        Assert.Equal((T0 + Min(45)).Ticks, _save.EnergyLastUtcTicks);
    }

    [Fact]
    public void Reaching_the_maximum_restarts_the_timer_at_that_time()
    {
        _save.Energy = 8;
        _save.EnergyLastUtcTicks = T0.Ticks;
        // 100 minutes hold six periods, but only two units are missing. The surplus is dropped and
        // the instant becomes now, so a later spend cannot draw on saved-up time.
        At(Min(100));
        _energy.Bind(_save);
        Assert.Equal(10, _energy.CurrentEnergy);
        Assert.Equal((T0 + Min(100)).Ticks, _save.EnergyLastUtcTicks);
    }

    [Fact]
    public void Setting_the_clock_back_neither_loses_nor_gains()
    {
        _energy.Bind(_save);
        _energy.TrySpendEnergy(3);
        At(Min(10));
        _energy.RefreshNow();
        // The latest device time seen is kept in the save, which is what lets a restarted manager
        // notice that the clock went back.
        var seen = _save.EnergyLastLocalUtcTicks;

        At(Min(10) - TimeSpan.FromHours(1));
        _energy.RefreshNow();
        // The clock reads an hour earlier, yet 10 of the 15 minutes still count as passed.
        Assert.Equal(7, _energy.CurrentEnergy);
        Assert.Equal(Min(5), _energy.TimeUntilNextEnergy);
        Assert.True(_energy.GetBestUtcTicks(_clock.UtcNow.Ticks) >= seen);

        // A restart with the clock still set back: the latest time seen holds.
        var restarted = NewManager();
        restarted.Bind(_save);
        Assert.Equal(7, restarted.CurrentEnergy);
        Assert.Equal(Min(5), restarted.TimeUntilNextEnergy);

        // Only once the device passes the seen time again does regeneration go on.
        At(Min(15));
        restarted.RefreshNow();
        Assert.Equal(8, restarted.CurrentEnergy);
    }

    [Fact]
    public void The_session_anchor_keeps_time_running_while_the_device_clock_stands_still()
    {
        _energy.Bind(_save);
        _energy.TrySpendEnergy(1);
        // A day back on the device clock; only the engine's second may count, so 14:59 of the 15
        // minutes remain.
        _clock.UtcNow = T0 - TimeSpan.FromDays(1);
        _engine.StepFrames(3, 1f / 3f); // one second of real time
        Assert.Equal(Min(15) - TimeSpan.FromSeconds(1), _energy.TimeUntilNextEnergy);
    }

    [Fact]
    public void Spend_and_add_take_at_least_one_unit()
    {
        _energy.Bind(_save);
        // Zero and negative amounts are treated as 1, so each call here moves the count by one
        // unit.
        Assert.True(_energy.TrySpendEnergy(0));
        Assert.Equal(9, _energy.CurrentEnergy);
        Assert.True(_energy.TrySpendEnergy(-3));
        Assert.Equal(8, _energy.CurrentEnergy);
        Assert.True(_energy.TryAddEnergy(-5));
        Assert.Equal(9, _energy.CurrentEnergy);
    }

    [Fact]
    public void Adding_at_full_is_refused_without_an_event()
    {
        _energy.Bind(_save);
        _changes = 0;
        Assert.False(_energy.TryAddEnergy(3));
        Assert.Equal(0, _changes);
    }

    [Fact]
    public void Adding_to_the_maximum_restarts_the_timer()
    {
        _energy.Bind(_save);
        _energy.TrySpendEnergy(2);
        At(Min(7));
        // 50 is cut to the two missing units, and reaching the maximum resets the instant to
        // minute 7.
        Assert.True(_energy.TryAddEnergy(50));
        Assert.Equal(10, _save.Energy);
        Assert.Equal((T0 + Min(7)).Ticks, _save.EnergyLastUtcTicks);
    }

    [Fact]
    public void Spending_more_than_is_left_is_refused()
    {
        _save.Energy = 2;
        _save.EnergyLastUtcTicks = T0.Ticks;
        _energy.Bind(_save);
        _changes = 0;
        // Refused as a whole: asking for 3 with 2 left takes nothing and raises no event.
        Assert.False(_energy.TrySpendEnergy(3));
        Assert.Equal(2, _save.Energy);
        Assert.Equal(0, _changes);
        Assert.True(_energy.TrySpendEnergy(2));
        Assert.Equal(0, _energy.CurrentEnergy);
        Assert.False(_energy.TrySpendEnergy(1));
    }

    [Fact]
    public void Time_until_full_counts_the_periods_after_the_next_unit()
    {
        _save.Energy = 7;
        // The period began 11 minutes before T0, so 4 minutes remain. Three units are missing: 4
        // for the first and 2 × 15 for the rest gives 34.
        _save.EnergyLastUtcTicks = (T0 - Min(11)).Ticks;
        _energy.Bind(_save);
        Assert.Equal(Min(4), _energy.TimeUntilNextEnergy);
        Assert.Equal(Min(34), _energy.TimeUntilFull);
    }

    /// <summary>
    /// TimeSpan ends at about 15.4 billion minutes, and int.MaxValue units of 15 minutes come to
    /// about 32 billion. The result must stop at the longest span instead of overflowing.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 15)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Time_until_full_past_the_longest_span_reads_as_that_span(int max, int minutes)
    {
        _energy.maxEnergy = max;
        _energy.refillMinutes = minutes;
        _save.Energy = 0;
        _save.EnergyLastUtcTicks = T0.Ticks;
        _energy.Bind(_save);
        Assert.Equal(TimeSpan.MaxValue, _energy.TimeUntilFull);
    }

    [Fact]
    public void Unbound_energy_reads_full_and_refuses_changes()
    {
        Assert.Equal(10, _energy.CurrentEnergy);
        Assert.True(_energy.IsFull);
        Assert.False(_energy.TrySpendEnergy(1));
        Assert.False(_energy.TryAddEnergy(1));
        Assert.Equal(TimeSpan.Zero, _energy.TimeUntilFull);
        _energy.RefreshNow();
        _energy.NotifyExternalChange();
        // The one event comes from NotifyExternalChange; refreshing without a save raises none.
        Assert.Equal(1, _changes);
    }

    /// <summary>
    /// Both settings have a floor of 1, which rules out a maximum of zero and a period of no
    /// length.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(-4, -9, 1, 1)]
    [InlineData(5, 30, 5, 30)]
    public void Settings_are_read_with_their_floors(int max, int minutes, int expectedMax, int expectedMinutes)
    {
        _energy.maxEnergy = max;
        _energy.refillMinutes = minutes;
        Assert.Equal(expectedMax, _energy.MaxEnergy);
        Assert.Equal(Min(expectedMinutes), _energy.RefillDuration);
    }

    [Fact]
    public void Stored_energy_above_the_maximum_is_capped()
    {
        _save.Energy = 25;
        _save.EnergyLastUtcTicks = T0.Ticks;
        _energy.Bind(_save);
        // The cap is written into the save, not merely applied when the count is read.
        Assert.Equal(10, _save.Energy);
    }

    [Fact]
    public void Changed_is_raised_only_when_count_or_timer_moves()
    {
        _energy.Bind(_save);
        _energy.TrySpendEnergy(1);
        _changes = 0;
        At(Min(3));
        _energy.RefreshNow();
        // Three minutes shorten the wait but complete no unit, so a display of the remaining time
        // cannot rely on this event alone.
        Assert.Equal(0, _changes);
        At(Min(16));
        _energy.RefreshNow();
        Assert.Equal(1, _changes);
        // Raises the event though neither count nor timer has moved.
        _energy.NotifyExternalChange();
        Assert.Equal(2, _changes);
    }

    [Fact]
    public void The_frame_check_recalculates_once_a_second()
    {
        _energy.Bind(_save);
        _energy.TrySpendEnergy(1);
        // Lets the frame check run once after the spend, so that its one-second interval starts
        // here and not inside the measured frames.
        _engine.Step();
        At(Min(15));
        _changes = 0;
        _engine.StepFrames(30);
        Assert.Equal(0, _changes); // the last check was less than a second ago
        _engine.StepSeconds(1f);
        Assert.Equal(1, _changes);
        Assert.Equal(10, _energy.CurrentEnergy);
    }

    [Fact]
    public void Garbage_stored_instants_are_not_trusted()
    {
        _save.Energy = 5;
        _save.EnergyLastUtcTicks = T0.Ticks;
        // Taken as the latest time seen, this value would fill the energy at once; it and the
        // negative instant below must be ignored, which leaves 5 units and a full period to wait.
        _save.EnergyLastLocalUtcTicks = long.MaxValue;
        _save.EnergyTrustedUtcTicks = -50;
        _energy.Bind(_save);
        Assert.Equal(5, _energy.CurrentEnergy);
        Assert.Equal(Min(15), _energy.TimeUntilNextEnergy);
    }

    [Fact]
    public void A_trusted_time_only_moves_the_clock_forward()
    {
        _energy.Bind(_save);
        _energy.TrySpendEnergy(2);
        _changes = 0;
        // The device clock stays at T0. 20 minutes bring one unit, from 8 to 9, and count 5
        // minutes toward the next, so 10 remain.
        _energy.ApplyTrustedTime((T0 + Min(20)).Ticks);
        Assert.Equal(9, _energy.CurrentEnergy);
        Assert.Equal((T0 + Min(20)).Ticks, _save.EnergyTrustedUtcTicks);
        Assert.Equal(Min(10), _energy.TimeUntilNextEnergy);
        Assert.True(_changes >= 1);

        // An earlier time is ignored: neither the stored instant nor the energy goes back.
        _energy.ApplyTrustedTime((T0 - TimeSpan.FromDays(3)).Ticks);
        Assert.Equal((T0 + Min(20)).Ticks, _save.EnergyTrustedUtcTicks);
        Assert.Equal(9, _energy.CurrentEnergy);
    }
}
