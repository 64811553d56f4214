using System.Collections.Concurrent;

namespace Game.AppUpdate;

/// <summary>
/// Asks the store whether a newer version of the game is published and opens the game's store page
/// (to update or to rate). A check's answer may arrive on any thread: it is queued and handled on
/// the main thread when the queue is drained each frame. A check that never answers is settled after
/// <see cref="timeoutSeconds"/> of unscaled time; an answer after that is ignored.
/// </summary>
[ExecutionOrder(-850)]
public sealed class UpdateManager : Behaviour
{
    public const string NoBackendError = "No store backend compiled into this build.";
    public const string BusyError = "An update check is already in progress.";
    public const string TimeoutError = "Update check timed out.";
    /// <summary>Stored setting: the game's https page in the store, opened to update and to rate.</summary>
    public const string StorePageKey = "app_update.store_page_url";

    public string myketHelperPackage = "ir.myket.developerapi.util";
    public bool checkOnStart;
    public float timeoutSeconds = 15f;
    /// <summary>The game's https page in the store; empty = store links do nothing.</summary>
    public string storePageUrl = "";

    private readonly ConcurrentQueue<Action> _mainThread = new();
    private IUpdateChecker? _checker;
    private PendingCheck? _pending;
    private bool _checking;
    private bool _isDuplicate;

    public static UpdateManager? Instance { get; private set; }

    /// <summary>
    /// Creates the store checker of this build from the helper package; none by default (the desktop
    /// has no store backend). Phone hosts and tests set it before the manager is created.
    /// </summary>
    public static Func<string, IUpdateChecker?> CheckerFactory { get; set; } = _ => null;

    public static AppStore ActiveStore => AppStore.Myket;

    public event Action<UpdateInfo>? UpdateAvailable;
    public event Action<UpdateInfo?>? UpToDate;
    public event Action<string>? CheckFailed;

    public bool IsChecking => _checking;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics()
    {
        Instance = null;
        CheckerFactory = _ => null;
    }

    /// <summary>The manager of the run, created on an object named "UpdateManager" when there is none.</summary>
    public static UpdateManager EnsureExists() => RunService.Ensure(() => Instance);

    protected override void Awake()
    {
        _isDuplicate = !RunService.Claim(this, Instance);
        if (_isDuplicate) return;
        Instance = this;
        if (storePageUrl.Length == 0) storePageUrl = StoredSettings.GetString(StorePageKey, "").Trim();
        _checker = CheckerFactory(myketHelperPackage ?? "");
    }

    protected override void Start()
    {
        if (!_isDuplicate && checkOnStart) CheckForUpdate(null);
    }

    protected override void Update()
    {
        while (_mainThread.TryDequeue(out var action)) action();
        if (_pending is { Settled: false } check)
        {
            check.Elapsed += Time.UnscaledDeltaTime;
            if (check.Elapsed >= timeoutSeconds && !check.TimedOut)
            {
                check.TimedOut = true;
                Post(() => Settle(check, null, TimeoutError));
            }
        }
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        _checker?.Dispose();
        _checker = null;
        Instance = null;
    }

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _mainThread.Enqueue(action);
    }

    /// <summary>Asks the store; <paramref name="onComplete"/> gets a result or an error text, once, on the main thread.</summary>
    public void CheckForUpdate(Action<UpdateInfo?, string?>? onComplete)
    {
        if (_checker is null)
        {
            CheckFailed?.Invoke(NoBackendError);
            onComplete?.Invoke(null, NoBackendError);
            return;
        }
        if (_checking)
        {
            onComplete?.Invoke(null, BusyError);
            return;
        }
        _checking = true;
        var check = new PendingCheck(onComplete);
        _pending = check;
        try
        {
            _checker.CheckForUpdate((info, error) => Post(() => Settle(check, info, error)));
        }
        catch (Exception e)
        {
            Post(() => Settle(check, null, e.Message));
        }
    }

    private void Settle(PendingCheck check, UpdateInfo? info, string? error)
    {
        if (check.Settled) return;
        check.Settled = true;
        _checking = false;
        if (ReferenceEquals(_pending, check)) _pending = null;
        if (error is not null)
        {
            Log.Warning("[Update] Check failed: " + error);
            CheckFailed?.Invoke(error);
        }
        else if (info is { IsUpdateAvailable: true })
        {
            Log.Info("[Update] Update available: " + info);
            UpdateAvailable?.Invoke(info);
        }
        else
        {
            Log.Info("[Update] Up to date: " + info);
            UpToDate?.Invoke(info);
        }
        check.OnComplete?.Invoke(info, error);
    }

    /// <summary>Opens the store's page of this game to update it; false when no store page is set.</summary>
    public bool OpenStoreToUpdate() => OpenStorePage("update");

    /// <summary>Opens the store's page of this game to rate it; false when no store page is set.</summary>
    public bool RateInStore() => OpenStorePage("rate");

    private bool OpenStorePage(string purpose)
    {
        var url = storePageUrl;
        if (string.IsNullOrEmpty(url)) return false;
        if (!IsStorePage(url))
        {
            Log.Warning("[Update] Could not open the store page (" + purpose + "): the store page is not an https address.");
            return false;
        }
        var opener = PlatformServices.UrlOpener;
        if (opener is null) return false;
        if (opener.TryOpen(url)) return true;
        Log.Warning("[Update] Could not open the store page (" + purpose + ").");
        return false;
    }

    /// <summary>True for an absolute https address, the only kind the store links open.</summary>
    public static bool IsStorePage(string? url) =>
        !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps;

    private sealed class PendingCheck(Action<UpdateInfo?, string?>? onComplete)
    {
        public readonly Action<UpdateInfo?, string?>? OnComplete = onComplete;
        public bool Settled;
        public bool TimedOut;
        public float Elapsed;
    }
}
