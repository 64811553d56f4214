using System.Numerics;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>An aimed point that may follow a target; the default value stands for no lock.</summary>
public readonly struct TargetLockData
{
    private readonly Transform? _target;
    private readonly Ship? _shipTarget;
    private readonly Vector3 _fallbackPoint;

    public TargetLockData(Transform? target, Vector3 worldPoint)
    {
        _target = target;
        _shipTarget = null;
        _fallbackPoint = worldPoint;
    }

    public static TargetLockData FromPoint(Vector3 worldPoint) => new(null, worldPoint);

    public bool HasTarget => EngineObject.IsAlive(_target);
    public Ship? ShipTarget => _shipTarget;
    public Vector3 CurrentPoint => _fallbackPoint;
}
