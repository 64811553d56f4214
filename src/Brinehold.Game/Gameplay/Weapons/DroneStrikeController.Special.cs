/*
 * Runs the two special strikes, a hypersonic missile salvo and a freeze blast, from arming to
 * cleanup. Arming sets a targeting flag and switches the aim; FireAt then spends a charge, trades
 * that flag for an in-progress flag, locks weapons and input, and starts a coroutine that resolves
 * the impact and gives control back. The flags keep the specials from overlapping each other or
 * the ordinary strike. The impact callback is held in a field and raised once, by the blast or,
 * failing that, by the cleanup. OnDisable finishes at once whatever is still armed or running.
 */
using System.Collections;
using System.Globalization;
using Brinehold.Audio;

namespace Brinehold.Gameplay;

public sealed partial class DroneStrikeController
{
    public bool CanArmHypersonic => !_hypersonicTargetingActive && CanFireHypersonic;

    /// <summary>
    /// Leaves out its own targeting flag on purpose: FireAt asks this while targeting is on, when
    /// the flag is true. CanArmHypersonic adds that test to refuse arming twice.
    /// </summary>
    public bool CanFireHypersonic => !_strikeActive && !_hypersonicStrikeActive && !_freezeTargetingActive && !_freezeCastActive
        && HypersonicChargeCount > 0 && IsAlive(hypersonicMissilePrefab) && SpecialAllowed;

    public bool IsHypersonicTargetingActive => _hypersonicTargetingActive;

    public bool IsFreezeTargetingActive => _freezeTargetingActive;

    public bool IsHypersonicStrikeActive => _hypersonicStrikeActive;

    public bool IsFreezeCastActive => _freezeCastActive;

    public int HypersonicChargeCount
    {
        // Not a plain lookup: each read calls SyncChargesFromSave first, also when it comes from
        // the CanArm and CanFire checks. A negative field counts as 0.
        get
        {
            SyncChargesFromSave();
            return Math.Max(0, hypersonicCharges);
        }
    }

    public bool IsHypersonicConfigured => IsAlive(hypersonicMissilePrefab);

    public string HypersonicAmountDisplay => ChargeText(HypersonicChargeCount);

    public bool CanArmFreeze => !_freezeTargetingActive && CanCastFreeze;

    /// <summary>
    /// Mirrors CanFireHypersonic, but needs no prefab, since the freeze has no projectile.
    /// </summary>
    public bool CanCastFreeze => !_strikeActive && !_hypersonicTargetingActive && !_hypersonicStrikeActive && !_freezeCastActive
        && FreezeChargeCount > 0 && SpecialAllowed;

    public int FreezeChargeCount
    {
        get
        {
            SyncChargesFromSave();
            return Math.Max(0, freezeCharges);
        }
    }

    public string FreezeAmountDisplay => ChargeText(FreezeChargeCount);

    public bool TryArmHypersonic()
    {
        if (_hypersonicTargetingActive || !CanArmHypersonic) return false;
        _hypersonicTargetingActive = true;
        BeginSpecialTargeting();
        return true;
    }

    public bool TryArmFreeze()
    {
        if (_freezeTargetingActive || !CanArmFreeze) return false;
        _freezeTargetingActive = true;
        BeginSpecialTargeting();
        return true;
    }

    /// <summary>
    /// Both specials share this aiming setup. With a weapon manager the current weapon is
    /// remembered for the later restore; without one the aim components are switched directly and
    /// nothing is remembered.
    /// </summary>
    private void BeginSpecialTargeting()
    {
        if (IsAlive(weaponManager))
        {
            _weaponBeforeStrike = weaponManager!.Current;
            weaponManager.SetHypersonicTargetingPresentation(this);
            return;
        }
        if (IsAlive(missileAim))
        {
            missileAim!.SetLauncher(this);
            missileAim.Enabled = true;
        }
        if (IsAlive(gunAim)) gunAim!.Enabled = false;
    }

    /// <summary>
    /// Cancels an armed freeze as well. It does nothing once a special has been fired, because
    /// firing clears the targeting flag, and no charge has to be returned, because none is spent
    /// before that. Pass false to leave the weapon as it is.
    /// </summary>
    public void CancelHypersonicTargeting(bool restorePreviousWeapon)
    {
        if (!_hypersonicTargetingActive && !_freezeTargetingActive) return;
        _hypersonicTargetingActive = false;
        _freezeTargetingActive = false;
        if (restorePreviousWeapon && IsAlive(weaponManager)) weaponManager!.RestoreWeaponAfterStrike(_weaponBeforeStrike);
    }

    /// <summary>
    /// At most one special can be armed, so the order of the tests decides nothing. On false no
    /// charge is spent and the callback is neither kept nor called.
    /// </summary>
    public bool FireAt(Vector3 worldPoint, Action? onImpactReached)
    {
        if (_freezeTargetingActive) return CastFreezeAt(worldPoint, onImpactReached);
        if (_hypersonicTargetingActive && CanFireHypersonic) return FireHypersonicAt(worldPoint, onImpactReached);
        return false;
    }

    /// <summary>
    /// Takes the lock's point at the moment of firing; the strike doesn't follow the target
    /// afterwards.
    /// </summary>
    public bool FireAt(TargetLockData targetLock, Action? onImpactReached) => FireAt(targetLock.CurrentPoint, onImpactReached);

    /// <summary>
    /// Specials are aimed at a point, so this launcher reports no lock for any ray.
    /// </summary>
    public bool TryGetTargetLock(Ray aimRay, out TargetLockData targetLock)
    {
        targetLock = default;
        return false;
    }

    public float GetImpactWarningDuration(Vector3 worldPoint)
    {
        if (_freezeTargetingActive) return MathF.Max(0.05f, freezeCastDelay);
        // Uses the slowest flight factor the salvo can draw, 1.12, plus the launch delay of the
        // last missile. With a flight of 1 s, a stagger of 0.2 s and 5 missiles that is 1.12 + 0.8
        // = 1.92 s.
        return 1.12f * MathF.Max(0.05f, hypersonicFlightDuration) + MathF.Max(0f, hypersonicLaunchStagger) * (Math.Max(3, hypersonicMissileCount) - 1);
    }

    private bool FireHypersonicAt(Vector3 worldPoint, Action? onImpactReached)
    {
        // The strike lands on the water surface, whatever height the aimed point had.
        var target = new Vector3(worldPoint.X, ActiveData.WaterSurfaceY, worldPoint.Z);
        SpendCharge(ref hypersonicCharges, static s => s.SpecialHypersonicMissileCount, static (s, v) => s.SpecialHypersonicMissileCount = v);
        _hypersonicTargetingActive = false;
        _hypersonicStrikeActive = true;
        _hypersonicImpactReached = onImpactReached;
        HoldForSpecialStrike();
        StartCoroutine(HypersonicRoutine(target));
        return true;
    }

    private IEnumerator HypersonicRoutine(Vector3 target)
    {
        ResolveReferences();
        // Repeats the hold from HoldForSpecialStrike, so that a manager that is alive only after
        // ResolveReferences is locked too.
        if (IsAlive(weaponManager))
        {
            weaponManager!.SetDroneStrikePresentation(true);
            weaponManager.SetStrikeLock(true);
        }
        SetGameplayInput(false);
        int n = Math.Max(3, hypersonicMissileCount);
        var missiles = new GameObject?[n];
        // The field and the local share one array, so the cleanup also finds missiles that are
        // launched later in the loop.
        _hypersonicProjectiles = missiles;
        var starts = new Vector3[n];
        var ends = new Vector3[n];
        var times = new float[n];
        var launched = new bool[n];
        var arrived = new bool[n];
        float heading = EngineRandom.Range(0f, 360f);
        // One random compass direction for the whole salvo, with side at a right angle to it on
        // the level: for a heading of 0, dir is +Z and side is +X.
        var dir = Vector3.Transform(Vector3.UnitZ, Rotation.AngleAxis(heading, Vector3.UnitY));
        var side = Missile.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        float flight = MathF.Max(0.35f, hypersonicFlightDuration);
        float stagger = MathF.Max(0.12f, hypersonicLaunchStagger);
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            // Missiles start in a row centred on the approach line, 7.5 units apart: five of them
            // stand at -15, -7.5, 0, 7.5 and 15. Only the height is random.
            starts[i] = target + dir * hypersonicApproachDistance + side * ((i - (n - 1) / 2f) * 7.5f)
                + Vector3.UnitY * (hypersonicApproachHeight + EngineRandom.Range(-6f, 9f));
            var c = EngineRandom.InsideUnitCircle;
            ends[i] = target + new Vector3(c.X * hypersonicTargetSpread, 0f, c.Y * hypersonicTargetSpread);
            times[i] = flight * EngineRandom.Range(0.9f, 1.12f);
            // The loop lasts until the latest landing. Flight times vary, so that need not be the
            // missile launched last.
            total = MathF.Max(total, stagger * i + times[i]);
        }
        GameAudio.PlayLoop(GameAudioKey.MissileComing, this);
        float elapsed = 0f;
        // The salvo's damage is split evenly, so more missiles don't add damage: 300 over 5 gives
        // 60 each.
        float missileDamage = hypersonicDamage / n;
        while (elapsed < total)
        {
            elapsed += Time.DeltaTime;
            for (int i = 0; i < n; i++)
            {
                if (arrived[i]) continue;
                float t = elapsed - stagger * i;
                if (t <= 0f) continue;
                if (!launched[i])
                {
                    launched[i] = true;
                    missiles[i] = Instantiate(hypersonicMissilePrefab!, starts[i], Rotation.LookRotation(ends[i] - starts[i], Vector3.UnitY));
                }
                var m = missiles[i];
                // A missile destroyed in flight by something else counts as arrived, but without a
                // blast. If it was the last one, EndHypersonicCleanup still raises the callback.
                if (!IsAlive(m))
                {
                    arrived[i] = true;
                    continue;
                }
                float u = Math.Clamp(t / times[i], 0f, 1f);
                if (u > 0f)
                {
                    // Squaring makes the missile speed up: at half its flight time it has covered
                    // a quarter of the way.
                    var pos = starts[i] + (ends[i] - starts[i]) * (u * u);
                    var move = pos - m!.Transform.Position;
                    // Turned before it is moved, because the direction comes from the old
                    // position. Tiny steps are skipped, as they give no reliable direction.
                    if (move.Length() > 0.01f) m.Transform.Rotation = Rotation.LookRotation(move, Vector3.UnitY);
                    m.Transform.Position = pos;
                }
                if (u >= 1f)
                {
                    arrived[i] = true;
                    m!.SetActive(false);
                    // The final missile is the last one launched, by index; its blast is stronger
                    // in effect and shake and raises the impact callback.
                    ResolveHypersonicMissileImpact(ends[i], missileDamage, i == n - 1);
                }
            }
            yield return null;
        }
        DestroySalvoObjects();
        GameAudio.Stop(GameAudioKey.MissileComing, this);
        yield return new WaitForSeconds(0.2f);
        EndHypersonicCleanup();
    }

    /// <summary>One salvo missile's blast: hostile ships within the radius take 45% to 100% of its share by distance.</summary>
    public void ResolveHypersonicMissileImpact(Vector3 impact, float missileDamage, bool finalMissile)
    {
        var fx = IsAlive(hypersonicExplosionFxPrefab) ? hypersonicExplosionFxPrefab : impactFxPrefab;
        WeaponEffectPool.Spawn(fx, impact, Quaternion.Identity, MathF.Max(0.1f, (finalMissile ? 0.58f : 0.45f) * hypersonicExplosionVisualScale));
        WeaponEffectPool.Spawn(waterSplashFxPrefab, new Vector3(impact.X, ActiveData.WaterSurfaceY, impact.Z), Quaternion.Identity);
        float r = MathF.Max(1f, hypersonicExplosionRadius);
        foreach (var ship in FindObjectsByType<Ship>())
        {
            if (!IsAlive(ship) || !ship.IsActiveAndEnabled || !ship.IsHostileFlag || ship.IsSinking) continue;
            // Measured in three dimensions, so the height of the ship's aim point counts here,
            // unlike in the freeze.
            float d = Vector3.Distance(ship.GetWeaponTargetPosition(), impact);
            if (d > r) continue;
            // With a radius of 20, a ship 10 away takes 0.45 + 0.55 * 0.5 = 72.5% of the share,
            // and one right at the edge 45%.
            ship.ApplyPlayerWeaponDamage((0.45f + 0.55f * Math.Clamp(1f - d / r, 0f, 1f)) * missileDamage, PlayerKillSource.Missile);
        }
        GameAudio.Play(GameAudioKey.MissileExplosion, this, impact, true);
        var rig = GameplayCameraController.Active;
        if (finalMissile)
        {
            HapticFeedback.Explosion();
            if (IsAlive(rig)) rig!.ShakeGameplayUi(GameplayUiShakeStrength.Heavy);
        }
        else
        {
            HapticFeedback.Interception();
            if (IsAlive(rig)) rig!.ShakeGameplayUi(GameplayUiShakeStrength.Medium);
        }
        float k = finalMissile ? 0.62f : 0.28f;
        if (IsAlive(gameplayCameraRig)) gameplayCameraRig!.Shake(k * hypersonicShakeMagnitude, k * hypersonicShakeDuration);
        if (finalMissile)
        {
            RaiseOnce(ref _hypersonicImpactReached);
        }
    }

    private void DestroySalvoObjects()
    {
        // Slots of missiles not yet launched are null and are skipped. The array is emptied
        // afterwards, so the second call, from the cleanup, finds nothing to do.
        foreach (var m in _hypersonicProjectiles) if (IsAlive(m)) Destroy(m);
        _hypersonicProjectiles = [];
    }

    private void EndHypersonicCleanup()
    {
        DestroySalvoObjects();
        GameAudio.Stop(GameAudioKey.MissileComing, this);
        EndSpecial(ref _hypersonicImpactReached);
        // Cleared last: a listener called from EndSpecial still sees the strike as active and
        // can't arm another special whose weapon setup would be undone right after.
        _hypersonicStrikeActive = false;
    }

    private void RestoreWeaponAfterSpecial()
    {
        if (!IsAlive(weaponManager)) return;
        weaponManager!.SetStrikeLock(false);
        weaponManager.RestoreWeaponAfterStrike(_weaponBeforeStrike);
        weaponManager.SetDroneStrikePresentation(false);
    }

    private bool CastFreezeAt(Vector3 worldPoint, Action? onImpactReached)
    {
        // FireAt checks only the targeting flag for the freeze, so the remaining conditions are
        // tested here. A refusal leaves targeting on.
        if (!_freezeTargetingActive || !CanCastFreeze) return false;
        var impact = new Vector3(worldPoint.X, ActiveData.WaterSurfaceY, worldPoint.Z);
        SpendCharge(ref freezeCharges, static s => s.SpecialFreezeSpellCount, static (s, v) => s.SpecialFreezeSpellCount = v);
        _freezeTargetingActive = false;
        _freezeCastActive = true;
        _freezeImpactReached = onImpactReached;
        var rig = GameplayCameraController.Active;
        if (IsAlive(rig)) rig!.ShakeGameplayUi(GameplayUiShakeStrength.Medium);
        HoldForSpecialStrike();
        StartCoroutine(FreezeRoutine(impact));
        return true;
    }

    /// <summary>While a special strike plays: the weapons locked and shown as a drone strike, gameplay input off.</summary>
    private void HoldForSpecialStrike()
    {
        if (IsAlive(weaponManager))
        {
            weaponManager!.SetStrikeLock(true);
            weaponManager.SetDroneStrikePresentation(true);
        }
        SetGameplayInput(false);
    }

    private IEnumerator FreezeRoutine(Vector3 impact)
    {
        // The same floor as in GetImpactWarningDuration, so the warning lasts as long as this
        // wait.
        yield return new WaitForSeconds(MathF.Max(0.05f, freezeCastDelay));
        ResolveFreezeImpact(impact);
        yield return new WaitForSeconds(0.15f);
        EndFreezeCleanup();
    }

    /// <summary>Stops every ship whose aim point lies within the freeze radius horizontally, whatever its flag.</summary>
    public void ResolveFreezeImpact(Vector3 impact)
    {
        WeaponEffectPool.Spawn(freezeImpactFxPrefab, impact, Quaternion.Identity, MathF.Max(0.1f, freezeFxVisualScale), 8f);
        float r = MathF.Max(1f, freezeRadius);
        foreach (var ship in FindObjectsByType<Ship>())
        {
            if (!IsAlive(ship) || !ship.IsActiveAndEnabled || ship.IsSinking) continue;
            var p = ship.GetWeaponTargetPosition();
            // Height is left out: with the impact at the origin, a ship aimed at (3, 9, 4) is 5
            // away.
            float dx = p.X - impact.X, dz = p.Z - impact.Z;
            if (MathF.Sqrt(dx * dx + dz * dz) <= r) ship.ApplyMovementFreeze(freezeDuration);
        }
        HapticFeedback.Interception();
        var rig = GameplayCameraController.Active;
        if (IsAlive(rig)) rig!.ShakeGameplayUi(GameplayUiShakeStrength.Medium);
        if (IsAlive(gameplayCameraRig)) gameplayCameraRig!.Shake(freezeShakeMagnitude, freezeShakeDuration);
        // Leaves the field null, so EndSpecial, which follows shortly, doesn't tell the listener
        // twice.
        RaiseOnce(ref _freezeImpactReached);
    }

    private void EndFreezeCleanup()
    {
        EndSpecial(ref _freezeImpactReached);
        _freezeCastActive = false;
    }

    /// <summary>Tells the special's impact listener if it was not told yet, then gives the player back input and the weapon.</summary>
    private void EndSpecial(ref Action? impactReached)
    {
        RaiseOnce(ref impactReached);
        SetGameplayInput(true);
        RestoreWeaponAfterSpecial();
    }

    /// <summary>Calls <paramref name="callback"/> and forgets it first, so it runs once even if it ends the special again.</summary>
    private static void RaiseOnce(ref Action? callback)
    {
        var cb = callback;
        callback = null;
        cb?.Invoke();
    }

    protected override void OnDisable()
    {
        _cinematicPhaseActive = false;
        _skipCinematicRequested = false;
        if (IsAlive(cinematicSkipButton)) cinematicSkipButton!.GameObject.SetActive(false);
        RestoreClouds();
        RestoreTimeScale();
        if (_hypersonicTargetingActive || _freezeTargetingActive)
        {
            _hypersonicTargetingActive = false;
            _freezeTargetingActive = false;
            // An armed special has spent nothing, so only the weapon is put back, and only if the
            // manager isn't itself being switched off.
            if (IsAlive(weaponManager) && weaponManager!.IsActiveAndEnabled) weaponManager.RestoreWeaponAfterStrike(_weaponBeforeStrike);
        }
        // A running special gets its full cleanup here: the callback is raised even if nothing has
        // landed, and input and weapons don't stay locked.
        if (_hypersonicStrikeActive) EndHypersonicCleanup();
        if (_freezeCastActive) EndFreezeCleanup();
    }
}
