using System.Collections;
using System.Collections.Concurrent;
using Game.AppUpdate;

/// <summary>
/// Starts the phone's push client once per run, subscribes the device to the game's broadcast topics,
/// reports the device's installation id and opens the store when a tapped message asks for an update.
/// The service reports on its own threads; its events are handed to the main thread first.
/// </summary>
[ExecutionOrder(-850)]
public sealed class PushNotificationManager : Behaviour
{
    public const string UpdateAction = "update";
    public static readonly string[] Topics = ["tidelark_all", "tidelark_myket"];

    private readonly ConcurrentQueue<Action> _mainThread = new();
    private IPushService? _service;
    private bool _listenersRegistered;
    private bool _destroyed;

    public static PushNotificationManager? Instance { get; private set; }

    /// <summary>The installation id the push service last reported; empty while unknown.</summary>
    public static string InstallationId { get; private set; } = "";

    /// <summary>Push listeners are attached; cleared when the set-up fails or the manager goes.</summary>
    public bool IsPushReady { get; private set; }

    /// <summary>Raised on the main thread with each non-empty installation id.</summary>
    public event Action<string>? InstallationIdReceived;

    /// <summary>Raised on the main thread for every message the service delivers.</summary>
    public event Action<PushMessage>? PushMessageReceived;

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics()
    {
        Instance = null;
        InstallationId = "";
    }

    /// <summary>The manager of the run, created on an object named "PushNotificationManager" when there is none.</summary>
    public static PushNotificationManager EnsureExists() => RunService.Ensure(() => Instance);

    protected override void Awake()
    {
        _destroyed = !RunService.Claim(this, Instance);
        if (_destroyed) return;
        Instance = this;
    }

    protected override void Start()
    {
        if (_destroyed) return;
        _service = PlatformServices.Push;
        StartCoroutine(StartUp());
    }

    protected override void Update()
    {
        while (_mainThread.TryDequeue(out var action)) action();
    }

    protected override void OnDestroy()
    {
        _destroyed = true;
        if (_listenersRegistered && _service is not null)
        {
            _service.InstallationIdReceived -= OnServiceInstallationId;
            _service.MessageReceived -= OnServiceMessage;
        }
        _listenersRegistered = false;
        IsPushReady = false;
        if (Instance == this) Instance = null;
    }

    private IEnumerator StartUp()
    {
        if (_service is null)
        {
            Log.Error("[Push] Push service is not available on this device: no push service in this build.");
            yield break;
        }
        var dependencies = Call(_service.CheckAndFixDependenciesAsync);
        while (!dependencies.IsCompleted) yield return null;
        if (_destroyed) yield break;
        if (dependencies.IsFaulted || dependencies.IsCanceled)
        {
            Fail(dependencies);
            yield break;
        }
        if (dependencies.Result != PushDependencyStatus.Available)
        {
            Log.Error("[Push] Push service dependencies are not available: " + dependencies.Result);
            yield break;
        }

        _service.InstallationIdReceived += OnServiceInstallationId;
        _service.MessageReceived += OnServiceMessage;
        _listenersRegistered = true;
        IsPushReady = true;

        var register = Call(_service.RegisterAsync);
        while (!register.IsCompleted) yield return null;
        if (_destroyed) yield break;
        if (!register.IsCompletedSuccessfully)
        {
            Fail(register);
            yield break;
        }
        Log.Info("[Push] Device registered for push messages.");

        foreach (var topic in Topics)
        {
            var subscribe = Call(() => _service.SubscribeAsync(topic));
            while (!subscribe.IsCompleted) yield return null;
            if (_destroyed) yield break;
            if (!subscribe.IsCompletedSuccessfully)
            {
                Fail(subscribe);
                yield break;
            }
        }
    }

    private static Task Call(Func<Task> start)
    {
        try { return start() ?? Task.CompletedTask; }
        catch (Exception e) { return Task.FromException(e); }
    }

    private static Task<T> Call<T>(Func<Task<T>> start)
    {
        try { return start() ?? Task.FromException<T>(new InvalidOperationException("The push service started nothing.")); }
        catch (Exception e) { return Task.FromException<T>(e); }
    }

    private void Fail(Task task)
    {
        if (_destroyed) return;
        IsPushReady = false;
        var error = task.Exception?.GetBaseException().Message ?? "the call was cancelled";
        Log.Error("[Push] Push set-up failed. Check the push service's configuration file, the package id, the network "
            + "and the platform's play services. " + error);
    }

    private void OnServiceInstallationId(string id) => _mainThread.Enqueue(() => HandleInstallationId(id));

    private void OnServiceMessage(PushMessage message) => _mainThread.Enqueue(() => HandleMessage(message));

    /// <summary>An installation id from the service, on the main thread.</summary>
    public void HandleInstallationId(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning("[Push] The push service reported an empty installation id.");
            return;
        }
        InstallationId = id;
        InstallationIdReceived?.Invoke(id);
    }

    /// <summary>A message from the service, on the main thread: a tapped update message opens the store.</summary>
    public void HandleMessage(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.OpenedByTap && message["action"] == UpdateAction)
        {
            var updates = UpdateManager.Instance;
            if (IsAlive(updates)) updates!.OpenStoreToUpdate();
            else Log.Warning("[Push] Update notification tapped, but there is no UpdateManager to open the store.");
        }
        PushMessageReceived?.Invoke(message);
    }
}
