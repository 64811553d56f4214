/*
 * Finishes a missile's flight. EndOfFlight settles the final aim, applies damage through
 * ResolveImpact, reports a hit and then runs the Impact sequence. SinkAndRelease lowers the spent
 * missile under water and completes its release, checking after each wait that the flight is still
 * the current one.
 */
using System.Collections;
using Brinehold.Audio;

namespace Brinehold.Gameplay;

public sealed partial class Missile
{
    private IEnumerator EndOfFlight(int g, Vector3 prevPos, bool afterLateLock)
    {
        if (!afterLateLock)
        {
            if (!IsCurrentFlight(g)) yield break;
            // Both ends of the sweep are the aim, so this tests one spot, with the full splash
            // radius in place of the 0.2 used in flight.
            if (!_hasTargetLock && Ship.TryGetFlyingShadowCollision(_target, _target, GetSplashRadius(), out var flyer) && IsAlive(flyer))
                LockOn(flyer!);
        }
        // Resolved again after a possible new lock, so the blast lands on that ship.
        if (_hasTargetLock) _target = ResolveTargetPoint();
        Transform.Position = _target;
        if ((_target - prevPos).LengthSquared() > 1e-8f) Transform.Rotation = Rotation.LookRotation(_target - prevPos);

        var lockedShip = _targetLock.ShipTarget;
        // Read before damage is dealt, while the ship is still as the missile met it.
        bool airBlast = IsAlive(lockedShip) && lockedShip!.IsFlying;
        bool hit = ResolveImpact(_target);
        if (hit) WeaponResources.ReportPlayerAmmoShotHit(_ammoShotId);

        yield return Impact(g, airBlast, hit, GameAudioKey.MissileExplosion);
    }

    private protected override void ShakeHud()
    {
        var rig = GameplayCameraController.Active;
        if (IsAlive(rig) && rig!.IsActiveAndEnabled) rig.ShakeGameplayUi(GameplayUiShakeStrength.Medium);
    }

    /// <summary>
    /// Damages the locked ship with a hull hit, then every other ship in the splash once, by its
    /// first collider in the query's order. The list holds <see cref="MaxDamagedShips"/> ships,
    /// the locked one included; a ship that finds the list full is left out.
    /// </summary>
    public bool ResolveImpact(Vector3 impact)
    {
        var data = _data;
        if (data is null) return false;
        // The overlap buffer is static and FindInterceptSource uses it too, so its contents hold
        // for one query only.
        return DamageShipsAt(impact, s_overlap, _damaged, data.HullHitMultiplier, data.SplashDamageMultiplier, PlayerKillSource.Missile).Hit;
    }

    private protected override IEnumerator SinkAndRelease(int gen)
    {
        if (!IsCurrentFlight(gen)) yield break;
        var data = _data!;
        EnableAllColliders(false);
        StopEmitting();
        var start = Transform.Position;
        yield return SinkBelowWater(gen, data.WaterSurfaceY, data.UnderwaterSinkDepth, data.UnderwaterSinkDuration, maxSeconds: 14f);
        if (!IsCurrentFlight(gen)) yield break;
        // Sets the exact final depth at the starting X and Z, wherever the time-capped sink left
        // the missile.
        Transform.Position = new Vector3(start.X, data.WaterSurfaceY - data.UnderwaterSinkDepth, start.Z);
        if (data.TrailFadeExtraWait > 0f)
        {
            yield return WaitFlightSeconds(gen, data.TrailFadeExtraWait);
            if (!IsCurrentFlight(gen)) yield break;
        }
        TryCompleteRelease(gen);
    }
}
