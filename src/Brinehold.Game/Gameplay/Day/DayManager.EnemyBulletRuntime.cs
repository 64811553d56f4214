/*
 * Keeps what one bullet needs between frames: the scene object and its transform, fixed at
 * construction, and the settings of the current shot, which stay writable so the same instance can
 * carry another.
 */
using System.Numerics;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

public sealed partial class DayManager
{
    /// <summary>One pooled enemy bullet: its copy of the template and its flight.</summary>
    private sealed class EnemyBulletRuntime
    {
        public EnemyBulletRuntime(GameObject instance)
        {
            Instance = instance;
            Transform = instance.Transform;
        }

        public GameObject Instance { get; }
        public Transform Transform { get; }
        public Ship? ShipTarget;
        public Vector3 StaticTargetPosition;
        public bool DamagesOilRig;
        public float Damage;
        public float ExpireTime;
        public bool Active;
    }
}
