/*
 * Connects the day controller to its enemy bullet pool, held in one field. Launches and
 * EnsureEnemyBulletPool go through the property, which creates the pool on first use and copies
 * the current settings into it. The per-frame update and the deactivation read the field instead,
 * so they do nothing until a pool exists.
 */
namespace Brinehold.Gameplay;

public sealed partial class DayManager
{
    private EnemyBulletPool? _enemyBullets;

    // The pool reads the controller's bullet settings each time, so a change in the scene applies to the next shot.
    private EnemyBulletPool EnemyBullets
    {
        get
        {
            var pool = _enemyBullets ??= new EnemyBulletPool(Transform);
            pool.Template = enemyBulletPrefab;
            pool.Speed = enemyBulletSpeed;
            pool.HitDistance = enemyBulletHitDistance;
            pool.Lifetime = enemyBulletLifetime;
            pool.PoolSize = enemyBulletPoolSize;
            return pool;
        }
    }

    private void EnsureEnemyBulletPool() => EnemyBullets.EnsurePool();

    private void DeactivateEnemyBullets() => _enemyBullets?.DeactivateAll();

    private void UpdateEnemyBullets() => _enemyBullets?.Update(Now, Time.DeltaTime, Hud);

    public bool TryLaunchConvoyEnemyBullet(Vector3 origin, Ship? target, float damage) =>
        EnemyBullets.TryLaunchConvoy(origin, target, damage, Now);

    public bool TryLaunchOilRigEnemyBullet(Vector3 origin, float damage)
    {
        // Whether a rig was found travels with the position, which alone cannot show it.
        bool hasRig = TryGetOilRigTargetPosition(out var rig, out _);
        return EnemyBullets.TryLaunchOilRig(origin, damage, hasRig, rig, Now);
    }
}
