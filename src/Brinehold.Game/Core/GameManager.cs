using Brinehold.Audio;

namespace Brinehold.Core;

/// <summary>
/// The root component of each scene: loads the save record when the scene starts, places the
/// active location's scenery, applies the saved settings, binds the wallet and the energy to the
/// record, and is the gateway through which everything else reads, changes and commits it.
/// It does not survive a scene change; the next scene reads the record from the file again.
/// </summary>
/// <remarks>
/// It points the sound service, the location rules and the weapon cards at the live instance
/// when it is created, so they follow each scene's manager whether or not the host registered
/// this assembly's launch hooks (those only reset statics between runs).
/// </remarks>
[ExecutionOrder(-1000)]
public sealed partial class GameManager : Behaviour, IGameAudioSettings
{
    private const string MapRole = "Gameplay Map";
    private const string EnvironmentRole = "Gameplay Environment";
    private const float MinimumTargetRadius = 10f;

    public LocationCatalog? locationCatalog;
    public Transform? locationContentRoot;
    public ILocationCameraTarget? gameplayCamera;
    public int targetFrameRate;
    public GameObject? mainWater;

    /// <summary>Where the location's template keys are resolved; without it no scenery is placed.</summary>
    public ISceneryTemplateSource? sceneryTemplates;

    private Vector3 _activeLocationMapTargetLocalPosition;
    private float _activeLocationMapTargetRadius;
    private bool _hasActiveLocationMapTarget;
    private GameObject? _activeLocationDefenseVisual;
    private ISaveBoundService? _boundWallet;
    private ISaveBoundService? _boundEnergy;

    public GameManager()
    {
        targetFrameRate = 60;
    }

    /// <summary>The live game manager of the scene, or none.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>The live record; every subsystem changes it here and asks for <see cref="CommitSave"/>.</summary>
    public SaveData? Save { get; set; }

    /// <summary>The placed battle map's root, or none.</summary>
    public Transform? ActiveLocationMapRoot { get; set; }

    public event Action? SettingsChanged;
    public event Action? QualityChanged;
    public event Action? AccountChanged;
    public event Action? LocationChanged;

    /// <summary>Raised after each commit of the record (a batch raises it once, at its end); a refused commit raises nothing.</summary>
    public event Action? SaveCommitted;

    public float SoundVolume => Save is null ? 1f : SaveShapeRules.Clamp01(Save.SoundVolume);
    public float MusicVolume => Save is null ? 1f : SaveShapeRules.Clamp01(Save.MusicVolume);
    public bool HapticsEnabled => Save?.HapticsEnabled ?? true;
    public bool ThirtyFpsModeEnabled => Save?.ThirtyFpsModeEnabled ?? false;
    public int QualityTier => Save is null ? 1 : Math.Clamp(Save.QualityTier, 0, 2);
    public string PlayerName => Save?.PlayerName ?? AccountProgression.GenerateDefaultPlayerName();
    public int PlayerXp => Save is null ? 0 : Math.Max(0, Save.PlayerXp);
    public AccountProgress AccountProgress => AccountProgression.GetProgress(PlayerXp);
    public LocationDefinition? ActiveLocation => LocationCatalog.Active(Save);
    public int HighestUnlockedCampaignDay => Save?.GetHighestUnlockedCampaignDay() ?? 1;
    public bool HasUnseenUnlockedLocation => Save is not null && GetUnlockedLocationCount() > Math.Max(1, Save.SeenUnlockedLocationCount);

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && IsAlive(Instance))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        LocationCatalog.Register(locationCatalog);
        PreventAutomaticScreenSleep();
        Save = SaveSystem.LoadOrCreate();
        SaveSession.Shared.Committed += OnCommitted;
        // The providers read the live instance each time, so the next scene's manager and record
        // are picked up without wiring them again.
        WeaponPowerupModifiers.LoadoutProvider = static () => Instance?.Save;
        LocationCatalog.CurrentActiveLocationId = static () => Instance?.Save?.ActiveLocationId;
        GameAudio.SettingsSource = static () => Instance;
        PlaceActiveLocationScenery();
        ApplySavedSettings();
        ApplyFrameRate();
        _boundWallet = BindService(ResolveWallet());
        _boundEnergy = BindService(ResolveEnergy());
    }

    protected override void Start() => GameTelemetry.Initialize();

    // The session's finished writes are announced on this thread, once a frame, before anything else runs.
    protected override void Update() => SaveSession.Shared.DispatchWrites();

    protected override void OnApplicationPause(bool paused)
    {
        // A phone may end a backgrounded game without another word: the last commit must be on disk first.
        if (paused && Instance == this) CommitAndWait("going to the background");
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && Instance == this) PreventAutomaticScreenSleep();
    }

    protected override void OnApplicationQuit()
    {
        if (Instance == this) CommitAndWait("quitting");
    }

    private void CommitAndWait(string moment)
    {
        CommitSave();
        var session = SaveSession.Shared;
        if (!session.WaitUntilWritten(SaveSession.WriteWait))
            Log.Warning("Save write still pending when " + moment + " after " + SaveSession.WriteWait.TotalSeconds + " s; the writer keeps trying.");
        session.DispatchWrites();
    }

    protected override void OnDestroy()
    {
        SaveSession.Shared.Committed -= OnCommitted;
        UnbindService(_boundWallet);
        UnbindService(_boundEnergy);
        _boundWallet = null;
        _boundEnergy = null;
        if (Instance == this) Instance = null;
    }

    private ISaveBoundService? BindService(ISaveBoundService? service)
    {
        if (service is null) return null;
        service.Bind(Save);
        service.SaveChanged += OnBoundServiceChanged;
        return service;
    }

    private void UnbindService(ISaveBoundService? service)
    {
        if (service is not null) service.SaveChanged -= OnBoundServiceChanged;
    }

    private void OnBoundServiceChanged() => CommitSave();

    private void OnCommitted()
    {
        if (Instance == this) EventDispatch.Raise(SaveCommitted, "[GameManager] A SaveCommitted handler failed");
    }

    /// <summary>
    /// Hands the whole record to the save writer (<see cref="SaveSession.Commit"/>): it reaches both
    /// files a few milliseconds later, off the frame, and <see cref="SaveCommitted"/> is raised now.
    /// Inside a <see cref="BeginCommit"/> scope the commit is taken once, at the scope's end. False when
    /// the commit was refused (no record, files locked for the run).
    /// </summary>
    public bool CommitSave() => SaveSession.Shared.Commit(Save);

    /// <summary>
    /// Opens one commit for a paid action: every commit asked for inside it (the wallet's, the caller's)
    /// becomes a single one when the scope is disposed, so no write holds the price without the goods.
    /// </summary>
    public static SaveSession.CommitBatch BeginCommit() => SaveSession.Shared.Batch();

    public static void PreventAutomaticScreenSleep() => Application.SleepTimeout = Application.NeverSleep;
}
