/*
 * Flies a drone from launch to impact in one coroutine. Launch stores the shot's state and starts
 * FlyRoutine, which fixes the start and dive points, samples the path by elapsed time each frame,
 * and ends in either HandleIntercept or ResolveImpact followed by Impact. Every flight has a
 * generation number, and the coroutines stop once theirs is no longer current, because the same
 * object is reused for later shots. The query buffers and the toast time are static and shared by
 * all drones, so buffer contents only hold within one call.
 */
using System.Collections;
using Brinehold.Audio;

namespace Brinehold.Gameplay;

/// <summary>
/// One pooled kamikaze attack drone: placed ahead of the battle camera at cruise height, it
/// cruises straight at its target with a gentle bob, dives onto it along a cubic curve and
/// explodes; once per flight the ship it is about to hit may shoot it down.
/// </summary>
public sealed partial class SingleDrone : GuidedMunition<SingleDroneData>
{
    private const int QueryCapacity = 16;
    private static readonly Collider[] s_query = new Collider[QueryCapacity];
    // The locked ship plus one ship per collider the query can return: no ship is ever left out.
    private static readonly Ship?[] s_hitShips = new Ship?[QueryCapacity + 1];
    private static float s_nextInterceptToastTime;

    private Vector2 _spawnOffset;
    /// <summary>
    /// Radians, drawn anew at each launch so that the drones of a volley don't bob in step.
    /// </summary>
    private float _cruiseBobPhase;
    private Collider[]? _flightColliders;
    private ParticleSystem[]? _flightParticles;
    private TrailRenderer[]? _flightTrails;

    public SingleDrone()
    {
        impactShakeMagnitude = 0.13f;
        impactShakeDuration = 0.18f;
        interceptShakeMagnitude = 0.1f;
        interceptShakeDuration = 0.12f;
        interceptRecycleDelay = 0.35f;
    }

    internal Vector3 Target => _target;
    internal bool HasTargetLock => _hasTargetLock;
    internal int FlightGeneration => _flightGen;
    internal Vector2 SpawnOffset => _spawnOffset;
    internal int AmmoShotId => _ammoShotId;
    internal static float NextInterceptToastTime => s_nextInterceptToastTime;

    /// <summary>
    /// An upgrade row counts only when its power is above zero; otherwise the drone's data is used,
    /// and 0 without data. Powerups apply on top of either: a row with power 0 and data damage 40
    /// gives ApplyDamage(40). Radius and cruise speed follow the same rule.
    /// </summary>
    public override float GetPower()
    {
        var row = _upgradeLevel;
        return _powerups.ApplyDamage(row is not null && row.CurrentPower > 0f ? row.CurrentPower : _data?.Damage ?? 0f);
    }

    public override float GetSplashRadius()
    {
        var row = _upgradeLevel;
        return _powerups.ApplyRadius(row is not null && row.CurrentRadius > 0f ? row.CurrentRadius : _data?.SplashRadius ?? 0f);
    }

    public float GetCruiseSpeed()
    {
        var row = _upgradeLevel;
        return _powerups.ApplySpeed(row is not null && row.CurrentSpeed > 0f ? row.CurrentSpeed : _data?.CruiseSpeed ?? 0f);
    }

    public void Launch(SingleDroneData? data, Vector3 worldTarget, Camera? launchCamera, WeaponUpgradeLevel? upgradeLevel,
        WeaponPowerupStats powerups, Vector2 spawnOffset, Action? onComplete, Action? onImpactReached, int ammoShotId) =>
        Launch(data, TargetLockData.FromPoint(worldTarget), launchCamera, upgradeLevel, powerups, spawnOffset, onComplete, onImpactReached, ammoShotId);

    public void Launch(SingleDroneData? data, TargetLockData targetLock, Camera? launchCamera, WeaponUpgradeLevel? upgradeLevel,
        WeaponPowerupStats powerups, Vector2 spawnOffset, Action? onComplete, Action? onImpactReached, int ammoShotId)
    {
        // Comes first because it yields the generation that the new coroutine must carry.
        int gen = BeginFlight(data, targetLock, upgradeLevel, powerups, onComplete, onImpactReached, ammoShotId);
        _spawnOffset = spawnOffset;
        _cam = IsAlive(launchCamera) ? launchCamera : null;
        _cameraRig = _cam?.GetComponentInParent<GameplayCameraController>();
        _cruiseBobPhase = EngineRandom.Value * MathF.PI * 2f;
        // Detached so that a moving parent can't drag the drone off its path.
        Transform.SetParent(null, worldPositionStays: true);
        ResetForFlight();
        GameAudio.PlayLoop(GameAudioKey.DroneMoving, this);
        // Ends coroutines left from an earlier flight; it must come before the new one starts, or
        // it would stop that as well.
        StopAllCoroutines();
        StartCoroutine(FlyRoutine(gen));
    }

    /// <summary>
    /// Readies a reused drone for its next flight. The component arrays are gathered on the first
    /// launch and kept, inactive children included, so children added after that are not reset
    /// here.
    /// </summary>
    private void ResetForFlight()
    {
        _flightColliders ??= GetComponentsInChildren<Collider>(includeInactive: true);
        _flightParticles ??= GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        _flightTrails ??= GetComponentsInChildren<TrailRenderer>(includeInactive: true);
        // The drone's own colliders would stop its ray casts and the ships' queries.
        foreach (var c in _flightColliders) c.Enabled = false;
        foreach (var ps in _flightParticles)
        {
            // Each system is cleared and played on its own, without children, since the array
            // already holds the nested ones.
            ps.Clear(withChildren: false);
            ps.Play(withChildren: false);
        }
        foreach (var trail in _flightTrails)
        {
            trail.Clear();
            trail.Emitting = true;
        }
    }

    private protected override void StopEmitting()
    {
        if (_flightParticles is not null)
            foreach (var ps in _flightParticles) ps.Stop(withChildren: false);
        if (_flightTrails is not null)
            foreach (var trail in _flightTrails) trail.Emitting = false;
    }

    public override void StopFlightAudio() => GameAudio.Stop(GameAudioKey.DroneMoving, this);

    private protected override float WaterSurfaceY(SingleDroneData data) => data.WaterSurfaceY;

    /// <summary>
    /// Null both without a ship and when the locked ship is no longer alive, so callers need only a
    /// null check.
    /// </summary>
    private Ship? LockedShip
    {
        get
        {
            var ship = _targetLock.ShipTarget;
            return IsAlive(ship) ? ship : null;
        }
    }

    private IEnumerator FlyRoutine(int gen)
    {
        if (!IsCurrentFlight(gen)) yield break;
        var data = _data!;
        AimWithScatter(data.AccuracyRadius);
        float cruiseY = data.WaterSurfaceY + data.CruiseAltitudeAboveWater;
        var start = SpawnPosition(cruiseY);
        // Fixed for the whole flight. A target that moves later bends the dive only, not the
        // cruise.
        var diveStart = DiveStartPoint(start, _target, cruiseY, data.DiveTriggerDistance);
        // The floor of 0.1 avoids division by zero. With 70 units of cruise at speed 35 this gives
        // 2 seconds; a dive of 1 second makes 3 in total, and an intercept sample of 0.5 is then
        // reached at 1.5 seconds.
        float cruiseDuration = HorizontalDistance(start, diveStart) / MathF.Max(0.1f, GetCruiseSpeed());
        float diveDuration = MathF.Max(0.05f, data.DiveDuration);
        float totalDuration = cruiseDuration + diveDuration;
        // Kept within 0 to 1 because t ends at exactly 1: a larger value would never be reached
        // and the interception check would be skipped.
        float interceptT = Mathf.Clamp01(data.InterceptSampleAlongPath);
        var prevPos = start;
        Transform.Position = start;
        bool checkedIntercept = false;
        float elapsed = 0f;

        while (elapsed < totalDuration)
        {
            if (!IsCurrentFlight(gen)) yield break;
            elapsed += Time.DeltaTime;
            // Resolved again each frame so that the dive follows a moving ship.
            if (_hasTargetLock) _target = ResolveTargetPoint();
            float t = Mathf.Clamp01(elapsed / totalDuration);
            // Only a drone without a lock that has finished its cruise looks for a flying ship
            // between its last position and its aim point; once locked on, it follows that ship.
            if (!_hasTargetLock && elapsed >= cruiseDuration
                && Ship.TryGetFlyingShadowCollision(prevPos, _target, 0.35f, out var flying) && IsAlive(flying))
            {
                LockOn(flying!);
            }
            if (!checkedIntercept && t >= interceptT)
            {
                // Set before the roll, so a failed roll is not repeated on the next frame.
                checkedIntercept = true;
                if (TryIntercept(out var source))
                {
                    yield return HandleIntercept(gen, source!, start, diveStart, cruiseDuration, diveDuration, elapsed, totalDuration);
                    yield break;
                }
            }
            var pos = SamplePath(start, diveStart, _target, cruiseDuration, diveDuration, elapsed);
            Place(pos, prevPos);
            prevPos = pos;
            yield return null;
        }

        if (!IsCurrentFlight(gen)) yield break;
        // A last search around the aim point itself, with the wider splash radius in place of
        // 0.35, for a drone that found no flying ship on the way down.
        if (!_hasTargetLock && Ship.TryGetFlyingShadowCollision(_target, _target, GetSplashRadius(), out var shadowShip) && IsAlive(shadowShip))
            LockOn(shadowShip!);
        if (_hasTargetLock) _target = ResolveTargetPoint();
        // The loop's last sample may use an older target, so the drone is put exactly on the final
        // one before damage is dealt.
        Place(_target, prevPos);

        var locked = LockedShip;
        // Read before the damage is dealt, so it describes the ship as it was when struck.
        bool air = locked is not null && locked.IsFlying;
        bool hit = ResolveImpact(_target);
        if (hit) WeaponResources.ReportPlayerAmmoShotHit(_ammoShotId);

        yield return Impact(gen, air, hit, GameAudioKey.DroneExplosion);
    }

    private void Place(Vector3 pos, Vector3 prev)
    {
        var d = pos - prev;
        // Steps shorter than 0.0001 units keep the old rotation, as they give no usable direction
        // to look along.
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = Rotation.LookRotation(d, Vector3.UnitY);
        Transform.Position = pos;
    }

    /// <summary>Where the drone starts: ahead of the camera along its flat forward, or 30 units behind the target without one.</summary>
    internal Vector3 SpawnPosition(float cruiseY)
    {
        if (_cam is null || !IsAlive(_cam))
            return new Vector3(_target.X + _spawnOffset.X, cruiseY, _target.Z - (_spawnOffset.Y + 30f));
        var ct = _cam.Transform;
        var pos = ct.Position + FlatForward(ct) * (_data!.SpawnAlongCamera + _spawnOffset.Y) + FlatRight(ct) * (_data.SpawnSideOffset + _spawnOffset.X);
        // Replaces the camera's own height, so only its flat position and heading matter.
        pos.Y = cruiseY;
        return pos;
    }

    /// <summary>
    /// A view within about 6 degrees of straight up or down has too little flat direction left
    /// (flat length under 0.1), so world +Z stands in for it.
    /// </summary>
    internal static Vector3 FlatForward(Transform t)
    {
        var f = t.Forward;
        f.Y = 0f;
        if (f.X * f.X + f.Z * f.Z < 0.01f) f = Vector3.UnitZ;
        return SafeNormalize(f);
    }

    internal static Vector3 FlatRight(Transform t)
    {
        var r = t.Right;
        r.Y = 0f;
        // Up crossed with the flat forward points right: forward +Z gives +X.
        if (r.X * r.X + r.Z * r.Z < 0.01f) r = Vector3.Cross(Vector3.UnitY, FlatForward(t));
        return SafeNormalize(r);
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }

    /// <summary>The point the dive starts from: the last <paramref name="diveTriggerDistance"/> units before the target, at cruise height.</summary>
    public static Vector3 DiveStartPoint(Vector3 start, Vector3 target, float cruiseY, float diveTriggerDistance)
    {
        float dx = target.X - start.X, dz = target.Z - start.Z;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d < 0.01f) return new Vector3(start.X, cruiseY, start.Z);
        // At least 2 units, and for larger settings no more than the whole distance. With the
        // target 100 units away and a trigger of 30, move is 0.7 and the dive starts 70 units
        // along; with a trigger of 150, move is 0 and it starts at once.
        float lead = diveTriggerDistance < 2f ? 2f : MathF.Min(diveTriggerDistance, d);
        float move = (d - lead) / d;
        return new Vector3(start.X + dx * move, cruiseY, start.Z + dz * move);
    }

    /// <summary>
    /// Gives the position for a time since launch and moves nothing itself, so the normal flight
    /// and the interception visual share one path.
    /// </summary>
    internal Vector3 SamplePath(Vector3 start, Vector3 diveStart, Vector3 target, float cruiseDur, float diveDur, float elapsed)
    {
        var data = _data!;
        if (elapsed <= cruiseDur)
        {
            float p = cruiseDur <= 0f ? 1f : Mathf.Clamp01(elapsed / cruiseDur);
            var point = start + (diveStart - start) * p;
            // The first sine is 0 at both ends of the cruise and 1 halfway, so the bob fades in
            // and out and the drone enters the dive at cruise height without a jump.
            point.Y += MathF.Sin(MathF.PI * p) * data.CruiseBobAmplitude
                       * MathF.Sin(2f * MathF.PI * data.CruiseBobFrequency * elapsed + _cruiseBobPhase);
            return point;
        }
        float u = diveDur <= 0f ? 1f : Mathf.Clamp01((elapsed - cruiseDur) / diveDur);
        return SampleDiveCurve(diveStart, target, u, data.DiveCurveHeight);
    }

    /// <summary>The dive: leaves the cruise level flat and meets the target from a point raised by the curve height or 18% of the drop.</summary>
    public static Vector3 SampleDiveCurve(Vector3 start, Vector3 target, float t, float curveHeight)
    {
        float dx = target.X - start.X, dz = target.Z - start.Z;
        float h = MathF.Sqrt(dx * dx + dz * dz);
        if (h < 0.01f) return start + (target - start) * Mathf.Clamp01(t);
        // Dropping from 20 to 0 with a curve height of 2 gives max(2, 3.6) = 3.6. A negative curve
        // height counts as 0.
        float rise = MathF.Max(MathF.Max(curveHeight, 0f), 0.18f * MathF.Max(0f, start.Y - target.Y));
        var p1 = new Vector3(start.X + 0.42f * dx, start.Y, start.Z + 0.42f * dz);
        var p2 = new Vector3(target.X - 0.35f * dx, target.Y + rise, target.Z - 0.35f * dz);
        float o = 1f - t;
        // A cubic Bézier curve: it starts at the start point for t = 0 and ends on the target for
        // t = 1. As p1 shares the start's height, the curve leaves level.
        return o * o * o * start + 3f * o * o * t * p1 + 3f * o * t * t * p2 + t * t * t * target;
    }

    /// <summary>
    /// The source is set even when the result is false, so use it only on true. No random number is
    /// drawn when interception is not allowed or no ship is found. A draw of 0.2 against a chance
    /// of 0.25 succeeds; a chance of 0 never does.
    /// </summary>
    private bool TryIntercept(out Ship? source)
    {
        source = FindInterceptSource(_target, GetSplashRadius());
        float bonus = source?.Data?.CiwsInterceptBonus ?? 0f;
        if (!DayManager.EnemyWeaponInterceptionAllowed || source is null) return false;
        float v = EngineRandom.Value;
        float chance = DayManager.GetEnemyWeaponInterceptChance(source, _data!.InterceptChance, bonus);
        return v < chance;
    }

    /// <summary>The ship that would take the hull hit at <paramref name="impact"/> and so may shoot the drone down: the nearest such ship.</summary>
    public static Ship? FindInterceptSource(Vector3 impact, float splashRadius) => FindHullHitShip(impact, splashRadius, s_query);

    /// <summary>Damages the ships at the impact, each once: the locked ship and ships within 2.2 units take hull hits, the rest splash; true when any took damage.</summary>
    internal bool ResolveImpact(Vector3 impact)
    {
        var data = _data;
        if (data is null) return false;
        return DamageShipsAt(impact, s_query, s_hitShips, data.HullHitMultiplier, data.SplashDamageMultiplier, PlayerKillSource.SingleDrone).Damaged;
    }

    private protected override IEnumerator SinkAndRelease(int gen)
    {
        if (!IsCurrentFlight(gen)) yield break;
        // Emission stops before the sinking, so existing particles and trails can fade while the
        // drone goes down and waits out the extra time.
        StopEmitting();
        var data = _data!;
        yield return SinkBelowWater(gen, data.WaterSurfaceY, data.UnderwaterSinkDepth, data.UnderwaterSinkDuration, maxSeconds: 10f);
        // A flight ended meanwhile makes the wait end at once and the release do nothing.
        yield return WaitFlightSeconds(gen, data.TrailFadeExtraWait);
        TryCompleteRelease(gen);
    }

    private protected override void ShakeHud() => GameplayCameraController.Active?.ShakeGameplayUi(GameplayUiShakeStrength.Medium);

    private protected override void SpawnEffect(GameObject? template, Vector3 position, Quaternion rotation) => SpawnFx(template, position, rotation);

    private static void SpawnFx(GameObject? template, Vector3 position, Quaternion rotation) =>
        WeaponEffectPool.Spawn(template, position, rotation, 1f, WeaponEffectPool.LifetimeOf(template));

    /// <summary>
    /// Statics can outlive a play session: an old toast time could hold back new notices, and the
    /// buffers would keep references to former ships and colliders.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics()
    {
        s_nextInterceptToastTime = 0f;
        Array.Clear(s_query);
        Array.Clear(s_hitShips);
    }
}
