/*
 * Drives BackendApi through a stepped engine and a fake transport to pin down how calls behave
 * over time: refreshes, guest accounts, sign-out, server choice and the client's own lifetime. A
 * test puts the static BackendSession or GuestSession into a state, sets a handler that answers
 * requests by path, creates the client, starts calls and then steps frames until callbacks arrive.
 * Held exchanges stay open until the test completes them, which fixes the order of racing answers.
 * The recorded requests are then compared with what should have been sent.
 */
using Brinehold.Backend;
using Brinehold.Engine;
using Brinehold.Protocol;

namespace Brinehold.Game.Tests.Backend;

public sealed class BackendApiFrameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own environment,
    /// and Dispose runs after it.
    /// </summary>
    private readonly BackendTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Drops host and query, so the result can be compared with the ApiRoutes constants.
    /// </summary>
    private static string PathOf(BackendRequest r) => new Uri(r.Url).AbsolutePath;

    private static FakeExchange Tokens(string access, string refresh = "refresh-2", string player = "p-1") =>
        FakeExchange.Json(new TokenPairDto { AccessToken = access, RefreshToken = refresh, PlayerId = player, TokenType = "bearer" });

    [Fact]
    public void TwoCallsThatFailWith401InTheSameFrameShareOneRefreshAndResendOnceEach()
    {
        BackendTestEnvironment.SignIn("old", "refresh-1");
        var refresh = FakeExchange.Held();
        // The refresh route is matched first. Other requests are judged by the token they carry:
        // the old one is rejected, any other gets the profile, so a resend succeeds only if it
        // picked up the new token.
        _env.Transport.Handler = r => PathOf(r) switch
        {
            ApiRoutes.TokenRefresh => refresh,
            _ when r.Header("Authorization") == "Bearer old" => FakeExchange.ErrorEnvelope(401, "TOKEN_EXPIRED"),
            _ => FakeExchange.Json(new PlayerDto { PlayerId = "p-1", Score = 5 }),
        };
        var api = _env.CreateApi();
        PlayerDto? first = null, second = null;
        api.GetMe(p => first = p);
        api.GetMe(p => second = p);
        // With the refresh still held, these frames let both calls receive their 401 and wait for
        // the same answer.
        _env.Engine.StepFrames(3);
        refresh.Complete(200, Brinehold.Protocol.WireJson.Serialize(new TokenPairDto { AccessToken = "new", RefreshToken = "refresh-2", PlayerId = "p-1" }));
        _env.Engine.StepUntil(() => first is not null && second is not null, 100);

        Assert.Single(_env.Transport.To(ApiRoutes.TokenRefresh));
        Assert.Equal("{\"refresh_token\":\"refresh-1\"}", System.Text.Encoding.UTF8.GetString(_env.Transport.To(ApiRoutes.TokenRefresh).Single().Body));
        var profileCalls = _env.Transport.To(ApiRoutes.PlayersMe).Select(r => r.Header("Authorization") ?? "").ToArray();
        // The order matters too: both first attempts go out before either resend, and there is one
        // resend for each call.
        Assert.Equal(["Bearer old", "Bearer old", "Bearer new", "Bearer new"], profileCalls);
        Assert.Equal("new", BackendSession.AccessToken);
    }

    [Fact]
    public void A401ThatArrivesAfterAnotherCallRefreshedIsResentAtOnce()
    {
        BackendTestEnvironment.SignIn("old");
        var late = FakeExchange.Held();
        int profileCalls = 0;
        // The counter moves only for profile requests, because && stops early on other paths. The
        // first profile request gets the held answer, later ones succeed.
        _env.Transport.Handler = r => PathOf(r) == ApiRoutes.PlayersMe && profileCalls++ == 0 ? late : FakeExchange.Json(new PlayerDto());
        var api = _env.CreateApi();
        BackendError? error = null;
        bool done = false;
        api.GetMe(_ => done = true, e => error = e);
        _env.Engine.Step();
        // The session now holds a different token from the one the waiting request was sent with.
        // The 401 therefore says nothing about the current token, and the call should be resent
        // without spending a refresh.
        BackendTestEnvironment.SignIn("fresh"); // another call's refresh
        late.Complete(401);
        _env.Engine.StepUntil(() => done, 50);

        Assert.Empty(_env.Transport.To(ApiRoutes.TokenRefresh));
        Assert.Equal("Bearer fresh", _env.Transport.To(ApiRoutes.PlayersMe).Last().Header("Authorization"));
        Assert.Null(error);
    }

    [Fact]
    public void ARefreshRejectedWith401SignsOutAndTheCallsGetTheirFirst401()
    {
        BackendTestEnvironment.SignIn("old", "stale");
        var refresh = FakeExchange.Held();
        _env.Transport.Handler = r => PathOf(r) == ApiRoutes.TokenRefresh ? refresh : FakeExchange.ErrorEnvelope(401, "TOKEN_EXPIRED", "Expired.");
        var api = _env.CreateApi();
        var errors = new List<BackendError>();
        int changes = 0;
        BackendSession.Changed += () => changes++;
        api.GetMe(null, errors.Add);
        api.SubmitScore(5, null, errors.Add);
        // Both calls get their 401 and wait on the held refresh before it is rejected.
        _env.Engine.StepFrames(2);
        refresh.Complete(401, "{\"error\":{\"code\":\"REFRESH_INVALID\",\"message\":\"\"}}");
        _env.Engine.StepUntil(() => errors.Count == 2, 50);

        // Callers hear why their own call failed, TOKEN_EXPIRED, and not the refresh's
        // REFRESH_INVALID.
        Assert.All(errors, e => Assert.Equal(("TOKEN_EXPIRED", 401L), (e.Code, e.StatusCode)));
        Assert.False(BackendSession.IsLoggedIn);
        // Two calls were waiting, yet the sign-out is announced once.
        Assert.Equal(1, changes);
        Assert.Single(_env.Transport.To(ApiRoutes.TokenRefresh));
        Assert.Equal(2, _env.Transport.Requests.Count(r => PathOf(r) != ApiRoutes.TokenRefresh)); // no resend
    }

    [Fact]
    public void ARefreshThatOutlastsTheTimeOutGivesRefreshTimeoutButMayStillSignIn()
    {
        BackendTestEnvironment.SignIn("old", "refresh-1");
        var refresh = FakeExchange.Held();
        _env.Transport.Handler = r => PathOf(r) == ApiRoutes.TokenRefresh ? refresh : FakeExchange.Answer(401);
        var api = _env.CreateApi();
        // With this setting the wait for a refresh must end between 6.5 and 7.5 seconds: nothing
        // is reported after the first stretch, and the timeout is there after one second more.
        api.timeoutSeconds = 2;
        BackendError? viaRefresh = null, viaCall = null;
        api.RefreshSession(null, e => viaRefresh = e);
        api.GetMe(null, e => viaCall = e);
        _env.Engine.StepSeconds(6.5f);
        Assert.Null(viaRefresh);
        _env.Engine.StepSeconds(1f);

        Assert.Equal((BackendErrors.RefreshTimeoutCode, 0L), (viaRefresh!.Code, viaRefresh.StatusCode));
        // The waiting call falls back to its own 401, while the direct refresh above reports the
        // timeout code with status 0.
        Assert.Equal(401, viaCall!.StatusCode);
        // Giving up on the wait does not abandon the exchange. A pair that arrives late is still
        // stored, so the new refresh token is not lost.
        refresh.Complete(200, Brinehold.Protocol.WireJson.Serialize(new TokenPairDto { AccessToken = "late", RefreshToken = "r2", PlayerId = "p-1" }));
        _env.Engine.StepFrames(2);
        Assert.Equal("late", BackendSession.AccessToken);
    }

    [Fact]
    public void ACallIsNotResentWhenAnotherPlayerSignedInDuringTheRefresh()
    {
        BackendTestEnvironment.SignIn("old", "refresh-1", "p-1");
        var refresh = FakeExchange.Held();
        _env.Transport.Handler = r => PathOf(r) == ApiRoutes.TokenRefresh ? refresh : FakeExchange.Answer(401);
        var api = _env.CreateApi();
        BackendError? error = null;
        api.GetMe(null, e => error = e);
        _env.Engine.StepFrames(2);
        // The refresh asked for by p-1's session comes back with tokens for p-2.
        refresh.Complete(200, Brinehold.Protocol.WireJson.Serialize(new TokenPairDto { AccessToken = "other", RefreshToken = "r", PlayerId = "p-2" }));
        _env.Engine.StepUntil(() => error is not null, 50);
        // One profile request in total: resending would run the first player's call under the
        // second player's account.
        Assert.Single(_env.Transport.To(ApiRoutes.PlayersMe));
    }

    [Fact]
    public void WithoutARefreshTokenA401IsDeliveredAsItIs()
    {
        BackendSession.ApplyTokens(new TokenPairDto { AccessToken = "a", RefreshToken = "" });
        _env.Transport.Handler = _ => FakeExchange.Answer(401);
        var api = _env.CreateApi();
        BackendError? error = null;
        api.GetMe(null, e => error = e);
        _env.Engine.StepUntil(() => error is not null, 20);
        // One request altogether means neither a refresh nor a resend was tried.
        Assert.Single(_env.Transport.Requests);
        // Reuses the error variable, which still holds the 401, so the code checked below must
        // come from this second call.
        api.RefreshSession(null, e => error = e);
        _env.Engine.StepFrames(2);
        Assert.Equal(BackendErrors.NoRefreshCode, error!.Code);
    }

    [Fact]
    public void AGuestCallRejectedForItsCredentialsReplacesTheGuestOnceAndResends()
    {
        BackendTestEnvironment.StoreGuest("g-old", "s-old");
        int created = 0;
        // New guests are numbered g-new1, g-new2 and so on, and the score route rejects them all.
        // The replacement is therefore rejected as well, which shows whether the client stops or
        // keeps creating guests.
        _env.Transport.Handler = r => PathOf(r) switch
        {
            ApiRoutes.Guests => FakeExchange.Json(new GuestCreatedDto { GuestId = "g-new" + ++created, Secret = "s-new", Name = "n" }),
            _ => FakeExchange.ErrorEnvelope(401, ErrorCodes.GuestUnauthorized),
        };
        var api = _env.CreateApi();
        BackendError? error = null;
        api.SubmitGuestScore(10, null, e => error = e);
        _env.Engine.StepUntil(() => error is not null, 50);

        Assert.Equal(1, created);
        // The first attempt uses the stored guest, the second the replacement, and the second
        // rejection ends the call.
        Assert.Equal(["g-old", "g-new1"], _env.Transport.To(ApiRoutes.GuestScore).Select(r => r.Header("X-Guest-Id") ?? ""));
        Assert.Equal(ErrorCodes.GuestUnauthorized, error!.Code); // the second answer, whatever it is
        Assert.Equal("g-new1", GuestSession.GuestId); // the new guest is only cleared by a later rejection
        Assert.Null(_env.Transport.To(ApiRoutes.GuestScore).Last().Header("Authorization"));
    }

    [Fact]
    public void AGuestCallWithoutAGuestCreatesOneAtMostTwiceAndSendsAtMostTwice()
    {
        int created = 0;
        // Traced: no guest is stored, so g1 is created and sent; it is rejected as not found, g2
        // is created and sent; that is rejected too and the call fails. That makes two creations
        // and two sends.
        _env.Transport.Handler = r => PathOf(r) switch
        {
            ApiRoutes.Guests => FakeExchange.Json(new GuestCreatedDto { GuestId = "g" + ++created, Secret = "s" }),
            _ => FakeExchange.ErrorEnvelope(401, ErrorCodes.GuestNotFound),
        };
        var api = _env.CreateApi();
        bool failed = false;
        api.SubmitGuestScore(-5, null, _ => failed = true);
        _env.Engine.StepUntil(() => failed, 50);
        Assert.Equal(2, created);
        Assert.Equal(2, _env.Transport.To(ApiRoutes.GuestScore).Count());
        // The negative score of -5 goes out as 0.
        Assert.Equal("{\"score\":0}", System.Text.Encoding.UTF8.GetString(_env.Transport.To(ApiRoutes.GuestScore).First().Body));
    }

    [Fact]
    public void AGuestCallWhileSignedInCreatesNothing()
    {
        BackendTestEnvironment.SignIn();
        var api = _env.CreateApi();
        BackendError? error = null;
        // A session rules out guest calls: this one fails locally, without creating a guest or
        // sending a request.
        api.SubmitGuestScore(1, null, e => error = e);
        _env.Engine.StepFrames(2);
        Assert.Equal(BackendErrors.NoGuestCode, error!.Code);
        Assert.Empty(_env.Transport.Requests);
    }

    [Fact]
    public void ConcurrentGuestCallsShareOneCreation()
    {
        var creation = FakeExchange.Held();
        _env.Transport.Handler = r => PathOf(r) == ApiRoutes.Guests ? creation : FakeExchange.Json(new ScoreUpdateResultDto { Score = 1 });
        var api = _env.CreateApi();
        int done = 0;
        api.SubmitGuestScore(1, _ => done++);
        api.SubmitGuestScore(2, _ => done++);
        // Both calls are now waiting for a guest. Without sharing, a second creation request would
        // be recorded here.
        _env.Engine.StepFrames(2);
        creation.Complete(200, Brinehold.Protocol.WireJson.Serialize(new GuestCreatedDto { GuestId = "g", Secret = "s" }));
        _env.Engine.StepUntil(() => done == 2, 50);
        Assert.Single(_env.Transport.To(ApiRoutes.Guests));
    }

    [Fact]
    public void SigningInWhileAGuestExistsDeletesTheGuestWithOnlyItsHeaders()
    {
        BackendTestEnvironment.StoreGuest("g-1", "s-1");
        // Anything but the code check gets 204, which the DELETE of the guest takes as success.
        _env.Transport.Handler = r => PathOf(r) == ApiRoutes.OtpVerify ? Tokens("acc") : FakeExchange.Answer(204);
        var api = _env.CreateApi();
        api.VerifySignInCode("+989121234567", "1234", null);
        _env.Engine.StepUntil(() => !GuestSession.HasCredentials, 50);

        // Single also proves that the guest is deleted just once.
        var delete = _env.Transport.Requests.Single(r => r.Method == "DELETE");
        Assert.Equal(ApiRoutes.GuestMe, PathOf(delete));
        // The full header list in order: guest identity plus request signature. An Authorization
        // header would make the lists differ, even though the player is signed in by now.
        Assert.Equal(["X-Guest-Id", "X-Guest-Secret", "X-Game-Sig-Version", "X-Game-Sig-Timestamp", "X-Game-Sig-Nonce", "X-Game-Signature"],
            delete.Headers.Select(h => h.Key));
        // The credentials must go from disk as well as from memory, or a later launch could load
        // the deleted guest again.
        Assert.False(File.Exists(GuestSession.PathFile));
    }

    [Fact]
    public void AFailedGuestRetirementIsLoggedAndTheGuestKept()
    {
        BackendTestEnvironment.StoreGuest("g-1", "s-1");
        BackendTestEnvironment.SignIn();
        using var log = Brinehold.Testing.LogCapture.Start();
        _env.Transport.Handler = _ => FakeExchange.Answer(500);
        // Creating the client is enough to start the deletion when a session and a stored guest
        // exist side by side; no call is made on it.
        _env.CreateApi();
        _env.Engine.StepFrames(3);
        // The credentials are needed for the next attempt, so a failed delete must not drop them.
        Assert.True(GuestSession.HasCredentials);
        Assert.Contains(log.Warnings, w => w.Contains("Guest delete after sign-in failed; retrying next launch: HTTP/1.1 500"));
        // The guest's secret must not turn up in any log line, whatever its level.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("s-1"));
    }

    [Fact]
    public void LogoutSignsOutAtOnceAndRevokesTheRefreshToken()
    {
        BackendTestEnvironment.SignIn("a", "r-9");
        var api = _env.CreateApi();
        bool complete = false;
        api.Logout(() => complete = true);
        // Checked before a frame is stepped: the local sign-out does not wait for the server.
        Assert.False(BackendSession.IsLoggedIn);
        _env.Engine.StepUntil(() => complete, 20);
        var revoke = _env.Transport.To(ApiRoutes.Logout).Single();
        // The refresh token must be captured before the session is cleared, since it is sent after
        // the sign-out.
        Assert.Equal("{\"refresh_token\":\"r-9\",\"fid\":\"\"}", System.Text.Encoding.UTF8.GetString(revoke.Body));
        Assert.Null(revoke.Header("Authorization"));
    }

    [Fact]
    public void LogoutWhileInactiveClearsTheSessionAndSaysTheServerWasNotTold()
    {
        BackendTestEnvironment.SignIn("a", "r");
        var api = _env.CreateApi();
        // An inactive client sends nothing. The error arrives during the Logout call itself, as no
        // frame is stepped before the checks.
        api.GameObject.SetActive(false);
        BackendError? error = null;
        api.Logout(null, e => error = e);
        Assert.False(BackendSession.IsLoggedIn);
        Assert.Equal(BackendErrors.LogoutNotSentCode, error!.Code);
        Assert.Empty(_env.Transport.Requests);
    }

    [Fact]
    public void AFailedRevokeStillLeavesThePlayerSignedOut()
    {
        BackendTestEnvironment.SignIn("a", "r");
        _env.Transport.Handler = _ => FakeExchange.NoConnection();
        var api = _env.CreateApi();
        BackendError? error = null;
        _env.Run(api, api.LogoutRoutine(null, e => error = e));
        // Status 0 stands for no HTTP answer at all.
        Assert.Equal(0, error!.StatusCode);
        Assert.False(BackendSession.IsLoggedIn);
    }

    /// <summary>
    /// The rows cover several trailing slashes, a path that already starts with a slash and must
    /// not get a second one, and no path, which returns the base unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://game.test//", "players/me", "https://game.test/players/me")]
    [InlineData("http://127.0.0.1:5080/", "/api/v1/guests", "http://127.0.0.1:5080/api/v1/guests")]
    [InlineData("https://game.test", "", "https://game.test")]
    public void TheBaseUrlLosesItsTrailingSlashesAndPathsGainALeadingOne(string baseUrl, string path, string url)
    {
        var api = _env.CreateApi(baseUrl);
        Assert.Equal(baseUrl.TrimEnd('/'), api.BaseUrl);
        Assert.Equal(url, api.Url(path));
    }

    /// <summary>
    /// Plain HTTP is accepted for loopback hosts alone: localhost, IPv6 loopback and addresses
    /// starting with 127. A private network address is refused, as are another scheme on loopback
    /// and HTTPS with a user name and password in the address.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("https://game.example", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://127.8.9.10", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://game.example", false)]
    [InlineData("http://10.0.0.2:5080", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("https://user:pw@game.example", false)]
    public void OnlyHttpsOrLoopbackServersAreUsed(string baseUrl, bool allowed)
    {
        using var log = Brinehold.Testing.LogCapture.Start();
        // Signed in, so that a refused call can fail only because of the server address and not
        // for want of a session.
        BackendTestEnvironment.SignIn();
        var api = _env.CreateApi(baseUrl);
        BackendError? error = null;
        api.GetMe(null, e => error = e);
        _env.Engine.StepFrames(2);
        Assert.Equal(allowed, api.IsAvailable);
        Assert.Equal(allowed ? 1 : 0, _env.Transport.Requests.Count);
        if (!allowed) Assert.Equal(BackendErrors.UnavailableCode, error!.Code);
        // Exactly one matching warning is required, so neither the failed call nor further frames
        // may repeat it.
        if (!allowed && baseUrl.Length > 0) Assert.Single(log.Warnings, w => w.Contains("Online features are unavailable"));
    }

    [Fact]
    public void TheServerComesFromTheCommandLineBeforeTheStoredSetting()
    {
        StoredSettings.SetString(BackendSettings.BaseUrlKey, "https://stored.example/");
        StoredSettings.SetInt(BackendSettings.TimeoutKey, 7);
        Assert.Equal("https://stored.example", BackendApi.EnsureExists().BaseUrl);
        Assert.Equal(7, BackendApi.Instance!.timeoutSeconds);
        // EnsureExists would otherwise return the existing client with the address it already has.
        // Destroying it forces a new one that reads the settings again.
        EngineObject.DestroyImmediate(BackendApi.Instance.GameObject);

        // The stored address is still in place, so this shows which source wins.
        BackendSettings.CommandLineBaseUrl = "http://127.0.0.1:5999";
        Assert.Equal("http://127.0.0.1:5999", BackendApi.EnsureExists().BaseUrl);
    }

    [Fact]
    public void DisablingTheClientStopsItsCallsAbortsTheirRequestsAndCallsNothing()
    {
        BackendTestEnvironment.SignIn();
        var held = FakeExchange.Held();
        _env.Transport.Handler = _ => held;
        var api = _env.CreateApi();
        var heard = new List<string>();
        api.GetMe(_ => heard.Add("ok"), _ => heard.Add("error"));
        _env.Engine.StepFrames(2);
        api.Enabled = false;
        _env.Engine.Step();
        Assert.True(held.Disposed);
        // An answer that comes after the abort must reach neither callback.
        held.Complete(200, "{}");
        _env.Engine.StepFrames(3);
        Assert.Empty(heard);
    }

    [Fact]
    public void ASecondClientDestroysItselfAndTheFirstStays()
    {
        var first = _env.CreateApi();
        // The newcomer gives way within one frame, and Instance keeps pointing at the first
        // client, so references held elsewhere stay valid.
        var second = new GameObject("Another").AddComponent<BackendApi>();
        _env.Engine.Step();
        Assert.Same(first, BackendApi.Instance);
        Assert.False(EngineObject.IsAlive(second));
    }
}
