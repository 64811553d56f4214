/*
 * Checks how BackendHttp.SendJson turns one scripted exchange into a BackendResult, and how
 * request records and BackendError become text. Answer installs the exchange as the fake
 * transport's reply, runs the request coroutine to its end and returns what the callback received.
 * The transport, clock and signing key are static, so each test gets its own
 * BackendTestEnvironment and Dispose puts the statics back.
 */
using Brinehold.Backend;
using Brinehold.Protocol;

namespace Brinehold.Game.Tests.Backend;

public sealed class BackendResultTests : IDisposable
{
    private readonly BackendTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Reuses the live BackendApi, so a test that calls this several times adds only one component.
    /// The result is filled in by the callback while the coroutine runs, and every call also checks
    /// that the exchange was disposed, on success and failure alike.
    /// </summary>
    private BackendResult<T> Answer<T>(FakeExchange exchange)
    {
        _env.Transport.Handler = _ => exchange;
        var api = BackendApi.Instance ?? _env.CreateApi();
        BackendResult<T>? result = null;
        _env.Run(api, BackendHttp.SendJson<T>("GET", "https://game.test/api/v1/x", null, null, 5, r => result = r));
        Assert.True(exchange.Disposed);
        return result!;
    }

    /// <summary>
    /// The message column is only a prefix, because the parser's own wording follows "JSON parse
    /// failed: ". An envelope with an empty message falls back to the HTTP status line, and a
    /// request that got no response has status 0.
    /// </summary>
    public static TheoryData<string, FakeExchange, bool, long, string, string> Failures => new()
    {
        // name, answer, ok, status, code, message
        { "guest not found, empty message", FakeExchange.ErrorEnvelope(401, "GUEST_NOT_FOUND"), false, 401, "GUEST_NOT_FOUND", "HTTP/1.1 401 Unauthorized" },
        { "envelope with message", FakeExchange.ErrorEnvelope(429, "RATE_LIMITED", "Slow down."), false, 429, "RATE_LIMITED", "Slow down." },
        { "500 not JSON", FakeExchange.Answer(500, "<html>oops</html>"), false, 500, "", "HTTP/1.1 500 Internal Server Error" },
        { "400 JSON without error", FakeExchange.Answer(400, "{\"detail\":1}"), false, 400, "", "HTTP/1.1 400 Bad Request" },
        { "no connection", FakeExchange.NoConnection(), false, 0, "", "Connection refused (127.0.0.1:9)" },
        { "unreadable success", FakeExchange.Answer(200, "{\"score\":"), false, 200, "", "JSON parse failed: " },
        { "success reads as no record", FakeExchange.Answer(200, "null"), false, 200, "", "Empty response." },
        { "wrong kind of value", FakeExchange.Answer(200, "{\"score\":\"many\"}"), false, 200, "", "JSON parse failed: " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresCarryStatusCodeAndMessage(string name, FakeExchange answer, bool ok, long status, string code, string message)
    {
        var result = Answer<ScoreUpdateResultDto>(answer);
        Assert.Equal(ok, result.Ok);
        Assert.True(result.Error is not null, name);
        Assert.Equal(status, result.Error!.StatusCode);
        Assert.Equal(code, result.Error.Code);
        Assert.StartsWith(message, result.Error.Message);
        Assert.Equal(answer.Text, result.Error.RawBody);
    }

    /// <summary>
    /// A blank body counts as success with null Data, whereas the literal body "null" in the table
    /// above fails with "Empty response.".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    public void AnEmptySuccessBodySucceedsWithoutARecord(string body)
    {
        var result = Answer<PlayerDto>(FakeExchange.Answer(200, body));
        Assert.True(result.Ok);
        Assert.Null(result.Data);
    }

    /// <summary>
    /// An explicit null for name ends as the same empty text as the absent phone, so readers of the
    /// record need no null check for either.
    /// </summary>
    [Fact]
    public void RecordsReadSnakeCaseKeysKeepDefaultsForMissingOnesAndIgnoreUnknownOnes()
    {
        var result = Answer<PlayerDto>(FakeExchange.Answer(200, "{\"player_id\":\"p9\",\"score\":41,\"name\":null,\"extra\":{\"a\":[1]}}"));
        Assert.Equal("p9", result.Data!.PlayerId);
        Assert.Equal(41, result.Data.Score);
        Assert.Equal("", result.Data.Name);
        Assert.Equal("", result.Data.Phone);
    }

    /// <summary>
    /// RawJsonResponse yields a record even for an empty body, with Text "". NoAnswer skips
    /// parsing, so text that is not JSON still succeeds.
    /// </summary>
    [Fact]
    public void RawAndUntypedCallsTakeTheBodyAsItIs()
    {
        Assert.Equal("{\"revision\":3}", Answer<RawJsonResponse>(FakeExchange.Answer(200, "{\"revision\":3}")).Data!.Text);
        Assert.Equal("", Answer<RawJsonResponse>(FakeExchange.Answer(200)).Data!.Text);
        var untyped = Answer<NoAnswer>(FakeExchange.Answer(200, "not json at all"));
        Assert.True(untyped.Ok);
        Assert.Null(untyped.Data);
    }

    /// <summary>
    /// The comparison is on exact text, so it fixes key order, the unset fid written as "", and
    /// non-ASCII letters left unescaped.
    /// </summary>
    [Fact]
    public void RequestsAreWrittenWithEveryFieldInOrderAndNullsAsEmptyText()
    {
        Assert.Equal("{\"refresh_token\":\"\",\"fid\":\"\"}", WireJson.Serialize(new LogoutRequestDto { RefreshToken = null! }));
        Assert.Equal("{\"fid\":\"f\",\"app_version\":\"1.2\",\"platform\":\"LinuxDesktop\"}",
            WireJson.Serialize(new PushInstallationRequestDto { Fid = "f", AppVersion = "1.2", Platform = "LinuxDesktop" }));
        Assert.Equal("{\"name\":\"ناخدا\"}", WireJson.Serialize(new NameChangeRequestDto { Name = "ناخدا" }));
    }

    [Theory]
    [InlineData(401, "NOT_LOGGED_IN", "Login required.", "NOT_LOGGED_IN: Login required. (HTTP 401)")]
    [InlineData(503, "", "Down for maintenance.", "Down for maintenance. (HTTP 503)")]
    [InlineData(0, "", "", "HTTP 0")]
    public void ErrorsPrintByTheirFirstFilledPart(long status, string code, string message, string text) =>
        Assert.Equal(text, new BackendError(status, code, message).ToString());
}
