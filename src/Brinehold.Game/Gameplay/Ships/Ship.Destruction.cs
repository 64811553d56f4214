/*
 * Plays out a ship's end and handles its colliders. BeginSinking switches the colliders off and
 * starts one of two coroutines: SinkRoutine for ships on the water, CrashIntoWaterRoutine for
 * flying ones. Both begin with PrepareDestructionVisuals, move the ship frame by frame, and raise
 * Sunk before ReadyForPool, which comes last because its handler may take the ship back. Configure
 * later calls RestoreColliders to ready the ship for another life.
 */
using System.Collections;
using Brinehold.Audio;

namespace Brinehold.Gameplay;

public sealed partial class Ship
{
    /// <summary>
    /// Matched by index with _colliderInitialStates, so the two arrays must be replaced together.
    /// </summary>
    private Collider[]? _colliders;
    private bool[]? _colliderInitialStates;

    private void PrepareDestructionVisuals()
    {
        ApplyHullBaseColor();
        SetDestroyedModelActive(true);
        CameraShake(destroyShakeMagnitude, destroyShakeDuration);
        HapticFeedback.Explosion();
        CameraShakeUiHeavy();
        SpawnEffectCopy(explosionFx, null, explosionCleanupSeconds);
        // The damage path has usually played this sound already; _gunDestroyAudioPlayed then turns
        // this call into a no-op.
        if (_destroyedByPlayerGun) PlayGunKillSound();
        // Has to run before the smoke copy is made: that copy becomes a child of the ship and
        // would be cleared along with the other particles.
        StopNonPersistentSinkParticles();
        if (_statusBar is not null && IsAlive(_statusBar)) _statusBar.GameObject.SetActive(false);
        StopEffect(smokeFx, clear: true);
        // The ship's own smoke is cleared above; by chance a copy replaces it, attached to the
        // ship so that it follows the wreck down.
        if (smokeFx is not null && IsAlive(smokeFx) && EngineRandom.Value < Mathf.Clamp01(destructionSmokeChance))
            SpawnEffectCopy(smokeFx, Transform, MathF.Max(0.1f, destructionSmokeLifetime));
        if (fireFx is not null && IsAlive(fireFx)) fireFx.Play(true);
    }

    /// <summary>Copies an effect at its own pose (under <paramref name="parent"/> when given), plays it and destroys it later.</summary>
    private static void SpawnEffectCopy(ParticleSystem? fx, Transform? parent, float cleanupSeconds)
    {
        if (fx is null || !IsAlive(fx)) return;
        var source = fx.Transform;
        var copy = Instantiate(fx.GameObject, source.Position, source.Rotation, parent);
        if (copy is null) return;
        copy.Name = fx.GameObject.Name + " (Copy)";
        // Divides out the parent's scale so the copy keeps its size in the world: a source of
        // scale 2 under a parent of scale 4 gets 0.5.
        copy.Transform.LocalScale = source.LossyScale / (parent?.LossyScale ?? Vector3.One);
        if (!copy.ActiveSelf) copy.SetActive(true);
        // The loop reaches the child systems itself, so each one is played without its children.
        foreach (var ps in copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.Play(false);
        Destroy(copy, MathF.Max(0f, cleanupSeconds));
    }

    private void StopNonPersistentSinkParticles()
    {
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            if (ps == smokeFx || ps == fireFx || ps == explosionFx) continue;
            if (IsUnder(ps.Transform, smokeFx) || IsUnder(ps.Transform, fireFx) || IsUnder(ps.Transform, explosionFx)) continue;
            // Stops this system alone, because a spared smoke, fire or explosion effect may sit
            // beneath it.
            ps.Stop(false, ParticleStopBehavior.StopEmittingAndClear);
        }
    }

    private static bool IsUnder(Transform t, ParticleSystem? root) =>
        root is not null && IsAlive(root) && t.IsChildOf(root.Transform);

    private IEnumerator SinkRoutine()
    {
        PrepareDestructionVisuals();
        var startPosition = Transform.Position;
        var startRotation = Transform.Rotation;
        var drift = PickRandomSinkDrift();
        PickRandomSinkTilt(out float pitch, out float roll);
        // All motion below is measured from the start pose over this time, which has a lower limit
        // whatever sinkDuration says.
        float duration = MathF.Max(MinSinkVisualDuration, sinkDuration);
        float elapsed = 0f;
        bool sunk = false;
        while (true)
        {
            if (elapsed >= duration)
            {
                // Sunk has normally been raised in the loop below; this covers a duration of zero
                // or less, where that part never ran.
                if (!sunk) RaiseShipEvent(Sunk, this);
                RaiseShipEvent(ReadyForPool, this);
                yield break;
            }
            elapsed += Time.DeltaTime;
            float t = Mathf.Clamp01(elapsed / duration);
            // Fast at first, then slowing: halfway through the time, 1 - 0.5^2.4 is about 0.81 of
            // the way.
            float a = 1f - MathF.Pow(1f - t, 2.4f);
            Transform.Position = startPosition + drift * a + new Vector3(0f, -a * sinkDepth, 0f);
            Transform.Rotation = startRotation * Rotation.Euler(a * pitch, 0f, a * roll);
            // Sunk comes before the animation ends: with a delay of 1 and a duration of 4 it is
            // raised after about 1 second and ReadyForPool after about 4. A delay longer than the
            // duration is cut to it.
            if (!sunk && elapsed >= MathF.Min(sinkGameplayDelay, duration))
            {
                sunk = true;
                RaiseShipEvent(Sunk, this);
            }
            yield return null;
        }
    }

    private Vector3 PickRandomSinkDrift()
    {
        float angle = EngineRandom.Value * MathF.Tau;
        var dir = _sailDirection * MathF.Cos(angle) + SideDirection * MathF.Sin(angle);
        // The larger drift sets the reach in every direction: 2 forward and 1 sideways give a
        // distance between 0.9 and 2.
        float m = MathF.Max(MathF.Abs(sinkForwardDrift), MathF.Abs(sinkSideDrift));
        // A vector of almost no length cannot be normalized, so the ship then sinks straight down.
        if (m <= 0f || dir.LengthSquared() < 0.0001f) return Vector3.Zero;
        return Vector3.Normalize(dir) * EngineRandom.Range(0.45f * m, m);
    }

    /// <summary>
    /// Chooses between rolling over sideways, with little pitch, and a sinking with more pitch.
    /// With sinkRollDegrees 10 and sideSinkRollDegrees 40, the first rolls 34 to 44 degrees and the
    /// second 3.5 to 11.5. Each sign is drawn separately.
    /// </summary>
    private void PickRandomSinkTilt(out float pitch, out float roll)
    {
        float u1 = EngineRandom.Value, u2 = EngineRandom.Value, u3 = EngineRandom.Value;
        float pitchScale, rollBase, rollScale;
        if (u1 < sideSinkChance)
        {
            pitchScale = EngineRandom.Range(0.15f, 0.55f);
            rollBase = MathF.Max(MathF.Abs(sinkRollDegrees), MathF.Abs(sideSinkRollDegrees));
            rollScale = EngineRandom.Range(0.85f, 1.1f);
        }
        else
        {
            pitchScale = EngineRandom.Range(0.55f, 1.25f);
            rollBase = MathF.Abs(sinkRollDegrees);
            rollScale = EngineRandom.Range(0.35f, 1.15f);
        }
        pitch = pitchScale * sinkPitchDegrees * (u2 < 0.5f ? -1f : 1f);
        roll = rollBase * rollScale * (u3 < 0.5f ? -1f : 1f);
    }

    private IEnumerator CrashIntoWaterRoutine()
    {
        PrepareDestructionVisuals();
        var d = data!;
        float u = EngineRandom.Value;
        float rollSign = EngineRandom.Value < 0.5f ? -1f : 1f;
        float yawSign = EngineRandom.Value < 0.5f ? -1f : 1f;
        float T = MathF.Max(0.1f, d.CrashDuration);
        float water = d.WaterSurfaceY;
        float h = MathF.Max(0.1f, Transform.Position.Y - water);
        // Solves h = g * T * T / 2, so a fall from rest takes about T: a height of 18 and a T of 3
        // give 4.
        float gravity = 2f * h / (T * T);
        float side = MathF.Max(0f, d.CrashSideDrift) * (u < 0.5f ? -1f : 1f);
        var horizontal = (_sailDirection * MathF.Max(0f, d.CrashForwardDistance) + SideDirection * side) / T;
        float vertical = 0f;
        var crashRotation = Transform.Rotation;
        float elapsed = 0f;

        // Ends on reaching the water, or after 1.5 times the planned duration if the ship is still
        // above it. A ship already at the water skips the fall.
        while (elapsed < 1.5f * T && Transform.Position.Y > water)
        {
            float dt = Time.DeltaTime;
            elapsed += dt;
            float t = Mathf.Clamp01(elapsed / T);
            // Exponential damping does not depend on frame length; about 73 percent of the speed
            // is left after one second.
            horizontal *= MathF.Exp(-0.32f * dt);
            vertical -= gravity * dt;
            // Bends the course by 4 degrees a second at first and by 22 at the end, towards the
            // side drawn for the yaw.
            horizontal = Vector3.Transform(horizontal, Quaternion.CreateFromAxisAngle(Vector3.UnitY, dt * (4f + 18f * t) * yawSign * Mathf.Deg2Rad));
            var p = Transform.Position;
            p.X += horizontal.X * dt;
            p.Z += horizontal.Z * dt;
            // Stopping exactly at the water level is what makes the loop condition fail.
            p.Y = MathF.Max(water, p.Y + (horizontal.Y + vertical) * dt);
            Transform.Position = p;
            float spin = 0.25f + 1.5f * MathF.Min(1f, t * t);
            crashRotation *= Rotation.Euler(
                dt * (0.35f + 0.8f * t) * d.CrashPitchDegrees / T,
                dt * spin * d.CrashYawDegrees / T * yawSign,
                dt * spin * d.CrashRollDegrees / T * rollSign);
            // The wobble swings about 1.7 times a second, stays within 7 degrees and fades to
            // nothing at both ends of the fall. It is applied on top of crashRotation and not
            // stored in it, so it does not add up.
            float w = 7f * MathF.Sin(MathF.PI * t) * MathF.Sin(3.4f * MathF.PI * elapsed);
            Transform.Rotation = crashRotation * Rotation.Euler(w, 0f, -0.65f * w);
            yield return null;
        }

        var impact = Transform.Position;
        // Also brings a ship that ran out of time down to the surface, so splash and sinking start
        // at water level.
        impact.Y = water;
        Transform.Position = impact;
        if (shadowBlob is not null && IsAlive(shadowBlob)) shadowBlob.GameObject.SetActive(false);
        PlayWaterImpactAndScheduleCleanup(impact);
        GameAudio.Play(GameAudioKey.WaterSplash, this, impact, true);
        CameraShake(0.65f * destroyShakeMagnitude, 0.7f * destroyShakeDuration);
        // A crashed ship counts as sunk on impact, before it goes under; with a sinkTime of 0,
        // ReadyForPool follows at once.
        RaiseShipEvent(Sunk, this);
        var impactRotation = Transform.Rotation;
        float sinkTime = MathF.Max(0f, d.PostCrashSinkDuration);
        float depth = MathF.Max(0f, d.PostCrashSinkDepth);
        elapsed = 0f;
        while (elapsed < sinkTime)
        {
            elapsed += Time.DeltaTime;
            float k = 1f - Mathf.Clamp01(elapsed / MathF.Max(0.01f, sinkTime));
            // Slows towards the end: halfway through, k is 0.5 and a is 0.75. The roll keeps the
            // side it had in the fall.
            float a = 1f - k * k;
            Transform.Position = impact + new Vector3(0f, -a * depth, 0f);
            Transform.Rotation = impactRotation * Rotation.Euler(35f * a, 0f, 25f * a * rollSign);
            yield return null;
        }
        RaiseShipEvent(ReadyForPool, this);
    }

    private void PlayWaterImpactAndScheduleCleanup(Vector3 position)
    {
        if (waterImpactFx is null || !IsAlive(waterImpactFx)) return;
        // The copy has no parent, so the splash stays where the ship hit while the wreck sinks
        // away.
        var copy = Instantiate(waterImpactFx.GameObject, position, waterImpactFx.Transform.Rotation);
        if (copy is null) return;
        copy.Name = waterImpactFx.GameObject.Name + " (Copy)";
        if (!copy.ActiveSelf) copy.SetActive(true);
        foreach (var ps in copy.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.Play(false);
        Destroy(copy, MathF.Max(0f, waterImpactCleanupSeconds));
    }

    private void CacheColliderStates()
    {
        var found = GetComponentsInChildren<Collider>(includeInactive: true);
        // An unchanged number of colliders keeps the first record. Otherwise a call made after
        // sinking had switched them off would store "off" as their normal state.
        if (_colliders is not null && _colliderInitialStates is not null && _colliders.Length == found.Length) return;
        _colliders = found;
        _colliderInitialStates = new bool[found.Length];
        for (int i = 0; i < found.Length; i++) _colliderInitialStates[i] = found[i].Enabled;
    }

    private void DisableColliders()
    {
        CacheColliderStates();
        foreach (var c in _colliders!)
            if (IsAlive(c)) c.Enabled = false;
    }

    private void RestoreColliders()
    {
        CacheColliderStates();
        // Puts back the recorded state instead of enabling everything, so a collider that was off
        // to begin with stays off.
        for (int i = 0; i < _colliders!.Length; i++)
            if (IsAlive(_colliders[i])) _colliders[i].Enabled = _colliderInitialStates![i];
    }
}
