/*
 * Runs EnergyManager's online time request against a real HTTP server on the local machine.
 * Binding a save, or ForceSyncOnlineTime, starts a routine that sends the request; the tests step
 * engine frames until that routine is gone and then read the trusted time and energy from the
 * save. The server handler, the URL and the sync flag must be set before Bind, because Bind may
 * send at once. An EnergyTrustedUtcTicks of 0 means that no answer was applied.
 */
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Core;

public sealed class OnlineTimeRequestTests : IDisposable
{
    private static readonly DateTime DeviceNow = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// One hour ahead of the device, so an applied answer differs from the local clock and is worth
    /// four 15-minute refills.
    /// </summary>
    private static readonly DateTime ServerNow = DeviceNow.AddHours(1);

    private readonly TestEngine _engine = TestEngine.Create();
    private readonly LoopbackHttpServer _server = new();
    private readonly SaveData _save = new();
    private readonly EnergyManager _energy;
    private int _changes;

    /// <summary>
    /// Leaves the binding to each test, so that it can first change the URL, the flag or the
    /// server's answer.
    /// </summary>
    public OnlineTimeRequestTests()
    {
        UtcClock.SetProvider(() => DeviceNow);
        _energy = new GameObject("manager").AddComponent<EnergyManager>();
        _energy.onlineTimeApiUrl = _server.Url("/api/ip");
        _energy.Changed += () => _changes++;
        _save.Energy = 5;
        _save.EnergyLastUtcTicks = DeviceNow.Ticks;
    }

    public void Dispose()
    {
        // The server and engine are closed before the static clock returns to its default.
        _server.Dispose();
        _engine.Dispose();
        UtcClock.SetProvider(null);
    }

    /// <summary>
    /// Formats with the invariant culture so that the number in the JSON does not depend on the
    /// machine's settings.
    /// </summary>
    private static string UnixAnswer(DateTime utc) =>
        "{\"unixtime\":" + new DateTimeOffset(utc).ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";

    /// <summary>
    /// A limit in real time, so that an answer which does not arrive fails the test instead of
    /// hanging it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    // The answer arrives on another thread; frames run until the routine has seen it.
    private void StepUntil(Func<bool> done) => _engine.StepUntilReal(done, Bound);

    /// <summary>
    /// Waits for the server to have seen the request first; the routine count alone would also
    /// reach zero if nothing had been sent.
    /// </summary>
    private void StepUntilAnswered(int requests)
    {
        StepUntil(() => _server.Requests.Count >= requests);
        StepUntilRequestFinished();
    }

    // The online time routine is the only one running; once it is gone the answer was applied or dropped.
    private void StepUntilRequestFinished() => StepUntil(() => _engine.Runtime.RoutineCount == 0);

    [Fact]
    public void A_trusted_time_from_the_service_moves_the_clock_forward()
    {
        _server.Handler = _ => LoopbackResponse.Text(UnixAnswer(ServerNow), contentType: "application/json");
        _energy.Bind(_save);
        // Binding can raise Changed too, so the count restarts here and covers only what the
        // answer causes.
        _changes = 0;
        StepUntilAnswered(1);

        Assert.Equal("GET", _server.Requests[0].Method);
        Assert.Equal("/api/ip", _server.Requests[0].Path);
        Assert.Equal(ServerNow.Ticks, _save.EnergyTrustedUtcTicks);
        Assert.Equal(9, _energy.CurrentEnergy); // four periods passed by the trusted clock
        Assert.True(_changes > 0);
    }

    [Fact]
    public void An_answer_without_json_time_falls_back_to_the_date_header()
    {
        // The "R" format keeps whole seconds only. ServerNow has no fraction, so the ticks can be
        // compared exactly.
        _server.Handler = _ => new LoopbackResponse
        {
            Headers = { new("Date", ServerNow.ToString("R", System.Globalization.CultureInfo.InvariantCulture)) },
            Body = "busy"u8.ToArray(),
        };
        _energy.Bind(_save);
        StepUntilAnswered(1);
        Assert.Equal(ServerNow.Ticks, _save.EnergyTrustedUtcTicks);
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    public void An_http_error_changes_nothing_and_says_nothing(int status)
    {
        // The error answer carries a valid time in its body, so the test fails if the body is read
        // without checking the status.
        _server.Handler = _ => new LoopbackResponse { StatusCode = status, Body = System.Text.Encoding.UTF8.GetBytes(UnixAnswer(ServerNow)) };
        using var log = LogCapture.Start();
        _energy.Bind(_save);
        StepUntilAnswered(1);
        Assert.Equal(0, _save.EnergyTrustedUtcTicks);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void An_unreachable_service_changes_nothing()
    {
        string url;
        // Starts a server only to get a local address, then closes it so that nothing listens
        // there any more.
        using (var gone = new LoopbackHttpServer()) url = gone.Url("/api/ip");
        _energy.onlineTimeApiUrl = url;
        using var log = LogCapture.Start();
        _energy.Bind(_save);
        StepUntilRequestFinished();
        Assert.Equal(0, _save.EnergyTrustedUtcTicks);
        Assert.Equal(5, _energy.CurrentEnergy);
    }

    [Fact]
    public void A_time_outside_the_valid_years_is_skipped_with_a_warning_for_the_next_source()
    {
        // 99999999999 seconds is a date in the year 5138, past the upper limit of 2100, so the
        // Date header has to supply the time.
        _server.Handler = _ => new LoopbackResponse
        {
            Headers = { new("Date", ServerNow.ToString("R", System.Globalization.CultureInfo.InvariantCulture)) },
            Body = "{\"unixtime\":99999999999}"u8.ToArray(),
        };
        using var log = LogCapture.Start();
        _energy.Bind(_save);
        StepUntilAnswered(1);
        Assert.Equal(ServerNow.Ticks, _save.EnergyTrustedUtcTicks);
        Assert.Single(log.Warnings, w => w.StartsWith("[Energy] Ignored online time: unixtime 99999999999", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_url_sends_nothing(string url)
    {
        _energy.onlineTimeApiUrl = url;
        _energy.Bind(_save);
        // Even a forced sync must not send; the frames that follow give a wrongly started routine
        // the chance to run.
        _energy.ForceSyncOnlineTime();
        _engine.StepFrames(5);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_url_the_engine_refuses_is_a_warning_not_a_crash()
    {
        _energy.onlineTimeApiUrl = "ftp://time.example/api";
        using var log = LogCapture.Start();
        // No frame is stepped before the check, so the refusal has to be caught and logged inside
        // Bind itself.
        _energy.Bind(_save);
        Assert.Single(log.Warnings, w => w.StartsWith("[Energy] Online time request not sent: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Binding_without_sync_waits_for_a_forced_sync()
    {
        _server.Handler = _ => LoopbackResponse.Text(UnixAnswer(ServerNow));
        // Only the request at binding is switched off; ForceSyncOnlineTime ignores the flag.
        _energy.syncOnlineTimeOnBind = false;
        _energy.Bind(_save);
        _engine.StepFrames(5);
        Assert.Empty(_server.Requests);
        _energy.ForceSyncOnlineTime();
        StepUntilAnswered(1);
        Assert.Equal(ServerNow.Ticks, _save.EnergyTrustedUtcTicks);
    }
}
