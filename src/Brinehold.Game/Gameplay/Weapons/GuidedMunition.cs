using System.Collections;
using Brinehold.Audio;

namespace Brinehold.Gameplay;

/// <summary>
/// What the guided missile and the attack drone share: the enemy's interception settings and
/// effects, the flight's target and lock, and the pooled flight itself. Every flight has a
/// generation number; a routine step of an older flight ends without effect, so the munition can be
/// recycled at any moment. A flight ends with two callbacks, each called at most once: when the
/// impact is reached, and when the munition may go back to its pool.
/// </summary>
public abstract class GuidedMunition<TData> : Behaviour where TData : class
{
    /// <summary>Within this flat distance of the impact a ship's hull takes the hit.</summary>
    private protected const float HullHitDistance = 2.2f;

    public GameObject? interceptFxPrefab;
    public GameObject? waterSplashFxPrefab;
    public GameObject? impactFxPrefab;
    public float impactShakeMagnitude;
    public float impactShakeDuration;
    public float interceptShakeMagnitude;
    public float interceptShakeDuration;
    public float interceptRecycleDelay;
    public GameObject? interceptLaunchFxPrefab;
    public GameObject? interceptProjectileFxPrefab;
    public float interceptProjectileSpeed;
    public float interceptMaxProjectileDuration;
    public float interceptBeamDuration;
    public float interceptBeamWidth;
    public Color interceptBeamColor;
    public string interceptToastMessage;
    public float interceptToastCooldownSeconds;

    private protected TData? _data;
    private protected WeaponUpgradeLevel? _upgradeLevel;
    private protected WeaponPowerupStats _powerups = WeaponPowerupStats.Default;
    private protected Vector3 _target;
    private protected TargetLockData _targetLock;
    private protected Camera? _cam;
    private protected GameplayCameraController? _cameraRig;
    private protected bool _hasTargetLock;
    private protected int _flightGen;
    private protected int _ammoShotId;
    private Action? _onComplete;
    private Action? _onImpactReached;
    private bool _releaseInvoked;
    private bool _impactNotified;

    private protected GuidedMunition()
    {
        interceptProjectileSpeed = 220f;
        interceptMaxProjectileDuration = 0.8f;
        interceptBeamDuration = 0.8f;
        interceptBeamWidth = 1.15f;
        interceptBeamColor = new Color(1f, 0.03f, 0f, 1f);
        interceptToastMessage = "مهمات شما رهگیری شد!";
        interceptToastCooldownSeconds = 0.9f;
    }

    /// <summary>True only while the munition releases itself from its own disable hook.</summary>
    public bool IsDeactivating { get; private set; }

    public bool IsCurrentFlight(int gen) => gen == _flightGen && _data is not null;

    /// <summary>Stops the loop that sounds while the munition flies.</summary>
    public abstract void StopFlightAudio();

    /// <summary>The damage of a hit: the upgrade row's power when it has one, else the data's, with the powerups applied.</summary>
    public abstract float GetPower();

    /// <summary>The splash radius: the upgrade row's when it has one, else the data's, with the powerups applied.</summary>
    public abstract float GetSplashRadius();

    /// <summary>Shows a copy of an effect template (none without one).</summary>
    private protected abstract void SpawnEffect(GameObject? template, Vector3 position, Quaternion rotation);

    /// <summary>Shakes the battle HUD for a blast.</summary>
    private protected abstract void ShakeHud();

    /// <summary>Stops the flight's particles and trails emitting; what is out fades on its own.</summary>
    private protected abstract void StopEmitting();

    /// <summary>After a blast or a splash on the water: the munition goes under and is released.</summary>
    private protected abstract IEnumerator SinkAndRelease(int gen);

    /// <summary>The beam from the enemy ship to the munition, or none when switched off.</summary>
    internal abstract LineRenderer[]? CreateInterceptBeam(Vector3 origin, Vector3 end);

    /// <summary>The water level of <paramref name="data"/>: an unlocked target lies on it, a locked one never below it.</summary>
    private protected abstract float WaterSurfaceY(TData data);

    /// <summary>Starts a new flight with its data, target and callbacks; returns its generation.</summary>
    private protected int BeginFlight(TData? data, TargetLockData targetLock, WeaponUpgradeLevel? upgradeLevel, WeaponPowerupStats powerups,
        Action? onComplete, Action? onImpactReached, int ammoShotId)
    {
        int gen = ++_flightGen;
        _data = data;
        _upgradeLevel = upgradeLevel;
        _powerups = powerups;
        _targetLock = targetLock;
        _hasTargetLock = targetLock.HasTarget;
        _target = ResolveTargetPoint();
        _onComplete = onComplete;
        _onImpactReached = onImpactReached;
        _releaseInvoked = _impactNotified = false;
        _ammoShotId = ammoShotId;
        return gen;
    }

    /// <summary>Ends the flight for the pool without its callbacks: steps still running find a newer generation.</summary>
    public virtual void ResetForPool()
    {
        _flightGen++;
        StopAllCoroutines();
        StopFlightAudio();
        _releaseInvoked = false;
        _onComplete = null;
        _onImpactReached = null;
        _hasTargetLock = false;
    }

    public void NotifyImpactReached()
    {
        if (_impactNotified) return;
        _impactNotified = true;
        var callback = _onImpactReached;
        callback?.Invoke();
    }

    /// <summary>Hands the munition back once per flight; false for an older flight or when already handed back.</summary>
    public bool TryCompleteRelease(int gen)
    {
        if (!IsCurrentFlight(gen) || _releaseInvoked) return false;
        _releaseInvoked = true;
        StopFlightAudio();
        var callback = _onComplete;
        _onComplete = null;
        callback?.Invoke();
        return true;
    }

    protected override void OnDisable()
    {
        int gen = _flightGen;
        StopAllCoroutines();
        if (_releaseInvoked) return;
        StopFlightAudio();
        NotifyImpactReached();
        IsDeactivating = true;
        try { TryCompleteRelease(gen); }
        finally { IsDeactivating = false; }
    }

    private protected Vector3 ResolveTargetPoint()
    {
        var p = _targetLock.CurrentPoint;
        if (_data is null) return p;
        float water = WaterSurfaceY(_data);
        p.Y = _hasTargetLock ? MathF.Max(p.Y, water) : water;
        return p;
    }

    /// <summary>
    /// The end of a flight at the target: against a flyer the blast in the air and the release at once;
    /// on the water the splash, with the blast as well when a ship was hit or the water-explosion card
    /// is on, then the sinking.
    /// </summary>
    private protected IEnumerator Impact(int gen, bool air, bool hit, GameAudioKey blastSound)
    {
        if (air)
        {
            Blast(impactFxPrefab, _target, blastSound, intercepted: false);
            NotifyImpactReached();
            StopEmitting();
            TryCompleteRelease(gen);
            yield break;
        }

        var water = new Vector3(_target.X, WaterSurfaceY(_data!), _target.Z);
        SpawnEffect(waterSplashFxPrefab, water, Quaternion.Identity);
        StopFlightAudio();
        if (hit || _powerups.WaterExplosion) Blast(impactFxPrefab, water + new Vector3(0f, 0.35f, 0f), blastSound, intercepted: false);
        else GameAudio.Play(GameAudioKey.WaterSplash, this, water, true);
        NotifyImpactReached();
        yield return SinkAndRelease(gen);
    }

    /// <summary>The end of a flight the enemy shot down: the blast where the munition is, the release after the recycle delay.</summary>
    private protected IEnumerator InterceptedEnd(int gen, GameObject? fx)
    {
        var at = Transform.Position;
        Blast(fx, at, GameAudioKey.WeaponInterceptExplosion, intercepted: true);
        NotifyImpactReached();
        StopEmitting();
        yield return WaitFlightSeconds(gen, interceptRecycleDelay);
        TryCompleteRelease(gen);
    }

    /// <summary>
    /// What the player sees of the enemy's shot before the blast: the launch flash and sound at the
    /// ship's gun, then the beam and the projectile closing in while the munition flies on for the
    /// tracked time; <paramref name="flyOn"/> moves it to a time on its path from where it was and
    /// says where it is. The beam and the projectile go when this ends, also when the flight is cut short.
    /// </summary>
    private protected IEnumerator PlayInterceptVisual(int gen, Ship source, float flightElapsed, float totalDuration,
        Func<float, Vector3, Vector3> flyOn)
    {
        if (!IsAlive(source) || source.IsSinking || !source.GameObject.ActiveInHierarchy) yield break;
        var origin = source.GetInterceptOriginPosition();
        var from = Transform.Position;
        if ((from - origin).LengthSquared() < 0.01f) yield break;
        var facing = Rotation.LookRotation(Vector3.Normalize(from - origin), Vector3.UnitY);
        GameAudio.Play(GameAudioKey.WeaponIntercepted, source, origin, true);
        SpawnEffect(interceptLaunchFxPrefab, origin, facing);
        var beam = CreateInterceptBeam(origin, from);
        GameObject? projectile = IsAlive(interceptProjectileFxPrefab) ? Instantiate(interceptProjectileFxPrefab!, origin, facing) : null;
        try
        {
            float duration = GetTrackedInterceptDuration(flightElapsed, totalDuration);
            float pathEnd = MathF.Min(flightElapsed + duration, totalDuration - 0.05f);
            float local = 0f;
            var prev = from;
            while (local < duration && IsCurrentFlight(gen))
            {
                local += Time.DeltaTime;
                float a = Mathf.Clamp01(local / duration);
                var pos = flyOn(flightElapsed + (pathEnd - flightElapsed) * a, prev);
                prev = pos;
                if (beam is not null) UpdateInterceptBeam(beam, origin, pos, 1f - a);
                if (IsAlive(projectile))
                {
                    var toMunition = pos - origin;
                    if (toMunition.LengthSquared() > 0.01f) projectile!.Transform.Rotation = Rotation.LookRotation(toMunition, Vector3.UnitY);
                    projectile!.Transform.Position = origin + toMunition * a;
                }
                yield return null;
            }
        }
        finally
        {
            // Also runs when the flight is cut short and the routine is stopped.
            if (IsAlive(projectile)) Destroy(projectile);
            if (beam is not null) InterceptBeam.Destroy(beam);
        }
    }

    /// <summary>A blast: its effect, the flight loop stopped, its sound, the phone's buzz, the HUD's and the camera's shake.</summary>
    private void Blast(GameObject? fx, Vector3 at, GameAudioKey sound, bool intercepted)
    {
        SpawnEffect(fx, at, Quaternion.Identity);
        StopFlightAudio();
        GameAudio.Play(sound, this, at, true);
        if (intercepted) HapticFeedback.Interception();
        else HapticFeedback.Explosion();
        ShakeHud();
        TriggerImpactShake(intercepted, hitShip: !intercepted);
    }

    /// <summary>Aims the flight at the lock's point or, without a lock, at a point scattered within <paramref name="accuracyRadius"/> of the aim.</summary>
    private protected void AimWithScatter(float accuracyRadius)
    {
        _target = ResolveTargetPoint();
        if (_hasTargetLock) return;
        var r = EngineRandom.InsideUnitCircle;
        _target.X += r.X * accuracyRadius;
        _target.Z += r.Y * accuracyRadius;
    }

    private protected void LockOn(Ship ship)
    {
        _targetLock = new TargetLockData(ship.Transform, ship.GetWeaponTargetPosition());
        _hasTargetLock = true;
        _target = ResolveTargetPoint();
    }

    /// <summary>
    /// The ship that would take the hit at <paramref name="impact"/> in the hull (its nearest point
    /// within <see cref="HullHitDistance"/> on the flat) and so may shoot the munition down: the
    /// nearest such ship by its centre. <paramref name="buffer"/> is the caller's query buffer, left clear.
    /// </summary>
    private protected static Ship? FindHullHitShip(Vector3 impact, float splashRadius, Collider[] buffer)
    {
        int n = Physics.OverlapSphereNonAlloc(impact, splashRadius, buffer, LayerMask.AllLayers, QueryTriggerInteraction.Collide);
        Ship? best = null;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var col = buffer[i];
            var ship = col.GetComponentInParent<Ship>();
            if (!IsAlive(ship) || ship!.IsSinking || !ship.GameObject.ActiveInHierarchy) continue;
            if (HorizontalDistance(impact, col.ClosestPoint(impact)) >= HullHitDistance) continue;
            float d = Vector3.DistanceSquared(ship.Transform.Position, impact);
            if (d < bestSq)
            {
                bestSq = d;
                best = ship;
            }
        }
        Array.Clear(buffer, 0, n);
        return best;
    }

    /// <summary>The splash factor of the water-explosion card, 1 without it.</summary>
    private protected float SplashCardMultiplier => _powerups.WaterExplosion ? _powerups.WaterExplosionSplashDamageMultiplier : 1f;

    /// <summary>
    /// Damages the ships at <paramref name="impact"/>, each once: the locked ship with a hull hit first,
    /// then every other ship in the splash by its first collider in the query's order (see
    /// <see cref="ImpactDamage"/>). <paramref name="damaged"/> holds the ships hit so far; a ship that
    /// finds it full is left out. Says whether any ship was hit, and whether any took damage.
    /// </summary>
    private protected (bool Hit, bool Damaged) DamageShipsAt(Vector3 impact, Collider[] query, Ship?[] damaged, float hullHitMultiplier,
        float splashMultiplier, PlayerKillSource source)
    {
        float r = GetSplashRadius();
        float power = GetPower();
        int n = Physics.OverlapSphereNonAlloc(impact, r, query, LayerMask.AllLayers, QueryTriggerInteraction.Collide);
        int count = 0;
        bool hit = false, damagedAny = false;
        var locked = _targetLock.ShipTarget;
        if (IsAlive(locked) && !locked!.IsSinking && locked.GameObject.ActiveInHierarchy)
        {
            locked.ApplyPlayerWeaponDamage(power * hullHitMultiplier, source);
            damaged[count++] = locked;
            hit = damagedAny = true;
        }
        float splashCard = SplashCardMultiplier;
        for (int i = 0; i < n; i++)
        {
            var col = query[i];
            var ship = col.GetComponentInParent<Ship>();
            if (!IsAlive(ship) || ship!.IsSinking || Contains(damaged, count, ship)) continue;
            if (count >= damaged.Length) continue;
            var c = col.ClosestPoint(impact);
            float damage = ImpactDamage(impact, c, power, r, hullHitMultiplier, splashMultiplier, splashCard);
            ship.ApplyPlayerWeaponDamage(damage, source);
            damaged[count++] = ship;
            hit = true;
            if (damage > 0f) damagedAny = true;
        }
        Array.Clear(query, 0, n);
        Array.Clear(damaged, 0, count);
        return (hit, damagedAny);
    }

    /// <summary>
    /// The damage to a ship whose nearest point to the impact is <paramref name="closest"/>: a hull hit
    /// within <see cref="HullHitDistance"/> on the flat, else splash falling off to nothing at the radius.
    /// </summary>
    private protected static float ImpactDamage(Vector3 impact, Vector3 closest, float power, float radius, float hullHitMultiplier,
        float splashMultiplier, float splashCard) =>
        HorizontalDistance(impact, closest) < HullHitDistance
            ? power * hullHitMultiplier
            : power * splashMultiplier * splashCard * Mathf.Clamp01(1f - Vector3.Distance(impact, closest) / MathF.Max(0.01f, radius));

    /// <summary>Sinks from where the munition is to <paramref name="depth"/> below <paramref name="waterY"/> at the depth's pace, in 0.06 s to <paramref name="maxSeconds"/>.</summary>
    private protected IEnumerator SinkBelowWater(int gen, float waterY, float depth, float sinkDuration, float maxSeconds)
    {
        var from = Transform.Position;
        var to = new Vector3(from.X, waterY - depth, from.Z);
        float rate = MathF.Abs(depth) / MathF.Max(0.05f, sinkDuration);
        float duration = Math.Clamp(MathF.Abs(from.Y - to.Y) / MathF.Max(0.1f, rate), 0.06f, maxSeconds);
        float local = 0f;
        while (local < duration)
        {
            if (!IsCurrentFlight(gen)) yield break;
            local += Time.DeltaTime;
            Transform.Position = from + (to - from) * Mathf.Clamp01(local / duration);
            yield return null;
        }
    }

    /// <summary>Waits <paramref name="seconds"/> of game time, ending early once the flight is no longer current.</summary>
    private protected IEnumerator WaitFlightSeconds(int gen, float seconds)
    {
        for (float waited = 0f; waited < seconds; waited += Time.DeltaTime)
        {
            if (!IsCurrentFlight(gen)) yield break;
            yield return null;
        }
    }

    /// <summary>How long the munition flies on while the enemy shot closes in: the beam or projectile time, cut to the flight left, never under 0.25 s.</summary>
    public float GetTrackedInterceptDuration(float flightElapsed, float totalDuration) =>
        InterceptBeam.TrackedDuration(interceptMaxProjectileDuration, interceptBeamDuration, flightElapsed, totalDuration);

    internal void UpdateInterceptBeam(LineRenderer[] lines, Vector3 origin, Vector3 end, float alpha) =>
        InterceptBeam.Update(lines, origin, end, alpha, interceptBeamWidth, interceptBeamColor);

    private protected void TriggerImpactShake(bool intercepted, bool hitShip)
    {
        if (!IsAlive(_cameraRig)) return;
        if (intercepted) _cameraRig!.Shake(interceptShakeMagnitude, interceptShakeDuration);
        else if (hitShip) _cameraRig!.Shake(impactShakeMagnitude, impactShakeDuration);
    }

    private protected static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private protected static bool Contains(Ship?[] ships, int count, Ship ship)
    {
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(ships[i], ship)) return true;
        }
        return false;
    }
}
