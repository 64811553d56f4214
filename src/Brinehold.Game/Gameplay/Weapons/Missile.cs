/*
 * Runs one pooled missile from its launch pose to its return to the pool. Launch begins a new
 * flight, stores the pose and the aircraft mode, readies colliders, particles and trails, and
 * starts the flight coroutine with the generation it was given. Later steps compare that
 * generation with the current one, so steps of an earlier flight stop. The callback from
 * GetPoolReturnCallback resets the missile and releases it to its home pool.
 */
using System.Collections;
using Brinehold.Audio;

namespace Brinehold.Gameplay;

/// <summary>
/// The pooled guided missile of both missile tracks. It follows a cubic path built once at launch
/// against a fixed flight time, its last control point re-read each frame for a locked target.
/// </summary>
public sealed partial class Missile : GuidedMunition<MissileData>
{
    public const int MaxDamagedShips = 16;

    public float aircraftCruiseSpeed;
    public float aircraftMinFlightTime;
    public float aircraftMaxFlightTime;
    public float aircraftFastestFlightTime;
    public float aircraftReleaseDistance;
    public float aircraftDescentFraction;
    public float aircraftWaterClearance;
    public float aircraftWeaveWidth;
    public float aircraftWeaveHeight;
    public float aircraftWeaveCycles;
    public float aircraftBankDegrees;

    /// <summary>
    /// Static, so the missiles share one cooldown for the intercept toast instead of each keeping
    /// its own.
    /// </summary>
    private static float s_nextInterceptToastTime;
    // Physics queries of all missiles run on the main thread one at a time and fill this buffer.
    private static readonly Collider[] s_overlap = new Collider[16];

    private bool _useFixedLaunchPose;
    private Vector3 _launchPosition;
    private Quaternion _launchRotation = Quaternion.Identity;
    private bool _aircraftFlight;
    private float _weavePhase;
    private Vector3 _weaveRight;
    private Vector3 _waterEntry;
    private readonly Ship?[] _damaged = new Ship?[MaxDamagedShips];
    private SimplePool<Missile>? _homePool;
    private Action? _returnToPool;
    private Collider[]? _colliders;
    private ParticleSystem[]? _particleSystems;
    private TrailRenderer[]? _trails;

    public Missile()
    {
        impactShakeMagnitude = 0.16f;
        impactShakeDuration = 0.2f;
        interceptShakeMagnitude = 0.14f;
        interceptShakeDuration = 0.14f;
        interceptRecycleDelay = 0.45f;
        aircraftCruiseSpeed = 210f;
        aircraftMinFlightTime = 3f;
        aircraftMaxFlightTime = 4f;
        aircraftFastestFlightTime = 2f;
        aircraftReleaseDistance = 110f;
        aircraftDescentFraction = 0.5f;
        aircraftWaterClearance = 7f;
        aircraftWeaveWidth = 2.2f;
        aircraftWeaveHeight = 0.35f;
        aircraftWeaveCycles = 1.4f;
        aircraftBankDegrees = 5f;
    }

    /// <summary>
    /// The cooldown is an absolute time, so a value left from an earlier session could hold back
    /// toasts in a new one. Clearing the buffer also drops its references to old colliders.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    public static void ResetStatics()
    {
        s_nextInterceptToastTime = 0f;
        Array.Clear(s_overlap);
    }

    /// <summary>The generation of the current flight; a step started with another generation is stale.</summary>
    public int FlightGeneration => _flightGen;

    /// <summary>The point the flight aims at (after scatter), for tests and the HUD's markers.</summary>
    public Vector3 TargetPoint => _target;

    /// <summary>
    /// The order matters: BeginFlight supplies the generation for the coroutine, and the pose
    /// fields are stored before TrajectoryStart because that call is handed no pose.
    /// </summary>
    public void Launch(MissileData? data, TargetLockData targetLock, Camera? trajectoryCamera, Vector3 launchPosition, Quaternion launchRotation,
        bool useFixedLaunchPose, WeaponUpgradeLevel? upgradeLevel, WeaponPowerupStats powerups, Action? onComplete, Action? onImpactReached,
        int ammoShotId, bool aircraftFlight)
    {
        int g = BeginFlight(data, targetLock, upgradeLevel, powerups, onComplete, onImpactReached, ammoShotId);
        _cam = trajectoryCamera;
        _cameraRig = IsAlive(trajectoryCamera) ? trajectoryCamera!.GetComponentInParent<GameplayCameraController>() : null;
        _launchPosition = launchPosition;
        _launchRotation = launchRotation;
        _useFixedLaunchPose = useFixedLaunchPose;
        _aircraftFlight = aircraftFlight;
        // The range is one full turn in radians, so aircraft missiles start their weave at a
        // random point of the cycle, while other flights start at zero.
        _weavePhase = aircraftFlight ? EngineRandom.Range(0f, 6.2831855f) : 0f;

        // Detached with its world pose kept, the missile is no longer dragged along by a moving
        // parent.
        Transform.SetParent(null, worldPositionStays: true);
        Transform.SetPositionAndRotation(TrajectoryStart(out _, out _, out _), _launchRotation);
        PrepareForFlight();
        GameAudio.PlayLoop(GameAudioKey.MissileComing, this);
        // Must come before StartCoroutine, or it would stop the new flight as well as leftovers of
        // the last one.
        StopAllCoroutines();
        StartCoroutine(FlyRoutine(g));
    }

    /// <summary>
    /// Aims at a fixed point, so there is no target to follow. The pose is the camera's, or the
    /// world origin without rotation when no live camera is given.
    /// </summary>
    public void Launch(MissileData? data, Vector3 worldTarget, Camera? trajectoryCamera, WeaponUpgradeLevel? upgradeLevel, WeaponPowerupStats powerups,
        Action? onComplete, Action? onImpactReached, int ammoShotId, bool aircraftFlight)
    {
        var pos = IsAlive(trajectoryCamera) ? trajectoryCamera!.Transform.Position : Vector3.Zero;
        var rot = IsAlive(trajectoryCamera) ? trajectoryCamera!.Transform.Rotation : Quaternion.Identity;
        Launch(data, TargetLockData.FromPoint(worldTarget), trajectoryCamera, pos, rot, false, upgradeLevel, powerups,
            onComplete, onImpactReached, ammoShotId, aircraftFlight);
    }

    /// <summary>
    /// The launcher's completion callback for a missile of <paramref name="pool"/>: made once per
    /// missile, so a launch from a warm pool allocates no callback.
    /// </summary>
    internal Action GetPoolReturnCallback(SimplePool<Missile> pool)
    {
        // The pool is stored on each call but the delegate is made once. ReturnToHomePool reads
        // the field when it runs, so the cached delegate releases to the pool set last.
        _homePool = pool;
        return _returnToPool ??= ReturnToHomePool;
    }

    private void ReturnToHomePool()
    {
        // Read before the reset, so the pool is told the state the missile was in when it came
        // back.
        bool deactivating = IsDeactivating;
        ResetForPool();
        _homePool?.Release(this, deactivating);
    }

    /// <summary>
    /// Puts the launch flags back to their defaults and turns the colliders on again. _homePool
    /// stays set, because ReturnToHomePool needs it right after this call.
    /// </summary>
    public override void ResetForPool()
    {
        base.ResetForPool();
        _useFixedLaunchPose = false;
        _aircraftFlight = false;
        EnableAllColliders(true);
    }

    public override void StopFlightAudio() => GameAudio.Stop(GameAudioKey.MissileComing, this);

    private protected override float WaterSurfaceY(MissileData data) => data.WaterSurfaceY;

    // A missile's hierarchy never changes once built, so its parts are collected once.
    private Collider[] Colliders => _colliders ??= GetComponentsInChildren<Collider>(includeInactive: true);
    private ParticleSystem[] ParticleSystems => _particleSystems ??= GetComponentsInChildren<ParticleSystem>(includeInactive: true);
    private TrailRenderer[] Trails => _trails ??= GetComponentsInChildren<TrailRenderer>(includeInactive: true);

    /// <summary>
    /// Launch calls this after placing the missile. Trails are cleared before they emit again;
    /// otherwise a reused missile could draw a streak from the end of its last flight to the new
    /// launch point.
    /// </summary>
    private void PrepareForFlight()
    {
        EnableAllColliders(true);
        foreach (var ps in ParticleSystems)
        {
            ps.Clear(false);
            ps.Play(false);
        }
        foreach (var trail in Trails)
        {
            trail.Clear();
            trail.Emitting = true;
        }
    }

    private void EnableAllColliders(bool enabled)
    {
        foreach (var c in Colliders) c.Enabled = enabled;
    }

    /// <summary>
    /// Only stops new particles and trail points; what is already in the air may fade out.
    /// PrepareForFlight turns emission on again for the next flight.
    /// </summary>
    private protected override void StopEmitting()
    {
        foreach (var ps in ParticleSystems) ps.Stop(false, ParticleStopBehavior.StopEmitting);
        foreach (var trail in Trails) trail.Emitting = false;
    }

    private protected override void SpawnEffect(GameObject? template, Vector3 position, Quaternion rotation) =>
        SpawnOptional(template, position, rotation);

    /// <summary>
    /// A missing template is allowed: the pool then returns null and nothing is spawned.
    /// </summary>
    private static GameObject? SpawnOptional(GameObject? template, Vector3 position, Quaternion rotation) =>
        WeaponEffectPool.Spawn(template, position, rotation);

    /// <summary>
    /// Gives zero for a length of 0.00001 or less, where a division could yield NaN or a
    /// meaningless direction. For example (3, 0, 4) has length 5 and becomes (0.6, 0, 0.8).
    /// </summary>
    internal static Vector3 Normalize(Vector3 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

}
