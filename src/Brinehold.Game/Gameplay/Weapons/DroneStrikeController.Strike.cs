/*
 * Runs the steered drone strike from deployment until normal play returns. TryDeploy spends a
 * charge and starts StrikeRoutine, which yields in turn to a cinematic played with game time
 * stopped, a flight steered by the player, and a black fade that hands the camera back. During the
 * flight, pointer drags set target angles, the camera eases toward them and moves forward, and the
 * flight ends on signal loss, water or a ship; water and ships go through ResolveImpact for damage
 * and effects. EndOfStrikeCleanup is shared by the normal end, the early exit and
 * StopStrikeForResult, so it must work from whatever stage the strike had reached.
 */
using System.Collections;
using System.Globalization;
using Brinehold.Audio;

namespace Brinehold.Gameplay;

public sealed partial class DroneStrikeController
{
    /// <summary>
    /// Scratch buffers that ApplyDamageAt fills and clears within one call, so nothing in them
    /// survives between impacts. One overlap query can return at most 24 colliders.
    /// </summary>
    private static readonly Collider[] s_strikeOverlap = new Collider[24];
    private static readonly Ship?[] s_strikeDamaged = new Ship?[24];

    /// <summary>
    /// References are resolved before the camera test because ResolveReferences can supply
    /// Camera.Main. The charge is spent only once both tests have passed, so a refused call costs
    /// nothing.
    /// </summary>
    public void TryDeploy()
    {
        if (!CanDeploy) return;
        ResolveReferences();
        // Without the battle camera there is no drone view to fly; the charge stays unspent.
        if (!IsAlive(strikeCamera)) return;
        // The callback sets the count and the used flag together, so the single commit in
        // SpendCharge stores both.
        SpendCharge(ref deployCharges, static s => s.SpecialDroneCount, static (s, v) =>
        {
            s.SpecialDroneCount = v;
            s.HasUsedSpecialDrone = true;
        });
        TutorialRuntime.Raise(TutorialSignal.DroneDeployed, 0);
        StartCoroutine(StrikeRoutine());
    }

    /// <summary>
    /// Only raises a flag; the hold loop in CinematicAndWhitePhase polls it and leaves on its next
    /// check. A request made during the opening white fade is kept, and the hold loop then does not
    /// run at all. The button goes dead after one press until the next cinematic enables it again.
    /// </summary>
    public void SkipCinematic()
    {
        if (!_strikeActive || !_cinematicPhaseActive) return;
        _skipCinematicRequested = true;
        if (IsAlive(cinematicSkipButton)) cinematicSkipButton!.Interactable = false;
    }

    /// <summary>Ends a running strike at once and hides its fader.</summary>
    public void StopStrikeForResult()
    {
        if (!_strikeActive) return;
        // This stops StrikeRoutine wherever it stands, so none of its remaining steps will run.
        // The lines below must therefore do what its ending would have done, including lifting the
        // camera suppression that EndOfStrikeCleanup does not touch.
        StopAllCoroutines();
        if (IsAlive(gameplayCameraRig)) gameplayCameraRig!.SetSuppressed(false);
        EndOfStrikeCleanup();
        if (IsAlive(_fader)) _fader!.Hide();
        _strikeActive = false;
    }

    /// <summary>
    /// _strikeActive stays set across the three phases and blocks CanDeploy throughout.
    /// EndWithBlackFade clears it on the normal path, so a new exit from this routine must clear it
    /// as well.
    /// </summary>
    private IEnumerator StrikeRoutine()
    {
        _strikeActive = true;
        ResolveReferences();
        if (IsAlive(weaponManager))
        {
            // The weapon is remembered before the lock goes on, because the cleanup passes this
            // value to RestoreWeaponAfterStrike.
            _weaponBeforeStrike = weaponManager!.Current;
            weaponManager.SetDroneStrikePresentation(true);
            weaponManager.SetStrikeLock(true);
        }
        SetGameplayInput(false);
        SetGameplayUiRoot(false);
        if (IsAlive(droneControlUi)) droneControlUi!.SetActive(false);
        _fader = DroneScreenFader.Ensure();
        // The phases below use strikeCamera without testing it first. Leaving here undoes the
        // lock, input and HUD changes made above; the rig has not been suppressed yet, so there is
        // nothing to lift on this path.
        if (!IsAlive(strikeCamera))
        {
            EndOfStrikeCleanup();
            _strikeActive = false;
            yield break;
        }
        if (IsAlive(gameplayCameraRig)) gameplayCameraRig!.SetSuppressed(true);
        yield return CinematicAndWhitePhase();
        yield return FlightRoutine();
        yield return EndWithBlackFade();
    }

    /// <summary>
    /// Plays in unscaled time because the game clock is stopped. Scene swaps are made behind a
    /// white screen on the way in, and the flight camera is placed behind white on the way out. The
    /// flight itself starts only after the last fade has cleared.
    /// </summary>
    private IEnumerator CinematicAndWhitePhase()
    {
        var d = ActiveData;
        var cam = strikeCamera!;
        bool camWasEnabled = cam.Enabled;
        float hold = MathF.Max(0f, d.CinematicHoldDuration);
        // The closing white fade starts this many seconds into the hold. A hold of 5 with a lead
        // of 1 gives 4; a lead of 8 is cut to 5 and gives 0. Flooring hold at zero also keeps the
        // clamp's limits in order, since Math.Clamp throws when the minimum exceeds the maximum.
        float whiteStartAt = hold - Math.Clamp(d.WhiteLeadBeforeCinematicEnd, 0f, hold);
        _cinematicPhaseActive = true;
        _skipCinematicRequested = false;
        if (IsAlive(cinematicSkipButton)) cinematicSkipButton!.GameObject.SetActive(false);

        // The flag keeps a second pause from saving the stopped scale of 0 as the one to restore.
        // The hit stop is finished before the scale is read, so whatever scale it leaves is the
        // one that comes back after the cinematic.
        if (!_pausedGameTime)
        {
            FindFirstObjectByType<ILethalHitStop>()?.FinishLethalHitStop();
            _savedTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            _pausedGameTime = true;
        }
        GameAudio.PlayLayeredLoop(GameAudioKey.DroneMoving, this, 3, 0.85f, 0.018f, 1800f);
        GameAudio.PlayLoop(GameAudioKey.CinematicDroneWind, this);

        yield return _fader!.FadeToColor(new Color(1f, 1f, 1f, 1f), d.WhiteFadeInDuration, d.WhiteHoldDuration);
        // The screen is fully white from here until the next fade, which hides the content
        // appearing and the battle camera switching off.
        if (IsAlive(cinematicContentRoot)) cinematicContentRoot!.SetActive(true);
        if (IsAlive(cinematicSkipButton))
        {
            cinematicSkipButton!.GameObject.SetActive(true);
            cinematicSkipButton.Interactable = true;
        }
        TintClouds();
        // With the time scale at 0, particles and animations on scaled time would stand still.
        SetCinematicUnscaled(true);
        cam.Enabled = false;
        yield return _fader.FadeToColor(new Color(1f, 1f, 1f, 0f), d.WhiteFadeOutDuration, 0f);

        // Counts only the hold, not the two white fades before it, and uses unscaled time because
        // scaled delta time is zero while paused.
        float elapsed = 0f;
        Coroutine? whiteFade = null;
        while (elapsed < hold && !_skipCinematicRequested)
        {
            elapsed += Time.UnscaledDeltaTime;
            // Started as its own coroutine so the cinematic keeps playing under the rising white.
            // The null test makes it start once.
            if (whiteFade is null && elapsed >= whiteStartAt)
            {
                GameAudio.Play(GameAudioKey.WhiteTransition);
                whiteFade = StartCoroutine(_fader.FadeToColor(new Color(1f, 1f, 1f, 1f), d.WhiteFadeInDuration, 0f));
            }
            yield return null;
        }
        _cinematicPhaseActive = false;
        if (IsAlive(cinematicSkipButton)) cinematicSkipButton!.GameObject.SetActive(false);
        RestoreTimeScale();
        SetCinematicUnscaled(false);
        RestoreClouds();
        if (IsAlive(cinematicContentRoot)) cinematicContentRoot!.SetActive(false);
        StopDroneLoops();
        cam.Enabled = camWasEnabled;
        // A fade already under way is awaited rather than started again. If the player skipped
        // before whiteStartAt, or the hold is zero, no fade has begun and the full one is played
        // here with its sound.
        if (whiteFade is not null)
        {
            yield return whiteFade;
        }
        else
        {
            GameAudio.Play(GameAudioKey.WhiteTransition);
            yield return _fader.FadeToColor(new Color(1f, 1f, 1f, 1f), d.WhiteFadeInDuration, 0f);
        }
        // The camera must be placed before StartFlightPresentation, which records its position as
        // the start of the glitch ramp. The zero-length fade keeps the screen white for the hold
        // time after the jump.
        SnapFlightCamera();
        yield return _fader.FadeToColor(new Color(1f, 1f, 1f, 1f), 0f, d.WhiteHoldDuration);
        StartFlightPresentation();
        yield return _fader.FadeToColor(new Color(1f, 1f, 1f, 0f), d.WhiteFadeOutDuration, 0f);
    }

    /// <summary>
    /// Runs at the end of the cinematic and again in the cleanup. The flag makes the second call do
    /// nothing, so a time scale set in between is not overwritten.
    /// </summary>
    private void RestoreTimeScale()
    {
        if (!_pausedGameTime) return;
        Time.TimeScale = _savedTimeScale;
        _pausedGameTime = false;
    }

    /// <summary>
    /// Inactive children are included, so the mode also reaches objects that are hidden when this
    /// is called. Passing false writes the normal mode to all of them; earlier per-object modes are
    /// not remembered.
    /// </summary>
    private void SetCinematicUnscaled(bool unscaled)
    {
        if (!IsAlive(cinematicContentRoot)) return;
        foreach (var ps in cinematicContentRoot!.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.UseUnscaledTime = unscaled;
        var mode = unscaled ? AnimationUpdateMode.UnscaledTime : AnimationUpdateMode.Normal;
        foreach (var animator in cinematicContentRoot.GetComponentsInChildren<Animator>(includeInactive: true)) animator.UpdateMode = mode;
        foreach (var clip in cinematicContentRoot.GetComponentsInChildren<ClipAnimation>(includeInactive: true)) clip.UpdateMode = mode;
    }

    private void TintClouds()
    {
        if (!overrideCinematicCloudTint || cinematicClouds.Length == 0) return;
        // Colours are captured before the tint is written, and not again until RestoreClouds
        // clears the flag. Otherwise a second call would record the tint as the original colour.
        // Missing clouds get a white entry so that indexes still match cinematicClouds.
        if (!_cinematicCloudColorsCaptured)
        {
            _cinematicCloudOriginalColors = new Color[cinematicClouds.Length];
            for (int i = 0; i < cinematicClouds.Length; i++)
                _cinematicCloudOriginalColors[i] = IsAlive(cinematicClouds[i]) ? cinematicClouds[i]!.Color : Color.White;
            _cinematicCloudColorsCaptured = true;
        }
        foreach (var c in cinematicClouds) if (IsAlive(c)) c!.Color = cinematicCloudTint;
    }

    private void RestoreClouds()
    {
        if (!restoreCloudTintOnCinematicEnd || !_cinematicCloudColorsCaptured) return;
        // ResolveClouds can replace the cloud array after the colours were captured, so only
        // indexes present in both arrays are restored.
        int n = Math.Min(cinematicClouds.Length, _cinematicCloudOriginalColors.Length);
        for (int i = 0; i < n; i++) if (IsAlive(cinematicClouds[i])) cinematicClouds[i]!.Color = _cinematicCloudOriginalColors[i];
        _cinematicCloudColorsCaptured = false;
    }

    private void StopDroneLoops()
    {
        GameAudio.Stop(GameAudioKey.DroneMoving, this);
        GameAudio.Stop(GameAudioKey.CinematicDroneWind, this);
    }

    /// <summary>
    /// Moves the camera to the spawn anchor, or to a fixed pose 80 units above the water if the
    /// anchor is gone. Current and target angles are set equal, so the flight opens without a turn
    /// left over from an earlier strike.
    /// </summary>
    private void SnapFlightCamera()
    {
        _flightDragging = false;
        var cam = strikeCamera!;
        if (IsAlive(flightSpawnAnchor)) cam.Transform.SetPositionAndRotation(flightSpawnAnchor!.Position, flightSpawnAnchor.Rotation);
        else cam.Transform.SetPositionAndRotation(new Vector3(0f, ActiveData.WaterSurfaceY + 80f, -40f), Rotation.Euler(35f, 0f, 0f));
        var e = cam.Transform.EulerAngles;
        _flightYaw = _targetFlightYaw = e.Y;
        // Euler angles can come back as 0 to 360, while the steering limits are signed. A reading
        // of 350 becomes -10 and 38 stays 38; without this, a slight upward tilt would be clamped
        // to the steepest dive.
        _flightPitch = _targetFlightPitch = e.X > 180f ? e.X - 360f : e.X;
        cam.FieldOfView = ActiveData.FlightFov;
    }

    private void StartFlightPresentation()
    {
        if (IsAlive(volumeController)) volumeController!.SetDroneProfile(null, false);
        if (IsAlive(droneCameraEffect))
        {
            droneCameraEffect!.SetActive(true);
            droneCameraEffect.SetRuntimeGlitchIntensity(0f);
        }
        // Must be set before UpdateDroneGlitchRamp, which measures distance from it; at distance
        // zero the distance ramp starts at 0.
        _flightStartPosition = strikeCamera!.Transform.Position;
        IsFlightActive = true;
        UpdateDroneGlitchRamp();
        StartTelemetry();
        if (IsAlive(droneControlUi)) droneControlUi!.SetActive(true);
        GameAudio.PlayLayeredLoop(GameAudioKey.DroneMoving, this, 4, 1.35f, 0.025f, 0f);
    }

    /// <summary>
    /// Called when the flight ends and again from EndOfStrikeCleanup, which may also run before any
    /// flight began. It only writes off states, so repeating it changes nothing.
    /// </summary>
    private void EndFlightPresentation()
    {
        if (IsAlive(volumeController)) volumeController!.SetDroneProfile(null, false);
        if (IsAlive(droneCameraEffect))
        {
            droneCameraEffect!.SetActive(false);
            droneCameraEffect.ClearRuntimeGlitchIntensity();
        }
        if (IsAlive(recCircle)) recCircle!.SetActive(false);
        if (IsAlive(droneControlUi)) droneControlUi!.SetActive(false);
        _flightDragging = false;
        IsFlightActive = false;
        GameAudio.Stop(GameAudioKey.DroneMoving, this);
    }

    /// <summary>
    /// One pass per frame: steer, move, then test the exits in the order signal loss, water, ship.
    /// The first match wins, so a drone that passes the signal limit ends without an impact or
    /// damage, even if it is also at the water.
    /// </summary>
    private IEnumerator FlightRoutine()
    {
        var d = ActiveData;
        while (true)
        {
            float dt = Time.DeltaTime;
            var cam = strikeCamera;
            if (!IsAlive(cam)) break;
            ApplyFlightSteeringInput();
            ApplyFlightRotation(dt);
            float speed = GetFlightSpeed();
            cam!.Transform.Position += cam.Transform.Forward * (speed * dt);
            UpdateDroneGlitchRamp();
            UpdateTelemetry(dt);
            if (IsPastSignalLoss())
            {
                // A blank configured message falls back to the built-in Persian text.
                string msg = string.IsNullOrWhiteSpace(d.SignalLostToastMessage) ? "سیگنال از بین رفت" : d.SignalLostToastMessage;
                BattleNotices.Show(msg, ToastTone.Error);
                EndFlightPresentation();
                yield break;
            }
            var pos = cam.Transform.Position;
            if (pos.Y <= d.WaterSurfaceY + d.WaterHitMargin)
            {
                ResolveImpact(pos, false);
                EndFlightPresentation();
                yield break;
            }
            // The ray starts at the position after this frame's move and covers about one more
            // frame of travel plus the hit radius, so a fast drone does not slip through a hull
            // between frames. Speed 60, a 0.02 s frame and radius 2 give 3.2 units. Only the
            // nearest collider counts, and its Ship may sit on a parent object.
            if (Physics.Raycast(new Ray(pos, cam.Transform.Forward), out var hit, speed * dt + d.ShipHitRadius, LayerMask.AllLayers, QueryTriggerInteraction.Collide)
                && hit.Collider.GetComponentInParent<Ship>(includeInactive: true) is not null)
            {
                ResolveImpact(hit.Point, true);
                EndFlightPresentation();
                yield break;
            }
            yield return null;
        }
        // Reached only when the camera is lost in mid-flight; no impact is resolved then.
        EndFlightPresentation();
    }

    /// <summary>
    /// Changes only the target angles; ApplyFlightRotation turns the camera toward them.
    /// </summary>
    private void ApplyFlightSteeringInput()
    {
        var pos = Input.MousePosition;
        // Dropping the drag here means a new press is needed once input is free again. Continuing
        // the old one would measure from a stale pointer position and make the view jump.
        if (BattleInputGate.Blocked || BattleInputGate.IsScreenPositionOverInteractiveUi(pos))
        {
            _flightDragging = false;
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            _flightDragging = true;
            _lastPointerPos = pos;
        }
        if (_flightDragging && Input.GetMouseButton(0))
        {
            var delta = pos - _lastPointerPos;
            _lastPointerPos = pos;
            if (delta.LengthSquared() >= 0.01f)
            {
                var d = ActiveData;
                _targetFlightYaw += delta.X * d.DragTurnSensitivity;
                // Positive pitch looks down, so dragging up lowers the value. Limits of 20 up and
                // 60 down keep the target between -20 and 60; yaw has no limit and may grow past
                // 360.
                _targetFlightPitch -= delta.Y * d.DragTurnSensitivity;
                _targetFlightPitch = Math.Clamp(_targetFlightPitch, -d.MaxPitchUp, d.MaxPitchDown);
            }
        }
        if (Input.GetMouseButtonUp(0)) _flightDragging = false;
    }

    private void ApplyFlightRotation(float dt)
    {
        // Exponential easing covers the same share of the gap per second at any frame rate.
        // Smoothness 5 and a 0.02 s frame give about 0.095, and a zero dt gives 0, so the view
        // holds still.
        float k = Math.Clamp(1f - MathF.Exp(-ActiveData.SteerSmoothness * dt), 0f, 1f);
        // Takes the shorter way round the circle. From 10 to 350 the remainder is 340, which
        // becomes -20; from 350 to 370 it is 20.
        float diff = ((_targetFlightYaw - _flightYaw) % 360f + 360f) % 360f;
        if (diff > 180f) diff -= 360f;
        _flightYaw += k * diff;
        _flightPitch += k * (_targetFlightPitch - _flightPitch);
        strikeCamera!.Transform.Rotation = Rotation.Euler(_flightPitch, _flightYaw, 0f);
    }

    /// <summary>The heading and pitch the steering aims for, in degrees.</summary>
    public Vector2 TargetFlightAngles => new(_targetFlightYaw, _targetFlightPitch);

    /// <summary>
    /// Returns null, with levelOne null too, when there is no table or only a generated one.
    /// Without a save the current level counts as 1.
    /// </summary>
    private WeaponUpgradeLevel? CurrentStrikeLevel(out WeaponUpgradeLevel? levelOne)
    {
        levelOne = null;
        var table = upgradeData ?? WeaponUpgradeData.GetFallback(WeaponType.Missile2);
        if (table is null || table.IsGeneratedFallback) return null;
        levelOne = table.GetLevel(1);
        int level = CurrentSave()?.GetWeaponLevel(2) ?? 1;
        return table.GetLevel(level);
    }

    /// <summary>
    /// Gives the current level's value as a multiple of level one's: 100 at level one and 150 now
    /// give 1.5. Missing data or a value of zero or less gives 1, leaving the base unchanged, and
    /// the result is never below 0.1.
    /// </summary>
    private float GetRelativeUpgrade(Func<WeaponUpgradeLevel, float> value)
    {
        if (upgradeData is null) return 1f;
        var current = CurrentStrikeLevel(out var one);
        if (one is null || current is null || value(current) <= 0f) return 1f;
        float v1 = value(one);
        return v1 <= 0f ? 1f : MathF.Max(0.1f, value(current) / v1);
    }

    /// <summary>
    /// The upgrade ratio scales the base speed first, and the card modifier is applied to that
    /// product: base 40 at ratio 1.5 hands 60 to ApplySpeed. FlightRoutine asks again every frame
    /// instead of keeping one value for the flight.
    /// </summary>
    public float GetFlightSpeed() =>
        WeaponPowerupModifiers.Get(WeaponType.Missile2).ApplySpeed(ActiveData.FlightSpeed * GetRelativeUpgrade(static l => l.CurrentSpeed));

    /// <summary>
    /// Serves as both the reach of the overlap query and the distance at which splash damage falls
    /// to zero.
    /// </summary>
    public float GetSplashRadius() =>
        WeaponPowerupModifiers.Get(WeaponType.Missile2).ApplyRadius(ActiveData.SplashRadius * GetRelativeUpgrade(static l => l.CurrentRadius));

    /// <summary>
    /// Power before the hull or splash multiplier, which ApplyDamageAt chooses for each ship.
    /// </summary>
    public float GetPower() =>
        WeaponPowerupModifiers.Get(WeaponType.Missile2).ApplyDamage(ActiveData.Damage * GetRelativeUpgrade(static l => l.CurrentPower));

    /// <summary>Blows the drone up on the water under <paramref name="point"/>; ships within 3 units take a hull hit, the rest splash.</summary>
    public void ResolveImpact(Vector3 point, bool directShipHit)
    {
        var d = ActiveData;
        // The blast is moved onto the water surface even when the ray struck high on a hull, so
        // damage and effects share one centre.
        var p = new Vector3(point.X, d.WaterSurfaceY, point.Z);
        WeaponEffectPool.Spawn(waterSplashFxPrefab, p, Quaternion.Identity);
        bool damaged = ApplyDamageAt(p);
        var cards = WeaponPowerupModifiers.Get(WeaponType.Missile2);
        // Damage is already done by now; this only picks the explosion or the plain splash. A
        // direct hit explodes even if nothing was damaged, for example when the ship struck was
        // already sinking.
        if (cards.WaterExplosion || damaged || directShipHit)
        {
            WeaponEffectPool.Spawn(impactFxPrefab, p + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            GameAudio.Play(GameAudioKey.DroneExplosion, this, p, true);
            HapticFeedback.Explosion();
            var rig = GameplayCameraController.Active;
            if (IsAlive(rig)) rig!.ShakeGameplayUi(GameplayUiShakeStrength.Heavy);
            if (IsAlive(gameplayCameraRig)) gameplayCameraRig!.Shake(impactShakeMagnitude, impactShakeDuration);
        }
        else
        {
            GameAudio.Play(GameAudioKey.WaterSplash, this, p, true);
        }
    }

    private bool ApplyDamageAt(Vector3 p)
    {
        var d = ActiveData;
        float r = GetSplashRadius();
        float power = GetPower();
        var cards = WeaponPowerupModifiers.Get(WeaponType.Missile2);
        float splashCard = cards.WaterExplosion ? cards.WaterExplosionSplashDamageMultiplier : 1f;
        int n = Physics.OverlapSphereNonAlloc(p, r, s_strikeOverlap, LayerMask.AllLayers, QueryTriggerInteraction.Collide);
        int count = 0;
        for (int i = 0; i < n && count < s_strikeDamaged.Length; i++)
        {
            var col = s_strikeOverlap[i];
            var ship = col.GetComponentInParent<Ship>(includeInactive: true);
            // A ship can own several colliders in the sphere, so those already listed are passed
            // over and each is damaged once. The search covers only the first count entries.
            if (!IsAlive(ship) || ship!.IsSinking || Array.IndexOf(s_strikeDamaged, ship, 0, count) >= 0) continue;
            var c = col.ClosestPoint(p);
            float dx = c.X - p.X, dz = c.Z - p.Z;
            // Within 3 units, measured flat, the hull multiplier applies with no falloff. Beyond
            // that, splash fades with full 3D distance: at 5 units in a radius of 10, half the
            // splash damage remains. The 0.01 floor avoids dividing by zero.
            float damage = MathF.Sqrt(dx * dx + dz * dz) < 3f
                ? power * d.HullHitMultiplier
                : power * d.SplashDamageMultiplier * splashCard * Math.Clamp(1f - Vector3.Distance(p, c) / MathF.Max(0.01f, r), 0f, 1f);
            ship.ApplyPlayerWeaponDamage(damage, PlayerKillSource.SpecialDrone);
            s_strikeDamaged[count++] = ship;
        }
        // The arrays are static, so leftover entries would keep destroyed ships and colliders
        // referenced after the battle.
        Array.Clear(s_strikeOverlap, 0, n);
        Array.Clear(s_strikeDamaged, 0, count);
        return count > 0;
    }

    /// <summary>
    /// Eases in and out between 0 and 1: 0.25 gives about 0.156 and 0.5 gives 0.5. Callers clamp x
    /// to that range first, as the curve turns back outside it.
    /// </summary>
    private static float SmoothStep01(float x) => x * x * (3f - 2f * x);

    private void UpdateDroneGlitchRamp()
    {
        if (!IsAlive(droneCameraEffect) || !IsAlive(strikeCamera)) return;
        var pos = strikeCamera!.Transform.Position;
        // With the default distance of 420 and maximum of 5, a drone 210 units out gets 2.5. The
        // sideways glitch replaces this whenever it is stronger; the two are not added.
        float s = SmoothStep01(Math.Clamp(Vector3.Distance(_flightStartPosition, pos) / MathF.Max(1f, glitchRampDistance), 0f, 1f));
        float ramp = maxRuntimeGlitchIntensity * s;
        droneCameraEffect!.SetRuntimeGlitchIntensity(MathF.Max(0f, MathF.Max(ramp, HorizontalGlitch(pos.X))));
    }

    /// <summary>
    /// Returns false when the band between start and loss is empty, which turns off both the
    /// sideways glitch and signal loss. A start of 100 with a loss of 80 raises loss to 100 and so
    /// disables them.
    /// </summary>
    private bool SignalBounds(out float start, out float loss)
    {
        var d = ActiveData;
        start = MathF.Max(0f, d.HorizontalSignalGlitchStartX);
        loss = MathF.Max(start, d.HorizontalSignalLossX);
        return start < loss;
    }

    public float HorizontalGlitch(float cameraX)
    {
        if (!SignalBounds(out float start, out float loss)) return 0f;
        float dist = MathF.Abs(cameraX - ActiveData.HorizontalSignalCenterX);
        if (dist <= start) return 0f;
        float t = SmoothStep01(Math.Clamp((dist - start) / (loss - start), 0f, 1f));
        // Blends from the normal maximum at start to the stronger loss intensity. With start 100,
        // loss 200, a maximum of 5 and a loss intensity of 9, a distance of 150 gives 7.
        return (1f - t) * maxRuntimeGlitchIntensity + t * MathF.Max(maxRuntimeGlitchIntensity, ActiveData.SignalLossGlitchIntensity);
    }

    private bool IsPastSignalLoss()
    {
        if (!IsAlive(strikeCamera) || !SignalBounds(out _, out float loss)) return false;
        return MathF.Abs(strikeCamera!.Transform.Position.X - ActiveData.HorizontalSignalCenterX) > loss;
    }

    private void StartTelemetry()
    {
        ResolveTelemetry();
        // Set before the first ShowTelemetry, so the arrow sees no height change and takes its
        // direction from where the camera points.
        _lastTelemetryAltitude = CurrentAltitude();
        _recBlinkTimer = 0f;
        _batteryTimer = 0f;
        _batteryPercent = EngineRandom.Range(58, 100);
        if (IsAlive(recCircle)) recCircle!.SetActive(true);
        ShowTelemetry();
    }

    private float CurrentAltitude() => IsAlive(strikeCamera) ? MathF.Max(0f, strikeCamera!.Transform.Position.Y - ActiveData.WaterSurfaceY) : 0f;

    private void UpdateTelemetry(float dt)
    {
        _recBlinkTimer += dt;
        // The 0.05 s floor keeps a zero or negative interval from toggling the light every frame;
        // the battery timer below has the same guard.
        if (_recBlinkTimer >= MathF.Max(0.05f, recBlinkInterval))
        {
            _recBlinkTimer = 0f;
            if (IsAlive(recCircle)) recCircle!.SetActive(!recCircle.ActiveSelf);
        }
        _batteryTimer += dt;
        if (_batteryTimer >= MathF.Max(0.05f, batteryUpdateInterval))
        {
            _batteryTimer = 0f;
            // A small random step that can go either way; the clamp keeps the reading from ever
            // showing 0.
            _batteryPercent = Math.Clamp(_batteryPercent + EngineRandom.Range(-3, 2), 1, 100);
        }
        ShowTelemetry();
    }

    private void ShowTelemetry()
    {
        float alt = CurrentAltitude();
        if (IsAlive(altitudeText)) altitudeText!.Text = ((int)Math.Round(alt, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
        if (IsAlive(batteryLevelText)) batteryLevelText!.Text = _batteryPercent.ToString(CultureInfo.InvariantCulture) + "%";
        if (IsAlive(altitudeArrowImage))
        {
            // Height changes within 0.05 count as level, and the camera's pitch then decides,
            // which stops the arrow flickering. Moving from 50 to 50.02 while looking down points
            // it down.
            bool up = alt > _lastTelemetryAltitude + 0.05f || (!(alt < _lastTelemetryAltitude - 0.05f) && IsAlive(strikeCamera) && strikeCamera!.Transform.Forward.Y > 0f);
            altitudeArrowImage!.Transform.LocalRotation = up ? _altitudeArrowBaseRotation : _altitudeArrowBaseRotation * Rotation.AngleAxis(180f, Vector3.UnitZ);
        }
        _lastTelemetryAltitude = alt;
    }

    /// <summary>
    /// Enabling turns on only the aimer that fits the current weapon, with missile aim as the
    /// choice when no manager exists. Disabling turns both off.
    /// </summary>
    private void SetGameplayInput(bool enabled)
    {
        bool aimWeapon = !IsAlive(weaponManager) || weaponManager!.Current is WeaponType.Missile or WeaponType.Missile2 or WeaponType.SingleDrone;
        bool gun = IsAlive(weaponManager) && weaponManager!.Current == WeaponType.Gun;
        if (IsAlive(missileAim)) missileAim!.Enabled = enabled && aimWeapon;
        if (IsAlive(gunAim))
        {
            gunAim!.Enabled = enabled && gun;
            gunAim.SetGunUiVisible(enabled && gun);
        }
    }

    /// <summary>
    /// Hiding records whether the root was active and showing puts that state back, so a HUD
    /// already hidden before the strike stays hidden. The true call relies on an earlier false
    /// call.
    /// </summary>
    private void SetGameplayUiRoot(bool active)
    {
        if (!IsAlive(gameplayUiRoot)) return;
        if (!active)
        {
            _gameplayUiRootWasActive = gameplayUiRoot!.ActiveSelf;
            gameplayUiRoot.SetActive(false);
        }
        else
        {
            gameplayUiRoot!.SetActive(_gameplayUiRootWasActive);
        }
    }

    /// <summary>
    /// The rig is reset and released while the screen is black, which hides the camera jump. The
    /// fader is tested again after the cleanup because frames have passed since the first test.
    /// _strikeActive is cleared last, so no new strike can start during the fade-out.
    /// </summary>
    private IEnumerator EndWithBlackFade()
    {
        var d = ActiveData;
        if (IsAlive(_fader)) yield return _fader!.FadeToColor(new Color(0f, 0f, 0f, 1f), d.BlackFadeInDuration, d.BlackHoldDuration);
        if (IsAlive(gameplayCameraRig))
        {
            gameplayCameraRig!.SnapToDefaults();
            gameplayCameraRig.SetSuppressed(false);
        }
        EndOfStrikeCleanup();
        if (IsAlive(_fader))
        {
            yield return _fader!.FadeToColor(new Color(0f, 0f, 0f, 0f), d.BlackFadeOutDuration, 0f);
            _fader.Hide();
        }
        _strikeActive = false;
    }

    /// <summary>
    /// Every step accepts a strike that never got as far as the state it resets. Camera suppression
    /// and _strikeActive are left to the callers, which clear them at different moments.
    /// </summary>
    private void EndOfStrikeCleanup()
    {
        RestoreTimeScale();
        _cinematicPhaseActive = false;
        _skipCinematicRequested = false;
        if (IsAlive(cinematicSkipButton)) cinematicSkipButton!.GameObject.SetActive(false);
        SetCinematicUnscaled(false);
        RestoreClouds();
        StopDroneLoops();
        EndFlightPresentation();
        if (IsAlive(cinematicContentRoot)) cinematicContentRoot!.SetActive(false);
        SetGameplayUiRoot(true);
        SetGameplayInput(true);
        if (IsAlive(weaponManager))
        {
            weaponManager!.SetStrikeLock(false);
            weaponManager.RestoreWeaponAfterStrike(_weaponBeforeStrike);
            weaponManager.SetDroneStrikePresentation(false);
        }
    }
}
