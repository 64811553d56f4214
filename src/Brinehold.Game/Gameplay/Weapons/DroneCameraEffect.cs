/*
 * Picks one of two sets of video-feed values, this component's own fields for the strike or a
 * location's settings, and copies it into the material of the pass. The render feature asks
 * EffectActive first and calls ApplyToMaterial only when it is true, so both must choose in the
 * same order: effectActive wins, then the location. Turning the strike look off with
 * SetActive(false) therefore uncovers the location's look if one is set. Values are written anew
 * each time the pass is queued, so a changed field shows without any further call.
 */
namespace Brinehold.Gameplay;

/// <summary>
/// The drone video-feed look of the battle camera (tint, scan lines, noise, glitches, colour
/// fringes, vignette): on during the drone strike's flight, or in the location's own colours
/// for a whole battle. It holds the values; <see cref="DroneCameraRenderFeature"/> runs the pass.
/// </summary>
public sealed class DroneCameraEffect : Behaviour
{
    /// <summary>The shader properties the pass reads, in the order the values are written.</summary>
    public static class ShaderIds
    {
        public const string EffectStrength = "_EffectStrength";
        public const string GreenTint = "_GreenTint";
        public const string TintStrength = "_TintStrength";
        public const string Contrast = "_Contrast";
        public const string Darken = "_Darken";
        public const string ScanlineCount = "_ScanlineCount";
        public const string ScanlineIntensity = "_ScanlineIntensity";
        public const string NoiseIntensity = "_NoiseIntensity";
        public const string GlitchIntensity = "_GlitchIntensity";
        public const string GlitchFrequency = "_GlitchFrequency";
        public const string ChromaticOffsetPixels = "_ChromaticOffsetPixels";
        public const string VignetteIntensity = "_VignetteIntensity";
        public const string DroneTime = "_DroneTime";
    }

    public bool effectActive;
    public float effectStrength;
    public Color greenTint;
    public float tintStrength;
    public float contrast;
    public float darken;
    public float scanlineCount;
    public float scanlineIntensity;
    public float noiseIntensity;
    public float glitchIntensity;
    public float glitchFrequency;
    public float chromaticOffsetPixels;
    public float vignetteIntensity;
    /// <summary>
    /// A negative value means no override. 0 is a real override that switches glitches off, so it
    /// can't be the mark for unset.
    /// </summary>
    private float _runtimeGlitchIntensity = -1f;
    private bool _locationActive;
    private LocationCameraEffectSettings? _locationSettings;

    public DroneCameraEffect()
    {
        effectStrength = 1f;
        greenTint = new Color(0.5f, 1f, 0.35f, 1f);
        tintStrength = 0.42f;
        contrast = 1.16f;
        darken = 0.05f;
        scanlineCount = 360f;
        scanlineIntensity = 0.22f;
        noiseIntensity = 0.08f;
        glitchIntensity = 0.2f;
        glitchFrequency = 28f;
        chromaticOffsetPixels = 0.8f;
        vignetteIntensity = 0.45f;
    }

    public bool EffectActive
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            // The strike look hides the location's completely: with effectActive set and a
            // strength of 0 no pass runs, even if location settings are waiting.
            if (effectActive) return effectStrength > 0f;
            return _locationActive && _locationSettings is not null && _locationSettings.EffectStrength > 0f;
        }
    }

    public float RuntimeGlitchIntensity => _runtimeGlitchIntensity;

    protected override void OnEnable() => DroneCameraRenderFeature.EnsureRegistered();

    public void SetActive(bool active) => effectActive = active;

    /// <summary>
    /// Keeps the reference, so later changes to the settings object are picked up by the next
    /// write. Active with null settings shows nothing.
    /// </summary>
    public void SetLocationSettings(bool active, LocationCameraEffectSettings? settings)
    {
        _locationSettings = settings;
        _locationActive = active;
    }

    /// <summary>
    /// Clamped so that a caller can't reach the unset mark by accident: -0.3 becomes 0, which means
    /// no glitches, not a return to glitchIntensity. ClearRuntimeGlitchIntensity does that.
    /// </summary>
    public void SetRuntimeGlitchIntensity(float value) => _runtimeGlitchIntensity = MathF.Max(0f, value);

    public void ClearRuntimeGlitchIntensity() => _runtimeGlitchIntensity = -1f;

    public void ApplyToMaterial(Material? material)
    {
        if (material is null) return;
        if (effectActive)
        {
            // The runtime glitch override counts for the strike look alone; the location branch
            // below uses its own GlitchIntensity.
            Write(material, effectStrength, greenTint, tintStrength, contrast, darken, scanlineCount, scanlineIntensity, noiseIntensity,
                _runtimeGlitchIntensity >= 0f ? _runtimeGlitchIntensity : glitchIntensity, glitchFrequency, chromaticOffsetPixels, vignetteIntensity);
        }
        else if (_locationActive && _locationSettings is { } s)
        {
            Write(material, s.EffectStrength, s.Tint, s.TintStrength, s.Contrast, s.Darken, s.ScanlineCount, s.ScanlineIntensity,
                s.NoiseIntensity, s.GlitchIntensity, s.GlitchFrequency, s.ChromaticOffsetPixels, s.VignetteIntensity);
        }
        // The animated parts run on real time, so a frozen battle still flickers.
        material.SetFloat(ShaderIds.DroneTime, (float)Time.RealtimeSinceStartup);
    }

    /// <summary>
    /// A swapped pair of these floats would still compile, so both calls must keep to the parameter
    /// order, which is also that of ShaderIds.
    /// </summary>
    private static void Write(Material m, float strength, Color tint, float tintAmount, float contrastValue, float darkenValue, float lines,
        float linesAmount, float noise, float glitch, float glitchHz, float chroma, float vignette)
    {
        m.SetFloat(ShaderIds.EffectStrength, strength);
        m.SetColor(ShaderIds.GreenTint, tint);
        m.SetFloat(ShaderIds.TintStrength, tintAmount);
        m.SetFloat(ShaderIds.Contrast, contrastValue);
        m.SetFloat(ShaderIds.Darken, darkenValue);
        m.SetFloat(ShaderIds.ScanlineCount, lines);
        m.SetFloat(ShaderIds.ScanlineIntensity, linesAmount);
        m.SetFloat(ShaderIds.NoiseIntensity, noise);
        m.SetFloat(ShaderIds.GlitchIntensity, glitch);
        m.SetFloat(ShaderIds.GlitchFrequency, glitchHz);
        m.SetFloat(ShaderIds.ChromaticOffsetPixels, chroma);
        m.SetFloat(ShaderIds.VignetteIntensity, vignette);
    }
}
