namespace Brinehold.Gameplay;

/// <summary>
/// The one actor of every vessel and flying unit on the battle map. Ships are pooled: each life
/// starts with <see cref="Configure(ShipData, FlagData, Material, Material, float, float, bool, bool, bool)"/>,
/// which returns every per-life field to a clean state, while the caches of the object (renderers,
/// materials, colliders, wake, status bar) persist across lives.
/// </summary>
public sealed partial class Ship : Behaviour, IPooledLife
{
    private int _pooledLife;

    /// <summary>The number of this copy's life in its pool: a lock made in one life is lost in the next (see <see cref="TargetLockData"/>).</summary>
    public int PooledLife => _pooledLife;

    /// <summary>Called by the pool when the copy goes back and when it comes out as a new ship.</summary>
    public void BeginPooledLife() => _pooledLife = unchecked(_pooledLife + 1);

    /// <summary>Zones of a ship's course relative to the playable stretch of sea.</summary>
    public enum TravelZone
    {
        Approaching = 0,
        Playable = 1,
        Departing = 2,
    }

    public const float DefaultRotationChangeDegreesPerSecond = 14f;
    public const float TurnEaseOutSeconds = 0.75f;
    public const float MinimumTurnEaseOutDegrees = 2f;
    public const float MinSinkVisualDuration = 18f;
    public const float AvoidanceHullPadding = 0.5f;
    public const float AvoidanceReleasePadding = 0.35f;
    public const float AvoidanceSmoothTime = 1.5f;
    public const float MinimumAvoidanceLeadSeconds = 1.5f;
    public const float AvoidanceSideSpeedRatio = 0.18f;
    public const float MinimumClosingSpeed = 0.05f;
    public const float ConvoyEnemySlowdownStartDistance = 95f;
    public const float ConvoyEnemySlowdownEndDistance = 22f;
    public const float ConvoySafeExitNoFireDistance = 30f;
    public const float ConvoyEnemyOpeningShotDelayMin = 0.08f;
    public const float ConvoyEnemyOpeningShotDelayMax = 0.32f;
    public const float ConvoyEnemyTargetRetryDelayMin = 0.12f;
    public const float ConvoyEnemyTargetRetryDelayMax = 0.28f;
    public const float ConvoyEnemyShotIntervalMultiplierMin = 0.72f;
    public const float ConvoyEnemyShotIntervalMultiplierMax = 1.12f;
    public const float OilRigOrbitSpeed = 7f;
    public const float HitFlashDuration = 0.09f;

    public const string BaseColorId = "_BaseColor";
    public const string BaseMapId = "_BaseMap";
    public const string MainTexId = "_MainTex";
    public const string ColorId = "_Color";
    public const string MetallicId = "_Metallic";
    public const string SmoothnessId = "_Smoothness";
    public const string GlossinessId = "_Glossiness";
    public const string HighlightOnId = "_HighlightOn";
    public const string OutlineOnId = "_OutlineOn";
    private const string HighlightKeyword = "_HIGHLIGHT_ON";
    private const string OutlineKeyword = "_OUTLINE_ON";

    public static readonly Vector3 DefaultSailDirection = new(-1f, 0f, 0f);
    public static readonly Vector3 SideDirection = new(0f, 0f, 1f);
    public static readonly Color FrozenHullTint = new(0.35f, 0.82f, 1f, 1f);
    private static readonly Color s_defaultHull = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Live ships: a ship adds itself once per life and leaves when it sinks or is switched off.</summary>
    public static readonly List<Ship> ActiveShips = new(64);

    /// <summary>A player weapon lowered a ship's health: (ship, damage dealt, hull point).</summary>
    public static event Action<Ship, float, Vector3>? PlayerWeaponHit;
    /// <summary>The machine gun lowered a ship's health: (ship, damage dealt, hull point).</summary>
    public static event Action<Ship, float, Vector3>? PlayerGunHit;
    /// <summary>A player weapon destroyed a hostile ship (raised before its <see cref="Destroyed"/>).</summary>
    public static event Action<Ship>? PlayerHostileDestroyed;

    public event Action<Ship>? Destroyed;
    public event Action<Ship>? Sunk;
    public event Action<Ship>? Escaped;
    public event Action<Ship>? ReadyForPool;

    private static long s_nextSequence;
    // Tie-breaks between ships must not depend on list order; a creation number is stable per object.
    private readonly long _sequence = Interlocked.Increment(ref s_nextSequence);

    // ---- Settings (authored on the template) ----
    public ShipData? data;
    public MeshRenderer? hullRenderer;
    public ParticleSystem? smokeFx;
    public ParticleSystem? fireFx;
    public ParticleSystem? explosionFx;
    public ParticleSystem? waterImpactFx;
    public MeshFilter? wakeRibbonMesh;
    public MeshRenderer? wakeRibbonRenderer;
    public Texture2D? wakeRibbonTexture;
    public Material? wakeFallbackMaterial;
    public float destructionSmokeChance;
    public float destructionSmokeLifetime;
    public float explosionCleanupSeconds;
    public float waterImpactCleanupSeconds;
    public GameObject? intactModel;
    public GameObject? destroyedModel;
    public float destroyShakeMagnitude;
    public float destroyShakeDuration;
    public Transform? interceptOrigin;
    public Transform? shadowBlob;
    public Collider? shadowTargetCollider;
    public float sinkDuration;
    public float sinkGameplayDelay;
    public float sinkDepth;
    public float sinkSideDrift;
    public float sinkForwardDrift;
    public float sinkPitchDegrees;
    public float sinkRollDegrees;
    public float sideSinkChance;
    public float sideSinkRollDegrees;

    public Ship()
    {
        destructionSmokeChance = 0.3f;
        destructionSmokeLifetime = 10f;
        explosionCleanupSeconds = 3f;
        waterImpactCleanupSeconds = 3f;
        destroyShakeMagnitude = 0.78f;
        destroyShakeDuration = 0.52f;
        sinkDuration = 24f;
        sinkGameplayDelay = 2f;
        sinkDepth = 4f;
        sinkSideDrift = 2.5f;
        sinkForwardDrift = 4.5f;
        sinkPitchDegrees = 28f;
        sinkRollDegrees = 38f;
        sideSinkChance = 0.35f;
        sideSinkRollDegrees = 86f;
        InitWakeSettings();
    }

    // ---- Per-life state ----
    private FlagData? _flag;
    private Color _hullBase = s_defaultHull;
    private float _health;
    private float _spawnTime;
    private float _spawnWorldX, _spawnWorldZ;
    private float _baseSpeed;
    private float _currentSpeed;
    private bool _sinking;
    private bool _escaped;
    private bool _tutorialMapCenterSignalRaised;
    private bool _destroyedByPlayerGun;
    private PlayerKillSource _playerKillSource;
    private bool _gunDestroyAudioPlayed;
    private int _maxHealth = 1;
    private float _hitFlashStartedAt = -1f, _hitFlashEndsAt = -1f;
    private float _movementFrozenUntil;
    private bool _freezeVisualApplied;
    private bool _destroyedByEnemyFire;
    private Coroutine? _deathRoutine;

    // ---- Caches kept across lives ----
    private Transform? _statusBar;
    private Vector3 _statusHudBaseScale;
    private bool _statusHudBaseScaleCached;

    public ShipData? Data => data;
    public FlagData? Flag => _flag;
    public bool IsHostileFlag => _flag is null || _flag.IsHostile;
    public int MaxHealth => _maxHealth;
    public float Health => _health;
    public float HealthNormalized => _maxHealth <= 0 ? 0f : _health / _maxHealth;
    public bool IsSinking => _sinking;
    public bool IsEscaped => _escaped;
    public bool IsMovementFrozen => !_sinking && Time.GameTime < _movementFrozenUntil;
    public bool IsFlying => data is not null && data.MovementMode == EnemyMovementMode.Flying;
    public bool DestroyedByPlayerGun => _destroyedByPlayerGun;
    public PlayerKillSource KillSource => _playerKillSource;
    public bool DestroyedByEnemyFire => _destroyedByEnemyFire;
    public float CurrentSpeed => _currentSpeed;
    public Transform? ShadowTarget => shadowBlob;

    /// <summary>Clamps a product before it becomes an int: past int range (and infinity) saturate, NaN is 0.</summary>
    internal static int SaturatingRoundToInt(double value)
    {
        if (double.IsNaN(value)) return 0;
        double r = Math.Round(value, MidpointRounding.ToEven);
        if (r >= int.MaxValue) return int.MaxValue;
        if (r <= int.MinValue) return int.MinValue;
        return (int)r;
    }

    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    internal static void ResetStatics()
    {
        ActiveShips.Clear();
        PlayerWeaponHit = null;
        PlayerGunHit = null;
        PlayerHostileDestroyed = null;
    }

    protected override void Awake()
    {
        if (GetComponent<Collider>() is null)
            Log.Warning($"[Ship] '{Name}' has no collider on its object; weapons and avoidance cannot find it.");
    }

    protected override void Update()
    {
        UpdateHitFlash();
        if (data is null || _sinking || _escaped) return;
        if (UpdateFreeze()) return;
        TickMovement();
    }

    protected override void LateUpdate()
    {
        TickWake(_sinking || _escaped || IsMovementFrozen ? 0f : _currentSpeed);
        UpdateFlyingShadow();
    }

    protected override void OnDisable()
    {
        ClearWake();
        ActiveShips.Remove(this);
        _convoyProximityTarget = null;
        _avoidancePartner = null;
        _avoidanceSideSign = 0f;
        _avoidanceLaneZ = 0f;
        _avoidanceOffsetVelocity = 0f;
        _movementFrozenUntil = 0f;
        _freezeVisualApplied = false;
        _hitFlashStartedAt = -1f;
        _hitFlashEndsAt = -1f;
        _deathRoutine = null;
    }

    protected override void OnDestroy()
    {
        DisposeWake();
        ReleaseRuntimeMaterials();
    }

    private static void RaiseShipEvent(Action<Ship>? handler, Ship ship)
    {
        if (handler is null) return;
        // What the listeners write (the spawner's sink oil, the controller's experience and tallies) is one commit.
        using var commit = GameManager.BeginCommit();
        // A handler that throws must not keep the others (spawner before controller) from hearing it.
        EventDispatch.Raise(handler, ship, static s => $"[Ship] A handler of '{s.Name}' failed");
    }

    private static void RaiseHit(Action<Ship, float, Vector3>? handler, Ship ship, float damage, Vector3 point)
    {
        EventDispatch.Raise(handler, ship, damage, point, static s => $"[Ship] A hit handler of '{s.Name}' failed");
    }
}
