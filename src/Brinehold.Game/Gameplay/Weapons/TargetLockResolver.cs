using System.Numerics;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

/// <summary>The shared lock-on rule: turns an aim ray into a lock on a ship, its sea shadow or a flying target.</summary>
public static class TargetLockResolver
{
    public const float HullLockVerticalBias = 0.35f;

    public static bool TryGetTargetLock(Ray aimRay, float maxDistance, out TargetLockData targetLock)
    {
        targetLock = default;
        return false;
    }

    public static Vector3 PickLockPoint(Collider? hitCollider, Vector3 hitPoint) => hitPoint;

    public static bool LooksLikeFutureAirTarget(Collider? hitCollider, out Transform? target)
    {
        target = null;
        return false;
    }

    public static bool NameLooksLockableAirTarget(string? value) => false;
}
