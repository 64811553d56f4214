/*
 * Keeps a list of reusable bullet objects and flies the active ones. A launch call checks its
 * target, takes an idle bullet through Acquire, which fills the pool first, and lets Launch aim
 * and show it. Update then moves each active bullet until it hits, expires or loses its ship, and
 * Deactivate returns it to the pool. The Active flag decides whether a bullet is free, and
 * DamagesOilRig decides which of the two targets it follows.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// The visible bullets hostile ships fire at convoy ships and the oil rig. The battle-day controller
/// owns one, passes it its bullet settings, forwards its launch calls and ticks it while the day
/// runs. Bullets home on their ship every frame, and the frame in which one could pass its target
/// counts as the hit, so it never overshoots. The pool grows by one only when every bullet flies.
/// </summary>
public sealed class EnemyBulletPool
{
    public const string MissingTemplateWarning = "Enemy ship fire needs an Enemy Bullet Prefab assigned on DayManager.";

    private readonly List<EnemyBulletRuntime> _bullets = new(16);
    private readonly Transform? _parent;
    /// <summary>
    /// Limits the missing-template warning to one per pool, however many shots are refused.
    /// </summary>
    private bool _missingTemplateWarningShown;

    public EnemyBulletPool(Transform? parent) => _parent = parent;

    public GameObject? Template;
    /// <summary>
    /// Speed and HitDistance are read on every update, so a change also affects bullets in flight;
    /// Lifetime is fixed at launch.
    /// </summary>
    public float Speed = 85f;
    public float HitDistance = 1.2f;
    public float Lifetime = 4f;
    public int PoolSize = 16;

    /// <summary>The pool in creation order.</summary>
    public IReadOnlyList<EnemyBulletRuntime> Bullets => _bullets;

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var b in _bullets) if (b.Active) n++;
            return n;
        }
    }

    /// <summary>
    /// Tops the pool up to PoolSize, at least one, and does not shrink it. It stops at the first
    /// failed copy, as the loop would otherwise not end.
    /// </summary>
    public void EnsurePool()
    {
        if (Template is null || !EngineObject.IsAlive(Template)) return;
        int size = Math.Max(1, PoolSize);
        while (_bullets.Count < size)
            if (CreateBullet() is null) return;
    }

    private EnemyBulletRuntime? CreateBullet()
    {
        if (Template is null || !EngineObject.IsAlive(Template)) return null;
        var copy = EngineObject.Instantiate(Template, _parent);
        if (copy is null) return null;
        copy.Name = Template.Name + " (Enemy Pool)";
        // Stays hidden until Launch has placed it.
        copy.SetActive(false);
        var bullet = new EnemyBulletRuntime { Instance = copy, Transform = copy.Transform };
        _bullets.Add(bullet);
        return bullet;
    }

    /// <summary>
    /// Passes over bullets whose object has been destroyed, and makes a new one when no idle one is
    /// left. Returns null only if that copy fails.
    /// </summary>
    private EnemyBulletRuntime? Acquire()
    {
        EnsurePool();
        foreach (var b in _bullets)
            if (!b.Active && EngineObject.IsAlive(b.Instance)) return b;
        return CreateBullet();
    }

    /// <summary>
    /// True means there is no live template and the shot must be refused.
    /// </summary>
    private bool WarnIfNoTemplate()
    {
        if (Template is not null && EngineObject.IsAlive(Template)) return false;
        if (!_missingTemplateWarningShown)
        {
            _missingTemplateWarningShown = true;
            Log.Warning(MissingTemplateWarning);
        }
        return true;
    }

    /// <summary>
    /// The target is checked before a bullet is acquired, so a refused shot does not grow the pool.
    /// </summary>
    public bool TryLaunchConvoy(Vector3 origin, Ship? target, float damage, float now)
    {
        if (WarnIfNoTemplate()) return false;
        if (target is null || !EngineObject.IsAlive(target) || target.IsSinking || !target.IsActiveAndEnabled) return false;
        var b = Acquire();
        if (b is null) return false;
        b.ShipTarget = target;
        b.DamagesOilRig = false;
        Launch(b, origin, target.GetWeaponTargetPosition(), damage, now);
        return true;
    }

    /// <summary>A bullet at the rig; <paramref name="hasRig"/> false (no rig on this day) refuses before the template check.</summary>
    public bool TryLaunchOilRig(Vector3 origin, float damage, bool hasRig, Vector3 rigPosition, float now)
    {
        if (!hasRig) return false;
        if (WarnIfNoTemplate()) return false;
        var b = Acquire();
        if (b is null) return false;
        b.ShipTarget = null;
        b.StaticTargetPosition = rigPosition;
        b.DamagesOilRig = true;
        Launch(b, origin, rigPosition, damage, now);
        return true;
    }

    private void Launch(EnemyBulletRuntime b, Vector3 origin, Vector3 aim, float damage, float now)
    {
        // Damage is at least 1 and flight time at least 0.25 s, whatever the settings say.
        b.Damage = MathF.Max(1f, damage);
        b.Active = true;
        b.ExpireTime = now + MathF.Max(0.25f, Lifetime);
        var d = aim - origin;
        // With the aim almost at the origin there is no direction to normalise, so the rotation
        // stays neutral.
        var rotation = d.LengthSquared() > 0.0001f ? Rotation.LookRotation(Vector3.Normalize(d), Vector3.UnitY) : Quaternion.Identity;
        b.Transform.SetPositionAndRotation(origin, rotation);
        // Shown only after being placed, so it does not appear where its last flight ended.
        b.Instance.SetActive(true);
    }

    /// <summary>Flies every bullet one frame; arrivals damage their ship, or the rig through the HUD.</summary>
    public void Update(float now, float deltaTime, IBattleHud? hud)
    {
        float speed = MathF.Max(1f, Speed);
        float radius = MathF.Max(0.05f, HitDistance);
        float step = speed * deltaTime;
        // An index loop keeps working if a damage call leads to a launch that adds a bullet; a
        // foreach would throw.
        for (int i = 0; i < _bullets.Count; i++)
        {
            var b = _bullets[i];
            if (!b.Active) continue;
            // A bullet that runs out of time vanishes without doing damage.
            if (now >= b.ExpireTime)
            {
                Deactivate(b);
                continue;
            }
            Vector3 target;
            if (b.DamagesOilRig) target = b.StaticTargetPosition;
            else
            {
                var ship = b.ShipTarget;
                // The same goes for a bullet whose ship is lost, sinking, disabled or in the safe
                // exit buffer.
                if (ship is null || !EngineObject.IsAlive(ship) || ship.IsSinking || !ship.IsActiveAndEnabled || ship.IsInConvoySafeExitBuffer)
                {
                    Deactivate(b);
                    continue;
                }
                target = ship.GetWeaponTargetPosition();
            }
            var d = target - b.Transform.Position;
            float sq = d.LengthSquared();
            // Also a hit when this frame's step would reach the target. At speed 85 and 0.02 s the
            // step is 1.7, so a target 1.5 away is hit even though the radius is 1.2.
            if (sq <= radius * radius || sq <= step * step)
            {
                if (b.DamagesOilRig)
                {
                    // Without a live HUD the rig takes no damage from this bullet, which is still
                    // used up.
                    if (BattleViews.IsAlive(hud)) hud!.NotifyOilRigHit(b.Damage);
                }
                else b.ShipTarget!.ApplyEnemyDamage(b.Damage);
                // Must follow the damage call, because it clears ShipTarget and DamagesOilRig.
                Deactivate(b);
                continue;
            }
            float length = MathF.Sqrt(sq);
            var dir = length <= 0.00001f ? Vector3.Zero : d / length;
            // The distance left is greater than the step here, so the move cannot pass the target.
            b.Transform.Position += dir * step;
            if (dir != Vector3.Zero) b.Transform.Rotation = Rotation.LookRotation(dir, Vector3.UnitY);
        }
    }

    /// <summary>
    /// Can be called again on an idle bullet. Clearing the target keeps the pool from holding on to
    /// a ship.
    /// </summary>
    public void Deactivate(EnemyBulletRuntime b)
    {
        b.ShipTarget = null;
        b.Active = false;
        b.DamagesOilRig = false;
        if (EngineObject.IsAlive(b.Instance) && b.Instance.ActiveSelf) b.Instance.SetActive(false);
    }

    /// <summary>
    /// Ends every flight without damage and keeps the objects for reuse.
    /// </summary>
    public void DeactivateAll()
    {
        foreach (var b in _bullets) Deactivate(b);
    }
}
