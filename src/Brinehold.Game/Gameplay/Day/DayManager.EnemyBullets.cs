using System.Numerics;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

public sealed partial class DayManager
{
    private readonly List<EnemyBulletRuntime> _enemyBullets = new();
    private bool _missingEnemyBulletWarningShown;

    private void EnsureEnemyBulletPool()
    {
        if (!IsAlive(enemyBulletPrefab)) return;
        int size = Math.Max(1, enemyBulletPoolSize);
        while (_enemyBullets.Count < size)
        {
            if (CreateEnemyBullet() is null) return;
        }
    }

    private EnemyBulletRuntime? CreateEnemyBullet()
    {
        if (!IsAlive(enemyBulletPrefab)) return null;
        var copy = Instantiate(enemyBulletPrefab!, Transform);
        copy.Name = enemyBulletPrefab!.Name + " (Enemy Pool)";
        copy.SetActive(false);
        var bullet = new EnemyBulletRuntime(copy);
        _enemyBullets.Add(bullet);
        return bullet;
    }

    private EnemyBulletRuntime? AcquireEnemyBullet()
    {
        EnsureEnemyBulletPool();
        foreach (var bullet in _enemyBullets)
        {
            if (!bullet.Active) return bullet;
        }
        return CreateEnemyBullet();
    }

    private static void DeactivateEnemyBullet(EnemyBulletRuntime bullet)
    {
        bullet.ShipTarget = null;
        bullet.Active = false;
        bullet.DamagesOilRig = false;
        if (IsAlive(bullet.Instance)) bullet.Instance.SetActive(false);
    }

    private void DeactivateEnemyBullets()
    {
        foreach (var bullet in _enemyBullets) DeactivateEnemyBullet(bullet);
    }

    private bool WarnMissingEnemyBullet()
    {
        if (IsAlive(enemyBulletPrefab)) return false;
        if (!_missingEnemyBulletWarningShown)
        {
            _missingEnemyBulletWarningShown = true;
            Log.Warning("Enemy ship fire needs an Enemy Bullet Prefab assigned on DayManager.");
        }
        return true;
    }

    public bool TryLaunchConvoyEnemyBullet(Vector3 origin, Ship? target, float damage)
    {
        if (WarnMissingEnemyBullet()) return false;
        if (!IsLive(target) || target!.IsSinking) return false;
        var bullet = AcquireEnemyBullet();
        if (bullet is null) return false;
        bullet.ShipTarget = target;
        bullet.DamagesOilRig = false;
        Launch(bullet, origin, target.GetWeaponTargetPosition(), damage);
        return true;
    }

    public bool TryLaunchOilRigEnemyBullet(Vector3 origin, float damage)
    {
        if (!TryGetOilRigTargetPosition(out var rig, out _)) return false;
        if (WarnMissingEnemyBullet()) return false;
        var bullet = AcquireEnemyBullet();
        if (bullet is null) return false;
        bullet.ShipTarget = null;
        bullet.StaticTargetPosition = rig;
        bullet.DamagesOilRig = true;
        Launch(bullet, origin, rig, damage);
        return true;
    }

    private void Launch(EnemyBulletRuntime bullet, Vector3 origin, Vector3 aim, float damage)
    {
        bullet.Damage = MathF.Max(1f, damage);
        bullet.Active = true;
        bullet.ExpireTime = Now + MathF.Max(0.25f, enemyBulletLifetime);
        var d = aim - origin;
        var rotation = d.LengthSquared() > 0.0001f ? Rotation.LookRotation(Vector3.Normalize(d), Vector3.UnitY) : Quaternion.Identity;
        bullet.Transform.SetPositionAndRotation(origin, rotation);
        bullet.Instance.SetActive(true);
    }

    private void UpdateEnemyBullets()
    {
        float speed = MathF.Max(1f, enemyBulletSpeed);
        float hit = MathF.Max(0.05f, enemyBulletHitDistance);
        float now = Now;
        float step = speed * Time.DeltaTime;
        for (int i = 0; i < _enemyBullets.Count; i++)
        {
            var bullet = _enemyBullets[i];
            if (!bullet.Active) continue;
            if (now >= bullet.ExpireTime)
            {
                DeactivateEnemyBullet(bullet);
                continue;
            }
            Vector3 target;
            if (bullet.DamagesOilRig)
            {
                target = bullet.StaticTargetPosition;
            }
            else
            {
                var ship = bullet.ShipTarget;
                if (!IsLive(ship) || ship!.IsSinking || ship.IsInConvoySafeExitBuffer)
                {
                    DeactivateEnemyBullet(bullet);
                    continue;
                }
                target = ship.GetWeaponTargetPosition();
            }
            var d = target - bullet.Transform.Position;
            float distanceSqr = d.LengthSquared();
            if (distanceSqr <= hit * hit || distanceSqr <= step * step)
            {
                if (bullet.DamagesOilRig) Hud?.NotifyOilRigHit(bullet.Damage);
                else bullet.ShipTarget!.ApplyEnemyDamage(bullet.Damage);
                DeactivateEnemyBullet(bullet);
                continue;
            }
            float length = MathF.Sqrt(distanceSqr);
            var direction = length <= 0.00001f ? Vector3.Zero : d / length;
            bullet.Transform.Position += direction * step;
            bullet.Transform.Rotation = Rotation.LookRotation(direction, Vector3.UnitY);
        }
    }
}
