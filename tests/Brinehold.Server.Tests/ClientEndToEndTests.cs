/*
 * Drives the game's client against an in-process server over real HTTP and checks what both sides
 * report. The constructor points the client's static state (signing key, clock, data folder, key
 * material) at the server fixture, and Dispose puts it back. Tests switch player or device by
 * assigning a new Install to _api. Client calls are coroutines, so Run steps the engine until one
 * ends, and Call, Text and Fails turn its callbacks into a return value. SignIn has to come before
 * calls that need an account.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Brinehold.Backend;
using Brinehold.Core;
using Brinehold.Engine;
using Brinehold.Engine.UI;
using Brinehold.Protocol;
using Brinehold.Testing;

namespace Brinehold.Server.Tests;

/// <summary>The game's own client, over real HTTP, against the server started in this process.</summary>
public sealed class ClientEndToEndTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the server and its clock exist when
    /// the constructor hands them to the client, and the log capture already covers engine start-up
    /// and the first install.
    /// </summary>
    private readonly ServerFixture _server = new();
    private readonly TestEngine _engine;
    private readonly List<string> _folders = new();
    private readonly LogCapture _log = LogCapture.Start();
    private BackendApi _api;

    public ClientEndToEndTests()
    {
        _engine = TestEngine.Create(7, typeof(BackendApi).Assembly);
        // Client and server must share the key and the clock: requests are signed with this key
        // and stamped from this clock, so a test can advance time by minutes or days and the
        // stamps still agree with the server.
        ClientAttestation.UseKey(ServerFixture.Key);
        RequestSigner.Clock = _server.Clock;
        _api = Install("install-a");
    }

    /// <summary>
    /// The key, clock, data folder and key material are static, so leaving one set would leak into
    /// the next test. The engine goes down before the server its client talks to, and the folders
    /// are deleted last, once their users are gone. A folder that is still locked is left behind
    /// and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        ClientAttestation.UseKey(null);
        RequestSigner.Clock = TimeProvider.System;
        _engine.Dispose();
        DataFolder.ResetOverride();
        SecureLocalStore.ResetKeyMaterial();
        _log.Dispose();
        _server.Dispose();
        foreach (var folder in _folders)
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    /// <summary>A fresh install of the game: its own data folder and device, a new client that loads that folder's identities.</summary>
    private BackendApi Install(string device)
    {
        // The old client is destroyed at once, before the folder override moves, so two clients do
        // not run side by side.
        if (BackendApi.Instance is { } old) EngineObject.DestroyImmediate(old.GameObject);
        var folder = Path.Combine(Path.GetTempPath(), "brinehold-install-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        _folders.Add(folder);
        // Folder and device key must be in place before the component is added, because the new
        // client loads its identities from them.
        DataFolder.Override(folder);
        SecureLocalStore.ResetKeyMaterial(device);
        var api = new GameObject("BackendApi").AddComponent<BackendApi>();
        api.BaseUrl = _server.BaseUrl;
        _engine.Step();
        return api;
    }

    /// <summary>
    /// Starts the routine on the current _api and steps the engine for up to 30 seconds of real
    /// time, since the answers come over real sockets. Assign _api before calling.
    /// </summary>
    private void Run(IEnumerator routine)
    {
        var running = _api.StartCoroutine(routine);
        _engine.StepUntilReal(() => running.IsDone, TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// Runs a routine that must succeed: an error callback fails the test with the error's own
    /// text. The answer is returned without a null check, so a success that delivers null reaches
    /// the caller as null.
    /// </summary>
    private T Call<T>(Func<Action<T?>, Action<BackendError>, IEnumerator> routine) where T : class
    {
        T? answer = null;
        BackendError? error = null;
        Run(routine(a => answer = a, e => error = e));
        Assert.True(error is null, error?.ToString());
        return answer!;
    }

    /// <summary>
    /// The mirror of Call: the success answer is dropped and the error returned. If the routine
    /// unexpectedly succeeds, the result is null and the caller's read of Code throws, which fails
    /// the test.
    /// </summary>
    private BackendError Fails<T>(Func<Action<T?>, Action<BackendError>, IEnumerator> routine) where T : class
    {
        BackendError? error = null;
        Run(routine(_ => { }, e => error = e));
        return error!;
    }

    /// <summary>
    /// Call for routines that deliver raw JSON text; tests parse it with JsonNode to look at single
    /// fields of the save protocol.
    /// </summary>
    private string Text(Func<Action<string>, Action<BackendError>, IEnumerator> routine)
    {
        string? answer = null;
        BackendError? error = null;
        Run(routine(a => answer = a, e => error = e));
        Assert.True(error is null, error?.ToString());
        return answer!;
    }

    /// <summary>
    /// Needs no text message, because the server's answer carries the code in DebugCode. Signing in
    /// with a number used before returns to the same account, which the two-install test relies on.
    /// </summary>
    private void SignIn(string phone)
    {
        var code = Call<OtpRequestResultDto>((ok, no) => _api.RequestSignInCodeRoutine(phone, ok, no)).DebugCode;
        Call<TokenPairDto>((ok, no) => _api.VerifySignInCodeRoutine(phone, code, ok, no));
        Assert.True(BackendSession.IsLoggedIn);
    }

    /// <summary>
    /// The extra part is pasted in as raw JSON members, so it must hold at least one member and no
    /// trailing comma. The exact spelling of the fixed part matters too:
    /// SaveErrorsTellTheClientWhatToDo swaps "protocol":1 and "schema_version":31 by text
    /// replacement.
    /// </summary>
    private static string Envelope(string install, string extra) =>
        "{\"protocol\":1,\"install_id\":\"" + install + "\",\"schema_version\":31,\"compat_level\":1,\"app_version\":\"1.0\"," + extra + "}";

    /// <summary>
    /// Follows one save through four revisions: the upload makes 1, the sync with Oil 80 makes 2,
    /// install B's change makes 3 and install A's late sync makes 4.
    /// </summary>
    [Fact]
    public void TwoInstallsShareTheAccountsProgressScoreAndRank()
    {
        SignIn("+989121000001");
        var first = BackendSession.PlayerId;
        Call<ScoreUpdateResultDto>((ok, no) => _api.SubmitScoreRoutine(1200, ok, no));
        var uploaded = JsonNode.Parse(Text((ok, no) => _api.BootstrapSaveRoutine(Envelope("install-a",
            "\"bootstrap_id\":\"b-a-1\",\"data\":{\"Oil\":50,\"BestDestroyedShips\":7,\"Locations.coast\":{\"LocationId\":\"coast\",\"CurrentDayNumber\":3}}"), ok, no)))!;
        // The account has no save yet, so the server takes this install's data and answers
        // "uploaded"; the bootstrap from install-b below gets "server" because a save exists by
        // then.
        Assert.Equal("uploaded", (string)uploaded["source"]!);
        var saveId = (string)uploaded["save_id"]!;
        var synced = JsonNode.Parse(Text((ok, no) => _api.SyncSaveRoutine(Envelope("install-a",
            "\"save_id\":\"" + saveId + "\",\"base_revision\":1,\"changes\":{\"Oil\":80,\"BestDestroyedShips\":9}"), ok, no)))!;
        Assert.Equal(2, (long)synced["revision"]!);
        // The envelope holds no score, so 1200 can only come from the earlier score submission.
        Assert.Equal(1200, (long)synced["score"]!);

        // Somebody else plays too, with a lower score.
        _api = Install("install-c");
        SignIn("+989121000003");
        Call<ScoreUpdateResultDto>((ok, no) => _api.SubmitScoreRoutine(300, ok, no));

        _api = Install("install-b");
        SignIn("+989121000001");
        // The new install has an empty folder, so an equal player id shows that the account is
        // found by phone number.
        Assert.Equal(first, BackendSession.PlayerId);
        var adopted = JsonNode.Parse(Text((ok, no) => _api.BootstrapSaveRoutine(Envelope("install-b", "\"bootstrap_id\":\"b-b-1\",\"data\":{\"Oil\":5}"), ok, no)))!;
        Assert.Equal("server", (string)adopted["source"]!);
        // The stored save wins over what the install offers: Oil is 80 from the last sync, not the
        // 5 sent here, and the coast entry from the first upload is still there.
        Assert.Equal(80, (long)adopted["data"]!["Oil"]!);
        Assert.Equal(3, (long)adopted["data"]!["Locations.coast"]!["CurrentDayNumber"]!);
        // A repeated bootstrap id gets its first answer.
        Assert.Equal(adopted.ToJsonString(), JsonNode.Parse(Text((ok, no) => _api.BootstrapSaveRoutine(Envelope("install-b", "\"bootstrap_id\":\"b-b-1\",\"data\":{}"), ok, no)))!.ToJsonString());

        var around = Call<LeaderboardResponseDto>((ok, no) => _api.GetLeaderboardAroundMeRoutine(ok, no, 5)).Entries!;
        // The tuples are rank, score and IsMe. A radius of 5 reaches past both ends of a
        // two-player board, so just the two real rows come back.
        Assert.Equal([(1L, 1200L, true), (2L, 300L, false)], around.Select(e => (e.Rank, e.Score, e.IsMe)));
        var ships = Call<LeaderboardResponseDto>((ok, no) => _api.GetDestroyedShipsLeaderboardTopRoutine(ok, no)).Entries!;
        // Nothing was submitted to this board directly: 9 is the BestDestroyedShips value of the
        // sync, which replaced the uploaded 7.
        Assert.Equal(9, ships[0].Score);
        Assert.True(ships[0].IsMe);
        Assert.Equal(1200, Call<PlayerDto>((ok, no) => _api.GetMeRoutine(ok, no)).Score);

        // Install B changes Oil; install A, still at revision 2, gets it back as an override.
        Text((ok, no) => _api.SyncSaveRoutine(Envelope("install-b", "\"save_id\":\"" + saveId + "\",\"base_revision\":2,\"changes\":{\"Oil\":95}"), ok, no));
        // Both closing syncs go through install-b's client; the install_id in the envelope is what
        // makes this one count as install A.
        var fromA = JsonNode.Parse(Text((ok, no) => _api.SyncSaveRoutine(Envelope("install-a",
            "\"save_id\":\"" + saveId + "\",\"base_revision\":2,\"changes\":{\"Oil\":81,\"Gold\":3,\"bad key\":1,\"Locations.rig\":4}"), ok, no)))!;
        Assert.Equal(95, (long)fromA["overrides"]!["Oil"]!);
        // Bad entries are refused one by one, in the order sent: a key with a space, and a
        // Locations entry holding a number where the accepted coast entry held an object.
        Assert.Equal(["bad key", "Locations.rig"], fromA["rejected"]!.AsArray().Select(n => (string)n!));
        Assert.Equal(4, (long)fromA["revision"]!);
        AssertNoSecretInLogs();
    }

    /// <summary>
    /// Each refusal has its own code so the client can tell the cases apart. The order matters: the
    /// not-found case has to run before the bootstrap creates a save.
    /// </summary>
    [Fact]
    public void SaveErrorsTellTheClientWhatToDo()
    {
        SignIn("+989121000010");
        var error = Fails<string>((ok, no) => _api.SyncSaveRoutine(Envelope("i", "\"save_id\":\"x\",\"base_revision\":0,\"changes\":{}"), s => ok(s), no));
        Assert.Equal(ErrorCodes.SaveNotFound, error.Code);
        var uploaded = JsonNode.Parse(Text((ok, no) => _api.BootstrapSaveRoutine(Envelope("i", "\"bootstrap_id\":\"b1\",\"data\":{\"Oil\":1}"), ok, no)))!;
        // The account has a save by now, but under another id, so the answer is SaveReplaced and
        // no longer SaveNotFound.
        Assert.Equal(ErrorCodes.SaveReplaced,
            Fails<string>((ok, no) => _api.SyncSaveRoutine(Envelope("i", "\"save_id\":\"other\",\"base_revision\":1,\"changes\":{}"), s => ok(s), no)).Code);
        // Save id and revision are right here, which leaves the protocol number as the one thing
        // to refuse; the next case does the same with schema 30 after an upload at 31.
        var newer = Envelope("i", "\"save_id\":\"" + (string)uploaded["save_id"]! + "\",\"base_revision\":1,\"changes\":{}").Replace("\"protocol\":1", "\"protocol\":2");
        Assert.Equal(ErrorCodes.SaveProtocolUnsupported, Fails<string>((ok, no) => _api.SyncSaveRoutine(newer, s => ok(s), no)).Code);
        var older = Envelope("i", "\"save_id\":\"" + (string)uploaded["save_id"]! + "\",\"base_revision\":1,\"changes\":{}").Replace("\"schema_version\":31", "\"schema_version\":30");
        Assert.Equal(ErrorCodes.SaveClientOutdated, Fails<string>((ok, no) => _api.SyncSaveRoutine(older, s => ok(s), no)).Code);
        var oilAsText = JsonNode.Parse(Text((ok, no) => _api.SyncSaveRoutine(Envelope("i",
            "\"save_id\":\"" + (string)uploaded["save_id"]! + "\",\"base_revision\":1,\"changes\":{\"Oil\":\"lots\",\"Gold\":2.5}"), ok, no)))!;
        // One bad value does not sink the sync: Oil sent as text is listed as rejected, while Gold
        // 2.5 from the same request is stored and read back below.
        Assert.Equal(["Oil"], oilAsText["rejected"]!.AsArray().Select(n => (string)n!));
        Assert.Equal(2.5, (double)JsonNode.Parse(Text((ok, no) => _api.GetSaveRoutine(ok, no)))!["data"]!["Gold"]!);
    }

    /// <summary>
    /// Nobody is signed in at first, so the score submission itself has to obtain a guest identity;
    /// its id and secret are readable right after.
    /// </summary>
    [Fact]
    public async Task GuestsPlayAppearOnTheCombinedListsAndAreRetiredAfterSignIn()
    {
        Call<ScoreUpdateResultDto>((ok, no) => _api.SubmitGuestScoreRoutine(70, ok, no));
        // Copied now because the client drops these credentials after sign-in, and the end of the
        // test still needs them.
        var guestId = GuestSession.GuestId;
        var secret = GuestSession.Secret;
        Assert.StartsWith("g_", guestId);
        Assert.Equal(70, Call<GuestDto>((ok, no) => _api.GetGuestMeRoutine(ok, no)).Score);
        var top = Call<LeaderboardResponseDto>((ok, no) => _api.GetCombinedLeaderboardTopRoutine(false, ok, no)).Entries!;
        // The tuples are rank, score, IsGuest and IsMe: the guest is alone on the list and
        // recognised as the caller.
        Assert.Equal([(1L, 70L, true, true)], top.Select(e => (e.Rank, e.Score, e.IsGuest, e.IsMe)));
        var around = Call<LeaderboardResponseDto>((ok, no) => _api.GetCombinedLeaderboardAroundMeRoutine(true, ok, no)).Entries!;
        Assert.Equal(70, Assert.Single(around).Score);

        SignIn("+989121000020");
        // Retiring the guest goes on after SignIn has returned, so the test waits until the client
        // has let go of the credentials.
        _engine.StepUntilReal(() => !GuestSession.HasCredentials, TimeSpan.FromSeconds(20));
        // 50 is below the guest's 70, so a guest row left on the server would show up first in the
        // list.
        Call<ScoreUpdateResultDto>((ok, no) => _api.SubmitScoreRoutine(50, ok, no));
        var combined = Call<LeaderboardResponseDto>((ok, no) => _api.GetCombinedLeaderboardTopRoutine(false, ok, no)).Entries!;
        Assert.Equal([(50L, false, true)], combined.Select(e => (e.Score, e.IsGuest, e.IsMe))); // the retired guest is gone from the server

        // The server no longer knows those credentials.
        var (status, body) = await _server.Send("GET", ApiRoutes.GuestMe, headers: [new(ApiRoutes.GuestIdHeader, guestId), new(ApiRoutes.GuestSecretHeader, secret)]);
        Assert.Equal(401, status);
        Assert.Contains(ErrorCodes.GuestNotFound, body);
        // The secret is passed in because GuestSession has given it up by now and would not supply
        // it to the check.
        AssertNoSecretInLogs(secret);
    }

    /// <summary>
    /// Two calls hit the expired token together. The server turns away a refresh token that was
    /// already exchanged, so the client has to share one refresh between them for both to succeed.
    /// </summary>
    [Fact]
    public async Task AnExpiredAccessTokenIsRefreshedOnceAndTheCallGoesThrough()
    {
        SignIn("+989121000030");
        var before = BackendSession.RefreshToken;
        // Sixteen minutes outlast the access token. The signer reads the same clock, so the
        // signatures stay current and the token is the one thing that is stale.
        _server.Clock.Advance(TimeSpan.FromMinutes(16));
        PlayerDto? a = null, b = null;
        _api.GetMe(p => a = p);
        _api.GetMe(p => b = p);
        // Both calls were started before this first step, so they are in flight at the same time.
        _engine.StepUntilReal(() => a is not null && b is not null, TimeSpan.FromSeconds(20));
        Assert.NotEqual(before, BackendSession.RefreshToken);
        // The rotated-away refresh token is dead.
        var (status, _) = await _server.Send("POST", ApiRoutes.TokenRefresh, WireJson.Serialize(new RefreshRequestDto { RefreshToken = before }));
        Assert.Equal(401, status);

        Run(_api.LogoutRoutine(null));
        Assert.False(BackendSession.IsLoggedIn);
    }

    /// <summary>
    /// Plays both sides: the client polls for its tokens on the engine thread while a background
    /// task acts as the browser that confirms the challenge.
    /// </summary>
    [Fact]
    public async Task TheMessengerSignInCompletesThroughTheLoopbackConfirmPage()
    {
        // A short poll interval keeps the wait for the confirmation well inside the 30 seconds
        // below.
        _api.telegramPollSeconds = 0.5f;
        TokenPairDto? tokens = null;
        Task<string>? confirmed = null;
        _api.LoginWithTelegram(challenge =>
        {
            Assert.StartsWith(_server.BaseUrl + "/telegram/confirm?challenge=", challenge.BotUrl);
            Assert.Equal(180, challenge.ExpiresInSeconds);
            // Run on the thread pool because the test thread must keep stepping the engine;
            // waiting for the page here would stop the polling.
            confirmed = Task.Run(async () =>
            {
                using var browser = new HttpClient();
                var page = await browser.GetStringAsync(challenge.BotUrl);
                Assert.Contains("<form", page);
                var form = new FormUrlEncodedContent([new("challenge", challenge.ChallengeToken), new("username", "deck_hand")]);
                return await (await browser.PostAsync(_server.BaseUrl + "/telegram/confirm", form)).Content.ReadAsStringAsync();
            });
        }, t => tokens = t);
        _engine.StepUntilReal(() => tokens is not null, TimeSpan.FromSeconds(30));
        // Awaiting the task also brings out any assertion or HTTP failure from inside it, which
        // would otherwise go unseen.
        Assert.Contains("Confirmed", await confirmed!);
        Assert.True(BackendSession.IsLoggedIn);
        var me = Call<PlayerDto>((ok, no) => _api.GetMeRoutine(ok, no));
        Assert.True(me.TelegramLinked);
        Assert.Equal("deck_hand", me.TelegramUsername);
    }

    /// <summary>
    /// The asserts read CachedPlayer without fetching the profile again, so the rename itself must
    /// have brought both the name and the next allowed time into the cache.
    /// </summary>
    [Fact]
    public void ANameChangeUpdatesTheProfileAndTheSecondWaitsADay()
    {
        SignIn("+989121000040");
        Call<PlayerDto>((ok, no) => _api.GetMeRoutine(ok, no));
        var changed = Call<NameChangeResultDto>((ok, no) => _api.ChangeNameRoutine("ناخدای دریا", ok, no));
        Assert.Equal("ناخدای دریا", _api.CachedPlayer!.Name);
        Assert.Equal(changed.NameChangeAvailableAt, _api.CachedPlayer.NameChangeAvailableAt);
        // A different name, with no time passed on the clock, so the 409 comes from the waiting
        // period and not from repeating the same name.
        var error = Fails<NameChangeResultDto>((ok, no) => _api.ChangeNameRoutine("ملوان جوان", ok, no));
        Assert.Equal((409L, ErrorCodes.NameChangeCooldown), (error.StatusCode, error.Code));
    }

    /// <summary>
    /// Three accounts score 500, 900 and 100, which fixes the ranks: 900 is first, 500 second and
    /// the caller's 100 third.
    /// </summary>
    [Fact]
    public void EveryLeaderboardRouteAnswersWithRanksAndTheCallersRow()
    {
        foreach (var (phone, score) in new[] { ("+989121000051", 500L), ("+989121000052", 900L), ("+989121000053", 100L) })
        {
            // The last digit of the phone number names the device, for example "board-1", so each
            // player gets a separate install.
            _api = Install("board-" + phone[^1]);
            SignIn(phone);
            Call<ScoreUpdateResultDto>((ok, no) => _api.SubmitScoreRoutine(score, ok, no));
        }
        // The last install is the player with 100.
        Func<Action<LeaderboardResponseDto?>, Action<BackendError>, IEnumerator>[] tops =
        [
            (ok, no) => _api.GetLeaderboardTopRoutine(ok, no, 2),
            (ok, no) => _api.GetWeeklyLeaderboardTopRoutine(ok, no, 2),
            (ok, no) => _api.GetCombinedLeaderboardTopRoutine(false, ok, no, 2),
            (ok, no) => _api.GetCombinedLeaderboardTopRoutine(true, ok, no, 2),
        ];
        // A limit of 2 cuts off the caller in third place, so neither row is marked as theirs. The
        // lambdas give routes with different parameters one shape, so a single assertion serves
        // them.
        foreach (var top in tops)
            Assert.Equal([(1L, 900L, false), (2L, 500L, false)], Call(top).Entries!.Select(e => (e.Rank, e.Score, e.IsMe)));
        Func<Action<LeaderboardResponseDto?>, Action<BackendError>, IEnumerator>[] arounds =
        [
            (ok, no) => _api.GetLeaderboardAroundMeRoutine(ok, no, 1),
            (ok, no) => _api.GetWeeklyLeaderboardAroundMeRoutine(ok, no, 1),
            (ok, no) => _api.GetCombinedLeaderboardAroundMeRoutine(false, ok, no, 1),
            (ok, no) => _api.GetCombinedLeaderboardAroundMeRoutine(true, ok, no, 1),
        ];
        // A radius of 1 around rank 3 gives rank 2 and the caller; there is nobody below to fill
        // the other side.
        foreach (var around in arounds)
            Assert.Equal([(2L, 500L, false), (3L, 100L, true)], Call(around).Entries!.Select(e => (e.Rank, e.Score, e.IsMe)));
        // Radius 0 leaves the caller's own row. No ship count was uploaded, yet the three accounts
        // are on this board.
        var ships = Call<LeaderboardResponseDto>((ok, no) => _api.GetDestroyedShipsLeaderboardAroundMeRoutine(ok, no, 0)).Entries!;
        Assert.True(Assert.Single(ships).IsMe);
        Assert.Equal(3, Call<LeaderboardResponseDto>((ok, no) => _api.GetDestroyedShipsLeaderboardTopRoutine(ok, no)).Entries!.Count);

        // A new week starts every board but the all-time one afresh.
        _server.Clock.Advance(TimeSpan.FromDays(7));
        // A week outlasts the access token, so the player signs in again. With no score this week
        // they are first with 0 and have no neighbours, while the all-time board still lists three
        // players.
        SignIn("+989121000053");
        Assert.Equal([(1L, 0L, true)], Call<LeaderboardResponseDto>((ok, no) => _api.GetWeeklyLeaderboardAroundMeRoutine(ok, no, 3)).Entries!
            .Select(e => (e.Rank, e.Score, e.IsMe)));
        Assert.Equal(3, Call<LeaderboardResponseDto>((ok, no) => _api.GetLeaderboardAroundMeRoutine(ok, no, 3)).Entries!.Count);
    }

    [Fact]
    public void HeartbeatAndPushInstallationAreAnswered()
    {
        SignIn("+989121000060");
        var beat = Call<HeartbeatResponseDto>((ok, no) => _api.SendHeartbeatRoutine(ok, no));
        Assert.True(beat.Ok);
        // The revision is 0 because this account has not uploaded a save.
        Assert.Equal((60, 0L), (beat.NextHeartbeatSeconds, beat.SaveRevision));
        Assert.True(Call<PushInstallationResultDto>((ok, no) => _api.RegisterPushInstallationRoutine("fid-123", ok, no)).Registered);
        Assert.Equal("INVALID_FID", Fails<PushInstallationResultDto>((ok, no) => _api.RegisterPushInstallationRoutine("", ok, no)).Code);
    }

    /// <summary>
    /// Looks for the current tokens, guest secret and signing key in the captured log lines. The
    /// values are read at the time of the call, so a secret the client has already dropped must be
    /// passed in. Empty ones are filtered out first, as a search for an empty string matches any
    /// line.
    /// </summary>
    private void AssertNoSecretInLogs(params string[] more)
    {
        var secrets = new[] { BackendSession.AccessToken, BackendSession.RefreshToken, GuestSession.Secret, ServerFixture.KeyHex }.Concat(more).Where(s => s.Length > 0);
        foreach (var secret in secrets) Assert.DoesNotContain(_log.Lines, l => l.Message.Contains(secret, StringComparison.Ordinal));
    }

    // ---- The menu's leaderboard against the server ----

    private static Brinehold.UI.UiLeaderboardEntry[] BoardRows(Transform parent, int count) =>
        Enumerable.Range(0, count).Select(i =>
        {
            // Builds one row the way the menu lays it out: the row object under the given parent,
            // with a text object for each field below it. The local Text function hides the
            // class's Text helper here.
            var row = new GameObject("Row " + i);
            row.Transform.SetParent(parent);
            UiText Text(string name)
            {
                var o = new GameObject(name);
                o.Transform.SetParent(row.Transform);
                return o.AddComponent<UiText>();
            }
            // The object named "you" serves as row_image, whose active state the test reads later
            // to tell whether the player's row is shown.
            return new Brinehold.UI.UiLeaderboardEntry { playerName = Text("Name"), score = Text("Score"), rank = Text("Rank"), row_image = Text("you").GameObject };
        }).ToArray();

    /// <summary>
    /// Runs once as a signed-in player and once as a guest, since the board has to find its own row
    /// under either identity.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheLeaderboardShowsASeededServersBoardsWithThePlayersOwnRow(bool signedIn)
    {
        var store = (Brinehold.Server.Storage.IGameStore)_server.Services.GetService(typeof(Brinehold.Server.Storage.IGameStore))!;
        // Writes straight into the running server's store, without HTTP, so the boards are full
        // before the client asks for them.
        DevelopmentSeed.Fill(store, (ServerOptions)_server.Services.GetService(typeof(ServerOptions))!, 300);
        if (signedIn)
        {
            SignIn("+989121000090");
            Call<ScoreUpdateResultDto>((ok, no) => _api.SubmitScoreRoutine(5, ok, no));
        }
        else Call<ScoreUpdateResultDto>((ok, no) => _api.SubmitGuestScoreRoutine(5, ok, no));

        var root = new GameObject("Leaderboard");
        // Kept inactive while it is wired, so the board does not start before its rows and panel
        // are assigned; SetActive(true) below lets it load.
        root.SetActive(false);
        var board = root.AddComponent<Brinehold.UI.Leaderboard>();
        board.refreshIntervalSeconds = 0f;
        board.entries = BoardRows(root.Transform, 5);
        var panel = new GameObject("Detailed");
        panel.Transform.SetParent(root.Transform);
        board.detailedPanelRoot = panel;
        board.detailedTopThreeEntries = BoardRows(panel.Transform, 3);
        board.detailedRankEntries = BoardRows(panel.Transform, 6);
        board.detailedNearbyEntries = BoardRows(panel.Transform, 5);
        root.SetActive(true);
        _engine.StepUntilReal(() => board.IsLoaded(Brinehold.UI.LeaderboardTab.AllTime), TimeSpan.FromSeconds(30));

        var names = board.entries.Select(r => r.playerName!.Text).ToArray();
        // "-" marks a row without an entry. With a score of 5 the player is far below the top, so
        // the last of the five rows is given to them and ends in " (you)".
        Assert.DoesNotContain("-", names);
        Assert.EndsWith(" (you)", names[4]);
        // 300 seeded accounts and 30 guests mostly stand above a score of 5.
        Assert.True(board.LastObservedRank > 250, board.LastObservedRank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(signedIn ? "player:" + BackendSession.PlayerId : "guest:" + GuestSession.GuestId, board.NoticeIdentity);
        Assert.Equal(Brinehold.UI.Leaderboard.FormatNumber(board.LastObservedRank), board.entries[4].rank!.Text);

        board.OpenDetailed();
        foreach (var tab in new[] { Brinehold.UI.LeaderboardTab.Weekly, Brinehold.UI.LeaderboardTab.Kills })
        {
            board.SelectTab(tab);
            _engine.StepUntilReal(() => board.IsLoaded(tab), TimeSpan.FromSeconds(30));
            Assert.DoesNotContain(board.detailedRankEntries, r => r.playerName!.Text == "-");
            // A guest stands on the weekly board but not on the ships-destroyed one.
            bool ranked = signedIn || tab == Brinehold.UI.LeaderboardTab.Weekly;
            // For a guest on the kills tab the expected value is false: no nearby row may be lit,
            // although the ranking itself is still filled.
            Assert.Equal(ranked, board.detailedNearbyEntries.Any(r => r.row_image!.ActiveSelf));
        }
    }
}
