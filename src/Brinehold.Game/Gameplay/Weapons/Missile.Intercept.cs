using System.Collections;
using System.Numerics;
using Brinehold.Audio;
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

public sealed partial class Missile
{
    private IEnumerator HandleIntercept(int gen, Ship source, Vector3 p0, Vector3 p1, Vector3 p2, float flightElapsed, float fallTime)
    {
        if (!IsCurrentFlight(gen)) yield break;
        if (!string.IsNullOrWhiteSpace(interceptToastMessage) && Time.UnscaledTime >= s_nextInterceptToastTime)
        {
            s_nextInterceptToastTime = Time.UnscaledTime + MathF.Max(0.1f, interceptToastCooldownSeconds);
            BattleNotices.Show(interceptToastMessage, ToastTone.Warning);
        }
        TutorialRuntime.Raise(TutorialSignal.MissileIntercepted, 0);
        yield return PlayInterceptVisual(gen, source, p0, p1, p2, flightElapsed, fallTime);
        if (!IsCurrentFlight(gen)) yield break;

        var pos = Transform.Position;
        SpawnOptional(interceptFxPrefab ?? impactFxPrefab ?? waterSplashFxPrefab, pos, Quaternion.Identity);
        StopFlightAudio();
        GameAudio.Play(GameAudioKey.WeaponInterceptExplosion, this, pos, true);
        HapticFeedback.Interception();
        ShakeHud();
        TriggerImpactShake(intercepted: true, hitShip: false);
        NotifyImpactReached();
        StopEmittingParticlesAndTrails();
        if (interceptRecycleDelay > 0f)
        {
            yield return WaitGameSeconds(this, gen, interceptRecycleDelay);
            if (!IsCurrentFlight(gen)) yield break;
        }
        TryCompleteRelease(gen);
    }

    /// <summary>Interception time: the longer of the beam and projectile settings, cut to the flight left, never under 0.25 s.</summary>
    public float GetTrackedInterceptDuration(float flightElapsed, float fallTime)
    {
        float p = Math.Clamp(interceptMaxProjectileDuration, 0.45f, 0.9f);
        float b = Math.Clamp(interceptBeamDuration, 0.45f, 0.9f);
        float remaining = MathF.Max(0.25f, MathF.Max(0.08f, fallTime - flightElapsed - 0.05f));
        return MathF.Min(MathF.Max(p, b), remaining);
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

    private LineRenderer[]? CreateInterceptBeam(Vector3 origin, Vector3 end)
    {
        if (interceptBeamDuration <= 0f || interceptBeamWidth <= 0f) return null;
        float w = MathF.Max(1.15f, interceptBeamWidth);
        var root = new GameObject("Enemy Intercept Beam");
        var outer = root.AddComponent<LineRenderer>();
        ConfigureInterceptBeam(outer, origin, end, 3f * w, 0.55f);
        var coreGo = new GameObject("Core");
        coreGo.Transform.SetParent(root.Transform, worldPositionStays: false);
        var core = coreGo.AddComponent<LineRenderer>();
        ConfigureInterceptBeam(core, origin, end, w, 1f);
        return [outer, core];
    }

    private void ConfigureInterceptBeam(LineRenderer line, Vector3 origin, Vector3 end, float width, float alpha)
    {
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.SetPosition(0, origin);
        line.SetPosition(1, end);
        line.SortingOrder = 50;
        line.NumCapVertices = 8;
        line.StartWidth = width;
        line.EndWidth = width * 0.55f;
        float a = MathF.Max(0.75f, interceptBeamColor.A) * alpha;
        line.StartColor = new Color(1f, 0.03f, 0f, a);
        line.EndColor = new Color(1f, 0.03f, 0f, 0f);
        if (Shader.Find("Sprites/Default") is { } shader) line.SharedMaterial = new Material(shader) { Name = "Intercept Beam" };
    }

    private void UpdateInterceptBeam(LineRenderer[] lines, Vector3 origin, Vector3 end, float alpha)
    {
        float a = Mathf.Clamp01(alpha);
        float w = MathF.Max(1.15f, interceptBeamWidth);
        float flicker = 1f + 0.18f * MathF.Sin(54f * Time.GameTime);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (!IsAlive(line)) continue;
            float part = i == 0 ? 0.55f : 1f;
            line.StartColor = new Color(1f, 0.03f, 0f, a * part * MathF.Max(0.75f, interceptBeamColor.A));
            line.EndColor = new Color(1f, 0.03f, 0f, 0f);
            line.StartWidth = (0.55f + 0.45f * a) * flicker * (i == 0 ? 3f : 1f) * w;
            line.EndWidth = line.StartWidth * 0.75f;
            line.SetPosition(0, origin);
            line.SetPosition(1, end);
        }
    }
}
