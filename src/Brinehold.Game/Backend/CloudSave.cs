using System.Globalization;
using System.Text;
using Brinehold.Gameplay;

namespace Brinehold.Backend;

/// <summary>
/// Keeps the signed-in player's progress in the game server's account save. It watches the local save
/// record, sends the flat keys that changed since the last acknowledged server state, applies values the
/// server sends back, and on an account's first contact either uploads the local progress or adopts the
/// account's. It lives on the game-server client's object for the whole run; requests go out only while
/// the Menu scene is active and no fade runs. Main thread only; at most one request in flight.
/// </summary>
public sealed partial class CloudSave : Behaviour
{
    public const string NeedsUpdatePref = "NeedsUpdate";
    public const string PreviousSaveFileName = "brinehold_save.prev.json";
    public const int MaxDroppedResponses = 3;
    public const int SchemaVersion = SaveData.CurrentVersion;

    public string menuSceneName = "Menu";
    public float minSyncIntervalSeconds = 30f;
    public float quietSeconds = 3f;
    public float menuEntryDelaySeconds = 2f;
    public float maxStartBlockSeconds = 8f;
    public float maxReloadWaitSeconds = 60f;
    public string progressRestoredMessage = "پیشرفت حساب شما بازیابی شد";
    public bool verboseLogging;

    public enum SyncPhase
    {
        Off = 0,
        SignedOut = 1,
        Unbound = 2,
        Bootstrapping = 3,
        AdoptPending = 4,
        Idle = 5,
        Syncing = 6,
    }

    /// <summary>An account save waiting to replace the local save (flat data).</summary>
    public sealed record PendingAdopt(string PlayerId, string SaveId, long Revision, int SchemaVersion, System.Text.Json.Nodes.JsonObject Data);

    /// <summary>An uploaded bootstrap waiting to bind the local save.</summary>
    public sealed record PendingUpload(string PlayerId, string SaveId, long Revision, int SchemaVersion, System.Text.Json.Nodes.JsonObject Data);

    /// <summary>True while a sign-in overlay is open (any of the scene's sign-in screens); tests may replace it.</summary>
    public static Func<bool> LoginPanelOpen { get; set; } = AnySignInOpen;

    private static bool AnySignInOpen() => global::UiLogin.AnyOpen();

    /// <summary>True while a tutorial step runs; the tutorial runner sets it.</summary>
    public static Func<bool> TutorialRunning { get; set; } = static () => false;

    /// <summary>Seconds of real time since start-up (unaffected by the time scale); tests may replace it.</summary>
    public static Func<double> Clock { get; set; } = static () => Time.RealtimeSinceStartup;

    public static CloudSave? Instance { get; private set; }

    private CloudSaveState? _state;
    private string? _playerId;
    private bool _warnedEmptyPlayerId;
    private int _epoch;
    private bool _busy;
    private bool _syncing;
    private bool _off;
    private bool _featureUnavailable;
    private string _offReason = "";
    private bool _dirty;
    private double _lastSaveAt;
    private double _lastSyncAt = double.NegativeInfinity;
    private bool _pullRequested;
    private double _pullNotBefore;
    private bool _resyncRequested;
    private int _droppedResponses;
    private double _backoffUntil;
    private double _backoffSeconds;
    private bool _initialWorkDone;
    private double _blockSince;
    private PendingAdopt? _pendingAdopt;
    private PendingUpload? _pendingUpload;
    private bool _reloadPending;
    private double _reloadWaitSince;
    private bool _toastPending;
    private double _nextUiCheckAt;
    private bool _uiSafe;
    private string _lastError = "";
    private string _lastRequest = "";
    private string _lastResponse = "";
    private bool _subscribed;

    private static double Now => Clock();

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStatics()
    {
        Instance = null;
        LoginPanelOpen = AnySignInOpen;
        TutorialRunning = static () => false;
        Clock = static () => Time.RealtimeSinceStartup;
    }

    // ---- Public surface ----

    /// <summary>True while the game start must wait: at most <see cref="maxStartBlockSeconds"/> after signing in or after an account save was queued.</summary>
    public static bool BlocksGameStart
    {
        get
        {
            var c = Instance;
            if (!IsAlive(c)) return false;
            if (c!._off || c._playerId is null || !c.IsActiveAndEnabled) return false;
            if (c._initialWorkDone && c._pendingAdopt is null && c._pendingUpload is null && !c._reloadPending) return false;
            return Now - c._blockSince < c.maxStartBlockSeconds;
        }
    }

    /// <summary>While true the signed-in player's score travels with the save and score sending skips it.</summary>
    public static bool OwnsPlayerScore => Instance is { } c && IsAlive(c) && c.IsActiveAndEnabled && !c._featureUnavailable;

    public SyncPhase Phase =>
        _off ? SyncPhase.Off
        : _playerId is null ? SyncPhase.SignedOut
        : _pendingAdopt is not null ? SyncPhase.AdoptPending
        : _busy ? (_syncing ? SyncPhase.Syncing : SyncPhase.Bootstrapping)
        : IsBoundNow() ? SyncPhase.Idle
        : SyncPhase.Unbound;

    internal CloudSaveState? State => _state;
    internal bool IsOff => _off;
    internal string OffReason => _offReason;
    internal double BackoffSeconds => _backoffSeconds;
    internal double BackoffUntil => _backoffUntil;
    internal bool ReloadPending => _reloadPending;
    internal bool ToastPending => _toastPending;
    internal int Epoch => _epoch;
    public string DebugLastRequest => _lastRequest;
    public string DebugLastResponse => _lastResponse;

    public void NotifyServerRevision(long revision)
    {
        if (_off || _playerId is null || _state is null || !_state.IsBoundTo(_playerId) || revision == _state.Revision) return;
        _pullRequested = true;
        Log("Server is at revision " + revision + ", local copy at " + _state.Revision + "; pulling.");
    }

    public void RequestSync()
    {
        _pullNotBefore = 0;
        _backoffUntil = 0;
        _pullRequested = true;
    }

    public void DebugForgetBinding()
    {
        if (_state is not null)
        {
            _state.ClearBinding();
            _state.Save();
        }
        if (GameManager.Instance is { Save: { } save } gm)
        {
            save.CloudPlayerId = "";
            gm.CommitSave();
        }
        _backoffUntil = 0;
    }

    // ---- Lifecycle ----

    protected override void Awake()
    {
        if (IsAlive(Instance) && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
        _state = CloudSaveState.Load();
    }

    protected override void OnEnable()
    {
        if (Instance != this || _subscribed) return;
        SaveSystem.Saved += OnLocalSave;
        SceneManager.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            SaveSystem.Saved -= OnLocalSave;
            SceneManager.SceneLoaded -= OnSceneLoaded;
            _subscribed = false;
        }
        StopAllCoroutines();
        _busy = false;
        _syncing = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private void OnLocalSave()
    {
        _dirty = true;
        _lastSaveAt = Now;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (!string.Equals(scene.Name, menuSceneName, StringComparison.Ordinal)) return;
        _pullRequested = true;
        _pullNotBefore = Now + menuEntryDelaySeconds;
        if (_toastPending) StartCoroutine(ShowToastWhenReady());
    }

    /// <summary>
    /// On the desktop the application pauses when its window is minimised or loses focus; a resume asks
    /// for a pull a second later, a pause sends a waiting local change at once when in the Menu.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (_off || _state is null) return;
        if (!paused)
        {
            _pullRequested = true;
            _pullNotBefore = Now + 1;
            return;
        }
        if (_busy || !_dirty || _playerId is null || !InMenu() || GameManager.Instance?.Save is not { } save || !IsBoundTo(save)) return;
        StartCoroutine(SyncRoutine(save));
    }

    protected override void Update()
    {
        if (_off || _state is null) return;
        TrackIdentity();
        if (_playerId is null) return;
        var gm = GameManager.Instance;
        if (_pendingUpload is not null && gm?.Save is not null) FinishUpload(gm, _pendingUpload);
        if (_busy || !InMenu() || gm?.Save is not { } save || DroneScreenFader.IsTransitioning) return;
        if (_pendingAdopt is not null)
        {
            if (CanReloadMenu()) ApplyAdopt(gm, _pendingAdopt);
            return;
        }
        if (_reloadPending)
        {
            if (CanReloadMenu()) ReloadMenu();
            return;
        }
        if (Now < _backoffUntil) return;
        if (!IsBoundTo(save))
        {
            StartCoroutine(BootstrapRoutine(save));
            return;
        }
        if (ShouldSyncNow(Now)) StartCoroutine(SyncRoutine(save));
    }

    private bool InMenu() => string.Equals(SceneManager.ActiveScene.Name, menuSceneName, StringComparison.Ordinal);

    internal void TrackIdentity()
    {
        string? id = BackendSession.IsLoggedIn ? BackendSession.PlayerId : null;
        if (id is { Length: 0 })
        {
            if (!_warnedEmptyPlayerId) Engine.Log.Warning("[CloudSave] Signed in but the session has no player id; not syncing.");
            _warnedEmptyPlayerId = true;
            id = null;
        }
        if (string.Equals(id, _playerId, StringComparison.Ordinal)) return;
        _playerId = id;
        _pendingAdopt = null;
        _pendingUpload = null;
        _epoch++;
        _resyncRequested = false;
        _droppedResponses = 0;
        _backoffUntil = 0;
        _backoffSeconds = 0;
        _initialWorkDone = false;
        _blockSince = Now;
        _pullNotBefore = 0;
        _pullRequested = id is not null;
        Log(id is null ? "Signed out; sync paused, binding kept." : "Signed in as " + id + ".");
    }

    internal bool ShouldSyncNow(double now) =>
        _resyncRequested
        || (_pullRequested && now >= _pullNotBefore)
        || (_state is not null && _state.Unacked.Count > 0)
        || (_dirty && now - _lastSaveAt >= quietSeconds && now - _lastSyncAt >= minSyncIntervalSeconds);

    internal bool IsBoundTo(SaveData save) =>
        _state is not null && _playerId is not null && _state.IsBoundTo(_playerId) && string.Equals(save.CloudPlayerId, _playerId, StringComparison.Ordinal);

    private bool IsBoundNow() => GameManager.Instance?.Save is { } save && IsBoundTo(save);

    // ---- Logging and diagnostics ----

    private bool VerboseOrDevelopment => verboseLogging || Application.IsDevelopmentBuild;

    internal void Log(string message)
    {
        if (VerboseOrDevelopment) Engine.Log.Info("[CloudSave] " + message);
    }

    /// <summary>Bodies hold the player's progress: written only when verbose and in a development build. No token is ever in one.</summary>
    internal void LogBody(string label, string body)
    {
        if (verboseLogging && Application.IsDevelopmentBuild) Engine.Log.Info("[CloudSave] " + label + ": " + body);
    }

    public string DebugDescribe()
    {
        static string Or(string? s) => string.IsNullOrEmpty(s) ? "-" : s;
        var save = GameManager.Instance?.Save;
        var changed = new List<string>();
        if (save is not null && IsBoundTo(save) && _state is not null)
        {
            try
            {
                foreach (var (key, value) in CloudSaveJson.Flatten(save))
                    if (!_state.Shadow.TryGetPropertyValue(key, out var server) || !CloudSaveJson.SemanticEquals(value, server)) changed.Add(key);
            }
            catch (Exception e)
            {
                changed.Add("(" + e.Message + ")");
            }
        }
        var text = new StringBuilder();
        text.AppendLine(string.Format(CultureInfo.InvariantCulture, "Phase: {0}{1}", Phase, _off ? " (" + _offReason + ")" : ""));
        text.AppendLine("Signed-in player: " + Or(_playerId));
        text.AppendLine("Save bound to: " + Or(save?.CloudPlayerId));
        text.AppendLine("State bound to: " + Or(_state?.PlayerId));
        text.AppendLine("Save id: " + Or(_state?.SaveId));
        text.AppendLine(string.Format(CultureInfo.InvariantCulture, "Revision: {0}", _state?.Revision ?? 0));
        text.AppendLine("Install id: " + Or(_state?.InstallId));
        text.AppendLine(string.Format(CultureInfo.InvariantCulture, "Shadow keys: {0}", _state?.Shadow.Count ?? 0));
        text.AppendLine("Unacknowledged: " + Or(_state is null ? null : string.Join(", ", _state.Unacked)));
        text.AppendLine("Changed locally: " + Or(string.Join(", ", changed)));
        text.AppendLine(string.Format(CultureInfo.InvariantCulture, "Owns score: {0}   Blocks start: {1}", OwnsPlayerScore, BlocksGameStart));
        text.AppendLine(string.Format(CultureInfo.InvariantCulture, "Backoff: {0:0}s", Math.Max(0, _backoffUntil - Now)));
        text.Append("Last error: " + Or(_lastError));
        return text.ToString();
    }
}
