namespace Brinehold.UI;

/// <summary>What one graphics quality tier applies: a render scale and the post-processing profiles of the scene's volumes.</summary>
[Serializable]
public sealed class QualityPreset
{
    /// <summary>Render resolution in percent, read as 10..100.</summary>
    public int renderResolutionPercent = 100;

    /// <summary>Profiles by volume index; an empty entry leaves that volume's profile alone.</summary>
    public VolumeProfile?[] postProcessProfiles = new VolumeProfile?[2];

    public float RenderScale => Math.Clamp(renderResolutionPercent, 10, 100) / 100f;
}
