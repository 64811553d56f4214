namespace Brinehold.Core;

/// <summary>The machine gun's definition.</summary>
public sealed class GunData : DataAsset
{
    public float Damage = 18f;
    public float Range = 800f;
    public float FireCooldown = 0.1f;
    public float AimPlaneHeight = 15f;
    /// <summary>Key of the bullet template; empty for the gun's default.</summary>
    public string ProjectilePrefab = "";
    public float ProjectileSpeed = 220f;
    public float ProjectileMaxDistance;
    public float BulletGravity;
    public float HeatPerShot = 0.14f;
    public float CoolPerSecond = 0.32f;
    public float ShootPitchOffsetDegrees;
    public Vector3 SpawnLocalOffset = new(0f, -0.35f, 0f);
}
