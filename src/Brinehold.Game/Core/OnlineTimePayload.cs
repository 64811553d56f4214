namespace Brinehold.Core;

/// <summary>The fields the energy clock reads from a world-time service's answer.</summary>
public sealed class OnlineTimePayload
{
    /// <summary>Seconds since 1970-01-01 UTC.</summary>
    public long unixtime;
    public string? utc_datetime;
    public string? datetime;
    public string? dateTime;
}
