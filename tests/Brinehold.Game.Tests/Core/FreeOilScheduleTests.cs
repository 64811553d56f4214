/*
 * Checks the free oil cooldown by handing FreeOilSchedule a save record and a fixed time, so no
 * result depends on the machine's clock. The theory compares IsAvailable, its remaining time and
 * TimeUntilAvailable for one claim, and the fact covers a missing record and odd stamps.
 */
using Brinehold.Core;

namespace Brinehold.Game.Tests.Core;

public sealed class FreeOilScheduleTests
{
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    // Minutes since the claim (null: no claim stamp) → available, minutes remaining.
    [Theory]
    [InlineData(null, true, 0)]
    [InlineData(60.0 * 24, true, 0)]
    [InlineData(60.0 * 30, true, 0)]
    [InlineData(60.0 * 23, false, 60)]
    [InlineData(1.0, false, 60 * 24 - 1)]
    [InlineData(-60.0, false, 60 * 25)]
    public void The_cooldown_runs_24_hours_from_the_claim(double? minutesAgo, bool available, int remainingMinutes)
    {
        var save = new SaveData();
        // A null case keeps the new record's own stamp. A negative value puts the claim in the
        // future: 60 minutes ahead leaves 25 hours to wait.
        if (minutesAgo is double m) save.LastFreeOilClaimUtcTicks = (Now - TimeSpan.FromMinutes(m)).Ticks;
        Assert.Equal(available, FreeOilSchedule.IsAvailable(save, Now, out var remaining));
        Assert.Equal(TimeSpan.FromMinutes(remainingMinutes), remaining);
        Assert.Equal(TimeSpan.FromMinutes(remainingMinutes), FreeOilSchedule.TimeUntilAvailable(save, Now));
    }

    [Fact]
    public void No_record_or_odd_stamps_do_not_throw()
    {
        Assert.True(FreeOilSchedule.IsAvailable(null, Now, out _));
        Assert.True(FreeOilSchedule.IsAvailable(new SaveData { LastFreeOilClaimUtcTicks = -5 }, Now, out _));
        // long.MaxValue lies beyond the largest tick count a DateTime can hold, so it cannot
        // simply be converted to a date.
        Assert.False(FreeOilSchedule.IsAvailable(new SaveData { LastFreeOilClaimUtcTicks = long.MaxValue }, Now, out var remaining));
        Assert.True(remaining > TimeSpan.Zero);
        Assert.Equal(TimeSpan.FromHours(24), FreeOilSchedule.Cooldown);
    }
}
