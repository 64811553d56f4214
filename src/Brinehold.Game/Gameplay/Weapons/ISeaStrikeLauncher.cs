namespace Brinehold.Gameplay;

/// <summary>
/// A launcher that strikes the sea at a point or a lock. <c>onImpactReached</c> runs once per
/// munition when it lands, is intercepted or is stopped, and at once when the launcher refuses.
/// </summary>
public interface ISeaStrikeLauncher
{
    bool FireAt(Vector3 worldPoint, Action? onImpactReached);
    bool FireAt(TargetLockData targetLock, Action? onImpactReached);
    bool TryGetTargetLock(Ray aimRay, out TargetLockData targetLock);
    float GetImpactWarningDuration(Vector3 worldPoint);
}
