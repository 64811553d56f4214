/*
 * Plays out a flight that an enemy shot brings down: the missile keeps moving along its curve
 * while the shot closes in, then finishes through the intercepted ending. HandleIntercept drives
 * the sequence as a coroutine and hands FlyOnDuringIntercept to the visual as the mover.
 */
using System.Collections;
using Brinehold.Audio;

namespace Brinehold.Gameplay;

public sealed partial class Missile
{
    private IEnumerator HandleIntercept(int gen, Ship source, Vector3 p0, Vector3 p1, Vector3 p2, float flightElapsed, float fallTime)
    {
        if (!IsCurrentFlight(gen)) yield break;
        InterceptBeam.ShowNotice(interceptToastMessage, interceptToastCooldownSeconds, ref s_nextInterceptToastTime);
        TutorialRuntime.Raise(TutorialSignal.MissileIntercepted, 0);
        yield return PlayInterceptVisual(gen, source, flightElapsed, fallTime,
            (pathTime, previous) => FlyOnDuringIntercept(p0, p1, p2, fallTime, pathTime, previous));
        // The visual takes time, and the missile may have been reused meanwhile; a stale step must
        // not end the newer flight.
        if (!IsCurrentFlight(gen)) yield break;

        yield return InterceptedEnd(gen, interceptFxPrefab ?? impactFxPrefab ?? waterSplashFxPrefab);
    }

    // The missile flies on along its curve (re-aimed at a locked target) while the enemy shot closes in.
    private Vector3 FlyOnDuringIntercept(Vector3 p0, Vector3 p1, Vector3 p2, float fallTime, float pathTime, Vector3 previous)
    {
        // A fall time of zero or less counts as a finished path, which avoids a division by zero.
        float u = fallTime > 0f ? Mathf.Clamp01(pathTime / fallTime) : 1f;
        if (_hasTargetLock) _target = ResolveTargetPoint();
        var pos = EvaluateFlightPosition(p0, p1, p2, u);
        // A step shorter than 0.0001 units gives no usable direction, so the rotation stays as it
        // was.
        if ((pos - previous).LengthSquared() > 1e-8f) Transform.Rotation = GetFlightRotation(pos - previous, u);
        Transform.Position = pos;
        return pos;
    }

    internal override LineRenderer[]? CreateInterceptBeam(Vector3 origin, Vector3 end) =>
        InterceptBeam.Create(origin, end, interceptBeamDuration, interceptBeamWidth, interceptBeamColor, "Intercept Beam");
}
