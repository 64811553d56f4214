using System.Collections;
using Brinehold.Protocol;

namespace Brinehold.Backend;

/// <summary>
/// The game's one client of its game server. One instance lives for the whole run; every call runs as
/// a routine on it and reports once, through its success or its error callback. It authenticates a
/// request in one of three ways (none, guest headers, bearer token), heals a 401 with one shared token
/// refresh and one resend, creates the device's guest when a guest call needs one and retires it after
/// a sign-in. With no server configured every call fails at once with "BACKEND_UNAVAILABLE".
/// </summary>
[ExecutionOrder(-900)]
public sealed partial class BackendApi : Behaviour
{
    public const string TelegramPending = "pending";
    public const string TelegramCompleted = "completed";
    public const string GuestIdHeader = ApiRoutes.GuestIdHeader;
    public const string GuestSecretHeader = ApiRoutes.GuestSecretHeader;
    public const string GuestNotFound = ErrorCodes.GuestNotFound;
    public const string GuestUnauthorized = ErrorCodes.GuestUnauthorized;

    /// <summary>Scheme, host and optional port of the game server; empty plays offline.</summary>
    public string baseUrl = "";
    public int timeoutSeconds = 30;
    public bool dontDestroyOnLoad = true;
    public float telegramPollSeconds = 2f;
    /// <summary>Adds the cloud save (<see cref="CloudSave"/>) to this object at creation.</summary>
    public bool cloudSaveEnabled = true;

    private Coroutine? _telegramPoll;
    private Coroutine? _telegramLinkPoll;
    private bool _guestCreateInFlight;
    private bool _guestRetireInFlight;
    private bool _refreshInFlight;
    private BackendResult<TokenPairDto>? _refreshResult;
    private bool _refusedUrlReported;

    public static BackendApi? Instance { get; private set; }

    /// <summary>The device's push installation id, sent with logout; empty while push is not registered.</summary>
    public static Func<string> PushInstallationId { get; set; } = () => PushRegistration.InstallationId;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetForLaunch()
    {
        Instance = null;
        PushInstallationId = () => PushRegistration.InstallationId;
    }

    /// <summary>The client, created on an object named "BackendApi" when there is none.</summary>
    public static BackendApi EnsureExists() => RunService.Ensure(() => Instance);

    /// <summary>
    /// The client with the presence heartbeat and the score sending on its object, so they live as long
    /// as it does: what the game itself starts with.
    /// </summary>
    public static BackendApi EnsureOnlineServices()
    {
        var api = EnsureExists();
        if (api.GameObject.GetComponent<PresenceHeartbeat>() is null) api.GameObject.AddComponent<PresenceHeartbeat>();
        if (api.GameObject.GetComponent<SendScore>() is null) api.GameObject.AddComponent<SendScore>();
        return api;
    }

    public string BaseUrl
    {
        get => baseUrl;
        set
        {
            baseUrl = (value ?? "").TrimEnd('/');
            _refusedUrlReported = false;
        }
    }

    public bool IsLoggedIn => BackendSession.IsLoggedIn;

    public static bool HasLeaderboardIdentity => BackendSession.IsLoggedIn || GuestSession.HasCredentials;

    /// <summary>The last profile read from the server, kept up to date by later answers; none while signed out.</summary>
    public PlayerDto? CachedPlayer { get; private set; }

    /// <summary>True when a server is set, its address is allowed and a signing key is configured.</summary>
    public bool IsAvailable => UnavailableError() is null;

    protected override void Awake()
    {
        if (IsAlive(Instance) && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        BackendSettings.ApplyTo(this);
        BaseUrl = baseUrl;
        BackendSession.Load();
        GuestSession.Load();
        if (dontDestroyOnLoad) DontDestroyOnLoad(GameObject);
        if (cloudSaveEnabled && GameObject.GetComponent<CloudSave>() is null) GameObject.AddComponent<CloudSave>();
        var unavailable = UnavailableError();
        if (unavailable is not null && baseUrl.Length > 0) ReportUnavailable(unavailable);
    }

    protected override void OnEnable()
    {
        BackendSession.Changed += RetireGuestIfSignedIn;
        GuestSession.Changed += RetireGuestIfSignedIn;
    }

    protected override void Start() => RetireGuestIfSignedIn();

    protected override void OnDisable()
    {
        BackendSession.Changed -= RetireGuestIfSignedIn;
        GuestSession.Changed -= RetireGuestIfSignedIn;
        // A disabled client ends its calls (their requests are aborted) and calls none of their callbacks.
        StopAllCoroutines();
        _telegramPoll = _telegramLinkPoll = null;
        _refreshInFlight = _guestCreateInFlight = _guestRetireInFlight = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Called by the cloud save with the account score of a save answer.</summary>
    public void NoteSyncedScore(long score)
    {
        if (CachedPlayer is not null) CachedPlayer.Score = score;
    }

    // ---- URL, availability and the three ways of authenticating ----

    internal string Url(string path)
    {
        if (string.IsNullOrEmpty(path)) return baseUrl;
        return path[0] == '/' ? baseUrl + path : baseUrl + "/" + path;
    }

    private BackendError? UnavailableError()
    {
        if (baseUrl.Length == 0) return BackendErrors.NoServer();
        if (!BackendSettings.IsAllowedServerUrl(baseUrl)) return BackendErrors.RefusedServer();
        if (!ClientAttestation.IsAvailable) return BackendErrors.NoSigningKey();
        return null;
    }

    private void ReportUnavailable(BackendError error)
    {
        if (_refusedUrlReported) return;
        _refusedUrlReported = true;
        Log.Warning("[Backend] Online features are unavailable: " + error.Message);
    }

    /// <summary>One request as it stands; a client that cannot reach a server fails it at once.</summary>
    private IEnumerator Send<T>(string method, string path, string? jsonBody, string? accessToken,
        IReadOnlyList<KeyValuePair<string, string>>? headers, Action<BackendResult<T>> done)
    {
        var unavailable = UnavailableError();
        if (unavailable is null) return BackendHttp.SendJson(method, Url(path), jsonBody, accessToken, timeoutSeconds, done, headers);
        if (baseUrl.Length > 0) ReportUnavailable(unavailable);
        done(BackendResult<T>.Fail(unavailable));
        return Enumerable.Empty<object>().GetEnumerator();
    }

    private static KeyValuePair<string, string>[]? GuestHeaders() =>
        GuestSession.HasCredentials ? [new(GuestIdHeader, GuestSession.GuestId), new(GuestSecretHeader, GuestSession.Secret)] : null;

    private static bool IsGuestCredentialError(BackendError? error) =>
        error is not null && (error.Code == GuestNotFound || error.Code == GuestUnauthorized);

    /// <summary>A guest call: creates the guest when allowed, forgets rejected credentials and replaces them once.</summary>
    private IEnumerator SendAsGuest<T>(string method, string path, string? jsonBody, bool createIfMissing, Action<BackendResult<T>> done)
    {
        BackendError? creationError = null;
        if (!GuestSession.HasCredentials && createIfMissing && !BackendSession.IsLoggedIn)
            yield return CreateGuestRoutine(null, e => creationError = e);
        if (!GuestSession.HasCredentials)
        {
            done(BackendResult<T>.Fail(creationError ?? BackendErrors.NoGuest()));
            yield break;
        }

        var guestId = GuestSession.GuestId;
        BackendResult<T>? first = null;
        yield return Send<T>(method, path, jsonBody, null, GuestHeaders(), r => first = r);
        if (first!.Ok || !IsGuestCredentialError(first.Error))
        {
            done(first);
            yield break;
        }

        GuestSession.ClearIf(guestId);
        if (!createIfMissing || BackendSession.IsLoggedIn)
        {
            done(first);
            yield break;
        }
        creationError = null;
        yield return CreateGuestRoutine(null, e => creationError = e);
        if (!GuestSession.HasCredentials)
        {
            done(creationError is null ? first : BackendResult<T>.Fail(creationError));
            yield break;
        }
        BackendResult<T>? second = null;
        yield return Send<T>(method, path, jsonBody, null, GuestHeaders(), r => second = r);
        done(second!);
    }

    /// <summary>A bearer call: at most one shared refresh and one resend after a 401.</summary>
    private IEnumerator SendAuthorized<T>(string method, string path, string? jsonBody, Action<BackendResult<T>> done)
    {
        if (!BackendSession.IsLoggedIn)
        {
            done(BackendResult<T>.Fail(BackendErrors.NotLoggedIn()));
            yield break;
        }
        var token = BackendSession.AccessToken;
        var playerId = BackendSession.PlayerId;
        BackendResult<T>? first = null;
        yield return Send<T>(method, path, jsonBody, token, null, r => first = r);
        if (first!.Ok || first.Error?.StatusCode != 401 || BackendSession.RefreshToken.Length == 0)
        {
            done(first);
            yield break;
        }

        bool refreshedMeanwhile = BackendSession.IsLoggedIn && BackendSession.AccessToken != token;
        if (!refreshedMeanwhile)
        {
            BackendResult<TokenPairDto>? refresh = null;
            yield return SharedRefreshRoutine(r => refresh = r);
            if (refresh is null || !refresh.Ok)
            {
                done(first);
                yield break;
            }
        }
        if (!BackendSession.IsLoggedIn || BackendSession.PlayerId != playerId)
        {
            done(first);
            yield break;
        }
        BackendResult<T>? second = null;
        yield return Send<T>(method, path, jsonBody, BackendSession.AccessToken, null, r => second = r);
        done(second!);
    }

    /// <summary>Hands a result to the callbacks, each at most once; either may be none.</summary>
    private static void Deliver<T>(BackendResult<T>? result, Action<T?>? onSuccess, Action<BackendError>? onError)
    {
        if (result is null)
        {
            onError?.Invoke(BackendErrors.Message("No response."));
            return;
        }
        if (result.Ok)
        {
            onSuccess?.Invoke(result.Data);
            return;
        }
        onError?.Invoke(result.Error ?? BackendErrors.Message("Request failed."));
    }

    // ---- The shared refresh ----

    public void RefreshSession(Action<TokenPairDto?>? onSuccess, Action<BackendError>? onError = null) =>
        StartCoroutine(RefreshSessionRoutine(onSuccess, onError));

    public IEnumerator RefreshSessionRoutine(Action<TokenPairDto?>? onSuccess, Action<BackendError>? onError = null)
    {
        BackendResult<TokenPairDto>? result = null;
        yield return SharedRefreshRoutine(r => result = r);
        Deliver(result, onSuccess, onError);
    }

    private IEnumerator SharedRefreshRoutine(Action<BackendResult<TokenPairDto>> done)
    {
        if (!_refreshInFlight)
        {
            _refreshInFlight = true;
            _refreshResult = null;
            StartCoroutine(RefreshCoreRoutine());
        }
        double deadline = Time.RealtimeSinceStartup + timeoutSeconds + 5.0;
        while (_refreshInFlight && Time.RealtimeSinceStartup < deadline) yield return null;
        done(_refreshResult ?? BackendResult<TokenPairDto>.Fail(BackendErrors.RefreshTimeout()));
    }

    private IEnumerator RefreshCoreRoutine()
    {
        try
        {
            var sent = BackendSession.RefreshToken;
            if (sent.Length == 0)
            {
                _refreshResult = BackendResult<TokenPairDto>.Fail(BackendErrors.NoRefresh());
                yield break;
            }
            BackendResult<TokenPairDto>? result = null;
            var body = WireJson.Serialize(new RefreshRequestDto { RefreshToken = sent });
            yield return Send<TokenPairDto>("POST", ApiRoutes.TokenRefresh, body, null, null, r => result = r);
            if (result!.Ok)
            {
                if (result.Data is null) yield break;
                BackendSession.ApplyTokens(result.Data);
            }
            else if (result.Error?.StatusCode == 401 && BackendSession.RefreshToken == sent)
            {
                ClearSession();
            }
            _refreshResult = result;
        }
        finally
        {
            _refreshInFlight = false;
        }
    }

    private void ClearSession()
    {
        CachedPlayer = null;
        BackendSession.Clear();
    }

    // ---- Logout ----

    public void Logout(Action? onComplete, Action<BackendError>? onError = null)
    {
        var refreshToken = BackendSession.RefreshToken;
        var fid = PushInstallationId() ?? "";
        ClearSession();
        if (refreshToken.Length == 0)
        {
            onComplete?.Invoke();
            return;
        }
        if (IsActiveAndEnabled) StartCoroutine(RevokeRefreshTokenRoutine(refreshToken, fid, onComplete, onError));
        else onError?.Invoke(BackendErrors.LogoutNotSent());
    }

    public IEnumerator LogoutRoutine(Action? onComplete, Action<BackendError>? onError = null)
    {
        var refreshToken = BackendSession.RefreshToken;
        var fid = PushInstallationId() ?? "";
        ClearSession();
        if (refreshToken.Length == 0)
        {
            onComplete?.Invoke();
            yield break;
        }
        yield return RevokeRefreshTokenRoutine(refreshToken, fid, onComplete, onError);
    }

    private IEnumerator RevokeRefreshTokenRoutine(string refreshToken, string fid, Action? onComplete, Action<BackendError>? onError)
    {
        BackendResult<NoAnswer>? result = null;
        var body = WireJson.Serialize(new LogoutRequestDto { RefreshToken = refreshToken, Fid = fid });
        yield return Send<NoAnswer>("POST", ApiRoutes.Logout, body, null, null, r => result = r);
        if (result is { Ok: true }) onComplete?.Invoke();
        else onError?.Invoke(result?.Error ?? BackendErrors.Message("Logout request failed."));
    }

    // ---- The device's guest ----

    public IEnumerator CreateGuestRoutine(Action<GuestCreatedDto?>? onSuccess, Action<BackendError>? onError = null)
    {
        while (_guestCreateInFlight) yield return null;
        if (GuestSession.HasCredentials)
        {
            onSuccess?.Invoke(new GuestCreatedDto { GuestId = GuestSession.GuestId, Secret = GuestSession.Secret, Name = GuestSession.Name });
            yield break;
        }
        _guestCreateInFlight = true;
        BackendResult<GuestCreatedDto>? result = null;
        try
        {
            yield return Send<GuestCreatedDto>("POST", ApiRoutes.Guests, null, null, null, r => result = r);
        }
        finally
        {
            _guestCreateInFlight = false;
        }
        if (result is { Ok: true, Data: { GuestId.Length: > 0 } created }) GuestSession.Apply(created);
        Deliver(result, onSuccess, onError);
    }

    public IEnumerator DeleteGuestRoutine(Action? onComplete, Action<BackendError>? onError = null)
    {
        if (!GuestSession.HasCredentials)
        {
            onComplete?.Invoke();
            yield break;
        }
        var guestId = GuestSession.GuestId;
        BackendResult<NoAnswer>? result = null;
        yield return Send<NoAnswer>("DELETE", ApiRoutes.GuestMe, null, null, GuestHeaders(), r => result = r);
        if (result is null || (!result.Ok && !IsGuestCredentialError(result.Error)))
        {
            onError?.Invoke(result?.Error ?? BackendErrors.Message("Guest delete failed."));
            yield break;
        }
        GuestSession.ClearIf(guestId);
        onComplete?.Invoke();
    }

    private void RetireGuestIfSignedIn()
    {
        if (Instance != this || !IsActiveAndEnabled || _guestRetireInFlight) return;
        if (!BackendSession.IsLoggedIn || !GuestSession.HasCredentials || !IsAvailable) return;
        StartCoroutine(RetireGuestRoutine());
    }

    private IEnumerator RetireGuestRoutine()
    {
        _guestRetireInFlight = true;
        try
        {
            yield return DeleteGuestRoutine(null,
                e => Log.Warning("[Backend] Guest delete after sign-in failed; retrying next launch: " + e));
        }
        finally
        {
            _guestRetireInFlight = false;
        }
    }
}
