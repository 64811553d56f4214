/*
 * Moves one gun bullet step by step and ends it on a hit, at the water or at its reach.
 * GunLauncher takes a bullet from its pool and calls Launch, which resets the state left by the
 * last flight. Update then tests reach, colliders and the water plane in that order, and the first
 * to end the flight calls Finish. Finish hands the bullet back through the callback given to
 * Launch, so a bullet must be launched again before it is reused.
 */
using Brinehold.Audio;

namespace Brinehold.Gameplay;

/// <summary>One pooled gun bullet flying ballistically until it hits, meets the water (with the water-explosion card) or runs out of reach.</summary>
public sealed partial class GunProjectile : Behaviour
{
    // Mask −5: every layer but "Ignore Raycast".
    private const int HitMask = ~(1 << LayerMask.IgnoreRaycastLayer);

    /// <summary>Authored effect shown where the round lands (a hull, scenery or the water); none shows nothing.</summary>
    public GameObject? impactFxPrefab;

    private float _damage;
    private float _maxDistance;
    private float _gravity;
    private float _waterExplosionY;
    private WeaponPowerupStats _powerups = WeaponPowerupStats.Default;
    private Vector3 _start;
    private Vector3 _prevPos;
    private Vector3 _velocity;
    private Action? _onComplete;
    private int _ammoShotId;
    private bool _reportedHit;

    private TrailRenderer[]? _trails;
    private bool _splashed;

    internal Action? releaseToPool;

    internal Vector3 Velocity => _velocity;

    public void Launch(Vector3 origin, Vector3 direction, float speed, float damage, float maxDistance, float gravity,
        float waterExplosionY, WeaponPowerupStats powerups, Action? onComplete, int ammoShotId)
    {
        _damage = damage;
        _maxDistance = maxDistance;
        _gravity = gravity;
        _waterExplosionY = waterExplosionY;
        // Stats with a volley count of 0 or less are taken as not filled in and replaced by the
        // defaults.
        _powerups = powerups.VolleyCount <= 0 ? WeaponPowerupStats.Default : powerups;
        _start = _prevPos = origin;
        var dir = direction.LengthSquared() > 0.0001f ? Vector3.Normalize(direction) : Vector3.UnitZ;
        _velocity = dir * speed;
        _onComplete = onComplete;
        _ammoShotId = ammoShotId;
        _reportedHit = false;
        _splashed = false;
        Transform.Position = origin;
        ApplyFacing();
        _trails ??= GetComponentsInChildren<TrailRenderer>(includeInactive: true);
        // Clearing comes after the move to the new origin, or the trail would draw a streak from
        // where the last flight ended.
        foreach (var trail in _trails) trail.Clear();
    }

    public void ApplyFacing()
    {
        if (_velocity.LengthSquared() > 0.01f) Transform.Rotation = Rotation.LookRotation(_velocity, Vector3.UnitY);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Speed changes before the step is taken, so this frame's move already includes the fall.
        // A gravity of 0 or less gives a straight flight.
        if (_gravity > 0f) _velocity.Y -= _gravity * dt;
        var step = _velocity * dt;
        var next = _prevPos + step;
        // Reach is the straight distance from the start, not the length of the curved path.
        if (Vector3.Distance(next, _start) >= _maxDistance)
        {
            Finish();
            return;
        }
        float length = step.Length();
        // The ray covers the whole step, so a fast bullet cannot jump over a thin hull: 220 a
        // second at 0.02 s moves 4.4 in one go.
        if (length > 0.0001f
            && Physics.Raycast(new Ray(_prevPos, step / length), out var hit, length, HitMask, QueryTriggerInteraction.Ignore))
        {
            Transform.Position = hit.Point;
            SpawnImpactFx(hit.Point);
            // A ship hit takes direct damage and no explosion; the card's explosion is for hits on
            // anything else.
            if (!TryDamage(hit.Collider) && _powerups.WaterExplosion) ApplyWaterExplosion(hit.Point);
            Finish();
            return;
        }
        // Tested after the ray cast, so a collider met in this step wins over the water.
        if (_powerups.WaterExplosion && TryGetWaterPlaneImpact(_prevPos, next, out var impact))
        {
            Transform.Position = impact;
            SpawnImpactFx(impact);
            ApplyWaterExplosion(impact);
            Finish();
            return;
        }
        // Without the card a round that misses flies on under the water; it still throws up spray where it goes in.
        if (!_splashed && TryGetWaterPlaneImpact(_prevPos, next, out var entry))
        {
            _splashed = true;
            SpawnImpactFx(entry);
        }
        _prevPos = next;
        Transform.Position = next;
        ApplyFacing();
    }

    /// <summary>
    /// A bullet switched off by other means forgets its callback, so a later Finish does nothing.
    /// </summary>
    protected override void OnDisable() => _onComplete = null;

    public bool TryDamage(Collider? collider)
    {
        var ship = collider?.GetComponentInParent<Ship>();
        if (ship is null) return false;
        ship.ApplyGunDamage(_damage);
        ReportHit();
        return true;
    }

    public void ApplyWaterExplosion(Vector3 impact)
    {
        GameAudio.Play(GameAudioKey.WeaponInterceptExplosion, this, impact, true);
        HapticFeedback.Explosion();
        GameplayCameraController.Active?.ShakeGameplayUi(GameplayUiShakeStrength.Medium);
        if (GunLauncher.DamageAround(impact, _damage, _powerups)) ReportHit();
    }

    public bool TryGetWaterPlaneImpact(Vector3 from, Vector3 to, out Vector3 impact)
    {
        float h = _waterExplosionY;
        impact = Vector3.Zero;
        // Both ends on the same side means no crossing. A step that ends on the plane counts and
        // one that starts there does not, so the same crossing is not reported twice.
        if (Mathf.Approximately(from.Y, h) || (from.Y - h) * (to.Y - h) > 0f || MathF.Abs(to.Y - from.Y) < 0.0001f) return false;
        // Share of the step before the crossing: from height 16 to 12 with the water at 15, (15 -
        // 16) / (12 - 16) = 0.25.
        float s = Mathf.Clamp01((h - from.Y) / (to.Y - from.Y));
        impact = from + (to - from) * s;
        return true;
    }

    private void SpawnImpactFx(Vector3 position)
    {
        if (IsAlive(impactFxPrefab)) Instantiate(impactFxPrefab!, position, Quaternion.Identity);
    }

    public void ReportHit()
    {
        // Counts one hit per launch at most, and Launch clears the flag for the next flight.
        if (_reportedHit) return;
        _reportedHit = true;
        WeaponResources.ReportPlayerAmmoShotHit(_ammoShotId);
    }

    public void Finish()
    {
        var callback = _onComplete;
        // Cleared before the call, so a second Finish, even from inside the callback, cannot
        // release the bullet twice.
        _onComplete = null;
        callback?.Invoke();
    }
}
