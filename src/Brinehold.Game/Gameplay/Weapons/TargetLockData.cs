using System.Numerics;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>
/// An aimed point that may follow a target. The point is kept in the target's local space so it
/// moves and turns with it; once the target is gone the point recorded at lock time is used. The
/// default value stands for no lock.
/// </summary>
public readonly struct TargetLockData
{
    private readonly Transform? _target;
    private readonly Ship? _shipTarget;
    private readonly Vector3 _localPoint;
    private readonly Vector3 _fallbackPoint;

    public TargetLockData(Transform? target, Vector3 worldPoint)
    {
        _target = target;
        _shipTarget = EngineObject.IsAlive(target) ? target!.GetComponentInParent<Ship>(includeInactive: true) : null;
        _localPoint = EngineObject.IsAlive(target) ? target!.InverseTransformPoint(worldPoint) : Vector3.Zero;
        _fallbackPoint = worldPoint;
    }

    public static TargetLockData FromPoint(Vector3 worldPoint) => new(null, worldPoint);

    public bool HasTarget => EngineObject.IsAlive(_target);

    public Ship? ShipTarget => _shipTarget;

    public Vector3 CurrentPoint => EngineObject.IsAlive(_target) ? _target!.TransformPoint(_localPoint) : _fallbackPoint;
}
