/*
 * Turns a fire request into missiles in flight. FireAt looks up the weapon's data and pool, then
 * launches, queues or refuses the shot; LaunchMissile takes a missile from the pool, resolves its
 * pose and hands it the callback that brings it back. Ammunition and reload state live in the
 * WeaponResources given through SetResources, and without one shots are not limited.
 * GetImpactWarningDuration predicts the flight beforehand, so its choice of prefab, speed and
 * launch point has to stay in step with the launch code.
 */
using System.Collections;

namespace Brinehold.Gameplay;

/// <summary>
/// Launcher of both missile tracks: checks range and ammunition, queues a shot that is almost
/// reloaded, fires volleys, picks the launch pose the location prescribes and takes missiles from
/// the right pool.
/// </summary>
public sealed partial class MissileLauncher : Behaviour, ISeaStrikeLauncher
{
    public Missile? missilePrefab;
    /// <summary>
    /// When this is not set, the second track flies missilePrefab; Awake and GetFlightPrefab both
    /// apply that rule and must agree.
    /// </summary>
    public Missile? missile2Prefab;
    public MissileData? missileData;
    public MissileData? missile2Data;
    public WeaponUpgradeData? upgradeData;
    public WeaponUpgradeData? missile2UpgradeData;
    public WeaponType activeWeapon;
    public Camera? trajectoryCamera;
    public int poolPrewarm;
    public float minTargetDistanceFromCamera;
    public float queuedShotReadyThreshold;
    public float notReadyToastCooldownSeconds;
    public float volleyLaunchDelaySeconds;
    public float targetLockRaycastDistance;
    /// <summary>The location-specific missile templates, found by the object name a location's missile key gives.</summary>
    public Missile?[] locationMissileTemplates = [];

    private SimplePool<Missile>? _pool;
    private SimplePool<Missile>? _missile2Pool;
    /// <summary>
    /// Location pools are built on demand by GetPool, and the prefab fields below record which
    /// template each was built from.
    /// </summary>
    private SimplePool<Missile>? _locationMissilePool;
    private SimplePool<Missile>? _locationMissile2Pool;
    private Missile? _locationMissilePrefab;
    private Missile? _locationMissile2Prefab;
    /// <summary>
    /// Only its parity matters: it decides from which side of the camera the next aircraft missile
    /// starts.
    /// </summary>
    private int _aircraftLaunchCounter;
    private WeaponResources? _resources;
    private Coroutine? _queuedShotRoutine;
    private float _nextNotReadyToastTime;
    /// <summary>
    /// Counted per track, so shots of one missile type do not move the other's volley rhythm.
    /// </summary>
    private int _missileVolleyShotCounter;
    private int _missile2VolleyShotCounter;

    public MissileLauncher()
    {
        activeWeapon = WeaponType.Missile;
        poolPrewarm = 4;
        minTargetDistanceFromCamera = 12f;
        queuedShotReadyThreshold = 0.9f;
        notReadyToastCooldownSeconds = 1.1f;
        volleyLaunchDelaySeconds = 0.12f;
        targetLockRaycastDistance = 2000f;
    }

    public MissileData? Data => missileData;
    public MissileData? Missile2Data => missile2Data;

    /// <summary>True while a shot waits for its missile to reload.</summary>
    public bool HasQueuedShot => _queuedShotRoutine is { IsDone: false };

    protected override void Awake()
    {
        // Inactive managers are found too, so a second one is not added beside a manager that is
        // merely switched off.
        if (FindFirstObjectByType<WeaponManager>(includeInactive: true) is null) GameObject.AddComponent<WeaponManager>();
        if (IsAlive(missilePrefab)) _pool = new SimplePool<Missile>(missilePrefab!, Transform, poolPrewarm);
        // Each track gets its own pool even when both share one prefab.
        var second = IsAlive(missile2Prefab) ? missile2Prefab : missilePrefab;
        if (IsAlive(second)) _missile2Pool = new SimplePool<Missile>(second!, Transform, poolPrewarm);
    }

    public bool FireAt(Vector3 worldPoint, Action? onImpactReached) => FireAt(TargetLockData.FromPoint(worldPoint), activeWeapon, onImpactReached);

    public bool FireAt(TargetLockData targetLock, Action? onImpactReached) => FireAt(targetLock, activeWeapon, onImpactReached);

    /// <summary>
    /// Lock-on depends on the active weapon's powerup. Without it the result is false with a
    /// default lock, and no ray is cast.
    /// </summary>
    public bool TryGetTargetLock(Ray aimRay, out TargetLockData targetLock)
    {
        targetLock = default;
        if (!WeaponPowerupModifiers.Get(activeWeapon).TargetLock) return false;
        return TargetLockResolver.TryGetTargetLock(aimRay, targetLockRaycastDistance, out targetLock);
    }

    public float GetImpactWarningDuration(Vector3 worldPoint) => GetImpactWarningDuration(worldPoint, activeWeapon);

    /// <summary>
    /// Returns true when the shot was launched or queued. On refusal the impact callback runs at
    /// once through Refuse, so a caller waiting for an impact is not left hanging. In a volley,
    /// each missile receives the same callback.
    /// </summary>
    public bool FireAt(TargetLockData targetLock, WeaponType weapon, Action? onImpactReached)
    {
        var data = GetData(weapon);
        var pool = GetPool(weapon);
        if (data is null || pool is null) return Refuse(onImpactReached);
        var cam = IsAlive(trajectoryCamera) ? trajectoryCamera : Camera.Main;
        if (cam is null) return Refuse(onImpactReached);
        var p = targetLock.CurrentPoint;
        var c = cam.Transform.Position;
        // Height is left out, so this is the distance over the sea plane. A camera at (0, 30, 0)
        // and a point at (3, 0, 4) are 5 apart, which the default minimum of 12 refuses.
        float dx = p.X - c.X, dz = p.Z - c.Z;
        if (MathF.Sqrt(dx * dx + dz * dz) < minTargetDistanceFromCamera) return Refuse(onImpactReached);

        if (_resources is null || _resources.CanFire(weapon))
        {
            int shotId = 0;
            // Called once per request, so a volley of any size makes one ammunition request and
            // its missiles share one shotId.
            if (_resources is not null && !_resources.TryConsume(weapon, out shotId)) return Refuse(onImpactReached);
            var powerups = WeaponPowerupModifiers.Get(weapon);
            // Comes after the ammunition was taken, so a refused shot cannot advance the volley
            // counter.
            int n = weapon == WeaponType.Missile2
                ? WeaponPowerupModifiers.GetVolleyCountForShot(powerups, ref _missile2VolleyShotCounter)
                : WeaponPowerupModifiers.GetVolleyCountForShot(powerups, ref _missileVolleyShotCounter);
            if (n < 2) LaunchMissile(pool, data, targetLock, cam, weapon, powerups, shotId, onImpactReached);
            else StartCoroutine(LaunchMissileVolleyRoutine(pool, data, targetLock, cam, weapon, powerups, n, shotId, onImpactReached));
            return true;
        }
        // Reached only when resources exist and the weapon cannot fire yet.
        if (CanQueueShot(weapon))
        {
            _queuedShotRoutine = StartCoroutine(FireWhenReadyRoutine(targetLock, weapon, onImpactReached));
            return true;
        }
        ShowNotReadyToast();
        return Refuse(onImpactReached);
    }

    private static bool Refuse(Action? onImpactReached)
    {
        onImpactReached?.Invoke();
        return false;
    }

    /// <summary>
    /// Allows one waiting shot at a time for the whole launcher, whichever track it belongs to.
    /// Without resources there is no reload to wait for.
    /// </summary>
    private bool CanQueueShot(WeaponType weapon)
    {
        if (_resources is null || HasQueuedShot) return false;
        return _resources.IsReloadAlmostReady(weapon, queuedShotReadyThreshold);
    }

    /// <summary>
    /// Keeps the lock rather than a point, so a target that moves during the wait is still hit
    /// where it is when the shot goes off.
    /// </summary>
    private IEnumerator FireWhenReadyRoutine(TargetLockData targetLock, WeaponType weapon, Action? onImpactReached)
    {
        // Gives up half a second after the predicted reload: with 0.4 seconds left it waits at
        // most about 0.9. Without a limit the coroutine would run on if the weapon never became
        // ready.
        float maxWait = _resources is not null ? _resources.GetSecondsUntilNextShotReady(weapon) + 0.5f : 0f;
        float waited = 0f;
        while (_resources is not null && !_resources.CanFire(weapon) && waited < maxWait)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        // Cleared before FireAt, because this coroutine is still running and HasQueuedShot would
        // otherwise block a new queued shot.
        _queuedShotRoutine = null;
        if (_resources is null || _resources.CanFire(weapon))
        {
            // Goes through the full check again, so range, data and pool are judged as they are
            // now. FireAt also takes over the duty to run the callback if it refuses.
            FireAt(targetLock, weapon, onImpactReached);
        }
        else
        {
            ShowNotReadyToast();
            onImpactReached?.Invoke();
        }
    }

    private void ShowNotReadyToast()
    {
        // Unscaled time lets the cooldown run on while game time is slowed or paused. The gap is
        // at least 0.1 seconds, whatever the setting.
        if (Time.UnscaledTime < _nextNotReadyToastTime) return;
        _nextNotReadyToastTime = Time.UnscaledTime + MathF.Max(0.1f, notReadyToastCooldownSeconds);
        BattleNotices.ShowWeaponNotReady();
    }

    private IEnumerator LaunchMissileVolleyRoutine(SimplePool<Missile> pool, MissileData data, TargetLockData targetLock, Camera cam,
        WeaponType weapon, WeaponPowerupStats powerups, int volleyCount, int ammoShotId, Action? onImpactReached)
    {
        for (int i = 0; i < volleyCount; i++)
        {
            // Checked anew for each missile. While the target lives, all of them share the lock;
            // if it is lost in mid-volley, the rest spread around the fallback point.
            var lockForThis = targetLock.HasTarget ? targetLock : TargetLockData.FromPoint(GetVolleyTarget(targetLock.CurrentPoint, i, volleyCount));
            LaunchMissile(pool, data, lockForThis, cam, weapon, powerups, ammoShotId, onImpactReached);
            // No wait follows the last missile, and a delay of zero or less launches the whole
            // volley in one go.
            if (i < volleyCount - 1 && volleyLaunchDelaySeconds > 0f) yield return new WaitForSeconds(volleyLaunchDelaySeconds);
        }
    }

    /// <summary>
    /// Spreads the points evenly on a level circle of radius 1.8. With a count of 3 the angles are
    /// 0, 120 and 240 degrees, and index 0 lands at the centre plus (0, 0, 1.8). A count below 2
    /// keeps the centre.
    /// </summary>
    public static Vector3 GetVolleyTarget(Vector3 center, int index, int count)
    {
        if (count < 2) return center;
        return center + Vector3.Transform(Vector3.UnitZ, Rotation.AngleAxis(360f / count * index, Vector3.UnitY)) * 1.8f;
    }

    private void LaunchMissile(SimplePool<Missile> pool, MissileData data, TargetLockData targetLock, Camera cam, WeaponType weapon,
        WeaponPowerupStats powerups, int ammoShotId, Action? onImpactReached)
    {
        var m = pool.Get();
        // Resolved per missile, so aircraft volleys alternate sides from one missile to the next.
        ResolveLaunchPose(cam, out var position, out var rotation, out bool fixedPose);
        bool aircraft = ActiveCameraSettings()?.AircraftMissileLaunch ?? false;
        var row = GetCurrentUpgradeLevel(weapon);
        // The callback must be given the pool this missile was taken from, or it would be released
        // into the wrong one.
        m.Launch(data, targetLock, cam, position, rotation, fixedPose, row, powerups, m.GetPoolReturnCallback(pool), onImpactReached, ammoShotId, aircraft);
    }

    /// <summary>
    /// Gives null without a live game manager or an active location; callers then use the plain
    /// camera pose.
    /// </summary>
    private static LocationCameraSettings? ActiveCameraSettings()
    {
        var gm = GameManager.Instance;
        if (!IsAlive(gm)) return null;
        return gm!.ActiveLocation?.CameraSettings;
    }

    /// <summary>
    /// Tries three poses in order: an offset from the camera for aircraft launches, the location's
    /// fixed world point, then the camera itself. The aircraft pose wins over the fixed point and
    /// is reported as fixed too. With no camera the last resort is the world origin without
    /// rotation.
    /// </summary>
    private void ResolveLaunchPose(Camera? cam, out Vector3 position, out Quaternion rotation, out bool useFixedLaunchPose)
    {
        var settings = ActiveCameraSettings();
        if (settings is not null && settings.AircraftMissileLaunch && cam is not null)
        {
            position = cam.Transform.TransformPoint(GetAircraftLaunchOffset(settings));
            rotation = cam.Transform.Rotation;
            useFixedLaunchPose = true;
            // Advanced after the offset was read. GetImpactWarningDuration reads the same offset
            // without advancing it, so it measures from the side the next missile will use.
            _aircraftLaunchCounter++;
            return;
        }
        if (settings is not null)
        {
            useFixedLaunchPose = settings.UseFixedMissileLaunchPoint;
            if (useFixedLaunchPose)
            {
                position = settings.MissileLaunchWorldPosition;
                rotation = settings.MissileLaunchWorldRotation;
                return;
            }
        }
        else
        {
            useFixedLaunchPose = false;
        }
        position = cam is not null ? cam.Transform.Position : Vector3.Zero;
        rotation = cam is not null ? cam.Transform.Rotation : Quaternion.Identity;
    }

    /// <summary>
    /// The sign of the configured X does not matter: 4 and -4 both give -4 on even counts and 4 on
    /// odd ones.
    /// </summary>
    private Vector3 GetAircraftLaunchOffset(LocationCameraSettings settings)
    {
        var o = settings.AircraftMissileLaunchOffset;
        float x = MathF.Abs(o.X);
        return new Vector3(_aircraftLaunchCounter % 2 == 0 ? -x : x, o.Y, o.Z);
    }

    /// <summary>
    /// Any weapon other than Missile2 is turned into Missile, so this method can only set one of
    /// the two tracks.
    /// </summary>
    public void SetActiveWeapon(WeaponType weapon) => activeWeapon = weapon == WeaponType.Missile2 ? WeaponType.Missile2 : WeaponType.Missile;
    public void SetResources(WeaponResources? resources) => _resources = resources;
    public void SetData(MissileData? data) => missileData = data;
    public void SetMissile2Data(MissileData? data) => missile2Data = data;
    public void SetUpgradeData(WeaponUpgradeData? data) => upgradeData = data;

    public void SetUpgradeData(WeaponType weapon, WeaponUpgradeData? data)
    {
        if (weapon == WeaponType.Missile2) missile2UpgradeData = data;
        else upgradeData = data;
    }

    /// <summary>
    /// The counter is passed by value, so asking for the next volley size does not advance it.
    /// </summary>
    public int GetReadyVolleyCount(WeaponType weapon) =>
        WeaponPowerupModifiers.GetReadyVolleyCount(WeaponPowerupModifiers.Get(weapon),
            weapon == WeaponType.Missile2 ? _missile2VolleyShotCounter : _missileVolleyShotCounter);

    public MissileData? GetData(WeaponType weapon) => weapon == WeaponType.Missile2 ? missile2Data : missileData;

    /// <summary>
    /// Falls back to a table from WeaponUpgradeData when none was assigned. GetCurrentUpgradeLevel
    /// treats generated tables differently.
    /// </summary>
    public WeaponUpgradeData? GetUpgradeData(WeaponType weapon)
    {
        var t = weapon == WeaponType.Missile2 ? missile2UpgradeData : upgradeData;
        return t ?? WeaponUpgradeData.GetFallback(weapon == WeaponType.Missile2 ? WeaponType.Missile2 : WeaponType.Missile);
    }

    public WeaponUpgradeLevel? GetCurrentUpgradeLevel(WeaponType weapon)
    {
        var table = GetUpgradeData(weapon);
        if (table is null) return null;
        var gm = GameManager.Instance;
        // Without a live game manager or a save the level counts as 1.
        int level = IsAlive(gm) && gm!.Save is { } save ? save.GetWeaponLevel(weapon == WeaponType.Missile2 ? 2 : 1) : 1;
        // A generated table at level 1 stands for no upgrade. The null makes
        // GetImpactWarningDuration use a speed of 1.
        if (table.IsGeneratedFallback && level <= 1) return null;
        return table.GetLevel(level);
    }

    /// <summary>
    /// Compares the location's trimmed key with the names of the live templates, case included, and
    /// takes the first match. Null tells the callers to use the default prefabs.
    /// </summary>
    private Missile? FindLocationTemplate(WeaponType weapon)
    {
        var gm = GameManager.Instance;
        if (!IsAlive(gm) || gm!.ActiveLocation is not { } location) return null;
        string key = weapon == WeaponType.Missile2 ? location.Missile2Prefab : location.MissilePrefab;
        if (string.IsNullOrWhiteSpace(key) || locationMissileTemplates is null) return null;
        foreach (var t in locationMissileTemplates)
        {
            if (IsAlive(t) && string.Equals(t!.GameObject.Name, key.Trim(), StringComparison.Ordinal)) return t;
        }
        return null;
    }

    /// <summary>
    /// Builds a location pool on first use and again only when the template object changes.
    /// Missiles still flying from a replaced pool go back to that pool, because each remembers its
    /// own.
    /// </summary>
    public SimplePool<Missile>? GetPool(WeaponType weapon)
    {
        var template = FindLocationTemplate(weapon);
        bool second = weapon == WeaponType.Missile2;
        if (template is null) return second ? _missile2Pool : _pool;
        if (second)
        {
            if (_locationMissile2Pool is null || !ReferenceEquals(_locationMissile2Prefab, template))
            {
                _locationMissile2Pool = new SimplePool<Missile>(template, Transform, poolPrewarm);
                _locationMissile2Prefab = template;
            }
            return _locationMissile2Pool;
        }
        if (_locationMissilePool is null || !ReferenceEquals(_locationMissilePrefab, template))
        {
            _locationMissilePool = new SimplePool<Missile>(template, Transform, poolPrewarm);
            _locationMissilePrefab = template;
        }
        return _locationMissilePool;
    }

    /// <summary>
    /// Follows the same choice as GetPool without building a pool, so a forecast asks the prefab
    /// that would really fly.
    /// </summary>
    public Missile? GetFlightPrefab(WeaponType weapon)
    {
        var template = FindLocationTemplate(weapon);
        if (template is not null) return template;
        if (weapon == WeaponType.Missile2) return IsAlive(missile2Prefab) ? missile2Prefab : missilePrefab;
        return missilePrefab;
    }

    /// <summary>
    /// Estimates the seconds until impact as the reload wait plus the flight time; without weapon
    /// data it answers 1.
    /// </summary>
    public float GetImpactWarningDuration(Vector3 worldPoint, WeaponType weapon)
    {
        var data = GetData(weapon);
        if (data is null) return 1f;
        var row = GetCurrentUpgradeLevel(weapon);
        // A missing row or a speed of zero or less counts as 1, which also keeps a useless value
        // out of the division below.
        float s = row is not null && row.CurrentSpeed > 0f ? row.CurrentSpeed : 1f;
        float m = WeaponPowerupModifiers.Get(weapon).ApplySpeed(s);
        float wait = 0f;
        // The wait is added only when FireAt would queue the shot; a shot that would be refused
        // gets the flight time alone.
        if (_resources is not null && !_resources.CanFire(weapon) && CanQueueShot(weapon)) wait = _resources.GetSecondsUntilNextShotReady(weapon);
        var cam = IsAlive(trajectoryCamera) ? trajectoryCamera : Camera.Main;
        var settings = ActiveCameraSettings();
        bool aircraft = false;
        float distance = 0f;
        if (settings is not null && settings.AircraftMissileLaunch && cam is not null)
        {
            aircraft = true;
            distance = Vector3.Distance(cam.Transform.TransformPoint(GetAircraftLaunchOffset(settings)), worldPoint);
        }
        var template = GetFlightPrefab(weapon);
        if (template is not null) return wait + template.GetFlightDuration(data, m, distance, aircraft);
        // Without a prefab to ask, the fall time is divided by the speed: 3 seconds at speed 1.5
        // gives 2. The floor is 0.05 seconds.
        return wait + MathF.Max(0.05f, data.FallTime / m);
    }
}
