namespace Brinehold.Core;

/// <summary>
/// The game's one source of the current UTC instant. Tests swap the provider; the launch hook puts
/// the system clock back for every new launch.
/// </summary>
public static class UtcClock
{
    private static Func<DateTime>? s_provider;

    /// <summary>The current instant, always of kind UTC.</summary>
    public static DateTime UtcNow
    {
        get
        {
            var now = s_provider?.Invoke() ?? DateTime.UtcNow;
            return now.Kind switch
            {
                DateTimeKind.Utc => now,
                DateTimeKind.Local => now.ToUniversalTime(),
                _ => DateTime.SpecifyKind(now, DateTimeKind.Utc),
            };
        }
    }

    /// <summary>The current instant in ticks of 100 ns since 0001-01-01 UTC.</summary>
    public static long UtcNowTicks => UtcNow.Ticks;

    /// <summary>Replaces the clock; null restores the system clock.</summary>
    public static void SetProvider(Func<DateTime>? provider) => s_provider = provider;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch() => s_provider = null;
}
