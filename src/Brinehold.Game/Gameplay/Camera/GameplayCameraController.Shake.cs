/*
 * Produces two kinds of shaking: a camera shake on game time and a HUD jolt on unscaled time.
 * Shake and ShakeGameplayUi only record a request; the rig's LateUpdate later evaluates the camera
 * sample, adds it to the transform and passes it to ShakeGameplayUiRoot. That method combines the
 * sample with the current jolt and moves the HUD root around its recorded rest pose. Both effects
 * fade out and draw their motion from Perlin noise with a random seed for each accepted request.
 */
namespace Brinehold.Gameplay;

public sealed partial class GameplayCameraController
{
    private float _shakeStartTime;
    private float _shakeEndTime;
    private float _shakeMagnitude;
    private float _shakeDuration;
    private float _shakeSeed;

    /// <summary>
    /// Rest pose of the HUD root, valid only once _hasGameplayUiPosition is set; offsets are
    /// measured from it and resets return to it.
    /// </summary>
    private Vector2 _defaultGameplayUiPosition;
    private Quaternion _defaultGameplayUiRotation = Quaternion.Identity;
    private bool _hasGameplayUiPosition;
    private Vector2 _uiShakeVelocity;
    private float _uiShakeAngle;
    private float _uiShakeAngleVelocity;
    private float _uiImpulseStartTime;
    private float _uiImpulseEndTime;
    private float _uiImpulseDuration;
    private float _uiImpulsePixels;
    private float _uiImpulseRotation;
    private float _uiImpulseSeed;
    /// <summary>
    /// Frame of the last search that found no canvas; -1 means no failure is pending and the next
    /// search may run at once.
    /// </summary>
    private int _lastFailedUiRootSearchFrame = -1;

    internal float ShakeMagnitude => _shakeMagnitude;
    internal float ShakeDuration => _shakeDuration;
    internal float ShakeStartTime => _shakeStartTime;
    internal float ShakeEndTime => _shakeEndTime;
    internal float UiImpulsePixels => _uiImpulsePixels;
    internal float UiImpulseEndTime => _uiImpulseEndTime;

    /// <summary>Requests a camera shake on game time; a weaker request that would end no later changes nothing.</summary>
    public void Shake(float magnitude, float duration)
    {
        // Written as negated comparisons so that NaN is refused along with zero and negative
        // values.
        if (!(magnitude > 0f) || !(duration > 0f)) return;
        float t = Time.GameTime;
        bool idle = t >= _shakeEndTime || _shakeMagnitude <= 0f;
        float running = idle ? 0f : _shakeMagnitude;
        float end = t + duration;
        // With 0.5 running until 10.4, a request of 0.3 until 10.2 is dropped. One of 0.3 until 11
        // is accepted and lengthens the shake, but the strength stays 0.5 through the Max below.
        if (running > magnitude && end <= _shakeEndTime) return;
        _shakeDuration = duration;
        _shakeMagnitude = MathF.Max(running, magnitude);
        // A request during a running shake skips the rise, so the shake never dips.
        _shakeStartTime = idle ? t : t - shakeAttackSeconds;
        _shakeEndTime = end;
        _shakeSeed = EngineRandom.Value * 1000f;
    }

    /// <summary>
    /// Gives the offsets for one instant of game time. An expired shake also has its magnitude
    /// cleared here, so this is not a pure read.
    /// </summary>
    internal ShakeSample EvaluateShake(float t)
    {
        if (_shakeEndTime - t <= 0f)
        {
            _shakeMagnitude = 0f;
            return default;
        }
        float e = MathF.Max(0f, t - _shakeStartTime);
        float fraction = _shakeDuration > 0f ? Mathf.Clamp01(e / _shakeDuration) : 1f;
        // Fades from 1 to 0 over the duration. With power 2.2, halfway through leaves 0.5^2.2,
        // about 0.22 of the strength. The floor of 0.1 keeps a fade even for a zero or negative
        // power.
        float decay = MathF.Pow(1f - fraction, MathF.Max(0.1f, shakeDecayPower));
        float attack = shakeAttackSeconds > 0f ? Smooth(Mathf.Clamp01(e / shakeAttackSeconds)) : 1f;
        float amp = attack * _shakeMagnitude * decay;
        float g = amp * shakeRotationDegrees;
        float n = t * shakeFrequency;
        float s = _shakeSeed;
        // Noise is sampled along time, so neighbouring frames give nearby values and the motion
        // stays continuous. The position and rotation axes share these samples and therefore move
        // together.
        float a = Signed(s + n, 0.15f);
        float b = Signed(0.15f, n + s);
        float c = Signed(n + s, n + s);
        float r = Signed(s - 0.7f * n, s + 4.31f);
        return new ShakeSample(
            new Vector3(a * amp, b * amp, c * 0.35f * amp),
            new Vector3(b * 0.65f * g, -0.45f * a * g, r * g),
            uiShakeRotationDegrees * amp * r);
    }

    /// <summary>Requests a HUD jolt on unscaled time; it replaces a running one only when at least as strong as what is left of it.</summary>
    public void ShakeGameplayUi(GameplayUiShakeStrength strength)
    {
        var level = strength switch
        {
            GameplayUiShakeStrength.Light => lightUiShake,
            GameplayUiShakeStrength.Medium => mediumUiShake,
            _ => heavyUiShake,
        };
        float pixels = MathF.Max(0f, level.pixels);
        float duration = MathF.Max(0f, level.duration);
        if (pixels <= 0f || duration <= 0f) return;
        float u = Time.UnscaledTime;
        if (u < _uiImpulseEndTime && _uiImpulseDuration > 0f)
        {
            // What is left falls with the square of the remaining time, matching
            // EvaluateUiImpulse. A heavy jolt of 11 pixels at half time counts as 0.25 * 11 =
            // 2.75, so a medium one of 5 replaces it and a light one of 2 is dropped.
            float remaining = 1f - Mathf.Clamp01((u - _uiImpulseStartTime) / _uiImpulseDuration);
            if (pixels < remaining * remaining * _uiImpulsePixels) return;
        }
        _uiImpulseStartTime = u;
        _uiImpulseDuration = duration;
        _uiImpulsePixels = pixels;
        _uiImpulseRotation = MathF.Max(0f, level.rotationDegrees);
        _uiImpulseEndTime = u + duration;
        _uiImpulseSeed = EngineRandom.Value * 1000f;
    }

    /// <summary>
    /// Strength is the squared remaining fraction times a rise over the first 0.015 seconds. The
    /// noise vector is normalised, so it sets only the direction and the offset's length equals the
    /// strength.
    /// </summary>
    internal UiShakeSample EvaluateUiImpulse(float u)
    {
        if (!(u < _uiImpulseEndTime) || _uiImpulseDuration <= 0f) return default;
        float e = MathF.Max(0f, u - _uiImpulseStartTime);
        float k = 1f - Mathf.Clamp01(e / _uiImpulseDuration);
        k *= k;
        float attack = Smooth(Mathf.Clamp01(e / 0.015f));
        float amp = k * _uiImpulsePixels * attack;
        float w = u * 48f;
        var dir = new Vector2(Signed(w + _uiImpulseSeed, 2.17f), Signed(4.83f, w + _uiImpulseSeed));
        if (dir.LengthSquared() > 0.0001f)
        {
            float length = dir.Length();
            dir = length > 1e-5f ? dir / length : Vector2.Zero;
        }
        return new UiShakeSample(amp * dir, Signed(_uiImpulseSeed - w, 7.29f) * k * attack * _uiImpulseRotation);
    }

    /// <summary>
    /// Smooths the HUD toward the sum of the jolt and the camera shake's X and Y converted to
    /// pixels. With both at zero the same smoothing brings the root back to rest.
    /// </summary>
    private void ShakeGameplayUiRoot(in ShakeSample sample, float dt)
    {
        if (!shakeGameplayUi)
        {
            ResetGameplayUiShake();
            return;
        }
        var root = FindGameplayUiRoot();
        if (root is null) return;
        if (!_hasGameplayUiPosition) TakeUiDefaults(root);

        var impulse = EvaluateUiImpulse(Time.UnscaledTime);
        var target = impulse.Offset + new Vector2(sample.Position.X, sample.Position.Y) * uiShakePixelsPerCameraUnit;
        // The current offset is read back from the root, while the angle is carried in
        // _uiShakeAngle.
        var current = root.AnchoredPosition - _defaultGameplayUiPosition;
        float smooth = MathF.Max(0.001f, uiShakeSmoothTime);
        float x = Mathf.SmoothDamp(current.X, target.X, ref _uiShakeVelocity.X, smooth, float.PositiveInfinity, dt);
        float y = Mathf.SmoothDamp(current.Y, target.Y, ref _uiShakeVelocity.Y, smooth, float.PositiveInfinity, dt);
        root.AnchoredPosition = _defaultGameplayUiPosition + new Vector2(x, y);
        _uiShakeAngle = Mathf.SmoothDamp(_uiShakeAngle, impulse.Rotation + sample.UiRotation, ref _uiShakeAngleVelocity, smooth, float.PositiveInfinity, dt);
        root.LocalRotation = _defaultGameplayUiRotation * Rotation.Euler(0f, 0f, _uiShakeAngle);
    }

    /// <summary>
    /// Call only while the root is at rest, since this pose becomes the centre of later shaking.
    /// </summary>
    private void TakeUiDefaults(RectTransform root)
    {
        _defaultGameplayUiPosition = root.AnchoredPosition;
        _defaultGameplayUiRotation = root.LocalRotation;
        _hasGameplayUiPosition = true;
    }

    /// <summary>
    /// Returns the cached root while it is alive. Otherwise it prefers an enabled root canvas
    /// outside world space that holds a battle HUD or weapon selection view, even an inactive one,
    /// and falls back to the first such canvas without either.
    /// </summary>
    private RectTransform? FindGameplayUiRoot()
    {
        if (IsAlive(gameplayUiRoot)) return gameplayUiRoot;
        gameplayUiRoot = null;
        // A scene without a HUD would otherwise search every canvas every frame.
        int frame = Time.FrameCount;
        if (_lastFailedUiRootSearchFrame >= 0 && frame - _lastFailedUiRootSearchFrame < 10) return null;
        _lastFailedUiRootSearchFrame = -1;
        Canvas? chosen = null, firstRoot = null;
        foreach (var canvas in FindObjectsByType<Canvas>())
        {
            if (!canvas.Enabled || !canvas.IsRootCanvas || canvas.RenderMode == CanvasRenderMode.WorldSpace) continue;
            firstRoot ??= canvas;
            if (canvas.GetComponentInChildren<IBattleHud>(includeInactive: true) is not null
                || canvas.GetComponentInChildren<IWeaponSelectView>(includeInactive: true) is not null)
            {
                chosen = canvas;
                break;
            }
        }
        chosen ??= firstRoot;
        if (chosen is null)
        {
            _lastFailedUiRootSearchFrame = frame;
            return null;
        }
        // Moving the GameplayRoot child leaves its sibling elements on the canvas still; without
        // that child the whole canvas root is moved.
        var child = chosen.Transform.Find("GameplayRoot") as RectTransform;
        gameplayUiRoot = child ?? chosen.RectTransform;
        return gameplayUiRoot;
    }

    /// <summary>Puts the HUD root back where it was and drops the running jolt.</summary>
    private void ResetGameplayUiShake()
    {
        // Without a recorded rest pose there is nothing valid to restore, so the call leaves
        // everything as it is, including a pending jolt.
        if (!_hasGameplayUiPosition || !IsAlive(gameplayUiRoot)) return;
        _uiShakeAngle = _uiShakeAngleVelocity = 0f;
        _uiShakeVelocity = Vector2.Zero;
        _uiImpulseStartTime = _uiImpulseEndTime = _uiImpulseDuration = _uiImpulsePixels = _uiImpulseRotation = 0f;
        gameplayUiRoot!.AnchoredPosition = _defaultGameplayUiPosition;
        gameplayUiRoot.LocalRotation = _defaultGameplayUiRotation;
    }

    /// <summary>
    /// Smoothstep for inputs 0 to 1, flat at both ends: 0.25 gives about 0.16 and 0.5 gives 0.5.
    /// Callers clamp first.
    /// </summary>
    private static float Smooth(float a) => a * a * (3f - 2f * a);

    /// <summary>
    /// Maps noise from 0..1 to -1..1, so 0.5 means no displacement.
    /// </summary>
    private static float Signed(float x, float y) => 2f * (Mathf.PerlinNoise(x, y) - 0.5f);
}
