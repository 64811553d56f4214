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

    private float _defaultIntensity;
    private float _defaultSmoothness;
    private bool _defaultRounded;
    private float _defaultPostExposure;
    private float _defaultContrast;
    private float _defaultSaturation;
    private Color _defaultColorFilter = Color.White;
    private float _defaultLensIntensity;
    private float _defaultLensScale = 1f;
    private bool _defaultLensActive;

    private bool _gunMode;
    private bool _deferRoundedOff;

    private float _currentIntensity;
    private float _currentSmoothness;
    private float _currentPostExposure;
    private float _currentContrast;
    private float _currentSaturation;
    private Color _currentColorFilter = Color.White;
    private float _currentLensIntensity;
    private float _currentLensScale = 1f;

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

    internal float CurrentIntensity => _currentIntensity;
    internal bool DeferRoundedOff => _deferRoundedOff;
    internal float DefaultLensIntensity => _defaultLensIntensity;

    protected override void Awake()
    {
        if (!IsAlive(volume)) volume = FindFirstObjectByType<Volume>();
        Bind();
    }

    private void Bind()
    {
        _vignette = null;
        _color = null;
        _lens = null;
        if (!IsAlive(volume)) return;
        var profile = volume!.Profile;
        if (profile is null) return;

        if (profile.TryGet<Vignette>(out var vignette))
        {
            _vignette = vignette;
            _defaultIntensity = _currentIntensity = vignette.intensity.Value;
            _defaultSmoothness = _currentSmoothness = vignette.smoothness.Value;
            _defaultRounded = vignette.rounded.Value;
        }
        if (profile.TryGet<ColorAdjustments>(out var color))
        {
            _color = color;
            _defaultPostExposure = _currentPostExposure = color.postExposure.Value;
            _defaultContrast = _currentContrast = color.contrast.Value;
            _defaultSaturation = _currentSaturation = color.saturation.Value;
            _defaultColorFilter = _currentColorFilter = color.colorFilter.Value;
        }
        if (!profile.TryGet<LensDistortion>(out var lens)) lens = profile.Add<LensDistortion>(overrides: true);
        _lens = lens;
        _defaultLensActive = lens.Active;
        _defaultLensIntensity = _currentLensIntensity = Math.Clamp(lens.intensity.Value, -1f, 1f);
        _defaultLensScale = _currentLensScale = Math.Clamp(lens.scale.Value, 0.01f, 5f);
    }

    public void SetGunMode(bool gunMode)
    {
        _currentLensIntensity = Math.Clamp(_currentLensIntensity, -1f, 1f);
        _currentLensScale = Math.Clamp(_currentLensScale, 0.01f, 5f);
        _gunMode = gunMode;
        _deferRoundedOff = false;
        if (_vignette is null) return;
        if (gunMode)
        {
            _vignette.Active = true;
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
        _currentIntensity = _defaultIntensity;
        _currentSmoothness = _defaultSmoothness;
        _currentPostExposure = _defaultPostExposure;
        _currentContrast = _defaultContrast;
        _currentSaturation = _defaultSaturation;
        _currentColorFilter = _defaultColorFilter;
        _currentLensIntensity = _defaultLensIntensity;
        _currentLensScale = _defaultLensScale;
        if (_vignette is not null)
        {
            _vignette.Active = true;
            _vignette.intensity.Override(_defaultIntensity);
            _vignette.smoothness.Override(_defaultSmoothness);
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
            _lens.intensity.Override(_defaultLensIntensity);
            _lens.scale.Override(_defaultLensScale);
        }
    }

    public void RefreshPostProcessProfile(Volume? changedVolume)
    {
        if (changedVolume is null || !ReferenceEquals(changedVolume, volume)) return;
        Bind();
        SetGunMode(_gunMode);
    }

    /// <summary>Whether every shown value is back within the threshold of the volume's own.</summary>
    public bool IsMissileBlendComplete()
    {
        float e = transitionCompleteThreshold;
        var c = _currentColorFilter;
        var d = _defaultColorFilter;
        return MathF.Abs(_currentIntensity - _defaultIntensity) <= e
               && MathF.Abs(_currentSmoothness - _defaultSmoothness) <= e
               && MathF.Abs(_currentPostExposure - _defaultPostExposure) <= e
               && MathF.Abs(_currentContrast - _defaultContrast) <= e
               && MathF.Abs(_currentSaturation - _defaultSaturation) <= e
               && MathF.Abs(_currentLensIntensity - _defaultLensIntensity) <= e
               && MathF.Abs(_currentLensScale - _defaultLensScale) <= e
               && MathF.Abs(c.R - d.R) + MathF.Abs(c.G - d.G) + MathF.Abs(c.B - d.B) <= e;
    }

    protected override void Update()
    {
        float k = Mathf.Clamp01(Time.DeltaTime * blendSpeed);
        if (_vignette is not null)
        {
            _currentIntensity = Mathf.Lerp(_currentIntensity, _gunMode ? gunIntensity : _defaultIntensity, k);
            _currentSmoothness = Mathf.Lerp(_currentSmoothness, _gunMode ? gunSmoothness : _defaultSmoothness, k);
            _vignette.Active = true;
            _vignette.intensity.Override(_currentIntensity);
            _vignette.smoothness.Override(_currentSmoothness);
            if (_deferRoundedOff && !_gunMode && IsMissileBlendComplete())
            {
                _vignette.rounded.Override(_defaultRounded);
                _deferRoundedOff = false;
            }
        }
        if (_color is not null)
        {
            _currentPostExposure = Mathf.Lerp(_currentPostExposure, _gunMode ? gunPostExposure : _defaultPostExposure, k);
            _currentContrast = Mathf.Lerp(_currentContrast, _gunMode ? gunContrast : _defaultContrast, k);
            _currentSaturation = Mathf.Lerp(_currentSaturation, _gunMode ? gunSaturation : _defaultSaturation, k);
            _currentColorFilter = Color.Lerp(_currentColorFilter, _gunMode ? gunColorFilter : _defaultColorFilter, k);
            _color.Active = true;
            WriteColor();
        }
        if (_lens is not null)
        {
            _currentLensIntensity = Math.Clamp(Mathf.Lerp(_currentLensIntensity, _gunMode ? gunLensIntensity : _defaultLensIntensity, k), -1f, 1f);
            _currentLensScale = Math.Clamp(Mathf.Lerp(_currentLensScale, _gunMode ? gunLensScale : _defaultLensScale, k), 0.01f, 5f);
            _lens.Active = _gunMode || _defaultLensActive;
            _lens.intensity.Override(_currentLensIntensity);
            _lens.scale.Override(_currentLensScale);
        }
    }

    private void WriteColor()
    {
        _color!.postExposure.Override(_currentPostExposure);
        _color.contrast.Override(_currentContrast);
        _color.saturation.Override(_currentSaturation);
        _color.colorFilter.Override(_currentColorFilter);
    }
}
