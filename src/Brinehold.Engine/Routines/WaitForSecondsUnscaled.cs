namespace Brinehold.Engine;

/// <summary>
/// Suspends a routine for seconds of unscaled frame time: it runs on at time scale 0 like real
/// time, but a long stalled frame counts only up to the clock's maximum delta, as animations do.
/// </summary>
public sealed class WaitForSecondsUnscaled(float seconds)
{
    public float Seconds { get; } = seconds;

    /// <summary>A wait of <paramref name="seconds"/> on unscaled or on game time.</summary>
    public static object For(float seconds, bool unscaled) =>
        unscaled ? new WaitForSecondsUnscaled(seconds) : new WaitForSeconds(seconds);
}
