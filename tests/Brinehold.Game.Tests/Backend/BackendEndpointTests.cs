/*
 * Pins down what BackendApi sends for its endpoints and what it makes of the answers. A table maps
 * each endpoint name to its routine and the expected request, and one theory runs through it;
 * further tests cover calls while signed out, token storage, the profile cache and save answers.
 * The last group follows the messenger sign-in, where a challenge is requested and then polled
 * until it is completed, fails or expires. Routines run through the environment against a fake
 * transport, while the polling tests step engine time themselves, as they depend on its passing.
 */
using System.Collections;
using System.Text;
using Brinehold.Backend;
using Brinehold.Protocol;

namespace Brinehold.Game.Tests.Backend;

public sealed class BackendEndpointTests : IDisposable
{
    /// <summary>
    /// Created anew for each test, since xUnit builds one instance of the class per test.
    /// </summary>
    private readonly BackendTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Names the credentials a request must carry: Guest means the two guest headers, Bearer the
    /// Authorization header, None neither of them. The theory below also checks that the other kind
    /// is absent.
    /// </summary>
    public enum Auth { None, Guest, Bearer }

    // name → the routine, with the method, path and query, auth and body it must send (signed in, guest stored).
    private static readonly Dictionary<string, (Func<BackendApi, IEnumerator> Call, string Method, string Path, Auth Auth, string Body)> s_endpoints = new()
    {
        ["RequestSignInCode"] = (a => a.RequestSignInCodeRoutine("+98912", null), "POST", ApiRoutes.OtpRequest, Auth.None, "{\"phone\":\"+98912\"}"),
        ["VerifySignInCode"] = (a => a.VerifySignInCodeRoutine("+98912", "1234", null), "POST", ApiRoutes.OtpVerify, Auth.None, "{\"phone\":\"+98912\",\"code\":\"1234\"}"),
        ["RequestTelegramLogin"] = (a => a.RequestTelegramLoginRoutine(null), "POST", ApiRoutes.TelegramRequest, Auth.None, ""),
        ["ConfirmTelegramLogin"] = (a => a.ConfirmTelegramLoginRoutine("ch-1", null), "POST", ApiRoutes.TelegramConfirm, Auth.None, "{\"challenge_token\":\"ch-1\"}"),
        ["RefreshSession"] = (a => a.RefreshSessionRoutine(null), "POST", ApiRoutes.TokenRefresh, Auth.None, "{\"refresh_token\":\"refresh-1\"}"),
        ["Logout"] = (a => a.LogoutRoutine(null), "POST", ApiRoutes.Logout, Auth.None, "{\"refresh_token\":\"refresh-1\",\"fid\":\"\"}"),
        ["RequestPhoneLinkCode"] = (a => a.RequestPhoneLinkCodeRoutine("+98935", null), "POST", ApiRoutes.PhoneLinkRequest, Auth.Bearer, "{\"phone\":\"+98935\"}"),
        ["ConfirmPhoneLink"] = (a => a.ConfirmPhoneLinkRoutine("+98935", "77", null), "POST", ApiRoutes.PhoneLinkConfirm, Auth.Bearer, "{\"phone\":\"+98935\",\"code\":\"77\"}"),
        ["LinkTelegram"] = (a => a.LinkTelegramRoutine(null, null), "POST", ApiRoutes.TelegramLinkRequest, Auth.Bearer, "{}"),
        ["GetMe"] = (a => a.GetMeRoutine(null), "GET", ApiRoutes.PlayersMe, Auth.Bearer, ""),
        ["ChangeName"] = (a => a.ChangeNameRoutine("ناخدا", null), "PUT", ApiRoutes.PlayerName, Auth.Bearer, "{\"name\":\"ناخدا\"}"),
        ["SubmitScore"] = (a => a.SubmitScoreRoutine(-5, null), "PUT", ApiRoutes.PlayerScore, Auth.Bearer, "{\"score\":0}"),
        ["GetSave"] = (a => a.GetSaveRoutine(null), "GET", ApiRoutes.Save, Auth.Bearer, ""),
        ["BootstrapSave"] = (a => a.BootstrapSaveRoutine("{\"bootstrap_id\":\"b\"}", null), "POST", ApiRoutes.SaveBootstrap, Auth.Bearer, "{\"bootstrap_id\":\"b\"}"),
        ["SyncSave"] = (a => a.SyncSaveRoutine("{ \"base_revision\": 4 }", null), "POST", ApiRoutes.SaveSync, Auth.Bearer, "{ \"base_revision\": 4 }"),
        ["SendHeartbeat"] = (a => a.SendHeartbeatRoutine(null), "POST", ApiRoutes.Heartbeat, Auth.Bearer, "{\"app_version\":\"" + Brinehold.Engine.Application.Version + "\",\"platform\":\"LinuxDesktop\"}"),
        ["RegisterPushInstallation"] = (a => a.RegisterPushInstallationRoutine("fid-1", null), "PUT", ApiRoutes.PushInstallation, Auth.Bearer,
            "{\"fid\":\"fid-1\",\"app_version\":\"" + Brinehold.Engine.Application.Version + "\",\"platform\":\"LinuxDesktop\"}"),
        ["GetGuestMe"] = (a => a.GetGuestMeRoutine(null), "GET", ApiRoutes.GuestMe, Auth.Guest, ""),
        ["DeleteGuest"] = (a => a.DeleteGuestRoutine(null), "DELETE", ApiRoutes.GuestMe, Auth.Guest, ""),
        ["SubmitGuestScore"] = (a => a.SubmitGuestScoreRoutine(12, null), "PUT", ApiRoutes.GuestScore, Auth.Guest, "{\"score\":12}"),
        ["LeaderboardTop"] = (a => a.GetLeaderboardTopRoutine(null, null, 0), "GET", ApiRoutes.LeaderboardTop + "?limit=1", Auth.Bearer, ""),
        ["WeeklyTop"] = (a => a.GetWeeklyLeaderboardTopRoutine(null, null, 500), "GET", ApiRoutes.WeeklyTop + "?limit=200", Auth.Bearer, ""),
        ["DestroyedShipsTop"] = (a => a.GetDestroyedShipsLeaderboardTopRoutine(null), "GET", ApiRoutes.DestroyedShipsTop + "?limit=50", Auth.Bearer, ""),
        ["AroundMe"] = (a => a.GetLeaderboardAroundMeRoutine(null, null, -3), "GET", ApiRoutes.LeaderboardAroundMe + "?radius=0", Auth.Bearer, ""),
        ["WeeklyAroundMe"] = (a => a.GetWeeklyLeaderboardAroundMeRoutine(null, null, 80), "GET", ApiRoutes.WeeklyAroundMe + "?radius=50", Auth.Bearer, ""),
        ["DestroyedShipsAroundMe"] = (a => a.GetDestroyedShipsLeaderboardAroundMeRoutine(null), "GET", ApiRoutes.DestroyedShipsAroundMe + "?radius=10", Auth.Bearer, ""),
        ["CombinedTop"] = (a => a.GetCombinedLeaderboardTopRoutine(false, null), "GET", ApiRoutes.CombinedTop + "?limit=50", Auth.Bearer, ""),
        ["CombinedWeeklyTop"] = (a => a.GetCombinedLeaderboardTopRoutine(true, null, null, 7), "GET", ApiRoutes.CombinedWeeklyTop + "?limit=7", Auth.Bearer, ""),
        ["CombinedAroundMe"] = (a => a.GetCombinedLeaderboardAroundMeRoutine(false, null), "GET", ApiRoutes.CombinedAroundMe + "?radius=10", Auth.Bearer, ""),
        ["CombinedWeeklyAroundMe"] = (a => a.GetCombinedLeaderboardAroundMeRoutine(true, null, null, 3), "GET", ApiRoutes.CombinedWeeklyAroundMe + "?radius=3", Auth.Bearer, ""),
    };

    /// <summary>
    /// Only the names are passed to the theory, so a new table row becomes a test case by itself
    /// and shows up under its name.
    /// </summary>
    public static TheoryData<string> Endpoints => new(s_endpoints.Keys);

    [Theory]
    [MemberData(nameof(Endpoints))]
    public void EveryEndpointSendsItsMethodPathAuthAndBody(string name)
    {
        var (call, method, path, auth, body) = s_endpoints[name];
        bool guestCall = auth == Auth.Guest;
        // Guest calls are refused while a session exists, so their rows run signed out. The rows
        // with Auth.None do run signed in, which proves that they leave the token out even when
        // there is one.
        if (!guestCall) BackendTestEnvironment.SignIn("access-1", "refresh-1");
        // Stored for all rows, so the missing guest headers on other calls are a choice of the
        // client and not a lack of credentials.
        BackendTestEnvironment.StoreGuest("g-1", "gs-1");
        var api = _env.CreateApi();
        // Creating a client beside both a session and a guest can start deleting that guest.
        // Clearing the record keeps anything sent during creation out of the check.
        _env.Transport.Requests.Clear();
        _env.Run(api, call(api));

        // The first request is the one under test; others that follow it are not examined.
        var request = _env.Transport.Requests.First();
        Assert.Equal(method, request.Method);
        // The rows also fix the ranges. A limit of 0 becomes 1, 500 becomes 200 and the default is
        // 50; a radius of -3 becomes 0, 80 becomes 50 and the default is 10.
        Assert.Equal(path, FakeBackendTransport.PathAndQuery(request));
        Assert.Equal(body, Encoding.UTF8.GetString(request.Body));
        Assert.Equal(auth == Auth.Bearer ? "Bearer access-1" : null, request.Header("Authorization"));
        Assert.Equal(guestCall ? "g-1" : null, request.Header(ApiRoutes.GuestIdHeader));
        Assert.Equal(guestCall ? "gs-1" : null, request.Header(ApiRoutes.GuestSecretHeader));
        // The signature is required on all rows, also on those without a body or credentials.
        Assert.NotNull(request.Header(RequestSigner.SignatureHeader));
    }

    [Fact]
    public void SignedOutTheTopListsGoWithoutCredentialsAndTheCombinedOnesWithTheGuestHeaders()
    {
        var api = _env.CreateApi();
        _env.Run(api, api.GetLeaderboardTopRoutine(null));
        _env.Run(api, api.GetCombinedLeaderboardTopRoutine(false, null));
        // The same two calls are repeated with a guest present, so the difference in headers comes
        // from the guest alone.
        BackendTestEnvironment.StoreGuest("g-2", "gs-2");
        _env.Run(api, api.GetLeaderboardTopRoutine(null));
        _env.Run(api, api.GetCombinedLeaderboardTopRoutine(false, null));

        var sent = _env.Transport.Requests;
        Assert.All(sent, r => Assert.Null(r.Header("Authorization")));
        // Four entries for four calls: the combined list does not create a guest when there is
        // none, which would add a request. Only the last call, combined with a guest stored,
        // carries the identity.
        Assert.Equal(["", "", "", "g-2"], sent.Select(r => r.Header(ApiRoutes.GuestIdHeader) ?? ""));
    }

    [Fact]
    public void SignedOutAroundMeListsFailWithoutSendingAnything()
    {
        var api = _env.CreateApi();
        var codes = new List<string>();
        _env.Run(api, api.GetLeaderboardAroundMeRoutine(null, e => codes.Add(e.Code)));
        _env.Run(api, api.GetCombinedLeaderboardAroundMeRoutine(true, null, e => codes.Add(e.Code)));
        _env.Run(api, api.GetMeRoutine(null, e => codes.Add(e.Code)));
        // The plain list and the profile need a signed-in player, while the combined list would
        // also take a guest and so reports that one is missing.
        Assert.Equal([BackendErrors.NotLoggedInCode, BackendErrors.NoGuestCode, BackendErrors.NotLoggedInCode], codes);
        Assert.Empty(_env.Transport.Requests);
    }

    [Fact]
    public void ASignInStoresTheTokensAndAnnouncesThemBeforeTheCallerHearsOfIt()
    {
        _env.Transport.Handler = _ => FakeExchange.Json(new TokenPairDto { AccessToken = "acc", RefreshToken = "ref", PlayerId = "p-5", TokenType = "" });
        var api = _env.CreateApi();
        var order = new List<string>();
        // Reads the token at the moment of the event, so the recorded text proves that it was
        // stored before listeners were told.
        BackendSession.Changed += () => order.Add("changed:" + BackendSession.AccessToken);
        _env.Run(api, api.VerifySignInCodeRoutine("+98912", "1111", t => order.Add("success:" + t!.PlayerId)));
        Assert.Equal(["changed:acc", "success:p-5"], order);
        Assert.Equal("bearer", BackendSession.TokenType);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"access_token\":\"\",\"refresh_token\":\"r\"}")]
    public void ACodeCheckThatSucceedsWithoutTokensIsAnError(string body)
    {
        _env.Transport.Handler = _ => FakeExchange.Answer(200, body);
        var api = _env.CreateApi();
        BackendError? error = null;
        bool succeeded = false;
        int changes = 0;
        BackendSession.Changed += () => changes++;
        _env.Run(api, api.VerifySignInCodeRoutine("+98912", "1111", _ => succeeded = true, e => error = e));
        Assert.False(succeeded);
        // The request itself succeeded, so the status stays 200 and only the code shows the
        // failure.
        Assert.Equal((BackendErrors.NoTokensCode, 200L), (error!.Code, error.StatusCode));
        // Listeners must not hear of a sign-in that stored nothing.
        Assert.Equal(0, changes);
        Assert.False(BackendSession.IsLoggedIn);
    }

    [Fact]
    public void TheProfileCacheFollowsProfileNameAndScoreAnswersAndIsDroppedAtSignOut()
    {
        BackendTestEnvironment.SignIn();
        _env.Transport.Handler = r => new Uri(r.Url).AbsolutePath switch
        {
            ApiRoutes.PlayersMe => FakeExchange.Json(new PlayerDto { PlayerId = "p-1", Name = "قدیم", Score = 3 }),
            ApiRoutes.PlayerName => FakeExchange.Json(new NameChangeResultDto { Name = "نو", Status = "changed", NameChangeAvailableAt = "2026-03-02T12:00:00Z" }),
            ApiRoutes.PlayerScore => FakeExchange.Json(new ScoreUpdateResultDto { Score = 90, Updated = true }),
            _ => FakeExchange.Answer(200),
        };
        var api = _env.CreateApi();
        // Run before a profile has been fetched: a name change alone must not create a half-filled
        // cache entry.
        _env.Run(api, api.ChangeNameRoutine("نو", null));
        Assert.Null(api.CachedPlayer); // nothing cached yet: nothing to update
        _env.Run(api, api.GetMeRoutine(null));
        _env.Run(api, api.ChangeNameRoutine("نو", null));
        _env.Run(api, api.SubmitScoreRoutine(90, null));
        // The name, its status and the next change time come from the name answer, and 90 from the
        // score answer, replacing the 3 fetched with the profile.
        Assert.Equal(("نو", "changed", "2026-03-02T12:00:00Z", 90L),
            (api.CachedPlayer!.Name, api.CachedPlayer.NameChangeStatus, api.CachedPlayer.NameChangeAvailableAt, api.CachedPlayer.Score));
        // Updates the cached score directly, without a request, for a score that reached the
        // server by another way.
        api.NoteSyncedScore(120);
        Assert.Equal(120, api.CachedPlayer.Score);
        _env.Run(api, api.LogoutRoutine(null));
        Assert.Null(api.CachedPlayer);
    }

    [Fact]
    public void ASaveAnswerIsHandedOverAsTextAlsoWhenEmpty()
    {
        BackendTestEnvironment.SignIn();
        _env.Transport.Handler = _ => FakeExchange.Answer(200);
        var api = _env.CreateApi();
        string? text = null;
        _env.Run(api, api.SyncSaveRoutine("{}", t => text = t));
        // An empty body arrives as an empty string and not as null, so a caller can tell that the
        // answer came.
        Assert.Equal("", text);
        _env.Transport.Handler = _ => FakeExchange.ErrorEnvelope(409, ErrorCodes.SaveClientOutdated);
        BackendError? error = null;
        // Here the success callback is null, and the server's error code is passed on unchanged.
        _env.Run(api, api.SyncSaveRoutine("{}", null, e => error = e));
        Assert.Equal(ErrorCodes.SaveClientOutdated, error!.Code);
    }

    // ---- The messenger flows ----

    private static FakeExchange Challenge(int expires) =>
        FakeExchange.Json(new TelegramChallengeResultDto { ChallengeToken = "ch", BotUrl = "https://t.example/bot?start=ch", ExpiresInSeconds = expires });

    /// <summary>
    /// Each row gives the challenge's lifetime and the time after which polling gives up: 120
    /// seconds end at 125, and a lifetime of 0 still gets 20.
    /// </summary>
    [Theory]
    [InlineData(0, 20.0)]
    [InlineData(120, 125.0)]
    public void APendingMessengerSignInIsPolledUntilItsDeadline(int expires, double seconds)
    {
        _env.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.TelegramRequest
            ? Challenge(expires)
            : FakeExchange.Json(new TelegramAuthResultDto { Status = BackendApi.TelegramPending });
        var api = _env.CreateApi();
        api.telegramPollSeconds = 1f;
        BackendError? error = null;
        double start = Brinehold.Engine.Time.RealtimeSinceStartup;
        api.LoginWithTelegram(null, null, e => error = e);
        _env.Engine.StepUntil(() => error is not null, 20_000, 0.05f);
        double took = Brinehold.Engine.Time.RealtimeSinceStartup - start;

        Assert.Equal(BackendErrors.ChallengeExpiredCode, error!.Code);
        Assert.Equal("The Telegram login link expired. Request a new one.", error.Message);
        // The upper bound allows one poll interval of a second and a little for the frame steps.
        Assert.InRange(took, seconds, seconds + 1.1);
        // About one poll a second: 19 to 21 in the short case, 124 to 126 in the long one.
        Assert.InRange(_env.Transport.To(ApiRoutes.TelegramConfirm).Count(), (int)seconds - 1, (int)seconds + 1);
    }

    [Fact]
    public void PollsAreAtLeastHalfASecondApartAndSurviveLostConnections()
    {
        int polls = 0;
        // The first three polls lose their connection and the fourth completes the sign-in, so
        // giving up on a lost connection would leave the tokens null.
        _env.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.TelegramRequest ? Challenge(60)
            : ++polls < 4 ? FakeExchange.NoConnection()
            : FakeExchange.Json(new TelegramAuthResultDto { Status = "completed", AccessToken = "acc", RefreshToken = "ref", PlayerId = "p-3" });
        var api = _env.CreateApi();
        // Below the minimum on purpose: the timing check shows that half a second is used instead.
        api.telegramPollSeconds = 0.1f;
        TokenPairDto? tokens = null;
        TelegramChallengeResultDto? challenge = null;
        double start = Brinehold.Engine.Time.RealtimeSinceStartup;
        api.LoginWithTelegram(c => challenge = c, t => tokens = t);
        _env.Engine.StepUntil(() => tokens is not null, 1000, 0.05f);

        Assert.Equal("https://t.example/bot?start=ch", challenge!.BotUrl);
        // Four polls at 0.5 seconds make 2.0, so the first poll waits an interval as well. At the
        // 0.1 seconds asked for, it would take about 0.4.
        Assert.InRange(Brinehold.Engine.Time.RealtimeSinceStartup - start, 2.0, 2.1);
        Assert.Equal(("acc", "p-3"), (tokens!.AccessToken, tokens.PlayerId));
        Assert.Equal("acc", BackendSession.AccessToken);
    }

    /// <summary>
    /// An answer without an error code gets the general code and message, while a code and message
    /// sent by the server take their place.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"denied\"}", 200, "TELEGRAM_LOGIN_FAILED", "Telegram login failed.")]
    [InlineData("{\"status\":\"denied\",\"error_code\":\"USER_BLOCKED\",\"error_message\":\"Blocked.\"}", 200, "USER_BLOCKED", "Blocked.")]
    [InlineData("{\"status\":\"completed\",\"access_token\":\"\"}", 200, "EMPTY_TOKEN", "")]
    public void TheFirstAnswerThatIsNotPendingEndsTheSignIn(string answer, long status, string code, string message)
    {
        _env.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.TelegramRequest ? Challenge(60) : FakeExchange.Answer(200, answer);
        var api = _env.CreateApi();
        BackendError? error = null;
        api.LoginWithTelegram(null, null, e => error = e);
        _env.Engine.StepUntil(() => error is not null, 1000, 0.1f);
        Assert.Equal((status, code), (error!.StatusCode, error.Code));
        // The message is compared only for rows that state one.
        if (message.Length > 0) Assert.Equal(message, error.Message);
        // A single poll: a final status is not asked for again, although the challenge has 60
        // seconds to live.
        Assert.Single(_env.Transport.To(ApiRoutes.TelegramConfirm));
        Assert.False(BackendSession.IsLoggedIn);
    }

    [Fact]
    public void AServerErrorEndsThePollAndAFailedChallengeNeverStartsIt()
    {
        _env.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.TelegramRequest ? Challenge(60) : FakeExchange.ErrorEnvelope(410, "CHALLENGE_GONE");
        var api = _env.CreateApi();
        BackendError? error = null;
        api.LoginWithTelegram(null, null, e => error = e);
        _env.Engine.StepUntil(() => error is not null, 1000, 0.1f);
        // Unlike a lost connection, an HTTP error is a real answer, so it ends the polling and its
        // code reaches the caller.
        Assert.Equal("CHALLENGE_GONE", error!.Code);

        _env.Transport.Handler = _ => FakeExchange.Answer(200);
        // Reset so that the message checked below cannot be left over from the first attempt.
        error = null;
        api.LoginWithTelegram(null, null, e => error = e);
        _env.Engine.StepFrames(2);
        // The request succeeded but brought no challenge to poll, so the sign-in fails within two
        // frames.
        Assert.Equal("Could not start Telegram login.", error!.Message);
    }

    [Fact]
    public void StartingASecondSignInStopsTheFirstWithoutItsCallbacks()
    {
        // A lifetime of 0 makes a sign-in expire after 20 seconds, which keeps the waits below
        // short.
        _env.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.TelegramRequest ? Challenge(0)
            : FakeExchange.Json(new TelegramAuthResultDto { Status = "pending" });
        var api = _env.CreateApi();
        var heard = new List<string>();
        api.LoginWithTelegram(null, _ => heard.Add("first ok"), _ => heard.Add("first error"));
        _env.Engine.StepSeconds(3f);
        api.LoginWithTelegram(null, _ => heard.Add("second ok"), _ => heard.Add("second error"));
        // The second sign-in starts at 3 seconds and expires near 23, inside this stretch. The
        // first would have expired near 20, so its silence shows that it was stopped and did not
        // merely have time left.
        _env.Engine.StepSeconds(25f);
        Assert.Equal(["second error"], heard);

        api.LoginWithTelegram(null, _ => heard.Add("third ok"), _ => heard.Add("third error"));
        // Cancelled before a frame has run. The 25 seconds that follow pass its deadline, so a
        // sign-in still running would have reported an error.
        api.CancelTelegramLogin();
        _env.Engine.StepSeconds(25f);
        Assert.Equal(["second error"], heard);
    }

    [Fact]
    public void AMessengerLinkPollsAsTheSignedInPlayerAndStoresNothing()
    {
        BackendTestEnvironment.SignIn("acc", "ref", "p-1");
        int polls = 0;
        // The first poll is pending and the second completes, which gives the two confirmations
        // counted below.
        _env.Transport.Handler = r => new Uri(r.Url).AbsolutePath == ApiRoutes.TelegramLinkRequest ? Challenge(30)
            : FakeExchange.Json(new TelegramLinkResultDto { Status = ++polls < 2 ? "pending" : "completed" });
        var api = _env.CreateApi();
        bool linked = false;
        int changes = 0;
        BackendSession.Changed += () => changes++;
        api.LinkTelegram(null, () => linked = true);
        _env.Engine.StepUntil(() => linked, 1000, 0.1f);
        var confirms = _env.Transport.To(ApiRoutes.TelegramLinkConfirm).ToArray();
        Assert.Equal(2, confirms.Length);
        // Polls carry the player's token, as the link belongs to the signed-in account.
        Assert.All(confirms, r => Assert.Equal("Bearer acc", r.Header("Authorization")));
        // Linking brings no tokens of its own, so the session stays as it was and listeners hear
        // nothing.
        Assert.Equal(0, changes);
    }
}
