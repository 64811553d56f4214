/*
 * Carries the numbers that shape the wake from its owner to ShipWake, whose constructor keeps the
 * result of Clamped, so later edits to the caller's copy do not reach a running wake. Start from
 * Default: in an all-zero struct Clamped raises the divisors, but the opacity stays 0 and the
 * ribbon is invisible.
 */
namespace Brinehold.Gameplay;

/// <summary>Tuning of a ship's foam wake ribbon.</summary>
public struct ShipWakeSettings
{
    public float sampleSpacing;
    public int maxSamples;
    public float lifetime;
    public float surfaceOffset;
    /// <summary>
    /// Start and width of an arm are multiples of the ship's half-width; spread and widen are units
    /// added per unit of trail.
    /// </summary>
    public float armStartWidth;
    public float armSpread;
    public float armWidth;
    public float armWiden;
    public float ribbonOpacity;
    public float textureTileLength;
    public float textureSpeedMultiplier;
    public float speedForFullWake;
    public float minimumSpeed;
    public float fadeInSeconds;
    public float fadeOutSeconds;
    public bool useSoftParticles;
    public bool useCameraFading;
    public bool useNormalMap;
    public bool cullBackfaces;

    /// <summary>The authored tuning every surface ship starts from.</summary>
    public static ShipWakeSettings Default => new()
    {
        sampleSpacing = 1.5f,
        maxSamples = 40,
        lifetime = 12f,
        surfaceOffset = 0.18f,
        armStartWidth = 0.5f,
        armSpread = 0.2f,
        armWidth = 1.2f,
        armWiden = 0.12f,
        ribbonOpacity = 1f,
        textureTileLength = 36f,
        textureSpeedMultiplier = 0.75f,
        speedForFullWake = 8f,
        minimumSpeed = 0.1f,
        fadeInSeconds = 0.35f,
        fadeOutSeconds = 2.5f,
        useSoftParticles = false,
        useCameraFading = false,
        useNormalMap = false,
        cullBackfaces = false,
    };

    /// <summary>A copy with the limits the wake works within.</summary>
    internal readonly ShipWakeSettings Clamped()
    {
        // Works on a copy, so the caller's values stay as set.
        var s = this;
        // The lower limits keep spacing, lifetime, tile length, full-wake speed and fade times
        // above zero, because ShipWake divides by them.
        s.sampleSpacing = MathF.Max(0.25f, sampleSpacing);
        s.maxSamples = Math.Clamp(maxSamples, 8, ShipWake.MaxSampleCapacity);
        s.lifetime = MathF.Max(0.5f, lifetime);
        s.textureTileLength = MathF.Max(1f, textureTileLength);
        s.textureSpeedMultiplier = MathF.Max(0f, textureSpeedMultiplier);
        s.speedForFullWake = MathF.Max(0.1f, speedForFullWake);
        s.minimumSpeed = MathF.Max(0.01f, minimumSpeed);
        s.fadeInSeconds = MathF.Max(0.01f, fadeInSeconds);
        s.fadeOutSeconds = MathF.Max(0.01f, fadeOutSeconds);
        return s;
    }
}
