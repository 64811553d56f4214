/*
 * Checks how EnergyManager.TryParseOnlineTime finds a time in a web answer. It tries unixtime in
 * the JSON body, then the body's date strings, and last the HTTP Date header. A source that is
 * missing is passed over silently, while one that is present but unusable is passed over with a
 * warning. The theories separate these outcomes, and the last test chains them.
 */
using Brinehold.Core;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

public sealed class OnlineTimeParsingTests
{
    private const string Rfc1123 = "Sun, 01 Mar 2026 12:00:00 GMT";
    /// <summary>
    /// The same instant as unixtime 1772366400 and as the header text above.
    /// </summary>
    private static readonly long Expected = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc).Ticks;

    // Every case here is read as 2026-03-01 12:00:00 UTC.
    [Theory]
    [InlineData("{\"unixtime\":1772366400}", null)]
    [InlineData("{\"unixtime\":1772366400,\"utc_datetime\":\"1999-01-01T00:00:00Z\"}", null)]
    [InlineData("{\"unixtime\":0,\"utc_datetime\":\"2026-03-01T12:00:00.000+00:00\"}", null)]
    [InlineData("{\"utc_datetime\":\"\",\"datetime\":\"2026-03-01T15:30:00+03:30\"}", null)]
    [InlineData("{\"dateTime\":\"2026-03-01T12:00:00\"}", null)]
    [InlineData("{\"unixtime\":\"1772366400\",\"dateTime\":\"2026-03-01T12:00:00Z\"}", null)]
    [InlineData("<html>busy</html>", Rfc1123)]
    [InlineData("", Rfc1123)]
    [InlineData("[1772366400]", Rfc1123)]
    [InlineData("{\"unixtime\":-5}", Rfc1123)]
    [InlineData("{\"other\":1}", Rfc1123)]
    public void The_first_usable_source_gives_the_time(string body, string? dateHeader)
    {
        // Zero or negative unixtime, an empty date string, HTML and a JSON array all lead on to
        // the next source. An offset is applied, so 15:30+03:30 is 12:00 UTC, and a date without
        // one is read as UTC.
        Assert.True(EnergyManager.TryParseOnlineTime(body, dateHeader, out long ticks));
        Assert.Equal(Expected, ticks);
    }

    [Theory]
    [InlineData("{\"unixtime\":0}", null)]
    [InlineData("not json", null)]
    [InlineData("not json", "")]
    [InlineData("{\"DateTime\":\"2026-03-01T12:00:00Z\"}", null)]
    public void No_time_at_all_gives_nothing_quietly(string body, string? dateHeader)
    {
        using var log = LogCapture.Start();
        // Field names are case-sensitive: dateTime is accepted, DateTime counts as absent. On
        // failure the out value is 0.
        Assert.False(EnergyManager.TryParseOnlineTime(body, dateHeader, out long ticks));
        Assert.Equal(0, ticks);
        Assert.Empty(log.Warnings);
    }

    // Values that are present but are not an instant between 2000 and 2100 are skipped with a warning.
    [Theory]
    [InlineData("{\"unixtime\":946684799}", null)]
    [InlineData("{\"unixtime\":9223372036854775807}", null)]
    [InlineData("{\"unixtime\":4102444801}", null)]
    [InlineData("{\"utc_datetime\":\"yesterday\"}", null)]
    [InlineData("{\"utc_datetime\":\"2150-01-01T00:00:00Z\"}", null)]
    [InlineData("{\"datetime\":\"1999-12-31T23:59:59Z\"}", null)]
    [InlineData("x", "Mon, 01 Jan 1990 00:00:00 GMT")]
    [InlineData("x", "garbage")]
    public void Invalid_instants_are_ignored_with_a_warning(string body, string? dateHeader)
    {
        using var log = LogCapture.Start();
        // 946684799 is one second before 2000 and 4102444801 one second after the start of 2100.
        // The largest long checks that a value beyond the range of DateTime gives a warning and
        // not an exception.
        Assert.False(EnergyManager.TryParseOnlineTime(body, dateHeader, out _));
        Assert.Single(log.Warnings, w => w.StartsWith("[Energy] Ignored online time: ", StringComparison.Ordinal));
    }

    [Fact]
    public void An_invalid_value_falls_through_to_the_next_source()
    {
        using var log = LogCapture.Start();
        // Unixtime 12 falls in 1970 and "soon" is no date, so each adds one warning before the
        // header supplies the time.
        Assert.True(EnergyManager.TryParseOnlineTime("{\"unixtime\":12,\"utc_datetime\":\"soon\"}", Rfc1123, out long ticks));
        Assert.Equal(Expected, ticks);
        Assert.Equal(2, log.Warnings.Count());
    }
}
