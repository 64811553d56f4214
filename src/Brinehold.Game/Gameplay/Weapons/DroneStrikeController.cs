/*
 * Holds the settings, charge counters and live state of the special powers, and finds the scene
 * objects they need. Awake resolves references first, then loads the charges and hooks up the skip
 * button. ResolveReferences fills only what is missing, so it can be run again before each strike.
 * The counters mirror the save: reads go through SyncChargesFromSave, and spending goes through
 * SpendCharge, which re-reads, lowers and commits the count.
 */
using System.Globalization;

namespace Brinehold.Gameplay;

/// <summary>
/// The special powers: the steered drone strike, the hypersonic salvo and the freeze, with their
/// charges. As a strike launcher it serves only the salvo and the freeze.
/// </summary>
public sealed partial class DroneStrikeController : Behaviour, ISeaStrikeLauncher
{
    /// <summary>
    /// Scene references may be left empty: ResolveReferences looks for many of them, and code that
    /// uses them tests IsAlive because an object can also be destroyed during play.
    /// </summary>
    public DroneData? data;
    public WeaponUpgradeData? upgradeData;
    public Camera? strikeCamera;
    public GameObject? cinematicContentRoot;
    public Transform? flightSpawnAnchor;
    public GameObject? gameplayUiRoot;
    public GameObject? droneControlUi;
    public GameObject? impactFxPrefab;
    public GameObject? waterSplashFxPrefab;
    public WeaponManager? weaponManager;
    public GameplayCameraController? gameplayCameraRig;
    public AimController? missileAim;
    public GunAimController? gunAim;
    public AimVignetteController? aimVignette;
    public DroneVolumeController? volumeController;
    public DroneCameraEffect? droneCameraEffect;
    /// <summary>
    /// A working copy of the save's count. It stands on its own only when there is no save, and it
    /// seeds a save whose drone count is still negative.
    /// </summary>
    public int deployCharges;
    public Image? altitudeArrowImage;
    public UiText? altitudeText;
    public GameObject? recCircle;
    public UiText? batteryLevelText;
    public float recBlinkInterval;
    public float batteryUpdateInterval;
    public float glitchRampDistance;
    public float maxRuntimeGlitchIntensity;
    public Button? cinematicSkipButton;
    /// <summary>
    /// Replaced by ResolveClouds when the automatic search finds at least one sprite.
    /// </summary>
    public SpriteRenderer?[] cinematicClouds = [];
    public bool autoFindCinematicClouds;
    public string cinematicCloudNameFilter;
    public bool overrideCinematicCloudTint;
    public Color cinematicCloudTint;
    public bool restoreCloudTintOnCinematicEnd;
    public float impactShakeMagnitude;
    public float impactShakeDuration;

    public GameObject? hypersonicMissilePrefab;
    public GameObject? hypersonicExplosionFxPrefab;
    public int hypersonicCharges;
    public int hypersonicMissileCount;
    public float hypersonicApproachDistance;
    public float hypersonicApproachHeight;
    public float hypersonicFlightDuration;
    public float hypersonicLaunchStagger;
    public float hypersonicTargetSpread;
    public float hypersonicExplosionRadius;
    public float hypersonicDamage;
    public float hypersonicExplosionVisualScale;
    public float hypersonicShakeMagnitude;
    public float hypersonicShakeDuration;
    public GameObject? freezeImpactFxPrefab;
    public int freezeCharges;
    public float freezeCastDelay;
    public float freezeRadius;
    public float freezeDuration;
    public float freezeFxVisualScale;
    public float freezeShakeMagnitude;
    public float freezeShakeDuration;

    private DroneScreenFader? _fader;
    /// <summary>
    /// True from the start of StrikeRoutine until the closing black fade has cleared or the strike
    /// is stopped.
    /// </summary>
    private bool _strikeActive;
    private bool _canDeploy = true;
    private bool _flightDragging;
    private Vector2 _lastPointerPos;
    /// <summary>
    /// The angles the camera has now, in degrees; they trail the target angles below while the
    /// easing catches up.
    /// </summary>
    private float _flightYaw, _flightPitch;
    private float _targetFlightYaw, _targetFlightPitch;
    private WeaponType _weaponBeforeStrike;
    private DroneData? _runtimeDefaults;
    /// <summary>
    /// Meaningful only while _pausedGameTime is true.
    /// </summary>
    private float _savedTimeScale = 1f;
    private bool _pausedGameTime;
    private bool _gameplayUiRootWasActive;
    private float _lastTelemetryAltitude;
    private float _recBlinkTimer, _batteryTimer;
    private int _batteryPercent = 100;
    private Quaternion _altitudeArrowBaseRotation = Quaternion.Identity;
    /// <summary>
    /// Marks the arrow's rest rotation as captured, so a rotation set later by the telemetry is not
    /// taken for it.
    /// </summary>
    private bool _hasAltitudeArrowBaseRotation;
    private Vector3 _flightStartPosition;
    /// <summary>
    /// Runs parallel to cinematicClouds by index, and is valid only while the captured flag is set.
    /// </summary>
    private Color[] _cinematicCloudOriginalColors = [];
    private bool _cinematicCloudColorsCaptured;
    private bool _cinematicPhaseActive;
    private bool _skipCinematicRequested;

    /// <summary>
    /// Any one of these four flags blocks a drone deployment, so the powers cannot overlap.
    /// </summary>
    private bool _hypersonicTargetingActive;
    private bool _hypersonicStrikeActive;
    private bool _freezeTargetingActive;
    private bool _freezeCastActive;
    private GameObject?[] _hypersonicProjectiles = [];
    private Action? _hypersonicImpactReached;
    private Action? _freezeImpactReached;
    /// <summary>
    /// The delegate Awake added to the skip button, kept so OnDestroy can remove it; null means
    /// none was added.
    /// </summary>
    private Action? _skipListener;

    /// <summary>
    /// A constructor runs before Awake, so these defaults are in place when LoadCharges may copy
    /// deployCharges into the save. Values assigned to the fields afterwards replace them.
    /// </summary>
    public DroneStrikeController()
    {
        deployCharges = 3;
        recBlinkInterval = 0.45f;
        batteryUpdateInterval = 0.65f;
        glitchRampDistance = 420f;
        maxRuntimeGlitchIntensity = 5f;
        autoFindCinematicClouds = true;
        cinematicCloudNameFilter = "cloud";
        cinematicCloudTint = Color.White;
        restoreCloudTintOnCinematicEnd = true;
        impactShakeMagnitude = 0.18f;
        impactShakeDuration = 0.22f;
        hypersonicCharges = 3;
        hypersonicMissileCount = 7;
        hypersonicApproachDistance = 220f;
        hypersonicApproachHeight = 80f;
        hypersonicFlightDuration = 1.15f;
        hypersonicLaunchStagger = 0.3f;
        hypersonicTargetSpread = 5f;
        hypersonicExplosionRadius = 32f;
        hypersonicDamage = 1500f;
        hypersonicExplosionVisualScale = 3.5f;
        hypersonicShakeMagnitude = 0.75f;
        hypersonicShakeDuration = 0.8f;
        freezeCharges = 3;
        freezeCastDelay = 0.45f;
        freezeRadius = 42f;
        freezeDuration = 4.5f;
        freezeFxVisualScale = 5f;
        freezeShakeMagnitude = 0.22f;
        freezeShakeDuration = 0.28f;
    }

    public bool IsStrikeActive => _strikeActive;

    /// <summary>
    /// With no weapon manager there is nothing to forbid special weapons, so they are allowed.
    /// </summary>
    private bool SpecialAllowed => !IsAlive(weaponManager) || weaponManager!.SpecialWeaponsAllowed;

    /// <summary>
    /// The flags are tested first; only if they pass does DroneChargeCount run, which refreshes all
    /// three counters from the save as a side effect.
    /// </summary>
    public bool CanDeploy => _canDeploy && !_strikeActive && !_hypersonicTargetingActive && !_hypersonicStrikeActive
        && !_freezeTargetingActive && !_freezeCastActive && DroneChargeCount > 0 && SpecialAllowed;

    public int DroneChargeCount
    {
        get
        {
            SyncChargesFromSave();
            return Math.Max(0, deployCharges);
        }
    }

    public string AmountDisplay => ChargeText(DroneChargeCount);

    /// <summary>
    /// Covers 0 to 9 without building a string on each call; 10 and above, and negative counts, are
    /// formatted when asked for.
    /// </summary>
    private static readonly string[] s_chargeTexts =
        Enumerable.Range(0, 10).Select(i => string.Format(CultureInfo.InvariantCulture, "x {0}", i)).ToArray();

    /// <summary>"x N" for a charge count; the HUD shows these every frame, so small counts come from a table.</summary>
    public static string ChargeText(int count) =>
        count >= 0 && count < s_chargeTexts.Length ? s_chargeTexts[count] : string.Format(CultureInfo.InvariantCulture, "x {0}", count);

    /// <summary>
    /// Never null. The default object is built on the first read without data and then reused; data
    /// assigned later takes over from the next read, though a running routine keeps the object it
    /// fetched at its start.
    /// </summary>
    public DroneData ActiveData => data ?? (_runtimeDefaults ??= new DroneData { Name = "Drone Strike Defaults" });

    public bool IsFlightActive { get; private set; }

    /// <summary>
    /// Affects only new deployments; a strike already running goes on.
    /// </summary>
    public void SetCanDeploy(bool value) => _canDeploy = value;
    public void SetUpgradeData(WeaponUpgradeData? dataAsset) => upgradeData = dataAsset;

    /// <summary>
    /// The first data set wins; later calls and null are ignored.
    /// </summary>
    public void SetDataIfMissing(DroneData? droneDataAsset)
    {
        if (data is null && droneDataAsset is not null) data = droneDataAsset;
    }

    /// <summary>
    /// Null or destroyed arguments leave the present reference in place, so a caller can pass only
    /// what it has.
    /// </summary>
    public void ConfigureAnchors(Transform? flight, GameObject? cinematicRoot, GameObject? controlUi)
    {
        if (IsAlive(flight)) flightSpawnAnchor = flight;
        if (IsAlive(cinematicRoot)) cinematicContentRoot = cinematicRoot;
        if (IsAlive(controlUi)) droneControlUi = controlUi;
    }

    protected override void Awake()
    {
        // Comes first because the control panel and skip button used below may only be found here.
        ResolveReferences();
        if (IsAlive(droneControlUi)) droneControlUi!.SetActive(false);
        LoadCharges();
        if (IsAlive(cinematicSkipButton))
        {
            _skipListener = SkipCinematic;
            cinematicSkipButton!.OnClick.AddListener(_skipListener);
            cinematicSkipButton.GameObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (_skipListener is not null && IsAlive(cinematicSkipButton)) cinematicSkipButton!.OnClick.RemoveListener(_skipListener);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Acts on entering the pause, not on resuming.
        if (paused) SaveSpecialWeaponCharges();
    }

    protected override void OnApplicationQuit() => SaveSpecialWeaponCharges();

    public void ResolveReferences()
    {
        // Anchors are applied before the fallbacks, so a fallback is used only for what is still
        // missing afterwards.
        if (GetComponent<DroneStrikeAnchors>() is { } anchors) anchors.ApplyTo(this);
        // Builds a spawn point 95 units up, looking 38 degrees down. An existing DroneAnchors
        // child is reused, and since the result is stored, later calls build no second spawn point
        // while it lives.
        if (!IsAlive(flightSpawnAnchor))
        {
            var holder = Transform.Find("DroneAnchors");
            if (holder is null)
            {
                var go = new GameObject("DroneAnchors");
                go.Transform.SetParent(Transform, worldPositionStays: false);
                holder = go.Transform;
            }
            var spawn = new GameObject("FlightSpawn");
            spawn.Transform.SetParent(holder, worldPositionStays: false);
            spawn.Transform.SetPositionAndRotation(new Vector3(0f, 95f, -60f), Rotation.Euler(38f, 0f, 0f));
            flightSpawnAnchor = spawn.Transform;
        }
        // The camera has to be settled before the rig and the camera effect, because both are
        // looked up on it.
        if (!IsAlive(strikeCamera)) strikeCamera = Camera.Main;
        if (!IsAlive(weaponManager)) weaponManager = GetComponent<WeaponManager>();
        if (!IsAlive(gameplayCameraRig) && IsAlive(strikeCamera)) gameplayCameraRig = strikeCamera!.GetComponent<GameplayCameraController>();
        if (!IsAlive(missileAim)) missileAim = GetComponent<AimController>();
        if (!IsAlive(gunAim)) gunAim = GetComponent<GunAimController>();
        if (!IsAlive(aimVignette)) aimVignette = FindFirstObjectByType<AimVignetteController>();
        if (!IsAlive(volumeController)) volumeController = GetComponent<DroneVolumeController>() ?? GameObject.AddComponent<DroneVolumeController>();
        // The vignette is passed in here, so its lookup must stay above this line.
        volumeController!.ResolveReferences(aimVignette);
        if (!IsAlive(droneCameraEffect) && IsAlive(strikeCamera)) droneCameraEffect = strikeCamera!.GetComponent<DroneCameraEffect>();
        if (!IsAlive(gameplayUiRoot)) gameplayUiRoot = FindHudRoot();
        ResolveTelemetry();
        ResolveClouds();
    }

    /// <summary>
    /// Returns the first active, root, screen-space canvas that contains a battle HUD or weapon
    /// selector, even an inactive one. World-space canvases are passed over, and null means no
    /// canvas qualified.
    /// </summary>
    private static GameObject? FindHudRoot()
    {
        foreach (var canvas in FindObjectsByType<Canvas>())
        {
            if (!canvas.GameObject.ActiveInHierarchy || !canvas.IsRootCanvas) continue;
            if (canvas.RenderMode is not (CanvasRenderMode.ScreenSpaceOverlay or CanvasRenderMode.ScreenSpaceCamera)) continue;
            if (canvas.GetComponentInChildren<IBattleHud>(includeInactive: true) is not null
                || canvas.GetComponentInChildren<IWeaponSelectView>(includeInactive: true) is not null)
                return canvas.GameObject;
        }
        return null;
    }

    /// <summary>
    /// Finds the readouts by parts of their object names and leaves references that are already set
    /// alone. StartTelemetry calls it again, so a panel assigned after Awake is still searched.
    /// </summary>
    private void ResolveTelemetry()
    {
        if (!IsAlive(droneControlUi)) return;
        foreach (var text in droneControlUi!.GetComponentsInChildren<UiText>(includeInactive: true))
        {
            string n = text.GameObject.Name.ToLower(CultureInfo.InvariantCulture);
            // The altitude test comes first and claims the name even when altitudeText is already
            // set, so a text named "BatteryAlt" is never taken as the battery readout.
            if ((n.Contains("alt", StringComparison.Ordinal) || n.Contains("height", StringComparison.Ordinal)))
            {
                if (!IsAlive(altitudeText)) altitudeText = text;
            }
            else if ((n.Contains("battery", StringComparison.Ordinal) || n.Contains("bat", StringComparison.Ordinal)) && !IsAlive(batteryLevelText))
            {
                batteryLevelText = text;
            }
        }
        if (!IsAlive(altitudeArrowImage))
        {
            foreach (var img in droneControlUi.GetComponentsInChildren<Image>(includeInactive: true))
            {
                if (img.GameObject.Name.ToLower(CultureInfo.InvariantCulture).Contains("arrow", StringComparison.Ordinal)) { altitudeArrowImage = img; break; }
            }
        }
        if (!IsAlive(recCircle))
        {
            foreach (var t in droneControlUi.GetComponentsInChildren<Transform>(includeInactive: true))
            {
                // The first object whose name contains "rec" wins, so names and order under the
                // panel matter.
                if (t.GameObject.Name.ToLower(CultureInfo.InvariantCulture).Contains("rec", StringComparison.Ordinal)) { recCircle = t.GameObject; break; }
            }
        }
        // Captured once, because ShowTelemetry later turns the arrow by half a circle; a second
        // capture could take the flipped pose as upright.
        if (IsAlive(altitudeArrowImage) && !_hasAltitudeArrowBaseRotation)
        {
            _altitudeArrowBaseRotation = altitudeArrowImage!.Transform.LocalRotation;
            _hasAltitudeArrowBaseRotation = true;
        }
    }

    /// <summary>
    /// A blank filter accepts every sprite under the cinematic root; otherwise case is ignored, so
    /// "Cloud_01" matches "cloud". If nothing matches, the assigned array is kept.
    /// </summary>
    private void ResolveClouds()
    {
        if (!autoFindCinematicClouds || !IsAlive(cinematicContentRoot)) return;
        var found = new List<SpriteRenderer?>();
        foreach (var s in cinematicContentRoot!.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            bool pass = string.IsNullOrWhiteSpace(cinematicCloudNameFilter)
                || s.GameObject.Name.Contains(cinematicCloudNameFilter.Trim(), StringComparison.OrdinalIgnoreCase);
            if (pass && !found.Contains(s)) found.Add(s);
        }
        if (found.Count > 0) cinematicClouds = found.ToArray();
    }

    private static SaveData? CurrentSave() => GameManager.Instance is { } gm && IsAlive(gm) ? gm.Save : null;

    private void LoadCharges()
    {
        var gm = GameManager.Instance;
        if (!IsAlive(gm) || gm!.Save is not { } save) return;
        // Read before EnsureValidShape so that a version change made by it can be noticed below
        // and committed.
        int version = save.Version;
        save.EnsureValidShape();
        // A negative drone count is treated as not yet set and takes the configured number: -1
        // with three deploy charges stores 3. This must precede the sync, which would turn both
        // into 0. The other two counts are only raised to zero, not seeded.
        if (save.SpecialDroneCount < 0)
        {
            save.SpecialDroneCount = Math.Max(0, deployCharges);
            save.SpecialHypersonicMissileCount = Math.Max(0, save.SpecialHypersonicMissileCount);
            save.SpecialFreezeSpellCount = Math.Max(0, save.SpecialFreezeSpellCount);
            SyncChargesFromSave();
            gm.CommitSave();
            return;
        }
        SyncChargesFromSave();
        // Commits only if the version changed, so an ordinary load writes nothing.
        if (save.Version != version) gm.CommitSave();
    }

    /// <summary>
    /// The save record is the one count of every charge: a grant or a wallet change during the
    /// battle lands there, so the counters are read from it before each use instead of being kept
    /// as a copy taken when the scene started.
    /// </summary>
    private void SyncChargesFromSave()
    {
        // Without a save the counters keep their present values, so the configured charges remain
        // usable.
        if (CurrentSave() is not { } save) return;
        deployCharges = Math.Max(0, save.SpecialDroneCount);
        hypersonicCharges = Math.Max(0, save.SpecialHypersonicMissileCount);
        freezeCharges = Math.Max(0, save.SpecialFreezeSpellCount);
    }

    /// <summary>Spends one charge of a power as a change to the save's current count, and commits.</summary>
    private void SpendCharge(ref int counter, Func<SaveData, int> read, Action<SaveData, int> write)
    {
        var save = CurrentSave();
        // Starts from the save's count, not the counter: a counter of 3 with 5 in the save ends
        // with 4 in both. Without a save only the counter drops, and zero stays zero.
        if (save is not null) counter = Math.Max(0, read(save));
        counter = Math.Max(0, counter - 1);
        if (save is null) return;
        write(save, counter);
        // The manager is not null here, since the save just used came from it.
        GameManager.Instance!.CommitSave();
    }

    private void SaveSpecialWeaponCharges()
    {
        var gm = GameManager.Instance;
        if (!IsAlive(gm) || gm!.Save is null) return;
        // The save already holds every change; writing our counters back would undo a grant made
        // since they were last read.
        SyncChargesFromSave();
        gm.CommitSave();
    }
}
