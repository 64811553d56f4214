namespace Brinehold.Gameplay;

/// <summary>One pooled enemy bullet: its copy of the template and its flight.</summary>
public sealed class EnemyBulletRuntime
{
    public GameObject Instance = null!;
    public Transform Transform = null!;
    public Ship? ShipTarget;
    public Vector3 StaticTargetPosition;
    public bool DamagesOilRig;
    public float Damage;
    public float ExpireTime;
    public bool Active;
}
