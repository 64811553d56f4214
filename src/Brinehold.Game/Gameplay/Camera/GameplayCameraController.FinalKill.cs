/*
 * Turns and zooms the rig toward a ship from one fixed spot, eases back to the default view, then
 * holds the camera for the result screen. BeginFinalKillFocus starts the inward phase,
 * ReturnFromFinalKillFocus the outward one, and LateUpdate runs StepFinalKillFocus while the focus
 * is active. Each phase interpolates from the rotation and field of view captured at its start.
 * When the return completes, the position lock is set and PrepareForResultScreen ends the focus.
 */
namespace Brinehold.Gameplay;

public sealed partial class GameplayCameraController
{
    private Ship? _finalKillShip;
    private bool _finalKillFocusActive;
    private bool _finalKillReturning;
    private bool _finalKillResultPositionLocked;
    private float _finalKillPhaseStartedAt;
    private Vector3 _finalKillStationaryPosition;
    private Quaternion _finalKillPhaseRotation = Quaternion.Identity;
    private float _finalKillPhaseFov;

    /// <summary>Starts the slow turn and zoom toward the last hostile; refused without a ship or camera, while suppressed or already focusing.</summary>
    public bool BeginFinalKillFocus(Ship? ship)
    {
        if (!IsAlive(ship) || Cam is null || _suppressed || _finalKillFocusActive) return false;
        RemoveAppliedShake();
        _shakeEndTime = 0f;
        _shakeMagnitude = 0f;
        ResetGameplayUiShake();
        SetGunMode(false);
        _finalKillShip = ship;
        // Must follow RemoveAppliedShake, or the spot held for the whole focus would include a
        // shake offset.
        _finalKillStationaryPosition = Transform.Position;
        _finalKillResultPositionLocked = false;
        _finalKillFocusActive = true;
        _finalKillReturning = false;
        StartFinalKillPhase();
        return true;
    }

    public void ReturnFromFinalKillFocus()
    {
        if (!_finalKillFocusActive || _finalKillReturning) return;
        RemoveAppliedShake();
        _finalKillReturning = true;
        _finalKillShip = null;
        StartFinalKillPhase();
    }

    /// <summary>Ends every effect and holds the camera still behind the result screen.</summary>
    public void PrepareForResultScreen(bool keepCameraPosition)
    {
        // An existing lock keeps its spot, so a second call cannot move the held camera. The lock
        // must be set before SnapToDefaults below, which reads it to choose the position.
        if (keepCameraPosition && !_finalKillResultPositionLocked)
        {
            RemoveAppliedShake();
            _finalKillStationaryPosition = Transform.Position;
            _finalKillResultPositionLocked = true;
        }
        _finalKillFocusActive = false;
        _finalKillReturning = false;
        _finalKillShip = null;
        SetGunMode(false);
        _shakeStartTime = _shakeEndTime = _shakeMagnitude = _shakeDuration = 0f;
        SnapToDefaults();
    }

    public void ClearFinalKillResultPositionLock()
    {
        if (!_finalKillResultPositionLocked) return;
        _finalKillResultPositionLocked = false;
        SnapToDefaults();
    }

    /// <summary>
    /// Captures the view as it stands, so a return that begins halfway through the zoom continues
    /// from there without a jump.
    /// </summary>
    private void StartFinalKillPhase()
    {
        _finalKillPhaseStartedAt = Time.UnscaledTime;
        _finalKillPhaseRotation = Transform.Rotation;
        _finalKillPhaseFov = Cam?.FieldOfView ?? _defaultFov;
    }

    // Runs on unscaled time: the HUD slows or stops game time around the last kill.
    private void StepFinalKillFocus()
    {
        float duration = _finalKillReturning ? FinalKillReturnSeconds : FinalKillFocusInSeconds;
        float t = Mathf.Clamp01((Time.UnscaledTime - _finalKillPhaseStartedAt) / duration);
        var cam = Cam;

        if (_finalKillReturning)
        {
            float ease = 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
            Transform.SetPositionAndRotation(_finalKillStationaryPosition, Rotation.SlerpUnclamped(_finalKillPhaseRotation, _defaultRotation, ease));
            if (cam is not null) cam.FieldOfView = _finalKillPhaseFov + Mathf.Clamp01(ease) * (_defaultFov - _finalKillPhaseFov);
            if (t >= 1f)
            {
                // Locking first makes the snap in PrepareForResultScreen stay at the stationary
                // spot instead of jumping to the default position.
                _finalKillResultPositionLocked = true;
                PrepareForResultScreen(false);
            }
            return;
        }

        // A ship lost during the focus starts the return at once; its first step runs on the next
        // update.
        if (!IsAlive(_finalKillShip))
        {
            ReturnFromFinalKillFocus();
            return;
        }
        var aim = _finalKillShip!.GetWeaponTargetPosition() - _finalKillStationaryPosition;
        var desired = aim.LengthSquared() > 0.01f ? Rotation.LookRotation(aim, Vector3.UnitY) : _finalKillPhaseRotation;
        // The absolute value treats a quaternion and its negation as the same orientation.
        // Near-equal rotations count as angle 0, which skips the division below. A ship 20 degrees
        // off gives 7 / 20 = 0.35, so the turn stops after 7 degrees.
        float dot = MathF.Abs(Quaternion.Dot(_finalKillPhaseRotation, desired));
        float angle = dot > 0.999999f ? 0f : 2f * MathF.Acos(MathF.Min(1f, dot)) * Mathf.Rad2Deg;
        if (angle != 0f) desired = Rotation.SlerpUnclamped(_finalKillPhaseRotation, desired, MathF.Min(1f, FinalKillMaxTurnDegrees / angle));
        // The power delays the start: at t = 0.5 it gives about 0.42, smoothed to 0.38, so a zoom
        // from 60 stands near 53.5.
        float eased = Smooth(Mathf.Clamp01(MathF.Pow(t, 1.25f)));
        Transform.SetPositionAndRotation(_finalKillStationaryPosition, Rotation.SlerpUnclamped(_finalKillPhaseRotation, desired, eased));
        if (cam is not null) cam.FieldOfView = _finalKillPhaseFov + eased * (FinalKillFov - _finalKillPhaseFov);
    }
}
