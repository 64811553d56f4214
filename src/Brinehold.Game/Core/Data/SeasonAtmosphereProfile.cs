using Brinehold.Audio;

namespace Brinehold.Core;

/// <summary>
/// The authored look and sound of the sea scene for a season or a day. Materials and profiles are
/// named by key and resolved by the scene that applies the profile.
/// </summary>
public sealed class SeasonAtmosphereProfile : DataAsset
{
    public AtmosphereDirectionalLightSettings DirectionalLight = new();
    /// <summary>Key of the sky material; empty keeps the scene's sky.</summary>
    public string Skybox = "";
    public bool UpdateDynamicGI = true;
    public AtmosphereFogSettings Fog = new();
    /// <summary>Key of the post-processing profile whose shadows-midtones-highlights adjustment is copied.</summary>
    public string ShadowsMidtonesHighlightsProfile = "";
    public bool OverrideWaterMaterial;
    public string NormalQualityWaterMaterial = "";
    public string LowQualityWaterMaterial = "";
    public bool EnableRainParticles;
    public AtmosphereCloudSpriteSettings CloudSprites = new();
    public AtmosphereAudioLoop?[] AmbientLoops =
    [
        new() { Key = GameAudioKey.AmbientOcean },
        new() { Key = GameAudioKey.AmbientWind },
        new() { Key = GameAudioKey.AmbientSeagull },
    ];

    /// <summary>The water material key for a quality tier; empty when none is set.</summary>
    public string GetWaterMaterial(int qualityTier) =>
        qualityTier == 0 && !string.IsNullOrEmpty(LowQualityWaterMaterial) ? LowQualityWaterMaterial : NormalQualityWaterMaterial;

    /// <summary>The authoring check: the fog is kept consistent whenever the profile is loaded.</summary>
    public void Validate() => Fog?.Validate();
}
