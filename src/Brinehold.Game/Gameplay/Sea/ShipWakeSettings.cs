namespace Brinehold.Gameplay;

/// <summary>Tuning of a ship's foam wake ribbon.</summary>
public struct ShipWakeSettings
{
    public float sampleSpacing;
    public int maxSamples;
    public float lifetime;
    public float surfaceOffset;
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

    public static ShipWakeSettings Default => default;
}
