namespace Brinehold.Gameplay;

/// <summary>
/// Creates every ship of the battle scene from per-template pools, spreads them over parallel lanes,
/// sets their travel zones and does the bookkeeping every ship needs (tutorial signals, kill sound,
/// destroyed toast, sink oil, return to the pool). It subscribes to a ship before the day controller
/// does, so its handlers run first.
/// </summary>
public sealed partial class ShipSpawner : Behaviour
{
    public Ship? shipPrefab;
    public ShipData? defaultShipData;
    public Material? hullMaterial;
    public Material? hostileMaterialTemplate;
    public Transform? spawnPoint;
    public float spawnZRandMin;
    public float spawnZRandMax;
    public int spawnLaneCount;
    public float spawnLaneJitter;
    public float spawnInterval;
    public float offScreenSpeedMultiplier;
    public float playableZoneEnterX;
    public float playableZoneExitX;
    public float travelSpeedTransitionSeconds;
    public bool spawnInitialWave;
    public int shipsInInitialWave;
    public IBattleHud? dayHud;
    /// <summary>Templates by key: ship type ids and the template keys content names.</summary>
    public ShipTemplateLibrary? templates;

    private readonly Dictionary<Ship, SimplePool<Ship>> _pools = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Ship, SimplePool<Ship>> _leasedPools = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _warnedTemplateKeys = new(StringComparer.Ordinal);
    private float _nextSpawn;
    private int _rightToLeftLaneSequence;
    private int _leftToRightLaneSequence;
    private Action<Ship>? _onDestroyed, _onSunk, _onEscaped, _onReadyForPool;

    public ShipSpawner()
    {
        spawnZRandMin = -25f;
        spawnZRandMax = 25f;
        spawnLaneCount = 9;
        spawnLaneJitter = 2f;
        spawnInterval = 4f;
        offScreenSpeedMultiplier = 2.5f;
        playableZoneEnterX = 362f;
        playableZoneExitX = 133f;
        travelSpeedTransitionSeconds = 0.85f;
        spawnInitialWave = true;
        shipsInInitialWave = 1;
    }

    public float PlayableLeftEdgeX => MathF.Min(playableZoneEnterX, playableZoneExitX);
    public float PlayableRightEdgeX => MathF.Max(playableZoneEnterX, playableZoneExitX);

    /// <summary>
    /// How far outside the view the fitted stretch begins: a ship racing in eases to its own speed
    /// over <see cref="travelSpeedTransitionSeconds"/>, and should be done by the time it shows, so
    /// the player leads it by the speed it keeps.
    /// </summary>
    public const float ViewEntryMargin = 12f;

    /// <summary>How far past the view the fitted stretch ends, so a missile aimed at the edge still finds its ship there.</summary>
    public const float ViewExitMargin = 6f;

    /// <summary>
    /// Fits the playable stretch to what the camera shows along the lanes' middle depth, with the
    /// margins above: ships sail at their own speed while they are on screen and race only while out
    /// of sight. Returns false, leaving the stretch as it was, when the camera does not look down on
    /// that depth.
    /// </summary>
    public bool FitPlayableZoneToView(Camera? camera)
    {
        if (camera is null || !IsAlive(camera) || spawnPoint is null || !IsAlive(spawnPoint)) return false;
        var edges = ViewEdgesAlong(camera, spawnPoint.Position);
        if (edges is not { } e) return false;
        playableZoneEnterX = e.Right + ViewEntryMargin;
        playableZoneExitX = e.Left - ViewExitMargin;
        Log.Info($"[Ships] Playable stretch fitted to the view (x {e.Left:0.#} to {e.Right:0.#}): ships sail at their own speed from x {playableZoneEnterX:0.#} to {playableZoneExitX:0.#}.");
        return true;
    }

    /// <summary>
    /// Where the left and right edges of the camera's view cross the line through <paramref name="point"/>
    /// that runs along world X at the point's height; null when that line is not in front of the camera.
    /// </summary>
    internal static (float Left, float Right)? ViewEdgesAlong(Camera camera, Vector3 point)
    {
        var vp = camera.WorldToViewportPoint(point);
        if (!(vp.Z > 0f) || vp.Y < 0f || vp.Y > 1f) return null;
        float? left = CrossX(camera.ViewportPointToRay(new Vector3(0f, vp.Y, 0f)), point);
        float? right = CrossX(camera.ViewportPointToRay(new Vector3(1f, vp.Y, 0f)), point);
        if (left is not { } l || right is not { } r || !(r - l > 1f)) return null;
        return (l, r);
    }

    // Where the ray meets the horizontal plane at the point's height.
    private static float? CrossX(Ray ray, Vector3 point)
    {
        float dy = ray.Direction.Y;
        if (MathF.Abs(dy) < 1e-5f) return null;
        float t = (point.Y - ray.Origin.Y) / dy;
        if (!(t > 0f) || !float.IsFinite(t)) return null;
        return ray.GetPoint(t).X;
    }

    /// <summary>Ships handed out and not yet returned.</summary>
    public int LeasedCount => _leasedPools.Count;

    protected override void Awake()
    {
        _onDestroyed = OnShipDestroyed;
        _onSunk = OnShipSunk;
        _onEscaped = OnShipEscaped;
        _onReadyForPool = OnShipReadyForPool;
        if (shipPrefab is null || !IsAlive(shipPrefab) || defaultShipData is null)
        {
            Log.Warning("ShipSpawner needs Ship prefab and ShipData assigned.");
            return;
        }
        GetOrCreatePool(ResolvePrefab(defaultShipData, warn: true), 6);
    }

    protected override void Start()
    {
        if (_pools.Count > 0 && spawnInitialWave)
            for (int i = 0; i < shipsInInitialWave; i++) SpawnOne();
        _nextSpawn = Time.GameTime + (spawnInterval > 0f ? spawnInterval : 999999f);
    }

    protected override void Update()
    {
        if (_pools.Count == 0 || !(spawnInterval > 0f) || Time.GameTime < _nextSpawn) return;
        _nextSpawn = Time.GameTime + spawnInterval;
        SpawnOne();
    }

    public bool CanSpawn(ShipData? shipData) => shipData is not null && ResolvePrefab(shipData, warn: false) is not null;

    public Ship? SpawnConfigured(ShipData? shipData, FlagData? flagData, Vector3 worldPosition, Quaternion worldRotation,
        float healthMultiplier, float speedMultiplier, bool forceStraightPath, bool randomizeSpawnZ, bool disableShipAvoidance,
        bool sailRight, float visualScaleMultiplier, Ship? prefabOverride)
    {
        if (shipData is null)
        {
            Log.Warning("[ShipSpawner] Spawn skipped: no ship type was given.");
            return null;
        }
        var ship = Acquire(shipData, prefabOverride);
        if (ship is null) return null;
        if (randomizeSpawnZ) worldPosition = AddSpawnZLane(worldPosition, sailRight);
        ship.Transform.SetPositionAndRotation(worldPosition, worldRotation);
        var prefabScale = prefabOverride is not null && IsAlive(prefabOverride) ? prefabOverride.Transform.LocalScale : Vector3.One;
        ship.Transform.LocalScale = MathF.Max(0.1f, visualScaleMultiplier) * shipData.VisualScale * prefabScale;
        ship.Configure(shipData, flagData, ResolveHullMaterial(shipData, prefabOverride), hostileMaterialTemplate,
            healthMultiplier, speedMultiplier, forceStraightPath, disableShipAvoidance, sailRight);
        FinishSpawn(ship);
        return ship;
    }

    public Ship? SpawnOne()
    {
        if (defaultShipData is null) return null;
        var ship = Acquire(defaultShipData, null);
        if (ship is null) return null;
        var origin = spawnPoint is not null && IsAlive(spawnPoint) ? spawnPoint : Transform;
        var pos = AddSpawnZLane(origin.Position, sailRight: false);
        var up = origin.Up;
        var forward = VectorMath.ProjectOnPlane(-Vector3.UnitX, up);
        var rotation = forward.Length() < 0.0001f ? Rotation.LookRotation(-Vector3.UnitX) : Rotation.LookRotation(Vector3.Normalize(forward), up);
        ship.Transform.SetPositionAndRotation(pos, rotation);
        ship.Transform.LocalScale = defaultShipData.VisualScale;
        ship.Configure(defaultShipData, null, ResolveHullMaterial(defaultShipData, null), hostileMaterialTemplate);
        FinishSpawn(ship);
        return ship;
    }

    private void FinishSpawn(Ship ship)
    {
        ship.ConfigureTravelZones(offScreenSpeedMultiplier, playableZoneEnterX, playableZoneExitX, travelSpeedTransitionSeconds);
        ship.Destroyed += _onDestroyed;
        ship.Sunk += _onSunk;
        ship.Escaped += _onEscaped;
        ship.ReadyForPool += _onReadyForPool;
        TutorialRuntime.RegisterShip(ship);
    }

    /// <summary>Drops the spawner's handlers from the ship and returns it to its pool.</summary>
    public void Release(Ship? ship)
    {
        if (ship is null) return;
        DropHandlers(ship, keepReadyForPool: false);
        ReleaseToOwningPool(ship);
    }

    public static int GreatestCommonDivisor(int a, int b)
    {
        long x = Math.Abs((long)a), y = Math.Abs((long)b);
        while (y != 0)
        {
            long t = x % y;
            x = y;
            y = t;
        }
        return (int)Math.Min(x, int.MaxValue);
    }

    /// <summary>The largest stride from laneCount / 2 down to 2 that shares no divisor with the count; 1 when none does.</summary>
    public static int FindCoprimeLaneStride(int laneCount)
    {
        for (int n = laneCount / 2; n >= 2; n--)
            if (GreatestCommonDivisor(n, laneCount) == 1) return n;
        return 1;
    }

    private Ship? ResolvePrefab(ShipData shipData, bool warn)
    {
        if (!string.IsNullOrWhiteSpace(shipData.PrefabOverride))
        {
            if (templates is not null && templates.TryGet(shipData.PrefabOverride, out var named)) return named;
            if (warn && _warnedTemplateKeys.Add(shipData.PrefabOverride))
                Log.Warning($"[ShipSpawner] Ship type '{shipData.Name}' names the template '{shipData.PrefabOverride}', which does not exist; its spawns are skipped.");
            return null;
        }
        if (templates is not null && templates.TryGet(shipData.Name, out var own)) return own;
        if (shipPrefab is not null && IsAlive(shipPrefab)) return shipPrefab;
        if (warn && _warnedTemplateKeys.Add(shipData.Name))
            Log.Warning($"[ShipSpawner] No template for ship type '{shipData.Name}' and no default Ship prefab; its spawns are skipped.");
        return null;
    }

    // Only ships built from the shared default template take the scene's hull material; dedicated templates keep their own.
    private Material? ResolveHullMaterial(ShipData shipData, Ship? prefabOverride)
    {
        if (prefabOverride is not null || !string.IsNullOrWhiteSpace(shipData.PrefabOverride)) return null;
        return ResolvePrefab(shipData, warn: false) == shipPrefab ? hullMaterial : null;
    }

    private SimplePool<Ship>? GetOrCreatePool(Ship? prefab, int prewarm)
    {
        if (prefab is null || !IsAlive(prefab)) return null;
        if (!_pools.TryGetValue(prefab, out var pool))
        {
            pool = new SimplePool<Ship>(prefab, Transform, prewarm);
            _pools[prefab] = pool;
        }
        return pool;
    }

    private Ship? Acquire(ShipData shipData, Ship? prefabOverride)
    {
        var prefab = prefabOverride is not null && IsAlive(prefabOverride) ? prefabOverride : ResolvePrefab(shipData, warn: true);
        var pool = GetOrCreatePool(prefab, 0);
        if (pool is null) return null;
        var ship = pool.Get();
        if (ship is null) return null;
        _leasedPools[ship] = pool;
        return ship;
    }

    private Vector3 AddSpawnZLane(Vector3 pos, bool sailRight)
    {
        float zMin = MathF.Min(spawnZRandMin, spawnZRandMax);
        float span = MathF.Abs(spawnZRandMax - spawnZRandMin);
        int lanes = Math.Max(2, spawnLaneCount);
        float spacing = span / (lanes - 1);
        if (spacing <= 0.001f) return pos + new Vector3(0f, 0f, zMin);
        int s;
        if (sailRight)
        {
            s = _leftToRightLaneSequence;
            _leftToRightLaneSequence = (s + 1) % lanes;
        }
        else
        {
            s = _rightToLeftLaneSequence;
            _rightToLeftLaneSequence = (s + 1) % lanes;
        }
        int stride = FindCoprimeLaneStride(lanes);
        int lane = (int)(((sailRight ? 0L : lanes / 2) + (long)s * stride) % lanes);
        float j = MathF.Min(MathF.Max(0f, spawnLaneJitter), 0.2f * spacing);
        float jitter = j > 0f ? EngineRandom.Range(-j, j) : 0f;
        return pos + new Vector3(0f, 0f, zMin + span * Mathf.Clamp01(lane / (float)(lanes - 1)) + jitter);
    }

    private void DropHandlers(Ship ship, bool keepReadyForPool)
    {
        ship.Destroyed -= _onDestroyed;
        ship.Sunk -= _onSunk;
        ship.Escaped -= _onEscaped;
        if (!keepReadyForPool) ship.ReadyForPool -= _onReadyForPool;
    }

    private void OnShipDestroyed(Ship ship)
    {
        if (ship.IsHostileFlag)
        {
            TutorialRuntime.Raise(TutorialSignal.HostileDestroyed, 0);
            if (!ship.DestroyedByPlayerGun) Brinehold.Audio.GameAudio.Play(Brinehold.Audio.GameAudioKey.Kill, ship, ship.Transform.Position, true);
        }
        ShowShipDestroyedToast(ship);
    }

    private static void ShowShipDestroyedToast(Ship ship)
    {
        var name = ship.Data?.DisplayName;
        if (string.IsNullOrWhiteSpace(name)) name = "کشتی";
        BattleNotices.Show(name + " " + (ship.IsHostileFlag ? "دشمن" : "خودی") + " نابود شد.", ToastTone.Error);
    }

    private void OnShipSunk(Ship ship)
    {
        if (ship.IsHostileFlag && ship.Data is { } type && GameManager.Instance is { } gm && IsAlive(gm))
        {
            var day = DayManager.Active is { } d && IsAlive(d) ? d : null;
            if (day is null || !day.TryGrantHostileSinkOil(ship)) gm.Wallet?.AddOil(type.OilRewardOnSink);
        }
        DropHandlers(ship, keepReadyForPool: true);
    }

    private void OnShipEscaped(Ship ship)
    {
        if (!ship.IsHostileFlag) TutorialRuntime.Raise(TutorialSignal.FriendlyEscaped, 0);
        DropHandlers(ship, keepReadyForPool: false);
        ReleaseToOwningPool(ship);
    }

    private void OnShipReadyForPool(Ship ship) => Release(ship);

    private void ReleaseToOwningPool(Ship ship)
    {
        if (!_leasedPools.Remove(ship, out var pool)) return;
        pool.Release(ship, false);
    }
}
