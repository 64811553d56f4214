/*
 * Computes the battle camera's pose once per frame in LateUpdate. It first takes off the previous
 * frame's shake, then lets one state decide the pose: suppressed, final-kill focus, result hold,
 * or the normal blend toward the default or gun view. In the normal state a fresh shake goes on
 * last and is remembered so the next frame can remove it. Input methods such as AddAimDelta and
 * AddGunRecoil only change targets that this step follows. ApplyLocationSettings replaces the
 * default pose, which the other states return to.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// The battle camera rig: the default view (fixed or orbiting), the zoomed gun view with drag aim
/// and recoil, camera shakes, HUD jolts and the final-kill focus. Weapons, ships and the HUD call
/// it through <see cref="Active"/>; it never calls them back.
/// </summary>
public sealed partial class GameplayCameraController : Behaviour
{
    public const float FinalKillFov = 43f;
    public const float FinalKillFocusInSeconds = 2.0f;
    public const float FinalKillReturnSeconds = 0.6f;
    public const float FinalKillMaxTurnDegrees = 7f;

    public Camera? targetCamera;
    /// <summary>
    /// Rate of the exponential blend between views, per second: at 2.5 about 92 percent of the way
    /// is covered after one second.
    /// </summary>
    public float transitionSpeed;
    public float gunFov;
    public Vector3 gunPositionOffset;
    public float gunPitchOffset;
    public float aimSensitivity;
    public float aimSmoothTime;
    public float maxAimYaw;
    public float maxAimYawAtMaxPitch;
    public float maxLookUpPitch;
    public float maxLookDownPitch;
    public float shakeFrequency;
    public float shakeAttackSeconds;
    public float shakeDecayPower;
    public float shakeRotationDegrees;
    public float gunRecoilKickDegrees;
    public float gunRecoilMaxDegrees;
    public float gunRecoilReturnDegreesPerSecond;
    public float gunRecoilSnappiness;
    public bool shakeGameplayUi;
    public RectTransform? gameplayUiRoot;
    public float uiShakePixelsPerCameraUnit;
    public float uiShakeRotationDegrees;
    public float uiShakeSmoothTime;
    public UiShakeLevel lightUiShake;
    public UiShakeLevel mediumUiShake;
    public UiShakeLevel heavyUiShake;

    /// <summary>
    /// The resting view that blends, snaps and the final-kill return aim for; an enabled orbit
    /// rewrites its position and rotation as it advances.
    /// </summary>
    private Vector3 _defaultPosition;
    private Quaternion _defaultRotation = Quaternion.Identity;
    private float _defaultFov = 60f;
    /// <summary>
    /// View rotation before aim, recoil and shake. It is kept apart from the transform because
    /// those are added anew on each gun-mode frame and would pile up if the blend started from the
    /// transform.
    /// </summary>
    private Quaternion _modeRotation = Quaternion.Identity;

    private bool _gunMode;
    private bool _suppressed;

    /// <summary>
    /// Requested aim in degrees relative to the gun view, with positive pitch looking down. The
    /// smoothed pair trails it and is what the camera shows.
    /// </summary>
    private float _aimYaw;
    private float _aimPitch;
    private float _smoothedAimYaw;
    private float _smoothedAimPitch;
    private float _aimYawVelocity;
    private float _aimPitchVelocity;

    private bool _overrideGunAimArea;
    private float _gunAimHalfWidthDegrees;
    private float _gunLookUpDegrees;
    private float _gunLookDownDegrees;

    /// <summary>
    /// Shots raise the target, which sinks back to 0; the current value chases it and is subtracted
    /// from the drawn pitch.
    /// </summary>
    private float _gunRecoilTarget;
    private float _gunRecoilCurrent;

    /// <summary>
    /// The shake contained in the transform right now; it must match exactly what was added, or
    /// removing it would make the camera drift.
    /// </summary>
    private Vector3 _appliedShakePosition;
    private Quaternion _appliedShakeRotation = Quaternion.Identity;

    private bool _orbitEnabled;
    private CameraOrbit _orbit;

    /// <summary>
    /// The camera whose event is hooked, remembered separately so the handler comes off the right
    /// one after targetCamera has changed.
    /// </summary>
    private Camera? _subscribedCamera;

    public GameplayCameraController()
    {
        transitionSpeed = 2.5f;
        gunFov = 28f;
        gunPositionOffset = new Vector3(8f, -18f, 22f);
        gunPitchOffset = 8f;
        aimSensitivity = 0.12f;
        aimSmoothTime = 0.08f;
        maxAimYaw = 28f;
        maxAimYawAtMaxPitch = 42f;
        maxLookUpPitch = 18f;
        maxLookDownPitch = 18f;
        shakeFrequency = 28f;
        shakeAttackSeconds = 0.025f;
        shakeDecayPower = 2.2f;
        shakeRotationDegrees = 3.5f;
        gunRecoilKickDegrees = 0.7f;
        gunRecoilMaxDegrees = 5f;
        gunRecoilReturnDegreesPerSecond = 6f;
        gunRecoilSnappiness = 24f;
        shakeGameplayUi = true;
        uiShakePixelsPerCameraUnit = 42f;
        uiShakeRotationDegrees = 2f;
        uiShakeSmoothTime = 0.045f;
        lightUiShake = new UiShakeLevel(2f, 0.12f, 0.15f);
        mediumUiShake = new UiShakeLevel(5f, 0.2f, 0.4f);
        heavyUiShake = new UiShakeLevel(11f, 0.38f, 0.9f);
    }

    /// <summary>The live rig, or none.</summary>
    public static GameplayCameraController? Active { get; private set; }

    public bool GunMode => _gunMode;
    public bool IsFinalKillFocusActive => _finalKillFocusActive;

    internal float AimYaw => _aimYaw;
    internal float AimPitch => _aimPitch;
    internal float SmoothedAimYaw => _smoothedAimYaw;
    internal float SmoothedAimPitch => _smoothedAimPitch;
    internal float GunRecoilTarget => _gunRecoilTarget;
    internal float GunRecoilCurrent => _gunRecoilCurrent;
    internal float OrbitAngleDegrees => _orbit.AngleDegrees;
    internal Vector3 DefaultPosition => _defaultPosition;
    internal Quaternion DefaultRotation => _defaultRotation;
    internal float DefaultFov => _defaultFov;
    internal bool ResultPositionLocked => _finalKillResultPositionLocked;

    protected override void Awake()
    {
        // The camera must be known before CaptureDefaults, which otherwise records a field of view
        // of 60.
        ResolveCamera();
        Active = this;
        CaptureDefaults();
        if (FindGameplayUiRoot() is { } root) TakeUiDefaults(root);
        // The HUD is usually built after the camera: look again on the first frame.
        _lastFailedUiRootSearchFrame = -1;
    }

    /// <summary>
    /// Hooks the camera again after OnDisable released it; when Awake has just subscribed, the
    /// second call changes nothing.
    /// </summary>
    protected override void OnEnable()
    {
        Active = this;
        SubscribeCamera();
    }

    protected override void OnDisable()
    {
        // Leaves the transform without a shake offset while the component is off.
        RemoveAppliedShake();
        // Another rig may have become active meanwhile, and its registration must survive.
        if (ReferenceEquals(Active, this)) Active = null;
        ResetGameplayUiShake();
        UnsubscribeCamera();
    }

    protected override void OnDestroy() => UnsubscribeCamera();

    /// <summary>
    /// Keeps a live assigned camera, otherwise takes the one on this object. The subscription then
    /// follows whichever was chosen.
    /// </summary>
    private void ResolveCamera()
    {
        if (!IsAlive(targetCamera)) targetCamera = GetComponent<Camera>();
        SubscribeCamera();
    }

    /// <summary>
    /// Keeps at most one subscription: the same camera is skipped and a different one replaces the
    /// old, so the handler does not run twice per cull.
    /// </summary>
    private void SubscribeCamera()
    {
        if (!IsAlive(targetCamera) || ReferenceEquals(_subscribedCamera, targetCamera)) return;
        UnsubscribeCamera();
        _subscribedCamera = targetCamera;
        _subscribedCamera!.BeforeCull += OnCameraBeforeCull;
    }

    private void UnsubscribeCamera()
    {
        if (_subscribedCamera is null) return;
        _subscribedCamera.BeforeCull -= OnCameraBeforeCull;
        _subscribedCamera = null;
    }

    // The HUD and other late updaters may nudge the camera after the rig's step; the focus and
    // the result hold must still be drawn from the one stationary spot.
    private void OnCameraBeforeCull(Camera cam)
    {
        if (_finalKillFocusActive || _finalKillResultPositionLocked) Transform.Position = _finalKillStationaryPosition;
    }

    /// <summary>
    /// Gives null for a camera that is not alive, so callers need only a null check.
    /// </summary>
    private Camera? Cam => IsAlive(targetCamera) ? targetCamera : null;

    /// <summary>
    /// While set, LateUpdate leaves the view alone apart from removing the last shake, and
    /// BeginFinalKillFocus refuses. HUD jolts and recoil decay go on.
    /// </summary>
    public void SetSuppressed(bool suppressed) => _suppressed = suppressed;

    /// <summary>
    /// Switching only sets the goal; LateUpdate makes the transition. Leaving gun mode clears aim
    /// and recoil, so the next entry starts centred.
    /// </summary>
    public void SetGunMode(bool gunMode)
    {
        if (_gunMode == gunMode) return;
        _gunMode = gunMode;
        if (gunMode) return;
        _aimYaw = _aimPitch = _smoothedAimYaw = _smoothedAimPitch = 0f;
        _aimYawVelocity = _aimPitchVelocity = 0f;
        _gunRecoilTarget = _gunRecoilCurrent = 0f;
        // Takes over the drawn rotation, aim and recoil included, so the way back starts from what
        // is on screen. The shake was multiplied on the right, so its inverse goes there too.
        _modeRotation = Transform.Rotation * Quaternion.Inverse(_appliedShakeRotation);
    }

    public void AddAimDelta(Vector2 screenDelta)
    {
        if (!_gunMode) return;
        // Pitch comes first because the yaw limit depends on it. Dragging up 100 units at 0.12
        // gives pitch -12; with a limit of 18 that is two thirds of the way, so yaw may reach 28 +
        // 14 * 2/3, about 37.3.
        _aimPitch = Math.Clamp(_aimPitch - screenDelta.Y * aimSensitivity, -LookUpLimit, LookDownLimit);
        float yawLimit = GetMaxAimYawForPitch(_aimPitch);
        _aimYaw = Math.Clamp(_aimYaw + screenDelta.X * aimSensitivity, -yawLimit, yawLimit);
    }

    public void AddGunRecoil(float multiplier)
    {
        if (!(multiplier > 0f) || !_gunMode) return;
        // Kicks add up to the cap: at 0.7 each, seven shots without decay reach 4.9 and the eighth
        // stops at 5.
        _gunRecoilTarget = Math.Clamp(_gunRecoilTarget + MathF.Max(0f, gunRecoilKickDegrees) * multiplier, 0f, MathF.Max(0f, gunRecoilMaxDegrees));
    }

    private float LookUpLimit => _overrideGunAimArea ? _gunLookUpDegrees : maxLookUpPitch;
    private float LookDownLimit => _overrideGunAimArea ? _gunLookDownDegrees : maxLookDownPitch;

    /// <summary>The yaw limit at a pitch: it widens toward the pitch limits unless the location fixes it.</summary>
    internal float GetMaxAimYawForPitch(float pitch)
    {
        if (_overrideGunAimArea) return _gunAimHalfWidthDegrees;
        float limit = pitch >= 0f ? maxLookDownPitch : maxLookUpPitch;
        // Pitch -9 with a limit of 18 gives 0.5, hence 28 + 0.5 * 14 = 35 degrees. The floor
        // avoids dividing by a zero limit.
        float t = Mathf.Clamp01(MathF.Abs(pitch) / MathF.Max(0.001f, limit));
        return maxAimYaw + (maxAimYawAtMaxPitch - maxAimYaw) * t;
    }

    /// <summary>
    /// Null, or settings that do not override the scene camera, still stop the orbit and update aim
    /// limits and drone look, but leave pose, lens and gun view values as they were.
    /// </summary>
    public void ApplyLocationSettings(LocationCameraSettings? settings)
    {
        _orbitEnabled = false;
        _overrideGunAimArea = settings is not null && settings.OverrideGunAimArea;
        if (_overrideGunAimArea)
        {
            _gunAimHalfWidthDegrees = settings!.GunAimHalfWidthDegrees;
            _gunLookUpDegrees = settings.GunLookUpDegrees;
            _gunLookDownDegrees = settings.GunLookDownDegrees;
        }

        // The new limits may be narrower, so requested and smoothed aim are both pulled inside,
        // pitch before yaw.
        _aimPitch = Math.Clamp(_aimPitch, -LookUpLimit, LookDownLimit);
        _smoothedAimPitch = Math.Clamp(_smoothedAimPitch, -LookUpLimit, LookDownLimit);
        float yawLimit = GetMaxAimYawForPitch(_aimPitch);
        _aimYaw = Math.Clamp(_aimYaw, -yawLimit, yawLimit);
        float smoothedLimit = GetMaxAimYawForPitch(_smoothedAimPitch);
        _smoothedAimYaw = Math.Clamp(_smoothedAimYaw, -smoothedLimit, smoothedLimit);

        ResolveCamera();
        ApplyDroneCameraEffect(settings);

        if (settings is null || !settings.OverrideSceneCamera) return;

        _orbitEnabled = settings.OrbitAroundFocus;
        _orbit = CameraOrbit.Of(settings);
        if (_orbitEnabled)
        {
            // Advancing by zero seconds computes the pose at the start angle, so the camera starts
            // on the circle instead of blending toward it.
            AdvanceOrbit(0f);
            Transform.SetPositionAndRotation(_defaultPosition, _defaultRotation);
        }
        else
        {
            Transform.SetPositionAndRotation(settings.WorldPosition, settings.WorldRotation);
        }

        gunFov = settings.GunFieldOfView;
        gunPositionOffset = settings.GunPositionOffset;
        gunPitchOffset = settings.GunPitchOffset;
        if (Cam is { } cam)
        {
            cam.FieldOfView = settings.FieldOfView;
            cam.NearClipPlane = settings.NearClipPlane;
            cam.FarClipPlane = settings.FarClipPlane;
        }
        // Must come after pose and field of view are set, since it reads them back as the new
        // defaults.
        CaptureDefaults();
    }

    partial void ApplyDroneCameraEffect(LocationCameraSettings? settings);

    /// <summary>
    /// Makes the present view the resting view and releases a result hold, whose spot belonged to
    /// the previous one.
    /// </summary>
    private void CaptureDefaults()
    {
        _finalKillResultPositionLocked = false;
        _defaultPosition = Transform.Position;
        _defaultRotation = Transform.Rotation;
        _modeRotation = _defaultRotation;
        _defaultFov = Cam?.FieldOfView ?? 60f;
    }

    /// <summary>
    /// Moves only the default pose; the transform follows through the blend in LateUpdate. The call
    /// goes to the field itself because Advance stores the new angle in the struct.
    /// </summary>
    private void AdvanceOrbit(float dt) => (_defaultPosition, _defaultRotation) = _orbit.Advance(dt);

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        // Comes before any blending, which reads the transform and would otherwise absorb the old
        // shake into the view.
        RemoveAppliedShake();
        UpdateRecoil(dt);

        if (_suppressed)
        {
            // An empty camera sample lets a running jolt finish and the HUD settle while the
            // camera is suppressed.
            ShakeGameplayUiRoot(default, dt);
            return;
        }
        if (_finalKillFocusActive)
        {
            StepFinalKillFocus();
            return;
        }
        // Rewrites the held view on each update. The return before the orbit step means the circle
        // also stands still here, as it does during suppression and focus.
        if (_finalKillResultPositionLocked)
        {
            Transform.SetPositionAndRotation(_finalKillStationaryPosition, _defaultRotation);
            if (Cam is { } lockedCam) lockedCam.FieldOfView = _defaultFov;
            return;
        }

        if (_orbitEnabled) AdvanceOrbit(dt);

        // The exponential makes the speed independent of frame rate: at 2.5 and 1/60 second it
        // covers about 4 percent of the remaining distance, and two half steps cover the same as
        // one full step.
        float blend = 1f - MathF.Exp(-MathF.Max(0f, transitionSpeed) * dt);
        float p = Mathf.Clamp01(blend);
        var cam = Cam;

        if (_gunMode)
        {
            UpdateSmoothedAim(dt);
            var d = Rotation.ToEuler(_defaultRotation);
            var target = Rotation.Euler(d.X + gunPitchOffset, d.Y, d.Z);
            _modeRotation = Rotation.Slerp(_modeRotation, target, blend);
            var m = Rotation.ToEuler(_modeRotation);
            // Aim and recoil are added after the blend, so they respond at their own speed and not
            // at the slower view transition. Subtracting recoil tips the view up.
            Transform.Rotation = Rotation.Euler(m.X + _smoothedAimPitch - _gunRecoilCurrent, m.Y + _smoothedAimYaw, m.Z);
            // On an orbit the offset turns with the camera, keeping the gun view on the same side
            // of it; a fixed camera uses the offset along world axes.
            var offset = _orbitEnabled ? Vector3.Transform(gunPositionOffset, _defaultRotation) : gunPositionOffset;
            Transform.Position = Vector3.Lerp(Transform.Position, _defaultPosition + offset, p);
            if (cam is not null) cam.FieldOfView += (gunFov - cam.FieldOfView) * p;
        }
        else
        {
            Transform.Position = Vector3.Lerp(Transform.Position, _defaultPosition, p);
            _modeRotation = Rotation.Slerp(_modeRotation, _defaultRotation, blend);
            Transform.Rotation = _modeRotation;
            if (cam is not null) cam.FieldOfView += (_defaultFov - cam.FieldOfView) * p;
        }

        var sample = EvaluateShake(Time.GameTime);
        Transform.Position += sample.Position;
        _appliedShakePosition = sample.Position;
        _appliedShakeRotation = Rotation.Euler(sample.Rotation);
        Transform.Rotation = Transform.Rotation * _appliedShakeRotation;

        ShakeGameplayUiRoot(sample, dt);
    }

    /// <summary>
    /// Undoes the recorded shake and clears the record, so a repeated call changes nothing.
    /// </summary>
    private void RemoveAppliedShake()
    {
        Transform.Position -= _appliedShakePosition;
        Transform.Rotation = Transform.Rotation * Quaternion.Inverse(_appliedShakeRotation);
        _appliedShakePosition = Vector3.Zero;
        _appliedShakeRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Two stages shape the kick: the target sinks at a constant rate, 0.7 degrees in about 0.12
    /// seconds at 6 per second, while the drawn value approaches it exponentially.
    /// </summary>
    private void UpdateRecoil(float dt)
    {
        _gunRecoilTarget = Mathf.MoveTowards(_gunRecoilTarget, 0f, MathF.Max(0f, gunRecoilReturnDegreesPerSecond) * dt);
        _gunRecoilCurrent += (_gunRecoilTarget - _gunRecoilCurrent) * Mathf.Clamp01(1f - MathF.Exp(-MathF.Max(0f, gunRecoilSnappiness) * dt));
    }

    private void UpdateSmoothedAim(float dt)
    {
        if (aimSmoothTime <= 0f)
        {
            _smoothedAimPitch = _aimPitch;
            _smoothedAimYaw = _aimYaw;
            // Clears old velocity, so turning smoothing back on does not start with a lurch.
            _aimPitchVelocity = _aimYawVelocity = 0f;
            return;
        }
        float s = MathF.Max(0.001f, aimSmoothTime);
        _smoothedAimPitch = Mathf.SmoothDamp(_smoothedAimPitch, _aimPitch, ref _aimPitchVelocity, s, float.PositiveInfinity, dt);
        // The limit uses the smoothed pitch, which lags behind the request. With yaw 42 requested
        // at pitch 18 but the view only at 9, yaw is held to 35 until the pitch catches up. The
        // clamp after smoothing covers a limit that shrinks as the pitch returns.
        float limit = GetMaxAimYawForPitch(_smoothedAimPitch);
        _smoothedAimYaw = Mathf.SmoothDamp(_smoothedAimYaw, Math.Clamp(_aimYaw, -limit, limit), ref _aimYawVelocity, s, float.PositiveInfinity, dt);
        _smoothedAimYaw = Math.Clamp(_smoothedAimYaw, -limit, limit);
    }

    public void SnapToDefaults()
    {
        Transform.SetPositionAndRotation(_finalKillResultPositionLocked ? _finalKillStationaryPosition : _defaultPosition, _defaultRotation);
        // The whole pose was just overwritten, so the shake record is dropped without subtracting;
        // keeping it would shift the camera on the next update.
        _appliedShakePosition = Vector3.Zero;
        _appliedShakeRotation = Quaternion.Identity;
        _modeRotation = _defaultRotation;
        if (Cam is { } cam) cam.FieldOfView = _defaultFov;
        ResetGameplayUiShake();
    }

    /// <summary>
    /// Static state can outlive a launch within one process, so the reference is cleared before a
    /// new rig registers.
    /// </summary>
    [LaunchHook(LaunchPhase.BeforeFirstScene)]
    private static void ResetStatics() => Active = null;
}
