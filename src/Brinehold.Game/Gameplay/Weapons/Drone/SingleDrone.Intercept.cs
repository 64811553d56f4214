using System.Collections;
using System.Numerics;
using Brinehold.Audio;
using Brinehold.Core;
using Brinehold.Engine;

namespace Brinehold.Gameplay;

public sealed partial class SingleDrone
{
    private static readonly Color BeamHue = new(1f, 0.03f, 0f, 1f);

    public float GetInterceptBeamWidth() => MathF.Max(1.15f, interceptBeamWidth);

    public Color GetInterceptBeamColor() => new(BeamHue.R, BeamHue.G, BeamHue.B, MathF.Max(0.75f, interceptBeamColor.A));

    public float GetInterceptBeamDuration() => Math.Clamp(interceptBeamDuration, 0.45f, 0.9f);

    public float GetInterceptProjectileDuration() => Math.Clamp(interceptMaxProjectileDuration, 0.45f, 0.9f);

    /// <summary>How long the drone flies on while the enemy shot closes in: the beam or projectile time, cut to the flight left, never under 0.25 s.</summary>
    public float GetTrackedInterceptDuration(float flightElapsed, float totalDuration)
    {
        float remaining = MathF.Max(0.25f, MathF.Max(0.08f, totalDuration - flightElapsed - 0.05f));
        return MathF.Min(MathF.Max(GetInterceptProjectileDuration(), GetInterceptBeamDuration()), remaining);
    }

    private IEnumerator HandleIntercept(int gen, Ship source, Vector3 start, Vector3 diveStart, float cruiseDuration, float diveDuration,
        float flightElapsed, float totalDuration)
    {
        if (!IsCurrentFlight(gen)) yield break;
        ShowInterceptToast();
        yield return PlayInterceptVisual(gen, source, start, diveStart, cruiseDuration, diveDuration, flightElapsed, totalDuration);
        if (!IsCurrentFlight(gen)) yield break;

        var position = Transform.Position;
        SpawnFx(IsAlive(interceptFxPrefab) ? interceptFxPrefab : IsAlive(impactFxPrefab) ? impactFxPrefab : waterSplashFxPrefab,
            position, Quaternion.Identity);
        StopFlightAudio();
        GameAudio.Play(GameAudioKey.WeaponInterceptExplosion, this, position, true);
        HapticFeedback.Interception();
        GameplayCameraController.Active?.ShakeGameplayUi(GameplayUiShakeStrength.Medium);
        TriggerImpactShake(true, false);
        NotifyImpactReached();
        StopEmitting();

        if (interceptRecycleDelay > 0f)
        {
            for (float waited = 0f; waited < interceptRecycleDelay; waited += Time.DeltaTime)
            {
                if (!IsCurrentFlight(gen)) yield break;
                yield return null;
            }
        }
        TryCompleteRelease(gen);
    }

    private void ShowInterceptToast()
    {
        if (string.IsNullOrWhiteSpace(interceptToastMessage)) return;
        float now = Time.UnscaledTime;
        // One toast for a burst of interceptions, shared by every drone.
        if (now < s_nextInterceptToastTime) return;
        s_nextInterceptToastTime = now + MathF.Max(0.1f, interceptToastCooldownSeconds);
        BattleNotices.Show(interceptToastMessage, ToastTone.Warning);
    }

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
    internal LineRenderer[]? CreateInterceptBeam(Vector3 origin, Vector3 end)
    {
        if (interceptBeamDuration <= 0f || interceptBeamWidth <= 0f) return null;
        float w = GetInterceptBeamWidth();
        var root = new GameObject("Enemy Intercept Beam");
        var outer = root.AddComponent<LineRenderer>();
        ConfigureInterceptBeam(outer, origin, end, 3f * w, 0.55f);
        var coreObject = new GameObject("Core");
        coreObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var core = coreObject.AddComponent<LineRenderer>();
        ConfigureInterceptBeam(core, origin, end, w, 1f);
        return [outer, core];
    }

    private void ConfigureInterceptBeam(LineRenderer line, Vector3 origin, Vector3 end, float width, float alpha)
    {
        line.PositionCount = 2;
        line.UseWorldSpace = true;
        line.SetPosition(0, origin);
        line.SetPosition(1, end);
        line.SortingOrder = 50;
        line.NumCapVertices = 8;
        line.StartWidth = width;
        line.EndWidth = width * 0.55f;
        var colour = GetInterceptBeamColor();
        line.StartColor = new Color(colour.R, colour.G, colour.B, colour.A * alpha);
        line.EndColor = new Color(colour.R, colour.G, colour.B, 0f);
        var shader = Shader.Find("Sprites/Default");
        if (shader is not null) line.SharedMaterial = new Material(shader) { Name = "Enemy Intercept Beam" };
    }

    internal void UpdateInterceptBeam(LineRenderer[] lines, Vector3 origin, Vector3 end, float alpha)
    {
        float a = Mathf.Clamp01(alpha);
        float colourAlpha = GetInterceptBeamColor().A;
        float pulse = 1f + 0.18f * MathF.Sin(54f * Time.GameTime);
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (!IsAlive(line)) continue;
            bool outer = i == 0;
            var start = line.StartColor;
            line.StartColor = new Color(start.R, start.G, start.B, a * (outer ? 0.55f : 1f) * colourAlpha);
            var endColour = line.EndColor;
            line.EndColor = new Color(endColour.R, endColour.G, endColour.B, 0f);
            line.StartWidth = (0.55f + 0.45f * a) * pulse * (outer ? 3f : 1f) * GetInterceptBeamWidth();
            line.EndWidth = line.StartWidth * 0.75f;
            line.SetPosition(0, origin);
            line.SetPosition(1, end);
        }
    }
}
