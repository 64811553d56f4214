/*
 * Holds the look values for one location as public fields, each mirrored by a read-only property.
 * The properties return the fields unchanged, without the clamping that LocationCameraSettings
 * applies, so an out-of-range value reaches the reader as authored.
 */
namespace Brinehold.Core;

/// <summary>A location's own values of the drone-camera look.</summary>
public sealed class LocationCameraEffectSettings
{
    public float effectStrength = 0.8f;
    public Color tint = new(0.85f, 0.93f, 0.9f, 1f);
    public float tintStrength = 0.18f;
    public float contrast = 1.08f;
    public float darken = 0.025f;
    public float scanlineCount = 220f;
    public float scanlineIntensity = 0.12f;
    public float noiseIntensity = 0.03f;
    /// <summary>
    /// Zero by default, like chromaticOffsetPixels, although glitchFrequency already has a value;
    /// raising the frequency alone leaves this at 0.
    /// </summary>
    public float glitchIntensity;
    public float glitchFrequency = 28f;
    public float chromaticOffsetPixels;
    public float vignetteIntensity = 0.2f;

    public float EffectStrength => effectStrength;
    public Color Tint => tint;
    public float TintStrength => tintStrength;
    public float Contrast => contrast;
    public float Darken => darken;
    public float ScanlineCount => scanlineCount;
    public float ScanlineIntensity => scanlineIntensity;
    public float NoiseIntensity => noiseIntensity;
    public float GlitchIntensity => glitchIntensity;
    public float GlitchFrequency => glitchFrequency;
    public float ChromaticOffsetPixels => chromaticOffsetPixels;
    public float VignetteIntensity => vignetteIntensity;
}
