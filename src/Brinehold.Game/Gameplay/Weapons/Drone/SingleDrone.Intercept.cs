using System.Collections;
using Brinehold.Audio;
using Brinehold.Core;

namespace Brinehold.Gameplay;

public sealed partial class SingleDrone
{
    public float GetInterceptBeamWidth() => InterceptBeam.Width(interceptBeamWidth);

    public Color GetInterceptBeamColor() => InterceptBeam.Colour(interceptBeamColor);

    public float GetInterceptBeamDuration() => Math.Clamp(interceptBeamDuration, 0.45f, 0.9f);

    public float GetInterceptProjectileDuration() => Math.Clamp(interceptMaxProjectileDuration, 0.45f, 0.9f);

    private IEnumerator HandleIntercept(int gen, Ship source, Vector3 start, Vector3 diveStart, float cruiseDuration, float diveDuration,
        float flightElapsed, float totalDuration)
    {
        if (!IsCurrentFlight(gen)) yield break;
        ShowInterceptToast();
        yield return PlayInterceptVisual(gen, source, start, diveStart, cruiseDuration, diveDuration, flightElapsed, totalDuration);
        if (!IsCurrentFlight(gen)) yield break;

        yield return InterceptedEnd(gen, IsAlive(interceptFxPrefab) ? interceptFxPrefab : IsAlive(impactFxPrefab) ? impactFxPrefab : waterSplashFxPrefab);
    }

    // One toast for a burst of interceptions, shared by every drone.
    private void ShowInterceptToast() =>
        InterceptBeam.ShowNotice(interceptToastMessage, interceptToastCooldownSeconds, ref s_nextInterceptToastTime);

    private IEnumerator PlayInterceptVisual(int gen, Ship source, Vector3 start, Vector3 diveStart, float cruiseDuration, float diveDuration,
        float flightElapsed, float totalDuration)
    {
        if (!IsAlive(source) || source.IsSinking || !source.GameObject.ActiveInHierarchy) yield break;
        var origin = source.GetInterceptOriginPosition();
        var end = Transform.Position;
        if ((end - origin).LengthSquared() < 0.01f) yield break;
        var facing = Rotation.LookRotation(Vector3.Normalize(end - origin), Vector3.UnitY);
        GameAudio.Play(GameAudioKey.WeaponIntercepted, source, origin, true);
        SpawnFx(interceptLaunchFxPrefab, origin, facing);
        var beam = CreateInterceptBeam(origin, end);
        GameObject? projectile = IsAlive(interceptProjectileFxPrefab) ? Instantiate(interceptProjectileFxPrefab!, origin, facing) : null;
        try
        {
            float duration = GetTrackedInterceptDuration(flightElapsed, totalDuration);
            float pathStart = flightElapsed;
            float pathEnd = MathF.Min(flightElapsed + duration, totalDuration - 0.05f);
            float local = 0f;
            var prev = end;
            while (local < duration)
            {
                if (!IsCurrentFlight(gen)) break;
                local += Time.DeltaTime;
                float a = Mathf.Clamp01(local / duration);
                var pos = SamplePath(start, diveStart, _target, cruiseDuration, diveDuration, pathStart + (pathEnd - pathStart) * a);
                Place(pos, prev);
                prev = pos;
                if (beam is not null) UpdateInterceptBeam(beam, origin, pos, 1f - a);
                if (projectile is not null && IsAlive(projectile))
                {
                    var toDrone = pos - origin;
                    if (toDrone.LengthSquared() > 0.01f) projectile.Transform.Rotation = Rotation.LookRotation(toDrone, Vector3.UnitY);
                    projectile.Transform.Position = origin + toDrone * a;
                }
                yield return null;
            }
        }
        finally
        {
            // Also runs when the flight is cut short and the routine is stopped.
            if (projectile is not null) Destroy(projectile);
            if (beam is not null) InterceptBeam.Destroy(beam);
        }
    }

    /// <summary>The red beam from the enemy ship: a wide faint outer line and a bright core; none when switched off.</summary>
    internal LineRenderer[]? CreateInterceptBeam(Vector3 origin, Vector3 end) =>
        InterceptBeam.Create(origin, end, interceptBeamDuration, interceptBeamWidth, interceptBeamColor, "Enemy Intercept Beam");
}
