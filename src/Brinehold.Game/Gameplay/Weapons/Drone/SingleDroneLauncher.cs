/*
 * Turns a fire request into one or more pooled drones. FireAt checks the setup and the distance,
 * then either queues the shot, refuses it, or takes ammunition and launches the volley; a queued
 * shot waits in FireWhenReadyRoutine and goes through FireAt again. A refused or expired shot
 * still invokes the impact callback, so a caller waiting on it is not left hanging. Each drone
 * returns to the pool through its own release callback. GetImpactWarningDuration repeats the
 * flight's timing formula and must be kept in step with SingleDrone.
 */
using System.Collections;

namespace Brinehold.Gameplay;

/// <summary>
/// Fires the attack drone: one drone per shot from a pool (a pair with a volley card), one drone
/// of ammunition per shot, and a shot queued when the next drone is almost reloaded.
/// </summary>
public sealed partial class SingleDroneLauncher : Behaviour, ISeaStrikeLauncher
{
    public SingleDrone? dronePrefab;
    public SingleDroneData? droneData;
    public WeaponUpgradeData? upgradeData;
    public Camera? launchCamera;
    public int poolPrewarm;
    public float minTargetDistanceFromCamera;
    public float volleySpawnSideSpacing;
    public float volleySpawnDepthJitter;
    public float queuedShotReadyThreshold;
    public float notReadyToastCooldownSeconds;
    public float targetLockRaycastDistance;

    private SimplePool<SingleDrone>? _pool;
    private WeaponResources? _resources;
    private Coroutine? _queuedShotRoutine;
    private float _nextNotReadyToastTime;
    /// <summary>
    /// Advanced by FireAt through a ref argument, while ReadyVolleyCount passes it by value, so
    /// asking for the next volley's size doesn't use it up.
    /// </summary>
    private int _volleyShotCounter;
    private readonly Dictionary<SingleDrone, Action> _releaseCallbacks = new(ReferenceEqualityComparer.Instance);

    public SingleDroneLauncher()
    {
        poolPrewarm = 4;
        minTargetDistanceFromCamera = 10f;
        volleySpawnSideSpacing = 9f;
        volleySpawnDepthJitter = 4f;
        queuedShotReadyThreshold = 0.9f;
        notReadyToastCooldownSeconds = 1.1f;
        targetLockRaycastDistance = 2000f;
    }

    internal SimplePool<SingleDrone>? Pool => _pool;
    internal bool HasQueuedShot => _queuedShotRoutine is not null;

    /// <summary>
    /// The only place the pool is made: prefab and data must both be set by now, since SetData
    /// creates no pool later and FireAt refuses without one.
    /// </summary>
    protected override void Awake()
    {
        if (IsAlive(dronePrefab) && droneData is not null)
            _pool = new SimplePool<SingleDrone>(dronePrefab!, Transform, Math.Max(0, poolPrewarm));
    }

    public void SetResources(WeaponResources? resources) => _resources = resources;
    public void SetUpgradeData(WeaponUpgradeData? data) => upgradeData = data;
    public void SetData(SingleDroneData? data) => droneData = data;

    /// <summary>
    /// A destroyed store reads as null, which FireAt treats like having none: the shot is fired
    /// without an ammunition check.
    /// </summary>
    private WeaponResources? Resources => IsAlive(_resources) ? _resources : null;

    private Camera? LaunchCamera => IsAlive(launchCamera) ? launchCamera : Camera.Main;

    public int ReadyVolleyCount =>
        WeaponPowerupModifiers.GetReadyVolleyCount(WeaponPowerupModifiers.Get(WeaponType.SingleDrone), _volleyShotCounter);

    public WeaponUpgradeLevel? GetCurrentUpgradeLevel() => WeaponUpgradeRows.Current(upgradeData, WeaponType.SingleDrone);

    public bool FireAt(Vector3 worldPoint, Action? onImpactReached) => FireAt(TargetLockData.FromPoint(worldPoint), onImpactReached);

    /// <summary>
    /// True means the shot was launched or queued. All checks that need no ammunition come before
    /// TryConsume, so a shot refused by them costs nothing.
    /// </summary>
    public bool FireAt(TargetLockData targetLock, Action? onImpactReached)
    {
        if (droneData is null || _pool is null) return Refuse(onImpactReached);
        var cam = LaunchCamera;
        if (cam is null) return Refuse(onImpactReached);
        var p = targetLock.CurrentPoint;
        var c = cam.Transform.Position;
        float dx = p.X - c.X, dz = p.Z - c.Z;
        // Compares squared flat distances, so camera height plays no part: with the default 10, a
        // point 6 across and 7 ahead (85 against 100) is refused.
        if (dx * dx + dz * dz < minTargetDistanceFromCamera * minTargetDistanceFromCamera) return Refuse(onImpactReached);

        var resources = Resources;
        if (resources is not null && !resources.CanFire(WeaponType.SingleDrone))
        {
            if (CanQueueShot())
            {
                _queuedShotRoutine = StartCoroutine(FireWhenReadyRoutine(targetLock, onImpactReached));
                // A routine that fired in its first step has already cleared its handle.
                if (_queuedShotRoutine.IsDone) _queuedShotRoutine = null;
                return true;
            }
            ShowNotReadyToast();
            return Refuse(onImpactReached);
        }

        int shotId = 0;
        // Taken once for the whole volley, and each drone of it carries the same shot id. Without
        // a resource store the id stays 0.
        if (resources is not null && !resources.TryConsume(WeaponType.SingleDrone, out shotId)) return Refuse(onImpactReached);

        var powerups = WeaponPowerupModifiers.Get(WeaponType.SingleDrone);
        int count = WeaponPowerupModifiers.GetVolleyCountForShot(powerups, ref _volleyShotCounter);
        for (int i = 0; i < count; i++)
        {
            // Drones with a locked target all share it; otherwise each gets its own point around
            // the aim point.
            var droneLock = targetLock.HasTarget ? targetLock : TargetLockData.FromPoint(GetVolleyTarget(p, i, count));
            var drone = _pool.Get();
            drone.Launch(droneData, droneLock, cam, GetCurrentUpgradeLevel(), powerups, GetVolleySpawnOffset(i, count),
                ReleaseCallback(drone), onImpactReached, shotId);
        }
        return true;
    }

    /// <summary>
    /// Lets FireAt report the end of the shot and return false in one step.
    /// </summary>
    private static bool Refuse(Action? onImpactReached)
    {
        onImpactReached?.Invoke();
        return false;
    }

    // One release callback per pooled drone, made once, so a shot allocates nothing.
    private Action ReleaseCallback(SingleDrone drone)
    {
        if (_releaseCallbacks.TryGetValue(drone, out var callback)) return callback;
        callback = () =>
        {
            // Read before the reset so that the pool is told the state the drone was in when its
            // flight ended.
            bool deactivating = drone.IsDeactivating;
            drone.ResetForPool();
            _pool?.Release(drone, deactivating);
        };
        _releaseCallbacks[drone] = callback;
        return callback;
    }

    /// <summary>The aim point of drone <paramref name="index"/> of a volley: 2.2 units from the centre, spread round world up.</summary>
    public static Vector3 GetVolleyTarget(Vector3 center, int index, int count)
    {
        if (count < 2) return center;
        // For two drones the angles are 0 and half a turn, which puts the points 2.2 units either
        // side of the centre along Z.
        float theta = 2f * MathF.PI * index / count;
        return center + 2.2f * new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
    }

    /// <summary>x sideways, y along the camera: fixed slots for a volley, a random spot for a single drone (x drawn first).</summary>
    public Vector2 GetVolleySpawnOffset(int index, int count)
    {
        if (count > 1)
        {
            float jitter = MathF.Max(0f, volleySpawnDepthJitter);
            // Slots are centred on zero: two drones at the default spacing of 9 and jitter of 4
            // get (-4.5, 4) and (4.5, -4).
            return new Vector2(MathF.Max(0f, volleySpawnSideSpacing) * (index - (count - 1) * 0.5f), index % 2 == 0 ? jitter : -jitter);
        }
        float x = EngineRandom.Range(-volleySpawnSideSpacing, volleySpawnSideSpacing);
        float y = EngineRandom.Range(-volleySpawnDepthJitter, volleySpawnDepthJitter);
        return new Vector2(x, y);
    }

    /// <summary>
    /// One shot can wait at a time, and only when the reload has reached the threshold, which is
    /// held within 0 to 1.
    /// </summary>
    public bool CanQueueShot()
    {
        var resources = Resources;
        return resources is not null && _queuedShotRoutine is null
               && resources.IsReloadAlmostReady(WeaponType.SingleDrone, Mathf.Clamp01(queuedShotReadyThreshold));
    }

    /// <summary>
    /// Waits for the reload, then fires at the lock it was given. It gives up half a second after
    /// the expected time, so 0.3 seconds left means at most about 0.8 of waiting, and it also stops
    /// when the resource store is gone.
    /// </summary>
    private IEnumerator FireWhenReadyRoutine(TargetLockData targetLock, Action? onImpactReached)
    {
        var resources = Resources;
        float maxWait = resources is not null ? resources.GetSecondsUntilNextShotReady(WeaponType.SingleDrone) + 0.5f : 0f;
        float waited = 0f;
        while (Resources is { } r && !r.CanFire(WeaponType.SingleDrone) && waited < maxWait)
        {
            waited += Time.DeltaTime;
            yield return null;
        }
        // Cleared before firing or giving up, so another shot can be queued from then on.
        _queuedShotRoutine = null;
        if (Resources is { } ready && ready.CanFire(WeaponType.SingleDrone))
        {
            FireAt(targetLock, onImpactReached);
            yield break;
        }
        ShowNotReadyToast();
        onImpactReached?.Invoke();
    }

    /// <summary>
    /// Uses unscaled time, so slow motion or a pause doesn't stretch the gap between notices. With
    /// the default 1.1, a notice at 10.0 holds back others until 11.1.
    /// </summary>
    public void ShowNotReadyToast()
    {
        float now = Time.UnscaledTime;
        if (now < _nextNotReadyToastTime) return;
        _nextNotReadyToastTime = now + MathF.Max(0.1f, notReadyToastCooldownSeconds);
        BattleNotices.ShowWeaponNotReady();
    }

    /// <summary>
    /// Without the target lock powerup the result is false with a default lock, and no ray is cast.
    /// </summary>
    public bool TryGetTargetLock(Ray aimRay, out TargetLockData targetLock)
    {
        targetLock = default;
        if (!WeaponPowerupModifiers.Get(WeaponType.SingleDrone).TargetLock) return false;
        return TargetLockResolver.TryGetTargetLock(aimRay, targetLockRaycastDistance, out targetLock);
    }

    /// <summary>Seconds until a drone fired now at the point would land (scatter, volley offsets and the last frame left out).</summary>
    public float GetImpactWarningDuration(Vector3 worldPoint)
    {
        var data = droneData;
        if (data is null) return 1f;
        var target = new Vector3(worldPoint.X, data.WaterSurfaceY, worldPoint.Z);
        float cruiseY = data.WaterSurfaceY + data.CruiseAltitudeAboveWater;
        var spawn = EstimateSpawnPosition(target, cruiseY);
        var diveStart = EstimateDiveStartPoint(spawn, target, cruiseY, data.DiveTriggerDistance);
        var level = GetCurrentUpgradeLevel();
        float speed = WeaponPowerupModifiers.Get(WeaponType.SingleDrone)
            .ApplySpeed(level is not null && level.CurrentSpeed > 0f ? level.CurrentSpeed : data.CruiseSpeed);
        var resources = Resources;
        // The reload wait is added only when FireAt would queue the shot. With 0.4 seconds to
        // wait, 70 units of cruise at speed 35 and a dive of 1 second, the result is 0.4 + 2 + 1 =
        // 3.4.
        float wait = resources is not null && !resources.CanFire(WeaponType.SingleDrone) && CanQueueShot()
            ? resources.GetSecondsUntilNextShotReady(WeaponType.SingleDrone)
            : 0f;
        float dx = diveStart.X - spawn.X, dz = diveStart.Z - spawn.Z;
        float flight = MathF.Sqrt(dx * dx + dz * dz) / MathF.Max(0.1f, speed) + MathF.Max(0.05f, data.DiveDuration);
        return wait + MathF.Max(0.05f, flight);
    }

    /// <summary>
    /// Mirrors SingleDrone.SpawnPosition with a zero spawn offset, including the 30 units behind
    /// the target without a camera. Needs droneData to be set.
    /// </summary>
    public Vector3 EstimateSpawnPosition(Vector3 target, float cruiseY)
    {
        var cam = LaunchCamera;
        var data = droneData!;
        if (cam is null) return new Vector3(target.X, cruiseY, target.Z - 30f);
        var t = cam.Transform;
        var pos = t.Position + SingleDrone.FlatForward(t) * data.SpawnAlongCamera + SingleDrone.FlatRight(t) * data.SpawnSideOffset;
        pos.Y = cruiseY;
        return pos;
    }

    public static Vector3 EstimateDiveStartPoint(Vector3 start, Vector3 target, float cruiseY, float diveTriggerDistance) =>
        SingleDrone.DiveStartPoint(start, target, cruiseY, diveTriggerDistance);
}
