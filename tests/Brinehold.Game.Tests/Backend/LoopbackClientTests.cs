/*
 * Runs the backend client over real HTTP against a scripted server whose state lives in the
 * dictionaries of the test class. Handle answers each request from those maps, so a test expires a
 * token or forgets a guest by clearing a map and then watches how the client recovers. Run starts
 * a client routine and steps the engine until it ends, after which the callback results can be
 * read. Each test finishes with AssertNothingSecretLeaked, which also reports bad signatures and
 * handler failures gathered along the way.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Text;
using Brinehold.Backend;
using Brinehold.Engine;
using Brinehold.Protocol;
using Brinehold.Testing;

namespace Brinehold.Game.Tests.Backend;

/// <summary>
/// The client over real HTTP against a small scripted server on 127.0.0.1 that checks every signature
/// with the shared key: sign-in by phone code, refresh after a 401, guests, logout, every leaderboard route.
/// Nothing secret may reach a log line or the analytics.
/// </summary>
public sealed class LoopbackClientTests : IDisposable
{
    private readonly BackendTestEnvironment _env = new();
    private readonly LoopbackHttpServer _server;
    private readonly LogCapture _log = LogCapture.Start();
    private readonly RecordingAnalyticsClient _analytics = new();
    /// <summary>
    /// Concurrent collections and Interlocked counters are used because requests may be handled on
    /// a different thread from the one running the test.
    /// </summary>
    private readonly ConcurrentQueue<string> _badSignatures = new();
    /// <summary>
    /// Maps each accepted access token to its player id; _validRefresh does the same for refresh
    /// tokens, and _guests maps a guest id to its secret.
    /// </summary>
    private readonly ConcurrentDictionary<string, string> _validAccess = new();
    private readonly ConcurrentDictionary<string, string> _validRefresh = new();
    private readonly ConcurrentDictionary<string, string> _guests = new();
    /// <summary>
    /// Shared by token pairs and guest ids, so a number used for one is not used again for the
    /// other.
    /// </summary>
    private int _issued;
    private int _refreshes;

    /// <summary>
    /// Field initialisers have already run, so these assignments replace the static settings after
    /// the environment was built. The server is created here because a field initialiser cannot
    /// refer to the instance method Handle.
    /// </summary>
    public LoopbackClientTests()
    {
        BackendHttp.Transport = WebRequestTransport.Instance;
        RequestSigner.Clock = TimeProvider.System;
        PlatformServices.Analytics = _analytics;
        _server = new LoopbackHttpServer(Handle);
    }

    public void Dispose()
    {
        _server.Dispose();
        _log.Dispose();
        _env.Dispose();
    }

    private LoopbackResponse Handle(LoopbackRequest request)
    {
        // A bad signature is only noted and the request is still answered; the test fails later,
        // when AssertNothingSecretLeaked finds the queue not empty.
        if (!SignatureValid(request)) _badSignatures.Enqueue(request.Path);
        // "Bearer " is seven characters long, so auth[7..] is the bare token. Another scheme or a
        // missing header gives null, which counts as sending no token.
        string? bearer = request.Header("Authorization") is { } auth && auth.StartsWith("Bearer ", StringComparison.Ordinal) ? auth[7..] : null;
        bool signedIn = bearer is not null && _validAccess.ContainsKey(bearer);
        // A guest needs a known id and the matching secret; a missing secret header is null and
        // cannot equal a stored one.
        bool guest = request.Header(ApiRoutes.GuestIdHeader) is { } id && _guests.TryGetValue(id, out var secret)
                     && secret == request.Header(ApiRoutes.GuestSecretHeader);
        switch (request.Path)
        {
            case ApiRoutes.OtpRequest:
                return Json(new OtpRequestResultDto { Sent = true, DebugCode = "4321" });
            case ApiRoutes.OtpVerify:
                var verify = WireJson.Deserialize<OtpVerifyRequestDto>(request.BodyText)!;
                // The player id is built from the last two digits of the phone, so "+989121234567"
                // becomes "p-67".
                return verify.Code == "4321" ? Json(Issue("p-" + verify.Phone[^2..])) : Error(400, "OTP_INVALID", "Wrong code.");
            case ApiRoutes.TokenRefresh:
                Interlocked.Increment(ref _refreshes);
                Thread.Sleep(50); // long enough for both waiting calls to join one refresh
                var refresh = WireJson.Deserialize<RefreshRequestDto>(request.BodyText)!;
                // TryRemove makes a refresh token usable once: a second refresh with the same
                // token gets 401, so two parallel refreshes could not both succeed.
                return _validRefresh.TryRemove(refresh.RefreshToken, out var player) ? Json(Issue(player)) : Error(401, "REFRESH_INVALID", "");
            case ApiRoutes.Logout:
                var logout = WireJson.Deserialize<LogoutRequestDto>(request.BodyText)!;
                _validRefresh.TryRemove(logout.RefreshToken, out _);
                return new LoopbackResponse { StatusCode = 204 };
            case ApiRoutes.Guests:
                var created = new GuestCreatedDto { GuestId = "g-" + Interlocked.Increment(ref _issued), Secret = Guid.NewGuid().ToString("N"), Name = "مهمان" };
                _guests[created.GuestId] = created.Secret;
                return Json(created);
            case ApiRoutes.GuestScore:
                return guest ? Json(new ScoreUpdateResultDto { Score = 5 }) : Error(401, ErrorCodes.GuestUnauthorized, "");
            // The guard admits only DELETE; another method on this path goes on to the default
            // branch.
            case ApiRoutes.GuestMe when request.Method == "DELETE":
                return guest && _guests.TryRemove(request.Header(ApiRoutes.GuestIdHeader)!, out _) ? new LoopbackResponse { StatusCode = 204 } : Error(401, ErrorCodes.GuestNotFound, "");
            case ApiRoutes.PlayersMe:
                return signedIn ? Json(new PlayerDto { PlayerId = _validAccess[bearer!], Phone = "+989121234567", Score = 12 }) : Error(401, "TOKEN_INVALID", "Expired.");
            default:
                if (!request.Path.StartsWith("/api/v1/leaderboard/", StringComparison.Ordinal)) return Error(404, "NOT_FOUND", "");
                // A token that was sent but is not valid gets 401 instead of an anonymous answer.
                // A request with no token passes, since these routes also answer callers without
                // credentials.
                if (bearer is not null && !signedIn) return Error(401, "TOKEN_INVALID", "");
                // A valid token wins over guest headers when a request carries both.
                var who = signedIn ? "bearer" : guest ? "guest" : "none";
                // The entry name echoes the accepted credentials and the query, for example
                // "guest?radius=2", so a test can read from the answer how the request went out.
                return Json(new LeaderboardResponseDto { Entries = [new LeaderboardEntryDto { Rank = 1, Name = who + request.Query, IsMe = who != "none" }] });
        }
    }

    /// <summary>
    /// Registers both tokens before they are returned, so the client can use them at once. Earlier
    /// access tokens of the player stay valid until a test clears the map.
    /// </summary>
    private TokenPairDto Issue(string player)
    {
        int n = Interlocked.Increment(ref _issued);
        var tokens = new TokenPairDto { AccessToken = "acc-" + n + "-" + Guid.NewGuid().ToString("N"), RefreshToken = "ref-" + n + "-" + Guid.NewGuid().ToString("N"), PlayerId = player, TokenType = "bearer" };
        _validAccess[tokens.AccessToken] = player;
        _validRefresh[tokens.RefreshToken] = player;
        return tokens;
    }

    /// <summary>
    /// Rebuilds the signature from the request as it arrived, query included, so a change to the
    /// path, query or body on the way would show as a mismatch. Missing nonce or timestamp headers
    /// become empty text, and a missing signature is null and matches nothing.
    /// </summary>
    private static bool SignatureValid(LoopbackRequest request)
    {
        var nonce = request.Header(RequestSignature.NonceHeader) ?? "";
        var timestamp = request.Header(RequestSignature.TimestampHeader) ?? "";
        var canonical = RequestSignature.CanonicalText(request.Method, request.Path + request.Query, timestamp, nonce, RequestSignature.Sha256Hex(request.Body));
        return request.Header(RequestSignature.VersionHeader) == "1"
               && request.Header(RequestSignature.SignatureHeader) == RequestSignature.HmacHex(BackendTestEnvironment.TestKey, canonical);
    }

    private static LoopbackResponse Json<T>(T record) => LoopbackResponse.Text(WireJson.Serialize(record), 200, "application/json");

    private static LoopbackResponse Error(int status, string code, string message) =>
        LoopbackResponse.Text(WireJson.Serialize(new ApiErrorEnvelope { Error = new ApiErrorDto { Code = code, Message = message } }), status, "application/json");

    /// <summary>
    /// Returns once the routine is done, so a callback's value can be used on the following line.
    /// The 20 seconds bound the wait if the routine never finishes.
    /// </summary>
    private void Run(BackendApi api, IEnumerator routine)
    {
        var running = api.StartCoroutine(routine);
        _env.Engine.StepUntilReal(() => running.IsDone, TimeSpan.FromSeconds(20));
    }

    private void AssertNothingSecretLeaked()
    {
        // Tokens and guest secrets are read from the maps as they stand now, joined by the key
        // text and the signatures seen by the server. Empty signatures are dropped because every
        // string contains the empty string, which would fail the check on any line.
        var secrets = _validAccess.Keys.Concat(_validRefresh.Keys).Concat(_guests.Values).Append(BackendTestEnvironment.TestKeyHex)
            .Concat(_server.Requests.Select(r => r.Header(RequestSignature.SignatureHeader) ?? "").Where(s => s.Length > 0)).ToArray();
        var written = _log.Lines.Select(l => l.Message).Concat(_analytics.Events).ToArray();
        foreach (var secret in secrets) Assert.DoesNotContain(written, line => line.Contains(secret, StringComparison.Ordinal));
        Assert.Empty(_badSignatures);
        _server.ThrowIfHandlerFailed();
    }

    [Fact]
    public void SignInByPhoneCodeThenHealAnExpiredTokenWithOneSharedRefreshThenLogOut()
    {
        var api = _env.CreateApi(_server.BaseUrl);
        OtpRequestResultDto? code = null;
        Run(api, api.RequestSignInCodeRoutine("+989121234567", c => code = c));
        Run(api, api.VerifySignInCodeRoutine("+989121234567", code!.DebugCode, null));
        Assert.True(BackendSession.IsLoggedIn);
        Assert.Equal("p-67", BackendSession.PlayerId);

        _validAccess.Clear(); // the access token expires on the server
        PlayerDto? first = null, second = null;
        // Both calls start before the engine is stepped again, so both are waiting when the
        // expired token is refused.
        api.GetMe(p => first = p);
        api.GetMe(p => second = p);
        _env.Engine.StepUntilReal(() => first is not null && second is not null, TimeSpan.FromSeconds(20));
        Assert.Equal(1, _refreshes);
        // Two requests were refused with 401 and two were repeated with the new token, which makes
        // four, although only one refresh ran.
        Assert.Equal(4, _server.Requests.Count(r => r.Path == ApiRoutes.PlayersMe));
        Assert.Equal("p-67", first!.PlayerId);

        // Read before logging out, because the local session is cleared by then and the token is
        // needed to look it up on the server.
        var refreshToken = BackendSession.RefreshToken;
        Run(api, api.LogoutRoutine(null));
        Assert.False(BackendSession.IsLoggedIn);
        Assert.False(_validRefresh.ContainsKey(refreshToken)); // revoked on the server
        AssertNothingSecretLeaked();
    }

    [Fact]
    public void ARevokedRefreshTokenSignsThePlayerOut()
    {
        var api = _env.CreateApi(_server.BaseUrl);
        Run(api, api.VerifySignInCodeRoutine("+989120000011", "4321", null));
        // With both maps empty the access token gets 401 and so does the refresh, so the client
        // has nothing left to retry with: it reports the 401 and drops the session.
        _validAccess.Clear();
        _validRefresh.Clear();
        BackendError? error = null;
        Run(api, api.GetMeRoutine(null, e => error = e));
        Assert.Equal(401, error!.StatusCode);
        Assert.False(BackendSession.IsLoggedIn);
        AssertNothingSecretLeaked();
    }

    [Fact]
    public void AGuestIsCreatedWhenNeededRecreatedWhenRejectedAndRetiredAfterSignIn()
    {
        var api = _env.CreateApi(_server.BaseUrl);
        ScoreUpdateResultDto? score = null;
        // No guest exists yet, so the client has to create one before the score can be accepted.
        Run(api, api.SubmitGuestScoreRoutine(5, s => score = s));
        Assert.Equal(5, score!.Score);
        var firstGuest = GuestSession.GuestId;

        _guests.Clear(); // the server forgot the guest
        // The old credentials now get 401, and the client creates a second guest and sends the
        // score again. That explains the two creation requests counted below.
        Run(api, api.SubmitGuestScoreRoutine(6, s => score = s));
        Assert.NotEqual(firstGuest, GuestSession.GuestId);
        Assert.Equal(2, _server.Requests.Count(r => r.Path == ApiRoutes.Guests));

        Run(api, api.VerifySignInCodeRoutine("+989120000022", "4321", null));
        // Removing the guest may outlast the sign-in routine, so the test waits for it separately.
        // The empty server map then shows that the DELETE arrived with valid guest credentials.
        _env.Engine.StepUntilReal(() => !GuestSession.HasCredentials, TimeSpan.FromSeconds(20));
        Assert.Empty(_guests);
        AssertNothingSecretLeaked();
    }

    [Fact]
    public void EveryLeaderboardRouteGoesOutWithItsAuthMode()
    {
        var api = _env.CreateApi(_server.BaseUrl);
        var names = new List<string>();
        void Read(LeaderboardResponseDto? answer) => names.Add(answer!.Entries![0].Name);

        // The order of the calls sets the expected mode: this one runs with no credentials, the
        // next two reads after a guest is created, and the rest after sign-in.
        Run(api, api.GetLeaderboardTopRoutine(Read, null, 9));
        Run(api, api.CreateGuestRoutine(null));
        Run(api, api.GetCombinedLeaderboardTopRoutine(true, Read));
        Run(api, api.GetCombinedLeaderboardAroundMeRoutine(false, Read, null, 2));
        Run(api, api.VerifySignInCodeRoutine("+989120000033", "4321", null));
        Run(api, api.GetLeaderboardTopRoutine(Read));
        Run(api, api.GetWeeklyLeaderboardTopRoutine(Read));
        Run(api, api.GetDestroyedShipsLeaderboardTopRoutine(Read));
        Run(api, api.GetLeaderboardAroundMeRoutine(Read, null, 2));
        Run(api, api.GetWeeklyLeaderboardAroundMeRoutine(Read));
        Run(api, api.GetDestroyedShipsLeaderboardAroundMeRoutine(Read));
        Run(api, api.GetCombinedLeaderboardTopRoutine(false, Read));
        Run(api, api.GetCombinedLeaderboardAroundMeRoutine(true, Read));

        // Numbers passed by the caller appear in the query (9 and 2); where none is passed, the
        // client sends limit=50 or radius=10.
        Assert.Equal(
        [
            "none?limit=9", "guest?limit=50", "guest?radius=2",
            "bearer?limit=50", "bearer?limit=50", "bearer?limit=50", "bearer?radius=2", "bearer?radius=10", "bearer?radius=10",
            "bearer?limit=50", "bearer?radius=10",
        ], names);
        AssertNothingSecretLeaked();
    }
}
