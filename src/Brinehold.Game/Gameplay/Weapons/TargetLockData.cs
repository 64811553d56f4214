namespace Brinehold.Gameplay;

/// <summary>
/// An aimed point that may follow a target. The point is kept in the target's local space so it
/// moves and turns with it; once the target is gone the point recorded at lock time is used. A lock
/// on a ship also keeps that ship's pooled life: when the copy goes back to its pool or comes out
/// again as another ship, the lock has lost its target just as if the ship had been destroyed. The
/// default value stands for no lock.
/// </summary>
public readonly struct TargetLockData
{
    private readonly Transform? _target;
    private readonly Ship? _shipTarget;
    private readonly int _shipLife;
    private readonly Vector3 _localPoint;
    private readonly Vector3 _fallbackPoint;

    public TargetLockData(Transform? target, Vector3 worldPoint)
    {
        _target = target;
        _shipTarget = EngineObject.IsAlive(target) ? target!.GetComponentInParent<Ship>(includeInactive: true) : null;
        _shipLife = _shipTarget?.PooledLife ?? 0;
        _localPoint = EngineObject.IsAlive(target) ? target!.InverseTransformPoint(worldPoint) : Vector3.Zero;
        _fallbackPoint = worldPoint;
    }

    public static TargetLockData FromPoint(Vector3 worldPoint) => new(null, worldPoint);

    /// <summary>True while the target exists and, for a ship, is still in the life it was locked in.</summary>
    public bool HasTarget => EngineObject.IsAlive(_target) && (_shipTarget is null || _shipTarget.PooledLife == _shipLife);

    /// <summary>The locked ship while the lock holds it; none once it was lost.</summary>
    public Ship? ShipTarget => HasTarget ? _shipTarget : null;

    public Vector3 CurrentPoint => HasTarget ? _target!.TransformPoint(_localPoint) : _fallbackPoint;
}
