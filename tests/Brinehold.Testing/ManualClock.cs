namespace Brinehold.Testing;

/// <summary>
/// A wall clock the test sets by hand (hand <c>() =&gt; clock.UtcNow</c> to a game clock provider). Its local zone defaults to a fixed +03:30 offset so that a
/// rule that mixes up local and UTC time shows a difference.
/// </summary>
public sealed class ManualClock : TimeProvider
{
    public static readonly TimeZoneInfo DefaultZone =
        TimeZoneInfo.CreateCustomTimeZone("Test+0330", TimeSpan.FromMinutes(210), "Test+0330", "Test+0330");

    private DateTimeOffset _utcNow;
    private readonly TimeZoneInfo _zone;

    public ManualClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        _zone = zone ?? DefaultZone;
        UtcNow = utcNow;
    }

    public ManualClock() : this(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)) { }

    /// <summary>The current UTC time; may be set backwards to model a changed device clock.</summary>
    public DateTime UtcNow
    {
        get => _utcNow.UtcDateTime;
        set => _utcNow = new DateTimeOffset(DateTime.SpecifyKind(value, DateTimeKind.Utc));
    }

    public DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, _zone);

    public void Advance(TimeSpan by) => _utcNow += by;

    public override DateTimeOffset GetUtcNow() => _utcNow;

    public override TimeZoneInfo LocalTimeZone => _zone;
}
