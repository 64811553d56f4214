/*
 * Sets up a battle scene's day, starts it and advances its per-frame work. Awake prepares the
 * bullet pool and the day list, OnEnable publishes the instance through Active, and Start chooses
 * between BeginDay, which takes an index, and BeginDayNumber, which takes a day number. Update
 * then moves enemy bullets and counts repair time, gated by the run flags. The ship predicates and
 * the Hud property let the rest of the class work with objects that may already be destroyed.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// The battle-day controller of the battle scene: resolves the saved day (authored or generated),
/// plays it as one resumable routine that spawns its ships and watches its objective, and ends it
/// in a win, a revive or a loss. Ships, the spawner, missiles, the drone, the radar and the HUD
/// reach it through <see cref="Active"/>.
/// </summary>
[ExecutionOrder(-50)]
public sealed partial class DayManager : Behaviour
{
    /// <summary>
    /// These are public constants, so the compiler copies their values into any assembly that uses
    /// them; after changing one, rebuild the dependants too. Keep each minimum at or below its
    /// matching maximum.
    /// </summary>
    public const float HostileFleetEscapeDamageInHealthBars = 2.0f;
    public const float SurvivalAverageShipEscapeDamageInHealthBars = 0.25f;
    public const float SurvivalMaximumShipEscapeDamageInHealthBars = 0.35f;
    public const float ProceduralTargetBattleSeconds = 75f;
    public const float ProceduralDamageUtilization = 0.62f;
    public const int ProceduralMinHostiles = 6;
    public const int ProceduralMaxHostiles = 18;
    public const int ProceduralNeedleFriendlyCount = 6;
    public const int ProceduralNeedleHostileCount = 3;
    public const float NeedleFormationSideSpacing = 18f;
    public const float NeedleFormationSideJitter = 2f;
    public const float NeedleFormationSpawnIntervalMinSeconds = 0.12f;
    public const float NeedleFormationSpawnIntervalMaxSeconds = 0.2f;
    public const int ProceduralSurvivalMinHostiles = 10;
    public const int ProceduralSurvivalMaxHostiles = 15;
    public const float ProceduralSurvivalDurationSeconds = 120f;
    public const float ProceduralSurvivalSpawnWindowSeconds = 85f;
    public const int ProceduralConvoyShipCount = 1;
    public const int ProceduralConvoyMaxHostiles = 10;
    public const float ProceduralConvoySpeedMultiplier = 0.6f;
    public const float ConvoyFirstWaveDelaySeconds = 3f;
    public const float ConvoyNextWaveDelaySeconds = 3.5f;
    public const float ConvoyWaveSpawnIntervalSeconds = 0.12f;
    public const float ConvoyAttackerLaneSpacing = 16f;
    public const float ConvoyFriendlyHealthMultiplier = 2.5f;
    public const int ConvoyInitialAttackerCount = 3;
    public const int ConvoyReinforcementThreshold = 2;
    public const int ConvoyReinforcementCount = 2;
    public const int ConvoyMaxActiveAttackers = 3;
    public const int OilRigAssaultSpawnDirections = 8;
    public const float OilRigAssaultSpawnPadding = 250f;
    public const float OilRigAssaultStandoffDistance = 60f;

    /// <summary>
    /// Both the array and its entries may be null. Changing it at runtime has no effect until
    /// RebuildActiveDaySequence runs again.
    /// </summary>
    public SeasonData?[]? seasonSequence;
    public Transform? waveOrigin;
    public ShipSpawner? shipSpawner;
    public bool disableShipSpawnerDuringDay;
    public int startDayIndex;
    public bool autoStartDayOnPlay;
    public IBattleHud? hud;
    public Transform? oppositeWaveOrigin;
    public int twoWayTrafficStartDay;
    public bool applyAtmosphereOnDayStart;
    public SeasonAtmosphereProfile? fallbackAtmosphere;
    public int completedDayXp;
    public int completedDayNumberXp;
    public int hostileShipXp;
    public int hostileBossXp;
    public int friendlyShipXpPenalty;
    public int lostDayXpPenalty;
    public float replayOilMultiplier;
    public ChestData?[]? rewardChestCatalog;
    /// <summary>
    /// When this is off, a saved day beyond the last authored one is not generated; if it has no
    /// index in the sequence, Start falls back to startDayIndex.
    /// </summary>
    public bool enableProceduralEndless;
    public OpenOceanMissionSettings? openOceanMissions;
    public GameObject? enemyBulletPrefab;
    public float enemyBulletSpeed;
    public float enemyBulletHitDistance;
    public float enemyBulletLifetime;
    public int enemyBulletPoolSize;

    private DayData? _day;
    private DayData? _proceduralDay;
    /// <summary>
    /// Replaced together with _activeDaySequence, which is built from it. Start reads the last day
    /// number from this array and the index from the other, so the two must describe the same
    /// seasons.
    /// </summary>
    private SeasonData?[] _activeSeasonSequence = [];
    private DayData[] _activeDaySequence = [];
    private Coroutine? _run;

    private bool _dayRunning;
    private bool _dayCompleted;

    /// <summary>Hostiles destroyed while the day ran that have not sunk yet: their sink oil is still owed.</summary>
    private readonly List<SpawnedShip> _sinkingHostiles = new();
    /// <summary>
    /// Halts Update while _dayRunning stays as it is, so a suspended day can be told apart from one
    /// that is not running.
    /// </summary>
    private bool _suspendedForRevive;
    private bool _objectiveFailed;
    private bool _restartObjectiveAfterRevive;
    private bool _objectiveRestartInProgress;
    private bool _isFirstClearAttempt;
    private bool _neutralViolated;

    private int _hostileAlive;
    private int _hostileRemaining;
    private int _hostileSinking;
    private int _hostileSunk;
    private int _hostileEscaped;
    private float _hostileEscapeThreatTotal;
    private float _hostileEscapeThreatAverage;
    private int _matchOilDelta;
    private int _matchXpDelta;
    /// <summary>
    /// Both multipliers start at 1, which leaves a multiplied value unchanged until something
    /// adjusts them.
    /// </summary>
    private float _adaptiveDifficultyMultiplier = 1f;
    private float _adaptiveRewardMultiplier = 1f;
    private float _proceduralPlayerPower;
    private float _survivalEndTime;

    private readonly HashSet<Ship> _dayShips = new();
    private readonly List<Ship> _convoyShips = new();
    private readonly List<Ship> _convoyActiveAttackers = new();
    private readonly List<ConvoySpawnRequest> _convoySpawnRequests = new();
    private readonly List<Ship> _escapeTransports = new();
    private Ship? _repairTanker;
    private Ship? _commandShip;

    private int _convoyRequired;
    private int _transportsRequired;
    private int _transportsSunk;
    private int _missionShipsSpawned;

    /// <summary>
    /// Seconds of repair done so far. A pause or a sinking tanker stops its growth in Update but
    /// does not reset it.
    /// </summary>
    private float _repairElapsed;
    /// <summary>
    /// A moment on the Now clock, not a duration. The initial 0 means no pause is in force.
    /// </summary>
    private float _repairPausedUntil;
    private bool _repairFinished;
    private bool _commandDestroyed;
    private float _nextMissionReinforcementTime;

    private ShipTrafficPattern _shipTrafficPattern;
    private bool _spawnFromOppositeNext;
    private bool _missingOppositeOriginWarningShown;
    private int _oilRigSpawnSequence;

    public DayManager()
    {
        disableShipSpawnerDuringDay = true;
        startDayIndex = 0;
        autoStartDayOnPlay = true;
        twoWayTrafficStartDay = 6;
        applyAtmosphereOnDayStart = true;
        completedDayXp = 100;
        completedDayNumberXp = 10;
        hostileShipXp = 25;
        hostileBossXp = 100;
        friendlyShipXpPenalty = 75;
        lostDayXpPenalty = 100;
        replayOilMultiplier = 0.3f;
        rewardChestCatalog = [];
        enableProceduralEndless = true;
        openOceanMissions = new OpenOceanMissionSettings();
        enemyBulletSpeed = 85f;
        enemyBulletHitDistance = 1.2f;
        enemyBulletLifetime = 4f;
        enemyBulletPoolSize = 16;
        // The Persian text tells the player that this day cannot be run and to return to the menu
        // from the pause menu.
        daySetupFailedToast = "این روز قابل اجرا نیست؛ از منوی توقف به منو برگردید.";
    }

    /// <summary>The enabled controller, or none.</summary>
    public static DayManager? Active { get; private set; }

    /// <summary>
    /// A static value can outlive the scene objects it points to, so it is cleared before the first
    /// scene instead of starting with a stale controller.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => Active = null;

    /// <summary>
    /// Anything compared with this, such as _repairPausedUntil, must be stored in the same game
    /// time.
    /// </summary>
    private static float Now => Time.GameTime;

    protected override void Awake()
    {
        // Runs before the empty-sequence return, so the pool is prepared even when no days are
        // assigned.
        EnsureEnemyBulletPool();
        RebuildActiveDaySequence();
        if (_activeDaySequence.Length == 0)
        {
            Log.Warning("DayManager has no days assigned.");
            return;
        }
        // Reached when there are days to play; with an empty sequence the spawner keeps its
        // current state.
        if (disableShipSpawnerDuringDay && IsAlive(shipSpawner)) shipSpawner!.Enabled = false;
    }

    protected override void OnEnable() => Active = this;

    protected override void OnDisable()
    {
        // The check matters if another controller was enabled later: disabling this one must not
        // clear the newer registration.
        if (Active == this) Active = null;
        DeactivateEnemyBullets();
    }

    protected override void OnDestroy()
    {
        _proceduralDay = null;
    }

    protected override void Start()
    {
        // Built again so that the choice below uses the seasons as they stand now, not as they
        // were in Awake.
        RebuildActiveDaySequence();
        if (!autoStartDayOnPlay || _activeDaySequence.Length == 0) return;
        // A missing game manager or save gives day 0 rather than an exception.
        int dayNumber = GameManager.Instance?.Save?.CurrentDayNumber ?? 0;
        int index = SeasonProgression.FindDayIndex(_activeDaySequence, dayNumber);
        // Days past the authored range are started by number, since they have no index. If the
        // last authored day is 30, a saved 31 goes to BeginDayNumber(31), while a saved 30
        // continues to BeginDay.
        if (enableProceduralEndless && SeasonProgression.GetLastDayNumber(_activeSeasonSequence) < dayNumber)
        {
            BeginDayNumber(dayNumber);
            return;
        }
        // A negative index means the saved day was not found. The clamp keeps startDayIndex in
        // range: with 10 days, 12 becomes 9. It relies on the empty check above, because
        // Math.Clamp throws when the maximum is below the minimum.
        BeginDay(index >= 0 ? index : Math.Clamp(startDayIndex, 0, _activeDaySequence.Length - 1));
    }

    protected override void Update()
    {
        // Bullets and repair freeze together when the day is suspended, failed or paused through
        // the time scale.
        if (!_dayRunning || _suspendedForRevive || _objectiveFailed || Time.TimeScale <= 0f) return;
        UpdateEnemyBullets();
        if (IsRepairAndEscapeDay && !_repairFinished && IsAfloat(_repairTanker) && Now >= _repairPausedUntil)
        {
            // Capped at the full duration so that a long frame cannot overshoot: at 39.9 of 40
            // seconds, a 0.5 second frame gives 40.
            _repairElapsed = MathF.Min(EffectiveRepairDuration, _repairElapsed + Time.DeltaTime);
            if (RepairProgress01 >= 1f)
            {
                // Set first, this closes the enclosing condition, so the tanker call and the
                // notice happen once per repair.
                _repairFinished = true;
                _repairTanker!.FinishMissionRepair();
                HudRefreshMissionObjective();
                // The Persian notice says the repair is done and asks the player to escort the
                // tanker to the safe zone.
                BattleNotices.Show("تعمیر تمام شد؛ نفتکش را تا منطقه امن همراهی کنید.", ToastTone.Success);
            }
        }
    }

    private void RebuildActiveDaySequence()
    {
        // A null result becomes an empty array, so later code needs no null check on the field.
        _activeSeasonSequence = LocationCatalog.GetActiveSeasons(seasonSequence, (string?)null) ?? [];
        _activeDaySequence = SeasonProgression.BuildDaySequence(_activeSeasonSequence);
    }

    /// <summary>
    /// A reference can be non-null after its object was destroyed, hence the second test.
    /// </summary>
    private static bool Exists(Ship? ship) => ship is not null && IsAlive(ship);

    /// <summary>
    /// False as soon as sinking begins, although the ship object still exists; it does not check
    /// whether the ship is enabled.
    /// </summary>
    private static bool IsAfloat(Ship? ship) => Exists(ship) && !ship!.IsSinking;

    /// <summary>
    /// Unlike IsAfloat, this ignores sinking, so a ship that is going down but still enabled
    /// passes.
    /// </summary>
    private static bool IsLive(Ship? ship) => Exists(ship) && ship!.IsActiveAndEnabled;

    /// <summary>
    /// Never below 5 seconds, which also covers a missing day or missing mission settings: 3 gives
    /// 5, 40 stays 40.
    /// </summary>
    private float EffectiveRepairDuration => MathF.Max(5f, _day?.OpenOceanMissions?.RepairDurationSeconds ?? 0f);

    // Every HUD call is skipped without a HUD (a destroyed one counts as absent).
    private IBattleHud? Hud => BattleViews.IsAlive(hud) ? hud : null;

    private void HudRefresh() => Hud?.RefreshHud();

    private void HudRefreshMissionObjective() => Hud?.RefreshMissionObjective();
}
