namespace Brinehold.Core;

/// <summary>The 24-hour rule of the shop's daily free oil, read against the device's UTC time.</summary>
public static class FreeOilSchedule
{
    public static readonly TimeSpan Cooldown = TimeSpan.FromHours(24);

    /// <summary>
    /// True when nothing was ever claimed (or there is no record) or a full cooldown has passed
    /// since the last claim; otherwise false with the time still to wait. A claim stamped in the
    /// future (the clock was set back) waits until the device passes it plus the cooldown.
    /// </summary>
    public static bool IsAvailable(SaveData? save, DateTime utcNow, out TimeSpan remaining)
    {
        remaining = TimeSpan.Zero;
        if (save is null || save.LastFreeOilClaimUtcTicks <= 0) return true;
        long due = save.LastFreeOilClaimUtcTicks > long.MaxValue - Cooldown.Ticks
            ? long.MaxValue
            : save.LastFreeOilClaimUtcTicks + Cooldown.Ticks;
        long now = utcNow.Ticks;
        if (now >= due) return true;
        remaining = TimeSpan.FromTicks(due - now);
        return false;
    }

    public static TimeSpan TimeUntilAvailable(SaveData? save, DateTime utcNow) =>
        IsAvailable(save, utcNow, out var remaining) ? TimeSpan.Zero : remaining;
}
