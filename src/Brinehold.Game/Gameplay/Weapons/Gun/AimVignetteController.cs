/*
 * Moves a set of shown values a fraction of the way toward a target each frame and writes them as
 * overrides into the volume's vignette, colour adjustments and lens distortion. Awake finds the
 * volume, and Bind reads its values as both the defaults and the starting point. SetGunMode mainly
 * picks the target, either the gun look or the defaults, and Update does the blending.
 * ResetToDefaultsImmediate skips the blend, and RefreshPostProcessProfile binds again for the same
 * volume.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// Blends the battle volume toward the gun view's look (darker rounded vignette, harder and less
/// saturated colour, slight lens distortion) while the gun is up, and back to the volume's own
/// values otherwise.
/// </summary>
public sealed partial class AimVignetteController : Behaviour
{
    public Volume? volume;
    public float blendSpeed;
    public float transitionCompleteThreshold;
    public float gunIntensity;
    public float gunSmoothness;
    public bool gunRounded;
    public float gunPostExposure;
    public float gunContrast;
    public float gunSaturation;
    public Color gunColorFilter;
    public float gunLensIntensity;
    public float gunLensScale;

    private Vignette? _vignette;
    private ColorAdjustments? _color;
    private LensDistortion? _lens;

    // The volume's own values, and the values shown now.
    private Look _default = Look.Neutral;
    private Look _current = Look.Neutral;
    /// <summary>
    /// The two flags stay outside Look because they can't be blended; they are switched, not faded.
    /// </summary>
    private bool _defaultRounded;
    private bool _defaultLensActive;

    private bool _gunMode;
    /// <summary>
    /// Set while the gun's rounded flag is still held during the fade back; Update clears it once
    /// the default flag is restored.
    /// </summary>
    private bool _deferRoundedOff;

    public AimVignetteController()
    {
        blendSpeed = 3f;
        transitionCompleteThreshold = 0.02f;
        gunIntensity = 0.45f;
        gunSmoothness = 0.2f;
        gunRounded = true;
        gunPostExposure = 0.35f;
        gunContrast = 55f;
        gunSaturation = -20f;
        gunColorFilter = new Color(1f, 1f, 1f, 1f);
        gunLensIntensity = -0.45f;
        gunLensScale = 0.98f;
    }

    internal float CurrentIntensity => _current.Intensity;
    internal bool DeferRoundedOff => _deferRoundedOff;
    internal float DefaultLensIntensity => _default.LensIntensity;

    /// <summary>The values the controller blends: the vignette's, the colour adjustments' and the lens distortion's.</summary>
    private struct Look
    {
        /// <summary>
        /// The fields left out are zero, which means no effect for them. The filter and the scale
        /// multiply, so their neutral values are white and 1.
        /// </summary>
        public static readonly Look Neutral = new() { ColorFilter = Color.White, LensScale = 1f };

        public float Intensity;
        public float Smoothness;
        public float PostExposure;
        public float Contrast;
        public float Saturation;
        public Color ColorFilter;
        public float LensIntensity;
        public float LensScale;

        /// <summary>Whether every value is within <paramref name="e"/> of <paramref name="other"/>'s (the colour filter summed over its channels).</summary>
        public readonly bool IsWithin(in Look other, float e)
        {
            // One tolerance serves values of very different size, so the largest usually settles
            // last. At 0.06 a frame, a contrast falling from 55 to 0 needs about 128 frames to
            // come within 0.02, an intensity falling from 0.45 to 0 about 51.
            var c = ColorFilter;
            var d = other.ColorFilter;
            return MathF.Abs(Intensity - other.Intensity) <= e
                   && MathF.Abs(Smoothness - other.Smoothness) <= e
                   && MathF.Abs(PostExposure - other.PostExposure) <= e
                   && MathF.Abs(Contrast - other.Contrast) <= e
                   && MathF.Abs(Saturation - other.Saturation) <= e
                   && MathF.Abs(LensIntensity - other.LensIntensity) <= e
                   && MathF.Abs(LensScale - other.LensScale) <= e
                   && MathF.Abs(c.R - d.R) + MathF.Abs(c.G - d.G) + MathF.Abs(c.B - d.B) <= e;
        }
    }

    /// <summary>
    /// Built from the public fields at each read, so a changed field takes effect at the next
    /// Update in gun mode.
    /// </summary>
    private Look GunLook => new()
    {
        Intensity = gunIntensity,
        Smoothness = gunSmoothness,
        PostExposure = gunPostExposure,
        Contrast = gunContrast,
        Saturation = gunSaturation,
        ColorFilter = gunColorFilter,
        LensIntensity = gunLensIntensity,
        LensScale = gunLensScale,
    };

    protected override void Awake()
    {
        if (!IsAlive(volume)) volume = FindFirstObjectByType<Volume>();
        Bind();
    }

    private void Bind()
    {
        // Cleared first, so that without a volume or profile the other methods find null and write
        // nothing to components of an earlier binding.
        _vignette = null;
        _color = null;
        _lens = null;
        if (!IsAlive(volume)) return;
        var profile = volume!.Profile;
        if (profile is null) return;

        if (profile.TryGet<Vignette>(out var vignette))
        {
            _vignette = vignette;
            // Default and shown value are set together, so blending starts from what the volume
            // already shows, without a jump.
            _default.Intensity = _current.Intensity = vignette.intensity.Value;
            _default.Smoothness = _current.Smoothness = vignette.smoothness.Value;
            _defaultRounded = vignette.rounded.Value;
        }
        if (profile.TryGet<ColorAdjustments>(out var color))
        {
            _color = color;
            _default.PostExposure = _current.PostExposure = color.postExposure.Value;
            _default.Contrast = _current.Contrast = color.contrast.Value;
            _default.Saturation = _current.Saturation = color.saturation.Value;
            _default.ColorFilter = _current.ColorFilter = color.colorFilter.Value;
        }
        // A profile without lens distortion gets one added, so the gun's distortion has a
        // component to write to.
        if (!profile.TryGet<LensDistortion>(out var lens)) lens = profile.Add<LensDistortion>(overrides: true);
        _lens = lens;
        _defaultLensActive = lens.Active;
        _default.LensIntensity = _current.LensIntensity = Math.Clamp(lens.intensity.Value, -1f, 1f);
        _default.LensScale = _current.LensScale = Math.Clamp(lens.scale.Value, 0.01f, 5f);
    }

    public void SetGunMode(bool gunMode)
    {
        _current.LensIntensity = Math.Clamp(_current.LensIntensity, -1f, 1f);
        _current.LensScale = Math.Clamp(_current.LensScale, 0.01f, 5f);
        _gunMode = gunMode;
        _deferRoundedOff = false;
        // The mode is already stored here, so colour and lens still blend when the profile has no
        // vignette.
        if (_vignette is null) return;
        if (gunMode)
        {
            _vignette.Active = true;
            // The rounded flag switches at once on the way in, but on the way out only when the
            // blend is complete.
            _vignette.rounded.Override(gunRounded);
        }
        else
        {
            // The vignette keeps its gun shape while it fades back.
            _deferRoundedOff = true;
        }
    }

    public void ResetToDefaultsImmediate()
    {
        _gunMode = false;
        _deferRoundedOff = false;
        // Must come before WriteColor below, which writes the shown values and not the defaults.
        _current = _default;
        if (_vignette is not null)
        {
            _vignette.Active = true;
            _vignette.intensity.Override(_default.Intensity);
            _vignette.smoothness.Override(_default.Smoothness);
            _vignette.rounded.Override(_defaultRounded);
        }
        if (_color is not null)
        {
            _color.Active = true;
            WriteColor();
        }
        if (_lens is not null)
        {
            _lens.Active = _defaultLensActive;
            _lens.intensity.Override(_default.LensIntensity);
            _lens.scale.Override(_default.LensScale);
        }
    }

    public void RefreshPostProcessProfile(Volume? changedVolume)
    {
        // Null or a volume other than the bound one is ignored.
        if (changedVolume is null || !ReferenceEquals(changedVolume, volume)) return;
        Bind();
        // Bind has put the shown values back to the volume's own, so in gun mode the look blends
        // in again from there. The call also applies the rounded flag to the newly bound vignette.
        SetGunMode(_gunMode);
    }

    /// <summary>Whether every shown value is back within the threshold of the volume's own.</summary>
    public bool IsMissileBlendComplete() => _current.IsWithin(_default, transitionCompleteThreshold);

    protected override void Update()
    {
        // With the default speed of 3, a 0.02 s frame gives 0.06, so an intensity going from 0 to
        // 0.45 first reaches 0.027. The clamp makes a frame of a third of a second or longer land
        // on the target instead of passing it.
        float k = Mathf.Clamp01(Time.DeltaTime * blendSpeed);
        var target = _gunMode ? GunLook : _default;
        if (_vignette is not null)
        {
            _current.Intensity = Mathf.Lerp(_current.Intensity, target.Intensity, k);
            _current.Smoothness = Mathf.Lerp(_current.Smoothness, target.Smoothness, k);
            _vignette.Active = true;
            _vignette.intensity.Override(_current.Intensity);
            _vignette.smoothness.Override(_current.Smoothness);
            // The check covers the colour and lens values too, and these are blended further down,
            // so it sees them as the previous frame left them.
            if (_deferRoundedOff && !_gunMode && IsMissileBlendComplete())
            {
                _vignette.rounded.Override(_defaultRounded);
                _deferRoundedOff = false;
            }
        }
        if (_color is not null)
        {
            _current.PostExposure = Mathf.Lerp(_current.PostExposure, target.PostExposure, k);
            _current.Contrast = Mathf.Lerp(_current.Contrast, target.Contrast, k);
            _current.Saturation = Mathf.Lerp(_current.Saturation, target.Saturation, k);
            _current.ColorFilter = Color.Lerp(_current.ColorFilter, target.ColorFilter, k);
            _color.Active = true;
            WriteColor();
        }
        if (_lens is not null)
        {
            _current.LensIntensity = Math.Clamp(Mathf.Lerp(_current.LensIntensity, target.LensIntensity, k), -1f, 1f);
            _current.LensScale = Math.Clamp(Mathf.Lerp(_current.LensScale, target.LensScale, k), 0.01f, 5f);
            // On leaving gun mode the component returns to its default active state at once, while
            // its values go on blending; IsMissileBlendComplete waits for those values too.
            _lens.Active = _gunMode || _defaultLensActive;
            _lens.intensity.Override(_current.LensIntensity);
            _lens.scale.Override(_current.LensScale);
        }
    }

    /// <summary>
    /// Needs a bound colour component; both callers check for it first.
    /// </summary>
    private void WriteColor()
    {
        _color!.postExposure.Override(_current.PostExposure);
        _color.contrast.Override(_current.Contrast);
        _color.saturation.Override(_current.Saturation);
        _color.colorFilter.Override(_current.ColorFilter);
    }
}
