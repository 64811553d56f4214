namespace Brinehold.Engine;

/// <summary>Suspends a routine for seconds of game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
