/*
 * Builds the requests for sign-in, account linking, profile, cloud save, presence, guests and
 * leaderboards, and hands the answers to callbacks. Most routines end in PlainCall, AuthorizedCall
 * or GuestCall, which differ in the identity a request carries; each waits on a sender, keeps its
 * result in a local and passes it to Deliver. Sign-in does extra work between those two steps,
 * because the tokens must be in BackendSession before a callback runs. Profile, name and score
 * calls share CachedPlayer, which is updated before delivery for the same reason. Messenger
 * sign-in and linking run through TelegramFlow, with handles kept in _telegramPoll and
 * _telegramLinkPoll so that a running poll can be stopped.
 */
using System.Collections;
using System.Globalization;
using Brinehold.Protocol;

namespace Brinehold.Backend;

// Every endpoint of the game server. Each plain operation starts its routine variant on this component
// and returns at once; the routines are public for callers that wait on them.
public sealed partial class BackendApi
{
    // ---- Shared shapes of a call ----

    private IEnumerator PlainCall<T>(string method, string path, string? body, Action<T?>? onSuccess, Action<BackendError>? onError,
        IReadOnlyList<KeyValuePair<string, string>>? headers = null)
    {
        // Filled by the callback while this routine waits. If the sender ends without calling back
        // it stays null, and Deliver receives that null as it is.
        BackendResult<T>? result = null;
        yield return Send<T>(method, path, body, null, headers, r => result = r);
        Deliver(result, onSuccess, onError);
    }

    private IEnumerator AuthorizedCall<T>(string method, string path, string? body, Action<T?>? onSuccess, Action<BackendError>? onError,
        Action<T>? onRecord = null)
    {
        BackendResult<T>? result = null;
        yield return SendAuthorized<T>(method, path, body, r => result = r);
        // The hook runs before Deliver, so code in onSuccess already sees what it changed, such as
        // CachedPlayer. An ok answer without a record skips the hook but is still delivered.
        if (result is { Ok: true, Data: not null } && onRecord is not null) onRecord(result.Data);
        Deliver(result, onSuccess, onError);
    }

    /// <summary>
    /// createIfMissing goes to SendAsGuest unchanged, so each caller decides whether its request
    /// may bring a new guest into being: reads pass false, the score upload passes true.
    /// </summary>
    private IEnumerator GuestCall<T>(string method, string path, string? body, bool createIfMissing, Action<T?>? onSuccess, Action<BackendError>? onError)
    {
        BackendResult<T>? result = null;
        yield return SendAsGuest<T>(method, path, body, createIfMissing, r => result = r);
        Deliver(result, onSuccess, onError);
    }

    /// <summary>
    /// The expression-bodied routines call this while they build their enumerator, so the JSON is
    /// fixed at that moment even if the enumerator is first stepped much later.
    /// </summary>
    private static string Body<T>(T record) => WireJson.Serialize(record);

    private static string PlatformName => Application.Platform.ToString();

    // ---- Sign-in by phone code ----

    public void RequestSignInCode(string phone, Action<OtpRequestResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        StartCoroutine(RequestSignInCodeRoutine(phone, onSuccess, onError));

    /// <summary>
    /// A null phone is sent as an empty string. Nothing is checked on this side, so it is up to the
    /// server to accept or refuse the number.
    /// </summary>
    public IEnumerator RequestSignInCodeRoutine(string phone, Action<OtpRequestResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        PlainCall("POST", ApiRoutes.OtpRequest, Body(new OtpRequestDto { Phone = phone ?? "" }), onSuccess, onError);

    public void VerifySignInCode(string phone, string code, Action<TokenPairDto?>? onSuccess, Action<BackendError>? onError = null) =>
        StartCoroutine(VerifySignInCodeRoutine(phone, code, onSuccess, onError));

    /// <summary>Stores the tokens before <paramref name="onSuccess"/>; an answer without a token record is the error "NO_TOKENS".</summary>
    public IEnumerator VerifySignInCodeRoutine(string phone, string code, Action<TokenPairDto?>? onSuccess, Action<BackendError>? onError = null)
    {
        BackendResult<TokenPairDto>? result = null;
        var body = Body(new OtpVerifyRequestDto { Phone = phone ?? "", Code = code ?? "" });
        yield return Send<TokenPairDto>("POST", ApiRoutes.OtpVerify, body, null, null, r => result = r);
        // A failed result passes through untouched. An ok one without a usable access token is
        // swapped for an error, so that a caller is not told of a sign-in that left no tokens
        // behind.
        if (result is { Ok: true })
        {
            if (result.Data is null || result.Data.AccessToken.Length == 0) result = BackendResult<TokenPairDto>.Fail(BackendErrors.NoTokens());
            else BackendSession.ApplyTokens(result.Data);
        }
        Deliver(result, onSuccess, onError);
    }

    // ---- Sign-in through the messenger ----

    public void RequestTelegramLogin(Action<TelegramChallengeResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        StartCoroutine(RequestTelegramLoginRoutine(onSuccess, onError));

    /// <summary>
    /// Makes one request and does not poll, unlike LoginWithTelegram. The caller keeps the
    /// challenge token from the answer and passes it to ConfirmTelegramLogin itself.
    /// </summary>
    public IEnumerator RequestTelegramLoginRoutine(Action<TelegramChallengeResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        PlainCall("POST", ApiRoutes.TelegramRequest, null, onSuccess, onError);

    /// <summary>
    /// One confirmation attempt. An answer with another status, such as pending, is still an ok
    /// result but stores no tokens, so the caller must look at Status before treating the player as
    /// signed in.
    /// </summary>
    public void ConfirmTelegramLogin(string challengeToken, Action<TelegramAuthResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        StartCoroutine(ConfirmTelegramLoginRoutine(challengeToken, onSuccess, onError));

    /// <summary>Stores the tokens when the answer says "completed"; a completed answer without an access token is the error "EMPTY_TOKEN".</summary>
    public IEnumerator ConfirmTelegramLoginRoutine(string challengeToken, Action<TelegramAuthResultDto?>? onSuccess, Action<BackendError>? onError = null)
    {
        BackendResult<TelegramAuthResultDto>? result = null;
        yield return ConfirmTelegramCore(challengeToken, r => result = r);
        Deliver(result, onSuccess, onError);
    }

    /// <summary>
    /// Shared by the single confirmation and by the polling in TelegramFlow, so that both store
    /// tokens by the same rule. Only a completed answer is acted on; any other result reaches done
    /// unchanged.
    /// </summary>
    private IEnumerator ConfirmTelegramCore(string challengeToken, Action<BackendResult<TelegramAuthResultDto>> done)
    {
        BackendResult<TelegramAuthResultDto>? result = null;
        var body = Body(new TelegramConfirmRequestDto { ChallengeToken = challengeToken ?? "" });
        yield return Send<TelegramAuthResultDto>("POST", ApiRoutes.TelegramConfirm, body, null, null, r => result = r);
        if (result is { Ok: true, Data: { Status: TelegramCompleted } answer })
        {
            if (answer.AccessToken.Length == 0) result = BackendResult<TelegramAuthResultDto>.Fail(BackendErrors.EmptyToken());
            else BackendSession.ApplyTokens(TokensOf(answer));
        }
        // If Send ended without an answer, null is passed on here despite the declared type, so a
        // receiver has to cope with it. TelegramFlow counts such a null as pending.
        done(result!);
    }

    /// <summary>
    /// Builds a new record on each call, so the pair handed to the session and the pair
    /// TelegramFlow exposes are separate objects with the same values.
    /// </summary>
    private static TokenPairDto TokensOf(TelegramAuthResultDto answer) => new()
    {
        AccessToken = answer.AccessToken, RefreshToken = answer.RefreshToken, TokenType = answer.TokenType, PlayerId = answer.PlayerId,
    };

    /// <summary>Requests a challenge, hands it to <paramref name="onChallengeReady"/> and polls until the player confirmed, it failed or it expired.</summary>
    public void LoginWithTelegram(Action<TelegramChallengeResultDto>? onChallengeReady, Action<TokenPairDto?>? onSuccess, Action<BackendError>? onError = null)
    {
        // An earlier poll is stopped first, because the field holds a single handle: overwriting
        // it would leave the older poll running with no way to cancel it.
        CancelTelegramLogin();
        _telegramPoll = StartCoroutine(LoginWithTelegramRoutine(onChallengeReady, onSuccess, onError));
    }

    /// <summary>
    /// Does not register itself in _telegramPoll; LoginWithTelegram does that. A caller that runs
    /// this routine directly must stop its own coroutine, as CancelTelegramLogin does not reach it.
    /// </summary>
    public IEnumerator LoginWithTelegramRoutine(Action<TelegramChallengeResultDto>? onChallengeReady, Action<TokenPairDto?>? onSuccess,
        Action<BackendError>? onError = null)
    {
        var flow = new TelegramFlow(this, link: false);
        try
        {
            // The lambda reads the tokens only once the flow succeeds. Reading flow.Tokens while
            // setting up the call would give null, since nothing is confirmed yet.
            yield return flow.Run(onChallengeReady, () => onSuccess?.Invoke(flow.Tokens), onError);
        }
        finally
        {
            // Clears the handle after success, refusal and expiry alike, so a later cancel does
            // not try to stop a finished coroutine.
            _telegramPoll = null;
        }
    }

    public void CancelTelegramLogin() => StopPoll(ref _telegramPoll);

    // ---- Linking a phone number or the messenger to the signed-in account ----

    public void RequestPhoneLinkCode(string phone, Action<OtpRequestResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        StartCoroutine(RequestPhoneLinkCodeRoutine(phone, onSuccess, onError));

    /// <summary>
    /// Authorized, unlike RequestSignInCodeRoutine, because the number is meant for the account
    /// that is already signed in.
    /// </summary>
    public IEnumerator RequestPhoneLinkCodeRoutine(string phone, Action<OtpRequestResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        AuthorizedCall("POST", ApiRoutes.PhoneLinkRequest, Body(new PhoneLinkRequestDto { Phone = phone ?? "" }), onSuccess, onError);

    public void ConfirmPhoneLink(string phone, string code, Action<PhoneLinkResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        StartCoroutine(ConfirmPhoneLinkRoutine(phone, code, onSuccess, onError));

    /// <summary>
    /// The answer is only delivered. Neither the stored tokens nor CachedPlayer change here, so a
    /// caller that wants a fresh profile has to follow up with GetMe.
    /// </summary>
    public IEnumerator ConfirmPhoneLinkRoutine(string phone, string code, Action<PhoneLinkResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        AuthorizedCall("POST", ApiRoutes.PhoneLinkConfirm, Body(new PhoneLinkConfirmRequestDto { Phone = phone ?? "", Code = code ?? "" }), onSuccess, onError);

    /// <summary>
    /// Uses a handle of its own, so cancelling a link does not stop a sign-in or the reverse.
    /// onSuccess takes no value because the flow fills its Tokens only for a sign-in.
    /// </summary>
    public void LinkTelegram(Action<TelegramChallengeResultDto>? onChallengeReady, Action? onSuccess, Action<BackendError>? onError = null)
    {
        CancelTelegramLink();
        _telegramLinkPoll = StartCoroutine(LinkTelegramRoutine(onChallengeReady, onSuccess, onError));
    }

    public IEnumerator LinkTelegramRoutine(Action<TelegramChallengeResultDto>? onChallengeReady, Action? onSuccess, Action<BackendError>? onError = null)
    {
        var flow = new TelegramFlow(this, link: true);
        try
        {
            yield return flow.Run(onChallengeReady, onSuccess, onError);
        }
        finally
        {
            _telegramLinkPoll = null;
        }
    }

    public void CancelTelegramLink() => StopPoll(ref _telegramLinkPoll);

    /// <summary>Stops the routine <paramref name="poll"/> holds, if any, and forgets it first.</summary>
    private void StopPoll(ref Coroutine? poll)
    {
        // The handle is kept in a local because the field is cleared before the stop. Whatever
        // runs during StopCoroutine then finds no poll, and a second cancel does nothing.
        var running = poll;
        poll = null;
        if (running is not null) StopCoroutine(running);
    }

    // ---- The player's profile, name and score ----

    public void GetMe(Action<PlayerDto?>? onSuccess, Action<BackendError>? onError = null) => StartCoroutine(GetMeRoutine(onSuccess, onError));

    /// <summary>
    /// Replaces the whole cached profile with the fetched one. The name and score calls only patch
    /// a profile that exists, so they leave no trace in the cache until this has succeeded once.
    /// </summary>
    public IEnumerator GetMeRoutine(Action<PlayerDto?>? onSuccess, Action<BackendError>? onError = null) =>
        AuthorizedCall("GET", ApiRoutes.PlayersMe, null, onSuccess, onError, player => CachedPlayer = player);

    public void ChangeName(string name, Action<NameChangeResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        StartCoroutine(ChangeNameRoutine(name, onSuccess, onError));

    public IEnumerator ChangeNameRoutine(string name, Action<NameChangeResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        AuthorizedCall("PUT", ApiRoutes.PlayerName, Body(new NameChangeRequestDto { Name = name ?? "" }), onSuccess, onError, answer =>
        {
            // Without a cached profile there is nothing to patch. The name is taken from the
            // answer and not from the argument, so the cache shows what the server reports,
            // together with the status and time that belong to it.
            if (CachedPlayer is null) return;
            CachedPlayer.Name = answer.Name;
            CachedPlayer.NameChangeStatus = answer.Status;
            CachedPlayer.NameChangeAvailableAt = answer.NameChangeAvailableAt;
        });

    public void SubmitScore(long score, Action<ScoreUpdateResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        StartCoroutine(SubmitScoreRoutine(score, onSuccess, onError));

    /// <summary>
    /// A negative score is raised to 0 before sending: -5 goes out as 0, while 120 stays 120. The
    /// cache takes the score from the answer, so the server has the last word if it reports another
    /// value.
    /// </summary>
    public IEnumerator SubmitScoreRoutine(long score, Action<ScoreUpdateResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        AuthorizedCall("PUT", ApiRoutes.PlayerScore, Body(new ScoreUpdateRequestDto { Score = Math.Max(0, score) }), onSuccess, onError, answer =>
        {
            if (CachedPlayer is not null) CachedPlayer.Score = answer.Score;
        });

    // ---- Cloud save: answers are handed over as text ----

    public IEnumerator GetSaveRoutine(Action<string>? onSuccess, Action<BackendError>? onError = null) =>
        SendRawRoutine("GET", ApiRoutes.Save, null, onSuccess, onError);

    /// <summary>
    /// requestJson is sent as it stands, without being serialized or checked here, so the caller
    /// must supply complete JSON. The same holds for SyncSaveRoutine.
    /// </summary>
    public IEnumerator BootstrapSaveRoutine(string requestJson, Action<string>? onSuccess, Action<BackendError>? onError = null) =>
        SendRawRoutine("POST", ApiRoutes.SaveBootstrap, requestJson, onSuccess, onError);

    public IEnumerator SyncSaveRoutine(string requestJson, Action<string>? onSuccess, Action<BackendError>? onError = null) =>
        SendRawRoutine("POST", ApiRoutes.SaveSync, requestJson, onSuccess, onError);

    /// <summary>
    /// Bypasses Deliver because callers want the text itself and not the record around it. An ok
    /// answer with no record or no text becomes an empty string, so onSuccess is not given null; a
    /// missing result is reported as the error "No response."
    /// </summary>
    private IEnumerator SendRawRoutine(string method, string path, string? jsonBody, Action<string>? onSuccess, Action<BackendError>? onError)
    {
        BackendResult<RawJsonResponse>? result = null;
        yield return SendAuthorized<RawJsonResponse>(method, path, jsonBody, r => result = r);
        if (result is { Ok: true }) onSuccess?.Invoke(result.Data?.Text ?? "");
        else onError?.Invoke(result?.Error ?? BackendErrors.Message("No response."));
    }

    // ---- Presence and push ----

    public void SendHeartbeat(Action<HeartbeatResponseDto?>? onSuccess, Action<BackendError>? onError = null) =>
        StartCoroutine(SendHeartbeatRoutine(onSuccess, onError));

    public IEnumerator SendHeartbeatRoutine(Action<HeartbeatResponseDto?>? onSuccess, Action<BackendError>? onError = null) =>
        AuthorizedCall("POST", ApiRoutes.Heartbeat, Body(new HeartbeatRequestDto { AppVersion = Application.Version, Platform = PlatformName }),
            onSuccess, onError);

    /// <summary>
    /// Nothing about the registration is remembered here, so the caller decides when it has to be
    /// sent again, for example after fid changes.
    /// </summary>
    public IEnumerator RegisterPushInstallationRoutine(string fid, Action<PushInstallationResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        AuthorizedCall("PUT", ApiRoutes.PushInstallation,
            Body(new PushInstallationRequestDto { Fid = fid ?? "", AppVersion = Application.Version, Platform = PlatformName }), onSuccess, onError);

    // ---- Guests ----

    public void GetGuestMe(Action<GuestDto?>? onSuccess, Action<BackendError>? onError = null) => StartCoroutine(GetGuestMeRoutine(onSuccess, onError));

    /// <summary>
    /// A player without a guest gets an error here instead of a newly made, empty guest.
    /// </summary>
    public IEnumerator GetGuestMeRoutine(Action<GuestDto?>? onSuccess, Action<BackendError>? onError = null) =>
        GuestCall("GET", ApiRoutes.GuestMe, null, createIfMissing: false, onSuccess, onError);

    public void SubmitGuestScore(long score, Action<ScoreUpdateResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        StartCoroutine(SubmitGuestScoreRoutine(score, onSuccess, onError));

    /// <summary>
    /// Creates the guest if there is none, since a score has to belong to someone. Negative scores
    /// are raised to 0 as for signed-in players, but CachedPlayer is left alone.
    /// </summary>
    public IEnumerator SubmitGuestScoreRoutine(long score, Action<ScoreUpdateResultDto?>? onSuccess, Action<BackendError>? onError = null) =>
        GuestCall("PUT", ApiRoutes.GuestScore, Body(new ScoreUpdateRequestDto { Score = Math.Max(0, score) }), createIfMissing: true, onSuccess, onError);

    // ---- Leaderboards ----

    public void GetLeaderboardTop(Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null, int limit = ApiRoutes.DefaultLimit) =>
        StartCoroutine(GetLeaderboardTopRoutine(onSuccess, onError, limit));

    /// <summary>
    /// The weekly and destroyed-ships variants differ from this one only in the route, so a change
    /// meant for all three belongs in LeaderboardTopRoutine.
    /// </summary>
    public IEnumerator GetLeaderboardTopRoutine(Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null, int limit = ApiRoutes.DefaultLimit) =>
        LeaderboardTopRoutine(ApiRoutes.LeaderboardTop, onSuccess, onError, limit);

    public void GetWeeklyLeaderboardTop(Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null, int limit = ApiRoutes.DefaultLimit) =>
        StartCoroutine(GetWeeklyLeaderboardTopRoutine(onSuccess, onError, limit));

    public IEnumerator GetWeeklyLeaderboardTopRoutine(Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null, int limit = ApiRoutes.DefaultLimit) =>
        LeaderboardTopRoutine(ApiRoutes.WeeklyTop, onSuccess, onError, limit);

    public void GetDestroyedShipsLeaderboardTop(Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null, int limit = ApiRoutes.DefaultLimit) =>
        StartCoroutine(GetDestroyedShipsLeaderboardTopRoutine(onSuccess, onError, limit));

    public IEnumerator GetDestroyedShipsLeaderboardTopRoutine(Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null,
        int limit = ApiRoutes.DefaultLimit) =>
        LeaderboardTopRoutine(ApiRoutes.DestroyedShipsTop, onSuccess, onError, limit);

    public void GetLeaderboardAroundMe(Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null, int radius = ApiRoutes.DefaultRadius) =>
        StartCoroutine(GetLeaderboardAroundMeRoutine(onSuccess, onError, radius));

    public IEnumerator GetLeaderboardAroundMeRoutine(Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null,
        int radius = ApiRoutes.DefaultRadius) =>
        LeaderboardAroundMeRoutine(ApiRoutes.LeaderboardAroundMe, onSuccess, onError, radius);

    public void GetWeeklyLeaderboardAroundMe(Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null, int radius = ApiRoutes.DefaultRadius) =>
        StartCoroutine(GetWeeklyLeaderboardAroundMeRoutine(onSuccess, onError, radius));

    public IEnumerator GetWeeklyLeaderboardAroundMeRoutine(Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null,
        int radius = ApiRoutes.DefaultRadius) =>
        LeaderboardAroundMeRoutine(ApiRoutes.WeeklyAroundMe, onSuccess, onError, radius);

    public void GetDestroyedShipsLeaderboardAroundMe(Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null,
        int radius = ApiRoutes.DefaultRadius) =>
        StartCoroutine(GetDestroyedShipsLeaderboardAroundMeRoutine(onSuccess, onError, radius));

    public IEnumerator GetDestroyedShipsLeaderboardAroundMeRoutine(Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null,
        int radius = ApiRoutes.DefaultRadius) =>
        LeaderboardAroundMeRoutine(ApiRoutes.DestroyedShipsAroundMe, onSuccess, onError, radius);

    public void GetCombinedLeaderboardTop(bool weekly, Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null,
        int limit = ApiRoutes.DefaultLimit) =>
        StartCoroutine(GetCombinedLeaderboardTopRoutine(weekly, onSuccess, onError, limit));

    /// <summary>Bearer when signed in; otherwise no credentials but the guest headers when a guest exists.</summary>
    public IEnumerator GetCombinedLeaderboardTopRoutine(bool weekly, Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null,
        int limit = ApiRoutes.DefaultLimit)
    {
        var path = (weekly ? ApiRoutes.CombinedWeeklyTop : ApiRoutes.CombinedTop) + "?limit=" + Number(ClampLimit(limit));
        // This method is not an iterator, so the sign-in state is read when it is called. Signing
        // in between that moment and the first step does not change which request goes out.
        return BackendSession.IsLoggedIn
            ? AuthorizedCall("GET", path, null, onSuccess, onError)
            : PlainCall("GET", path, null, onSuccess, onError, GuestHeaders());
    }

    public void GetCombinedLeaderboardAroundMe(bool weekly, Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null,
        int radius = ApiRoutes.DefaultRadius) =>
        StartCoroutine(GetCombinedLeaderboardAroundMeRoutine(weekly, onSuccess, onError, radius));

    /// <summary>Bearer when signed in; otherwise as the guest, without creating one ("NO_GUEST" when there is none).</summary>
    public IEnumerator GetCombinedLeaderboardAroundMeRoutine(bool weekly, Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError = null,
        int radius = ApiRoutes.DefaultRadius)
    {
        var path = (weekly ? ApiRoutes.CombinedWeeklyAroundMe : ApiRoutes.CombinedAroundMe) + "?radius=" + Number(ClampRadius(radius));
        // An anonymous request would not do here: the server has to know whose neighbours to
        // return, so a signed-out player must at least be identified as a guest.
        return BackendSession.IsLoggedIn
            ? AuthorizedCall("GET", path, null, onSuccess, onError)
            : GuestCall("GET", path, null, createIfMissing: false, onSuccess, onError);
    }

    /// <summary>
    /// Works signed in or out. Unlike the combined table, a signed-out request passes no guest
    /// headers, so nothing in it tells the server which guest is asking.
    /// </summary>
    private IEnumerator LeaderboardTopRoutine(string route, Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError, int limit)
    {
        var path = string.Format(CultureInfo.InvariantCulture, "{0}?limit={1}", route, ClampLimit(limit));
        return BackendSession.IsLoggedIn ? AuthorizedCall("GET", path, null, onSuccess, onError) : PlainCall("GET", path, null, onSuccess, onError);
    }

    /// <summary>
    /// Uses the authorized path whatever the sign-in state, with no guest fallback. Of the
    /// around-me tables here, only the combined one can serve a guest.
    /// </summary>
    private IEnumerator LeaderboardAroundMeRoutine(string route, Action<LeaderboardResponseDto?>? onSuccess, Action<BackendError>? onError, int radius)
    {
        var path = string.Format(CultureInfo.InvariantCulture, "{0}?radius={1}", route, ClampRadius(radius));
        return AuthorizedCall("GET", path, null, onSuccess, onError);
    }

    /// <summary>
    /// Pulls a value to the nearest bound instead of refusing it: anything below MinLimit goes out
    /// as MinLimit, anything above MaxLimit as MaxLimit. Math.Clamp throws when the lower bound
    /// exceeds the upper, so the two constants must stay in order.
    /// </summary>
    internal static int ClampLimit(int limit) => Math.Clamp(limit, ApiRoutes.MinLimit, ApiRoutes.MaxLimit);

    /// <summary>
    /// Follows the same rule as ClampLimit, so MinRadius must not exceed MaxRadius.
    /// </summary>
    internal static int ClampRadius(int radius) => Math.Clamp(radius, ApiRoutes.MinRadius, ApiRoutes.MaxRadius);

    /// <summary>
    /// The invariant culture keeps the player's regional settings out of the URL.
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
