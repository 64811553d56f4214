using System.Collections;
using Brinehold.Audio;
using Brinehold.Core;

namespace Brinehold.Gameplay;

public sealed partial class Missile
{
    private IEnumerator HandleIntercept(int gen, Ship source, Vector3 p0, Vector3 p1, Vector3 p2, float flightElapsed, float fallTime)
    {
        if (!IsCurrentFlight(gen)) yield break;
        InterceptBeam.ShowNotice(interceptToastMessage, interceptToastCooldownSeconds, ref s_nextInterceptToastTime);
        TutorialRuntime.Raise(TutorialSignal.MissileIntercepted, 0);
        yield return PlayInterceptVisual(gen, source, p0, p1, p2, flightElapsed, fallTime);
        if (!IsCurrentFlight(gen)) yield break;

        yield return InterceptedEnd(gen, interceptFxPrefab ?? impactFxPrefab ?? waterSplashFxPrefab);
    }

    private IEnumerator PlayInterceptVisual(int gen, Ship source, Vector3 p0, Vector3 p1, Vector3 p2, float flightElapsed, float fallTime)
    {
        if (!IsAlive(source) || source.IsSinking || !source.GameObject.ActiveInHierarchy) yield break;
        var origin = source.GetInterceptOriginPosition();
        var m = Transform.Position;
        if ((m - origin).LengthSquared() < 0.01f) yield break;
        var facing = Rotation.LookRotation(Normalize(m - origin));
        GameAudio.Play(GameAudioKey.WeaponIntercepted, source, origin, true);
        SpawnOptional(interceptLaunchFxPrefab, origin, facing);
        var beam = CreateInterceptBeam(origin, m);
        GameObject? projectile = IsAlive(interceptProjectileFxPrefab) ? Instantiate(interceptProjectileFxPrefab!, origin, facing) : null;
        float d = GetTrackedInterceptDuration(flightElapsed, fallTime);
        float pathStart = flightElapsed;
        float pathEnd = MathF.Min(fallTime - 0.05f, flightElapsed + d);
        float elapsed = 0f;
        var prevPos = m;
        while (elapsed < d && IsCurrentFlight(gen))
        {
            elapsed += Time.DeltaTime;
            float k = Mathf.Clamp01(elapsed / d);
            float u = fallTime > 0f ? Mathf.Clamp01((pathStart + (pathEnd - pathStart) * k) / fallTime) : 1f;
            if (_hasTargetLock) _target = ResolveTargetPoint();
            var pos = EvaluateFlightPosition(p0, p1, p2, u);
            if ((pos - prevPos).LengthSquared() > 1e-8f) Transform.Rotation = GetFlightRotation(pos - prevPos, u);
            Transform.Position = pos;
            prevPos = pos;
            if (beam is not null) UpdateInterceptBeam(beam, origin, pos, 1f - k);
            if (IsAlive(projectile))
            {
                if ((pos - origin).LengthSquared() > 0.01f) projectile!.Transform.Rotation = Rotation.LookRotation(pos - origin);
                projectile!.Transform.Position = origin + (pos - origin) * k;
            }
            yield return null;
        }
        if (IsAlive(projectile)) Destroy(projectile);
        if (beam is not null) InterceptBeam.Destroy(beam);
    }

    private LineRenderer[]? CreateInterceptBeam(Vector3 origin, Vector3 end) =>
        InterceptBeam.Create(origin, end, interceptBeamDuration, interceptBeamWidth, interceptBeamColor, "Intercept Beam");
}
