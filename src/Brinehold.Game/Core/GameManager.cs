using System.Numerics;
using Brinehold.Audio;
using Brinehold.Engine;

namespace Brinehold.Core;

/// <summary>
/// The root component of each scene: loads the save record when the scene starts, places the
/// active location's scenery, applies the saved settings, binds the wallet and the energy to the
/// record, and is the gateway through which everything else reads, changes and flushes it.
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

    /// <summary>The live record; every subsystem changes it here and asks for <see cref="FlushSave"/>.</summary>
    public SaveData? Save { get; set; }

    /// <summary>The placed battle map's root, or none.</summary>
    public Transform? ActiveLocationMapRoot { get; set; }

    public event Action? SettingsChanged;
    public event Action? QualityChanged;
    public event Action? AccountChanged;
    public event Action? LocationChanged;

    /// <summary>Raised after a flush that wrote both files; a failed write raises nothing.</summary>
    public event Action? SaveFlushed;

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

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && Instance == this) FlushSave();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && Instance == this) PreventAutomaticScreenSleep();
    }

    protected override void OnApplicationQuit()
    {
        if (Instance == this) FlushSave();
    }

    protected override void OnDestroy()
    {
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

    private void OnBoundServiceChanged() => FlushSave();

    /// <summary>
    /// Writes the whole record to the main file and then the backup before it returns. True and
    /// <see cref="SaveFlushed"/> only when both were written.
    /// </summary>
    public bool FlushSave()
    {
        if (!SaveSystem.Save(Save)) return false;
        EventDispatch.Raise(SaveFlushed, "[GameManager] A SaveFlushed handler failed");
        return true;
    }

    public static void PreventAutomaticScreenSleep() => Application.SleepTimeout = Application.NeverSleep;
}
